using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Turns its object about the vertical at a steady rate (the menus' pedestal).</summary>
public class Turntable : Behaviour
{
    public float DegreesPerSecond = 22f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
}
