using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// "MainScene": the main menu. The buttons on the left over a lit stage where the first robot turns; the
/// missions panel (continue, new game), the exit confirmation, the privacy panel and the loading overlay.
/// </summary>
public static class MainMenuScene
{
    public const string AllLevelsText = "You have beaten all ten levels! Replay any of them from Play, or take on the missions.";

    public static void Build(Scene scene)
    {
        var robot = MenuStage.Build(scene, 0, new Vector3(0f, 0f, 0f), cameraOffsetX: -1.5f);

        var canvas = MenuLook.Canvas(scene, "Main Menu Canvas");
        canvas.CreateImage("Side Panel", MenuLook.Panel, ImageShape.Rectangle, Anchor.Left, Vector2.Zero, new Vector2(520f, 720f));
        MenuLook.Text(canvas, "Title", "IRONMAUL", 76f, MenuLook.Accent, Anchor.TopLeft, new Vector2(40f, 36f), new Vector2(460f, 90f), TextAlign.Left);
        MenuLook.Text(canvas, "Tagline", "Clear the city, one hammer blow at a time.", 20f, MenuLook.TextDim, Anchor.TopLeft, new Vector2(44f, 122f), new Vector2(460f, 30f), TextAlign.Left);

        var ms = scene.CreateObject("Main Scene").AddComponent<MainScene>();
        var menuObj = scene.CreateObject("Main Menu");
        menuObj.AddComponent<AudioSource>();
        var menu = menuObj.AddComponent<MainMenu>();
        menu.buttonSound = SoundBank.UiClick;
        var flow = scene.CreateObject("Flow Start").AddComponent<FlowStart>();

        var click = scene.CreateObject(MainScene.ClickSoundObject).AddComponent<AudioSource>();
        click.Clip = SoundBank.UiClick;
        var music = scene.CreateObject("Menu Music").AddComponent<AudioSource>();
        music.Clip = SoundBank.MenuMusic;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;

        // The play column: levels, missions, the rewards scene and the showcase.
        var playColumn = canvas.CreateGroup("Play Buttons");
        playColumn.AddComponent<Image>().Place(Anchor.TopLeft, new Vector2(40f, 180f), new Vector2(440f, 320f)).Color = Color.Clear;
        string[] labels = { "Play", "Missions", "Spin Games", "Weapon Showcase" };
        Color[] colours = { MenuLook.Good, MenuLook.Calm, MenuLook.Accent, MenuLook.Muted };
        Action[] actions = { ms.OnPlay, ms.OnPlayButtonClicked, ms.OnSpinGames, ms.startScene };
        var play = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
            play[i] = MenuLook.Button(playColumn, labels[i], labels[i], Anchor.TopLeft, new Vector2(0f, i * 78f), new Vector2(440f, 64f), colours[i], actions[i], 30f);

        // The bottom row.
        var rate = MenuLook.Button(canvas, "Rate Us", "Rate Us", Anchor.BottomLeft, new Vector2(40f, -92f), new Vector2(212f, 50f), MenuLook.Muted, ms.OnRateButtonClicked, 22f);
        rate.OnClick.AddListener(ms.OnRateUs);
        var more = MenuLook.Button(canvas, "More Games", "More Games", Anchor.BottomLeft, new Vector2(268f, -92f), new Vector2(212f, 50f), MenuLook.Muted, ms.OnMoreButtonClicked, 22f);
        more.OnClick.AddListener(ms.OnMoreApps);
        var privacy = MenuLook.Button(canvas, "Privacy", "Privacy", Anchor.BottomLeft, new Vector2(40f, -30f), new Vector2(212f, 50f), MenuLook.Muted, ms.OnClickPrivacy, 22f);
        var exit = MenuLook.Button(canvas, "Exit", "Exit", Anchor.BottomLeft, new Vector2(268f, -30f), new Vector2(212f, 50f), MenuLook.Bad, ms.OnExit, 22f);
        MenuLook.FocusOnShow(canvas, play[0]);

        // Missions: continue or start again from the first.
        var missions = MenuLook.Dialog(canvas, "Play Panel", "Missions", new Vector2(600f, 380f), out var mbox);
        var missionLine = MenuLook.Text(mbox, "Mission Line", "", 26f, MenuLook.TextColour, Anchor.Top, new Vector2(0f, 96f), new Vector2(540f, 40f));
        var missionInfo = MenuLook.Text(mbox, "Mission Info", "Each mission is won when its soldiers are down. Continue where you left off, or start again from the first.",
            20f, MenuLook.TextDim, Anchor.Top, new Vector2(0f, 142f), new Vector2(520f, 80f));
        missionInfo.Wrap = true;
        var cont = MenuLook.Button(mbox, "Continue", "Continue", Anchor.Bottom, new Vector2(-190f, -34f), new Vector2(170f, 60f), MenuLook.Good, ms.OnClickContinue, 26f);
        cont.OnClick.AddListener(flow.StartMissions);
        var fresh = MenuLook.Button(mbox, "New Game", "New Game", Anchor.Bottom, new Vector2(0f, -34f), new Vector2(170f, 60f), MenuLook.Calm, ms.OnClickNewGame, 26f);
        fresh.OnClick.AddListener(flow.StartMissions);
        var missionBack = MenuLook.Button(mbox, "Missions Back", "Back", Anchor.Bottom, new Vector2(190f, -34f), new Vector2(170f, 60f), MenuLook.Muted, () => missions.SetActive(false), 26f);
        missionBack.IsCancel = true;
        play[1].OnClick.AddListener(() => missionLine.Text = "Current mission: " + scene.Engine.Settings.GetInt(GameKeys.CurrentMission, 1).ToString(CultureInfo.InvariantCulture));
        MenuLook.FocusOnShow(missions, cont);

        // Exit confirmation, with the store links beside it.
        var exitPanel = MenuLook.Dialog(canvas, "Exit Panel", "Quit Ironmaul?", new Vector2(560f, 340f), out var ebox);
        MenuLook.Text(ebox, "Exit Info", "Your progress is saved.", 22f, MenuLook.TextDim, Anchor.Top, new Vector2(0f, 96f), new Vector2(500f, 36f));
        MenuLook.Button(ebox, "Yes", "Yes", Anchor.Center, new Vector2(-110f, 24f), new Vector2(190f, 60f), MenuLook.Bad, ms.OnClickYes, 26f);
        var no = MenuLook.Button(ebox, "No", "No", Anchor.Center, new Vector2(110f, 24f), new Vector2(190f, 60f), MenuLook.Good, ms.OnClickNo, 26f);
        no.OnClick.AddListener(menu.ButtonNo);
        no.IsCancel = true;
        MenuLook.Button(ebox, "Exit Rate Us", "Rate Us", Anchor.Bottom, new Vector2(-110f, -26f), new Vector2(190f, 44f), MenuLook.Muted, null, 20f).Owner.AddComponent<RateUS>();
        MenuLook.Button(ebox, "Exit More Games", "More Games", Anchor.Bottom, new Vector2(110f, -26f), new Vector2(190f, 44f), MenuLook.Muted, null, 20f).Owner.AddComponent<MoreGames>();
        MenuLook.FocusOnShow(exitPanel, no);

        // Privacy: what is kept, where, and the switch.
        var privacyPanel = MenuLook.Dialog(canvas, "Privacy Panel", "Privacy", new Vector2(780f, 470f), out var pbox);
        var text = MenuLook.Text(pbox, "Privacy Text", PrivacyText(scene.Engine), 20f, MenuLook.TextColour, Anchor.Top, new Vector2(0f, 92f), new Vector2(700f, 230f), TextAlign.Left);
        text.Wrap = true;
        text.VerticalAlign = TextVerticalAlign.Top;
        var toggle = MenuLook.Button(pbox, "Analytics Toggle", "", Anchor.Bottom, new Vector2(-150f, -34f), new Vector2(300f, 58f), MenuLook.Calm, null, 22f);
        toggle.Text = " ";
        toggle.Owner.AddComponent<AnalyticsToggle>();
        var close = MenuLook.Button(pbox, "Privacy Close", "Close", Anchor.Bottom, new Vector2(180f, -34f), new Vector2(200f, 58f), MenuLook.Muted, ms.OnClickCross, 24f);
        close.IsCancel = true;
        MenuLook.FocusOnShow(privacyPanel, close);

        // The word after the last level.
        var done = MenuLook.Dialog(canvas, "All Levels Panel", "Well done!", new Vector2(620f, 320f), out var dbox);
        var doneText = MenuLook.Text(dbox, "All Levels Text", "", 22f, MenuLook.TextColour, Anchor.Top, new Vector2(0f, 96f), new Vector2(540f, 100f));
        doneText.Wrap = true;
        var ok = MenuLook.Button(dbox, "All Levels OK", "OK", Anchor.Bottom, new Vector2(0f, -30f), new Vector2(200f, 58f), MenuLook.Good, () => done.SetActive(false), 26f);
        ok.IsCancel = true;
        MenuLook.FocusOnShow(done, ok);
        var popUp = canvas.CreateChild("All Levels Notice");
        popUp.SetActive(false);
        var pop = popUp.AddComponent<PopUp>();
        pop.pop_up_panel = done;
        pop.text_to_show = AllLevelsText;
        pop.pop_up_text = doneText;
        scene.CreateObject("All Levels Check").AddComponent<AllLevelsNotice>().Notice = popUp;

        var loading = MenuLook.LoadingOverlay(canvas);

        ms.loading = loading;
        ms.PlayPanel = missions;
        ms.ExitPanel = exitPanel;
        ms.PrivacySubPanel = privacyPanel;
        ms.ContinueBtn = cont;
        ms.Playbtn = playColumn;
        ms.RateBtn = rate.Owner;
        ms.Morebtn = more.Owner;
        ms.ExitBtn = exit.Owner;
        ms.PrivacyBtn = privacy.Owner;

        menu.dialogexit = exitPanel;
        menu.play = playColumn;
        menu.feedback = rate.Owner;
        menu.exitbt = exit.Owner;
        menu.playerobj1 = robot;
    }

    static string PrivacyText(Engine engine) =>
        "Ironmaul shows no advertisements and sends nothing over the network. It keeps a list of screen and play " +
        "events (menus opened, levels started and won) on this computer only, so you can share it with the developer " +
        "when something goes wrong. The file is " + (GameOptions.Of(engine).AnalyticsFile ?? "analytics.jsonl in the game's state folder") +
        ". Turn local analytics off and nothing more is written to it.";
}
