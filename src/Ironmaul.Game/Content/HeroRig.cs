using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>What <see cref="HeroRig.Build(Scene, IReadOnlyList{SceneObject}, Transform?, Transform?, float)"/> made.</summary>
public sealed class HeroRigRefs
{
    public FreeLookCam Rig = null!;
    public CameraArm Arm = null!;
    public SceneObject MainCamera = null!;
    public SceneObject ControlsRoot = null!;
    public Controls Controls = null!;
    public Joystick Joystick = null!;
    public LookArea LookArea = null!;
    public Image HealthBar = null!;
    public HitDirectionMarker HitMarker = null!;
    public TargetPointer Pointer = null!;
    public HookChargeMeter HookMeter = null!;
    public Dictionary<string, TouchButton> Buttons = new();
}

/// <summary>
/// The gameplay camera rig (root, tilting pivot, main camera), the on-screen controls and the hero's
/// health bar, wired to the heroes of a scene.
/// </summary>
public static class HeroRig
{
    public const float PivotHeight = 1.9f;
    public const float CameraDistance = 6.5f;
    public const float CameraHeight = 0.9f;

    /// <summary>One on-screen control: the virtual button it presses, its text, where it sits and how big and bright it is.</summary>
    sealed record OnScreenButton(string Button, string Text, Anchor Anchor, Vector2 Offset, float Size, Color Colour);

    const string KickButton = "Kick Button", SlamButton = "Jump Attack Button";
    static readonly Color Faint = new(1f, 1f, 1f, 0.3f);

    // The strike under the right thumb, the other attacks around it; moves by the left thumb, past the stick.
    static readonly OnScreenButton[] OnScreenButtons =
    {
        new("hit2", "Strike", Anchor.BottomRight, new(-50f, -50f), 140f, Palette.Bad.WithAlpha(0.55f)),
        new("hit1", "Throw", Anchor.BottomRight, new(-215f, -40f), 100f, Palette.Accent.WithAlpha(0.5f)),
        new("hit3", "Special", Anchor.BottomRight, new(-50f, -215f), 100f, Palette.Accent.WithAlpha(0.5f)),
        new("Jump", "Jump", Anchor.BottomRight, new(-180f, -170f), 100f, new Color(1f, 1f, 1f, 0.35f)),
        new("Crouch", "Crouch", Anchor.BottomLeft, new(300f, -170f), 90f, Faint),
        new("Sprint", "Sprint", Anchor.BottomLeft, new(300f, -60f), 90f, Faint),
        new(KickButton, "Kick", Anchor.BottomRight, new(-340f, -40f), 90f, Palette.Calm.WithAlpha(0.5f)),
        new(SlamButton, "Slam", Anchor.BottomRight, new(-180f, -295f), 90f, Palette.Calm.WithAlpha(0.5f)),
    };

    public static HeroRigRefs Build(Scene scene, SceneObject hero) =>
        Build(scene, new[] { hero }, heading: MathX.ToEuler(hero.Transform.Rotation).Y);

    /// <param name="controlsParent">Where the joystick and buttons go (a canvas group); a canvas of their own when null.</param>
    /// <param name="hudParent">Where the health bar goes; beside the controls when null.</param>
    /// <param name="heading">The direction the camera first looks, in degrees.</param>
    public static HeroRigRefs Build(Scene scene, IReadOnlyList<SceneObject> heroes, Transform? controlsParent = null, Transform? hudParent = null, float heading = 0f)
    {
        var refs = new HeroRigRefs();
        var start = heroes.Count > 0 ? heroes[0].Transform.Position : Vector3.Zero;

        // The rig starts unturned: the pivot's own angles are taken at creation and kept.
        var rigObj = scene.CreateObject("Free Look Camera Rig");
        rigObj.Transform.Position = start;
        var pivot = rigObj.CreateChild("Pivot", new Vector3(0f, PivotHeight, 0f));
        var camObj = pivot.CreateChild("Main Camera", new Vector3(0f, CameraHeight, -CameraDistance));
        camObj.Transform.LocalRotation = MathX.Euler(9f, 0f, 0f);
        camObj.Tag = GameTags.MainCamera;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Depth = 0f;
        cam.Far = 600f;
        var music = camObj.AddComponent<AudioSource>();
        music.Clip = SoundBank.SuccessJingle;
        camObj.AddComponent<AudioListener>();
        var rig = rigObj.AddComponent<FreeLookCam>();
        rig.m_MoveSpeed = 3f;
        rig.m_TurnSpeed = 1.5f;
        // The heading goes in as the look angle only: a turned root would hand its yaw to the pivot's
        // angles at creation, and the rig would then look the heading twice over.
        rig.m_LookAngle = heading;
        rig.m_TransformTargetRot = MathX.Euler(0f, heading, 0f);
        refs.Rig = rig;
        refs.MainCamera = camObj;
        refs.Arm = rigObj.AddComponent<CameraArm>();
        refs.Arm.Mask = GameLayers.World & ~(1 << GameLayers.Bullet);
        refs.Arm.SolidTriggerMask = 1 << GameLayers.Vehicle;

        var report = rigObj.AddComponent<HeroReport>();
        report.heroes = new List<SceneObject>(heroes);

        BuildControls(scene, refs, controlsParent);
        rigObj.AddComponent<PlayCursor>().Controls = refs.ControlsRoot;
        var hints = rigObj.AddComponent<ButtonKeyHints>();
        foreach (var (name, b) in refs.Buttons) hints.Buttons.Add((b, name switch { KickButton => "Kick", SlamButton => "JumpAttack", _ => name }));
        var hud = hudParent ?? refs.ControlsRoot.Transform;
        refs.HealthBar = BuildHealthBar(hud);
        BuildFightHud(rigObj, hud, heroes, refs);

        foreach (var h in heroes)
        {
            var melee = h.GetComponent<MeleeWeaponHandler>();
            if (melee != null) melee.PlayerCam = rig;
            var health = h.GetComponent<HealthManager>();
            if (health != null) health.HealthBar = refs.HealthBar;
        }
        return refs;
    }

    static void BuildControls(Scene scene, HeroRigRefs refs, Transform? parent)
    {
        SceneObject root;
        if (parent == null)
        {
            var canvas = Canvas.Create(scene, "Hero Controls Canvas");
            root = canvas.Owner.CreateChild("Hero Controls");
        }
        else root = parent.Owner.CreateChild("Hero Controls");
        root.AddComponent<Image>().Fill().Color = Color.Clear;
        refs.ControlsRoot = root;

        // Under everything else, so a drag anywhere off the buttons looks around.
        refs.LookArea = root.CreateChild("Look Area").AddComponent<LookArea>();
        refs.LookArea.Fill();
        refs.LookArea.Sensitivity = 0.25f;

        refs.Joystick = root.CreateChild("Joystick").AddComponent<Joystick>();
        refs.Joystick.Place(Anchor.BottomLeft, new Vector2(50f, -50f), new Vector2(220f, 220f));

        var controls = root.AddComponent<Controls>();
        refs.Controls = controls;

        foreach (var b in OnScreenButtons)
        {
            var button = Button(refs, root, b);
            // Kick and jump attack go through the special-attack bridge.
            if (b.Button == KickButton) button.OnDown.AddListener(controls.OnKick);
            else if (b.Button == SlamButton) button.OnDown.AddListener(controls.JumpAttack);
        }
    }

    static TouchButton Button(HeroRigRefs refs, SceneObject root, OnScreenButton button)
    {
        var b = root.CreateChild(button.Text + " Button").AddComponent<TouchButton>();
        b.ButtonName = button.Button;
        b.Text = button.Text;
        b.FontSize = button.Size > 120f ? 28f : 22f;
        b.Color = button.Colour;
        b.PressedColor = button.Colour.WithAlpha(MathF.Min(1f, button.Colour.A + 0.35f));
        b.Place(button.Anchor, button.Offset, new Vector2(button.Size, button.Size));
        refs.Buttons[button.Button] = b;
        return b;
    }

    /// <summary>The red edges that show where a hit came from, the arrow to the nearest target and the hook's charge.</summary>
    static void BuildFightHud(SceneObject rigObj, Transform parent, IReadOnlyList<SceneObject> heroes, HeroRigRefs refs)
    {
        var edges = UIKit.Group(parent.Owner, "Hit Edges");
        // Each edge runs the whole length of its side, whatever the screen's shape and the UI scale.
        Image Edge(string name, Anchor anchor, Vector2 size)
        {
            var e = UIKit.Icon(edges, name, ImageShape.Rectangle, Palette.Bad.WithAlpha(0f), anchor, Vector2.Zero, size);
            bool across = anchor is Anchor.Top or Anchor.Bottom;
            e.AnchorMin = across ? new(0f, e.AnchorMin.Y) : new(e.AnchorMin.X, 0f);
            e.AnchorMax = across ? new(1f, e.AnchorMax.Y) : new(e.AnchorMax.X, 1f);
            e.Size = across ? new(0f, size.Y) : new(size.X, 0f);
            e.Owner.SetActive(false);
            return e;
        }
        var marker = rigObj.AddComponent<HitDirectionMarker>();
        marker.Heroes = new List<SceneObject>(heroes);
        marker.Top = Edge("Hit Edge Ahead", Anchor.Top, new(1280f, 44f));
        marker.Bottom = Edge("Hit Edge Behind", Anchor.Bottom, new(1280f, 44f));
        marker.Left = Edge("Hit Edge Left", Anchor.Left, new(44f, 720f));
        marker.Right = Edge("Hit Edge Right", Anchor.Right, new(44f, 720f));
        refs.HitMarker = marker;

        var pointer = rigObj.AddComponent<TargetPointer>();
        pointer.Heroes = new List<SceneObject>(heroes);
        pointer.Arrow = UIKit.Icon(parent.Owner, "Target Pointer", GameIcons.Arrow, Palette.Accent, Anchor.Center, Vector2.Zero, new(54f, 54f));
        pointer.Arrow.OutlineColor = Palette.Panel;
        pointer.Arrow.Owner.SetActive(false);
        refs.Pointer = pointer;

        var meter = rigObj.AddComponent<HookChargeMeter>();
        meter.Heroes = new List<SceneObject>(heroes);
        var frame = parent.Owner.CreateChild("Hook Charge");
        var back = frame.AddComponent<Image>();
        back.Color = Palette.Panel;
        back.Shape = ImageShape.RoundedRectangle;
        back.Place(Anchor.Bottom, new Vector2(0f, -62f), new Vector2(260f, 16f));
        var fill = frame.CreateChild("Hook Charge Fill").AddComponent<Image>();
        fill.Color = Palette.Accent;
        fill.Shape = ImageShape.RoundedRectangle;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.Fill(3f, 3f, 3f, 3f);
        frame.SetActive(false);
        meter.Frame = frame;
        meter.Fill = fill;
        refs.HookMeter = meter;
    }

    /// <summary>The bar along the bottom edge: a heart at its left, the fill the hero's health drains.</summary>
    static Image BuildHealthBar(Transform parent)
    {
        var kit = GameThemes.HudKit;
        var frame = kit.Panel(parent.Owner, "Hero Health", Anchor.Bottom, new(0f, -22f), new(440f, 30f), kit.Theme.Panel);
        var heart = UIKit.Icon(frame.Owner, "Hero Health Icon", GameIcons.Heart, Palette.Bad, Anchor.Left, new(8f, 0f), new(22f, 22f));
        var fill = kit.Panel(frame.Owner, "Hero Health Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Good);
        // Colour-blind: a sky-blue bar by a vermilion heart, apart for every common colour blindness.
        var safe = frame.Owner.AddComponent<ColourBlindLook>();
        safe.Add(heart, Palette.SafeVermilion);
        safe.Add(fill, Palette.SafeSkyBlue);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 1f;
        fill.Fill(38f, 6f, 8f, 6f);
        return fill;
    }
}
