/*
 * Loads levels through the fixture and checks the rules of the game handler: what a chosen level
 * sets up, when kills complete it, what completion unlocks, and where Next and Restart lead.
 * Smaller tests cover the hero choice, developer keys, report section and minimap. The level index
 * goes into the settings store before the scene loads, because the handler takes its level from
 * there. Kills are made by raising a counter and calling OnLevelSuccess, with no fighting.
 * Completion sets the time scale to 0, which holds whatever still waits on game time, while
 * RealSeconds goes on stepping frames.
 */
using System.Text.Json.Nodes;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// Levels are counted from 0 to 9 in the store and the handler, while the analytics events carry
/// that index plus one.
/// </summary>
public class LevelTests
{
    /// <summary>
    /// Stores the level, then lets the caller's extra settings run, so these can also override it;
    /// both happen in the fixture's constructor, ahead of the scene load.
    /// </summary>
    static LevelFixture Start(int level, string scene = "Vark Scene", Action<SettingsStore>? more = null)
    {
        var fx = new LevelFixture(s => { s.SetInt("SelectedLevel", level); more?.Invoke(s); }).Load(scene);
        // Level setup happens between 0.45 and 0.55 s of game time, so 0.6 s leaves the level
        // ready to play.
        fx.GameSeconds(0.6f);
        return fx;
    }

    /// <summary>Adds one kill through the counting contract: counter + 1, then the level check.</summary>
    static void Kill(GameHandler h, char kind)
    {
        switch (kind)
        {
            case 'T': h.TannkKillCount++; break;
            case 'C': h.CarKillCount++; break;
            case 'H': h.HelicopterKillCount++; break;
            case 'E': h.EnemyKillCount++; break;
        }
        // Raising a counter does nothing by itself here; this call refreshes the texts and
        // schedules the completion once the targets are met.
        h.OnLevelSuccess();
    }

    /// <summary>
    /// Kills needed per kind, matching the "0 / 4" style texts on screen; E takes the default
    /// branch.
    /// </summary>
    static int Target(char kind) => kind switch { 'T' => 3, 'C' => 5, 'H' => 4, _ => 3 };

    /// <summary>
    /// Tells apart two ways of silencing a marker: "hidden" means its object is inactive, "off"
    /// means the object is active but the component is disabled. The object is checked first, so a
    /// marker with both reads as "hidden".
    /// </summary>
    static string MarkerState(SceneObject target)
    {
        var m = target.GetComponentInChildren<MinimapMarker>(true)!;
        Assert.NotNull(m);
        return !m.Owner.ActiveSelf ? "hidden" : !m.Enabled ? "off" : "kept";
    }

    /// <summary>
    /// Requires the targets themselves to be active, so that a missing marker cannot be explained
    /// by a target that was never switched on.
    /// </summary>
    static void AssertMarkers(IEnumerable<SceneObject> targets, string expected)
    {
        foreach (var t in targets)
        {
            Assert.True(t.ActiveSelf, $"{t.Name} should be active");
            // "icon" is settled per target: one carrying a MinimapIconItem must have its marker
            // hidden, one without must have kept it. Other expectations apply to the whole list
            // unchanged.
            string want = expected == "icon" ? (t.GetComponentInChildren<MinimapIconItem>(true) != null ? "hidden" : "kept") : expected;
            Assert.Equal(want, MarkerState(t));
        }
    }

    // level, objective, panels shown (tank 0, car 1, heli 2, enemy 3), heli/tank markers, enemy group, its children's markers, car markers
    [Theory]
    [InlineData(0, "Destory Any 4 Helicopters In Enviornment", "2", "kept", "hidden", 0, "hidden", "hidden")]
    [InlineData(1, "Find and Destory Any 3 Tanks In Enviornment", "0", "hidden", "kept", 0, "hidden", "hidden")]
    [InlineData(2, "Find and Destory Any 5 Cars In Enviornment", "1", "hidden", "off", 0, "hidden", "kept")]
    [InlineData(3, "Find and Destory Any 3 Enemies In Enviornment", "3", "hidden", "hidden", 3, "kept", "hidden")]
    [InlineData(4, "Destory Any 4 Helicopters And 5 Cars In Enviornment", "21", "kept", "hidden", 4, "hidden", "kept")]
    [InlineData(5, "Find and Destory Any 3 Tanks In Enviornment And Kill 3 Enemies", "03", "hidden", "kept", 0, "kept", "hidden")]
    [InlineData(6, "Destory Any 4 Helicopters, 3 Tanks And 5 Cars In Enviornment", "201", "kept", "kept", 4, "icon", "kept")]
    [InlineData(7, "Destory Any 4 Helicopters, 3 Tanks And Kill 3 Enemies In Enviornment", "203", "kept", "kept", 3, "kept", "hidden")]
    [InlineData(8, "Destory Any 5 Cars, 3 Tanks And Kill 3 Enemies In Enviornment", "031", "hidden", "kept", 2, "kept", "kept")]
    [InlineData(9, "Destory Any 5 Cars, 3 Tanks, 4 Helicopters And Kill 3 Enemies In Enviornment", "0123", "kept", "kept", 1, "kept", "kept")]
    public void Level_setup_follows_the_table(int level, string objective, string panels, string heli, string tank, int group, string children, string car)
    {
        foreach (var scene in new[] { "Vark Scene", "Vark Scene 1" })
        {
            var fx = new LevelFixture(s => s.SetInt("SelectedLevel", level)).Load(scene);
            // The two steps bracket the setup: at 0.45 s nothing may be active yet, and at 0.55 s
            // everything must be in place.
            fx.GameSeconds(0.45f);
            var h = fx.Handler;
            Assert.All(h.tanks.Concat(h.helicopters).Concat(h.Cars).Concat(h.EnemyAI), o => Assert.False(o.ActiveSelf));
            fx.GameSeconds(0.1f);

            Assert.Equal(objective, h.Objective!.Text);
            // Each digit in the string names a panel that must show, in any order: "21" wants
            // panels 1 and 2 active and 0 and 3 inactive.
            for (int p = 0; p < 4; p++) Assert.Equal(panels.Contains((char)('0' + p)), h.KillsShowObj[p].ActiveSelf);
            AssertMarkers(h.helicopters, heli);
            AssertMarkers(h.tanks, tank);
            AssertMarkers(h.Cars, car);
            // Exactly one soldier group is switched on, even on levels that do not ask for
            // enemies; there its children's markers are hidden instead.
            for (int g = 0; g < h.EnemyAI.Count; g++) Assert.Equal(g == group, h.EnemyAI[g].ActiveSelf);
            AssertMarkers(h.EnemyAI[group].Transform.Children.Select(c => c.Owner), children);
            Assert.Equal(0, fx.Engine.ExceptionCount);
        }
    }

    [Fact]
    public void The_scene_holds_enough_targets_for_every_rule()
    {
        var fx = Start(6);
        var h = fx.Handler;
        Assert.True(h.tanks.Count >= 3 && h.Cars.Count >= 5 && h.helicopters.Count >= 4);
        // The setup table picks groups by index 0 to 4, so a smaller list would break some levels.
        Assert.Equal(5, h.EnemyAI.Count);
        Assert.All(h.EnemyAI, g => Assert.True(g.Transform.ChildCount >= 3));
        // Level 6 treats only the soldiers that carry an icon item, so both kinds must be there.
        var soldiers = h.EnemyAI[4].Transform.Children.Select(c => c.Owner).ToList();
        Assert.Contains(soldiers, s => s.GetComponentInChildren<MinimapIconItem>(true) != null);
        Assert.Contains(soldiers, s => s.GetComponentInChildren<MinimapIconItem>(true) == null);
    }

    [Theory]
    [InlineData(0, "H")]
    [InlineData(1, "T")]
    [InlineData(2, "C")]
    [InlineData(3, "E")]
    [InlineData(4, "HC")]
    [InlineData(5, "TE")]
    [InlineData(6, "HTC")]
    [InlineData(7, "HTE")]
    [InlineData(8, "TEC")]
    [InlineData(9, "TCHE")]
    public void Level_completes_two_seconds_after_every_named_target_is_met(int level, string targets)
    {
        var fx = Start(level);
        var h = fx.Handler;
        // Overshoots the kinds the level does not name by one kill each. For level 0 that is 4
        // tanks, 6 cars and 4 enemies, none of which may complete it.
        foreach (var kind in "TCHE".Where(k => !targets.Contains(k)))
            for (int i = 0; i <= Target(kind); i++) Kill(h, kind);
        // Meets every named target except the last, which stays one kill short: level 4 ("HC")
        // gets 4 helicopters and 4 cars, and the fifth car comes further down.
        foreach (var kind in targets)
            for (int i = 0; i < Target(kind) - (kind == targets[^1] ? 1 : 0); i++) Kill(h, kind);
        // Longer than the two-second delay, so a completion scheduled too early would have opened
        // the panel by now.
        fx.GameSeconds(3f);
        Assert.False(h.levelCompletePanel!.ActiveSelf);

        Kill(h, targets[^1]);
        fx.GameSeconds(1.9f);
        Assert.False(h.levelCompletePanel.ActiveSelf);
        // Together with the 1.9 s before, this crosses the two-second mark. It steps real time
        // because the completion stops the game clock partway through.
        fx.RealSeconds(0.2f);
        Assert.True(h.levelCompletePanel.ActiveSelf);
        Assert.False(h.controllerButton!.ActiveSelf);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);
        Assert.Contains($"level_started_GamePlay_Success_{level + 1}", fx.Events);
    }

    [Fact]
    public void Counters_start_at_zero_and_every_kill_refreshes_all_texts()
    {
        var fx = Start(0);
        var h = fx.Handler;
        Assert.Equal(new[] { "0 / 4", "0 / 5", "0 / 3", "0 / 3" }, new[] { h.HeliKills!.Text, h.CarKills!.Text, h.Tankkills!.Text, h.EnemyKills!.Text });
        Assert.Equal("level_started_GamePlay Level_1", fx.Events[0]);
        // Four tanks and six cars, one above each target, on a level that only wants helicopters.
        foreach (var k in "TTTTCCCCCC") Kill(h, k);
        // Counted on past the target, shown held at it.
        Assert.Equal((6, 4), (h.CarKillCount, h.TannkKillCount));
        Assert.Equal(new[] { "0 / 4", "5 / 5", "3 / 3", "0 / 3" }, new[] { h.HeliKills.Text, h.CarKills.Text, h.Tankkills.Text, h.EnemyKills.Text });
        fx.GameSeconds(3f);
        Assert.False(h.levelCompletePanel!.ActiveSelf);
        foreach (var k in "HHHH") Kill(h, k);
        fx.GameSeconds(2.05f);
        Assert.True(h.levelCompletePanel.ActiveSelf);
    }

    /// <summary>
    /// The cases sit just past the last level, just before the first, and far outside.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    [InlineData(42)]
    public void A_level_index_outside_the_table_sets_nothing_up_and_never_completes(int level)
    {
        var fx = new LevelFixture(s => s.SetInt("SelectedLevel", level)).Load();
        // One frame is well before the setup moment, so this reads the objective text as the scene
        // starts with it, to compare with later.
        fx.Frames(1);
        var h = fx.Handler;
        string held = h.Objective!.Text;
        fx.GameSeconds(1f);
        // Meets all four targets exactly, so only the invalid index can keep the level from
        // completing.
        foreach (var k in "TTTCCCCCHHHHEEE") Kill(h, k);
        fx.GameSeconds(3f);
        Assert.Equal(held, h.Objective.Text);
        Assert.All(h.tanks.Concat(h.helicopters).Concat(h.Cars).Concat(h.EnemyAI).Concat(h.KillsShowObj), o => Assert.False(o.ActiveSelf));
        Assert.False(h.levelCompletePanel!.ActiveSelf);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        // The start event is still logged, with the usual plus one: index 10 gives Level_11 and -1
        // gives Level_0.
        Assert.Contains($"level_started_GamePlay Level_{level + 1}", fx.Events);
    }

    [Theory]
    [InlineData(0, -1, 1)]   // first completion of the first level
    [InlineData(3, 5, 5)]    // replaying an earlier level
    [InlineData(5, 2, 3)]    // only ever one step up
    [InlineData(8, 8, 9)]
    [InlineData(9, 9, 9)]    // the tenth level unlocks nothing further
    public void Completion_raises_unlockedlevel_within_its_bounds(int level, int before, int after)
    {
        // A negative "before" means the key is not written, which stands for a player who has
        // never completed anything.
        var fx = Start(level, more: s => { if (before >= 0) s.SetInt("unlockedlevel", before); });
        // Calls the completion directly, since only its effect on the stored unlock matters here,
        // not the kills or the delay.
        fx.Handler.OnLevelCompleteObj();
        Assert.Equal(after, fx.Settings.GetInt("unlockedlevel"));
    }

    [Fact]
    public void Kills_after_the_target_schedule_more_completions_but_unlock_once()
    {
        var fx = Start(0);
        var h = fx.Handler;
        foreach (var k in "HHHH") Kill(h, k);
        fx.GameSeconds(1f);
        // The fourth kill schedules a completion for 2 s, and this fifth one, a second later,
        // schedules another for about 3 s. The first opens the panel and stops the clock, leaving
        // the second pending.
        Kill(h, 'H');
        fx.RealSeconds(1.5f);
        Assert.True(h.levelCompletePanel!.ActiveSelf);
        Assert.Equal(1, fx.Settings.GetInt("unlockedlevel"));
        Assert.True(h.IsInvoking("OnLevelCompleteObj"));   // held by time scale 0
        // Restarting the clock lets the pending completion run: the success event is logged a
        // second time, but the unlocked level stays at 1.
        fx.Engine.Time.TimeScale = 1f;
        fx.RealSeconds(2f);
        Assert.False(h.IsInvoking("OnLevelCompleteObj"));
        Assert.Equal(2, fx.Events.Count(e => e == "level_started_GamePlay_Success_1"));
        Assert.Equal(1, fx.Settings.GetInt("unlockedlevel"));
    }

    [Fact]
    public void Next_reads_the_stored_level_and_reloads_the_same_scene()
    {
        var fx = Start(8, "Vark Scene 1");
        // Loads are compared with this count because the fixture has already loaded the scene.
        int loads = fx.Engine.Scenes.LoadCount;
        fx.Handler.OnNext();
        fx.Frames(1);
        Assert.Equal(9, fx.Settings.GetInt("SelectedLevel"));
        Assert.Equal(loads + 1, fx.Engine.Scenes.LoadCount);
        Assert.Equal("Vark Scene 1", fx.Engine.ActiveScene.Name);
        // The event names the level being left, 8 + 1, not the one that Next has just stored.
        Assert.Contains("level_started_GamePlay_Next_9", fx.Events);
        fx.Frames(2);
        Assert.Equal(9, fx.Handler.LevelOne);

        // The next level comes from the store, not from the level being played.
        fx.Settings.SetInt("SelectedLevel", 4);
        // Restart logs the level in play, 9 + 1 = 10, although the store already says 4, and
        // leaves the store alone. Next then turns that 4 into 5.
        fx.Handler.OnRestart();
        fx.Frames(1);
        Assert.Contains("level_started_GamePlay_Restart_10", fx.Events);
        Assert.Equal(4, fx.Settings.GetInt("SelectedLevel"));
        fx.Handler.OnNext();
        Assert.Equal(5, fx.Settings.GetInt("SelectedLevel"));
    }

    [Fact]
    public void Next_after_the_tenth_level_goes_home_where_the_menu_says_all_levels_are_beaten()
    {
        var fx = Start(9);
        fx.Handler.OnNext();
        fx.Frames(2);
        // Index 10 lies past the last level, and Next stores it all the same before leading to the
        // menu.
        Assert.Equal(10, fx.Settings.GetInt("SelectedLevel"));
        Assert.Equal("MainScene", fx.Engine.ActiveScene.Name);
        var notice = fx.Engine.Find("All Levels Panel")!;
        Assert.True(notice.ActiveSelf);
        Assert.Equal(0, fx.Settings.GetInt("AllLevelsDone"));
        fx.Engine.LoadNow("MainScene");
        fx.Frames(2);
        Assert.Null(fx.Engine.Find("All Levels Panel"));   // said once: hidden on the next visit
    }

    /// <summary>
    /// Index 2 matches neither hero, so both must stay inactive; -1 as the shown index expresses
    /// that.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void The_stored_robot_picks_the_hero(int active, int shown)
    {
        var fx = Start(0, more: s => s.SetInt("ActivePlayer", active));
        var heroes = fx.Handler.player;
        Assert.Equal(2, heroes.Count);
        for (int i = 0; i < 2; i++) Assert.Equal(i == shown, heroes[i].ActiveSelf);
        Assert.All(heroes, p => Assert.Equal("Player", p.Tag));
    }

    [Theory]
    [InlineData(Key.F5, 'E')]
    [InlineData(Key.F6, 'C')]
    [InlineData(Key.F7, 'T')]
    [InlineData(Key.F8, 'H')]
    public void Developer_keys_count_kills_only_when_switched_on(Key key, char kind)
    {
        // Level 9 asks for all four kinds, so one level serves every key.
        var fx = Start(9);
        var h = fx.Handler;
        int Counter() => kind switch { 'E' => h.EnemyKillCount, 'C' => h.CarKillCount, 'T' => h.TannkKillCount, _ => h.HelicopterKillCount };
        fx.Engine.Input.PressKey(key);
        // Two frames let the ignored press go by before the same key is pressed again with the
        // switch on.
        fx.Frames(1);
        fx.Frames(1);
        Assert.Equal(0, Counter());
        GameOptions.Of(fx.Engine).DevKeys = true;
        fx.Engine.Input.PressKey(key);
        fx.Frames(1);
        Assert.Equal(1, Counter());
        Assert.StartsWith("1 / ", kind switch { 'E' => h.EnemyKills!.Text, 'C' => h.CarKills!.Text, 'T' => h.Tankkills!.Text, _ => h.HeliKills!.Text });
    }

    [Fact]
    public void The_report_section_shows_level_counters_dialog_and_time()
    {
        var fx = Start(0);
        var h = fx.Handler;
        foreach (var k in "TCCHE") Kill(h, k);
        // Builds the section anew on each call, so later checks see the current state; the node
        // kept in s is a snapshot from before the pause.
        JsonNode Section() => fx.Engine.ReportSections["game"]()!;
        var s = Section();
        Assert.Equal(0, (int)s["level"]!);
        Assert.Equal("Destory Any 4 Helicopters In Enviornment", (string)s["objective"]!);
        Assert.Equal((1, 2, 1, 1), ((int)s["kills"]!["tanks"]!, (int)s["kills"]!["cars"]!, (int)s["kills"]!["helicopters"]!, (int)s["kills"]!["enemies"]!));
        Assert.Equal("none", (string)s["dialog"]!);
        Assert.Equal(1f, (float)s["timeScale"]!);

        fx.Manager.OnTapPause();
        Assert.Equal("paused", (string)Section()["dialog"]!);
        Assert.Equal(0f, (float)Section()["timeScale"]!);
        // The clock must run again before the next wait, as the completion delay counts game time.
        fx.Manager.OnTapResume();
        // With the one helicopter counted earlier this makes four, the target of level 0.
        foreach (var k in "HHH") Kill(h, k);
        fx.GameSeconds(2.05f);
        Assert.Equal("levelComplete", (string)Section()["dialog"]!);

        // Leaving for a scene without a level must take the section away, or the report would go
        // on describing a finished game.
        fx.Engine.LoadNow("Sandbox");
        Assert.False(fx.Engine.ReportSections.ContainsKey("game"));
    }

    [Fact]
    public void The_minimap_shows_the_district_with_only_shown_markers_north_up_and_the_hero_as_an_arrow()
    {
        var fx = Start(0);
        fx.Frames(1);
        var map = fx.Engine.ActiveScene.FindComponent<Ironmaul.Game.MinimapView>()!;
        var dots = map.Dots.Where(d => d.Owner.ActiveSelf).ToList();
        // Level 0 keeps only the helicopter markers; every helicopter is north of the hero's start.
        Assert.Equal(fx.Handler.helicopters.Count, dots.Count);
        var hero = map.HeroDot!;
        Assert.True(hero.Owner.ActiveSelf);
        // Y grows downwards on the map, so a dot further north has the smaller Y.
        Assert.All(dots, d => Assert.True(d.AnchoredPosition.Y < hero.AnchoredPosition.Y, $"dot at {d.AnchoredPosition}, hero at {hero.AnchoredPosition}"));
        // The dots must stay inside the circle that fits the map, not merely inside its square.
        Assert.All(dots, d => Assert.True(d.AnchoredPosition.Length() <= map.Size / 2f));
        Assert.Equal(2 * CityLayout.Streets.Length, map.Owner.GetComponentsInChildren<Image>().Count(i => i.Owner.Name.StartsWith("Street")));
        // Facing north the arrow points up (it points right when unturned).
        Assert.Equal(-90f, hero.Rotation, 1);
        // A marker follows its target: deactivating one helicopter must remove exactly one dot by
        // the next frame.
        fx.Handler.helicopters[0].SetActive(false);
        fx.Frames(1);
        Assert.Equal(dots.Count - 1, map.Dots.Count(d => d.Owner.ActiveSelf));
    }
}
