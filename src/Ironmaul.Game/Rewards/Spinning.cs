using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Turns its object slowly about its up axis (a prize on show).</summary>
public sealed class Spinning : Behaviour
{
    public float DegreesPerSecond = 30f;

    protected override void OnFrame() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
