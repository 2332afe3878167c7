using Jitter2.Collision;

namespace Ironmaul.Platform;

// Trigger overlaps found after each step, and trigger entries sent by the game's own checks.
public sealed partial class PhysicsWorld
{
    HashSet<long> triggerNow = new(), triggerPrev = new();
    readonly List<(Collider trigger, Collider other)> pendingTriggers = new();
    readonly List<IDynamicTreeProxy> scratchProxies = new();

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
}
