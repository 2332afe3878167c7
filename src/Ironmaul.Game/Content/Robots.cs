/*
 * Assembles a playable robot in code, from joints, primitive shapes, weapons, hook and gameplay
 * components to an animator controller whose poses are computed by functions. BuildHero runs in
 * dependency order: BuildModel makes the joints and returns the hand transforms, the hammer, axe
 * and hook are hung from those hands, and the handlers are then given references to what was made.
 * BuildDisplay takes just the model and controller. The two halves meet through strings: the pose
 * functions address joints by the names BuildModel gives them, and the melee handler is given
 * state names that BuildController defines. Effect templates are shared within a scene by name, so
 * building a second hero reuses them.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The two playable robots ("ActivePlayer" 0 and 1): parts-based models with the hammer in the right
/// hand and the axe in the left, everything the hero carries, and the animator controller that moves them.
/// </summary>
public static class Robots
{
    /// <summary>The hero's body and the jump-attack volume.</summary>
    public const int HeroLayer = 8;
    /// <summary>The hammer and the axe: they pass through the hero that holds them.</summary>
    public const int HammerLayer = 9;
    /// <summary>Ground, ceilings and slow-motion stops: everything but the hero, his weapons and the ray-blind layer.</summary>
    public const int WorldMask = ~((1 << HeroLayer) | (1 << HammerLayer) | (1 << PhysicsWorld.IgnoreRaycastLayer));

    /// <summary>
    /// Starting HP handed to the hero's HealthManager in BuildHero.
    /// </summary>
    public const int HeroHP = 100;
    /// <summary>
    /// Goes to both damageGivers of the hammer, the one on the hand-held trigger and the one on the
    /// solid flying head, so a thrown hammer carries the same damage as a swung one.
    /// </summary>
    public const int HammerDamage = 35;
    public const int AxeDamage = 20;

    // Tuning: a brisk walk at half stick, a run when sprinting, a jump that clears a car bonnet.
    public const float WalkSpeed = 2.1f;
    /// <summary>
    /// Root motion of the Run clip, which sits at Forward 1 in the blend tree; WalkSpeed belongs to
    /// the Walk clip at 0.5. Changing a speed without changing the clip's length alters the stride
    /// and can make the feet slide.
    /// </summary>
    public const float RunSpeed = 6.5f;
    public const float JumpPower = 8f;
    public const float GroundCheck = 0.3f;
    /// <summary>
    /// BuildHero puts the capsule's centre at half this height, so its lower end rests at the
    /// hero's origin. The leg joints are sized to match: 1.0 - 0.05 - 0.46 - 0.45 - 0.05 puts the
    /// soles at -0.01.
    /// </summary>
    public const float CapsuleHeight = 2.2f;
    public const float CapsuleRadius = 0.42f;

    // The throw: about 40 m/s off the hand, slowing in the air so it comes to a stop a long street away.
    public const float HammerMass = 2f;
    public const float HammerDrag = 0.6f;
    /// <summary>
    /// Tied to HammerMass: 4000 on 2 kg is an acceleration of 2000 m/s². A heavier hammer needs a
    /// proportionally larger force to leave the hand at the same speed.
    /// </summary>
    public const float HammerThrowForce = 4000f;

    /// <summary>
    /// Indexed by the same robot number as Looks. The index is clamped against Looks.Length, so
    /// both arrays need an entry for every robot.
    /// </summary>
    public static readonly string[] Names = { "Robot", "Robot 2" };

    /// <summary>
    /// Colours by role, plus the body style: Round selects spheres and cylinders where the other
    /// robot has cubes. Joint names are the same in both styles, which lets one set of pose
    /// functions drive either body.
    /// </summary>
    sealed record Look(Color Main, Color Trim, Color Dark, Color Visor, bool Round);

    static readonly Look[] Looks =
    {
        new(Color.FromHex("#2f7fd8"), Color.FromHex("#e8edf5"), Color.FromHex("#1f2a3a"), Color.FromHex("#ffe680"), false),
        new(Color.FromHex("#e08a2c"), Color.FromHex("#3a3a40"), Color.FromHex("#20242b"), Color.FromHex("#ff4a3d"), true),
    };

    /// <summary>
    /// Builds robot <paramref name="robotIndex"/> (0 or 1) standing at <paramref name="position"/>, facing
    /// <paramref name="heading"/> degrees. The hero is tagged "Player", his aim point "Point", the hammer
    /// "Hammer" and the jump-attack volume "HammerJump".
    /// </summary>
    public static SceneObject BuildHero(Scene scene, int robotIndex, Vector3 position, float heading = 0f)
    {
        // Out-of-range indices are pulled to the nearest robot, so -1 builds robot 0 and 5 builds
        // robot 1. Names, Looks and BuildController below all rely on the clamped value.
        robotIndex = Math.Clamp(robotIndex, 0, Looks.Length - 1);
        var look = Looks[robotIndex];
        var physics = scene.Engine.Physics;
        // The weapons and the hook sit in the hands, close against the hero's capsule. Without
        // this pair being ignored, the solid hook sphere and the hammer's solid flight head could
        // collide with the hero himself.
        physics.IgnoreLayerCollision(HeroLayer, HammerLayer);

        var hero = scene.CreateObject(Names[robotIndex]);
        hero.Tag = GameTags.Player;
        hero.Layer = HeroLayer;
        hero.Transform.SetPositionAndRotation(position, MathX.Euler(0f, heading, 0f));

        var body = hero.AddComponent<RigidBody>();
        body.Mass = 80f;
        // Keeps the capsule upright: without it, contacts could tip the hero over like any other
        // rigid body.
        body.Constraints = BodyConstraints.FreezeRotation;
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Height = CapsuleHeight;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        var animator = hero.AddComponent<Animator>();
        animator.Controller = BuildController(robotIndex);
        // The Walk and Run clips carry forward motion, and this lets the animator move the hero by
        // it.
        animator.ApplyRootMotion = true;
        var voice = hero.AddComponent<AudioSource>();
        voice.SpatialBlend = 0f;

        // Must come before the weapons and the hook, which are parented to the hand transforms it
        // returns.
        var parts = BuildModel(hero, look);

        // Aim point for helicopters and gunners.
        var point = hero.CreateChild("Point", new Vector3(0f, 1.4f, 0f));
        point.Tag = GameTags.Point;
        var marker = hero.CreateChild("Minimap Marker", new Vector3(0f, 0.1f, 0f)).AddComponent<MinimapMarker>();
        marker.Icon = MinimapIcon.Player;
        marker.Color = Color.White;

        // Weapons.
        var hammerRest = parts.HandR.Owner.CreateChild("Hammer Rest", new Vector3(0f, -0.06f, 0f));
        // Turning 90 degrees about x takes the hammer's +y, which runs from grip to head, onto the
        // hand's +z, so the head points forward out of the fist. The axe gets the same turn.
        hammerRest.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var hammer = BuildHammer(scene, look, robotIndex);
        // Parented first, then given its local pose, because the rest values are relative to the
        // hand.
        hammer.Transform.SetParent(parts.HandR, false);
        hammer.Transform.LocalPosition = hammerRest.Transform.LocalPosition;
        hammer.Transform.LocalRotation = hammerRest.Transform.LocalRotation;
        var axe = BuildAxe(scene, look);
        axe.Transform.SetParent(parts.HandL, false);
        axe.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        axe.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);

        // Both throw references hang from the hero rather than the hand, so they follow his
        // heading but not the swing of the arm.
        var throwDir = hero.CreateChild("Throw Direction", new Vector3(0f, 1.5f, 0.6f));
        var throwPose = hero.CreateChild("Hammer Throw Pose", new Vector3(0f, 1.5f, 0.6f));
        throwPose.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var fxPos = hero.CreateChild("Slam Point", new Vector3(0f, 0.05f, 1.3f));

        // Health.
        var health = hero.AddComponent<HealthManager>();
        health.HP = HeroHP;
        health.EnemyTag = Soldiers.WeaponTag;
        health.clips = new List<AudioClip> { SoundBank.MetalClang, SoundBank.Hit, SoundBank.Hit };
        health.Shoot = SoundBank.MetalClang;
        health.PlayerAttack = SoundBank.Swoosh;

        // Locomotion.
        var character = hero.AddComponent<MyThirdPersonCharacter>();
        character.m_JumpPower = JumpPower;
        character.m_GroundCheckDistance = GroundCheck;
        character.GroundLayer = WorldMask;
        character.HeadLayer = WorldMask;
        hero.AddComponent<MyThirdPersonUserControl>();

        // Hammer.
        var melee = hero.AddComponent<MeleeWeaponHandler>();
        melee.Hammer = hammer.Transform;
        melee.Axe = axe.Transform;
        melee.HammerParent = parts.HandR;
        melee.HammerRefOnThrow = throwPose.Transform;
        melee.HammerRefOnRest = hammerRest.Transform;
        melee.HammerThrowForce = HammerThrowForce;
        melee.InDirectionOf = throwDir.Transform;
        melee.pullForce = 30f;
        melee.pullMagnitude = 5f;
        melee.MinDistToPull = 1.5f;
        melee.MaxDistToPull = 150f;
        melee.SlowMolayer = WorldMask;
        melee.EnableCamMove = true;
        melee.HammerPunchFx = ImpactTemplate(scene, "Hammer Punch Fx", Color.FromHex("#ffd166"), 30, 3.5f, 350f);
        // Must equal the name of a state in BuildController. "Hammer Throw 1" is the downward blow
        // that follows the wind-up "Hammer Throw 0".
        melee.HammerPunchAnimationName = "Hammer Throw 1";
        melee.PositionOffset = new Vector3(0f, -0.3f, 0.4f);
        melee.HPAnimDelay = 0.45f;
        // Matches the three Melee states, which BuildController enters on Attack values 1 to 3. A
        // fourth strike needs a state, a transition and a new count.
        melee.TotalHitType = 3;
        // These strings repeat state names from BuildController. The compiler cannot check them,
        // so a state renamed there has to be renamed here too.
        melee.HitStateNames = new List<string> { "Melee 1", "Melee 2", "Melee 3", "Hammer Throw 0", "Catch" };

        // Special attacks.
        var specials = hero.AddComponent<Custam_Attacks>();
        specials.HammerPunchFx = ImpactTemplate(scene, "Ground Slam Fx", Color.FromHex("#c9b48a"), 60, 7f, 900f).WithSlamBlast();
        specials.FxPos = fxPos.Transform;
        var jumpVolume = hero.CreateChild("Jump Attack Volume", new Vector3(0f, 0.6f, 0.6f));
        jumpVolume.Tag = GameTags.HammerJump;
        // On the hero's layer the volume is left out of WorldMask, so ground and ceiling checks
        // made with that mask don't see it, and it ignores the hammer layer as well.
        jumpVolume.Layer = HeroLayer;
        var sweep = jumpVolume.AddComponent<SphereCollider>();
        sweep.Radius = 2.5f;
        sweep.IsTrigger = true;
        // Built switched off, so the 2.5 radius sphere senses nothing merely because the hero is
        // standing there. HammerJumpVolume below receives both this collider and the animator.
        sweep.Enabled = false;
        var sweeper = hero.AddComponent<HammerJumpVolume>();
        sweeper.animator = animator;
        sweeper.volume = sweep;

        // Grappling hook on the left wrist: hold "Fire1" to charge, release to throw, hold again to reel in.
        BuildHook(hero, parts);

        var start = hero.AddComponent<player_Position>();
        // An empty list rather than null; StartPoints returns a list of the same type.
        start.playerPos = new List<Transform>();
        return hero;
    }

    /// <summary>Robot <paramref name="robotIndex"/> as a model only, for the menus: its parts and its idle
    /// animation, no body, weapons or controls.</summary>
    public static SceneObject BuildDisplay(Scene scene, int robotIndex, Vector3 position, float heading = 0f)
    {
        // The same clamp as in BuildHero, so a menu and the game show the same robot for the same
        // index.
        robotIndex = Math.Clamp(robotIndex, 0, Looks.Length - 1);
        var robot = scene.CreateObject(Names[robotIndex]);
        robot.Transform.SetPositionAndRotation(position, MathX.Euler(0f, heading, 0f));
        // Uses the full game controller. It starts in Grounded with OnGround true, and with
        // Forward at 0 the blend tree gives the Idle clip, so no separate menu animation is
        // needed.
        robot.AddComponent<Animator>().Controller = BuildController(robotIndex);
        BuildModel(robot, Looks[robotIndex]);
        return robot;
    }

    /// <summary>Five start points around a spot, all facing the same way; the hero's start position picks one.</summary>
    public static List<Transform> StartPoints(Scene scene, Vector3 around, float heading, string name = "Hero Start Points")
    {
        var root = scene.CreateObject(name);
        var list = new List<Transform>();
        var rot = MathX.Euler(0f, heading, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // X runs along the heading's right and Y along its forward, so the pattern turns with the
        // heading. At heading 90, right is (0, 0, -1) and forward is (1, 0, 0), so the offset (3,
        // 2) lands at around + (2, 0, -3). The first offset is the spot itself.
        Vector2[] offsets = { new(0f, 0f), new(-3f, 2f), new(3f, 2f), new(-2f, -3f), new(2f, -3f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = root.CreateChild("Start " + i);
            p.Transform.SetPositionAndRotation(around + right * offsets[i].X + fwd * offsets[i].Y, rot);
            list.Add(p.Transform);
        }
        return list;
    }

    // ---- model ----
    sealed class Parts
    {
        /// <summary>
        /// Null just until BuildModel fills them, which it does before it returns the object.
        /// </summary>
        public Transform Hips = null!, HandR = null!, HandL = null!;
    }

    /// <summary>
    /// Makes the joint tree the clips pose: Hips carries Torso and both legs, and Torso carries
    /// Head and both arms. Turning Torso therefore swings the arms and whatever the hands hold
    /// while the legs stay put, and turning Hips moves the whole body. Joints are plain children;
    /// the visible shapes hang from them and can change without touching the animation.
    /// </summary>
    static Parts BuildModel(SceneObject hero, Look k)
    {
        var parts = new Parts();
        // The rest height of 1.0 is the level from which the clips' Hips offsets count, so an
        // offset of -0.42 lowers the hips to about 0.58.
        var hips = hero.CreateChild("Hips", new Vector3(0f, 1.0f, 0f));
        parts.Hips = hips.Transform;
        var h = hips.Transform;
        if (!k.Round)
        {
            Shapes.Part(h, "Pelvis", MeshKind.Cube, new Vector3(0f, -0.02f, 0f), new Vector3(0.6f, 0.24f, 0.36f), k.Dark);
        }
        else
        {
            Shapes.Part(h, "Pelvis", MeshKind.Sphere, new Vector3(0f, -0.02f, 0f), new Vector3(0.62f, 0.32f, 0.42f), k.Dark);
        }

        var torso = hips.CreateChild("Torso", new Vector3(0f, 0.1f, 0f));
        var t = torso.Transform;
        if (!k.Round)
        {
            Shapes.Part(t, "Chest", MeshKind.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.82f, 0.66f, 0.46f), k.Main);
            Shapes.Part(t, "Chest Plate", MeshKind.Cube, new Vector3(0f, 0.45f, 0.24f), new Vector3(0.5f, 0.34f, 0.04f), k.Trim);
            // The disc is turned 90 degrees about x so its flat face looks forward out of the
            // chest instead of up.
            Shapes.Part(t, "Core", MeshKind.Cylinder, new Vector3(0f, 0.45f, 0.27f), new Vector3(0.16f, 0.02f, 0.16f), k.Visor)
                .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            Shapes.Part(t, "Belly", MeshKind.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.56f, 0.2f, 0.36f), k.Dark);
            Shapes.Part(t, "Back Pack", MeshKind.Cube, new Vector3(0f, 0.45f, -0.3f), new Vector3(0.5f, 0.5f, 0.16f), k.Dark);
        }
        else
        {
            Shapes.Part(t, "Chest", MeshKind.Sphere, new Vector3(0f, 0.42f, 0f), new Vector3(0.92f, 0.8f, 0.62f), k.Main);
            Shapes.Part(t, "Chest Band", MeshKind.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.86f, 0.05f, 0.58f), k.Trim);
            Shapes.Part(t, "Core", MeshKind.Sphere, new Vector3(0f, 0.5f, 0.28f), new Vector3(0.2f, 0.2f, 0.1f), k.Visor);
            Shapes.Part(t, "Belly", MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.12f, 0.4f), k.Dark);
            Shapes.Part(t, "Exhaust L", MeshKind.Cylinder, new Vector3(-0.18f, 0.55f, -0.3f), new Vector3(0.12f, 0.22f, 0.12f), k.Trim);
            Shapes.Part(t, "Exhaust R", MeshKind.Cylinder, new Vector3(0.18f, 0.55f, -0.3f), new Vector3(0.12f, 0.22f, 0.12f), k.Trim);
        }

        var head = torso.CreateChild("Head", new Vector3(0f, 0.78f, 0f));
        var hd = head.Transform;
        if (!k.Round)
        {
            Shapes.Part(hd, "Neck", MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.16f, 0.06f, 0.16f), k.Dark);
            Shapes.Part(hd, "Skull", MeshKind.Cube, new Vector3(0f, 0.22f, 0f), new Vector3(0.44f, 0.38f, 0.42f), k.Main);
            Shapes.Part(hd, "Visor", MeshKind.Cube, new Vector3(0f, 0.24f, 0.21f), new Vector3(0.36f, 0.1f, 0.04f), k.Visor);
            Shapes.Part(hd, "Antenna", MeshKind.Cylinder, new Vector3(0.14f, 0.5f, 0f), new Vector3(0.03f, 0.14f, 0.03f), k.Dark);
            Shapes.Part(hd, "Antenna Tip", MeshKind.Sphere, new Vector3(0.14f, 0.65f, 0f), new Vector3(0.07f, 0.07f, 0.07f), k.Visor);
        }
        else
        {
            Shapes.Part(hd, "Neck", MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.06f, 0.2f), k.Dark);
            Shapes.Part(hd, "Skull", MeshKind.Sphere, new Vector3(0f, 0.24f, 0f), new Vector3(0.5f, 0.46f, 0.48f), k.Main);
            Shapes.Part(hd, "Visor", MeshKind.Cylinder, new Vector3(0f, 0.25f, 0.02f), new Vector3(0.48f, 0.05f, 0.48f), k.Visor);
            Shapes.Part(hd, "Horn L", MeshKind.Cone, new Vector3(-0.2f, 0.48f, 0f), new Vector3(0.08f, 0.16f, 0.08f), k.Trim);
            Shapes.Part(hd, "Horn R", MeshKind.Cone, new Vector3(0.2f, 0.48f, 0f), new Vector3(0.08f, 0.16f, 0.08f), k.Trim);
        }

        // The sign mirrors the limb: the robot faces +z, so -1 on x is his left and +1 his right.
        parts.HandL = Arm(torso, "L", -1f, k);
        parts.HandR = Arm(torso, "R", 1f, k);
        Leg(hips, "L", -1f, k);
        Leg(hips, "R", 1f, k);
        return parts;
    }

    /// <summary>
    /// Builds shoulder, forearm and hand as a chain and returns the hand, which is where weapons
    /// attach. Each joint sits at the end of the previous segment: the upper arm is 0.4 long and
    /// centred at -0.2, so the elbow goes at -0.4.
    /// </summary>
    static Transform Arm(SceneObject torso, string side, float sx, Look k)
    {
        // The round chest is wider, 0.92 against 0.82, so its shoulders stand a little further out
        // to clear it.
        var shoulder = torso.CreateChild("Arm " + side, new Vector3(sx * (k.Round ? 0.56f : 0.52f), 0.64f, 0f));
        var s = shoulder.Transform;
        if (!k.Round) Shapes.Part(s, "Shoulder " + side, MeshKind.Cube, new Vector3(sx * 0.04f, 0.04f, 0f), new Vector3(0.28f, 0.22f, 0.3f), k.Trim);
        else Shapes.Part(s, "Shoulder " + side, MeshKind.Sphere, new Vector3(sx * 0.04f, 0.02f, 0f), new Vector3(0.36f, 0.34f, 0.36f), k.Trim);
        // For the same limb length the cylinder's y scale is half the cube's, 0.2 against 0.4.
        // Keep that ratio when resizing, here and in the other limb parts.
        Shapes.Part(s, "Upper Arm " + side, k.Round ? MeshKind.Cylinder : MeshKind.Cube, new Vector3(0f, -0.2f, 0f),
            k.Round ? new Vector3(0.16f, 0.2f, 0.16f) : new Vector3(0.18f, 0.4f, 0.18f), k.Dark);
        var fore = shoulder.CreateChild("Forearm " + side, new Vector3(0f, -0.4f, 0f));
        // A negative x angle swings a hanging limb forward, so the elbow rests slightly bent.
        fore.Transform.LocalRotation = MathX.Euler(-15f, 0f, 0f);
        Shapes.Part(fore.Transform, "Lower Arm " + side, k.Round ? MeshKind.Cylinder : MeshKind.Cube, new Vector3(0f, -0.18f, 0f),
            k.Round ? new Vector3(0.18f, 0.18f, 0.18f) : new Vector3(0.17f, 0.36f, 0.17f), k.Main);
        var hand = fore.CreateChild("Hand " + side, new Vector3(0f, -0.38f, 0f));
        Shapes.Part(hand.Transform, "Fist " + side, k.Round ? MeshKind.Sphere : MeshKind.Cube, Vector3.Zero, new Vector3(0.17f, 0.17f, 0.17f), k.Trim);
        return hand.Transform;
    }

    /// <summary>
    /// Builds hip, shin and foot for one side. Nothing is returned because no other part attaches
    /// to a leg; the clips reach the "Leg" and "Shin" joints by name.
    /// </summary>
    static void Leg(SceneObject hips, string side, float sx, Look k)
    {
        var hip = hips.CreateChild("Leg " + side, new Vector3(sx * 0.2f, -0.05f, 0f));
        var h = hip.Transform;
        Shapes.Part(h, "Thigh " + side, k.Round ? MeshKind.Cylinder : MeshKind.Cube, new Vector3(0f, -0.22f, 0f),
            k.Round ? new Vector3(0.22f, 0.22f, 0.22f) : new Vector3(0.22f, 0.44f, 0.24f), k.Dark);
        var shin = hip.CreateChild("Shin " + side, new Vector3(0f, -0.46f, 0f));
        var s = shin.Transform;
        Shapes.Part(s, "Knee " + side, MeshKind.Sphere, Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), k.Trim);
        Shapes.Part(s, "Calf " + side, k.Round ? MeshKind.Cylinder : MeshKind.Cube, new Vector3(0f, -0.22f, 0f),
            k.Round ? new Vector3(0.22f, 0.2f, 0.22f) : new Vector3(0.24f, 0.42f, 0.26f), k.Main);
        Shapes.Part(s, "Foot " + side, MeshKind.Cube, new Vector3(0f, -0.45f, 0.07f), new Vector3(0.26f, 0.1f, 0.38f), k.Dark);
    }

    /// <summary>
    /// The hammer's origin is at the grip and its head is centred at y 0.82. It has two sets of
    /// colliders: a trigger covering handle and head for blows from the hand, and a solid box on a
    /// child for the flight. Both start disabled, so a newly built hammer touches nothing until one
    /// is switched on.
    /// </summary>
    static SceneObject BuildHammer(Scene scene, Look k, int robotIndex)
    {
        var hammer = scene.CreateObject("Hammer");
        hammer.Tag = GameTags.Hammer;
        hammer.Layer = HammerLayer;
        var rb = hammer.AddComponent<RigidBody>();
        rb.Mass = HammerMass;
        rb.Drag = HammerDrag;
        rb.AngularDrag = 2f;
        rb.UseGravity = false;
        // Kinematic and without gravity while carried, so it follows the hand instead of falling
        // or being pushed about.
        rb.IsKinematic = true;
        var col = hammer.AddComponent<MeshCollider>();
        col.Boxes = new List<(Vector3, Vector3)>
        {
            (new Vector3(0f, 0.36f, 0f), new Vector3(0.1f, 0.84f, 0.1f)),
            (new Vector3(0f, 0.82f, 0f), new Vector3(0.56f, 0.32f, 0.32f)),
        };
        // A sensing volume in the hand: the soldiers' limbs are kinematic and only notice a trigger.
        col.IsTrigger = true;
        col.Enabled = false;
        // One spark template serves both damageGivers, so hits from the hand and in flight look
        // the same.
        var spark = SparkTemplate(scene);
        var giver = hammer.AddComponent<damageGiver>();
        giver.DamageToGive = HammerDamage;
        giver.HitFx = spark;
        hammer.AddComponent<MeleeWeapon>();
        // A solid head for the flight, so a thrown hammer stops at walls and knocks into what it meets.
        var flight = hammer.CreateChild("Hammer Flight", new Vector3(0f, 0.82f, 0f));
        // The child repeats the hammer's tag and layer because it is a separate object: a check on
        // the object that owns the solid collider would otherwise not see a hammer, and the hero's
        // own capsule would no longer be ignored.
        flight.Tag = GameTags.Hammer;
        flight.Layer = HammerLayer;
        var head = flight.AddComponent<BoxCollider>();
        // The same size and centre as the head box of the trigger above, so a change to the head's
        // shape has to be made in both places.
        head.Size = new Vector3(0.56f, 0.32f, 0.32f);
        head.Enabled = false;
        var flightGiver = flight.AddComponent<damageGiver>();
        flightGiver.DamageToGive = HammerDamage;
        flightGiver.HitFx = spark;
        var flightFx = hammer.AddComponent<HammerFlight>();
        flightFx.solid = head;
        flightFx.WallMask = WorldMask;
        // A bright streak behind the flying head, so the throw reads at a glance.
        var trail = flight.AddComponent<LineRenderer>();
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.02f;
        trail.StartColor = Color.FromHex("#fff3b0");
        trail.EndColor = Color.FromHex("#ffb238").WithAlpha(0f);
        // With no points there is no line to draw, so the carried hammer shows no streak.
        // HammerFlight is handed the renderer on the next line.
        trail.PositionCount = 0;
        flightFx.trail = trail;
        var t = hammer.Transform;
        var steel = Color.FromHex("#9aa3ad");
        Shapes.Part(t, "Handle", MeshKind.Cylinder, new Vector3(0f, 0.34f, 0f), new Vector3(0.07f, 0.42f, 0.07f), Color.FromHex("#5a3b22"));
        Shapes.Part(t, "Grip", MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.09f, 0.1f, 0.09f), k.Dark);
        if (robotIndex == 0)
        {
            Shapes.Part(t, "Head", MeshKind.Cube, new Vector3(0f, 0.82f, 0f), new Vector3(0.56f, 0.3f, 0.3f), steel);
            Shapes.Part(t, "Band", MeshKind.Cube, new Vector3(0f, 0.82f, 0f), new Vector3(0.2f, 0.32f, 0.32f), k.Main);
        }
        else
        {
            // Turning the cylinder 90 degrees about z lays it across the handle. Its y scale of
            // 0.28 is a half length, so the head is 0.56 wide, the same as the collider box.
            Shapes.Part(t, "Head", MeshKind.Cylinder, new Vector3(0f, 0.82f, 0f), new Vector3(0.36f, 0.28f, 0.36f), steel)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            Shapes.Part(t, "Band", MeshKind.Cylinder, new Vector3(0f, 0.82f, 0f), new Vector3(0.38f, 0.06f, 0.38f), k.Main)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        return hammer;
    }

    /// <summary>
    /// Built like the hammer but with no solid flight part, so the axe can hit just through its
    /// trigger. It shares the hammer's tag and layer, and the damage on its damageGiver is what
    /// sets it apart.
    /// </summary>
    static SceneObject BuildAxe(Scene scene, Look k)
    {
        var axe = scene.CreateObject("Axe");
        axe.Tag = GameTags.Hammer;
        axe.Layer = HammerLayer;
        var rb = axe.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = axe.AddComponent<MeshCollider>();
        col.Boxes = new List<(Vector3, Vector3)> { (new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.7f, 0.1f)) };
        col.IsTrigger = true;
        // Off at first for the same reason as the hammer's trigger: an axe merely carried past
        // someone must not count as a blow.
        col.Enabled = false;
        axe.AddComponent<damageGiver>().DamageToGive = AxeDamage;
        var t = axe.Transform;
        Shapes.Part(t, "Haft", MeshKind.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(0.05f, 0.32f, 0.05f), k.Dark);
        Shapes.Part(t, "Blade", MeshKind.Cube, new Vector3(0.1f, 0.5f, 0f), new Vector3(0.2f, 0.24f, 0.04f), Color.FromHex("#c9d1da"));
        return axe;
    }

    /// <summary>
    /// Builds the hook from separate pieces: the claw is its own kinematic body in the left hand,
    /// the aim point and the handler are children of the hero, and the line lives beside the
    /// handler. HookRope gets the handler, the hand and the line, the two ends and the means to
    /// draw between them.
    /// </summary>
    static void BuildHook(SceneObject hero, Parts parts)
    {
        var rope = hero.Scene.CreateObject("Grapple Hook");
        // Shares the weapons' layer, so it passes through the hero and stays outside WorldMask.
        rope.Layer = HammerLayer;
        var rb = rope.AddComponent<RigidBody>();
        rb.Mass = 1f;
        rb.IsKinematic = true;
        rope.AddComponent<SphereCollider>().Radius = 0.15f;
        // The cone points along +y, and this turn brings its tip round to +z, forward from the
        // hand.
        Shapes.Part(rope.Transform, "Claw", MeshKind.Cone, Vector3.Zero, new Vector3(0.16f, 0.2f, 0.16f), Color.FromHex("#d0d4da"))
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        rope.Transform.SetParent(parts.HandL, false);
        rope.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.12f);

        var shoot = hero.CreateChild("Hook Aim", new Vector3(-0.4f, 1.6f, 0.4f));
        // A negative x angle tips the forward axis up, so the hook is aimed 20 degrees above
        // level.
        shoot.Transform.LocalRotation = MathX.Euler(-20f, 0f, 0f);
        var handler = hero.CreateChild("Grappling Hook").AddComponent<WeaponHandler>();
        handler.RopeObj = rope.Transform;
        handler.ShootPoint = shoot.Transform;

        var line = handler.Owner.AddComponent<LineRenderer>();
        line.Width = 0.04f;
        line.Color = Color.FromHex("#2b2b2b");
        line.PositionCount = 0;
        var drawer = handler.Owner.AddComponent<HookRope>();
        drawer.hook = handler;
        drawer.hand = parts.HandL;
        drawer.line = line;
    }

    // ---- effect templates (one set per scene) ----
    static SceneObject ImpactTemplate(Scene scene, string name, Color colour, int particles, float radius, float force)
    {
        // The name is the key. If the scene already holds a template of this name it is returned
        // as it is, and the colour, count, radius and force passed in are ignored, so two effects
        // with different settings need different names.
        var existing = FindTemplate(scene, name);
        if (existing != null) return existing;
        var fx = scene.CreateObject(name);
        var e = fx.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 0.4f;
        // Tied to the blast radius so a wider impact throws its particles faster: radius 3.5 gives
        // 4.9 and radius 7 gives 9.8.
        e.StartSpeed = radius * 1.4f;
        e.SpeedVariation = 0.5f;
        e.StartSize = 0.35f;
        e.EndSizeScale = 2.2f;
        e.Lifetime = 0.7f;
        e.LifetimeVariation = 0.3f;
        e.GravityModifier = 0.6f;
        e.Drag = 2f;
        e.StartColor = colour;
        e.EndColor = colour.WithAlpha(0f);
        var impact = fx.AddComponent<HeroImpact>();
        impact.Particles = particles;
        impact.Radius = radius;
        impact.Force = force;
        // Marks the object so that FindTemplate recognises it next time; without the flag, another
        // copy would be made at every build. It is then deactivated, so the template itself takes
        // no part in the scene.
        fx.IsTemplate = true;
        fx.SetActive(false);
        return fx;
    }

    static SceneObject SparkTemplate(Scene scene)
    {
        const string name = "Hammer Spark Fx";
        var existing = FindTemplate(scene, name);
        if (existing != null) return existing;
        var fx = scene.CreateObject(name);
        var e = fx.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Shape = EmitterShape.Sphere;
        e.StartSpeed = 4f;
        e.SpeedVariation = 0.6f;
        e.StartSize = 0.12f;
        e.EndSizeScale = 0.3f;
        e.Lifetime = 0.4f;
        e.GravityModifier = 1f;
        e.StartColor = Color.FromHex("#fff1a8");
        e.EndColor = Color.FromHex("#ff8a3d").WithAlpha(0f);
        e.Additive = true;
        // Twice the particles' 0.4 lifetime, so the sparks have faded before the burst's time is
        // up.
        fx.AddComponent<HeroBurst>().Life = 0.8f;
        fx.IsTemplate = true;
        fx.SetActive(false);
        return fx;
    }

    static SceneObject? FindTemplate(Scene scene, string name)
    {
        // Searches root objects alone, so a template moved under a parent would no longer be found
        // and a second one would be built. The flag check stops an ordinary object of the same
        // name from being taken for a template.
        foreach (var r in scene.Roots) if (r.Name == name && r.IsTemplate && r.Exists()) return r;
        return null;
    }

    // ---- animation ----
    /// <summary>The hero's controller: locomotion, air, strikes, the throw, the catch, specials, hits and death.</summary>
    public static AnimatorController BuildController(int robotIndex)
    {
        // The second robot moves a touch heavier: longer strides, slower swings.
        float heavy = robotIndex == 1 ? 1.12f : 1f;
        var c = new AnimatorController(robotIndex == 0 ? "Robot" : "Robot 2");
        // Forward and Jump drive the two blend trees, Turn and JumpLeg are read inside the pose
        // functions, and the rest, apart from Crouch, steer transitions. Code that sets a
        // parameter has to use these exact names.
        c.AddFloat("Forward").AddFloat("Turn").AddFloat("Jump").AddFloat("JumpLeg");
        // OnGround starts true because Grounded leaves for Airborne as soon as it is false; a
        // false default would begin every hero with a fall.
        c.AddBool("Crouch").AddBool("OnGround", true);
        c.AddTrigger("die").AddTrigger("Catch");
        c.AddInteger("Attack");

        // Pose functions take t as a fraction of the clip, from 0 to 1, so the length given here
        // sets the tempo without any key having to move. That is how heavy slows a clip.
        var idle = new AnimationClip("Idle", 2.4f, true, Idle);
        // The speed is the same for both robots while the cycle is longer for the second, which is
        // what lengthens his stride: 2.1 m/s over 1.12 s covers about 2.35 m instead of 2.1 m.
        var walk = new AnimationClip("Walk", 1.0f * heavy, true, Walk).WithRootMotion(new Vector3(0f, 0f, WalkSpeed));
        var run = new AnimationClip("Run", 0.62f * heavy, true, Run).WithRootMotion(new Vector3(0f, 0f, RunSpeed));
        var locomotion = new BlendTree("Forward").Add(idle, 0f).Add(walk, 0.5f).Add(run, 1f);
        var grounded = c.AddState("Grounded", locomotion);
        c.DefaultState = grounded;

        var rise = new AnimationClip("Rise", 0.6f, true, Rise);
        var fall = new AnimationClip("Fall", 0.6f, true, Fall);
        // A Jump value of -6 or less is pure Fall and 6 or more pure Rise; at 0, the top of a
        // jump, the two mix evenly.
        var airborne = c.AddState("Airborne", new BlendTree("Jump").Add(fall, -6f).Add(rise, 6f));

        var melee1 = c.AddState("Melee 1", new AnimationClip("Melee 1", 0.85f * heavy, false, Melee1));
        var melee2 = c.AddState("Melee 2", new AnimationClip("Melee 2", 0.8f * heavy, false, Melee2));
        var melee3 = c.AddState("Melee 3", new AnimationClip("Melee 3", 1.0f * heavy, false, Melee3));
        // The throw is not scaled by heavy, and nor are the catch, the hit, the death and the two
        // jump attacks, so these last equally long for both robots.
        var throwState = c.AddState("Hammer Throw", new AnimationClip("Hammer Throw", 1.0f, false, Throw));
        var windUp = c.AddState("Hammer Throw 0", new AnimationClip("Hammer Throw 0", 0.6f * heavy, false, WindUp));
        var punch = c.AddState("Hammer Throw 1", new AnimationClip("Hammer Throw 1", 0.9f * heavy, false, Punch));
        var catchState = c.AddState("Catch", new AnimationClip("Catch", 0.55f, false, Catch));
        var die = c.AddState("die", new AnimationClip("die", 1.4f, false, Die));
        var hitFront = c.AddState("HitFront", new AnimationClip("HitFront", 0.5f, false, HitFront));
        var kick = c.AddState("kick", new AnimationClip("kick", 0.8f * heavy, false, Kick));
        var leap = c.AddState("Jump", new AnimationClip("Jump", 2.0f, false, Leap));
        var slam = c.AddState("JumpAttack", new AnimationClip("JumpAttack", 1.0f, false, Slam));

        grounded.AddTransition(airborne).IfNot("OnGround").WithDuration(0.15f);
        airborne.AddTransition(grounded).If("OnGround").WithDuration(0.1f);
        // Attacks start from Grounded alone, so an Attack value set in mid-air has no effect until
        // he lands. Each number picks one state: 1 to 3 the strikes, 4 the throw and 6 the
        // wind-up.
        grounded.AddTransition(melee1).IsEqual("Attack", 1).WithDuration(0.05f);
        grounded.AddTransition(melee2).IsEqual("Attack", 2).WithDuration(0.05f);
        grounded.AddTransition(melee3).IsEqual("Attack", 3).WithDuration(0.05f);
        grounded.AddTransition(throwState).IsEqual("Attack", 4).WithDuration(0.05f);
        grounded.AddTransition(windUp).IsEqual("Attack", 6).WithDuration(0.05f);
        // The wind-up has no other way on: when its clip ends, the punch follows whatever Attack
        // holds by then. That is why windUp is missing from the list below.
        windUp.AddTransition(punch).WithExitTime(1f).WithDuration(0.04f);
        // One-shot states play to their end and then hand control back to Grounded. The death
        // state is left out on purpose of the list's rule: with no exit of its own it holds its
        // last pose, and the robot stays down.
        foreach (var s in new[] { melee1, melee2, melee3, throwState, punch, catchState, hitFront, kick, leap, slam })
            s.AddTransition(grounded).WithExitTime(1f).WithDuration(0.2f);
        // Death and the catch can interrupt whatever is playing, since the hammer may come back or
        // the last hit land in the middle of another move.
        c.AddAnyStateTransition(die).If("die").WithDuration(0.1f);
        c.AddAnyStateTransition(catchState).If("Catch").WithDuration(0.08f);
        return c;
    }

    // Piecewise curves: pairs of (time, value), eased between keys.
    static float K(float t, float[] keys)
    {
        // Times before the first key hold the first value. The keys must come in (time, value)
        // pairs with rising times and at least one pair. For example K(0.4, M1Arm) lies a quarter
        // of the way from 0.35 to 0.55; easing turns 0.25 into about 0.156, so the arm is at -195
        // + 135 × 0.156, about -174.
        if (t <= keys[0]) return keys[1];
        for (int i = 2; i < keys.Length; i += 2)
        {
            // Skips to the first key at or after t; since the earlier ones were passed, the
            // previous pair is the left end of the span.
            if (t > keys[i]) continue;
            float a = keys[i - 2], b = keys[i];
            // Two keys at practically the same time would mean dividing by nearly zero; the later
            // value is taken instead, which makes a clean step.
            float f = b - a < 1e-5f ? 1f : (t - a) / (b - a);
            // Smoothstep: the slope is zero at both ends, so the motion settles at each key and
            // has no sudden change of speed when it passes from one span to the next.
            f = f * f * (3f - 2f * f);
            return keys[i - 1] + (keys[i + 1] - keys[i - 1]) * f;
        }
        // Past the last key the final value holds.
        return keys[^1];
    }

    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The crouching pose shared by Idle, Walk and Run, with the same hip drop in all three so the
    /// body stays low however they are blended. The stride is added to one leg and taken from the
    /// other: 18 puts the thighs at -52 and -88 degrees.
    /// </summary>
    static void Crouched(ClipPose p, float stride)
    {
        p.SetOffset("Hips", new Vector3(0f, -0.42f, 0f));
        p.SetEuler("Torso", 18f, 0f, 0f);
        p.SetEuler("Leg L", -70f + stride, 0f, 0f);
        p.SetEuler("Leg R", -70f - stride, 0f, 0f);
        p.SetEuler("Shin L", 100f, 0f, 0f);
        p.SetEuler("Shin R", 100f, 0f, 0f);
        p.SetEuler("Arm L", -30f, 0f, -10f);
        p.SetEuler("Arm R", -40f, 0f, 10f);
    }

    static void Idle(ClipPose p, float t)
    {
        // Checked first, so the crouch replaces the standing pose entirely. No stride is given
        // here because he is standing still.
        if (p.GetBool("Crouch")) { Crouched(p, 0f); return; }
        // A whole sine period per clip, so the last frame runs into the first without a jump. The
        // functions of the other looping clips that use Tau rely on the same thing.
        float b = MathF.Sin(t * Tau);
        p.SetOffset("Hips", new Vector3(0f, b * 0.015f, 0f));
        p.SetEuler("Torso", 2f + b * 1.5f, p.GetFloat("Turn") * 12f, 0f);
        // The head tips against the torso's breathing, so the gaze stays nearly level.
        p.SetEuler("Head", -2f - b, 0f, 0f);
        p.SetEuler("Arm L", -4f, 0f, -8f - b * 2f);
        p.SetEuler("Arm R", -12f, 0f, 8f + b * 2f);
    }

    static void Walk(ClipPose p, float t)
    {
        float s = MathF.Sin(t * Tau), c = MathF.Cos(t * Tau);
        if (p.GetBool("Crouch")) { Crouched(p, s * 18f); return; }
        // The absolute value gives two rises per cycle, one for each step. The hips are lowest, at
        // -0.04, when the legs are furthest apart, and highest, at 0.01, as they pass each other.
        p.SetOffset("Hips", new Vector3(0f, -0.04f + MathF.Abs(c) * 0.05f, 0f));
        p.SetEuler("Hips", 0f, s * 6f, 0f);
        // Torso hangs from Hips, so its twist has to cancel theirs first: 6 degrees one way and 8
        // the other leave the shoulders about 2 degrees against the hips' turn. Turn then adds up
        // to 12 degrees of looking into the bend for values up to 1.
        p.SetEuler("Torso", 5f, -s * 8f + p.GetFloat("Turn") * 12f, 0f);
        p.SetEuler("Leg L", -s * 30f, 0f, 0f);
        p.SetEuler("Leg R", s * 30f, 0f, 0f);
        // Clamping at zero lets the knees take turns: each bends from 8 to 43 degrees during one
        // half of the cycle and stays at 8 during the other.
        p.SetEuler("Shin L", 8f + MathF.Max(0f, -c) * 35f, 0f, 0f);
        p.SetEuler("Shin R", 8f + MathF.Max(0f, c) * 35f, 0f, 0f);
        p.SetEuler("Arm L", s * 25f, 0f, -8f);
        p.SetEuler("Arm R", -10f - s * 15f, 0f, 8f);
    }

    static void Run(ClipPose p, float t)
    {
        float s = MathF.Sin(t * Tau), c = MathF.Cos(t * Tau);
        if (p.GetBool("Crouch")) { Crouched(p, s * 25f); return; }
        p.SetOffset("Hips", new Vector3(0f, -0.06f + MathF.Abs(c) * 0.1f, 0f));
        p.SetEuler("Hips", 0f, s * 10f, 0f);
        p.SetEuler("Torso", 16f, -s * 14f + p.GetFloat("Turn") * 15f, 0f);
        p.SetEuler("Head", -10f, 0f, 0f);
        // The constant -10 shifts the swing forward to suit the leaning torso, so each thigh moves
        // between -65 and 45 degrees.
        p.SetEuler("Leg L", -s * 55f - 10f, 0f, 0f);
        p.SetEuler("Leg R", s * 55f - 10f, 0f, 0f);
        p.SetEuler("Shin L", 20f + MathF.Max(0f, -c) * 75f, 0f, 0f);
        p.SetEuler("Shin R", 20f + MathF.Max(0f, c) * 75f, 0f, 0f);
        p.SetEuler("Arm L", s * 50f, 0f, -12f);
        p.SetEuler("Arm R", -25f - s * 35f, 0f, 12f);
        p.SetEuler("Forearm L", -60f, 0f, 0f);
        p.SetEuler("Forearm R", -50f, 0f, 0f);
    }

    static void Rise(ClipPose p, float t)
    {
        // The sign of JumpLeg picks the leading leg. Zero and above lift the left thigh to -60 and
        // the right to -24; below zero the two swap.
        float lead = p.GetFloat("JumpLeg") >= 0f ? 1f : -1f;
        p.SetEuler("Torso", 8f, 0f, 0f);
        p.SetEuler("Leg L", -60f * (lead > 0 ? 1f : 0.4f), 0f, 0f);
        p.SetEuler("Leg R", -60f * (lead > 0 ? 0.4f : 1f), 0f, 0f);
        p.SetEuler("Shin L", 85f, 0f, 0f);
        p.SetEuler("Shin R", 70f, 0f, 0f);
        p.SetEuler("Arm L", -150f, 0f, -15f);
        p.SetEuler("Arm R", -110f, 0f, 15f);
    }

    static void Fall(ClipPose p, float t)
    {
        // A slow 6 degree wobble, opposite in the two legs, that keeps the loop alive however long
        // the fall lasts.
        float w = MathF.Sin(t * Tau) * 6f;
        p.SetEuler("Torso", -4f, 0f, 0f);
        p.SetEuler("Leg L", -20f + w, 0f, 0f);
        p.SetEuler("Leg R", -5f - w, 0f, 0f);
        p.SetEuler("Shin L", 25f, 0f, 0f);
        p.SetEuler("Shin R", 15f, 0f, 0f);
        p.SetEuler("Arm L", -40f, 0f, -60f - w);
        p.SetEuler("Arm R", -40f, 0f, 60f + w);
    }

    /// <summary>
    /// The five curves of this strike share their key times: wind-up to 0.35, blow down by 0.55,
    /// drag across until 0.8, then recovery. Move a time in one and the others must follow, or the
    /// arms, back and hips fall out of step. In the first robot's 0.85 s clip the blow lands at
    /// about 0.47 s.
    /// </summary>
    static readonly float[] M1Arm = { 0f, -10f, 0.35f, -195f, 0.55f, -60f, 0.8f, -55f, 1f, -15f };
    static readonly float[] M1Reach = { 0f, -20f, 0.35f, -30f, 0.55f, 0f, 0.8f, 0f, 1f, -15f };
    static readonly float[] M1Torso = { 0f, 0f, 0.35f, -14f, 0.55f, 28f, 0.8f, 24f, 1f, 3f };
    static readonly float[] M1Hips = { 0f, 0f, 0.35f, 0.05f, 0.55f, -0.3f, 0.8f, -0.28f, 1f, 0f };
    static readonly float[] M1Yaw = { 0f, 0f, 0.35f, 25f, 0.55f, 10f, 0.8f, -55f, 1f, 0f };
    static void Melee1(ClipPose p, float t)
    {
        // Overhead smash with both hands, landing at chest height and dragged across the front from
        // right to left: a smash that only came down on the right hand's side missed anyone on the left.
        float arm = K(t, M1Arm);
        // Both arms close in towards the middle so the head lands in front of the chest.
        p.SetEuler("Arm R", arm, 0f, -14f);
        p.SetEuler("Arm L", arm * 0.9f, 0f, 14f);
        p.SetEuler("Forearm R", K(t, M1Reach), 0f, 0f);
        p.SetEuler("Forearm L", K(t, M1Reach) - 10f, 0f, 0f);
        p.SetEuler("Torso", K(t, M1Torso), K(t, M1Yaw), 0f);
        p.SetOffset("Hips", new Vector3(0f, K(t, M1Hips), 0f));
        // Knee bend follows the hip drop so the feet stay near the ground: a drop of 0.3 gives 60,
        // hence -46 for the left thigh and 54 for its shin. When the hips rise above rest the bend
        // is zero.
        float bend = MathF.Max(0f, -K(t, M1Hips)) * 200f;
        p.SetEuler("Leg L", -bend * 0.6f - 10f, 0f, 0f);
        p.SetEuler("Leg R", -bend * 0.3f + 15f, 0f, 0f);
        p.SetEuler("Shin L", bend * 0.9f, 0f, 0f);
        p.SetEuler("Shin R", bend * 0.7f + 10f, 0f, 0f);
    }

    /// <summary>
    /// Positive yaw turns to the right, so the body coils to 60 and then whips through to -85
    /// between 0.3 and 0.52, which is the hitting part of the swing.
    /// </summary>
    static readonly float[] M2Twist = { 0f, 0f, 0.3f, 60f, 0.52f, -85f, 0.8f, -70f, 1f, 0f };
    static readonly float[] M2Raise = { 0f, 10f, 0.3f, 65f, 0.52f, 65f, 0.8f, 55f, 1f, 10f };
    static void Melee2(ClipPose p, float t)
    {
        // A flat swing from the right across the front, the head tipped down to chest height.
        float twist = K(t, M2Twist);
        p.SetEuler("Torso", 6f, twist, 0f);
        // The hips take a share of the twist, and as the torso hangs from them the two add up: at
        // -85 the shoulders have turned about 115 degrees from the front.
        p.SetEuler("Hips", 0f, twist * 0.35f, 0f);
        p.SetEuler("Arm R", -60f, 0f, K(t, M2Raise));
        p.SetEuler("Forearm R", 60f, 0f, 0f);
        p.SetEuler("Arm L", -50f, 0f, -30f);
        p.SetEuler("Leg L", -25f, 0f, 0f);
        p.SetEuler("Leg R", 20f, 0f, 0f);
        p.SetEuler("Shin L", 30f, 0f, 0f);
        p.SetEuler("Shin R", 25f, 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, -0.1f, 0f));
    }

    /// <summary>
    /// Winds back 40 degrees, then turns all the way to 360 by 0.7. Ending at 360 instead of 0
    /// matters: it is the same facing, but a last key of 0 would spin him backwards during the
    /// recovery.
    /// </summary>
    static readonly float[] M3Spin = { 0f, 0f, 0.2f, -40f, 0.7f, 360f, 1f, 360f };
    static readonly float[] M3Arm = { 0f, 10f, 0.2f, 45f, 0.7f, 50f, 1f, 10f };
    static readonly float[] M3Hop = { 0f, 0f, 0.2f, -0.15f, 0.45f, 0.15f, 0.7f, -0.1f, 1f, 0f };
    static void Melee3(ClipPose p, float t)
    {
        // A spinning sweep with the hammer held out at a soldier's chest height (the bent forearm tips the
        // head down), lifting a little off the ground halfway round.
        p.SetEuler("Hips", 0f, K(t, M3Spin), 0f);
        p.SetOffset("Hips", new Vector3(0f, K(t, M3Hop), 0f));
        p.SetEuler("Arm R", -80f, 0f, K(t, M3Arm));
        p.SetEuler("Forearm R", 70f, 0f, 0f);
        p.SetEuler("Arm L", -20f, 0f, -70f);
        p.SetEuler("Torso", 10f, 0f, -8f);
        // The legs tuck in proportion to the height of the hop and just while it is above rest:
        // 0.15 gives 22.5, which puts the left thigh at -27.5.
        float tuck = MathF.Max(0f, K(t, M3Hop)) * 150f;
        p.SetEuler("Leg L", -tuck - 5f, 0f, -8f);
        p.SetEuler("Leg R", -tuck * 0.5f + 5f, 0f, 8f);
        p.SetEuler("Shin L", tuck * 1.2f + 10f, 0f, 0f);
        p.SetEuler("Shin R", tuck + 10f, 0f, 0f);
    }

    /// <summary>
    /// The arm goes back over the shoulder until 0.5 and comes through by 0.67; the torso curves
    /// share those two times so back and arm release together. The clip lasts one second, so the
    /// key times are also seconds.
    /// </summary>
    static readonly float[] ThArm = { 0f, -10f, 0.5f, -205f, 0.67f, -85f, 0.85f, -70f, 1f, -20f };
    static readonly float[] ThTorso = { 0f, 0f, 0.5f, -18f, 0.67f, 24f, 1f, 4f };
    static readonly float[] ThTwist = { 0f, 0f, 0.5f, 35f, 0.67f, -20f, 1f, 0f };
    static void Throw(ClipPose p, float t)
    {
        // Wind up over the shoulder and hurl the hammer forward; the left hand points the way.
        p.SetEuler("Arm R", K(t, ThArm), 0f, 10f);
        p.SetEuler("Forearm R", -10f, 0f, 0f);
        p.SetEuler("Torso", K(t, ThTorso), K(t, ThTwist), 0f);
        p.SetEuler("Arm L", -85f, 0f, -10f);
        p.SetEuler("Forearm L", -5f, 0f, 0f);
        p.SetEuler("Leg L", -35f, 0f, 0f);
        p.SetEuler("Leg R", 25f, 0f, 0f);
        p.SetEuler("Shin L", 25f, 0f, 0f);
        p.SetEuler("Shin R", 20f, 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, -0.12f, 0f));
    }

    /// <summary>
    /// The final values, arms at -180, hips at 0.3 and torso at -12, are the first values of the
    /// punch curves. Change an end here and the matching start there, or the join will jerk.
    /// </summary>
    static readonly float[] WuArms = { 0f, -10f, 0.7f, -175f, 1f, -180f };
    static readonly float[] WuHop = { 0f, 0f, 0.3f, -0.2f, 0.8f, 0.35f, 1f, 0.3f };
    static void WindUp(ClipPose p, float t)
    {
        float arms = K(t, WuArms);
        p.SetEuler("Arm R", arms, 0f, 8f);
        p.SetEuler("Arm L", arms, 0f, -8f);
        p.SetEuler("Torso", -12f * t, 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, K(t, WuHop), 0f));
        p.SetEuler("Leg L", -30f, 0f, 0f);
        p.SetEuler("Leg R", -10f, 0f, 0f);
        p.SetEuler("Shin L", 50f, 0f, 0f);
        p.SetEuler("Shin R", 30f, 0f, 0f);
    }

    /// <summary>
    /// Arms, hips and torso all reach their low point at 0.4, so the blow, the drop and the bow
    /// arrive together. They hold until 0.8 before he straightens up.
    /// </summary>
    static readonly float[] PuArms = { 0f, -180f, 0.4f, -40f, 0.8f, -40f, 1f, -15f };
    static readonly float[] PuHips = { 0f, 0.3f, 0.4f, -0.4f, 0.8f, -0.35f, 1f, 0f };
    static readonly float[] PuTorso = { 0f, -12f, 0.4f, 40f, 0.8f, 35f, 1f, 3f };
    static void Punch(ClipPose p, float t)
    {
        // The hammer comes down into the ground in front; the punch effect bursts where it lands.
        float arms = K(t, PuArms);
        p.SetEuler("Arm R", arms, 0f, 6f);
        p.SetEuler("Arm L", arms, 0f, -6f);
        p.SetEuler("Torso", K(t, PuTorso), 0f, 0f);
        float hips = K(t, PuHips);
        p.SetOffset("Hips", new Vector3(0f, hips, 0f));
        // Kneeling depth comes from the hip drop: at -0.4 it is 72, which bends the right knee to
        // about 101 degrees. While the hips are still above rest from the wind-up, the legs are
        // straight.
        float kneel = MathF.Max(0f, -hips) * 180f;
        p.SetEuler("Leg L", -kneel * 0.9f, 0f, 0f);
        p.SetEuler("Leg R", kneel * 0.1f, 0f, 0f);
        p.SetEuler("Shin L", kneel, 0f, 0f);
        p.SetEuler("Shin R", kneel * 1.4f, 0f, 0f);
    }

    static readonly float[] CaArm = { 0f, -120f, 0.25f, -70f, 0.6f, -50f, 1f, -12f };
    static void Catch(ClipPose p, float t)
    {
        p.SetEuler("Arm R", K(t, CaArm), 0f, 15f);
        p.SetEuler("Forearm R", -25f, 0f, 0f);
        // The recoil is strongest as the hammer arrives and fades linearly to nothing. The hip dip
        // below is a half sine, zero at both ends and 0.06 deep in the middle.
        p.SetEuler("Torso", -8f * (1f - t), -10f * (1f - t), 0f);
        p.SetOffset("Hips", new Vector3(0f, -0.06f * MathF.Sin(t * MathF.PI), 0f));
    }

    /// <summary>
    /// Tips 8 degrees forward first, then goes over backwards to nearly flat. It is applied to
    /// Hips, so every other part goes down with them.
    /// </summary>
    static readonly float[] DiFall = { 0f, 0f, 0.15f, 8f, 0.7f, -86f, 1f, -88f };
    /// <summary>
    /// Ends 0.74 below the rest height of 1.0, so the body lies about 0.26 above the ground. The
    /// brief rise to -0.68 at 0.8 is a small bounce after the fall.
    /// </summary>
    static readonly float[] DiDrop = { 0f, 0f, 0.15f, -0.1f, 0.7f, -0.72f, 0.8f, -0.68f, 1f, -0.74f };
    static void Die(ClipPose p, float t)
    {
        // Knees give, then the robot topples onto its back.
        p.SetEuler("Hips", K(t, DiFall), 0f, 0f);
        p.SetOffset("Hips", new Vector3(0f, K(t, DiDrop), -0.2f * t));
        p.SetEuler("Head", -20f * t, 15f * t, 0f);
        p.SetEuler("Arm L", -20f, 0f, -70f * t);
        p.SetEuler("Arm R", -20f, 0f, 70f * t);
        p.SetEuler("Leg L", 60f * t, 0f, -10f * t);
        p.SetEuler("Leg R", 45f * t, 0f, 12f * t);
        p.SetEuler("Shin L", 30f * t, 0f, 0f);
        p.SetEuler("Shin R", 10f * t, 0f, 0f);
    }

    /// <summary>
    /// A single curve drives the whole flinch: sharp to -22 by 0.2, then a slow return. At the peak
    /// the hips sit about 0.09 lower and 0.13 further back, and at zero the body is upright again.
    /// </summary>
    static readonly float[] HfBack = { 0f, 0f, 0.2f, -22f, 1f, 0f };
    static void HitFront(ClipPose p, float t)
    {
        float k = K(t, HfBack);
        p.SetEuler("Torso", k, 0f, k * 0.2f);
        p.SetEuler("Head", k * 0.8f, 0f, 0f);
        p.SetEuler("Arm L", k * 1.5f, 0f, -20f - k);
        p.SetEuler("Arm R", k * 1.5f, 0f, 20f + k);
        p.SetOffset("Hips", new Vector3(0f, k * 0.004f, k * 0.006f));
    }

    /// <summary>
    /// Read together with KiShin: at 0.25 the thigh is at -40 with the knee folded to 90, and by
    /// 0.45 the thigh has reached -100 while the knee snaps straight. The two must keep the same
    /// key times for the foot to shoot out.
    /// </summary>
    static readonly float[] KiLeg = { 0f, 0f, 0.25f, -40f, 0.45f, -100f, 0.65f, -95f, 1f, 0f };
    static readonly float[] KiShin = { 0f, 0f, 0.25f, 90f, 0.45f, 0f, 0.65f, 5f, 1f, 0f };
    static void Kick(ClipPose p, float t)
    {
        p.SetEuler("Leg R", K(t, KiLeg), 0f, 0f);
        p.SetEuler("Shin R", K(t, KiShin), 0f, 0f);
        // Leans the torso back as a counterweight, a fifth of the leg's angle: 20 degrees at full
        // kick.
        float lean = K(t, KiLeg) * 0.2f;
        p.SetEuler("Torso", lean, 0f, 0f);
        p.SetEuler("Leg L", 10f, 0f, 0f);
        p.SetEuler("Shin L", 15f, 0f, 0f);
        p.SetEuler("Arm L", -40f, 0f, -40f);
        p.SetEuler("Arm R", -30f, 0f, 45f);
    }

    /// <summary>
    /// Lifts the Hips joint, not the hero object, so the figure rises up to 2.8 above its rest
    /// height while this function leaves the hero's own position alone. In the 2 second clip he is
    /// near the top from 0.9 s to 1.5 s and down at 1.9 s.
    /// </summary>
    static readonly float[] LpHeight = { 0f, 0f, 0.12f, -0.35f, 0.45f, 2.6f, 0.75f, 2.8f, 0.95f, -0.35f, 1f, -0.3f };
    static readonly float[] LpArms = { 0f, -10f, 0.12f, 20f, 0.45f, -170f, 0.8f, -185f, 0.95f, -40f, 1f, -40f };
    static void Leap(ClipPose p, float t)
    {
        // The jump attack: crouch, leap high with the hammer raised, come down hammer first.
        float h = K(t, LpHeight);
        // He drifts forward by 0.3 of the height, 0.84 at the top. The clamp keeps the crouches,
        // where h is negative, from pulling him backwards.
        p.SetOffset("Hips", new Vector3(0f, h, 0.3f * MathF.Max(0f, h)));
        float arms = K(t, LpArms);
        p.SetEuler("Arm R", arms, 0f, 8f);
        p.SetEuler("Arm L", arms, 0f, -8f);
        p.SetEuler("Torso", t > 0.8f ? 30f : -10f, 0f, 0f);
        // Below rest height the knees bend with the depth of the crouch, so -0.35 gives 70; from
        // rest height upwards a fixed 40 keeps the legs tucked.
        float bend = h < 0f ? -h * 200f : 40f;
        p.SetEuler("Leg L", -bend * 0.8f, 0f, 0f);
        p.SetEuler("Leg R", -bend * 0.5f, 0f, 0f);
        p.SetEuler("Shin L", bend, 0f, 0f);
        p.SetEuler("Shin R", bend * 1.1f, 0f, 0f);
    }

    /// <summary>
    /// A lower and quicker leap than the one above, peaking at 1.2. Height and arms both have a key
    /// at 0.62, so the hammer comes down at the moment he lands; move one and the other has to move
    /// with it.
    /// </summary>
    static readonly float[] SlHeight = { 0f, 0f, 0.15f, -0.25f, 0.4f, 1.2f, 0.62f, -0.35f, 1f, 0f };
    static readonly float[] SlArms = { 0f, -10f, 0.4f, -175f, 0.62f, -45f, 1f, -15f };
    static void Slam(ClipPose p, float t)
    {
        float h = K(t, SlHeight);
        p.SetOffset("Hips", new Vector3(0f, h, 0f));
        float arms = K(t, SlArms);
        p.SetEuler("Arm R", arms, 0f, 8f);
        p.SetEuler("Arm L", arms, 0f, -8f);
        p.SetEuler("Torso", t > 0.55f ? 32f : -8f, 0f, 0f);
        // The same rule as in Leap with a deeper bend: landing at -0.35 gives 77, which folds the
        // right knee to about 92 degrees.
        float bend = h < 0f ? -h * 220f : 30f;
        p.SetEuler("Leg L", -bend * 0.8f, 0f, 0f);
        p.SetEuler("Leg R", -bend * 0.4f, 0f, 0f);
        p.SetEuler("Shin L", bend, 0f, 0f);
        p.SetEuler("Shin R", bend * 1.2f, 0f, 0f);
    }
}
