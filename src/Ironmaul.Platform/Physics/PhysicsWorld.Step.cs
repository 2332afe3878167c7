using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironmaul.Platform;

// One fixed step: what the game moved is read in, the world steps, poses are written back.
public sealed partial class PhysicsWorld
{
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

        try { world.Step(dt, false); }
        catch (Exception e)
        {
            // A body gone bad (NaN) can throw deep inside the solver; the guard below puts it right.
            engine.Log.Error($"physics step failed: {e.Message}");
        }
        GuardBodies();

        WriteBack();

        UpdateTriggers();
        Update2D();
    }

    /// <summary>
    /// A body whose state is not a number or which flies faster than <see cref="MaxBodySpeed"/> would throw
    /// inside the next step or fling whatever it touches: it goes back to its last written pose, at rest.
    /// A body over its own <see cref="RigidBody.MaxSpeed"/> is slowed to it.
    /// </summary>
    void GuardBodies()
    {
        float max2 = MaxBodySpeed * MaxBodySpeed;
        foreach (var jb in world.RigidBodies.Active)
        {
            if (jb.MotionType != Jitter2.Dynamics.MotionType.Dynamic) continue;
            var v = (Vector3)jb.Velocity;
            float speed2 = v.LengthSquared();
            if (!(speed2 <= max2 && MathX.IsFinite((Vector3)jb.AngularVelocity) && MathX.IsFinite((Vector3)jb.Position) && IsFinite(jb.Orientation)))
            {
                badBodies.Add(jb);
                continue;
            }
            if (jb.Tag is RigidBody rb && speed2 > rb.MaxSpeed * rb.MaxSpeed) jb.Velocity = v * (rb.MaxSpeed / MathF.Sqrt(speed2));
        }
        // Reset outside the walk over the active list: dropping contacts can change it.
        for (int i = 0; i < badBodies.Count; i++) ResetBody(badBodies[i]);
        badBodies.Clear();
    }

    readonly List<JBody> badBodies = new();

    void ResetBody(JBody jb)
    {
        var v = (Vector3)jb.Velocity;
        BodiesReset++;
        var rb = jb.Tag as RigidBody;
        var t = rb?.Transform;
        bool goodPose = t != null && MathX.IsFinite(t.Position) && IsFinite(t.Rotation);
        jb.Position = goodPose ? t!.Position : Vector3.Zero;
        jb.Orientation = goodPose ? t!.Rotation : Quaternion.Identity;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        // The next step's force and torque increments were prepared from the bad state too.
        ref var data = ref jb.Data;
        if (!MathX.IsFinite(data.DeltaVelocity)) data.DeltaVelocity = JVector.Zero;
        if (!MathX.IsFinite(data.DeltaAngularVelocity)) data.DeltaAngularVelocity = JVector.Zero;
        // Its contacts carry the bad impulses into the next step: they go too, and are found afresh.
        DropContacts(jb, static _ => true);
        if (rb != null) { rb.hasPending = false; rb.pendingDv = rb.pendingDw = Vector3.Zero; }
        engine.Log.Warning($"physics: body \"{rb?.Owner.Name ?? "?"}\" ran away (velocity {v}); reset to its last pose at rest");
    }

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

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
            // Room for those resting in the world too: they may all be switched on in a fight.
            bodySlots = new BodySlot[Math.Max(16, (bodies.Count + parkedBodies.Count) * 2)];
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
        MakeRoom();
    }

    /// <summary>
    /// The step's own lists and tables sized for the bodies there are, when they join (in the main at a
    /// scene's load), so a crowd's busiest moment later finds room: a few contacts per body, every body awake.
    /// Bodies resting in the world count too: switched on in a fight (a wreck's parts), they find room.
    /// </summary>
    void MakeRoom()
    {
        int n = bodies.Count + parkedBodies.Count;
        bodies.EnsureCapacity(n);
        bodiesWithChildColliders.EnsureCapacity(n);
        // A collider leaving drops its pairs: a slam's volume switched off may touch every body near the hero.
        scratchKeys.EnsureCapacity(n);
        touching.EnsureCapacity(n * ContactsPerBody);
        pendingContacts.EnsureCapacity(n * 2);
        writeBack.EnsureCapacity(n);
        pokedBodies.EnsureCapacity(n);
        triggerNow.EnsureCapacity(n * 2);
        triggerPrev.EnsureCapacity(n * 2);
        pendingTriggers.EnsureCapacity(n);
    }

    const int ContactsPerBody = 4;

    /// <summary>Room for every shape and trigger the scene holds, joined or not (in the main at its load):
    /// the table from shapes to colliders, a query's candidates (a blast's sphere over a crowd), and the
    /// triggers a fight switches on (the hero's jump-attack volume).</summary>
    internal void MakeRoomForShapes(int shapes, int triggerColliders)
    {
        shapesById.EnsureCapacity(shapes);
        scratchProxies.EnsureCapacity(shapes);
        triggers.EnsureCapacity(triggerColliders);
    }
}
