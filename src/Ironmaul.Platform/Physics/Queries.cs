/*
 * Answers ray, sphere-sweep and sphere-overlap queries against the physics world's dynamic tree,
 * and holds the layer numbers and bit masks that filter them. A query checks its input, stores its
 * filter settings in fields through BeginQuery, then searches the tree. AcceptProxy tests each
 * candidate shape against those fields, so one query must finish before the next begins. Casts
 * that need to look past a collider add it to a shared exclusion set and search again.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ironmaul.Platform;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sphere cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>
    /// Read from the collider at the time of the call, not stored with the hit. After a miss the
    /// hit is default and its Collider is null, so test the query's result first.
    /// </summary>
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>Layer numbers, names and masks.</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>
    /// Indexed by layer number. Slots without a name stay null, which LayerToName turns into an
    /// empty string.
    /// </summary>
    static readonly string[] names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        return n;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// The cast to uint turns a negative layer into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params int[] layers)
    {
        int m = 0;
        // Layers 0, 2 and 5 give 1 | 4 | 32 = 37. Repeated layers change nothing, and numbers
        // outside 0 to 31 are skipped, since a shift would wrap them onto another layer's bit.
        foreach (var l in layers) if ((uint)l < 32) m |= 1 << l;
        return m;
    }

    /// <summary>A mask of named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

public sealed partial class PhysicsWorld
{
    // Query state read by the cached filter delegates (queries run on the main thread only).
    int queryMask;
    bool queryTriggers, queryRay;
    /// <summary>
    /// Null means nothing is excluded; otherwise it points at excludedScratch, so adding to that
    /// set takes effect on the next search.
    /// </summary>
    HashSet<Collider>? queryExcluded;
    /// <summary>
    /// Reused to avoid an allocation per query. Raycast does not clear it before starting, so
    /// whichever query fills it must empty it again.
    /// </summary>
    readonly HashSet<Collider> excludedScratch = new();
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    bool AcceptProxy(IDynamicTreeProxy p)
    {
        if (p is not ColliderShape s) return false;
        var c = s.Collider;
        if (c.IsTrigger && !queryTriggers) return false;
        // Keeps the layer within 0 to 31 for the shift below; 33 would count as layer 1.
        int layer = c.Owner.Layer & 31;
        // Tested apart from the mask, so even a mask that includes this layer cannot make a cast
        // hit it.
        if (queryRay && layer == IgnoreRaycastLayer) return false;
        if ((queryMask & (1 << layer)) == 0) return false;
        return queryExcluded == null || !queryExcluded.Contains(c);
    }

    // A cast that starts inside a collider does not report it (the hero's ground ray starts inside its capsule).
    static bool AcceptSweepResult(DynamicTree.SweepCastResult r) => r.Lambda > 1e-6f;

    /// <summary>
    /// Resets the exclusions, so a caller that wants its own set must assign it after this call.
    /// </summary>
    void BeginQuery(int mask, QueryTriggers triggers, bool ray)
    {
        queryMask = mask;
        queryTriggers = triggers == QueryTriggers.Collide || triggers == QueryTriggers.UseGlobal && QueriesHitTriggers;
        queryRay = ray;
        queryExcluded = null;
    }

    static bool Direction(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        // Zero, tiny, NaN and infinite lengths all end as the zero vector, which reports failure.
        // Otherwise the result has unit length, which lets the casts treat lambda as a distance:
        // (0, 0, 4) becomes (0, 0, 1).
        dir = len > 1e-9f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        return dir != Vector3.Zero;
    }

    /// <summary>
    /// Caps an infinite range at a finite 1e7. NaN passes the callers' "&lt;= 0" tests, because
    /// comparisons with it are false, and becomes a range of 0 here.
    /// </summary>
    static float Limit(float maxDistance) => float.IsNaN(maxDistance) ? 0f : MathF.Min(maxDistance, 1e7f);

    /// <summary>The nearest collider along a ray; layer 2 is never hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !MathX.IsFinite(origin) || maxDistance <= 0f) return false;
        BeginQuery(layerMask, triggers, true);
        bool found = NextRayHit(origin, dir, Limit(maxDistance), out hit);
        queryExcluded = null;
        excludedScratch.Clear();
        return found;
    }

    /// <summary>One ray query; colliders the ray starts inside are skipped by querying again without them.</summary>
    bool NextRayHit(Vector3 origin, Vector3 dir, float max, out RaycastHit hit)
    {
        // Bounds the repeats: after 64 searches that each start inside another collider, the ray
        // counts as a miss.
        for (int guard = 0; guard < 64; guard++)
        {
            if (!world.DynamicTree.RayCast(origin, dir, max, rayPre, null, out var proxy, out var normal, out float lambda)) break;
            var c = ((ColliderShape)proxy!).Collider;
            // A zero distance with no normal marks a start inside the collider. A zero distance
            // with a real normal still counts as a hit.
            if (lambda <= 0f && normal.LengthSquared() < 1e-12f)
            {
                excludedScratch.Add(c);
                queryExcluded = excludedScratch;
                continue;
            }
            hit = new RaycastHit(origin + dir * lambda, normal, lambda, c);
            return true;
        }
        hit = default;
        return false;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, maxDistance, out _, layerMask, triggers);

    /// <summary>Every collider along a ray (one hit each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggers)"/>, into a list the caller reuses; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!Direction(direction, out var dir) || !MathX.IsFinite(origin) || maxDistance <= 0f) return 0;
        BeginQuery(layerMask, triggers, true);
        excludedScratch.Clear();
        // NextRayHit adds to this same set, so colliders the ray starts inside stay excluded for
        // later passes too.
        queryExcluded = excludedScratch;
        // Each pass finds the nearest remaining collider and then excludes it. With A at 2 m and B
        // at 5 m, the first pass returns A, the second B, and the third ends the loop. At most 256
        // hits are collected.
        for (int guard = 0; guard < 256; guard++)
        {
            if (!NextRayHit(origin, dir, Limit(maxDistance), out var h)) break;
            excludedScratch.Add(h.Collider);
            results.Add(h);
        }
        queryExcluded = null;
        excludedScratch.Clear();
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Sweeps a sphere along a ray; colliders it already overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        // Written as !(radius > 0f) so that a NaN radius is refused as well.
        if (!Direction(direction, out var dir) || !MathX.IsFinite(origin) || maxDistance <= 0f || !(radius > 0f)) return false;
        BeginQuery(layerMask, triggers, true);
        JVector o = origin, d = dir;
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        var n = -(Vector3)normal;
        // Distance is how far the sphere's centre travels, not the distance to Point: a 0.5 m
        // sphere sent straight at a wall 3 m away gives 2.5. If the normal is too short to
        // normalize, the reversed cast direction stands in.
        hit = new RaycastHit(pointB, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir, lambda, ((ColliderShape)proxy!).Collider);
        return true;
    }

    /// <summary>
    /// As <see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, int, QueryTriggers)"/>, but a
    /// collider <paramref name="accept"/> turns down does not stop the sphere: it sweeps on past it.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Func<Collider, bool> accept, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(accept);
        hit = default;
        if (!Direction(direction, out var dir) || !MathX.IsFinite(origin) || maxDistance <= 0f || !(radius > 0f)) return false;
        BeginQuery(layerMask, triggers, true);
        excludedScratch.Clear();
        queryExcluded = excludedScratch;
        try
        {
            JVector o = origin, d = dir;
            for (int guard = 0; guard < 64; guard++)
            {
                if (!world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda))
                    return false;
                var c = ((ColliderShape)proxy!).Collider;
                // The callback runs while the query fields are in use, so it must not start
                // another query on this world: that would replace the mask and empty the
                // exclusions.
                if (!accept(c))
                {
                    excludedScratch.Add(c);
                    continue;
                }
                var n = -(Vector3)normal;
                hit = new RaycastHit(pointB, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir, lambda, c);
                return true;
            }
            return false;
        }
        finally
        {
            // In a finally block because accept is caller code and may throw; the exclusions must
            // not leak into the next query.
            queryExcluded = null;
            excludedScratch.Clear();
        }
    }

    /// <summary>Colliders touching a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, QueryTriggers)"/>, into a list the caller reuses; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!(radius > 0f) || !MathX.IsFinite(center)) return 0;
        // Passing false lets overlaps find the ignore-raycast layer when the mask includes it,
        // unlike the casts.
        BeginQuery(layerMask, triggers, false);
        scratchProxies.Clear();
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        // The box only gathers candidates. A shape near a corner of the box can lie outside the
        // sphere, so each one gets an exact test below.
        world.DynamicTree.Query(scratchProxies, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < scratchProxies.Count; i++)
        {
            var p = scratchProxies[i];
            if (!AcceptProxy(p)) continue;
            var s = (ColliderShape)p;
            // A collider can own several shapes; once one has touched, the rest are skipped so it
            // is listed once.
            if (results.Contains(s.Collider)) continue;
            var b = s.RigidBody;
            var q = b.Orientation;
            var pos = b.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, q, c, pos)) results.Add(s.Collider);
        }
        return results.Count;
    }
}
