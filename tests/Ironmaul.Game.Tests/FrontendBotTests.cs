/*
 * Plays whole sessions from the program's first scene to the end of a level, using pointer clicks,
 * virtual controls and a fighting bot. Start writes a settings file that stands for the player's
 * progress and boots a host on it; Click and WaitFor then carry the test from menu to menu. Once
 * in play, the tests read GameHandler.handler, which exists only after a level has loaded, and
 * check the settings that the session has changed. Most sessions end by checking that the engine
 * counted no exceptions.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// The whole loop as a player makes it: the program's first scene, pointer clicks on what the screen
/// shows and the virtual controls in play, nothing called on a component directly.
/// </summary>
public class FrontendBotTests
{
    const float Dt = 1f / 60f;

    static HeadlessHost Start(string settingsJson, int seed = 7)
    {
        // The game keeps state in statics such as GameHandler.handler, so what an earlier test
        // left there has to go before a new host starts.
        LevelFixture.ResetStatics();
        // A fresh directory for each host keeps one test's settings from reaching another.
        string dir = Path.Combine(Path.GetTempPath(), "ironmaul-frontend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string settings = Path.Combine(dir, "settings.json");
        // Written before the host is created, so the progress is already there when the first
        // scene loads.
        File.WriteAllText(settings, settingsJson);
        var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = seed, FrameTime = Dt, SettingsPath = settings });
        host.Load("0");
        host.Step(2);
        return host;
    }

    /// <summary>Moves the pointer onto the usable button showing <paramref name="text"/> and clicks it.</summary>
    static void Click(HeadlessHost host, string text)
    {
        Assert.True(host.StepUntil(() => host.Engine.UI.FindButton(text) != null, 300), $"no \"{text}\" button in \"{host.Scene.Name}\"");
        var button = host.Engine.UI.FindButton(text)!;
        // Matched by reference and not by text, so the rectangle belongs to the very button that
        // was found.
        var at = host.Engine.UI.Layout(host.Input.ScreenSize).First(i => ReferenceEquals(i.Element, button)).Rect;
        host.Input.PointerPosition = new Vector2(at.X + at.Width / 2f, at.Y + at.Height / 2f);
        // Pressed for one frame and released for the next ones, so the interface sees both the
        // press and the release.
        host.Input.SetPointer(0, true);
        host.Step();
        host.Input.SetPointer(0, false);
        host.Step(2);
    }

    static void WaitFor(HeadlessHost host, string scene)
    {
        Assert.True(host.StepUntil(() => host.Scene.Name == scene, 300), $"\"{scene}\" did not load; in \"{host.Scene.Name}\"");
        host.Step(2);
    }

    [Fact]
    public void From_the_first_scene_a_player_reaches_level_4_with_robot_0_wins_it_and_comes_home()
    {
        // unlockedlevel counts from zero like SelectedLevel, so 3 opens the button that shows 4.
        using var host = Start("""{"version": 1, "ints": {"unlockedlevel": 3}, "floats": {}, "strings": {}}""");
        Assert.Equal("MainScene", host.Scene.Name);
        Click(host, "Play");
        WaitFor(host, "LevelSelection");
        Click(host, "4");
        Assert.Equal(3, host.Engine.Settings.GetInt("SelectedLevel"));
        Click(host, "Next");
        WaitFor(host, "CharaterSelection");
        Click(host, "Play");
        Assert.True(host.StepUntil(() => GameHandler.handler.Exists(), 300));
        Assert.Contains(host.Scene.Name, new[] { "Vark Scene", "Vark Scene 1" });
        Assert.Equal(0, host.Engine.Settings.GetInt("ActivePlayer"));
        Assert.False(PlayFlow.IsMissionFlow(host.Engine.Settings));
        Click(host, "Play");

        var handler = GameHandler.handler!;
        var bot = new FightBot(host.Engine);
        // The bot sets its controls before each step. The loop ends at any dialog, or at 240 s of
        // game time if the bot gets stuck, and the next assertion tells the two apart.
        while (handler.OpenDialog == "none" && host.Time.GameTime < 240f) { bot.Tick(); host.Step(); }
        Assert.Equal("levelComplete", handler.OpenDialog);
        // Winning the highest open level moves the mark from 3 to 4.
        Assert.Equal(4, host.Engine.Settings.GetInt("unlockedlevel"));

        Click(host, "Home");
        WaitFor(host, "MainScene");
        // The completion dialog stops the clock, so going home has to start it again.
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Contains("level_started_GamePlay_Success_4", ((AnalyticsRecorder)host.Engine.Analytics).Events);
    }

    [Fact]
    public void A_player_with_coins_in_the_settings_file_buys_robot_1_and_plays_with_it()
    {
        using var host = Start("""{"version": 1, "ints": {"Coins": 650}, "floats": {}, "strings": {}}""");
        Click(host, "Play");
        WaitFor(host, "LevelSelection");
        Click(host, "1");
        Click(host, "Next");
        WaitFor(host, "CharaterSelection");
        Click(host, ">");
        Assert.Null(host.Engine.UI.FindButton("Play"));   // not owned yet
        Click(host, "Buy for 500 coins");
        // 650 - 500 leaves 150, so the price is taken exactly once.
        Assert.Equal(150, host.Engine.Settings.GetInt("Coins"));
        Assert.Equal(1, host.Engine.Settings.GetInt("player1"));
        // Leaves robot 1 and comes back, so the choice has to be shown from the stored purchase
        // and not just from the click that made it.
        Click(host, "<");
        Click(host, ">");
        Click(host, "Play");
        Assert.True(host.StepUntil(() => GameHandler.handler.Exists(), 300));
        Assert.Equal(1, host.Engine.Settings.GetInt("ActivePlayer"));
        Click(host, "Play");

        // The heroes are indexed by robot number, and only the chosen one may be active.
        var heroes = GameHandler.handler!.player;
        Assert.True(heroes[1].ActiveSelf);
        Assert.False(heroes[0].ActiveSelf);
        var from = heroes[1].Transform.Position;
        host.Input.SetAxis("Vertical", 1f);
        host.Seconds(2f);
        host.Input.SetAxis("Vertical", 0f);
        Assert.True(Vector3.Distance(from, heroes[1].Transform.Position) > 1f, "robot 1 walks");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void New_game_plays_the_first_mission_to_its_success_dialog_and_Next_starts_the_second()
    {
        // Starts at mission 4 so that New Game has something to reset: the 2 checked after the win
        // can only come from beginning again at 1.
        using var host = Start("""{"version": 1, "ints": {"CurrentMission": 4}, "floats": {}, "strings": {}}""");
        Click(host, "Missions");
        Click(host, "New Game");
        WaitFor(host, "Vark Scene");
        Assert.True(PlayFlow.IsMissionFlow(host.Engine.Settings));
        Click(host, "Play");

        var handler = GameHandler.handler!;
        var bot = new FightBot(host.Engine);
        // The rating dialog may come up during the mission and does not end it, so the bot carries
        // on through it.
        while (handler.OpenDialog is "none" or "rate" && host.Time.GameTime < 240f) { bot.Tick(); host.Step(); }
        Assert.Equal("success", handler.OpenDialog);
        Assert.Equal(2, host.Engine.Settings.GetInt("CurrentMission"));
        Assert.False(handler.IsInvoking("OnLevelCompleteObj"));   // no level objective is in play

        Click(host, "Next");
        WaitFor(host, "Vark Scene");
        // The scene has the same name as the one just played, so the intro's Play button is
        // awaited as well before the objective is read.
        Assert.True(host.StepUntil(() => host.Engine.UI.FindButton("Play") != null, 600));
        host.Seconds(0.6f);
        Assert.StartsWith("Mission 2: ", GameHandler.handler!.Objective!.Text, StringComparison.Ordinal);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
