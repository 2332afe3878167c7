using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironmaul.Platform;

/// <summary>
/// A collider shape on a scene object. It belongs to the nearest rigid body at or above its object;
/// without one it is static. Size and centre may change at run time.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;
    bool trigger;

    [NotCloned] internal List<ColliderShape> shapes = new();
    // The shapes of the last build, kept while the collider is out of the world: switched on again it
    // takes them back instead of making new ones.
    [NotCloned] internal List<ColliderShape> spareShapes = new();
    [NotCloned] internal RigidBody? attached;
    [NotCloned] internal Jitter2.Dynamics.RigidBody? staticBody;
    [NotCloned] internal PhysicsWorld? world;
    internal int id = Interlocked.Increment(ref nextId);
    internal int seenVersion = -1;
    internal Vector3 builtScale;
    internal Vector3 builtRelPos;
    internal Quaternion builtRelRot = Quaternion.Identity;

    public bool IsTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; world?.TriggerChanged(this); }
    }

    /// <summary>World-space box around the shape (navigation bakes from it).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            Bounds? b = null;
            for (int k = 0; k < ShapeCount; k++)
            {
                var (c, s) = LocalBox(k);
                var h = s * 0.5f;
                for (int i = 0; i < 8; i++)
                {
                    var p = Vector3.Transform(c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
                    b = b == null ? new Bounds(p, p) : b.Value.Encapsulate(p);
                }
            }
            return b ?? new Bounds(Transform.Position, Transform.Position);
        }
    }

    /// <summary>The rigid body this collider belongs to (the nearest one at or above its object), if any.</summary>
    public RigidBody? AttachedRigidBody => attached ?? (world == null ? Owner.GetComponentInParent<RigidBody>() : null);

    /// <summary>Box <paramref name="index"/> (centre, size) of those in the object's own unscaled space that
    /// enclose the shape, one per primitive (<see cref="ShapeCount"/>).</summary>
    internal abstract (Vector3 center, Vector3 size) LocalBox(int index);

    /// <summary>Number of primitive shapes this collider needs.</summary>
    internal virtual int ShapeCount => 1;

    /// <summary>Creates primitive <paramref name="index"/> at the given scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(int index, Vector3 scale);

    /// <summary>Resizes primitive <paramref name="index"/> in place (keeps the contacts Jitter holds); false when it must be rebuilt.</summary>
    internal abstract bool UpdatePrimitive(RigidBodyShape primitive, int index, Vector3 scale);

    /// <summary>Offset and turn of primitive <paramref name="index"/> in the object's unscaled space.</summary>
    internal abstract (Vector3 center, Quaternion rotation) PrimitivePose(int index, Vector3 scale);

    /// <summary>
    /// Makes the shapes of a collider the scene holds switched off (a soldier's striking hand, the hammer's
    /// head, a wreck's parts, a kept clone), so its first switch-on in play takes them up instead of making them;
    /// one in the world gets room to keep its shapes when it leaves (a ragdoll's limbs, the jump-attack volume).
    /// </summary>
    internal void PrepareShapes()
    {
        shapes.EnsureCapacity(ShapeCount);
        spareShapes.EnsureCapacity(ShapeCount);
        if (world != null || shapes.Count > 0 || spareShapes.Count > 0) return;
        // The body it joins when it comes on (the hero's, for his jump-attack volume) has room for it.
        if (AttachedRigidBody is { } rb) rb.colliders.EnsureCapacity(rb.colliders.Count + SwitchedOnLater);
        var scale = Transform.LossyScale;
        for (int i = 0; i < ShapeCount; i++)
            spareShapes.Add(new ColliderShape(this, i, CreatePrimitive(i, scale), JVector.Zero, JMatrix.Identity));
    }

    // Colliders a body may gain in a fight (a striking sphere, a hammer's head, an attack volume).
    const int SwitchedOnLater = 4;

    /// <summary>Size or centre changed: the world resizes the shapes before the next step.</summary>
    protected void ShapeChanged() => world?.ShapeChanged(this);

    protected internal override void OnActivate() => Engine.Physics.AddCollider(this);
    protected internal override void OnDeactivate() => world?.RemoveCollider(this);
    protected internal override void OnDestroyed() => world?.RemoveCollider(this);

    internal override void OnCloned()
    {
        id = Interlocked.Increment(ref nextId);
        shapes = new();
        spareShapes = new();
        attached = null;
        staticBody = null;
        world = null;
        seenVersion = -1;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal static float Pos(float v) => MathF.Max(v, 1e-3f);
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;
    public readonly int Index;
    // The pose as last set, so ray casts need not read it back; the rotation is a pure rotation.
    JVector offset;
    JMatrix turn;
    bool turned;

    public ColliderShape(Collider collider, int index, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        Index = index;
        Remember(translation, rotation);
    }

    public void SetPose(JVector translation, JMatrix rotation)
    {
        Translation = translation;
        Transformation = rotation;
        Remember(translation, rotation);
    }

    void Remember(JVector translation, JMatrix rotation)
    {
        offset = translation;
        turn = rotation;
        turned = rotation != JMatrix.Identity;
    }

    /// <summary>
    /// Casts in the wrapped primitive's own frame, so boxes and spheres keep their exact ray tests
    /// (a transformed shape otherwise falls back to the slower, iterative one).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin - offset;
        if (!turned) return OriginalShape.LocalRayCast(o, direction, out normal, out lambda);
        var lo = JVector.TransposedTransform(o, turn);
        var ld = JVector.TransposedTransform(direction, turn);
        if (!OriginalShape.LocalRayCast(lo, ld, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, turn);
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override (Vector3, Vector3) LocalBox(int index) => (center, size);
    internal override RigidBodyShape CreatePrimitive(int index, Vector3 scale) => new BoxShape(Dims(scale));
    internal override bool UpdatePrimitive(RigidBodyShape p, int index, Vector3 scale) { ((BoxShape)p).Size = Dims(scale); return true; }
    internal override (Vector3, Quaternion) PrimitivePose(int index, Vector3 scale) => (center * scale, Quaternion.Identity);
    JVector Dims(Vector3 scale) { var d = Abs(size * scale); return new JVector(Pos(d.X), Pos(d.Y), Pos(d.Z)); }
}

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override (Vector3, Vector3) LocalBox(int index) => (center, new Vector3(radius * 2f));
    internal override RigidBodyShape CreatePrimitive(int index, Vector3 scale) => new SphereShape(R(scale));
    internal override bool UpdatePrimitive(RigidBodyShape p, int index, Vector3 scale) { ((SphereShape)p).Radius = R(scale); return true; }
    internal override (Vector3, Quaternion) PrimitivePose(int index, Vector3 scale) => (center * scale, Quaternion.Identity);
    float R(Vector3 s) => Pos(MathF.Abs(radius) * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
}

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z); <see cref="Height"/> is end to end.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    int direction = 1;
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override (Vector3, Vector3) LocalBox(int index)
    {
        float h = MathF.Max(height, radius * 2f), d = radius * 2f;
        return (center, direction switch { 0 => new Vector3(h, d, d), 2 => new Vector3(d, d, h), _ => new Vector3(d, h, d) });
    }

    internal override RigidBodyShape CreatePrimitive(int index, Vector3 scale)
    {
        var (r, l) = Dims(scale);
        return new CapsuleShape(r, l);
    }

    internal override bool UpdatePrimitive(RigidBodyShape p, int index, Vector3 scale)
    {
        var (r, l) = Dims(scale);
        var c = (CapsuleShape)p;
        c.Radius = r;
        c.Length = l;
        return true;
    }

    internal override (Vector3, Quaternion) PrimitivePose(int index, Vector3 scale) => (center * scale, direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    });

    (float r, float l) Dims(Vector3 s)
    {
        float along = direction switch { 0 => MathF.Abs(s.X), 2 => MathF.Abs(s.Z), _ => MathF.Abs(s.Y) };
        float across = direction switch { 0 => MaxAbs(s.Y, s.Z), 2 => MaxAbs(s.X, s.Y), _ => MaxAbs(s.X, s.Z) };
        float r = Pos(MathF.Abs(radius) * across);
        float l = Pos(MathF.Abs(height) * along - 2f * r);
        return (r, l);
    }
}

/// <summary>A model's collision shape, approximated by boxes in the object's own space.</summary>
public sealed class MeshCollider : Collider
{
    List<(Vector3 center, Vector3 size)> boxes = new() { (Vector3.Zero, Vector3.One) };

    /// <summary>The boxes (centre, size); assign a new list to change them.</summary>
    public IReadOnlyList<(Vector3 center, Vector3 size)> Boxes
    {
        get => boxes;
        set { boxes = value.Count > 0 ? value.ToList() : new() { (Vector3.Zero, Vector3.One) }; ShapeChanged(); }
    }

    internal override int ShapeCount => boxes.Count;
    internal override (Vector3, Vector3) LocalBox(int index) => boxes[index];
    internal override RigidBodyShape CreatePrimitive(int index, Vector3 scale) => new BoxShape(Dims(index, scale));
    internal override bool UpdatePrimitive(RigidBodyShape p, int index, Vector3 scale)
    {
        if (index >= boxes.Count) return false;
        ((BoxShape)p).Size = Dims(index, scale);
        return true;
    }
    internal override (Vector3, Quaternion) PrimitivePose(int index, Vector3 scale) => (boxes[index].center * scale, Quaternion.Identity);
    JVector Dims(int i, Vector3 scale) { var d = Abs(boxes[i].size * scale); return new JVector(Pos(d.X), Pos(d.Y), Pos(d.Z)); }
}

/// <summary>
/// One contact begin between two colliders, as the receiving side sees it. The engine refills the same
/// contact for the next begin: a receiver that keeps one keeps a <see cref="Copy"/>.
/// </summary>
public sealed class Contact
{
    internal readonly ContactPoints points = new();

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public SceneObject Other => Collider.Owner;
    public Transform OtherTransform => Collider.Transform;
    /// <summary>The other side's rigid body, if it has one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    /// <summary>The first contact point (world).</summary>
    public Vector3 Point { get; internal set; }
    public IReadOnlyList<Vector3> Points => points;
    /// <summary>Surface normal at the contact, pointing from the other side towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other side relative to the receiver, at the moment of impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>A contact of its own with the same values, to keep beyond the call.</summary>
    public Contact Copy()
    {
        var c = new Contact { Collider = Collider, ThisCollider = ThisCollider, Point = Point, Normal = Normal, RelativeVelocity = RelativeVelocity };
        var p = points;
        c.points.Set(p.Count, Get(0), Get(1), Get(2), Get(3));
        return c;
        Vector3 Get(int i) => i < p.Count ? p[i] : default;
    }
}

/// <summary>The up to four points of a contact, refilled with it.</summary>
internal sealed class ContactPoints : IReadOnlyList<Vector3>
{
    readonly Vector3[] points = new Vector3[4];

    public int Count { get; private set; }

    public Vector3 this[int index] => (uint)index < (uint)Count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(int count, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Count = Math.Clamp(count, 0, 4);
        points[0] = p0; points[1] = p1; points[2] = p2; points[3] = p3;
    }

    public IEnumerator<Vector3> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return points[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
