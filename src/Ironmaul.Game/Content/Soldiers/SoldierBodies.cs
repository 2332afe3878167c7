using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>A ragdoll limb's solid shape in the limb's space: a box of <c>Size</c>, a sphere of radius <c>Size.X</c> or a capsule of radius <c>Size.X</c> and height <c>Size.Y</c>.</summary>
public sealed record LimbShape(MeshKind Kind, Vector3 Centre, Vector3 Size)
{
    public static LimbShape Box(Vector3 centre, Vector3 size) => new(MeshKind.Cube, centre, size);
    public static LimbShape Sphere(float radius, Vector3 centre) => new(MeshKind.Sphere, centre, new(radius, 0f, 0f));
    public static LimbShape Capsule(float radius, float height, Vector3 centre) => new(MeshKind.Capsule, centre, new(radius, height, 0f));
}

/// <summary>
/// One limb of a soldier's ragdoll: a kinematic body of <see cref="Mass"/> with a hit box and a solid
/// <see cref="Shape"/>, jointed to its <see cref="Parent"/> limb (none for the pelvis) by <see cref="Joint"/>,
/// carrying the mesh parts of <see cref="Parts"/> (a part table hung from the limb or from each other).
/// </summary>
public sealed record Limb(string Name, string? Parent, Vector3 Position, float Mass, LimbShape Shape)
{
    public Action<Joint>? Joint { get; init; }
    /// <summary>Local Euler angles in degrees: a rest bend.</summary>
    public Vector3 Rotation { get; init; }
    public ModelPart[] Parts { get; init; } = Array.Empty<ModelPart>();
}

/// <summary>
/// How one kind of soldier looks: the colours of its clothes and the gear it wears; the gun, for soldiers that
/// carry one, hangs from the striking hand. Another kind of soldier is a look changed by <c>with</c>.
/// </summary>
public sealed record SoldierLook(Color Jacket, Color Trousers, Color Forearms, ModelPart ChestGear, ModelPart HeadGear)
{
    public ModelPart[] Gun { get; init; } = Array.Empty<ModelPart>();
}

public static partial class Soldiers
{
    static readonly Color Skin = Color.FromHex("#e0b48a");
    static readonly Color FighterJacket = Color.FromHex("#b8433a");
    static readonly Color FighterTrousers = Color.FromHex("#2d2f3a");
    static readonly Color FighterCap = Color.FromHex("#1f1f24");
    static readonly Color ShooterUniform = Color.FromHex("#5d6b3a");
    static readonly Color ShooterTrousers = Color.FromHex("#4a5230");
    static readonly Color ShooterHelmet = Color.FromHex("#3e4a2a");
    static readonly Color VariantJacket = Color.FromHex("#7a3b8f");
    static readonly Color Boots = Color.FromHex("#26221e");
    static readonly Color GunMetal = Color.FromHex("#222428");
    static readonly Color Leather = Color.FromHex("#3b2a1a");
    static readonly Color Eyes = Color.FromHex("#202020");

    /// <summary>The striking arm: its hand strikes, and carries the gun.</summary>
    const string StrikingArm = "Arm R", StrikingHand = "Hand R";

    static readonly SoldierLook FighterLook = new(FighterJacket, FighterTrousers, Skin,
        ModelPart.Mesh("Belt", MeshKind.Cube, new(0f, 0.03f, 0f), new(0.46f, 0.06f, 0.28f), Leather, "Chest"),
        ModelPart.Mesh("Cap", MeshKind.Cylinder, new(0f, 0.28f, 0f), new(0.3f, 0.06f, 0.3f), FighterCap, "Head"));

    static readonly SoldierLook ShooterLook = FighterLook with
    {
        Jacket = ShooterUniform,
        Trousers = ShooterTrousers,
        Forearms = ShooterUniform,
        ChestGear = ModelPart.Mesh("Vest", MeshKind.Cube, new(0f, 0.27f, 0.02f), new(0.47f, 0.34f, 0.29f), ShooterHelmet, "Chest"),
        HeadGear = ModelPart.Mesh("Helmet", MeshKind.Sphere, new(0f, 0.23f, -0.01f), new(0.36f, 0.24f, 0.38f), ShooterHelmet, "Head"),
        // The rifle points down the arm, so it aims wherever the raised arm points.
        Gun = new[]
        {
            ModelPart.Mesh("Rifle", MeshKind.Cube, new(0f, -0.2f, 0.03f), new(0.07f, 0.62f, 0.11f), GunMetal, StrikingHand),
            ModelPart.Mesh("Magazine", MeshKind.Cube, new(0f, -0.12f, 0.1f), new(0.05f, 0.1f, 0.14f), GunMetal, StrikingHand),
            ModelPart.Joint("Muzzle", new(0f, -0.6f, 0.03f), StrikingHand).Turned(90f, 0f, 0f),
        },
    };

    static readonly SoldierLook GangsterLook = FighterLook with { Jacket = VariantJacket };

    static SoldierLook LookOf(SoldierKind kind, bool variant) =>
        kind == SoldierKind.Shooter ? ShooterLook : variant ? GangsterLook : FighterLook;

    /// <summary>The nine limbs of a soldier in build order: pelvis, chest, head, arms, legs.</summary>
    static Limb[] Skeleton(SoldierLook k)
    {
        var limbs = new List<Limb>
        {
            new("Pelvis", null, new(0f, 0.95f, 0f), 12f, LimbShape.Box(Vector3.Zero, new(0.36f, 0.22f, 0.24f)))
            {
                Parts = new[] { ModelPart.Mesh("Pelvis Mesh", MeshKind.Cube, Vector3.Zero, new(0.36f, 0.22f, 0.24f), k.Trousers, "Pelvis") },
            },
            new("Chest", "Pelvis", new(0f, 0.12f, 0f), 14f, LimbShape.Box(new(0f, 0.25f, 0f), new(0.44f, 0.46f, 0.26f)))
            {
                Joint = j => { j.SwingLimit = 35f; j.TwistLimit = 25f; j.Axis = Vector3.UnitY; },
                Parts = new[] { ModelPart.Mesh("Chest Mesh", MeshKind.Cube, new(0f, 0.25f, 0f), new(0.44f, 0.46f, 0.26f), k.Jacket, "Chest"), k.ChestGear },
            },
            new("Head", "Chest", new(0f, 0.52f, 0f), 5f, LimbShape.Sphere(0.15f, new(0f, 0.16f, 0f)))
            {
                Joint = j => { j.SwingLimit = 40f; j.TwistLimit = 40f; j.Axis = Vector3.UnitY; },
                Parts = new[]
                {
                    ModelPart.Mesh("Face", MeshKind.Sphere, new(0f, 0.16f, 0f), new(0.3f, 0.32f, 0.3f), Skin, "Head"),
                    k.HeadGear,
                    ModelPart.Mesh("Eyes", MeshKind.Cube, new(0f, 0.19f, 0.14f), new(0.18f, 0.04f, 0.03f), Eyes, "Head"),
                },
            },
        };
        limbs.Add(Arm("R", 1f, k));
        limbs.Add(Arm("L", -1f, k));
        limbs.AddRange(Leg("R", 1f, k));
        limbs.AddRange(Leg("L", -1f, k));
        return limbs.ToArray();
    }

    static Limb Arm(string side, float sx, SoldierLook k)
    {
        string arm = "Arm " + side, hand = "Hand " + side;
        return new(arm, "Chest", new(0.28f * sx, 0.44f, 0f), 3f, LimbShape.Capsule(0.075f, 0.68f, new(0f, -0.3f, 0f)))
        {
            Joint = j => { j.SwingLimit = 80f; j.TwistLimit = 30f; j.Axis = -Vector3.UnitY; },
            Parts = new[]
            {
                ModelPart.Mesh("Sleeve", MeshKind.Capsule, new(0f, -0.22f, 0f), new(0.16f, 0.26f, 0.16f), k.Jacket, arm),
                ModelPart.Mesh("Forearm", MeshKind.Capsule, new(0f, -0.5f, 0f), new(0.13f, 0.16f, 0.13f), k.Forearms, arm),
                ModelPart.Joint(hand, new(0f, -0.64f, 0f), arm),
                ModelPart.Mesh("Fist", MeshKind.Sphere, Vector3.Zero, new(0.15f, 0.15f, 0.15f), Skin, hand),
            },
        };
    }

    static Limb[] Leg(string side, float sx, SoldierLook k)
    {
        string thigh = "Thigh " + side, shin = "Shin " + side;
        return new[]
        {
            // Slightly bent knees: a body that goes limp folds at the knees instead of standing balanced.
            new Limb(thigh, "Pelvis", new(0.11f * sx, -0.05f, 0f), 6f, LimbShape.Capsule(0.085f, 0.48f, new(0f, -0.22f, 0f)))
            {
                Joint = j => { j.SwingLimit = 70f; j.TwistLimit = 20f; j.Axis = -Vector3.UnitY; },
                Rotation = new(-6f, 0f, 0f),
                Parts = new[] { ModelPart.Mesh("Leg", MeshKind.Capsule, new(0f, -0.22f, 0f), new(0.18f, 0.25f, 0.18f), k.Trousers, thigh) },
            },
            new Limb(shin, thigh, new(0f, -0.45f, 0f), 4f, LimbShape.Capsule(0.075f, 0.48f, new(0f, -0.22f, 0f)))
            {
                Joint = j =>
                {
                    j.Kind = JointKind.Hinge;
                    j.Axis = Vector3.UnitX;
                    j.MinAngle = -12f;
                    j.MaxAngle = 120f;
                },
                Rotation = new(12f, 0f, 0f),
                Parts = new[]
                {
                    ModelPart.Mesh("Calf", MeshKind.Capsule, new(0f, -0.2f, 0f), new(0.16f, 0.23f, 0.16f), k.Trousers, shin),
                    ModelPart.Mesh("Boot", MeshKind.Cube, new(0f, -0.4f, 0.05f), new(0.14f, 0.1f, 0.26f), Boots, shin),
                },
            },
        };
    }

    // ---- the body ----
    sealed record Body(SceneObject Root, Animator Animator, Transform Pelvis, Transform Hand, Transform? Muzzle);

    static Body BuildBody(Scene scene, string name, Vector3 at, Quaternion rotation, Transform? parent, SoldierKind kind, bool variant)
    {
        var look = LookOf(kind, variant);
        var root = scene.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(at, rotation);

        var model = new Model(root);
        foreach (var limb in Skeleton(look))
        {
            AddLimb(model, limb);
            if (limb.Name != StrikingArm) continue;
            ArmStrikingHand(model[StrikingHand]);
            model.Add(look.Gun);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = kind == SoldierKind.Shooter ? ShooterController : FighterController;
        root.AddComponent<AnimatedLimbs>();
        var pelvis = model.Transform("Pelvis");
        var death = root.AddComponent<OnDeathCharacterAi>();
        death.DeathFx = TemplatesOf(scene).DeathFx;
        death.Pelvis = pelvis;
        return new Body(root, animator, pelvis, model.Transform(StrikingHand), model.Contains("Muzzle") ? model.Transform("Muzzle") : null);
    }

    /// <summary>Faster than any blow or fall sends a limb: beyond it a limb is being squeezed out, not thrown.</summary>
    public const float LimbMaxSpeed = 20f;

    static void AddLimb(Model model, Limb limb)
    {
        var parent = limb.Parent == null ? model.Root : model[limb.Parent];
        var o = parent.CreateChild(limb.Name, limb.Position);
        o.Layer = GameLayers.Soldier;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = limb.Mass;
        rb.IsKinematic = true;
        rb.AngularDrag = 0.5f;
        rb.MaxSpeed = LimbMaxSpeed;
        o.AddComponent<HitBox>();
        if (limb.Joint != null)
        {
            var j = o.AddComponent<Joint>();
            j.ConnectedBody = parent.GetComponent<RigidBody>();
            j.Anchor = Vector3.Zero;
            limb.Joint(j);
        }
        if (limb.Rotation != Vector3.Zero) o.Transform.LocalEulerAngles = limb.Rotation;
        var s = limb.Shape;
        switch (s.Kind)
        {
            case MeshKind.Sphere:
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = s.Size.X;
                sphere.Center = s.Centre;
                break;
            case MeshKind.Capsule:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = s.Size.X;
                capsule.Height = s.Size.Y;
                capsule.Center = s.Centre;
                break;
            default:
                var box = o.AddComponent<BoxCollider>();
                box.Center = s.Centre;
                box.Size = s.Size;
                break;
        }
        model.Add(o);
        model.Add(limb.Parts);
    }

    /// <summary>The striking hand: a sensing sphere the strike clips switch on, and the damage it deals.</summary>
    static void ArmStrikingHand(SceneObject hand)
    {
        hand.Tag = GameTags.EnemyWeapon;
        hand.Layer = GameLayers.Soldier;
        var strike = hand.AddComponent<SphereCollider>();
        strike.Radius = 0.18f;
        strike.Enabled = false;
        hand.AddComponent<damageGiver>().DamageToGive = HandDamage;
    }
}
