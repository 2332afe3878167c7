using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_keeps_what_is_set_and_a_damaged_value_reads_as_its_default()
    {
        var fx = new LevelFixture();
        foreach (var o in PlayerOptions.All)
        {
            Assert.Equal(o.Default, PlayerOptions.Get(fx.Settings, o));
            PlayerOptions.Set(fx.Engine, o, o.Max);
            Assert.Equal(o.Max, PlayerOptions.Get(fx.Settings, o));
            PlayerOptions.Set(fx.Engine, o, o.Max + 1000);          // past the end: held at the end
            Assert.Equal(o.Max, PlayerOptions.Get(fx.Settings, o));
            fx.Settings.SetInt(o.Key, o.Min - 1);                   // a hand-edited file
            Assert.Equal(o.Default, PlayerOptions.Get(fx.Settings, o));
        }
        // Off a step, a value falls back to the step below.
        fx.Settings.SetInt(PlayerOptions.MusicVolume.Key, 57);
        Assert.Equal(50, PlayerOptions.Get(fx.Settings, PlayerOptions.MusicVolume));
        Assert.DoesNotContain(PlayerOptions.All, o => o.Key is GameKeys.SelectedLevel or GameKeys.Coins or GameKeys.Env);
    }

    [Fact]
    public void Volumes_reach_the_sound_device_per_bus_and_the_background_mutes()
    {
        var fx = new LevelFixture().Load(scene => scene.CreateObject("camera").AddComponent<AudioListener>());
        PlayerOptions.Set(fx.Engine, PlayerOptions.MasterVolume, 50);
        PlayerOptions.Set(fx.Engine, PlayerOptions.EffectsVolume, 40);
        PlayerOptions.Set(fx.Engine, PlayerOptions.MusicVolume, 80);
        fx.Engine.Audio.PlayClipAtPoint(SoundBank.Hit, Vector3.Zero);
        fx.Engine.Audio.PlayClipAtPoint(SoundBank.MenuMusic, Vector3.Zero);
        var played = fx.Sound.Played;
        Assert.Equal(0.5f * 0.4f, played.Single(p => p.Clip == "hit").Volume, 3);
        Assert.Equal(0.5f * 0.8f, played.Single(p => p.Clip == "menu_music").Volume, 3);

        fx.Engine.Input.WindowFocused = false;
        fx.Frames(1);
        Assert.Equal(0f, fx.Sound.Voice(played.Single(p => p.Clip == "menu_music").Voice)!.Volume);
        PlayerOptions.Set(fx.Engine, PlayerOptions.MuteUnfocused, 0);
        fx.Frames(1);
        Assert.Equal(0.4f, fx.Sound.Voice(played.Single(p => p.Clip == "menu_music").Voice)!.Volume, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_window_in_play_opens_the_pause_dialog_unless_turned_off(int option, bool pauses)
    {
        var fx = new LevelFixture(s => s.SetInt(PlayerOptions.PauseUnfocused.Key, option)).Load();
        fx.GameSeconds(0.6f);
        fx.Manager.StartGame();
        fx.Frames(2);
        fx.Engine.Input.WindowFocused = false;
        fx.Frames(2);
        Assert.Equal(pauses, fx.Dialogs.pausedPanel!.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, fx.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_screen_steps_flips_and_resets_a_section_and_applies_it_at_once()
    {
        var fx = new LevelFixture().Load("MainScene");
        fx.Frames(2);
        fx.Engine.Find("Options")!.GetComponent<Button>()!.OnClick.Invoke();
        fx.Frames(1);
        var panel = fx.Engine.Find("Options Panel")!.GetComponent<OptionsPanel>()!;
        Assert.Equal("Audio", panel.Current);
        fx.Engine.Find("Music Less")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("70 %", fx.Engine.Find("Music Value")!.GetComponent<Label>()!.Text);
        Assert.Equal(0.7f, fx.Engine.Audio.MusicVolume, 3);

        fx.Engine.Find("Controls Tab")!.GetComponent<Button>()!.OnClick.Invoke();
        fx.Engine.Find("Invert look up and down Switch")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(fx.Engine.Input.InvertLookY);
        panel.ResetCurrent();
        Assert.False(fx.Engine.Input.InvertLookY);
        Assert.Equal(0.7f, fx.Engine.Audio.MusicVolume, 3);           // another section is left alone
    }
}
