/*
 * Turns the physics library's collide events into one begin call per collider pair, delivered
 * after the step. The begin and end handlers count live arbiters for each pair, and only a rise
 * from zero queues a PendingContact holding copied points, normal and velocities. DispatchEvents
 * then drains contacts, triggers and 2D touches in that order, calling both sides of each. Code
 * that removes arbiters or colliders directly must keep the counts in step, which DropContacts
 * does here.
 */
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironmaul.Platform;

// Contact bookkeeping per collider pair, and the contact and trigger calls delivered after each step.
public sealed partial class PhysicsWorld
{
    // Contact bookkeeping: live shape-pair arbiters per collider pair, begins waiting for dispatch.
    readonly Dictionary<long, int> touching = new();
    readonly List<PendingContact> pendingContacts = new();
    /// <summary>
    /// Used as a stack by the 3D and 2D deliveries: each appends its components and cuts the list
    /// back to its own start.
    /// </summary>
    readonly List<Component> deliverScratch = new();

    readonly List<Arbiter> arbiterScratch = new();

    /// <summary>
    /// Matches are gathered first, because removing an arbiter while walking the body's contacts
    /// would change the set being walked.
    /// </summary>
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

    /// <summary>
    /// The entry goes when the last arbiter does, so the next begin counts as new. A missing key is
    /// fine, as PurgePairs may have dropped it already.
    /// </summary>
    void Untouch(long key)
    {
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) touching.Remove(key); else touching[key] = n - 1;
    }

    readonly Action<Arbiter> beginHandler, endHandler;

    /// <summary>
    /// Call once per created body. A parked body keeps its handlers when it is taken up again, and
    /// a second subscription would count each arbiter twice.
    /// </summary>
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
        // Only the pair's first arbiter reports: a collider with two shapes on the same floor
        // raises the count to 2 but queues one contact.
        if (n > 0) return;
        var b1 = arb.Body1;
        var p = new PendingContact { A = s1.Collider, B = s2.Collider };
        var origin = (Vector3)b1.Position;
        // Each mask bit marks a used contact slot, whose position is an offset from Body1 and is
        // made a world point here.
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) p.Add(origin + cd.Contact0.RelativePosition1, cd.Contact0.Normal);
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) p.Add(origin + cd.Contact1.RelativePosition1, cd.Contact1.Normal);
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) p.Add(origin + cd.Contact2.RelativePosition1, cd.Contact2.Normal);
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) p.Add(origin + cd.Contact3.RelativePosition1, cd.Contact3.Normal);
        // With no used slot, the midpoint between the bodies and an upward normal stand in, so a
        // queued contact has at least one point.
        if (p.Count == 0) p.Add((origin + (Vector3)arb.Body2.Position) * 0.5f, Vector3.UnitY);
        // The normal points from Body1 towards Body2; make it point from B towards A.
        if (s1.RigidBody != b1) p.Normal = -p.Normal;
        // When A is on Body1 this is the only flip. When A is on Body2 the two flips cancel, as
        // the library's normal already points from B to A.
        p.Normal = -p.Normal;
        // Velocities are copied now, so callbacks that change them during dispatch do not alter
        // what later receivers see.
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
        /// <summary>
        /// The first point also sets the contact's normal; normals passed with later points are
        /// ignored.
        /// </summary>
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
    }

    // The two sides' contacts, refilled for every delivery (a receiver keeps values, not the contact).
    readonly Contact contactForA = new(), contactForB = new();

    /// <summary>
    /// Gives one side's view, with velocity as the other minus its own: if A moves at 5 along X and
    /// B rests, A sees -5 and B sees 5.
    /// </summary>
    static void Fill(Contact c, in PendingContact p, bool forA)
    {
        c.Collider = forA ? p.B : p.A;
        c.ThisCollider = forA ? p.A : p.B;
        c.Point = p.P0;
        c.Normal = forA ? p.Normal : -p.Normal;
        c.RelativeVelocity = forA ? p.VelocityB - p.VelocityA : p.VelocityA - p.VelocityB;
        c.points.Set(p.Count, p.P0, p.P1, p.P2, p.P3);
    }

    internal void DispatchEvents()
    {
        // Count is read again on each turn, so contacts queued by a callback are delivered before
        // the list is cleared.
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            if (!Live(p.A) || !Live(p.B)) continue;
            Fill(contactForA, p, forA: true);
            DeliverSide(p.A, contactForA, null);
            Fill(contactForB, p, forA: false);
            DeliverSide(p.B, contactForB, null);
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

    /// <summary>The collider's object gets the call, and its rigid body's object when that is another one.</summary>
    void DeliverSide(Collider self, Contact? contact, Collider? triggerOther)
    {
        Deliver(self.Owner, contact, triggerOther);
        // A static collider has no attached body, so only its own object is called.
        var rbOwner = self.attached?.Owner;
        if (rbOwner != null && rbOwner != self.Owner) Deliver(rbOwner, contact, triggerOther);
    }

    /// <summary>
    /// A non-null contact selects the contact call; otherwise triggerOther must be set.
    /// </summary>
    void Deliver(SceneObject o, Contact? contact, Collider? triggerOther)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        int start = deliverScratch.Count;
        deliverScratch.AddRange(o.components);
        for (int i = start; i < deliverScratch.Count; i++)
        {
            var c = deliverScratch[i];
            // Checked before each call, since an earlier component may have destroyed this one or
            // switched the object off.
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
}
