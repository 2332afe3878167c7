/*
 * Drives a level's pause and result dialogs and checks what they leave behind: the panels shown,
 * the time scale, the music, the clips played and the stored settings. Tests call GameDialogs
 * directly or go through the manager's tap methods, mostly on a level that Start has brought into
 * play. Opening a pause or result panel stops game time, so waits that reach past that point count
 * frames or real seconds instead.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class DialogTests
{
    /// <summary>
    /// Seeds the settings before the level loads, then starts play and runs one frame, so that
    /// dialogs open from a running game.
    /// </summary>
    static LevelFixture Start(string scene = "Vark Scene", Action<SettingsStore>? settings = null)
    {
        var fx = new LevelFixture(settings).Load(scene);
        fx.GameSeconds(0.6f);
        fx.Manager.StartGame();
        fx.Frames(1);
        return fx;
    }

    /// <summary>
    /// The music is the source on the object tagged MainCamera. Clips played by the dialogs are
    /// counted separately, through fx.Sound.
    /// </summary>
    static AudioSource Music(LevelFixture fx) => fx.Engine.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!;

    [Fact]
    public void Only_the_first_result_opens_and_a_later_failure_only_stops_the_music()
    {
        var fx = Start();
        var d = fx.Dialogs;
        d.Dia_Success();
        int sounds = fx.Sound.Played.Count;
        Assert.True(sounds >= 2);   // the one-shot and the result music
        Assert.True(d.successPanel!.ActiveSelf);
        Assert.True(Music(fx).IsPlaying);
        Assert.False(d.PauseBtn!.ActiveSelf);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);

        // The first result locks out both calls: no new sound is played and the rating panel stays
        // closed.
        d.Dia_Success();
        d.Dia_Rate();
        Assert.Equal(sounds, fx.Sound.Played.Count);
        Assert.False(d.RateUsPanel!.ActiveSelf);

        // Seeded with 1 so that the 0 read below proves Dia_Failed still clears it when its panel
        // is refused. The onfail counter does not move in that case; a failure that opens its
        // panel would have made it 1.
        fx.Settings.SetInt("InventoryStoredToLoad", 1);
        d.Dia_Failed();
        Assert.True(d.successPanel.ActiveSelf);
        Assert.False(d.failedPanel!.ActiveSelf);
        Assert.False(Music(fx).IsPlaying);
        Assert.Equal(0, fx.Settings.GetInt("InventoryStoredToLoad"));
        Assert.Equal(0, fx.Settings.GetInt("onfail"));
        Assert.Equal(sounds, fx.Sound.Played.Count);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    public void The_failure_counter_cycles(int before, int after)
    {
        // A negative value means the key is left unset, which counts as 0 and so becomes 1. The
        // counter runs from 0 to 4: 3 goes to 4, and 4 wraps to 0.
        var fx = Start(settings: s => { if (before >= 0) s.SetInt("onfail", before); });
        fx.Dialogs.Dia_Failed();
        Assert.Equal(after, fx.Settings.GetInt("onfail"));
        Assert.True(fx.Dialogs.failedPanel!.ActiveSelf);
        Assert.Equal(1, fx.Count(fx.Dialogs.lvlFail!.Name));
    }

    [Theory]
    [InlineData(0, "Well! You Tried")]
    [InlineData(3, "You killed 3 Enemies")]
    public void The_hero_death_writes_the_summary_and_fails_after_the_delay(int dead, string line)
    {
        var fx = Start();
        fx.Manager.CountDeadAI = dead;
        fx.Manager.OnFailAfter(1f);
        // The summary is written at once; only the panel waits for the delay.
        Assert.Equal(line, fx.Manager.Failed!.Text);
        fx.GameSeconds(0.95f);
        Assert.False(fx.Dialogs.failedPanel!.ActiveSelf);
        // Crosses the one-second mark in real time, because the opening panel stops the game clock
        // and a wait in game time could not finish.
        fx.RealSeconds(0.1f);
        Assert.True(fx.Dialogs.failedPanel.ActiveSelf);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);
        Assert.Equal("failed", (string)fx.Engine.ReportSections["game"]()!["dialog"]!);
    }

    [Fact]
    public void Pausing_stops_the_music_and_only_the_resume_button_starts_it_again()
    {
        var fx = Start();
        var music = Music(fx);
        // The source needs a clip and has to be playing, or the stop on pausing would prove
        // nothing.
        music.Clip = fx.Dialogs.lvlComplete;
        music.Play();
        fx.Manager.OnTapPause();
        Assert.False(music.IsPlaying);
        Assert.True(fx.Dialogs.pausedPanel!.ActiveSelf);
        Assert.False(fx.Dialogs.PauseBtn!.ActiveSelf);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);

        // The manager's resume brings back the clock and the pause button but leaves the music
        // off; Btn_Resume is what starts it.
        fx.Manager.OnTapResume();
        Assert.False(music.IsPlaying);
        Assert.False(fx.Dialogs.pausedPanel.ActiveSelf);
        Assert.True(fx.Dialogs.PauseBtn.ActiveSelf);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        // The number in the event is SelectedLevel plus one: unset gives 1 here, and 2 gives 3 in
        // the restart test.
        Assert.Contains("level_started_GamePlay_Resume_1", fx.Events);

        fx.Dialogs.Btn_Resume();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Restart_from_the_pause_dialog_restores_time_before_the_reload()
    {
        var fx = Start(settings: s => s.SetInt("SelectedLevel", 2));
        fx.Manager.OnTapPause();
        fx.Manager.OnTapRestart();
        // Read before another frame runs, so the tap itself must have restored the time scale, not
        // the reload.
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        Assert.Contains("level_started_GamePlay_Restart_3", fx.Events);
        // Counted after the tap: the load is still pending and has to happen exactly once in the
        // frames that follow.
        int loads = fx.Engine.Scenes.LoadCount;
        fx.Frames(10);
        Assert.Equal(loads + 1, fx.Engine.Scenes.LoadCount);
        Assert.Equal("Vark Scene", fx.Engine.ActiveScene.Name);
    }

    // Relative to the scene's build index: absent, below, equal and above.
    [Theory]
    [InlineData(null, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Winning_stores_the_scene_build_index_in_LevelOpen(int? before, int keptAbove)
    {
        int index = GameCatalogue.Create().Resolve("Vark Scene 1")!.BuildIndex;
        var fx = Start("Vark Scene 1", s => { if (before != null) s.SetInt("LevelOpen", index + before.Value); });
        Assert.Equal(index, fx.Engine.ActiveScene.BuildIndex);
        fx.Dialogs.Dia_Success();
        // The stored value only rises. One below the index is lifted to it, while one above is
        // kept.
        Assert.Equal(index + keptAbove, fx.Settings.GetInt("LevelOpen"));
    }

    [Fact]
    public void Times_up_shows_the_failure_panel_silently_even_after_a_result()
    {
        var fx = Start();
        fx.Dialogs.Dia_Success();
        int sounds = fx.Sound.Played.Count;
        // Unlike Dia_Failed, this gets past the lock of the first result.
        fx.Dialogs.Dia_TimesUp();
        Assert.True(fx.Dialogs.failedPanel!.ActiveSelf);
        Assert.Equal(sounds, fx.Sound.Played.Count);
    }

    [Fact]
    public void Dialogs_work_without_music_or_optional_controls()
    {
        GameDialogs d = null!;
        SceneObject pause = null!, paused = null!, success = null!, failed = null!;
        // A bare scene: the camera has no AudioSource, and only the fields set here are filled.
        // Load has to run the callback before it returns, since d and the panels are used next.
        var fx = new LevelFixture().Load(scene =>
        {
            var o = scene.CreateObject("Dialogs");
            o.AddComponent<AudioSource>();
            d = o.AddComponent<GameDialogs>();
            pause = scene.CreateObject("Pause");
            paused = scene.CreateObject("Paused"); paused.SetActive(false);
            success = scene.CreateObject("Success"); success.SetActive(false);
            failed = scene.CreateObject("Failed"); failed.SetActive(false);
            scene.CreateObject("Camera").Tag = "MainCamera";
            d.PauseBtn = pause; d.pausedPanel = paused; d.successPanel = success; d.failedPanel = failed;
            d.buttonSound = SoundBank.UiClick; d.lvlComplete = SoundBank.SuccessJingle; d.lvlFail = SoundBank.FailureJingle;
        });
        fx.Frames(1);
        d.Dia_Paused();
        Assert.True(paused.ActiveSelf);
        d.Btn_Resume();
        Assert.True(pause.ActiveSelf);
        d.Dia_Resume();
        Assert.False(paused.ActiveSelf);
        d.Dia_Success();
        Assert.True(success.ActiveSelf);
        // Comes after a success, so it adds no sound; the failure panel is opened by Dia_TimesUp.
        d.Dia_Failed();
        d.Dia_TimesUp();
        Assert.True(failed.ActiveSelf);
        // Only the one-shots reach the speakers: click, click, click and the success sound.
        Assert.Equal(new[] { "ui_click", "ui_click", "ui_click", "success_jingle" }, fx.Sound.Played.Select(p => p.Clip));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Every_hud_and_dialog_widget_lies_on_screen(int w, int h)
    {
        var fx = new LevelFixture().Load();
        // The size changes after loading, so the rectangles have to follow the current screen
        // size.
        fx.Engine.Input.ScreenSize = new System.Numerics.Vector2(w, h);
        var canvas = fx.Engine.ActiveScene.Find("Gameplay Canvas")!;
        // Inactive elements are included because the dialogs are closed at this point. The count
        // below keeps the loop from passing on an empty or wrong canvas.
        var elements = canvas.GetComponentsInChildren<UIElement>(includeInactive: true);
        Assert.True(elements.Count > 50);
        foreach (var e in elements)
        {
            var r = e.PixelRect;
            // Half a pixel of slack on each side allows for rounding in the layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{e.Owner.Name} at {r}");
        }
    }
}
