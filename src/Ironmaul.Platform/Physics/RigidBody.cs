using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>A rigid body (placeholder until the physics layer lands).</summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>Moves a kinematic body to a pose over the next physics step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
}
