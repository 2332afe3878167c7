using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironmaul.Platform;

/// <summary>How a force, torque or explosion is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the physics step (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second at once (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the physics step (mass ignored).</summary>
    Acceleration,
}

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A rigid body. Colliders on this object and on descendants without a nearer body form its shape.
/// Dynamic bodies are moved by the physics world and write their pose to the transform after each step;
/// kinematic bodies follow their transform (or <see cref="MovePosition"/>) and push what they meet.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool kinematic, useGravity = true;
    BodyConstraints constraints;
    internal Vector3 velocityField, angularVelocityField;
    // Our own force buffers: Jitter applies forces one step late, we turn them into this step's velocity change.
    internal Vector3 pendingDv, pendingDw;
    internal bool hasPending;
    internal bool velocitySetWhileKinematic;
    internal Vector3? moveTarget;
    internal Quaternion? rotateTarget;

    [NotCloned] internal JBody? body;
    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal List<Collider> colliders = new();
    // While switched off: the body it rests in, out of play, and the world that keeps it.
    [NotCloned] internal JBody? parked;
    [NotCloned] internal PhysicsWorld? parkedIn;
    internal int seenVersion = -1;
    internal int depth;
    // Place in the world's parent-first body order.
    internal int order;
    // Colliders on other objects than this one (they can move relative to the body).
    internal int childColliders;
    internal bool listedForChildColliders;
    internal bool poked;
    internal int group;
    internal bool teleportNext;

    public float Mass
    {
        get => mass;
        set { mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f; world?.RefreshMass(this); }
    }

    /// <summary>
    /// Speed in m/s the simulation never lets this body exceed (a loose limb squeezed between a posed body
    /// and the ground would otherwise be shot out). Kinematic bodies move as told. Unlimited by default.
    /// </summary>
    public float MaxSpeed { get => maxSpeed; set => maxSpeed = float.IsNaN(value) || value <= 0f ? float.PositiveInfinity : value; }
    float maxSpeed = float.PositiveInfinity;

    /// <summary>Linear drag: velocity loses about drag × step of itself every step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) { body.AffectedByGravity = value; body.SetActivationState(true); } }
    }

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // Taken over by its transform, the body keeps none of the speed it had when simulated.
            if (value) { velocitySetWhileKinematic = false; velocityField = angularVelocityField = Vector3.Zero; }
            world?.MotionChanged(this);
        }
    }

    public BodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body != null) body.AllowedMotion = ToAxes(value); }
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => body != null && !kinematic ? (Vector3)body.Velocity : velocityField;
        set
        {
            if (!MathX.IsFinite(value)) return;
            value = MaskLinear(value);
            velocityField = value;
            if (kinematic) { velocitySetWhileKinematic = true; return; }
            if (body != null) { body.Velocity = value; Wake(); }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null && !kinematic ? (Vector3)body.AngularVelocity : angularVelocityField;
        set
        {
            if (!MathX.IsFinite(value)) return;
            value = MaskAngular(value);
            angularVelocityField = value;
            if (kinematic) return;
            if (body != null) { body.AngularVelocity = value; Wake(); }
        }
    }

    /// <summary>The body's pose as the physics world holds it (the transform's when not simulated).</summary>
    public Vector3 Position
    {
        get => body != null ? (Vector3)body.Position : Transform.Position;
        set { Transform.Position = value; }
    }

    public Quaternion Rotation
    {
        get => body != null ? (Quaternion)body.Orientation : Transform.Rotation;
        set { Transform.Rotation = value; }
    }

    public bool IsSleeping => body != null && !body.IsActive;
    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Moves the body to a position over the next physics step; a kinematic body pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathX.IsFinite(position)) return;
        moveTarget = position;
        world?.Poke(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        rotateTarget = Quaternion.Normalize(rotation);
        world?.Poke(this);
    }

    // ---- forces ----
    /// <summary>The velocity change the forces added so far will make at the coming world step.</summary>
    public Vector3 PendingVelocityChange => pendingDv;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !MathX.IsFinite(force)) return;
        pendingDv += force * LinearScale(mode);
        hasPending = true;
        world?.Poke(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - Position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !MathX.IsFinite(torque)) return;
        float s = mode is ForceMode.Force or ForceMode.Acceleration ? StepLength : 1f;
        var t = torque * s;
        if (mode is ForceMode.Force or ForceMode.Impulse)
        {
            if (body != null) t = Vector3.Transform(t, ToMatrix(body.InverseInertia));
            else t /= mass;
        }
        pendingDw += t;
        hasPending = true;
        world?.Poke(this);
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A push away from a point: full strength at the point, falling linearly to nothing at the radius
    /// (measured to the body's centre). The push comes from <paramref name="upwardsModifier"/> units
    /// below the point, so the body is also lifted. A radius of 0 or less reaches any distance at full strength.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = Position;
        float dist = Vector3.Distance(centre, position);
        float k = 1f;
        if (radius > 0f)
        {
            if (dist >= radius) return;
            k = 1f - dist / radius;
        }
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var dir = centre - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (force * k), mode);
    }

    float StepLength => world?.StepLength ?? 0.02f;

    float LinearScale(ForceMode mode) => mode switch
    {
        ForceMode.Force => StepLength / mass,
        ForceMode.Impulse => 1f / mass,
        ForceMode.Acceleration => StepLength,
        _ => 1f,
    };

    // ---- lifecycle ----
    protected internal override void OnActivate() => Engine.Physics.AddBody(this);
    protected internal override void OnDeactivate() => world?.RemoveBody(this, park: true);
    protected internal override void OnDestroyed()
    {
        world?.RemoveBody(this);
        parkedIn?.DropParked(this);
    }

    internal override void OnCloned()
    {
        body = null;
        world = null;
        parked = null;
        parkedIn = null;
        colliders = new();
        childColliders = 0;
        listedForChildColliders = false;
        poked = false;
        seenVersion = -1;
        group = 0;
        moveTarget = null;
        rotateTarget = null;
        pendingDv = pendingDw = Vector3.Zero;
        hasPending = false;
    }

    // A reused body starts still, with the template's settings; it joins the world as it is switched on.
    internal override void OnReused(Component template)
    {
        if (template is not RigidBody t) return;
        mass = t.mass;
        drag = t.drag;
        angularDrag = t.angularDrag;
        kinematic = t.kinematic;
        useGravity = t.useGravity;
        maxSpeed = t.maxSpeed;
        constraints = t.constraints;
        velocityField = t.velocityField;
        angularVelocityField = t.angularVelocityField;
        pendingDv = pendingDw = Vector3.Zero;
        hasPending = false;
        velocitySetWhileKinematic = false;
        moveTarget = null;
        rotateTarget = null;
        teleportNext = false;
    }

    // ---- helpers for the world ----
    internal void Wake() { if (body != null && !body.IsActive) body.SetActivationState(true); }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = StepLength;
        body.Damping = (Damp(drag, dt), Damp(angularDrag, dt));
        static float Damp(float d, float dt) => Math.Clamp(d * dt / (1f + d * dt), 0f, 1f);
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & BodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & BodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((constraints & BodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((constraints & BodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal static MotionAxes ToAxes(BodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    static Matrix4x4 ToMatrix(JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0,
        m.M12, m.M22, m.M23, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 1);
}
