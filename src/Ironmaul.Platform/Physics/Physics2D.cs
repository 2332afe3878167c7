/*
 * Finds 2D colliders that begin to overlap and tells the components on both sides once per new
 * touch. Update2D refreshes each registered collider's world outline and owning body, tests the
 * pairs, and queues those that were not touching in the previous pass. Dispatch2D later empties
 * that queue into OnContactBegin2D, so callbacks run outside the pair loops. Colliders register
 * through Add2D and leave through Remove2D, with their world field showing whether they are
 * registered. Pairs are remembered as keys built from collider ids, so ids must stay distinct
 * among registered colliders.
 */
using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// Marks a moving 2D body (a wheel pointer, a spinning wheel). 2D colliders only touch when at least one
/// side has one of these at or above it, and never when both sit under the same one.
/// </summary>
public sealed class RigidBody2D : Component { }

/// <summary>A flat collider in the XY plane of its transform; touches are checked by overlap each physics step.</summary>
public abstract class Collider2D : Behaviour
{
    static int nextId;
    internal int id = Interlocked.Increment(ref nextId);
    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal RigidBody2D? body;
    // World XY outline, refreshed every step.
    internal readonly Vector2[] corners = new Vector2[4];
    internal Vector2 centre;
    internal float radius;

    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    internal abstract bool IsCircle { get; }
    internal abstract void Refresh();

    protected internal override void OnActivate() => Engine.Physics.Add2D(this);
    protected internal override void OnDeactivate() => world?.Remove2D(this);
    protected internal override void OnDestroyed() => world?.Remove2D(this);

    /// <summary>
    /// A clone needs its own id, or its pairs would share keys with those of its source. Clearing
    /// world lets Add2D accept it, since that method ignores a collider that already has a world.
    /// </summary>
    internal override void OnCloned()
    {
        id = Interlocked.Increment(ref nextId);
        world = null;
        body = null;
    }

    internal static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    internal override bool IsCircle => false;

    /// <summary>
    /// Corners go around the outline in order, because the overlap tests treat each corner and the
    /// next as an edge. Size (2, 1) with no offset gives (-1, -0.5), (1, -0.5), (1, 0.5), (-1, 0.5)
    /// before the transform.
    /// </summary>
    internal override void Refresh()
    {
        var m = Transform.LocalToWorld;
        var h = Size * 0.5f;
        corners[0] = XY(Vector3.Transform(new Vector3(Offset.X - h.X, Offset.Y - h.Y, 0), m));
        corners[1] = XY(Vector3.Transform(new Vector3(Offset.X + h.X, Offset.Y - h.Y, 0), m));
        corners[2] = XY(Vector3.Transform(new Vector3(Offset.X + h.X, Offset.Y + h.Y, 0), m));
        corners[3] = XY(Vector3.Transform(new Vector3(Offset.X - h.X, Offset.Y + h.Y, 0), m));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
    internal override bool IsCircle => true;

    internal override void Refresh()
    {
        centre = XY(Transform.TransformPoint(new Vector3(Offset, 0)));
        var s = Transform.LossyScale;
        // The larger axis scale wins, so the shape stays a circle under uneven scale: radius 0.5
        // at scale (2, -3) becomes 1.5.
        radius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

public sealed partial class PhysicsWorld
{
    readonly List<Collider2D> colliders2D = new();
    HashSet<long> touch2DNow = new(), touch2DPrev = new();
    readonly List<(Collider2D a, Collider2D b)> pending2D = new();

    internal void Add2D(Collider2D c)
    {
        if (c.world != null) return;
        c.world = this;
        colliders2D.Add(c);
    }

    internal void Remove2D(Collider2D c)
    {
        if (c.world != this) return;
        c.world = null;
        colliders2D.Remove(c);
        // Forgetting the collider's pairs lets a touch count as new if it is registered again.
        touch2DPrev.RemoveWhere(k => KeyHas(k, c.id));
    }

    void Clear2D()
    {
        foreach (var c in colliders2D) c.world = null;
        colliders2D.Clear();
        touch2DNow.Clear();
        touch2DPrev.Clear();
        pending2D.Clear();
    }

    void Update2D()
    {
        // With no colliders left but old pairs remembered, the pass still runs once to replace
        // them with an empty set.
        if (colliders2D.Count == 0 && touch2DPrev.Count == 0) return;
        for (int i = 0; i < colliders2D.Count; i++)
        {
            var c = colliders2D[i];
            c.Refresh();
            // Looked up on each pass, so a changed parent takes effect at the next one.
            c.body = c.GetComponentInParent<RigidBody2D>();
        }
        touch2DNow.Clear();
        for (int i = 0; i < colliders2D.Count; i++)
            for (int j = i + 1; j < colliders2D.Count; j++)
            {
                var a = colliders2D[i];
                var b = colliders2D[j];
                if (a.body == null && b.body == null || a.body == b.body) continue;
                if (!Overlap2D(a, b)) continue;
                // The smaller id fills the high half, so (3, 7) and (7, 3) give one key. The uint
                // cast keeps sign bits out of the high half.
                long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
                touch2DNow.Add(key);
                if (!touch2DPrev.Contains(key)) pending2D.Add((a, b));
            }
        (touch2DPrev, touch2DNow) = (touch2DNow, touch2DPrev);
    }

    void Dispatch2D()
    {
        for (int i = 0; i < pending2D.Count; i++)
        {
            var (a, b) = pending2D[i];
            // An earlier callback may have destroyed or switched off either side since the pair
            // was queued.
            if (!a.Exists() || !b.Exists() || !a.Owner.ActiveInHierarchy || !b.Owner.ActiveInHierarchy) continue;
            Deliver2D(a, b);
            Deliver2D(b, a);
        }
        pending2D.Clear();
    }

    void Deliver2D(Collider2D self, Collider2D other)
    {
        Deliver2D(self.Owner, other);
        var bo = self.body?.Owner;
        if (bo != null && bo != self.Owner) Deliver2D(bo, other);
    }

    void Deliver2D(SceneObject o, Collider2D other)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        // Components are copied above the current end of the shared list, so callbacks may change
        // the object's own list, and a nested delivery leaves this range intact.
        int start = deliverScratch.Count;
        deliverScratch.AddRange(o.components);
        for (int i = start; i < deliverScratch.Count; i++)
        {
            var c = deliverScratch[i];
            if (c.destroyed || !o.ActiveInHierarchy) continue;
            try { c.OnContactBegin2D(other); }
            catch (Exception e) { engine.Lifecycle.Report(c, "OnContactBegin2D", e); }
        }
        deliverScratch.RemoveRange(start, deliverScratch.Count - start);
    }

    internal static bool Overlap2D(Collider2D a, Collider2D b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.radius + b.radius;
            // Squared distances avoid a root, and an exact touch counts: radii 0.5 and 1 overlap
            // up to a squared distance of 2.25.
            return Vector2.DistanceSquared(a.centre, b.centre) <= r * r;
        }
        if (a.IsCircle) return CirclePolygon(a.centre, a.radius, b.corners);
        if (b.IsCircle) return CirclePolygon(b.centre, b.radius, a.corners);
        return !Separated(a.corners, b.corners) && !Separated(b.corners, a.corners);
    }

    /// <summary>
    /// Looks for a gap along the normals of p's edges only, which is why Overlap2D calls it both
    /// ways round. The normals need no unit length, since both projections scale alike.
    /// </summary>
    static bool Separated(Vector2[] p, Vector2[] q)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var e = p[(i + 1) % p.Length] - p[i];
            var n = new Vector2(-e.Y, e.X);
            float pMin = float.MaxValue, pMax = float.MinValue, qMin = float.MaxValue, qMax = float.MinValue;
            foreach (var v in p) { float d = Vector2.Dot(v, n); pMin = MathF.Min(pMin, d); pMax = MathF.Max(pMax, d); }
            foreach (var v in q) { float d = Vector2.Dot(v, n); qMin = MathF.Min(qMin, d); qMax = MathF.Max(qMax, d); }
            if (pMax < qMin || qMax < pMin) return true;
        }
        return false;
    }

    static bool CirclePolygon(Vector2 c, float r, Vector2[] poly)
    {
        // Inside (same side of every edge), or near an edge.
        bool allPos = true, allNeg = true;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            // The sign tells which side of the edge the centre is on. Either sign may hold
            // throughout, because a mirrored transform reverses the corner order.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            allPos &= cross >= 0;
            allNeg &= cross <= 0;
            var ab = b - a;
            // Clamping keeps the nearest point on the edge: from (0, 0) to (2, 0) with centre (3,
            // 1), t falls from 1.5 to 1 and the squared distance is 2. A zero-length edge uses its
            // start corner.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(c - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(a + ab * t, c) <= r * r) return true;
        }
        return allPos || allNeg;
    }
}
