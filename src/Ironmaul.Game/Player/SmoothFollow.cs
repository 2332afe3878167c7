using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps its camera behind and above a target, easing towards the target's heading and height, and
/// always looking at it. Used by the vehicles' cameras and the mission intro.
/// </summary>
public class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>Degrees added to the target's heading.</summary>
    public float X;
    public Transform? truck_camrotation, playercam, playercam1, playercam2, playercam3, robbercam, firecam;

    protected override void OnAfterAnimation()
    {
        if (!target.Exists()) return;
        float dt = Time.DeltaTime;
        float wantedHeading = target!.EulerAngles.Y + X;
        float wantedHeight = target.Position.Y + height;
        float heading = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        heading = LerpAngle(heading, wantedHeading, rotationDamping * dt);
        currentHeight = MathX.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        var behind = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, heading, 0f)) * distance;
        var pos = target.Position - behind;
        pos.Y = currentHeight;
        Transform.Position = pos;
        // Straight above the target the view direction is undefined; keep the last orientation.
        if (Vector3.DistanceSquared(pos, target.Position) > 1e-8f) Transform.LookAt(target.Position, Vector3.UnitY);
    }

    /// <summary>Interpolates angles in degrees the shorter way round; the factor is clamped to 0..1.</summary>
    public static float LerpAngle(float from, float to, float t) => from + MathX.Wrap180(to - from) * MathX.Clamp01(t);

    public void CameraSwitch(Transform? setcam, float setdistance, float setheight)
    {
        target = setcam;
        distance = setdistance;
        height = setheight;
    }

    void Preset(Transform? cam, float d, float h, float hd, float rd)
    {
        target = cam;
        distance = d;
        height = h;
        heightDamping = hd;
        rotationDamping = rd;
    }

    public void player_cams() => Preset(playercam, 9f, 3f, 1f, 2f);
    public void player_cams1() => Preset(playercam1, 9f, 3f, 1f, 2f);
    public void player_cams2() => Preset(playercam2, 9f, 3f, 1f, 2f);
    public void player_cams3() => Preset(playercam3, 9f, 3f, 1f, 2f);
    public void rober_cams() => Preset(robbercam, 9f, 3f, 1f, 2f);
    public void Truck_Cam_rotation() => Preset(truck_camrotation, 10f, 3f, 0.5f, 0.5f);
    public void fire_Cam_rotation() => Preset(firecam, 10f, 3f, 0.5f, 0.5f);
}
