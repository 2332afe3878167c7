/*
 * Moves an object by writing its transform directly each frame, with the plane y = 0 as the floor
 * instead of collision checks. Height comes from a vertical speed that gravity lowers and the
 * floor resets.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Walks its object at 4 m/s along the camera's ground directions and hops on "Jump".</summary>
public sealed class SandboxWalker : Behaviour
{
    public float Speed = 4f;
    public float JumpSpeed = 6f;
    public float Gravity = 20f;
    /// <summary>Flashes while in the air, so a hop is easy to see.</summary>
    public MeshRenderer? Body;
    float verticalSpeed;
    Color restColour;

    protected override void OnFirstFrame() => restColour = Body?.Material.Color ?? Color.White;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var cam = Engine.FindWithTag(GameTags.MainCamera)?.Transform;
        Vector3 forward = cam != null ? cam.Forward : Vector3.UnitZ;
        forward.Y = 0;
        // A camera looking straight up or down leaves no ground direction to normalise, so +Z
        // stands in.
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var move = right * Input.GetAxis("Horizontal") + forward * Input.GetAxis("Vertical");
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var t = Transform;
        var p = t.Position + move * (Speed * dt);
        if (move.LengthSquared() > 1e-4f) t.Rotation = MathX.LookRotation(move, Vector3.UnitY);

        bool grounded = p.Y <= 1e-4f;
        // With the default speeds a hop peaks near 6² / (2 × 20) = 0.9 and lasts about 0.6 s.
        if (grounded && Input.GetButtonDown("Jump")) verticalSpeed = JumpSpeed;
        verticalSpeed -= Gravity * dt;
        p.Y += verticalSpeed * dt;
        // Gravity also pulls at rest, so this clamp is what holds the object on the floor.
        if (p.Y <= 0f) { p.Y = 0f; verticalSpeed = 0f; }
        t.Position = p;
        if (Body != null) Body.Material.Color = p.Y > 0.01f ? Color.FromHex("#f5b041") : restColour;
    }
}
