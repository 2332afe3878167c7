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
    public Button LevelNext = null!, LevelRestart = null!, LevelHome = null!;
    public SceneObject SuccessPanel = null!, FailedPanel = null!, PausedPanel = null!, RatePanel = null!;
    public Label FailedLine = null!;
    public Button SuccessHome = null!, SuccessNext = null!, SuccessRestart = null!;
    public Button FailedHome = null!, FailedRestart = null!;
    public Button PausedResume = null!, PausedRestart = null!, PausedHome = null!, PausedControls = null!, PausedOptions = null!;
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
/// The HUD, dialogs and intro of the gameplay scenes: one canvas at 1280×720 reference size in the HUD look
/// (<see cref="GameThemes.Hud"/>): dark translucent panels with a warm accent, white text.
/// </summary>
public static class GameplayUi
{
    /// <summary>What one kill counter counts and how its icon looks.</summary>
    sealed record CounterKind(string Name, Icon Icon, Color Colour, Color SafeColour);

    // The colour-blind colours are the minimap markers' for the same kind.
    static readonly CounterKind[] Counters =
    {
        new("Tanks", GameIcons.Star, Palette.Tank, Palette.SafeYellow),
        new("Cars", GameIcons.Arrow, Palette.Car, Palette.SafeBluishGreen),
        new("Helicopters", GameIcons.Star, Palette.Helicopter, Palette.SafeSkyBlue),
        new("Enemies", GameIcons.Skull, Palette.Enemy, Palette.SafeVermilion),
    };

    // The HUD's frame: the screen margin, the counters' column under the pause button, their panels.
    const float Edge = 20f, TopEdge = 14f;
    static readonly Vector2 CounterTop = new(Edge, 90f);
    static readonly Vector2 CounterSize = new(210f, 48f);
    const float CounterGap = 10f;
    static readonly Vector2 HudButtonSize = new(56f, 56f);
    const float MapSide = 190f, MapInset = 7f;
    static readonly Vector2 DialogInfo = new(460f, 60f);
    static readonly Vector2 InfoAt = new(0f, -20f);

    public static GameplayUiRefs Build(Scene scene)
    {
        var kit = GameThemes.HudKit;
        var theme = kit.Theme;
        var ui = new GameplayUiRefs();
        var hud = Canvas.Create(scene, "Gameplay Canvas");
        // The HUD sits along the edges and its dialogs fit themselves, so it grows with the player's UI
        // scale up to 150 % of a 1280×720 window.
        hud.MinimumSize = Canvas.DefaultReferenceResolution / 1.5f;
        var root = hud.Owner;
        ui.Canvas = root;

        // Controls containers: the hero's on-screen controls go in here.
        ui.MobileControls = UIKit.Group(root, "Mobile Controls");
        ui.GameControls = UIKit.Group(root, "Game Controls");
        // The on-screen controls are sized for thumbs: a canvas of their own keeps them at their size
        // whatever the UI scale, under the rest of the HUD.
        ui.MobileControls.AddComponent<Canvas>().SortOrder = -1;
        ui.GameControls.AddComponent<Canvas>().SortOrder = -1;
        ui.MobileControls.SetActive(false);
        ui.GameControls.SetActive(false);

        // HUD: objective across the top, counters under it on the left, pause and minimap on the right.
        // The objective runs between the pause button and the minimap, however wide the screen.
        var objective = kit.Panel(root, "Objective Panel", Anchor.Top, new(0f, TopEdge), new(0f, 48f), theme.Panel);
        objective.AnchorMin = new(0f, 0f);
        objective.AnchorMax = new(1f, 0f);
        objective.Size = new(-2f * (Edge + MapSide + 12f), 48f);
        var objectivePanel = objective.Owner;
        ui.Objective = kit.Text(objectivePanel, "Objective", "Find the targets", 22f, Anchor.Stretch, Vector2.Zero, new(-24f, 0f), theme.Accent);
        // The longest objectives are wider than the panel at full size.
        ui.Objective.ShrinkToFit = true;
        ui.Objective.Wrap = true;

        var counters = UIKit.Group(root, "Counters");
        var stack = counters.AddComponent<CounterStack>();
        var safe = root.AddComponent<ColourBlindLook>();
        (stack.Left, stack.Top, stack.Step) = (CounterTop.X, CounterTop.Y, CounterSize.Y + CounterGap);
        var labels = new Label[Counters.Length];
        var panels = new UIElement[Counters.Length];
        for (int i = 0; i < Counters.Length; i++)
        {
            var (name, icon, colour, safeColour) = Counters[i];
            var p = kit.Panel(counters, name + " Counter", Anchor.TopLeft, Vector2.Zero, CounterSize, theme.Panel);
            safe.Add(UIKit.Icon(p.Owner, name + " Icon", icon, colour, Anchor.Left, new(10f, 0f), new(30f, 30f)), safeColour);
            kit.Text(p.Owner, name + " Name", name, 16f, Anchor.Left, new(46f, 0f), new(88f, 40f), Palette.Caption, TextAlign.Left).ShrinkToFit = true;
            labels[i] = kit.Text(p.Owner, name + " Kills", "0", 22f, Anchor.Right, new(-10f, 0f), new(64f, 40f), align: TextAlign.Right);
            // "5 / 5" never runs into the name beside it.
            labels[i].ShrinkToFit = true;
            p.Owner.SetActive(false);
            panels[i] = p;
            ui.CounterPanels.Add(p.Owner);
        }
        UIKit.Column(Anchor.TopLeft, CounterTop, CounterGap, panels);
        (ui.TankKills, ui.CarKills, ui.HeliKills, ui.EnemyKills) = (labels[0], labels[1], labels[2], labels[3]);

        var pause = kit.Button(root, "Pause Button", "", Anchor.TopLeft, new(Edge, TopEdge), HudButtonSize, theme.Panel);
        UIKit.Icon(pause.Owner, "Pause Icon", GameIcons.Pause, theme.Text, Anchor.Center, Vector2.Zero, new(26f, 26f));
        ui.PauseButton = pause.Owner;
        ui.PauseButton.SetActive(false);

        ui.Minimap = BuildMinimap(kit, root);

        ui.MC = kit.Text(root, "MC", "Use the minimap to hunt your targets", theme.BodySize, Anchor.Bottom, new(0f, -150f), new(700f, 36f));
        ui.MC.ShrinkToFit = true;

        // Mission intro.
        ui.MissionText = kit.Text(root, "Mission Text", "", 26f, Anchor.Center, new(0f, -140f), new(0f, 60f), theme.Accent);
        ui.MissionText.AnchorMin = new(0f, 0.5f);
        ui.MissionText.AnchorMax = new(1f, 0.5f);
        ui.MissionText.Size = new(-2f * Edge, 60f);
        ui.MissionText.ShrinkToFit = true;
        ui.MissionText.Wrap = true;
        ui.MissionText.Owner.SetActive(false);
        ui.SkipButton = kit.Button(root, "Skip", "Skip", Anchor.BottomRight, new(-24f, -24f), new(140f, 52f), Palette.Muted).Owner;

        // Play button, offered when the intro is over.
        var play = kit.Button(root, "Play", "Play", Anchor.Center, new(0f, 60f), new(260f, 84f), Palette.Good, 34f);
        ui.PlayButton = play.Owner;
        FocusOnShow(ui.PlayButton, play);
        ui.PlayButton.SetActive(false);

        // Level complete.
        var lc = kit.Dialog(root, "Level Complete Panel", "Level Complete!", Palette.Good);
        ui.LevelCompletePanel = lc.Root;
        Info(kit, lc, "Level Complete Info", "Every target destroyed. The next level is open.");
        ui.LevelHome = kit.Button(lc.Box, "Level Home", "Home", Palette.Muted, 130f);
        ui.LevelRestart = kit.Button(lc.Box, "Level Restart", "Restart", Palette.Calm, 150f);
        ui.LevelNext = kit.Button(lc.Box, "Level Next", "Next", Palette.Good, 130f);
        kit.DialogButtons(10f, ui.LevelHome, ui.LevelRestart, ui.LevelNext);
        FocusOnShow(lc.Root, ui.LevelNext);

        // Success: three buttons, the middle one wider, close together.
        var sp = kit.Dialog(root, "Success Panel", "Mission Complete!", Palette.Good);
        ui.SuccessPanel = sp.Root;
        Info(kit, sp, "Success Info", "The streets are safe again.");
        ui.SuccessHome = kit.Button(sp.Box, "Success Home", "Home", Palette.Muted, 130f);
        ui.SuccessRestart = kit.Button(sp.Box, "Success Restart", "Restart", Palette.Calm, 150f);
        ui.SuccessNext = kit.Button(sp.Box, "Success Next", "Next", Palette.Good, 130f);
        kit.DialogButtons(10f, ui.SuccessHome, ui.SuccessRestart, ui.SuccessNext);
        FocusOnShow(sp.Root, ui.SuccessNext);

        // Failure.
        var fp = kit.Dialog(root, "Failed Panel", "Mission Failed", Palette.Bad);
        ui.FailedPanel = fp.Root;
        ui.FailedLine = kit.Text(fp.Box, "Failed", "Well! You Tried", 24f, Anchor.Center, InfoAt, DialogInfo);
        ui.FailedHome = kit.Button(fp.Box, "Failed Home", "Home", Palette.Muted);
        ui.FailedRestart = kit.Button(fp.Box, "Failed Restart", "Restart", Palette.Calm);
        kit.DialogButtons(theme.Gap, ui.FailedHome, ui.FailedRestart);
        FocusOnShow(fp.Root, ui.FailedRestart);

        // Pause.
        // Taller than the other dialogs: Resume, Options and Controls stacked over Home and Restart.
        var pp = new UIKit(theme with { DialogSize = new(560f, 460f) }).Dialog(root, "Paused Panel", "Paused", Palette.Calm);
        ui.PausedPanel = pp.Root;
        ui.PausedResume = kit.Button(pp.Box, "Paused Resume", "Resume", Anchor.Center, new(0f, -72f), new(260f, 62f), Palette.Good);
        ui.PausedOptions = kit.Button(pp.Box, "Paused Options", "Options", Anchor.Center, new(0f, 0f), new(260f, 54f), Palette.Muted);
        ui.PausedControls = kit.Button(pp.Box, "Paused Controls", "Controls", Anchor.Center, new(0f, 66f), new(260f, 54f), Palette.Muted);
        ui.PausedHome = kit.Button(pp.Box, "Paused Home", "Home", Palette.Muted);
        ui.PausedRestart = kit.Button(pp.Box, "Paused Restart", "Restart", Palette.Calm);
        kit.DialogButtons(theme.Gap, ui.PausedHome, ui.PausedRestart);
        FocusOnShow(pp.Root, ui.PausedResume);

        // Rating prompt: five stars in a row over the buttons.
        var rp = kit.Dialog(root, "Rate Us Panel", "Enjoying Ironmaul?", theme.Accent);
        ui.RatePanel = rp.Root;
        var stars = new UIElement[5];
        for (int i = 0; i < stars.Length; i++)
            stars[i] = UIKit.Icon(rp.Box, "Star " + (i + 1), GameIcons.Star, theme.Accent, Anchor.Center, Vector2.Zero, new(44f, 44f));
        UIKit.Row(Anchor.Center, new(0f, -30f), 12f, stars);
        ui.RateLater = kit.Button(rp.Box, "Rate Later", "Later", Palette.Muted);
        ui.RateNow = kit.Button(rp.Box, "Rate Now", "Rate Now", theme.Accent);
        kit.DialogButtons(theme.Gap, ui.RateLater, ui.RateNow);
        FocusOnShow(rp.Root, ui.RateNow);

        // The interrupting overlay and its close button.
        var cAdd = kit.Panel(root, "CAdd", Anchor.Stretch, Vector2.Zero, Vector2.Zero, theme.Shade, rounded: false);
        cAdd.BlocksPointer = true;
        ui.CAdd = cAdd.Owner;
        kit.Text(ui.CAdd, "CAdd Text", "Take a breather", 30f, Anchor.Center, new(0f, -30f), new(600f, 60f));
        ui.CAddClose = kit.Button(ui.CAdd, "CAdd Close", "Close", Anchor.Center, new(0f, 50f), theme.ButtonSize, Palette.Muted);
        FocusOnShow(ui.CAdd, ui.CAddClose);
        ui.CAdd.SetActive(false);
        return ui;
    }

    /// <summary>Enter, or a pad's A, presses <paramref name="button"/> as soon as <paramref name="shown"/> shows.</summary>
    static void FocusOnShow(SceneObject shown, Button button) => shown.AddComponent<DefaultFocus>().Button = button;

    /// <summary>A dialog's line of explanation, between its title and its buttons.</summary>
    static void Info(UIKit kit, Dialog dialog, string name, string text) =>
        kit.Text(dialog.Box, name, text, kit.Theme.BodySize, Anchor.Center, InfoAt, DialogInfo);

    /// <summary>Connects the buttons to the flow objects' operations.</summary>
    public static void Bind(GameplayUiRefs ui, GameHandler level, GameManager gm, MissionHandler mh, List<SceneObject> heroes, SceneObject mainCamera)
    {
        ui.LevelNext.OnClick.AddListener(level.OnNext);
        ui.LevelRestart.OnClick.AddListener(level.OnRestart);
        ui.LevelHome.OnClick.AddListener(gm.OnTapMain);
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

    static MinimapView BuildMinimap(UIKit kit, SceneObject root)
    {
        var frame = kit.Panel(root, "Minimap", Anchor.TopRight, new(-Edge, TopEdge), new(MapSide, MapSide), kit.Theme.Panel).Owner;
        float side = MapSide - 2f * MapInset;
        // The blocks are the map's ground; the streets are drawn over it, the dots over them.
        var map = kit.Panel(frame, "Minimap Area", Anchor.Center, Vector2.Zero, new(side, side), Palette.MapGround).Owner;
        var view = map.AddComponent<MinimapView>();
        view.Size = side;
        view.FixedArea = true;
        view.Centre = Vector3.Zero;
        view.Range = CityLayout.HalfSize + 40f;   // the outer blocks run 40 m past the last street
        float k = (side / 2f - 6f) / view.Range;
        float span = 2f * view.Range * k, width = MathF.Max(3f, CityLayout.StreetWidth * 0.75f * k);
        foreach (var s in CityLayout.Streets)
        {
            UIKit.Icon(map, "Street NS", ImageShape.Rectangle, Palette.MapStreet, Anchor.Center, new(s * k, 0f), new(width, span));
            UIKit.Icon(map, "Street EW", ImageShape.Rectangle, Palette.MapStreet, Anchor.Center, new(0f, -s * k), new(span, width));
        }
        for (int i = 0; i < MinimapView.MaxDots; i++)
        {
            var dot = UIKit.Icon(map, "Dot", ImageShape.Circle, Color.White, Anchor.Center, Vector2.Zero, new(9f, 9f));
            dot.Owner.SetActive(false);
            view.Dots.Add(dot);
        }
        // The hero is an arrow that turns with him.
        view.HeroDot = UIKit.Icon(map, "Hero Dot", GameIcons.Arrow, Palette.Hero, Anchor.Center, Vector2.Zero, new(20f, 20f));
        view.HeroDot.OutlineColor = kit.Theme.Accent;
        return view;
    }
}
