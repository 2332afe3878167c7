/*
 * Assembles the whole menu in one call to Build, which leaves behind components and click handlers
 * that do the work afterwards. MainScene, MainMenu and FlowStart are created before the buttons,
 * whose handlers are methods on them, and some buttons carry two handlers because two components
 * take part in one action. The panels come later, so the components get their references to them
 * near the end. The options screen is built last, and only then does its button get an action.
 */
using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// "MainScene": the main menu. The buttons on the left over a lit stage where the first robot turns; the
/// missions panel (continue, new game), the exit confirmation, the privacy panel, the word after the last
/// level and the loading overlay.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// The number of levels is written out in words here and not taken from GameKeys.LevelCount, so
    /// a change to the count must be made in this text too.
    /// </summary>
    public const string AllLevelsText = "You have beaten all ten levels! Replay any of them from Play, or take on the missions.";

    public static void Build(Scene scene)
    {
        var kit = MenuLook.Kit;
        // The robot stands right of the button column.
        var robot = MenuStage.Build(scene, 0, Vector3.Zero, cameraOffsetX: 1.7f);

        var canvas = MenuLook.Canvas(scene, "Main Menu Canvas");
        kit.Panel(canvas, "Side Panel", Anchor.Left, Vector2.Zero, new Vector2(520f, 720f), Palette.Dialog, rounded: false);
        kit.Text(canvas, "Title", "IRONMAUL", 76f, Anchor.TopLeft, new Vector2(40f, 36f), new Vector2(460f, 90f), Palette.Accent, TextAlign.Left);
        kit.Text(canvas, "Tagline", "Clear the city, one hammer blow at a time.", 20f, Anchor.TopLeft, new Vector2(44f, 122f), new Vector2(460f, 30f),
            Palette.TextDim, TextAlign.Left);

        // These components must exist before any button is made, because a handler such as
        // ms.OnPlay is bound to the instance at that moment. Their panel fields are still unset
        // here and are filled in at the end of Build.
        var ms = scene.CreateObject("Main Scene").AddComponent<MainScene>();
        var menuObj = scene.CreateObject("Main Menu");
        menuObj.AddComponent<AudioSource>();
        var menu = menuObj.AddComponent<MainMenu>();
        menu.buttonSound = SoundBank.UiClick;
        var flow = scene.CreateObject("Flow Start").AddComponent<FlowStart>();

        // The object's name comes from MainScene's own constant, so the two stay in agreement if
        // it is renamed there.
        var click = scene.CreateObject(MainScene.ClickSoundObject).AddComponent<AudioSource>();
        click.Clip = SoundBank.UiClick;
        var music = scene.CreateObject("Menu Music").AddComponent<AudioSource>();
        music.Clip = SoundBank.MenuMusic;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;

        // The play column: levels, missions, the rewards scene and the showcase.
        var playColumn = UIKit.Group(canvas, "Play Buttons");
        var size = new Vector2(440f, 64f);
        // Order matters beyond the layout: play[0] takes the focus when the menu shows, and
        // play[1] gets the handler that fills in the mission line. Inserting a button above them
        // means changing those indexes.
        var play = new[]
        {
            MenuLook.Button(playColumn, "Play", "Play", Anchor.TopLeft, Vector2.Zero, size, Palette.Good, ms.OnPlay, 30f),
            MenuLook.Button(playColumn, "Missions", "Missions", Anchor.TopLeft, Vector2.Zero, size, Palette.Calm, ms.OnPlayButtonClicked, 30f),
            MenuLook.Button(playColumn, "Spin Games", "Spin Games", Anchor.TopLeft, Vector2.Zero, size, Palette.Accent, ms.OnSpinGames, 30f),
            MenuLook.Button(playColumn, "Weapon Showcase", "Weapon Showcase", Anchor.TopLeft, Vector2.Zero, size, Palette.Muted, ms.startScene, 30f),
        };
        UIKit.Column(Anchor.TopLeft, new Vector2(40f, 180f), 14f, play);

        // The bottom rows.
        var small = new Vector2(212f, 50f);
        var rate = MenuLook.Button(canvas, "Rate Us", "Rate Us", Anchor.BottomLeft, Vector2.Zero, small, Palette.Muted, ms.OnRateButtonClicked, 22f);
        rate.OnClick.AddListener(ms.OnRateUs);
        var more = MenuLook.Button(canvas, "More Games", "More Games", Anchor.BottomLeft, Vector2.Zero, small, Palette.Muted, ms.OnMoreButtonClicked, 22f);
        more.OnClick.AddListener(ms.OnMoreApps);
        var privacy = MenuLook.Button(canvas, "Privacy", "Privacy", Anchor.BottomLeft, Vector2.Zero, small, Palette.Muted, ms.OnClickPrivacy, 22f);
        var exit = MenuLook.Button(canvas, "Exit", "Exit", Anchor.BottomLeft, Vector2.Zero, small, Palette.Bad, ms.OnExit, 22f);
        // Two small buttons of 212 with a gap of 16 come to 440, the width of the play buttons
        // above, so the edges of both blocks line up. Change one width and the others must follow.
        UIKit.Grid(Anchor.BottomLeft, new Vector2(40f, -30f), 2, new Vector2(16f, 12f), rate, more, privacy, exit);
        MenuLook.FocusOnShow(canvas, play[0]);
        kit.Text(canvas, "Version", "Ironmaul " + GameVersion.Text, 16f, Anchor.BottomRight, new Vector2(-16f, -8f), new Vector2(240f, 24f), Palette.TextDim, TextAlign.Right);
        // Options, in the stage's top right corner (the screen itself is built last, over everything).
        var optionsButton = MenuLook.Button(canvas, "Options", "Options", Anchor.TopRight, new Vector2(-30f, 30f), new Vector2(180f, 54f), Palette.Muted, null, 24f);

        // Missions: continue or start again from the first.
        var missions = MenuLook.Dialog(canvas, "Play Panel", "Missions", new Vector2(620f, 380f), Palette.Calm);
        var missionLine = kit.Text(missions.Box, "Mission Line", "", 26f, Anchor.Top, new Vector2(0f, 96f), new Vector2(540f, 40f));
        var missionInfo = kit.Text(missions.Box, "Mission Info",
            "Each mission is won when its soldiers are down. Continue where you left off, or start again from the first.",
            20f, Anchor.Top, new Vector2(0f, 142f), new Vector2(520f, 80f), Palette.TextDim);
        missionInfo.Wrap = true;
        var cont = MenuLook.Button(missions.Box, "Continue", "Continue", Anchor.Bottom, Vector2.Zero, new Vector2(170f, 60f), Palette.Good, ms.OnClickContinue);
        // Continue and New Game share this second handler, so whatever sets them apart has to
        // happen in the MainScene method each was created with.
        cont.OnClick.AddListener(flow.StartMissions);
        var fresh = MenuLook.Button(missions.Box, "New Game", "New Game", Anchor.Bottom, Vector2.Zero, new Vector2(170f, 60f), Palette.Calm, ms.OnClickNewGame);
        fresh.OnClick.AddListener(flow.StartMissions);
        var missionBack = MenuLook.Button(missions.Box, "Missions Back", "Back", Anchor.Bottom, Vector2.Zero, new Vector2(170f, 60f), Palette.Muted,
            () => missions.Root.SetActive(false));
        missionBack.IsCancel = true;
        kit.DialogButtons(20f, cont, fresh, missionBack);
        // Read at each click and not once at build time, so the line shows the number saved at
        // that moment. With nothing saved the default of 1 gives "Current mission: 1".
        play[1].OnClick.AddListener(() => missionLine.Text = "Current mission: " +
            scene.Engine.Settings.GetInt(GameKeys.CurrentMission, 1).ToString(CultureInfo.InvariantCulture));
        MenuLook.FocusOnShow(missions.Root, cont);

        // Exit confirmation, with the store links beside it.
        var exitPanel = MenuLook.Dialog(canvas, "Exit Panel", "Quit Ironmaul?", new Vector2(560f, 340f), Palette.Bad);
        kit.Text(exitPanel.Box, "Exit Info", "Your progress is saved.", 22f, Anchor.Top, new Vector2(0f, 96f), new Vector2(500f, 36f), Palette.TextDim);
        var yes = MenuLook.Button(exitPanel.Box, "Yes", "Yes", Anchor.Center, Vector2.Zero, new Vector2(190f, 60f), Palette.Bad, ms.OnClickYes);
        var no = MenuLook.Button(exitPanel.Box, "No", "No", Anchor.Center, Vector2.Zero, new Vector2(190f, 60f), Palette.Good, ms.OnClickNo);
        // No tells both components, since MainScene and MainMenu are each given this same exit
        // panel further down.
        no.OnClick.AddListener(menu.ButtonNo);
        no.IsCancel = true;
        UIKit.Row(Anchor.Center, new Vector2(0f, 24f), 30f, yes, no);
        var exitRate = MenuLook.Button(exitPanel.Box, "Exit Rate Us", "Rate Us", Anchor.Bottom, Vector2.Zero, new Vector2(190f, 44f), Palette.Muted, null, 20f);
        // The button is created with no action; its behaviour comes from the component placed on
        // the same object, as with More Games below.
        exitRate.Owner.AddComponent<RateUS>();
        var exitMore = MenuLook.Button(exitPanel.Box, "Exit More Games", "More Games", Anchor.Bottom, Vector2.Zero, new Vector2(190f, 44f), Palette.Muted, null, 20f);
        exitMore.Owner.AddComponent<MoreGames>();
        UIKit.Row(Anchor.Bottom, new Vector2(0f, -26f), 30f, exitRate, exitMore);
        MenuLook.FocusOnShow(exitPanel.Root, no);

        // Privacy: what is kept, where, and the switch.
        var privacyPanel = MenuLook.Dialog(canvas, "Privacy Panel", "Privacy", new Vector2(780f, 480f));
        // The text is composed once, while the scene is built, so a file path that changes later
        // shows only after the scene is built again.
        var text = kit.Text(privacyPanel.Box, "Privacy Text", PrivacyText(scene.Engine), 20f, Anchor.Top, new Vector2(0f, 92f), new Vector2(700f, 240f),
            align: TextAlign.Left);
        text.Wrap = true;
        text.VerticalAlign = TextVerticalAlign.Top;
        // The label given here is a fixed starting text. Build does not read the setting; that is
        // left to the AnalyticsToggle component added to the button.
        var toggle = MenuLook.Button(privacyPanel.Box, "Analytics Toggle", AnalyticsToggle.Label(true), Anchor.Bottom, Vector2.Zero,
            new Vector2(320f, 58f), Palette.Calm, null, 22f);
        toggle.Owner.AddComponent<AnalyticsToggle>();
        var close = MenuLook.Button(privacyPanel.Box, "Privacy Close", "Close", Anchor.Bottom, Vector2.Zero, new Vector2(200f, 58f), Palette.Muted,
            ms.OnClickCross, 24f);
        close.IsCancel = true;
        kit.DialogButtons(30f, toggle, close);
        MenuLook.FocusOnShow(privacyPanel.Root, close);

        // The word after the last level.
        var done = MenuLook.Dialog(canvas, "All Levels Panel", "Well done!", new Vector2(620f, 320f), Palette.Good);
        var doneText = kit.Text(done.Box, "All Levels Text", "", 22f, Anchor.Top, new Vector2(0f, 96f), new Vector2(540f, 100f));
        doneText.Wrap = true;
        var ok = MenuLook.Button(done.Box, "All Levels OK", "OK", Anchor.Bottom, new Vector2(0f, -30f), new Vector2(200f, 58f), Palette.Good,
            () => done.Root.SetActive(false));
        ok.IsCancel = true;
        MenuLook.FocusOnShow(done.Root, ok);
        var popUp = canvas.CreateChild("All Levels Notice");
        // Switched off before PopUp is added, so that component does not sit on an active object
        // while its panel and texts are unset. AllLevelsNotice gets the object and is the only
        // holder of it here.
        popUp.SetActive(false);
        var pop = popUp.AddComponent<PopUp>();
        pop.pop_up_panel = done.Root;
        pop.text_to_show = AllLevelsText;
        pop.pop_up_text = doneText;
        scene.CreateObject("All Levels Check").AddComponent<AllLevelsNotice>().Notice = popUp;

        var notice = kit.Text(canvas, "Settings Notice", "", 20f, Anchor.TopRight, new Vector2(-24f, 20f), new Vector2(700f, 56f), Palette.Accent, TextAlign.Right);
        notice.Wrap = true;
        scene.CreateObject("Settings Notice Check").AddComponent<SettingsNoticeLine>().Line = notice;

        // Created after the dialogs so that it lies over them; moving it earlier would put them on
        // top.
        var loading = MenuLook.LoadingOverlay(canvas);

        // Handlers bound earlier reach the panels through these fields, so a new panel or button
        // that MainScene or MainMenu works with has to be assigned here as well. The exit panel,
        // the play column and the rate and exit buttons go to both components, and must be the
        // same objects in each.
        ms.loading = loading;
        ms.PlayPanel = missions.Root;
        ms.ExitPanel = exitPanel.Root;
        ms.PrivacySubPanel = privacyPanel.Root;
        ms.ContinueBtn = cont;
        ms.Playbtn = playColumn;
        ms.RateBtn = rate.Owner;
        ms.Morebtn = more.Owner;
        ms.ExitBtn = exit.Owner;
        ms.PrivacyBtn = privacy.Owner;

        menu.dialogexit = exitPanel.Root;
        menu.play = playColumn;
        menu.feedback = rate.Owner;
        menu.exitbt = exit.Owner;
        menu.playerobj1 = robot;
        var optionsScreen = OptionsScreen.Build(canvas, GameThemes.Menu);
        // Attached here because the screen to open did not exist when the button was made.
        optionsButton.OnClick.AddListener(() => optionsScreen.SetActive(true));
    }

    /// <summary>
    /// Builds the privacy statement around the log's location. When no file is set, the sentence
    /// reads "The file is analytics.jsonl in the game's state folder." The wording makes promises
    /// to the player, so it has to change together with what the game records or sends.
    /// </summary>
    static string PrivacyText(Engine engine) =>
        "Ironmaul shows no advertisements and sends nothing over the network. It keeps a list of screen and play " +
        "events (menus opened, levels started and won) on this computer only, so you can share it with the developer " +
        "when something goes wrong. The file is " + (GameOptions.Of(engine).AnalyticsFile ?? "analytics.jsonl in the game's state folder") +
        ". Turn local analytics off and nothing more is written to it.";
}
