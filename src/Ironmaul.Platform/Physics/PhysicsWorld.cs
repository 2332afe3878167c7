using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironmaul.Platform;

/// <summary>
/// The rigid-body world of a scene, on Jitter2. Keeps bodies and transforms in step, filters pairs by
/// layer, raises contact-begin and trigger-entry calls after each step, and answers ray, sphere and
/// overlap queries.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;

    readonly Engine engine;
    World world;
    readonly uint[] layerMasks = new uint[32];

    readonly List<RigidBody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggers = new();
    readonly List<Joint> joints = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    bool bodiesDirty;
    int nextGroup;

    // Per-step views, rebuilt only when bodies or static colliders come and go, so a step reads the
    // transforms it polls straight from an array instead of chasing component references.
    // The seen versions in the slots are the ones that count while the slots are current.
    struct BodySlot { public RigidBody Body; public Transform Transform; public int Seen; }
    struct StaticSlot { public Collider Collider; public Transform Transform; public int Seen; }
    struct KinematicSlot { public RigidBody Body; public Transform Transform; public JBody Native; }
    BodySlot[] bodySlots = Array.Empty<BodySlot>();
    StaticSlot[] staticSlots = Array.Empty<StaticSlot>();
    KinematicSlot[] kinematicSlots = Array.Empty<KinematicSlot>();
    int staticSlotCount, kinematicCount;
    bool staticsDirty;
    // Bodies with colliders on other objects, which can move without the body moving.
    readonly List<RigidBody> bodiesWithChildColliders = new();
    // Bodies given a move target or a force since the last step.
    readonly List<RigidBody> pokedBodies = new();
    // Bodies whose pose the last step writes back, parents before children.
    readonly List<RigidBody> writeBack = new();
    // Some joint may still be waiting for its bodies.
    bool jointsPending;

    // Contact bookkeeping: live shape-pair arbiters per collider pair, begins waiting for dispatch.
    readonly Dictionary<long, int> touching = new();
    readonly List<PendingContact> pendingContacts = new();
    readonly List<long> scratchKeys = new();
    HashSet<long> triggerNow = new(), triggerPrev = new();
    readonly List<(Collider trigger, Collider other)> pendingTriggers = new();
    readonly List<IDynamicTreeProxy> scratchProxies = new();
    readonly List<Component> deliverScratch = new();

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < 32; i++) layerMasks[i] = ~0u;
        world = NewWorld();
        rayPre = AcceptProxy;
        sweepPre = AcceptProxy;
        sweepPost = AcceptSweepResult;
        beginHandler = OnBeginCollide;
        endHandler = OnEndCollide;
    }

    World NewWorld()
    {
        // Deterministic solving orders contacts and constraints by creation, not by the order the library's
        // hash sets happen to hold them in (which changes from process to process), so a replay of the same
        // seed and input gives the same game in any process.
        var w = new World { SubstepCount = 2, BroadPhaseFilter = this, SolveMode = SolveMode.Deterministic };
        w.SolverIterations = (6, 4);
        return w;
    }

    /// <summary>Number of bodies in the world (rigid bodies and static colliders).</summary>
    public int BodyCount => world.RigidBodies.Count - 1;

    /// <summary>Milliseconds the last frame's physics steps took (debug overlay).</summary>
    public double LastStepMs { get; internal set; }

    internal float StepLength { get; private set; } = 0.02f;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            world.Gravity = value;
            foreach (var rb in bodies) rb.Wake();
        }
    }

    /// <summary>What <see cref="QueryTriggers.UseGlobal"/> means for queries.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>The underlying Jitter world (benchmarks and diagnostics).</summary>
    internal World Native => world;

    // ---- layers ----
    /// <summary>Makes colliders of two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "layers are 0 to 31");
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        // Existing contacts survive the broad-phase filter: drop them and wake the bodies so pairs are re-tested.
        foreach (var rb in bodies)
        {
            if (rb.body == null) continue;
            DropContacts(rb.body, arb => ArbiterLayers(arb) is var (la, lb) && !LayersCollide(la, lb));
            rb.Wake();
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a & 31, b & 31);

    bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    (int, int)? ArbiterLayers(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) return null;
        return (s1.Collider.Owner.Layer & 31, s2.Collider.Owner.Layer & 31);
    }

    readonly List<Arbiter> arbiterScratch = new();

    void DropContacts(JBody b, Func<Arbiter, bool> which)
    {
        arbiterScratch.Clear();
        foreach (var arb in b.Contacts) if (which(arb)) arbiterScratch.Add(arb);
        foreach (var arb in arbiterScratch)
        {
            ref var cd = ref arb.Handle.Data;
            if (shapesById.TryGetValue(cd.Key.Key1, out var s1) && shapesById.TryGetValue(cd.Key.Key2, out var s2))
                Untouch(PairKey(s1.Collider, s2.Collider));
            world.Remove(arb);
        }
    }

    void Untouch(long key)
    {
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) touching.Remove(key); else touching[key] = n - 1;
    }

    /// <summary>Broad-phase pair filter: triggers never make contacts; layers, joined limbs and same-body shapes are skipped.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        var ca = sa.Collider;
        var cb = sb.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.Tag is RigidBody ra && ra.group != 0 && bb.Tag is RigidBody rb && ra.group == rb.group) return false;
        return LayersCollide(ca.Owner.Layer & 31, cb.Owner.Layer & 31);
    }

    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // ---- registration ----
    internal void AddBody(RigidBody rb)
    {
        if (rb.body != null) return;
        var t = rb.Transform;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        rb.body = jb;
        rb.world = this;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = RigidBody.ToAxes(rb.Constraints);
        rb.ApplyDamping();
        Subscribe(jb);
        bodies.Add(rb);
        bodiesDirty = true;
        // Colliders already registered below this body (as static or under a farther body) now belong to it.
        StealColliders(rb.Owner, rb);
        RefreshMass(rb);
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.MaskLinear(rb.velocityField);
            jb.AngularVelocity = rb.MaskAngular(rb.angularVelocityField);
        }
        rb.seenVersion = t.Version;
        foreach (var j in joints) j.built &= j.IsValidBuild();
        jointsPending = true;
        // Targets and forces given before the body joined the world still apply at the next step.
        if (rb.hasPending || rb.moveTarget != null || rb.rotateTarget != null) Poke(rb);
    }

    /// <summary>The body has a move target or a force for the next step.</summary>
    internal void Poke(RigidBody rb)
    {
        if (rb.poked) return;
        rb.poked = true;
        pokedBodies.Add(rb);
    }

    void StealColliders(SceneObject o, RigidBody rb)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.world == this && c.attached != rb && NearestBody(c) == rb)
            {
                Detach(c);
                AttachTo(c, rb);
            }
        foreach (var child in o.Transform.Children) StealColliders(child.Owner, rb);
    }

    static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody r && r.body != null && !r.destroyed) return r;
        }
        return null;
    }

    internal void RemoveBody(RigidBody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        var owned = rb.colliders.ToArray();
        foreach (var c in owned) Detach(c);
        DropContacts(jb, _ => true);
        foreach (var j in joints)
            if (j.built && (j.ownBody == rb || j.connectedBuilt == rb)) j.Unbuilt();
        jointsPending = true;
        world.Remove(jb);
        rb.body = null;
        rb.world = null;
        rb.velocityField = Vector3.Zero;
        rb.angularVelocityField = Vector3.Zero;
        rb.hasPending = false;
        rb.pendingDv = rb.pendingDw = Vector3.Zero;
        bodies.Remove(rb);
        bodiesDirty = true;
        // Colliders that stay active fall back to a body above, or become static.
        foreach (var c in owned)
        {
            c.world = null;
            triggers.Remove(c);
            if (c.IsActiveAndEnabled) AddCollider(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        var rb = NearestBody(c);
        if (rb != null) AttachTo(c, rb);
        else MakeStatic(c);
        if (c.IsTrigger) triggers.Add(c);
        c.seenVersion = c.Transform.Version;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        Detach(c);
        triggers.Remove(c);
        c.world = null;
    }

    void AttachTo(Collider c, RigidBody rb)
    {
        var jb = rb.body!;
        var (relPos, relRot) = RelativePose(c, rb);
        var scale = c.Transform.LossyScale;
        for (int i = 0; i < c.ShapeCount; i++)
        {
            var (center, rot) = c.PrimitivePose(i, scale);
            var s = new ColliderShape(c, i, c.CreatePrimitive(i, scale), relPos + Vector3.Transform(center, relRot),
                JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * rot)));
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
            shapesById[s.ShapeId] = s;
        }
        c.attached = rb;
        c.builtScale = scale;
        c.builtRelPos = relPos;
        c.builtRelRot = relRot;
        rb.colliders.Add(c);
        if (c.Owner != rb.Owner)
        {
            rb.childColliders++;
            if (!rb.listedForChildColliders) { rb.listedForChildColliders = true; bodiesWithChildColliders.Add(rb); }
        }
        RefreshMass(rb);
        rb.Wake();
    }

    static (Vector3, Quaternion) RelativePose(Collider c, RigidBody rb)
    {
        if (c.Owner == rb.Owner) return (Vector3.Zero, Quaternion.Identity);
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        return (Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv), Quaternion.Normalize(inv * c.Transform.Rotation));
    }

    void MakeStatic(Collider c)
    {
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        var t = c.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        var scale = t.LossyScale;
        for (int i = 0; i < c.ShapeCount; i++)
        {
            var (center, rot) = c.PrimitivePose(i, scale);
            var s = new ColliderShape(c, i, c.CreatePrimitive(i, scale), center, JMatrix.CreateFromQuaternion(rot));
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
            shapesById[s.ShapeId] = s;
        }
        jb.MotionType = MotionType.Static;
        Subscribe(jb);
        c.staticBody = jb;
        c.builtScale = scale;
        staticColliders.Add(c);
        staticsDirty = true;
    }

    void Detach(Collider c)
    {
        PurgePairs(c);
        if (c.staticBody != null)
        {
            foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
            world.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
            staticsDirty = true;
        }
        else if (c.attached != null)
        {
            var rb = c.attached;
            if (rb.body != null)
            {
                foreach (var s in c.shapes)
                {
                    shapesById.Remove(s.ShapeId);
                    rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
                RefreshMass(rb);
                rb.Wake();
            }
            // The step drops the body from its list once the count is back to 0.
            if (rb.colliders.Remove(c) && c.Owner != rb.Owner) rb.childColliders--;
            c.attached = null;
        }
        c.shapes.Clear();
    }

    void PurgePairs(Collider c)
    {
        if (touching.Count == 0 && triggerPrev.Count == 0) return;
        scratchKeys.Clear();
        foreach (var k in touching.Keys) if (KeyHas(k, c.id)) scratchKeys.Add(k);
        foreach (var k in scratchKeys) touching.Remove(k);
        triggerPrev.RemoveWhere(k => KeyHas(k, c.id));
    }

    static bool KeyHas(long key, int id) => (int)(key >> 32) == id || (int)(uint)key == id;

    internal void RefreshMass(RigidBody rb)
    {
        var jb = rb.body;
        if (jb == null || rb.IsKinematic) return;
        if (jb.Shapes.Count > 0) jb.SetMassInertia(rb.Mass);
        else
        {
            float i = rb.Mass * 0.1667f;
            jb.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), rb.Mass, false);
        }
    }

    internal void MotionChanged(RigidBody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        if (rb.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb.hasPending = false;
            rb.pendingDv = rb.pendingDw = Vector3.Zero;
        }
        else
        {
            // Keep the pose the transform shows (an animator may have moved it since the last step).
            var t = rb.Transform;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            jb.MotionType = MotionType.Dynamic;
            RefreshMass(rb);
            jb.Velocity = rb.velocitySetWhileKinematic ? rb.MaskLinear(rb.velocityField) : JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            // The seen version stays behind on purpose: the next step then also checks the colliders' scale.
            jb.SetActivationState(true);
        }
        rb.moveTarget = null;
        rb.rotateTarget = null;
        bodiesDirty = true;
    }

    internal void TriggerChanged(Collider c)
    {
        if (c.world != this) return;
        if (c.IsTrigger)
        {
            if (!triggers.Contains(c)) triggers.Add(c);
            var jb = c.staticBody ?? c.attached?.body;
            if (jb != null) DropContacts(jb, arb => ArbiterTouches(arb, c));
        }
        else triggers.Remove(c);
        c.attached?.Wake();
        WakeAround(c);
    }

    bool ArbiterTouches(Arbiter arb, Collider c)
    {
        ref var cd = ref arb.Handle.Data;
        return shapesById.TryGetValue(cd.Key.Key1, out var s1) && s1.Collider == c
            || shapesById.TryGetValue(cd.Key.Key2, out var s2) && s2.Collider == c;
    }

    void WakeAround(Collider c)
    {
        foreach (var s in c.shapes)
        {
            scratchProxies.Clear();
            var box = s.WorldBoundingBox;
            world.DynamicTree.Query(scratchProxies, box);
            foreach (var p in scratchProxies)
                if (p is RigidBodyShape { RigidBody: { } b } && b.MotionType != MotionType.Static) b.SetActivationState(true);
        }
    }

    internal void ShapeChanged(Collider c)
    {
        if (c.world != this || c.shapes.Count == 0 && c.ShapeCount == 0) return;
        Resync(c);
    }

    /// <summary>Brings a collider's shapes up to its size, centre, scale and offset from its body.</summary>
    void Resync(Collider c)
    {
        var scale = c.Transform.LossyScale;
        var rb = c.attached;
        var (relPos, relRot) = rb != null ? RelativePose(c, rb) : (Vector3.Zero, Quaternion.Identity);
        bool inPlace = c.shapes.Count == c.ShapeCount;
        for (int i = 0; inPlace && i < c.shapes.Count; i++) inPlace = c.UpdatePrimitive(c.shapes[i].OriginalShape, i, scale);
        if (!inPlace)
        {
            Detach(c);
            if (rb != null) AttachTo(c, rb); else MakeStatic(c);
            return;
        }
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var (center, rot) = c.PrimitivePose(i, scale);
            var s = c.shapes[i];
            s.SetPose(relPos + Vector3.Transform(center, relRot), JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * rot)));
        }
        c.builtScale = scale;
        c.builtRelPos = relPos;
        c.builtRelRot = relRot;
        // Re-setting the pose refreshes the shapes' bounds in the tree.
        var jb = c.staticBody ?? rb?.body;
        if (jb != null) jb.Position = jb.Position;
        if (rb != null) { RefreshMass(rb); rb.Wake(); }
    }

    // ---- stepping ----
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        StepLength = dt;
        if (bodiesDirty) SortBodies();
        if (staticsDirty) RebuildStatics();
        if (jointsPending)
        {
            bool waiting = false;
            for (int i = 0; i < joints.Count; i++)
                if (!joints[i].built) { joints[i].TryBuild(this); waiting |= !joints[i].built; }
            jointsPending = waiting;
        }

        // Static colliders the game moved or rescaled.
        var statics = staticSlots;
        for (int i = 0; i < staticSlotCount; i++)
        {
            ref var slot = ref statics[i];
            var t = slot.Transform;
            int version = t.Version;
            if (version == slot.Seen) continue;
            var c = slot.Collider;
            slot.Seen = c.seenVersion = version;
            if (c.staticBody == null) continue;
            if (t.LossyScale != c.builtScale) Resync(c);
            var jb = c.staticBody!;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
        }

        // Bodies the game moved. A body's own-object colliders can only change when its transform does;
        // colliders on child objects are checked through the list of bodies that have them.
        var slots = bodySlots;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var slot = ref slots[i];
            var t = slot.Transform;
            int version = t.Version;
            if (version == slot.Seen) continue;
            var rb = slot.Body;
            slot.Seen = rb.seenVersion = version;
            if (!rb.IsKinematic)
            {
                var jb = rb.body!;
                jb.Position = t.Position;
                jb.Orientation = t.Rotation;
                rb.Wake();
            }
            SyncColliders(rb);
        }
        var withChildren = bodiesWithChildColliders;
        for (int i = 0, n = withChildren.Count; i < n; i++) SyncColliders(withChildren[i]);
        int kept = 0;
        for (int i = 0; i < withChildren.Count; i++)
        {
            var rb = withChildren[i];
            if (rb.childColliders > 0) withChildren[kept++] = rb;
            else rb.listedForChildColliders = false;
        }
        withChildren.RemoveRange(kept, withChildren.Count - kept);

        // Move targets and forces, in the order they were given.
        for (int i = 0; i < pokedBodies.Count; i++)
        {
            var rb = pokedBodies[i];
            rb.poked = false;
            var jb = rb.body;
            if (jb == null || rb.world != this || rb.IsKinematic) continue;
            if (rb.moveTarget is { } mp) { jb.Position = mp; rb.moveTarget = null; rb.Wake(); }
            if (rb.rotateTarget is { } mr) { jb.Orientation = mr; rb.rotateTarget = null; rb.Wake(); }
            if (rb.hasPending)
            {
                jb.Velocity = (Vector3)jb.Velocity + rb.MaskLinear(rb.pendingDv);
                jb.AngularVelocity = (Vector3)jb.AngularVelocity + rb.MaskAngular(rb.pendingDw);
                rb.pendingDv = rb.pendingDw = Vector3.Zero;
                rb.hasPending = false;
                rb.Wake();
            }
        }
        pokedBodies.Clear();

        // Kinematic bodies follow their transform or move target.
        float inv = 1f / dt;
        var kinematics = kinematicSlots;
        for (int i = 0; i < kinematicCount; i++)
        {
            var rb = kinematics[i].Body;
            var jb = kinematics[i].Native;
            var t = kinematics[i].Transform;
            var target = rb.moveTarget ?? t.Position;
            var targetRot = rb.rotateTarget ?? t.Rotation;
            var pos = (Vector3)jb.Position;
            if (rb.teleportNext || Vector3.DistanceSquared(target, pos) > 4f)
            {
                jb.Position = target;
                jb.Orientation = targetRot;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb.teleportNext = false;
            }
            else
            {
                // Driven by velocity so it pushes what it meets and arrives at the end of the step.
                var v = (target - pos) * inv;
                var w = AngularStep(jb.Orientation, targetRot) * inv;
                jb.Velocity = v;
                jb.AngularVelocity = w;
                if (!jb.IsActive && (v.LengthSquared() > 1e-10f || w.LengthSquared() > 1e-10f)) jb.SetActivationState(true);
            }
        }

        world.Step(dt, false);

        WriteBack();

        UpdateTriggers();
        Update2D();
    }

    /// <summary>Child colliders the game moved or rescaled relative to the body.</summary>
    void SyncColliders(RigidBody rb)
    {
        var cs = rb.colliders;
        for (int k = 0; k < cs.Count; k++)
        {
            var c = cs[k];
            var ct = c.Transform;
            if (ct.Version == c.seenVersion) continue;
            c.seenVersion = ct.Version;
            if (ct.LossyScale != c.builtScale) { Resync(c); continue; }
            if (c.Owner == rb.Owner) continue;
            var (rp, rr) = RelativePose(c, rb);
            if (Vector3.DistanceSquared(rp, c.builtRelPos) > 1e-8f || MathF.Abs(Quaternion.Dot(rr, c.builtRelRot)) < 0.99999f) Resync(c);
        }
    }

    /// <summary>
    /// Awake dynamic bodies write their pose to their transform, kinematic ones their move target,
    /// parents before children; then every transform the writes moved counts as seen.
    /// </summary>
    void WriteBack()
    {
        writeBack.Clear();
        for (int i = 0; i < kinematicCount; i++)
        {
            var rb = kinematicSlots[i].Body;
            if (rb.moveTarget != null || rb.rotateTarget != null) writeBack.Add(rb);
        }
        foreach (var jb in world.RigidBodies.Active)
            if (jb.Tag is RigidBody rb && !rb.IsKinematic && rb.world == this) writeBack.Add(rb);
        if (writeBack.Count == 0) return;
        bool inOrder = true;
        for (int i = 1; i < writeBack.Count && inOrder; i++) inOrder = writeBack[i - 1].order < writeBack[i].order;
        if (!inOrder) writeBack.Sort(static (a, b) => a.order.CompareTo(b.order));

        bool movedChildren = false;
        var slots = bodySlots;
        for (int i = 0; i < writeBack.Count; i++)
        {
            var rb = writeBack[i];
            var t = slots[rb.order].Transform;
            if (rb.IsKinematic)
            {
                if (rb.moveTarget is { } mp) { t.Position = mp; rb.moveTarget = null; }
                if (rb.rotateTarget is { } mr) { t.Rotation = mr; rb.rotateTarget = null; }
            }
            else
            {
                var jb = rb.body!;
                t.Position = jb.Position;
                t.Rotation = jb.Orientation;
            }
            movedChildren |= t.ChildCount > 0;
        }

        if (movedChildren)
        {
            // Other bodies and colliders may sit below a body that moved: refresh them all.
            for (int i = 0; i < bodies.Count; i++) MarkSeen(ref slots[i]);
        }
        else
            for (int i = 0; i < writeBack.Count; i++) MarkSeen(ref slots[writeBack[i].order]);
    }

    static void MarkSeen(ref BodySlot slot)
    {
        var rb = slot.Body;
        slot.Seen = rb.seenVersion = slot.Transform.Version;
        var cs = rb.colliders;
        for (int k = 0; k < cs.Count; k++) cs[k].seenVersion = cs[k].Transform.Version;
    }

    void RebuildStatics()
    {
        if (staticSlots.Length < staticColliders.Count) staticSlots = new StaticSlot[Math.Max(16, staticColliders.Count * 2)];
        for (int i = 0; i < staticColliders.Count; i++)
            staticSlots[i] = new StaticSlot { Collider = staticColliders[i], Transform = staticColliders[i].Transform, Seen = staticColliders[i].seenVersion };
        Array.Clear(staticSlots, staticColliders.Count, staticSlots.Length - staticColliders.Count);
        staticSlotCount = staticColliders.Count;
        staticsDirty = false;
    }

    static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0) dq = -dq;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        return new Vector3(dq.X, dq.Y, dq.Z) * (angle / s);
    }

    void SortBodies()
    {
        foreach (var rb in bodies)
        {
            int d = 0;
            for (var p = rb.Transform.Parent; p != null; p = p.Parent) d++;
            rb.depth = d;
        }
        bodies.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        if (bodySlots.Length < bodies.Count)
        {
            bodySlots = new BodySlot[Math.Max(16, bodies.Count * 2)];
            kinematicSlots = new KinematicSlot[bodySlots.Length];
        }
        kinematicCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.order = i;
            bodySlots[i] = new BodySlot { Body = rb, Transform = rb.Transform, Seen = rb.seenVersion };
            if (rb.IsKinematic) kinematicSlots[kinematicCount++] = new KinematicSlot { Body = rb, Transform = rb.Transform, Native = rb.body! };
        }
        Array.Clear(bodySlots, bodies.Count, bodySlots.Length - bodies.Count);
        Array.Clear(kinematicSlots, kinematicCount, kinematicSlots.Length - kinematicCount);
        bodiesDirty = false;
    }

    // ---- contacts ----
    readonly Action<Arbiter> beginHandler, endHandler;

    void Subscribe(JBody jb)
    {
        // Both bodies of a pair raise the events; only the first body's handler counts them.
        jb.BeginCollide += arb => { if (arb.Body1 == jb) beginHandler(arb); };
        jb.EndCollide += arb => { if (arb.Body1 == jb) endHandler(arb); };
    }

    void OnBeginCollide(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) return;
        var key = PairKey(s1.Collider, s2.Collider);
        touching.TryGetValue(key, out int n);
        touching[key] = n + 1;
        if (n > 0) return;
        var b1 = arb.Body1;
        var p = new PendingContact { A = s1.Collider, B = s2.Collider };
        var origin = (Vector3)b1.Position;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) p.Add(origin + cd.Contact0.RelativePosition1, cd.Contact0.Normal);
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) p.Add(origin + cd.Contact1.RelativePosition1, cd.Contact1.Normal);
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) p.Add(origin + cd.Contact2.RelativePosition1, cd.Contact2.Normal);
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) p.Add(origin + cd.Contact3.RelativePosition1, cd.Contact3.Normal);
        if (p.Count == 0) p.Add((origin + (Vector3)arb.Body2.Position) * 0.5f, Vector3.UnitY);
        // The normal points from Body1 towards Body2; make it point from B towards A.
        if (s1.RigidBody != b1) p.Normal = -p.Normal;
        p.Normal = -p.Normal;
        p.VelocityA = s1.RigidBody.MotionType == MotionType.Static ? Vector3.Zero : s1.RigidBody.Velocity;
        p.VelocityB = s2.RigidBody.MotionType == MotionType.Static ? Vector3.Zero : s2.RigidBody.Velocity;
        pendingContacts.Add(p);
    }

    void OnEndCollide(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) return;
        Untouch(PairKey(s1.Collider, s2.Collider));
    }

    struct PendingContact
    {
        public Collider A, B;
        public Vector3 P0, P1, P2, P3, Normal, VelocityA, VelocityB;
        public int Count;
        public void Add(Vector3 point, Vector3 normal)
        {
            switch (Count)
            {
                case 0: P0 = point; Normal = normal; break;
                case 1: P1 = point; break;
                case 2: P2 = point; break;
                default: P3 = point; break;
            }
            Count++;
        }
        public Vector3[] Points()
        {
            var a = new Vector3[Count];
            if (Count > 0) a[0] = P0;
            if (Count > 1) a[1] = P1;
            if (Count > 2) a[2] = P2;
            if (Count > 3) a[3] = P3;
            return a;
        }
    }

    // ---- triggers ----
    void UpdateTriggers()
    {
        if (triggers.Count == 0 && triggerPrev.Count == 0) return;
        triggerNow.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var trig = triggers[i];
            for (int si = 0; si < trig.shapes.Count; si++)
            {
                var ts = trig.shapes[si];
                var tb = ts.RigidBody;
                if (tb == null) continue;
                scratchProxies.Clear();
                var box = ts.WorldBoundingBox;
                world.DynamicTree.Query(scratchProxies, box);
                for (int k = 0; k < scratchProxies.Count; k++)
                {
                    if (scratchProxies[k] is not ColliderShape os || os.Collider == trig) continue;
                    var ob = os.RigidBody;
                    if (ob == null || ob == tb) continue;
                    var other = os.Collider;
                    // As in the game's physics: a trigger pair needs a rigid body on one side.
                    if (trig.attached == null && other.attached == null) continue;
                    if (!LayersCollide(trig.Owner.Layer & 31, other.Owner.Layer & 31)) continue;
                    long key = PairKey(trig, other);
                    if (triggerNow.Contains(key)) continue;
                    var qa = tb.Orientation; var qb = ob.Orientation; var pa = tb.Position; var pb = ob.Position;
                    if (!NarrowPhase.Overlap(ts, os, qa, qb, pa, pb)) continue;
                    triggerNow.Add(key);
                    if (!triggerPrev.Contains(key)) pendingTriggers.Add((trig, other));
                }
            }
        }
        (triggerPrev, triggerNow) = (triggerNow, triggerPrev);
    }

    // ---- dispatch ----
    internal void DispatchEvents()
    {
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            if (!Live(p.A) || !Live(p.B)) continue;
            var points = p.Points();
            var forA = new Contact { Collider = p.B, ThisCollider = p.A, Point = p.P0, Points = points, Normal = p.Normal, RelativeVelocity = p.VelocityB - p.VelocityA };
            var forB = new Contact { Collider = p.A, ThisCollider = p.B, Point = p.P0, Points = points, Normal = -p.Normal, RelativeVelocity = p.VelocityA - p.VelocityB };
            DeliverSide(p.A, forA, null);
            DeliverSide(p.B, forB, null);
        }
        pendingContacts.Clear();
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            var (trig, other) = pendingTriggers[i];
            if (!Live(trig) || !Live(other)) continue;
            DeliverSide(trig, null, other);
            DeliverSide(other, null, trig);
        }
        pendingTriggers.Clear();
        Dispatch2D();
    }

    static bool Live(Collider c) => c.Exists() && c.Owner.ActiveInHierarchy;

    /// <summary>
    /// Gives the object of <paramref name="entered"/> the trigger entry it would get from an overlap with
    /// <paramref name="by"/>, at once: for checks of their own (a swept weapon) that find overlaps the
    /// step would miss between two poses.
    /// </summary>
    public void SendTriggerEntry(Collider entered, Collider by)
    {
        ArgumentNullException.ThrowIfNull(by);
        if (!entered.Exists()) return;
        Deliver(entered.Owner, null, by);
    }

    /// <summary>The collider's object gets the call, and its rigid body's object when that is another one.</summary>
    void DeliverSide(Collider self, Contact? contact, Collider? triggerOther)
    {
        Deliver(self.Owner, contact, triggerOther);
        var rbOwner = self.attached?.Owner;
        if (rbOwner != null && rbOwner != self.Owner) Deliver(rbOwner, contact, triggerOther);
    }

    void Deliver(SceneObject o, Contact? contact, Collider? triggerOther)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        int start = deliverScratch.Count;
        deliverScratch.AddRange(o.components);
        for (int i = start; i < deliverScratch.Count; i++)
        {
            var c = deliverScratch[i];
            if (c.destroyed || !o.ActiveInHierarchy) continue;
            try
            {
                if (contact != null) c.OnContactBegin(contact);
                else c.OnTriggerEnter(triggerOther!);
            }
            catch (Exception e) { engine.Lifecycle.Report(c, contact != null ? "OnContactBegin" : "OnTriggerEnter", e); }
        }
        deliverScratch.RemoveRange(start, deliverScratch.Count - start);
    }

    internal void Clear()
    {
        foreach (var rb in bodies.ToArray()) { rb.body = null; rb.world = null; rb.colliders.Clear(); rb.childColliders = 0; }
        foreach (var rb in pokedBodies) rb.poked = false;
        pokedBodies.Clear();
        foreach (var rb in bodiesWithChildColliders) rb.listedForChildColliders = false;
        bodiesWithChildColliders.Clear();
        writeBack.Clear();
        Array.Clear(bodySlots);
        Array.Clear(staticSlots);
        Array.Clear(kinematicSlots);
        staticSlotCount = kinematicCount = 0;
        staticsDirty = false;
        jointsPending = false;
        foreach (var c in staticColliders.ToArray()) { c.staticBody = null; c.world = null; c.shapes.Clear(); }
        foreach (var j in joints) j.Unbuilt();
        bodies.Clear();
        staticColliders.Clear();
        triggers.Clear();
        joints.Clear();
        shapesById.Clear();
        touching.Clear();
        pendingContacts.Clear();
        pendingTriggers.Clear();
        triggerNow.Clear();
        triggerPrev.Clear();
        Clear2D();
        var old = world;
        var gravity = old.Gravity;
        world = NewWorld();
        world.Gravity = gravity;
        old.Dispose();
    }

    // ---- joints ----
    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        jointsPending = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (!joints.Remove(j)) return;
        if (j.built) foreach (var c in j.constraints) if (c.Handle.IsZero == false) world.Remove(c);
        j.Unbuilt();
    }

    internal World JitterWorld => world;

    internal int MergeGroups(RigidBody a, RigidBody b)
    {
        if (a.group == 0 && b.group == 0) { a.group = b.group = ++nextGroup; return a.group; }
        if (a.group == 0) { a.group = b.group; return a.group; }
        if (b.group == 0) { b.group = a.group; return a.group; }
        if (a.group != b.group)
        {
            int from = b.group;
            foreach (var r in bodies) if (r.group == from) r.group = a.group;
            b.group = a.group;
        }
        return a.group;
    }
}
