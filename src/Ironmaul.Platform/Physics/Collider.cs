using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>A collider shape on a scene object (placeholder until the physics layer lands).</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    /// <summary>World-space box around the shape (navigation bakes from it).</summary>
    public abstract Bounds WorldBounds { get; }
    /// <summary>The rigid body this collider belongs to (the nearest one at or above its object), if any.</summary>
    public RigidBody? AttachedRigidBody => Owner.GetComponentInParent<RigidBody>();
}

/// <summary>One contact begin between two colliders.</summary>
public sealed class Contact
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Other => Collider.Owner;
    public Transform OtherTransform => Collider.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
