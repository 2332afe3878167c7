using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A one-shot blast: <see cref="ExplosionDelay"/> seconds after its first frame it finds every body in a
/// sphere, knocks the soldiers among them down with 50 damage and pushes, lifts and spins the bodies.
/// The upward kind also stops and wrecks the vehicles it catches and throws props tagged "probs" hard.
/// It fires once and leaves its object to whoever spawned it.
/// </summary>
public class Explosion : Behaviour
{
    public enum forceDirections { Forward = 0, Up = 1, Forward_Up = 2 }

    public const int Damage = 50;

    public Vector3 CenterOffset;
    public float ExplosionDelay;
    public float Radius = 5f;
    public int DetectLayer = PhysicsWorld.AllLayers;
    public float pushForce = 10f;
    public forceDirections forceDirection;

    // Reused between blasts, with room for a squad's limbs and a street's props from the first: a pooled
    // or repeated explosion allocates nothing for its query.
    readonly List<Collider> found = new(64);

    protected override void OnFirstFrame() => Invoke(nameof(Exlode), ExplosionDelay);

    public void Exlode()
    {
        // A blast without a size has no falloff to speak of; say so instead of pushing with NaN.
        if (!(Radius > 0f) || !float.IsFinite(Radius))
        {
            Log.Warning($"explosion on {Owner.Name}: radius must be positive (is {Radius})", Owner);
            return;
        }
        var centre = Transform.Position + CenterOffset;
        // Vehicles fly with sensing colliders, so the blast looks at triggers too.
        Physics.OverlapSphere(centre, Radius, found, DetectLayer, QueryTriggers.Collide);
        for (int i = 0; i < found.Count; i++)
        {
            var col = found[i];
            if (!col.Exists()) continue;
            Blast(col, centre);
        }
        found.Clear();
    }

    void Blast(Collider col, Vector3 centre)
    {
        var other = col.Owner;
        float dist = Vector3.Distance(col.Transform.Position, centre);
        var body = col.AttachedRigidBody;
        if (body == null) return;
        Log.Info($"explosion: {other.Name} {col.Transform.Root.Owner.Name}", Owner);

        var hitBox = other.GetComponent<HitBox>();
        if (hitBox != null && hitBox.AI.Exists() && hitBox.AI!.m_animator != null)
        {
            Log.Info($"disable Anim: {other.Name}", Owner);
            hitBox.AI.m_animator.Enabled = false;
            hitBox.AI.getDamage(Damage);
        }

        var p = col.Transform.Position;
        var flat = new Vector3(p.X, Transform.Position.Y, p.Z);
        // Straight above or below the blast there is no horizontal way to face; keep the last one.
        if (Vector3.DistanceSquared(flat, Transform.Position) > 1e-10f) Transform.LookAt(flat, Vector3.UnitY);
        float k = (Radius - dist) / Radius;
        var pos = Transform.Position;

        switch (forceDirection)
        {
            case forceDirections.Forward:
                body.AddForce(Transform.Forward * (k * pushForce));
                body.AddRelativeTorque(col.Transform.Forward * 100f);
                break;
            case forceDirections.Forward_Up:
                body.AddForce(Transform.Forward * (k * pushForce) + Transform.Up * (k * pushForce * 0.5f));
                body.AddRelativeTorque(col.Transform.Forward * 100f);
                break;
            case forceDirections.Up:
                var mover = other.GetComponent<PathMover>();
                if (mover != null)
                {
                    mover.Stop();
                    mover.Enabled = false;
                    VehicleOf(other)?.SetEnabled(false);
                    body.IsKinematic = false;
                    body.AddExplosionForce(pushForce * 100f, pos, Radius, 3f);
                    body.AddRelativeTorque(col.Transform.Up * -200f);
                }
                else if (other.CompareTag(GameTags.Probs))
                {
                    body.IsKinematic = false;
                    body.AddExplosionForce(pushForce * 350f, pos, Radius, 8f);
                    body.AddRelativeTorque(col.Transform.Up * 200f);
                }
                else
                {
                    body.IsKinematic = false;
                    body.AddExplosionForce(pushForce, pos, Radius, 3f);
                    body.AddRelativeTorque(col.Transform.Forward * 30f);
                }
                break;
        }
    }

    /// <summary>The first of the traffic car, tank and helicopter components the object carries.</summary>
    static VehicleAI? VehicleOf(SceneObject o) =>
        (VehicleAI?)o.GetComponent<vehicle_Trafic>() ?? (VehicleAI?)o.GetComponent<TankAI>() ?? o.GetComponent<HeliAI>();
}
