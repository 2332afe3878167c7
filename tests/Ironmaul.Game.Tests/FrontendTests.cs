/*
 * Runs the menu scenes through a LevelFixture and checks four outcomes: stored settings, reported
 * events, visible or usable objects, and the scene that ends up active. Tests act on a menu by
 * button text, by calling a handler on the scene's component, or by key press. Most begin with
 * Open, which seeds the settings ahead of the scene load. Scene changes are read after further
 * frames have run, so the Frames call between an action and a check on the active scene is part of
 * the test. What one screen stores, such as SelectedLevel, ActivePlayer or FlowMode, is what later
 * scenes go by.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>The menus on the game's own scenes: what each button stores, reports, shows and loads.</summary>
public class FrontendTests
{
    /// <summary>
    /// The seeding action goes to the fixture's constructor, ahead of Load, because the menus take
    /// their button states from the stored values as they come up. Two frames then pass, so callers
    /// can check the screen as soon as this returns.
    /// </summary>
    static LevelFixture Open(string scene, Action<SettingsStore>? settings = null)
    {
        var fx = new LevelFixture(settings).Load(scene);
        fx.Frames(2);
        return fx;
    }

    // Every load the game makes, by name and by build index, leads to a scene of the build.
    [Theory]
    [InlineData("MainScene")]
    [InlineData("LevelSelection")]
    [InlineData("CharaterSelection")]
    [InlineData("Vark Scene")]
    [InlineData("Vark Scene 1")]
    [InlineData("DesignTest")]
    [InlineData("designTest2")]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    public void Every_scene_the_game_loads_is_in_the_build(string scene)
    {
        var fx = new LevelFixture();
        // LoadNow takes a build index written as digits as well as a name, and returns whether it
        // found the scene. The name is passed on as the assertion message, so a failure says which
        // load is broken. The frames after it bring exceptions from the scene's first updates into
        // the count.
        Assert.True(fx.Engine.LoadNow(scene), scene);
        fx.Frames(3);
        Assert.Equal(0, fx.Engine.ExceptionCount);
    }

    [Fact]
    public void The_build_opens_on_the_main_menu_and_its_first_three_indices_are_menu_rewards_and_showcase()
    {
        var c = GameCatalogue.Create();
        // The sequence is compared, not just the presence of the names, so putting another scene
        // in front of one of these three fails here.
        Assert.Equal(new[] { "MainScene", "RewardsScene", "WeaponShowcase" }, c.Entries.Take(3).Select(e => e.Name));
        // A menu scene's play button (current index + 1) from each front-end scene stays inside the build.
        foreach (var e in c.Entries) Assert.NotNull(c.At(e.BuildIndex));
    }

    /// <summary>
    /// The stored number is a zero-based index, so one more button is usable than its value: 3
    /// opens buttons 0 to 3, which is four, and 9 opens all ten. With nothing stored, only the
    /// first button is usable.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    public void Level_buttons_up_to_the_unlocked_level_are_usable_and_next_waits_for_a_pick(int? unlocked, int usable)
    {
        var fx = Open("LevelSelection", s => { if (unlocked != null) s.SetInt("unlockedlevel", unlocked.Value); });
        var ls = fx.Engine.FindComponent<LevelSelection>()!;
        // Both sides are whole sequences, so this also requires levelButton to hold exactly ten
        // buttons in level order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < usable), ls.levelButton.Select(b => b.Interactable));
        Assert.False(ls.next!.Interactable);
        Assert.Equal("level_started_Select_Level Selection", fx.Events[0]);
    }

    [Fact]
    public void Clicking_level_3_stores_index_2_reports_3_and_opens_next_to_character_selection()
    {
        // An unlocked index of 4 makes buttons 0 to 4 usable, which covers the one labelled 3.
        var fx = Open("LevelSelection", s => s.SetInt("unlockedlevel", 4));
        Assert.True(fx.Engine.UI.ClickByText("3"));
        // Labels count from 1 and the stored index from 0, so label 3 is stored as 2, while the
        // event carries the label's number.
        Assert.Equal(2, fx.Settings.GetInt("SelectedLevel"));
        Assert.Contains("level_started_Level No Clicked_3", fx.Events);
        // Next is not usable until a level has been picked, so this click has to follow the one on
        // the level.
        Assert.True(fx.Engine.UI.ClickByText("Next"));
        fx.Frames(2);
        Assert.Equal("CharaterSelection", fx.Engine.ActiveScene.Name);
        Assert.Contains("level_started_Play_Level Selection", fx.Events);
    }

    /// <summary>
    /// The comparison is strict: exactly 500 coins do not buy a robot that costs 500, while 501 do
    /// and leave 501 - 500 = 1.
    /// </summary>
    [Theory]
    [InlineData(500, false, 500)]
    [InlineData(501, true, 1)]
    public void Buying_the_second_robot_needs_more_coins_than_its_price(int coins, bool bought, int left)
    {
        var fx = Open("CharaterSelection", s => s.SetInt("Coins", coins));
        var cs = fx.Engine.FindComponent<CharaterSelection>()!;
        Assert.Equal(500, cs.Ammount);
        Assert.Equal(coins.ToString(), cs.Coins!.Text);
        cs.OnRightButton();
        cs.BuyButton();
        // The event comes with a refused purchase too, so it tells of a press on Buy and not of a
        // sale.
        Assert.Equal("level_started_Character selection_Buy", fx.Events[^1]);
        Assert.Equal(!bought, cs.NotEnoughPanel!.ActiveSelf);
        // The key player1 marks the robot at index 1 as owned; a refused purchase leaves it unset,
        // which reads as 0.
        Assert.Equal(bought ? 1 : 0, fx.Settings.GetInt("player1"));
        Assert.Equal(left, fx.Settings.GetInt("Coins", coins));
        Assert.Equal(left.ToString(), cs.Coins.Text);
        Assert.Equal(!bought, cs.Buy!.ActiveSelf);
        Assert.False(cs.next!.Interactable);   // stays as it was until the robots are switched
    }

    [Fact]
    public void After_a_purchase_switching_away_and_back_lets_the_second_robot_play()
    {
        var fx = Open("CharaterSelection", s => s.SetInt("Coins", 900));
        var cs = fx.Engine.FindComponent<CharaterSelection>()!;
        cs.OnRightButton();
        cs.BuyButton();
        // Buying does not refresh the Next button. Stepping to robot 0 and back makes the screen
        // evaluate robot 1 again, this time as owned, and only then can it be played.
        cs.OnLeftButton();
        Assert.True(cs.Roborts[0].ActiveSelf);
        Assert.False(cs.Roborts[1].ActiveSelf);
        cs.OnRightButton();
        Assert.True(cs.next!.Interactable);
        Assert.False(cs.Buy!.ActiveSelf);
        Assert.True(cs.Roborts[1].ActiveSelf);
        Assert.Equal(1, cs.CurrentIndex);
    }

    [Fact]
    public void Playing_without_touching_the_arrows_stores_robot_0_and_loads_a_district()
    {
        var fx = Open("CharaterSelection", s => s.SetInt("ActivePlayer", 1));
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        // The seeded 1 is overwritten because the screen starts at robot 0 whatever was stored
        // before. The fallback of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(0, fx.Settings.GetInt("ActivePlayer", -1));
        Assert.Contains("level_started_Play_Characte Selection", fx.Events);
        fx.Frames(2);
        // Either district may come up, so the check accepts both.
        Assert.Contains(fx.Engine.ActiveScene.Name, new[] { "Vark Scene", "Vark Scene 1" });
    }

    [Fact]
    public void Both_districts_come_up_over_a_few_plays()
    {
        var seen = new HashSet<string>();
        var fx = new LevelFixture();
        // The district varies from play to play, so the loop stops as soon as both have been seen
        // and gives up after 12 plays. With even, independent picks, 12 equal ones in a row would
        // come about once in 2048 runs.
        for (int i = 0; i < 12 && seen.Count < 2; i++)
        {
            fx.Engine.LoadNow("CharaterSelection");
            fx.Frames(1);
            fx.Engine.FindComponent<CharaterSelection>()!.OnNext();
            fx.Frames(1);
            seen.Add(fx.Engine.ActiveScene.Name);
        }
        Assert.Equal(new HashSet<string> { "Vark Scene", "Vark Scene 1" }, seen);
    }

    /// <summary>
    /// The stored value is the mission to play next, and a new game stores 1. So 1, like no value
    /// at all, means that nothing has been won yet, and Continue opens from 2 on.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Continue_is_usable_once_a_mission_was_won(int? mission, bool usable)
    {
        var fx = Open("MainScene", s => { if (mission != null) s.SetInt("CurrentMission", mission.Value); });
        var ms = fx.Engine.FindComponent<MainScene>()!;
        ms.OnPlayButtonClicked();
        Assert.True(ms.PlayPanel!.ActiveSelf);
        Assert.Equal(usable, ms.ContinueBtn!.Interactable);
    }

    [Fact]
    public void New_game_stores_mission_1_and_starts_the_mission_flow()
    {
        // Starting from 5 proves that the 1 read below was written by New Game and was not simply
        // there already.
        var fx = Open("MainScene", s => s.SetInt("CurrentMission", 5));
        var ms = fx.Engine.FindComponent<MainScene>()!;
        ms.OnPlayButtonClicked();
        fx.Frames(1);
        Assert.True(fx.Engine.UI.ClickByText("New Game"));
        Assert.Equal(1, fx.Settings.GetInt("CurrentMission"));
        // The loading display replaces the panel at once, before the frames that bring in the
        // district are run.
        Assert.True(ms.loading!.ActiveSelf);
        Assert.False(ms.PlayPanel!.ActiveSelf);
        Assert.True(PlayFlow.IsMissionFlow(fx.Settings));
        fx.Frames(3);
        // The mission flow goes straight to this district, without the level and character screens
        // of the level flow.
        Assert.Equal("Vark Scene", fx.Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_from_its_second_press_of_a_run()
    {
        var fx = Open("MainScene");
        var exit = fx.Engine.FindComponent<MainScene>()!.ExitPanel!;
        var clicks = fx.Sound.Played.Count;
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(2);
        Assert.False(exit.ActiveSelf);
        // The first press is not ignored: it adds to the sounds played although the dialog stays
        // closed.
        Assert.True(fx.Sound.Played.Count > clicks);
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(2);
        Assert.True(exit.ActiveSelf);

        // On the dialog Escape means No; a later press opens it again at once.
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(2);
        Assert.False(exit.ActiveSelf);
        Assert.True(fx.Engine.FindComponent<MainScene>()!.Playbtn!.ActiveSelf);
        Assert.Equal("Play", fx.Engine.UI.FocusedButton?.Name);   // the menu takes the focus back
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(2);
        Assert.True(exit.ActiveSelf);
        Assert.True(fx.Engine.UI.ClickByText("Yes"));
        Assert.True(fx.Engine.App.QuitRequested);
        // The filter keeps only the dialog's answers, in the order given. The main menu's own exit
        // event has a space before the underscore and would not match "Exit_".
        Assert.Equal(new[] { "level_started_Exit_No_MainMenu", "level_started_Exit_Yes_MainMenu" }, fx.Events.Where(e => e.Contains("Exit_")));
    }

    // The texts keep their trailing spaces.
    [Theory]
    [InlineData("Play", "level_started_Play _MainMenu", "LevelSelection")]
    [InlineData("Spin Games", "level_started_Spin _1", "RewardsScene")]
    [InlineData("Exit", "level_started_Exit _MainMenu", "MainScene")]
    [InlineData("Rate Us", "level_started_Rate _MainMenu", "MainScene")]
    [InlineData("More Games", "level_started_More _MainMenu", "MainScene")]
    public void Main_menu_buttons_report_their_event_and_lead_on(string button, string evt, string next)
    {
        var fx = Open("MainScene");
        Assert.True(fx.Engine.UI.ClickByText(button));
        fx.Frames(2);
        // The events are a list, so Contains compares whole entries: an event text without its
        // space before the underscore would fail.
        Assert.Contains(evt, fx.Events);
        Assert.Equal(next, fx.Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_store_links_open_the_fixed_store_pages_only()
    {
        var fx = Open("MainScene");
        // The fixture's opener records the addresses it is given, which lets the test read them
        // back from Opened.
        var opener = (RecordingUrlOpener)fx.Engine.App.UrlOpener;
        fx.Engine.UI.ClickByText("Rate Us");
        fx.Engine.UI.ClickByText("More Games");
        // The list must match in content, order and length, so a click that opened a second page
        // would fail as well.
        Assert.Equal(new[] { OrvaneAds.GameStorePage, OrvaneAds.DeveloperStorePage }, opener.Opened);
        Assert.All(opener.Opened, u => Assert.True(AppServices.IsWebAddress(u)));
    }

    [Fact]
    public void The_privacy_panel_hides_the_main_buttons_and_its_switch_turns_local_analytics_off()
    {
        var fx = Open("MainScene");
        var ms = fx.Engine.FindComponent<MainScene>()!;
        Assert.True(fx.Engine.UI.ClickByText("Privacy"));
        Assert.True(ms.PrivacySubPanel!.ActiveSelf);
        Assert.All(new[] { ms.RateBtn, ms.Morebtn, ms.PrivacyBtn, ms.ExitBtn, ms.Playbtn }, o => Assert.False(o!.ActiveSelf));
        fx.Frames(1);
        Assert.True(fx.Engine.UI.ClickByText("Local analytics: On"));
        // The fallback is 1, so a switch that stored nothing would read as on and fail.
        Assert.Equal(0, fx.Settings.GetInt("LocalAnalytics", 1));
        // The button's label carries the state, so after the click it is found under its new text.
        Assert.NotNull(fx.Engine.UI.FindButton("Local analytics: Off"));
        Assert.True(fx.Engine.UI.ClickByText("Close"));
        // These are the same five objects that were hidden when the panel opened; closing it must
        // bring back every one.
        Assert.All(new[] { ms.RateBtn, ms.Morebtn, ms.PrivacyBtn, ms.ExitBtn, ms.Playbtn }, o => Assert.True(o!.ActiveSelf));
    }

    [Fact]
    public void Back_from_the_showcase_and_the_selection_screens_leads_home()
    {
        var fx = Open("WeaponShowcase");
        Assert.True(fx.Engine.UI.ClickByText("Back"));
        fx.Frames(2);
        Assert.Equal("MainScene", fx.Engine.ActiveScene.Name);

        // From here Escape alone walks back one screen at a time: character selection, level
        // selection, main menu.
        fx.Engine.LoadNow("CharaterSelection");
        fx.Frames(2);
        fx.Engine.Input.PressKey(Key.Escape);   // Escape is back
        fx.Frames(3);
        Assert.Equal("LevelSelection", fx.Engine.ActiveScene.Name);
        Assert.Contains("level_started_Character selection_Back", fx.Events);
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(3);
        Assert.Equal("MainScene", fx.Engine.ActiveScene.Name);
        Assert.Contains("level_started_Level Selection_Back", fx.Events);
    }

    // The way in decides the flow: in the level flow only the level is judged, in the mission flow only the mission.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_flow_key_decides_whether_the_level_or_the_mission_is_judged(bool missions)
    {
        var fx = new LevelFixture(s =>
        {
            // Level and mission are both stored in either case, so FlowMode is the only difference
            // between the two runs.
            s.SetInt("SelectedLevel", 3);
            s.SetInt("CurrentMission", 1);
            s.SetInt("FlowMode", missions ? 1 : 0);
        }).Load("Vark Scene");
        fx.GameSeconds(0.6f);
        fx.Manager.StartGame();
        fx.Frames(2);
        var h = fx.Handler;
        Assert.Equal(!missions, h.LevelInPlay);
        Assert.Equal(!missions, h.EnemyAI[LevelTable.At(3)!.EnemyGroup].ActiveSelf);
        Assert.Equal(missions, h.Objective!.Text.StartsWith("Mission 1: ", StringComparison.Ordinal));

        // Killing the soldiers of the first mission wins it in the mission flow, where OnSuccess
        // or OnRate becomes pending and time slows to 0.2. The same deaths in the level flow must
        // leave nothing pending and time at full speed.
        foreach (var ai in fx.Missions.MissionList[0].AIs) ai.Controller!.GetComponent<SoldierController>()!.OnDeath();
        fx.Frames(2);
        Assert.Equal(missions, fx.Manager.IsInvoking("OnSuccess") || fx.Manager.IsInvoking("OnRate"));
        Assert.Equal(missions ? 0.2f : 1f, fx.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_main_menu_into_a_district_and_each_screen_shows_its_focus()
    {
        var fx = Open("MainScene");
        // The local function has the same name as the Key enum, so the calls below have to write
        // Platform.Key for the values. Each press is followed by three frames so that a scene
        // change and the new focus are in place before the next check.
        void Key(Key k) { fx.Engine.Input.PressKey(k); fx.Frames(3); }
        Assert.Equal("Play", fx.Engine.UI.FocusedButton?.Name);
        Key(Platform.Key.Enter);
        Assert.Equal("LevelSelection", fx.Engine.ActiveScene.Name);
        Assert.Equal("Level 1", fx.Engine.UI.FocusedButton?.Name);
        Key(Platform.Key.Enter);
        // Enter on Level 1 stores index 0, and the fallback of -1 tells that apart from a key
        // never written.
        Assert.Equal(0, fx.Settings.GetInt("SelectedLevel", -1));
        Key(Platform.Key.Tab);
        Key(Platform.Key.Tab);   // past Back to Next
        Assert.Equal("Next", fx.Engine.UI.FocusedButton?.Name);
        Key(Platform.Key.Enter);
        Assert.Equal("CharaterSelection", fx.Engine.ActiveScene.Name);
        Assert.Equal("Play", fx.Engine.UI.FocusedButton?.Name);
        Key(Platform.Key.Enter);
        Assert.Contains(fx.Engine.ActiveScene.Name, new[] { "Vark Scene", "Vark Scene 1" });
    }
}
