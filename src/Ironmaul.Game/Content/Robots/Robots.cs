using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The two playable robots ("ActivePlayer" 0 and 1): parts-based models with the hammer in the right
/// hand and the axe in the left, everything the hero carries, and the animator controller that moves them.
/// The robots' looks are in RobotDesigns.cs, their weapons in RobotGear.cs, their effects in
/// RobotEffects.cs, their controller and clips in RobotController.cs and RobotClips.cs.
/// </summary>
public static partial class Robots
{
    public const int HeroHP = 100;
    public const int HammerDamage = 35;
    public const int AxeDamage = 20;

    // Tuning: a brisk walk at half stick, a run when sprinting, a jump that clears a car bonnet.
    public const float WalkSpeed = 2.1f;
    public const float RunSpeed = 6.5f;
    public const float JumpPower = 8f;
    public const float GroundCheck = 0.3f;
    public const float CapsuleHeight = 2.2f;
    public const float CapsuleRadius = 0.42f;
    /// <summary>The hero's own moves and steps sound at full volume out to the follow camera.</summary>
    public const float HeroSoundsHeardFully = HeroRig.CameraDistance + 1.5f;

    // The throw: about 40 m/s off the hand, slowing in the air so it comes to a stop a long street away.
    public const float HammerMass = 2f;
    public const float HammerDrag = 0.6f;
    public const float HammerThrowForce = 4000f;

    /// <summary>
    /// Builds robot <paramref name="robotIndex"/> (0 or 1) standing at <paramref name="position"/>, facing
    /// <paramref name="heading"/> degrees. The hero is tagged "Player", his aim point "Point", the hammer
    /// "Hammer" and the jump-attack volume "HammerJump".
    /// </summary>
    public static SceneObject BuildHero(Scene scene, int robotIndex, Vector3 position, float heading = 0f)
    {
        var design = Design(robotIndex);
        scene.Engine.Physics.IgnoreLayerCollision(GameLayers.Hero, GameLayers.Hammer);

        var hero = scene.CreateObject(design.Name);
        hero.Tag = GameTags.Player;
        hero.Layer = GameLayers.Hero;
        hero.Transform.SetPositionAndRotation(position, MathX.Euler(0f, heading, 0f));

        var body = hero.AddComponent<RigidBody>();
        body.Mass = 80f;
        body.Constraints = BodyConstraints.FreezeRotation;
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Height = CapsuleHeight;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        var animator = hero.AddComponent<Animator>();
        animator.Controller = BuildController(design);
        animator.ApplyRootMotion = true;
        var voice = hero.AddComponent<AudioSource>();
        voice.SpatialBlend = 0f;
        // The hero is heard from the camera a few metres behind him as if it were at his side.
        var moves = hero.AddComponent<AnimatorSounds>();
        moves.Sounds.AddRange(GameSounds.Hero);
        moves.HeardFully = HeroSoundsHeardFully;
        var steps = hero.AddComponent<Footsteps>();
        steps.HeardFully = HeroSoundsHeardFully;
        steps.Volume = 0.3f;

        var model = BuildModel(hero, design);
        var handR = model.Transform("Hand R");
        var handL = model.Transform("Hand L");

        // Aim point for helicopters and gunners.
        var point = hero.CreateChild("Point", new Vector3(0f, 1.4f, 0f));
        point.Tag = GameTags.Point;
        MinimapIcons.Mark(hero, MinimapIcon.Player);

        // Weapons.
        var hammerRest = handR.Owner.CreateChild("Hammer Rest", new Vector3(0f, -0.06f, 0f));
        hammerRest.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var hammer = BuildHammer(scene, design);
        hammer.Transform.SetParent(handR, false);
        hammer.Transform.LocalPosition = hammerRest.Transform.LocalPosition;
        hammer.Transform.LocalRotation = hammerRest.Transform.LocalRotation;
        var axe = BuildAxe(scene, design.Paint);
        axe.Transform.SetParent(handL, false);
        axe.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        axe.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);

        var throwDir = hero.CreateChild("Throw Direction", new Vector3(0f, 1.5f, 0.6f));
        var throwPose = hero.CreateChild("Hammer Throw Pose", new Vector3(0f, 1.5f, 0.6f));
        throwPose.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var fxPos = hero.CreateChild("Slam Point", new Vector3(0f, 0.05f, 1.3f));

        // Health.
        var health = hero.AddComponent<HealthManager>();
        health.HP = HeroHP;
        health.EnemyTag = GameTags.EnemyWeapon;
        health.clips = new List<AudioClip> { SoundBank.MetalClang, SoundBank.Hit, SoundBank.HitDull };
        health.Shoot = SoundBank.MetalClang;
        health.PlayerAttack = SoundBank.Swoosh;

        // Locomotion.
        var character = hero.AddComponent<MyThirdPersonCharacter>();
        character.m_JumpPower = JumpPower;
        character.m_GroundCheckDistance = GroundCheck;
        character.GroundLayer = GameLayers.World;
        character.HeadLayer = GameLayers.World;
        hero.AddComponent<MyThirdPersonUserControl>();

        // Hammer.
        var melee = hero.AddComponent<MeleeWeaponHandler>();
        melee.Hammer = hammer.Transform;
        melee.Axe = axe.Transform;
        melee.HammerParent = handR;
        melee.HammerRefOnThrow = throwPose.Transform;
        melee.HammerRefOnRest = hammerRest.Transform;
        melee.HammerThrowForce = HammerThrowForce;
        melee.InDirectionOf = throwDir.Transform;
        melee.pullForce = 30f;
        melee.pullMagnitude = 5f;
        melee.MinDistToPull = 1.5f;
        melee.MaxDistToPull = 150f;
        melee.SlowMolayer = GameLayers.World;
        melee.EnableCamMove = true;
        melee.HammerPunchFx = ImpactTemplate(scene, "Hammer Punch Fx", Color.FromHex("#ffd166"), 30, 3.5f, 350f);
        melee.HammerPunchAnimationName = HeroStates.Punch;
        melee.PositionOffset = new Vector3(0f, -0.3f, 0.4f);
        melee.HPAnimDelay = 0.45f;
        melee.TotalHitType = 3;
        melee.HitStateNames = new List<string> { HeroStates.Melee1, HeroStates.Melee2, HeroStates.Melee3, HeroStates.PunchWindUp, HeroStates.Catch };

        // Special attacks.
        var specials = hero.AddComponent<Custam_Attacks>();
        specials.HammerPunchFx = ImpactTemplate(scene, "Ground Slam Fx", Color.FromHex("#c9b48a"), 60, 7f, 900f).WithSlamBlast();
        specials.FxPos = fxPos.Transform;
        var jumpVolume = hero.CreateChild("Jump Attack Volume", new Vector3(0f, 0.6f, 0.6f));
        jumpVolume.Tag = GameTags.HammerJump;
        jumpVolume.Layer = GameLayers.Hero;
        var sweep = jumpVolume.AddComponent<SphereCollider>();
        sweep.Radius = 2.5f;
        sweep.IsTrigger = true;
        sweep.Enabled = false;
        var sweeper = hero.AddComponent<HammerJumpVolume>();
        sweeper.animator = animator;
        sweeper.volume = sweep;

        // Grappling hook on the left wrist: hold "Fire1" to charge, release to throw, hold again to reel in.
        BuildHook(hero, handL);

        var start = hero.AddComponent<player_Position>();
        start.playerPos = new List<Transform>();
        return hero;
    }

    /// <summary>Robot <paramref name="robotIndex"/> as a model only, for the menus: its parts and its idle
    /// animation, no body, weapons or controls.</summary>
    public static SceneObject BuildDisplay(Scene scene, int robotIndex, Vector3 position, float heading = 0f)
    {
        var design = Design(robotIndex);
        var robot = scene.CreateObject(design.Name);
        robot.Transform.SetPositionAndRotation(position, MathX.Euler(0f, heading, 0f));
        robot.AddComponent<Animator>().Controller = BuildController(design);
        BuildModel(robot, design);
        return robot;
    }

    static Model BuildModel(SceneObject root, RobotDesign design) => Model.Build(root, design.Body);

    /// <summary>Five start points around a spot, all facing the same way; the hero's start position picks one.</summary>
    public static List<Transform> StartPoints(Scene scene, Vector3 around, float heading, string name = "Hero Start Points")
    {
        var root = scene.CreateObject(name);
        var list = new List<Transform>();
        var rot = MathX.Euler(0f, heading, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector2[] offsets = { new(0f, 0f), new(-3f, 2f), new(3f, 2f), new(-2f, -3f), new(2f, -3f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = root.CreateChild("Start " + i);
            p.Transform.SetPositionAndRotation(around + right * offsets[i].X + fwd * offsets[i].Y, rot);
            list.Add(p.Transform);
        }
        return list;
    }
}
