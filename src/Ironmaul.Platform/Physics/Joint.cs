using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ironmaul.Platform;

public enum JointKind
{
    /// <summary>Turns about one axis between two angles (elbow, knee).</summary>
    Hinge,
    /// <summary>Swings inside a cone about the axis and twists a little about it (shoulder, hip, neck).</summary>
    BallSocket,
}

/// <summary>
/// Joins this object's rigid body to <see cref="ConnectedBody"/> (or to the world when empty) at an anchor.
/// The pose at the moment both bodies are in the world is the joint's rest pose. Joined bodies do not
/// collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class Joint : Component
{
    public RigidBody? ConnectedBody { get; set; }
    /// <summary>Anchor in this object's own space.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>Hinge axis, or the cone's centre line, in this object's own space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public JointKind Kind { get; set; } = JointKind.BallSocket;
    /// <summary>Hinge limits in degrees.</summary>
    public float MinAngle { get; set; } = -90f;
    public float MaxAngle { get; set; } = 90f;
    /// <summary>Ball-socket cone half-angle and twist limit (±), degrees.</summary>
    public float SwingLimit { get; set; } = 45f;
    public float TwistLimit { get; set; } = 30f;
    public bool EnableCollision { get; set; }

    [NotCloned] internal List<Constraint> constraints = new();
    [NotCloned] internal List<BallSocket> sockets = new();
    internal bool built;
    [NotCloned] internal RigidBody? ownBody, connectedBuilt;

    /// <summary>Largest gap between the two sides of the joint's anchor, in metres (0 when not built).</summary>
    public float Error
    {
        get
        {
            float e = 0;
            if (built) foreach (var s in sockets) e = MathF.Max(e, ((Vector3)(s.Anchor1 - s.Anchor2)).Length());
            return e;
        }
    }

    public bool IsBuilt => built;

    protected internal override void OnActivate() => Engine.Physics.AddJoint(this);
    protected internal override void OnDeactivate() => Engine.Physics.RemoveJoint(this);
    protected internal override void OnDestroyed() => Engine.Physics.RemoveJoint(this);

    internal override void OnCloned()
    {
        constraints = new();
        sockets = new();
        built = false;
        ownBody = connectedBuilt = null;
    }

    internal bool IsValidBuild() => built && ownBody?.body != null && (connectedBuilt == null || connectedBuilt.body != null);

    internal void Unbuilt()
    {
        built = false;
        constraints.Clear();
        sockets.Clear();
        ownBody = connectedBuilt = null;
    }

    internal void TryBuild(PhysicsWorld physics)
    {
        var own = Owner.GetComponent<RigidBody>();
        if (own?.body == null) return;
        var other = ConnectedBody;
        if (other != null && (other.body == null || other == own)) return;
        var w = physics.JitterWorld;
        var b1 = other?.body ?? w.NullBody;
        var b2 = own.body;
        JVector anchor = Transform.TransformPoint(Anchor);
        var axisV = Transform.TransformDirection(Axis);
        if (axisV.LengthSquared() < 1e-12f) axisV = Vector3.UnitX;
        JVector axis = Vector3.Normalize(axisV);
        if (Kind == JointKind.Hinge)
        {
            var h = new HingeJoint(w, b1, b2, anchor, axis, AngularLimit.FromDegree(MathF.Min(MinAngle, MaxAngle), MathF.Max(MinAngle, MaxAngle)));
            sockets.Add(h.BallSocket);
            constraints.AddRange(h.Constraints);
        }
        else
        {
            var bs = w.CreateConstraint<BallSocket>(b1, b2);
            bs.Initialize(anchor);
            var cone = w.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179f)));
            var tw = w.CreateConstraint<TwistAngle>(b1, b2);
            float t = Math.Clamp(TwistLimit, 0f, 179f);
            tw.Initialize(axis, axis, AngularLimit.FromDegree(-t, t));
            sockets.Add(bs);
            constraints.Add(bs);
            constraints.Add(cone);
            constraints.Add(tw);
        }
        if (!EnableCollision && other != null) physics.MergeGroups(own, other);
        ownBody = own;
        connectedBuilt = other;
        built = true;
    }
}
