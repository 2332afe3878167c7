using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironmaul.Platform;

// Bodies, colliders and triggers joining and leaving the world, and changes to their shape, mass and motion.
public sealed partial class PhysicsWorld
{
    readonly List<long> scratchKeys = new();
    readonly List<Collider> ownedScratch = new();

    internal void AddBody(RigidBody rb)
    {
        if (rb.body != null) return;
        var t = rb.Transform;
        JBody jb;
        if (rb.parked != null && rb.parkedIn == this)
        {
            // Switched on again: the body it rested in comes back into play (the library cannot take a
            // removed body back, and a new one per spawn costs a pooled bullet its reuse).
            jb = rb.parked;
            Unpark(rb);
        }
        else
        {
            jb = world.CreateRigidBody();
            jb.Tag = rb;
            Subscribe(jb);
            JitterRoom.MakeRoom(jb, engine.Log);
        }
        rb.body = jb;
        rb.world = this;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = RigidBody.ToAxes(rb.Constraints);
        rb.ApplyDamping();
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
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) StealColliders(t.GetChild(i).Owner, rb);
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

    /// <summary>
    /// The nearest body above a collider when it is about to join: an object switched on joins its
    /// colliders before its body, and a collider that waited as static for it would cost a body of its own
    /// per switch-on (a reused bullet's every flight).
    /// </summary>
    RigidBody? JoinWaitingBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody r && !r.destroyed)
                {
                    if (r.body == null && r.Owner.ActiveInHierarchy && !r.Owner.IsDestroyed) AddBody(r);
                    return r.body != null ? r : null;
                }
        }
        return null;
    }

    /// <summary>
    /// Takes a body out of play. A body switched off (<paramref name="park"/>) keeps its place in the world,
    /// out of play until it is switched on again; a destroyed one leaves the world.
    /// </summary>
    internal void RemoveBody(RigidBody rb, bool park = false)
    {
        var jb = rb.body;
        if (jb == null) return;
        var owned = ownedScratch;
        owned.Clear();
        owned.AddRange(rb.colliders);
        foreach (var c in owned) Detach(c);
        DropContacts(jb, _ => true);
        foreach (var j in joints)
            if (j.built && (j.ownBody == rb || j.connectedBuilt == rb)) j.Unbuilt();
        jointsPending = true;
        if (park) Park(rb, jb); else world.Remove(jb);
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
        owned.Clear();
    }

    // Bodies switched off, resting in the world out of play: static, without shapes (their colliders have
    // left), so nothing can touch, wake or move them, and the step never looks at them.
    readonly List<RigidBody> parkedBodies = new();

    /// <summary>
    /// A body the scene holds switched off (a kept bullet, a wreck's parts before the blast) gets its Jitter
    /// body as the scene loads, resting in the world: its first switch-on in play takes it up as a later
    /// one does, instead of making one.
    /// </summary>
    internal void PrepareParked(RigidBody rb)
    {
        if (rb.body != null || rb.parked != null || rb.destroyed) return;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        Subscribe(jb);
        JitterRoom.MakeRoom(jb, engine.Log);
        rb.colliders.EnsureCapacity(CollidersOf(rb.Owner));
        Park(rb, jb);
    }

    /// <summary>The colliders at and below an object that would belong to its body (none under another body).</summary>
    static int CollidersOf(SceneObject o)
    {
        int n = 0;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider) n++;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.GetComponent<RigidBody>() == null) n += CollidersOf(child);
        }
        return n;
    }

    void Park(RigidBody rb, JBody jb)
    {
        jb.MotionType = MotionType.Static;
        rb.parked = jb;
        rb.parkedIn = this;
        parkedBodies.Add(rb);
    }

    void Unpark(RigidBody rb)
    {
        parkedBodies.Remove(rb);
        rb.parked = null;
        rb.parkedIn = null;
    }

    /// <summary>A switched-off body is destroyed: its resting place leaves the world.</summary>
    internal void DropParked(RigidBody rb)
    {
        if (rb.parked == null || rb.parkedIn != this) return;
        var jb = rb.parked;
        Unpark(rb);
        world.Remove(jb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.world != null) return;
        // Found before the collider counts as in the world, so a body joining now passes it by.
        var rb = NearestBody(c) ?? JoinWaitingBody(c);
        c.world = this;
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
            var s = ShapeFor(c, i, scale, relPos + Vector3.Transform(center, relRot),
                JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * rot)));
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
            shapesById[s.ShapeId] = s;
        }
        c.spareShapes.Clear();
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
            var s = ShapeFor(c, i, scale, center, JMatrix.CreateFromQuaternion(rot));
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
            shapesById[s.ShapeId] = s;
        }
        c.spareShapes.Clear();
        jb.MotionType = MotionType.Static;
        Subscribe(jb);
        var reach = c.WorldBounds.Size;
        JitterRoom.MakeRoom(jb, engine.Log, reach.X * reach.Z);
        c.staticBody = jb;
        c.builtScale = scale;
        staticColliders.Add(c);
        staticsDirty = true;
    }

    /// <summary>Shape <paramref name="i"/> of a collider's new build: its shape of the last build when that
    /// takes the size, else a new one (a hammer armed for each swing makes its shapes once).</summary>
    static ColliderShape ShapeFor(Collider c, int i, Vector3 scale, JVector translation, JMatrix rotation)
    {
        var spare = c.spareShapes;
        if (i < spare.Count && spare[i].RigidBody == null && c.UpdatePrimitive(spare[i].OriginalShape, i, scale))
        {
            var s = spare[i];
            s.SetPose(translation, rotation);
            return s;
        }
        return new ColliderShape(c, i, c.CreatePrimitive(i, scale), translation, rotation);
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
        c.spareShapes.Clear();
        c.spareShapes.AddRange(c.shapes);
        c.shapes.Clear();
    }

    void PurgePairs(Collider c)
    {
        if (touching.Count == 0 && triggerPrev.Count == 0) return;
        scratchKeys.Clear();
        foreach (var k in touching.Keys) if (KeyHas(k, c.id)) scratchKeys.Add(k);
        foreach (var k in scratchKeys) touching.Remove(k);
        scratchKeys.Clear();
        foreach (var k in triggerPrev) if (KeyHas(k, c.id)) scratchKeys.Add(k);
        foreach (var k in scratchKeys) triggerPrev.Remove(k);
        scratchKeys.Clear();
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
            // Its first target is reached in one jump: driven there from where the simulation left it
            // (a ragdoll limb snapping back into an animated pose), it would strike whatever lies between
            // at any speed.
            rb.teleportNext = true;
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
            RetestPairs(jb);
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
}
