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
}
