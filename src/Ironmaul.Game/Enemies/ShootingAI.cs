using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The gun of a shooter soldier, a tank or a helicopter: turns its holder towards the player's aim point
/// inside the look range and fires a projectile with a muzzle effect at most every
/// <see cref="shotInterval"/> seconds inside the attack range. Tanks neither turn nor animate.
/// </summary>
public class ShootingAI : Behaviour
{
    public Transform? target;
    public Transform? projectile;
    public Transform? bulletRef;
    public float maximumLookDistance = 30f;
    public float maximumAttackDistance = 10f;
    public float rotationDamping = 2f;
    public float shotInterval = 0.5f;
    public float bulletSpeed;
    public double shotTime;
    public Transform? shootParticle;

    bool IsTank => Owner.CompareTag(GameTags.Tank);

    protected override void OnFirstFrame()
    {
        target = Engine.FindWithTag(GameTags.Point)?.Transform;
    }

    protected override void OnFrame()
    {
        if (!target.Exists()) return;
        float d = Vector3.Distance(target!.Position, Transform.Position);
        if (d > maximumLookDistance) return;
        if (!IsTank) LookAtTarget();
        if (d <= maximumAttackDistance && Time.GameTime - shotTime > shotInterval) Shoot();
    }

    public void LookAtTarget()
    {
        if (!target.Exists()) return;
        var w = target!.Position - Transform.Position;
        w.Y = 0f;
        if (w.LengthSquared() < 1e-10f) return;
        var wanted = MathX.LookRotation(w, Vector3.UnitY);
        float k = MathX.Clamp01(Time.DeltaTime * rotationDamping);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, k);
    }

    public void Shoot()
    {
        shotTime = Time.GameTime;
        if (!IsTank) GetComponent<CharacterAI>()?.m_animator?.Play(SoldierAnim.Shoot);
        if (projectile == null || !bulletRef.Exists()) return;
        var at = bulletRef!.Position;
        var rot = bulletRef.Rotation;
        var bullet = Instantiate(projectile.Owner, at, rot);
        if (shootParticle != null) Instantiate(shootParticle.Owner, at, rot);
        if (target.Exists())
        {
            var aim = target!.Position - at;
            if (aim.LengthSquared() > 1e-10f) bullet.Transform.Rotation = MathX.LookRotation(aim, Vector3.UnitY);
        }
        bullet.GetComponent<RigidBody>()?.AddForce(bullet.Transform.Forward * bulletSpeed, ForceMode.Force);
    }
}
