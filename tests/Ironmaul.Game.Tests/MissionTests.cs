/*
 * Follows a level from scene start to the end of a mission: the environment it spawns, the intro,
 * the Play button, the counting of deaths, and the dialog and saved progress after a win. Start
 * loads a scene through LevelFixture with chosen settings and runs two frames, by which time the
 * intro is gone; tests that need the intro load the fixture themselves. Progress lives in the
 * settings store, where CurrentMission counts from 1 while MissionList is indexed from 0.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class MissionTests
{
    /// <summary>
    /// The settings callback goes to the fixture before Load, so the scene starts with those values
    /// in place.
    /// </summary>
    static LevelFixture Start(Action<SettingsStore>? settings = null, string scene = "Vark Scene")
    {
        var fx = new LevelFixture(settings).Load(scene);
        fx.Frames(2);
        return fx;
    }

    /// <summary>
    /// Null means nothing was spawned. A name that starts with neither Day nor Night comes back
    /// whole, so a failed comparison shows it.
    /// </summary>
    static string? Environment(LevelFixture fx)
    {
        var env = fx.Missions.SpawnedEnvironment;
        if (env == null) return null;
        Assert.NotNull(env.GetComponent<SceneEnvironment>());
        return env.Name.StartsWith("Day") ? "day" : env.Name.StartsWith("Night") ? "night" : env.Name;
    }

    [Fact]
    public void The_environment_alternates_from_one_scene_start_to_the_next()
    {
        var fx = Start();
        Assert.Equal("day", Environment(fx));
        // The setting names the environment for the next start: absent or 0 gives day and writes
        // 1, while 1 gives night and writes 0.
        Assert.Equal(1, fx.Settings.GetInt("env"));
        fx.Engine.LoadNow("Vark Scene 1");
        fx.Frames(2);
        Assert.Equal("night", Environment(fx));
        Assert.Equal(0, fx.Settings.GetInt("env"));
        fx.Engine.LoadNow("Vark Scene");
        fx.Frames(2);
        Assert.Equal("day", Environment(fx));
    }

    [Fact]
    public void An_unknown_environment_value_spawns_nothing_and_stays()
    {
        // 2 is neither day nor night, and it must not be flipped or reset to one of them.
        var fx = Start(s => s.SetInt("env", 2));
        Assert.Null(Environment(fx));
        Assert.Equal(2, fx.Settings.GetInt("env"));
    }

    [Fact]
    public void The_intro_is_removed_on_the_first_frame_and_play_is_offered()
    {
        var fx = new LevelFixture().Load();
        var mh = fx.Missions;
        // These references are taken before the first frame, so that each object can be checked
        // for removal afterwards.
        var skip = mh.SkipBtn;
        var cam = mh.Cam;
        var typing = mh.missions;
        Assert.True(skip.Exists() && cam.Exists() && typing.Exists());
        Assert.False(fx.Manager.PlayButton!.ActiveSelf);
        fx.Frames(1);
        Assert.False(skip.Exists());
        Assert.False(cam.Exists());
        Assert.False(typing.Exists());
        Assert.False(typing!.missionTextMesh.Exists());
        Assert.True(fx.Manager.PlayButton.ActiveSelf);
    }

    [Fact]
    public void Play_starts_the_current_mission_and_switches_the_others_off()
    {
        var fx = Start(s => s.SetInt("CurrentMission", 2));
        var mh = fx.Missions;
        Assert.True(mh.MissionList.Count >= 8);
        Assert.False(fx.Dialogs.PauseBtn!.ActiveSelf);
        var mc = fx.Manager.MC;
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.Frames(1);
        Assert.True(fx.Manager.GamePlayed);
        Assert.True(fx.Dialogs.PauseBtn.ActiveSelf);
        Assert.All(mh.AIsForTweening, ai => Assert.False(ai.Controller!.ActiveSelf || ai.Ragdol!.ActiveSelf));
        // CurrentMission 2 is list index 1, so only that mission's AIs may have both controller
        // and ragdoll active.
        for (int i = 0; i < mh.MissionList.Count; i++)
            Assert.All(mh.MissionList[i].AIs, ai => Assert.Equal(i == 1, ai.Controller!.ActiveSelf && ai.Ragdol!.ActiveSelf));
        // The object survives for about ten game seconds after Play: still there after 9.9, gone
        // 0.2 later.
        fx.GameSeconds(9.9f);
        Assert.True(mc.Exists());
        fx.GameSeconds(0.2f);
        Assert.False(mc.Exists());
    }

    [Fact]
    public void A_mission_number_past_the_list_switches_every_mission_off_and_broken_records_are_skipped()
    {
        var fx = Start(s => s.SetInt("CurrentMission", 99));
        var mh = fx.Missions;
        var broken = mh.MissionList[0].AIs[0];
        broken.Controller!.SetActive(true);
        // Without its ragdoll the record is incomplete, so InitializeMission passes it over: its
        // controller, switched on above, stays on while the others go off.
        fx.Engine.DestroyNow(broken.Ragdol);
        mh.InitializeMission();
        Assert.True(broken.Controller.ActiveSelf);
        Assert.All(mh.MissionList.SelectMany(m => m.AIs).Where(ai => ai != broken), ai => Assert.False(ai.Controller!.ActiveSelf));
        // ToggleAIs takes the list index, not the mission number. The broken record comes first,
        // so this also shows that the ones after it are still reached.
        mh.ToggleAIs(0, true);
        Assert.True(broken.Controller.ActiveSelf);
        Assert.True(mh.MissionList[0].AIs.Skip(1).All(ai => ai.Controller!.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 5, 2)]   // a player's 1 key leaves his progress alone
    [InlineData(true, 1, 0)]    // with the developer keys it resets the missions
    public void Digit_one_resets_the_mission_progress_only_with_the_developer_keys(bool dev, int mission, int rateSeen)
    {
        var fx = Start(s => { s.SetInt("CurrentMission", 5); s.SetInt("RateSeen", 2); });
        GameOptions.Of(fx.Engine).DevKeys = dev;
        fx.Engine.Input.PressKey(Key.Alpha1);
        fx.Frames(1);
        Assert.Equal((mission, rateSeen), (fx.Settings.GetInt("CurrentMission"), fx.Settings.GetInt("RateSeen")));
    }

    [Fact]
    public void Skip_stops_the_typing_and_hands_over_at_once()
    {
        var fx = new LevelFixture().Load();
        var typing = fx.Missions.missions!;
        // Typing starts before the first frame, while the intro still exists, so Skip has a
        // running sequence to stop.
        typing.StartMissionMessage(0.1f, "Go");
        fx.Missions.Skip();
        Assert.Equal(0, fx.Engine.RunningSequences);
        Assert.True(fx.Manager.PlayButton!.ActiveSelf);
        fx.Frames(1);
        Assert.False(typing.Exists());
    }

    // mission, RateSeen, Rated (-1 absent), the dialog that opens
    [Theory]
    [InlineData(3, 0, -1, "rate")]
    [InlineData(8, 1, -1, "rate")]
    [InlineData(8, 2, -1, "success")]
    [InlineData(3, 2, -1, "success")]
    [InlineData(3, 0, 1, "success")]
    [InlineData(3, 0, 0, "rate")]
    [InlineData(1, 0, -1, "success")]
    public void A_won_mission_slows_time_then_opens_success_or_the_rating_prompt(int mission, int rateSeen, int rated, string dialog)
    {
        // The rows show the rule for the prompt: missions 3 and 8 ask for a rating while RateSeen
        // is below 2 and Rated is not 1. Otherwise, as after mission 1, success opens directly.
        var fx = Start(s =>
        {
            s.SetInt("CurrentMission", mission);
            s.SetInt("RateSeen", rateSeen);
            if (rated >= 0) s.SetInt("Rated", rated);
        });
        var gm = fx.Manager;
        int needed = fx.Missions.MissionList[mission - 1].AIs.Count;
        // One death short of the mission's AI count must not win, so time still runs at full speed
        // after the first call.
        gm.CountDeadAI = needed - 1;
        gm.OnDeadAI();
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        gm.CountDeadAI = needed;
        gm.OnDeadAI();
        Assert.Equal(0.2f, fx.Engine.Time.TimeScale);
        // Slow motion lasts two game seconds, checked from both sides: still 0.2 at 1.95, back to
        // 1 at 2.05.
        fx.GameSeconds(1.95f);
        Assert.Equal(0.2f, fx.Engine.Time.TimeScale);
        fx.GameSeconds(0.1f);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        // This makes 4.95 game seconds since the win, just before the dialog is due at about five.
        fx.GameSeconds(2.9f);
        Assert.Equal("none", (string)fx.Engine.ReportSections["game"]()!["dialog"]!);
        fx.RealSeconds(0.2f);
        Assert.Equal(dialog, (string)fx.Engine.ReportSections["game"]()!["dialog"]!);
        // The win itself moves progress on, whichever of the two dialogs opens.
        Assert.Equal(mission + 1, fx.Settings.GetInt("CurrentMission"));
    }

    [Fact]
    public void A_mission_is_won_once_however_many_deaths_follow_the_win()
    {
        var fx = Start(s => s.SetInt("CurrentMission", 2));
        var gm = fx.Manager;
        gm.CountDeadAI = fx.Missions.MissionList[1].AIs.Count;
        gm.OnDeadAI();
        gm.CountDeadAI++;
        gm.OnDeadAI();
        // Two game seconds at a scale of 0.2 take ten real ones, and three more pass at full
        // speed, so the dialog is due after about 13 and 15 is enough.
        fx.RealSeconds(15f);
        Assert.Equal("success", (string)fx.Engine.ReportSections["game"]()!["dialog"]!);
        Assert.Equal(3, fx.Settings.GetInt("CurrentMission"));
    }

    [Fact]
    public void Deaths_before_play_begins_count_for_nothing()
    {
        var fx = Start(s => s.SetInt("CurrentMission", 1));
        // An intro figure is killed here; it belongs to no mission, and play has not begun.
        var intro = fx.Missions.AIsForTweening[0].Controller!;
        intro.GetComponent<HealthManager>()!.OnHit(1000);
        fx.Frames(2);
        Assert.Equal(0, fx.Manager.CountDeadAI);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.GameSeconds(0.6f);
        var gangster = fx.Missions.MissionList[0].AIs[0].Controller!;
        gangster.GetComponent<HealthManager>()!.OnHit(1000);
        fx.Frames(2);
        Assert.Equal(1, fx.Manager.CountDeadAI);
    }

    [Fact]
    public void Postponing_the_prompt_counts_and_shows_success_rating_now_does_not()
    {
        var fx = Start(s => s.SetInt("CurrentMission", 3));
        var gm = fx.Manager;
        gm.OnRate();
        Assert.True(fx.Dialogs.RateUsPanel!.ActiveSelf);
        // OnLater raises RateSeen from 0 to 1 and goes on to the success panel, so putting the
        // prompt off does not hold up the game.
        gm.OnLater();
        Assert.Equal(1, fx.Settings.GetInt("RateSeen"));
        Assert.False(fx.Dialogs.RateUsPanel.ActiveSelf);
        Assert.True(fx.Dialogs.successPanel!.ActiveSelf);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        gm.OnRated();
        Assert.Equal(1, fx.Settings.GetInt("RateSeen"));
    }

    [Fact]
    public void Winning_the_last_mission_keeps_it_current()
    {
        var fx = Start();
        int count = fx.Missions.MissionList.Count;
        // With no mission after the last one, OnSuccess must leave the number at the list's count
        // rather than step past it.
        fx.Settings.SetInt("CurrentMission", count);
        fx.Manager.OnSuccess();
        Assert.Equal(count, fx.Settings.GetInt("CurrentMission"));
        Assert.Contains(fx.Engine.Log.Entries, e => e.Text == $"fb add: level-{count}-Success ");
        fx.Manager.OnRate();
        Assert.Contains(fx.Engine.Log.Entries, e => e.Text == $"a: {count}");
    }

    [Fact]
    public void Quitting_from_play_marks_the_inventory_to_load()
    {
        var fx = Start();
        fx.Engine.Shutdown();
        Assert.Equal(1, fx.Settings.GetInt("InventoryStoredToLoad"));
    }
}
