/*
 * Turns the rotor about its own up axis, scaled by frame time, until the vehicle found above it is
 * disabled.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Turns a helicopter's rotor while the helicopter flies.</summary>
public class RotorSpin : Behaviour
{
    public float DegreesPerSecond = 900f;
    VehicleAI? vehicle;

    protected override void OnFirstFrame() => vehicle = GetComponentInParent<VehicleAI>();

    protected override void OnFrame()
    {
        // Without a vehicle the rotor keeps turning.
        if (vehicle != null && !vehicle.Enabled) return;
        Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.Self);
    }
}
