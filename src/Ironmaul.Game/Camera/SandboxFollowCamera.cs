using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Keeps the camera behind and above its target; "Mouse X" turns it around the target.</summary>
public sealed class SandboxFollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 12f;
    public float Height = 8.5f;
    public float Yaw;

    protected override void OnAfterAnimation()
    {
        if (!Target.Exists()) return;
        Yaw += Input.GetAxis("Mouse X") * 3f;
        var focus = Target!.Position + new Vector3(0, 1.2f, 0);
        float rad = Yaw * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(rad), 0, -MathF.Cos(rad));
        Transform.Position = Target.Position + back * Distance + new Vector3(0, Height, 0);
        Transform.LookAt(focus);
    }
}
