/*
 * Builds complete soldiers in code, with no asset files. The public builders all go through Build,
 * which creates a controller object, has BuildBody make a separate body of jointed limbs beside
 * it, and then wires the two together through the SoldierController component and the limbs' hit
 * boxes. The animator controllers are made of clips computed from sines and easing curves; the
 * clips find limbs by name, so limb names and clip names must stay the same. Animator controllers
 * are cached statically and shared between soldiers, while the bullet and effect templates are
 * cached once per scene and made on first use.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// Picks the uniform, the animator controller, the alert radius and whether a gun is fitted. The
/// variant soldier is built as a Fighter with a separate flag, so a test for Fighter matches it
/// too.
/// </summary>
public enum SoldierKind { Fighter, Shooter }

/// <summary>The two objects of one soldier and its controller.</summary>
public sealed record SoldierParts(SceneObject Controller, SceneObject Ragdoll, SoldierController AI)
{
    /// <summary>
    /// Makes a new AIObject at each call, but it points at the same two scene objects, so changes
    /// to those show through both.
    /// </summary>
    public AIObject ToAIObject() => new() { Controller = Controller, Ragdol = Ragdoll };
}

/// <summary>
/// Enemy soldiers made of primitives: a controller object (navigation agent, health, controller and,
/// for shooters, a gun) and a ragdoll body of nine jointed limbs with hit boxes, posed by an animator
/// while the soldier is up. Also the bullet and the muzzle, stand-up and death effects they use.
/// </summary>
public static class Soldiers
{
    /// <summary>Tag of the soldiers' striking hands and bullets: the hero's health takes damage from it.</summary>
    public const string WeaponTag = "EnemyWeapon";
    /// <summary>Bullets fly on their own layer, which never meets itself.</summary>
    public const int BulletLayer = 14;

    public const int SoldierHP = 100;
    // Tuned so a newcomer wins the first soldier level: a clumsy fight with one fighter (fifteen seconds
    // or so, a blow every two) costs about a third of the hero's health, a shooter's stray shots a little each.
    public const int HandDamage = 4;
    public const int BulletDamage = 3;
    /// <summary>Seconds between a shooter's shots, and how far he shoots.</summary>
    public const float ShotInterval = 1.6f, ShotRange = 15f;
    public const float StoppingDistance = 1.2f;
    /// <summary>
    /// Alert radius given to fighters and the variant; shooters get 0 in Build and rely on the
    /// distances set on their ShootingAI instead.
    /// </summary>
    public const float FighterAlert = 22f;
    /// <summary>
    /// At this speed a shot crosses the full ShotRange of 15 in 15 / 60 = 0.25 seconds.
    /// </summary>
    public const float BulletSpeed = 60f;

    static readonly Color Skin = Color.FromHex("#e0b48a");
    static readonly Color FighterJacket = Color.FromHex("#b8433a");
    static readonly Color FighterTrousers = Color.FromHex("#2d2f3a");
    static readonly Color FighterCap = Color.FromHex("#1f1f24");
    static readonly Color ShooterUniform = Color.FromHex("#5d6b3a");
    static readonly Color ShooterTrousers = Color.FromHex("#4a5230");
    static readonly Color ShooterHelmet = Color.FromHex("#3e4a2a");
    static readonly Color VariantJacket = Color.FromHex("#7a3b8f");
    static readonly Color Boots = Color.FromHex("#26221e");
    static readonly Color Gun = Color.FromHex("#222428");

    // ---- builders ----
    public static SoldierParts BuildFighter(Scene scene, Vector3 at, Transform? parent = null, string name = "Soldier", float heading = 0f) =>
        Build(scene, at, heading, parent, name, SoldierKind.Fighter, variant: false);

    public static SoldierParts BuildShooter(Scene scene, Vector3 at, Transform? parent = null, string name = "Shooter", float heading = 0f) =>
        Build(scene, at, heading, parent, name, SoldierKind.Shooter, variant: false);

    /// <summary>A soldier driven by <see cref="CharacterShooterAI"/>, which chases <paramref name="target"/>.</summary>
    public static SoldierParts BuildVariant(Scene scene, Vector3 at, Transform? target, Transform? parent = null, string name = "Gangster", float heading = 0f)
    {
        // Passing Fighter gives the variant the fighter's animator, cap, alert radius and empty
        // hands; the flag changes only the jacket, the AI component and the controller's solid
        // shape.
        var s = Build(scene, at, heading, parent, name, SoldierKind.Fighter, variant: true);
        s.AI.Target = target;
        return s;
    }

    /// <summary>
    /// Order matters here: the body must exist before the AI can be given its animator, pelvis and
    /// hand, and the AI must exist before the hit boxes can be pointed at it.
    /// </summary>
    static SoldierParts Build(Scene scene, Vector3 at, float heading, Transform? parent, string name, SoldierKind kind, bool variant)
    {
        // The first soldier in a scene triggers the building of the templates; later ones get the
        // same set back.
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
        // The health reacts to the tag of the hero's hammer, the counterpart of WeaponTag on the
        // soldier's own hand and bullets.
        health.EnemyTag = GameTags.Hammer;
        health.clips = new List<AudioClip> { SoundBank.Hit, SoundBank.MetalClang };

        // The body is a sibling of the controller, not its child: both sit under the same parent
        // and start at the same place and heading. Moving, hiding or removing one therefore does
        // not carry the other along.
        var body = BuildBody(scene, name + " Ragdoll", at, rotation, parent, kind, variant);

        SoldierController ai;
        if (variant)
        {
            ai = controller.AddComponent<CharacterShooterAI>();
            // Its hits come through its own health's contacts, so the controller needs a touchable shape.
            // A frozen simulated body (not a kinematic one) so that the hero's hand-held hammer, itself
            // kinematic, still makes contact with it.
            var solid = controller.AddComponent<RigidBody>();
            solid.UseGravity = false;
            // With all axes frozen and gravity off, contacts cannot push or topple the controller,
            // so physics does not work against the navigation agent that moves it.
            solid.Constraints = BodyConstraints.FreezeAll;
            var capsule = controller.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.6f;
            capsule.Center = new Vector3(0f, 1f, 0f);
        }
        else
        {
            // Kept in a local of the derived type because enemyType is set through CharacterAI,
            // while the shared wiring below works on the base type for both AI classes.
            var c = controller.AddComponent<CharacterAI>();
            c.enemyType = kind == SoldierKind.Shooter ? CharacterAI.EnemyType.shooter : CharacterAI.EnemyType.fighter;
            ai = c;
        }
        ai.m_animator = body.Animator;
        ai.ThisRagdol = body.Root.Transform;
        ai.Pelvis = body.Pelvis;
        ai.Hand = body.Hand;
        ai.maxMovementSpeed = SoldierController.FarSpeed;
        // A shooter's alert radius is 0; his reach comes from the look and attack distances on the
        // gun below.
        ai.AlertArea = kind == SoldierKind.Shooter ? 0f : FighterAlert;
        ai.StandFx = fx.StandFx;
        ai.StandOffset = new Vector3(0f, -0.6f, 0f);
        ai.StandDelay = 1.5f;

        // The variant's parts forward strikes too: its own health alone never feels a hand-held hammer.
        foreach (var hb in body.Root.GetComponentsInChildren<HitBox>(true)) hb.AI = ai;

        // Only this branch may use body.Muzzle: BuildBody creates a muzzle for shooters alone and
        // leaves it null otherwise.
        if (kind == SoldierKind.Shooter)
        {
            var gun = controller.AddComponent<ShootingAI>();
            // These are the scene's shared, inactive templates, so a change made to them through
            // one gun would reach the other shooters in the scene.
            gun.projectile = fx.Bullet.Transform;
            gun.shootParticle = fx.MuzzleFlash.Transform;
            gun.bulletRef = body.Muzzle;
            gun.bulletSpeed = BulletSpeed;
            // Looking reaches twice as far as firing, 30 against 15, which leaves a band where the
            // target is within look distance but not yet within attack distance.
            gun.maximumLookDistance = 30f;
            gun.maximumAttackDistance = ShotRange;
            gun.shotInterval = ShotInterval;
        }

        // The marker hangs on the controller, so it follows the controller and goes off with it,
        // whatever the ragdoll is doing.
        var marker = controller.CreateChild("Minimap Marker", new Vector3(0f, 0.1f, 0f)).AddComponent<MinimapMarker>();
        marker.Icon = MinimapIcon.Enemy;
        marker.Color = Color.FromHex("#ff3b3b");
        return new SoldierParts(controller, body.Root, ai);
    }

    /// <summary>Sets the alert radius, e.g. 0 for soldiers that only pose (the intro squad).</summary>
    public static SoldierParts WithAlert(this SoldierParts s, float alert)
    {
        // Changes the live controller and hands back the same record, so the call can be chained
        // straight onto a builder.
        s.AI.AlertArea = alert;
        return s;
    }

    /// <summary>
    /// Both objects have to be switched, since neither is the other's child; switching the
    /// controller alone would leave the body standing in the scene.
    /// </summary>
    public static void SetActive(this SoldierParts s, bool active)
    {
        s.Controller.SetActive(active);
        s.Ragdoll.SetActive(active);
    }

    // ---- the body ----
    sealed record Body(SceneObject Root, Animator Animator, Transform Pelvis, Transform Hand, Transform? Muzzle);

    /// <summary>
    /// Builds the limbs from the pelvis outwards, as each joint connects to the body of its parent
    /// limb. Offsets are local to the parent: the head's pivot sits at 0.95 + 0.12 + 0.52 = 1.59
    /// above the root. The front of the body is +Z, where the eyes and boot tips are.
    /// </summary>
    static Body BuildBody(Scene scene, string name, Vector3 at, Quaternion rotation, Transform? parent, SoldierKind kind, bool variant)
    {
        bool shooter = kind == SoldierKind.Shooter;
        // Shooter is tested first, so the variant jacket only shows on a body of the Fighter kind.
        var jacket = shooter ? ShooterUniform : variant ? VariantJacket : FighterJacket;
        var trousers = shooter ? ShooterTrousers : FighterTrousers;

        var root = scene.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(at, rotation);

        // The pelvis is the root of the limb chain and gets no joint, because its parent object
        // has no rigid body to connect to.
        var pelvis = Limb(root, "Pelvis", new Vector3(0f, 0.95f, 0f), 12f, null);
        Box(pelvis, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.22f, 0.24f), trousers);

        // The joint axis runs along the limb away from its pivot: up for chest and head, down for
        // arms and thighs. Twist is thus turning about the limb's own length, and swing is tilting
        // away from it.
        var chest = Limb(pelvis, "Chest", new Vector3(0f, 0.12f, 0f), 14f, j => { j.SwingLimit = 35f; j.TwistLimit = 25f; j.Axis = Vector3.UnitY; });
        Box(chest, new Vector3(0f, 0.25f, 0f), new Vector3(0.44f, 0.46f, 0.26f), jacket);
        if (shooter) Shapes.Part(chest.Transform, "Vest", MeshKind.Cube, new Vector3(0f, 0.27f, 0.02f), new Vector3(0.47f, 0.34f, 0.29f), ShooterHelmet);
        else Shapes.Part(chest.Transform, "Belt", MeshKind.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.46f, 0.06f, 0.28f), Color.FromHex("#3b2a1a"));

        var head = Limb(chest, "Head", new Vector3(0f, 0.52f, 0f), 5f, j => { j.SwingLimit = 40f; j.TwistLimit = 40f; j.Axis = Vector3.UnitY; });
        var skull = head.AddComponent<SphereCollider>();
        skull.Radius = 0.15f;
        skull.Center = new Vector3(0f, 0.16f, 0f);
        Shapes.Part(head.Transform, "Face", MeshKind.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.32f, 0.3f), Skin);
        if (shooter)
            Shapes.Part(head.Transform, "Helmet", MeshKind.Sphere, new Vector3(0f, 0.23f, -0.01f), new Vector3(0.36f, 0.24f, 0.38f), ShooterHelmet);
        else
            Shapes.Part(head.Transform, "Cap", MeshKind.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.3f, 0.06f, 0.3f), FighterCap);
        Shapes.Part(head.Transform, "Eyes", MeshKind.Cube, new Vector3(0f, 0.19f, 0.14f), new Vector3(0.18f, 0.04f, 0.03f), Color.FromHex("#202020"));

        // The null is only a placeholder: the loop below always runs with side 1, and that pass
        // assigns the right hand.
        Transform hand = null!;
        Transform? muzzle = null;
        // Side 1 is the right and -1 the left; multiplying the X offset by it mirrors the limb, so
        // the arms hang at 0.28 and -0.28.
        foreach (var side in new[] { 1f, -1f })
        {
            string s = side > 0 ? "R" : "L";
            var arm = Limb(chest, "Arm " + s, new Vector3(0.28f * side, 0.44f, 0f), 3f,
                j => { j.SwingLimit = 80f; j.TwistLimit = 30f; j.Axis = -Vector3.UnitY; });
            Capsule(arm, 0.075f, 0.68f, new Vector3(0f, -0.3f, 0f));
            Shapes.Part(arm.Transform, "Sleeve", MeshKind.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.16f, 0.26f, 0.16f), jacket);
            Shapes.Part(arm.Transform, "Forearm", MeshKind.Capsule, new Vector3(0f, -0.5f, 0f), new Vector3(0.13f, 0.16f, 0.13f), shooter ? jacket : Skin);
            var fist = arm.CreateChild("Hand " + s, new Vector3(0f, -0.64f, 0f));
            Shapes.Part(fist.Transform, "Fist", MeshKind.Sphere, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.15f), Skin);
            // Only the right hand is a weapon, matching the attack clips, which strike with Arm R.
            if (side > 0)
            {
                hand = fist.Transform;
                fist.Tag = WeaponTag;
                var strike = fist.AddComponent<SphereCollider>();
                strike.Radius = 0.18f;
                // The striking sphere starts disabled, so a hanging or swinging arm does not count
                // as a blow; it has to be enabled for a strike.
                strike.Enabled = false;
                fist.AddComponent<damageGiver>().DamageToGive = HandDamage;
                if (shooter)
                {
                    // The rifle points down the arm, so it aims wherever the raised arm points.
                    Shapes.Part(fist.Transform, "Rifle", MeshKind.Cube, new Vector3(0f, -0.2f, 0.03f), new Vector3(0.07f, 0.62f, 0.11f), Gun);
                    Shapes.Part(fist.Transform, "Magazine", MeshKind.Cube, new Vector3(0f, -0.12f, 0.1f), new Vector3(0.05f, 0.1f, 0.14f), Gun);
                    var m = fist.CreateChild("Muzzle", new Vector3(0f, -0.6f, 0.03f));
                    // A quarter turn about X points the muzzle's +Z down the arm, along the rifle.
                    // With the arm raised by -88 degrees, as in the aim pose, the muzzle then
                    // faces forward and about 2 degrees below level.
                    m.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                    muzzle = m.Transform;
                }
            }
        }

        foreach (var side in new[] { 1f, -1f })
        {
            string s = side > 0 ? "R" : "L";
            var thigh = Limb(pelvis, "Thigh " + s, new Vector3(0.11f * side, -0.05f, 0f), 6f,
                j => { j.SwingLimit = 70f; j.TwistLimit = 20f; j.Axis = -Vector3.UnitY; });
            // Slightly bent knees: a body that goes limp folds at the knees instead of standing balanced.
            thigh.Transform.LocalEulerAngles = new Vector3(-6f, 0f, 0f);
            Capsule(thigh, 0.085f, 0.48f, new Vector3(0f, -0.22f, 0f));
            Shapes.Part(thigh.Transform, "Leg", MeshKind.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.18f, 0.25f, 0.18f), trousers);
            // The knee is a hinge about X, not a swinging joint, so it bends in one plane only.
            // Positive angles fold the shin backwards, which is why its range is wide on that side
            // and only 12 degrees on the other.
            var shin = Limb(thigh, "Shin " + s, new Vector3(0f, -0.45f, 0f), 4f, j =>
            {
                j.Kind = JointKind.Hinge;
                j.Axis = Vector3.UnitX;
                j.MinAngle = -12f;
                j.MaxAngle = 120f;
            });
            shin.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
            Capsule(shin, 0.075f, 0.48f, new Vector3(0f, -0.22f, 0f));
            Shapes.Part(shin.Transform, "Calf", MeshKind.Capsule, new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 0.23f, 0.16f), trousers);
            Shapes.Part(shin.Transform, "Boot", MeshKind.Cube, new Vector3(0f, -0.4f, 0.05f), new Vector3(0.14f, 0.1f, 0.26f), Boots);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = shooter ? ShooterController : FighterController;
        root.AddComponent<AnimatedLimbs>();
        var death = root.AddComponent<OnDeathCharacterAi>();
        // Returns the set already made for this scene, so all bodies in it share one death effect
        // template.
        death.DeathFx = TemplatesOf(scene).DeathFx;
        death.Pelvis = pelvis.Transform;
        return new Body(root, animator, pelvis.Transform, hand, muzzle);
    }

    /// <summary>
    /// Creates one limb with body and hit box, and a joint when a setup action is given. The local
    /// offset is also the pivot, as the anchor is zero. The parent must already have its rigid
    /// body, or there is nothing to connect to. The hit box gets its AI later, in Build.
    /// </summary>
    static SceneObject Limb(SceneObject parent, string name, Vector3 local, float mass, Action<Joint>? joint)
    {
        var o = parent.CreateChild(name, local);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        // Limbs start kinematic so that the animator can pose them without gravity or the joints
        // pulling against it; they must become simulated before the body can go limp.
        rb.IsKinematic = true;
        rb.AngularDrag = 0.5f;
        o.AddComponent<HitBox>();
        if (joint != null)
        {
            var j = o.AddComponent<Joint>();
            j.ConnectedBody = parent.GetComponent<RigidBody>();
            j.Anchor = Vector3.Zero;
            // Runs last, so the caller's settings win over the defaults above; the shin uses this
            // to turn its joint into a hinge.
            joint(j);
        }
        return o;
    }

    /// <summary>
    /// Adds the collider and a visible cube of the same size and centre, so the two cannot drift
    /// apart. Capsule below adds only the collider, and its callers place the visible parts
    /// themselves.
    /// </summary>
    static void Box(SceneObject limb, Vector3 center, Vector3 size, Color colour)
    {
        var c = limb.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        Shapes.Part(limb.Transform, limb.Name + " Mesh", MeshKind.Cube, center, size, colour);
    }

    static void Capsule(SceneObject limb, float radius, float height, Vector3 center)
    {
        var c = limb.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Center = center;
    }

    // ---- animator controllers ----
    static AnimatorController? fighterController, shooterController;
    /// <summary>
    /// Built on first use and then shared by fighters and variants in all scenes, so editing the
    /// returned controller changes them all.
    /// </summary>
    public static AnimatorController FighterController => fighterController ??= BuildController(shooter: false);
    public static AnimatorController ShooterController => shooterController ??= BuildController(shooter: true);

    /// <summary>
    /// These must match the names given to Limb in BuildBody, since clips address limbs by name. A
    /// limb added there needs an entry here to be reset by the idle clip.
    /// </summary>
    static readonly string[] AllParts =
        { "Pelvis", "Chest", "Head", "Arm R", "Arm L", "Thigh R", "Thigh L", "Shin R", "Shin L" };

    /// <summary>
    /// Makes the locomotion blend, the two attacks and the shot. In the clips, t runs from 0 to 1
    /// over the clip's length, whatever its seconds, and angles are degrees. A negative X angle
    /// swings a hanging arm or leg forward.
    /// </summary>
    static AnimatorController BuildController(bool shooter)
    {
        var c = new AnimatorController(shooter ? "Shooter" : "Soldier");
        // Attack starts at -1, which matches neither attack transition, so a new soldier stays in
        // locomotion.
        c.AddFloat("Forward").AddFloat("Turn").AddInteger("Attack", -1);

        var idle = new AnimationClip(shooter ? "Aim" : "Idle", 2.4f, true, (p, t) =>
        {
            float b = MathF.Sin(t * MathF.Tau);
            // The reset comes first and the poses after it; in the other order it would wipe the
            // breathing and the arms.
            foreach (var part in AllParts) p.SetRotation(part, Quaternion.Identity);
            p.SetEuler("Chest", 2f * b, 0f, 0f);
            // The nod follows the breath, but the turn uses half a sine: it goes from 0 to 4
            // degrees at mid-clip and back to 0, so the loop closes without a jump.
            p.SetEuler("Head", -1.5f * b, 4f * MathF.Sin(t * MathF.Tau * 0.5f), 0f);
            if (shooter)
            {
                p.SetEuler("Arm R", -88f, -8f, 0f);
                p.SetEuler("Arm L", -80f, 30f, 0f);
            }
            else
            {
                p.SetEuler("Arm R", -12f - 3f * b, 0f, 8f);
                p.SetEuler("Arm L", -12f - 3f * b, 0f, -8f);
            }
        });
        var walk = Gait("Walk", 0.9f, 28f, 25f, 18f, 4f, 0.03f, shooter);
        var run = Gait("Run", 0.6f, 45f, 60f, 40f, 12f, 0.06f, shooter);
        // The negative leg swing reverses the thighs against the knees, and the negative lean tips
        // the chest back, so the same gait code gives a backward step.
        var back = Gait("Walk Back", 1f, -22f, 20f, 12f, -3f, 0.02f, shooter);
        var sideR = Side("Side Right", 1f, shooter);
        var sideL = Side("Side Left", -1f, shooter);

        // Clips sit on a plane of Forward and Turn with idle at the centre. For example, Forward
        // 0.75 with Turn 0 lies halfway between walk at 0.5 and run at 1.
        var tree = new BlendTree("Forward", "Turn")
            .Add(idle, 0f, 0f).Add(walk, 0.5f, 0f).Add(run, 1f, 0f).Add(back, -0.5f, 0f)
            .Add(sideR, 0f, 0.5f).Add(sideL, 0f, -0.5f);
        var locomotion = c.AddState("Locomotion", tree);

        var jab = new AnimationClip("Attack 0", 0.6f, false, (p, t) =>
        {
            // Out fast, back slowly: k climbs to 1 at t = 0.35, which is 0.21 seconds into the 0.6
            // second clip, then eases back to 0. At the peak the arm is at -95 degrees, about
            // level in front.
            float k = t < 0.35f ? Smooth(t / 0.35f) : 1f - Smooth((t - 0.35f) / 0.65f);
            p.SetEuler("Arm R", -95f * k, 0f, 0f);
            p.SetEuler("Arm L", -40f, 0f, -10f);
            p.SetEuler("Chest", 6f * k, -25f * k, 0f);
            p.SetEuler("Thigh R", 10f * k, 0f, 0f);
            p.SetEuler("Thigh L", -18f * k, 0f, 0f);
        });
        var swing = new AnimationClip("Attack 1", 0.7f, false, (p, t) =>
        {
            // Wind up over the head, then swing down and across.
            float up = t < 0.3f ? Smooth(t / 0.3f) : 1f;
            // Stays 0 during the wind-up, so at t = 0.3 the arm is at -160, over the head. It
            // reaches 1 at t = 0.6, where the up terms cancel and the arm has come down to -70 and
            // 20 across.
            float down = t < 0.3f ? 0f : t < 0.6f ? Smooth((t - 0.3f) / 0.3f) : 1f - Smooth((t - 0.6f) / 0.4f) * 0.9f;
            p.SetEuler("Arm R", -160f * up * (1f - down) - 70f * down, 0f, 20f * down);
            p.SetEuler("Chest", 12f * down, 20f * up * (1f - down) - 30f * down, 0f);
            p.SetEuler("Arm L", -25f, 0f, -15f);
            p.SetEuler("Thigh L", -20f * down, 0f, 0f);
        });
        var shoot = new AnimationClip("Shoot", 0.35f, false, (p, t) =>
        {
            // The recoil peaks at t = 0.15, about 0.05 seconds in, lifting the right arm from -88
            // to -102. It starts and ends on the arm angles of the aim pose, so the shot blends in
            // and out without a jerk.
            float kick = t < 0.15f ? Smooth(t / 0.15f) : 1f - Smooth((t - 0.15f) / 0.85f);
            p.SetEuler("Arm R", -88f - 14f * kick, -8f, 0f);
            p.SetEuler("Arm L", -80f - 10f * kick, 30f, 0f);
            p.SetEuler("Chest", -4f * kick, 0f, 0f);
            p.SetEuler("Head", -3f * kick, 0f, 0f);
        });

        var a0 = c.AddState("Attack 0", jab);
        var a1 = c.AddState("Attack 1", swing);
        var sh = c.AddState("Shoot", shoot);
        // These can fire from any state while Attack holds 0 or 1, so the parameter must go back
        // to -1 for the soldier to remain in locomotion afterwards. Setting Attack never leads to
        // Shoot, which only has a transition out.
        c.AddAnyStateTransition(a0).IsEqual("Attack", 0).WithDuration(0.05f);
        c.AddAnyStateTransition(a1).IsEqual("Attack", 1).WithDuration(0.05f);
        // Exit time 1 lets the clip play to its end before the blend back begins.
        a0.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.15f);
        a1.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.15f);
        sh.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.1f);
        c.DefaultState = locomotion;
        return c;
    }

    /// <summary>
    /// One loop is a full stride of two steps. At t = 0.25, s is 1: for the walk the right thigh is
    /// 28 forward, the left 28 back, the right knee bent 25, and the right arm back while the left
    /// is forward, opposite to the legs.
    /// </summary>
    static AnimationClip Gait(string name, float length, float legSwing, float knee, float armSwing, float lean, float bob, bool shooter) =>
        new(name, length, true, (p, t) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            // Taking the absolute value raises the pelvis twice per stride, highest as the legs
            // pass each other (s = 0) and lowest when they are spread.
            float lift = MathF.Abs(MathF.Cos(t * MathF.Tau));
            p.SetEuler("Thigh R", -legSwing * s, 0f, 0f);
            p.SetEuler("Thigh L", legSwing * s, 0f, 0f);
            // Clamping bends each knee only in the half of the stride where its s is positive, so
            // a knee never bends the wrong way.
            p.SetEuler("Shin R", knee * MathX.Clamp01(s), 0f, 0f);
            p.SetEuler("Shin L", knee * MathX.Clamp01(-s), 0f, 0f);
            p.SetEuler("Chest", lean, 3f * s, 0f);
            p.SetOffset("Pelvis", new Vector3(0f, bob * lift, 0f));
            if (shooter)
            {
                // A shooter's arms hold the rifle up instead of swinging, a little lower than in
                // the aim pose.
                p.SetEuler("Arm R", -70f, -8f, 0f);
                p.SetEuler("Arm L", -65f, 30f, 0f);
            }
            else
            {
                p.SetEuler("Arm R", armSwing * s - 8f, 0f, 6f);
                p.SetEuler("Arm L", -armSwing * s - 8f, 0f, -6f);
            }
        });

    /// <summary>
    /// Both thighs get the same angle and so sway sideways together; dir mirrors the sway and the
    /// chest's lean. Only the shooter's arms are posed here.
    /// </summary>
    static AnimationClip Side(string name, float dir, bool shooter) =>
        new(name, 0.8f, true, (p, t) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            p.SetEuler("Thigh R", 0f, 0f, 18f * s * dir);
            p.SetEuler("Thigh L", 0f, 0f, 18f * s * dir);
            p.SetEuler("Chest", 0f, 0f, -3f * dir);
            if (shooter) { p.SetEuler("Arm R", -80f, -8f, 0f); p.SetEuler("Arm L", -75f, 30f, 0f); }
        });

    /// <summary>
    /// Eases from 0 to 1 with a flat start and end: 0.25 gives about 0.16, 0.5 gives 0.5. Input
    /// outside 0 to 1 is clamped, so callers may overshoot.
    /// </summary>
    static float Smooth(float x)
    {
        x = MathX.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    // ---- shared templates (one set per scene) ----
    public sealed record Templates(SceneObject Bullet, SceneObject MuzzleFlash, SceneObject StandFx, SceneObject DeathFx);

    /// <summary>
    /// Keys are held weakly, so this static table does not keep a discarded scene alive, even
    /// though the templates themselves belong to that scene.
    /// </summary>
    static readonly ConditionalWeakTable<Scene, Templates> templates = new();

    public static Templates TemplatesOf(Scene scene) => templates.GetValue(scene, BuildTemplates);

    static Templates BuildTemplates(Scene scene)
    {
        // The rule is set on the engine's physics, not on the scene, and stops bullets from
        // knocking each other out of the air.
        scene.Engine.Physics.IgnoreLayerCollision(BulletLayer, BulletLayer);
        var root = scene.CreateObject("Soldier Templates");
        // The root goes inactive before anything is added, so that the templates' sounds, emitters
        // and removal timers do not start while they are being built.
        root.SetActive(false);

        var bullet = root.CreateChild("Enemy Bullet");
        bullet.Tag = WeaponTag;
        bullet.Layer = BulletLayer;
        bullet.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        var r = bullet.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.Material.Color = Color.FromHex("#ffd34d");
        r.Material.SetColor("_EmissionColor", Color.FromHex("#ffb000") * 2f);
        r.Material.EnableKeyword("_EMISSION");
        bullet.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = bullet.AddComponent<RigidBody>();
        rb.Mass = 0.05f;
        // Without gravity a bullet flies straight along the muzzle's aim, so no drop needs
        // allowing for.
        rb.UseGravity = false;
        bullet.AddComponent<damageGiver>().DamageToGive = BulletDamage;
        bullet.AddComponent<DestroyBullet>();
        // A bullet that meets nothing would fly on for ever.
        bullet.AddComponent<DestroyParticle>().delay = 4f;

        var flash = root.CreateChild("Muzzle Flash");
        var fe = Burst(flash, Color.FromHex("#fff2a8"), Color.FromHex("#ff7a00").WithAlpha(0f), 0.15f, 6f, 0.12f, 14);
        fe.ConeAngle = 18f;
        // The shot's sound is part of the flash, so copying the flash also plays it.
        Sound(flash, SoundBank.Shot, 0.7f);
        flash.AddComponent<DestroyParticle>().delay = 0.4f;

        var stand = root.CreateChild("Stand Up Dust");
        var se = Burst(stand, Color.FromHex("#d8cbb0"), Color.FromHex("#b8ab90").WithAlpha(0f), 0.7f, 2.5f, 0.35f, 24);
        se.Shape = EmitterShape.Hemisphere;
        se.EndSizeScale = 2.2f;
        se.Drag = 2f;
        // Lives longer than the stand-up delay, so one rest schedules one stand-up.
        stand.AddComponent<DestroyParticle>().delay = 2f;

        var death = root.CreateChild("Death Smoke");
        var de = Burst(death, Color.FromHex("#ff5a3c"), Color.FromHex("#3a3a3a").WithAlpha(0f), 1.1f, 4f, 0.3f, 40);
        de.Shape = EmitterShape.Sphere;
        de.EndSizeScale = 3f;
        de.Drag = 1.5f;
        // Negative gravity makes the smoke drift upwards.
        de.GravityModifier = -0.2f;
        Sound(death, SoundBank.Explosion, 0.6f);
        death.AddComponent<DestroyParticle>().delay = 2.5f;

        foreach (var t in new[] { bullet, flash, stand, death })
        {
            // Each template is marked and switched off itself, not only through its root, so its
            // own state is inactive too; a copy has to be activated before it shows.
            t.IsTemplate = true;
            t.SetActive(false);
        }
        return new Templates(bullet, flash, stand, death);
    }

    /// <summary>
    /// Sets up a one-shot emitter giving roughly count particles: 14 becomes a rate of 140 a second
    /// for 0.1 seconds. Duration and the divisor in Rate must change together. Callers adjust
    /// shape, drag and growth on the returned emitter.
    /// </summary>
    static ParticleEmitter Burst(SceneObject o, Color from, Color to, float lifetime, float speed, float size, int count)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.Duration = 0.1f;
        e.Rate = count / 0.1f;
        e.Lifetime = lifetime;
        e.LifetimeVariation = 0.3f;
        e.StartSpeed = speed;
        e.SpeedVariation = 0.4f;
        e.StartSize = size;
        e.StartColor = from;
        e.EndColor = to;
        e.Additive = true;
        return e;
    }

    /// <summary>
    /// The clip plays by itself when a copy of the object becomes active, and is fully positional,
    /// so it is heard from where the effect appears.
    /// </summary>
    static void Sound(SceneObject o, AudioClip clip, float volume)
    {
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.SpatialBlend = 1f;
        a.MinDistance = 4f;
        a.PlayOnAwake = true;
    }
}
