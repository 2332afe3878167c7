using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Keeps a two-point line between two transforms that may move.</summary>
public class LaserBeam : Behaviour
{
    public Transform? LaserOrigin;
    public Transform? LaserEnd;
    public SceneObject? laserBeam;

    // After animation, so ends moved by animators or other steps this frame are already in place.
    protected override void OnAfterAnimation() => drawLaser();

    public void drawLaser()
    {
        var line = laserBeam?.GetComponent<LineRenderer>();
        if (line == null || !LaserOrigin.Exists() || !LaserEnd.Exists()) return;
        line.SetPosition(0, LaserOrigin!.Position);
        line.SetPosition(1, LaserEnd!.Position);
    }
}
