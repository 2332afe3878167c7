using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The widgets of a gameplay scene that the flow objects are wired to.</summary>
public sealed class GameplayUiRefs
{
    public SceneObject Canvas = null!;
    public Label Objective = null!;
    public List<SceneObject> CounterPanels = new();
    public Label TankKills = null!, CarKills = null!, HeliKills = null!, EnemyKills = null!;
    public SceneObject PauseButton = null!;
    public SceneObject MobileControls = null!;
    public SceneObject GameControls = null!;
    public SceneObject LevelCompletePanel = null!;
    public Button LevelNext = null!, LevelRestart = null!;
    public SceneObject SuccessPanel = null!, FailedPanel = null!, PausedPanel = null!, RatePanel = null!;
    public Label FailedLine = null!;
    public Button SuccessHome = null!, SuccessNext = null!, SuccessRestart = null!;
    public Button FailedHome = null!, FailedRestart = null!;
    public Button PausedResume = null!, PausedRestart = null!, PausedHome = null!;
    public Button RateNow = null!, RateLater = null!;
    public SceneObject PlayButton = null!;
    public Label MC = null!;
    public SceneObject CAdd = null!;
    public Button CAddClose = null!;
    public SceneObject SkipButton = null!;
    public Label MissionText = null!;
    public MinimapView Minimap = null!;
}

/// <summary>
/// The HUD, dialogs and intro of the gameplay scenes: one canvas at 1280×720 reference size, dark
/// translucent panels with a warm accent, white text.
/// </summary>
public static class GameplayUi
{
    public static readonly Color PanelColour = new(0.08f, 0.10f, 0.14f, 0.82f);
    public static readonly Color DialogColour = new(0.10f, 0.12f, 0.17f, 0.95f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = Color.FromHex("#ffb238");
    public static readonly Color Good = Color.FromHex("#3ec26b");
    public static readonly Color Bad = Color.FromHex("#e0524a");
    public static readonly Color Calm = Color.FromHex("#3b8fe0");
    public static readonly Color Muted = Color.FromHex("#5a6272");
    public static readonly Color TextColour = Color.FromHex("#f4f6fa");

    public static GameplayUiRefs Build(Scene scene)
    {
        var ui = new GameplayUiRefs();
        var canvasObj = scene.CreateObject("Gameplay Canvas");
        canvasObj.AddComponent<Canvas>();
        ui.Canvas = canvasObj;
        var root = canvasObj.Transform;

        // Controls containers: the hero's on-screen controls go in here.
        ui.MobileControls = Group(root, "Mobile Controls");
        ui.GameControls = Group(root, "Game Controls");
        ui.MobileControls.SetActive(false);
        ui.GameControls.SetActive(false);

        // HUD: objective across the top, counters under it on the left, pause and minimap on the right.
        var objectivePanel = Panel(root, "Objective Panel", Anchor.Top, new Vector2(0f, 14f), new Vector2(840f, 48f), PanelColour, rounded: true);
        ui.Objective = Text(objectivePanel.Transform, "Objective", "Find the targets", 22f, Accent, Anchor.Stretch, Vector2.Zero, new Vector2(-24f, 0f));
        // The longest objectives are wider than the panel at full size.
        ui.Objective.ShrinkToFit = true;

        string[] names = { "Tanks", "Cars", "Helicopters", "Enemies" };
        ImageShape[] icons = { ImageShape.Star, ImageShape.Arrow, ImageShape.Star, ImageShape.Skull };
        Color[] iconColours = { Color.FromHex("#9acd32"), Color.FromHex("#4fc3f7"), Color.FromHex("#ff6f3c"), Color.FromHex("#ff3b3b") };
        var counters = Group(root, "Counters");
        counters.AddComponent<CounterStack>();
        var labels = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            var p = Panel(counters.Transform, names[i] + " Counter", Anchor.TopLeft, new Vector2(20f, 90f + i * 58f), new Vector2(210f, 48f), PanelColour, rounded: true);
            Icon(p.Transform, names[i] + " Icon", icons[i], iconColours[i], Anchor.Left, new Vector2(10f, 0f), new Vector2(30f, 30f));
            Text(p.Transform, names[i] + " Name", names[i], 16f, Muted * 1.6f, Anchor.Left, new Vector2(50f, 0f), new Vector2(90f, 40f), TextAlign.Left);
            labels[i] = Text(p.Transform, names[i] + " Kills", "0", 22f, TextColour, Anchor.Right, new Vector2(12f, 0f), new Vector2(70f, 40f), TextAlign.Right);
            p.SetActive(false);
            ui.CounterPanels.Add(p);
        }
        (ui.TankKills, ui.CarKills, ui.HeliKills, ui.EnemyKills) = (labels[0], labels[1], labels[2], labels[3]);

        var pause = Btn(root, "Pause Button", "", Anchor.TopLeft, new Vector2(20f, 14f), new Vector2(56f, 56f), PanelColour);
        Icon(pause.Owner.Transform, "Pause Icon", ImageShape.Pause, TextColour, Anchor.Center, Vector2.Zero, new Vector2(26f, 26f));
        ui.PauseButton = pause.Owner;
        ui.PauseButton.SetActive(false);

        ui.Minimap = BuildMinimap(root);

        ui.MC = Text(root, "MC", "Use the minimap to hunt your targets", 20f, TextColour, Anchor.Bottom, new Vector2(0f, 150f), new Vector2(700f, 36f));

        // Mission intro.
        ui.MissionText = Text(root, "Mission Text", "", 26f, Accent, Anchor.Center, new Vector2(0f, -140f), new Vector2(900f, 60f));
        ui.MissionText.Owner.SetActive(false);
        ui.SkipButton = Btn(root, "Skip", "Skip", Anchor.BottomRight, new Vector2(24f, 24f), new Vector2(140f, 52f), Muted).Owner;

        // Play button, offered when the intro is over.
        var play = Btn(root, "Play", "Play", Anchor.Center, new Vector2(0f, 60f), new Vector2(260f, 84f), Good, 34f);
        ui.PlayButton = play.Owner;
        ui.PlayButton.SetActive(false);

        // Level complete.
        ui.LevelCompletePanel = Dialog(root, "Level Complete Panel", "Level Complete!", Good, out var lc);
        Text(lc, "Level Complete Info", "Every target destroyed. The next level is open.", 20f, TextColour, Anchor.Center, new Vector2(0f, -20f), new Vector2(460f, 60f));
        ui.LevelRestart = Btn(lc, "Level Restart", "Restart", Anchor.Bottom, new Vector2(-110f, 30f), new Vector2(190f, 58f), Muted);
        ui.LevelNext = Btn(lc, "Level Next", "Next", Anchor.Bottom, new Vector2(110f, 30f), new Vector2(190f, 58f), Good);

        // Success.
        ui.SuccessPanel = Dialog(root, "Success Panel", "Mission Complete!", Good, out var sp);
        Text(sp, "Success Info", "The streets are safe again.", 20f, TextColour, Anchor.Center, new Vector2(0f, -20f), new Vector2(460f, 60f));
        ui.SuccessHome = Btn(sp, "Success Home", "Home", Anchor.Bottom, new Vector2(-150f, 30f), new Vector2(130f, 58f), Muted);
        ui.SuccessRestart = Btn(sp, "Success Restart", "Restart", Anchor.Bottom, new Vector2(0f, 30f), new Vector2(150f, 58f), Calm);
        ui.SuccessNext = Btn(sp, "Success Next", "Next", Anchor.Bottom, new Vector2(150f, 30f), new Vector2(130f, 58f), Good);

        // Failure.
        ui.FailedPanel = Dialog(root, "Failed Panel", "Mission Failed", Bad, out var fp);
        ui.FailedLine = Text(fp, "Failed", "Well! You Tried", 24f, TextColour, Anchor.Center, new Vector2(0f, -20f), new Vector2(460f, 60f));
        ui.FailedHome = Btn(fp, "Failed Home", "Home", Anchor.Bottom, new Vector2(-110f, 30f), new Vector2(190f, 58f), Muted);
        ui.FailedRestart = Btn(fp, "Failed Restart", "Restart", Anchor.Bottom, new Vector2(110f, 30f), new Vector2(190f, 58f), Calm);

        // Pause.
        ui.PausedPanel = Dialog(root, "Paused Panel", "Paused", Calm, out var pp);
        ui.PausedResume = Btn(pp, "Paused Resume", "Resume", Anchor.Center, new Vector2(0f, -20f), new Vector2(260f, 62f), Good);
        ui.PausedHome = Btn(pp, "Paused Home", "Home", Anchor.Bottom, new Vector2(-110f, 30f), new Vector2(190f, 58f), Muted);
        ui.PausedRestart = Btn(pp, "Paused Restart", "Restart", Anchor.Bottom, new Vector2(110f, 30f), new Vector2(190f, 58f), Calm);

        // Rating prompt.
        ui.RatePanel = Dialog(root, "Rate Us Panel", "Enjoying Ironmaul?", Accent, out var rp);
        for (int i = 0; i < 5; i++)
            Icon(rp, "Star " + (i + 1), ImageShape.Star, Accent, Anchor.Center, new Vector2((i - 2) * 56f, -30f), new Vector2(44f, 44f));
        ui.RateLater = Btn(rp, "Rate Later", "Later", Anchor.Bottom, new Vector2(-110f, 30f), new Vector2(190f, 58f), Muted);
        ui.RateNow = Btn(rp, "Rate Now", "Rate Now", Anchor.Bottom, new Vector2(110f, 30f), new Vector2(190f, 58f), Accent);

        // The interrupting overlay and its close button.
        ui.CAdd = Panel(root, "CAdd", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Shade);
        ui.CAdd.GetComponent<Image>()!.BlocksPointer = true;
        Text(ui.CAdd.Transform, "CAdd Text", "Take a breather", 30f, TextColour, Anchor.Center, new Vector2(0f, -30f), new Vector2(600f, 60f));
        ui.CAddClose = Btn(ui.CAdd.Transform, "CAdd Close", "Close", Anchor.Center, new Vector2(0f, 50f), new Vector2(190f, 58f), Muted);
        ui.CAdd.SetActive(false);
        return ui;
    }

    /// <summary>Connects the buttons to the flow objects' operations.</summary>
    public static void Bind(GameplayUiRefs ui, GameHandler level, GameManager gm, MissionHandler mh, List<SceneObject> heroes, SceneObject mainCamera)
    {
        ui.LevelNext.OnClick.AddListener(level.OnNext);
        ui.LevelRestart.OnClick.AddListener(level.OnRestart);
        ui.PauseButton.GetComponent<Button>()!.OnClick.AddListener(gm.OnTapPause);
        ui.SuccessHome.OnClick.AddListener(gm.OnTapMain);
        ui.SuccessNext.OnClick.AddListener(gm.OnTapNext);
        ui.SuccessRestart.OnClick.AddListener(gm.OnTapRestart);
        ui.FailedHome.OnClick.AddListener(gm.OnTapMain);
        ui.FailedRestart.OnClick.AddListener(gm.OnTapRestart);
        ui.PausedResume.OnClick.AddListener(gm.OnTapResume);
        ui.PausedHome.OnClick.AddListener(gm.OnTapMain);
        ui.PausedRestart.OnClick.AddListener(gm.OnTapRestart);
        ui.RateLater.OnClick.AddListener(gm.OnLater);
        // Rating now also remembers it, so the prompt does not come back.
        ui.RateNow.OnClick.AddListener(() => { gm.Settings.SetInt(GameKeys.Rated, 1); gm.OnRated(); });
        ui.CAddClose.OnClick.AddListener(gm.closeCAdds);
        ui.SkipButton.GetComponent<Button>()!.OnClick.AddListener(mh.Skip);
        var play = ui.PlayButton.GetComponent<Button>()!;
        play.OnClick.AddListener(gm.StartGame);
        // The button has done its job once play starts.
        play.OnClick.AddListener(() => ui.PlayButton.SetActive(false));
        ui.Minimap.Heroes = heroes;
    }

    // ---- building blocks ----
    /// <summary>Offsets are given pointing into the screen from the anchor; the layout wants them signed by axis.</summary>
    static Vector2 Inward(Anchor anchor, Vector2 offset)
    {
        if (anchor is Anchor.TopRight or Anchor.Right or Anchor.BottomRight) offset.X = -offset.X;
        if (anchor is Anchor.BottomLeft or Anchor.Bottom or Anchor.BottomRight) offset.Y = -offset.Y;
        return offset;
    }

    static SceneObject Group(Transform parent, string name)
    {
        var o = parent.Owner.CreateChild(name);
        o.AddComponent<Image>().Place(Anchor.Stretch, Vector2.Zero, Vector2.Zero).Color = Color.Clear;
        return o;
    }

    static SceneObject Panel(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Color colour, bool rounded = false)
    {
        var o = parent.Owner.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Color = colour;
        img.Shape = rounded ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        img.Place(anchor, Inward(anchor, offset), size);
        return o;
    }

    static Image Icon(Transform parent, string name, ImageShape shape, Color colour, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var o = parent.Owner.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Color = colour;
        img.Shape = shape;
        img.Place(anchor, Inward(anchor, offset), size);
        return img;
    }

    static Label Text(Transform parent, string name, string text, float size, Color colour, Anchor anchor, Vector2 offset, Vector2 rect, TextAlign align = TextAlign.Center)
    {
        var o = parent.Owner.CreateChild(name);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = colour;
        l.Align = align;
        l.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        l.Place(anchor, Inward(anchor, offset), rect);
        return l;
    }

    static Button Btn(Transform parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, Color colour, float fontSize = 24f)
    {
        var o = parent.Owner.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Color = colour;
        img.Shape = ImageShape.RoundedRectangle;
        img.Place(anchor, Inward(anchor, offset), size);
        var b = o.AddComponent<Button>();
        if (text.Length > 0)
        {
            Text(o.Transform, name + " Text", text, fontSize, TextColour, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        }
        return b;
    }

    /// <summary>A centred dialog over a dimmed screen; its content goes under <paramref name="body"/>.</summary>
    static SceneObject Dialog(Transform parent, string name, string title, Color accent, out Transform body)
    {
        var shade = Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Shade);
        shade.GetComponent<Image>()!.BlocksPointer = true;
        var box = Panel(shade.Transform, name + " Box", Anchor.Center, Vector2.Zero, new Vector2(560f, 340f), DialogColour, rounded: true);
        Panel(box.Transform, name + " Band", Anchor.Top, new Vector2(0f, 12f), new Vector2(120f, 6f), accent, rounded: true);
        Text(box.Transform, name + " Title", title, 38f, accent, Anchor.Top, new Vector2(0f, 28f), new Vector2(520f, 56f));
        body = box.Transform;
        shade.SetActive(false);
        return shade;
    }

    static MinimapView BuildMinimap(Transform root)
    {
        var frame = Panel(root, "Minimap", Anchor.TopRight, new Vector2(20f, 14f), new Vector2(190f, 190f), PanelColour, rounded: true);
        var map = Panel(frame.Transform, "Minimap Area", Anchor.Center, Vector2.Zero, new Vector2(176f, 176f), new Color(0.18f, 0.24f, 0.2f, 0.9f), rounded: true);
        var view = map.AddComponent<MinimapView>();
        view.Size = 176f;
        for (int i = 0; i < MinimapView.MaxDots; i++)
        {
            var dot = Icon(map.Transform, "Dot", ImageShape.Circle, Color.White, Anchor.Center, Vector2.Zero, new Vector2(9f, 9f));
            dot.Owner.SetActive(false);
            view.Dots.Add(dot);
        }
        view.HeroDot = Icon(map.Transform, "Hero Dot", ImageShape.Circle, Color.White, Anchor.Center, Vector2.Zero, new Vector2(14f, 14f));
        view.HeroDot.OutlineColor = Accent;
        return view;
    }
}

/// <summary>
/// A north-up minimap: every shown minimap marker becomes a dot placed by its world position relative to
/// the active hero; markers beyond the range stick to the edge.
/// </summary>
public class MinimapView : Behaviour
{
    public const int MaxDots = 64;
    /// <summary>Metres from the centre to the map's edge.</summary>
    public float Range = 130f;
    /// <summary>Side of the map in canvas units.</summary>
    public float Size = 176f;
    public List<Image> Dots = new();
    public Image? HeroDot;
    public List<SceneObject> Heroes = new();

    SceneObject? ActiveHero()
    {
        foreach (var h in Heroes) if (h.Exists() && h.ActiveInHierarchy) return h;
        return null;
    }

    protected override void OnFrame()
    {
        var hero = ActiveHero();
        var markers = EffectRegistry.Of(Engine).Markers;
        Vector3 centre = hero != null ? hero.Transform.Position : Vector3.Zero;
        float half = Size / 2f - 6f;
        float k = half / Range;
        int used = 0;
        for (int i = 0; i < markers.Count && used < Dots.Count; i++)
        {
            var m = markers[i];
            if (!m.IsShown || (hero != null && m.Transform.IsChildOf(hero.Transform))) continue;
            var rel = new Vector2(m.Transform.Position.X - centre.X, m.Transform.Position.Z - centre.Z) * k;
            if (rel.Length() > half) rel = Vector2.Normalize(rel) * half;
            var dot = Dots[used++];
            if (!dot.Owner.ActiveSelf) dot.Owner.SetActive(true);
            dot.Color = m.Color;
            // Canvas y grows downward; north is up on the map.
            dot.AnchoredPosition = new Vector2(rel.X, -rel.Y);
        }
        for (int i = used; i < Dots.Count; i++)
            if (Dots[i].Owner.ActiveSelf) Dots[i].Owner.SetActive(false);
        if (HeroDot != null && HeroDot.Owner.ActiveSelf != (hero != null)) HeroDot.Owner.SetActive(hero != null);
    }
}

/// <summary>Stacks the shown counter panels from the top, so a level's counters sit together under the pause button.</summary>
public class CounterStack : Behaviour
{
    public float Top = 90f, Step = 58f, Left = 20f;

    protected override void OnAfterAnimation()
    {
        int row = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf) continue;
            var e = child.GetComponent<UIElement>();
            if (e == null) continue;
            var want = new Vector2(Left, Top + row++ * Step);
            if (e.AnchoredPosition != want) e.AnchoredPosition = want;
        }
    }
}
