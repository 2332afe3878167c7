using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

public enum SoldierKind { Fighter, Shooter }

/// <summary>The two objects of one soldier and its controller.</summary>
public sealed record SoldierParts(SceneObject Controller, SceneObject Ragdoll, SoldierController AI)
{
    public AIObject ToAIObject() => new() { Controller = Controller, Ragdol = Ragdoll };
}

/// <summary>
/// Enemy soldiers made of primitives: a controller object (navigation agent, health, controller and,
/// for shooters, a gun) and a ragdoll body of nine jointed limbs with hit boxes, posed by an animator
/// while the soldier is up. Also the bullet and the muzzle, stand-up and death effects they use. Their looks
/// and limbs are in SoldierBodies.cs, their controllers and clips in SoldierAnimation.cs, the effects in
/// SoldierEffects.cs.
/// </summary>
public static partial class Soldiers
{
    public const int SoldierHP = 100;
    // Tuned so a newcomer wins the first soldier level: a clumsy fight with one fighter (fifteen seconds
    // or so, a blow every two) costs about a third of the hero's health, a shooter's stray shots a little each.
    public const int HandDamage = 4;
    public const int BulletDamage = 3;
    /// <summary>Seconds between a shooter's shots, and how far he shoots.</summary>
    public const float ShotInterval = 1.6f, ShotRange = 15f;
    public const float StoppingDistance = 1.2f;
    public const float FighterAlert = 22f;
    public const float BulletSpeed = 60f;

    // ---- builders ----
    public static SoldierParts BuildFighter(Scene scene, Vector3 at, Transform? parent = null, string name = "Soldier", float heading = 0f) =>
        Build(scene, at, heading, parent, name, SoldierKind.Fighter, variant: false);

    public static SoldierParts BuildShooter(Scene scene, Vector3 at, Transform? parent = null, string name = "Shooter", float heading = 0f) =>
        Build(scene, at, heading, parent, name, SoldierKind.Shooter, variant: false);

    /// <summary>A soldier driven by <see cref="CharacterShooterAI"/>, which chases <paramref name="target"/>.</summary>
    public static SoldierParts BuildVariant(Scene scene, Vector3 at, Transform? target, Transform? parent = null, string name = "Gangster", float heading = 0f)
    {
        var s = Build(scene, at, heading, parent, name, SoldierKind.Fighter, variant: true);
        s.AI.Target = target;
        return s;
    }

    static SoldierParts Build(Scene scene, Vector3 at, float heading, Transform? parent, string name, SoldierKind kind, bool variant)
    {
        var fx = TemplatesOf(scene);
        var rotation = MathX.Euler(0f, heading, 0f);

        var controller = scene.CreateObject(name, parent);
        controller.Transform.SetPositionAndRotation(at, rotation);
        var agent = controller.AddComponent<NavAgent>();
        agent.StoppingDistance = StoppingDistance;
        agent.Speed = 3.5f;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.4f;
        // A braking agent halts exactly on the stopping line, so the soldier would stand a hair outside
        // striking range for ever; walking in at speed it stops just inside, as the strike needs.
        agent.AutoBraking = false;

        var health = controller.AddComponent<HealthManager>();
        health.HP = SoldierHP;
        health.EnemyTag = GameTags.Hammer;
        health.clips = new List<AudioClip> { SoundBank.Hit, SoundBank.HitDull, SoundBank.MetalClang };

        var body = BuildBody(scene, name + " Ragdoll", at, rotation, parent, kind, variant);
        body.Animator.Owner.AddComponent<AnimatorSounds>().Sounds.AddRange(GameSounds.Soldier);
        controller.AddComponent<Footsteps>().Volume = 0.3f;
        controller.AddComponent<DeathCry>();

        SoldierController ai;
        if (variant)
        {
            ai = controller.AddComponent<CharacterShooterAI>();
            // Its hits come through its own health's contacts, so the controller needs a touchable shape.
            // A frozen simulated body (not a kinematic one) so that the hero's hand-held hammer, itself
            // kinematic, still makes contact with it. On the soldiers' layer it leaves its own body (and
            // the crowd's) alone: a knocked-down body no longer falls against an invisible post.
            controller.Layer = GameLayers.Soldier;
            var solid = controller.AddComponent<RigidBody>();
            solid.UseGravity = false;
            solid.Constraints = BodyConstraints.FreezeAll;
            var capsule = controller.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.6f;
            capsule.Center = new Vector3(0f, 1f, 0f);
        }
        else
        {
            var c = controller.AddComponent<CharacterAI>();
            c.enemyType = kind == SoldierKind.Shooter ? CharacterAI.EnemyType.shooter : CharacterAI.EnemyType.fighter;
            ai = c;
        }
        ai.m_animator = body.Animator;
        ai.ThisRagdol = body.Root.Transform;
        ai.Pelvis = body.Pelvis;
        ai.Hand = body.Hand;
        ai.maxMovementSpeed = SoldierController.FarSpeed;
        ai.AlertArea = kind == SoldierKind.Shooter ? 0f : FighterAlert;
        ai.StandFx = fx.StandFx;
        ai.StandOffset = new Vector3(0f, -0.6f, 0f);
        ai.StandDelay = 1.5f;

        // The variant's parts forward strikes too: its own health alone never feels a hand-held hammer.
        foreach (var hb in body.Root.GetComponentsInChildren<HitBox>(true)) hb.AI = ai;

        if (kind == SoldierKind.Shooter)
        {
            var gun = controller.AddComponent<ShootingAI>();
            gun.projectile = fx.Bullet.Transform;
            gun.shootParticle = fx.MuzzleFlash.Transform;
            gun.bulletRef = body.Muzzle;
            gun.bulletSpeed = BulletSpeed;
            gun.maximumLookDistance = 30f;
            gun.maximumAttackDistance = ShotRange;
            gun.shotInterval = ShotInterval;
        }

        MinimapIcons.Mark(controller, MinimapIcon.Enemy);
        return new SoldierParts(controller, body.Root, ai);
    }

    /// <summary>Sets the alert radius, e.g. 0 for soldiers that only pose (the intro squad).</summary>
    public static SoldierParts WithAlert(this SoldierParts s, float alert)
    {
        s.AI.AlertArea = alert;
        return s;
    }

    public static void SetActive(this SoldierParts s, bool active)
    {
        s.Controller.SetActive(active);
        s.Ragdoll.SetActive(active);
    }
}
