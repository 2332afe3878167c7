using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Ironmaul.Platform;

// Which layers collide: the per-layer masks and the broad-phase filter that reads them.
public sealed partial class PhysicsWorld
{
    readonly uint[] layerMasks = new uint[32];

    /// <summary>Makes colliders of two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "layers are 0 to 31");
        if (LayersCollide(a, b) != ignore) return;
        if (ignore) { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        else { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        // Setting the pair filter again rebuilds the broad phase's table of pairs under the new masks.
        world.DynamicTree.Filter = pairMayTouch;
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

    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> pairMayTouch;

    /// <summary>
    /// Which pairs the broad phase keeps in its table of overlapping boxes at all: none between shapes of
    /// one body or of joined limbs, between two bodies that are not simulated (kinematic or static: they
    /// never make contacts), or between layers that ignore each other. A crowd of posed soldiers otherwise
    /// fills the table with tens of thousands of pairs that are walked every step only to be turned away.
    /// A pair left out is looked at again when one of its shapes moves out of its box in the tree, when a
    /// body turns simulated (<see cref="RetestPairs"/>), and when the layers change.
    /// </summary>
    bool PairMayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        if (ba.Tag is RigidBody ra && ra.group != 0 && bb.Tag is RigidBody rb && ra.group == rb.group) return false;
        return LayersCollide(sa.Collider.Owner.Layer & 31, sb.Collider.Owner.Layer & 31);
    }

    /// <summary>Puts a body's shapes back through the broad phase, so pairs it was kept out of are found again.</summary>
    void RetestPairs(Jitter2.Dynamics.RigidBody jb)
    {
        foreach (var s in jb.Shapes) Retest(s);
    }

    /// <summary>An object moved to another layer: its colliders' pairs are sorted again under the new layer.</summary>
    internal void LayerChanged(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.world != this) continue;
            foreach (var s in c.shapes) Retest(s);
        }
    }

    void Retest(IDynamicTreeProxy shape)
    {
        if (shape.NodePtr != DynamicTree.NullNode) world.DynamicTree.Update(shape);
    }

    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
}
