using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Spins its object at a steady rate about the world axes (signs, fans, windmill sails).</summary>
public class rotator : Behaviour
{
    public float speed = 1f;
    /// <summary>Degrees per second about world x, y and z, before <see cref="speed"/>.</summary>
    public System.Numerics.Vector3 direction;

    protected override void OnFrame() => Transform.Rotate(direction * Time.DeltaTime * speed, Space.World);
}
