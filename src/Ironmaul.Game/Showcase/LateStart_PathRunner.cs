using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Starts the path mover on its object <see cref="startTime"/> seconds after the first frame.</summary>
public class LateStart_PathRunner : Behaviour
{
    public float startTime;

    protected override void OnFirstFrame() => Invoke(nameof(StartMoving), startTime);

    public void StartMoving() => GetComponent<PathMover>()?.StartMoving();
}
