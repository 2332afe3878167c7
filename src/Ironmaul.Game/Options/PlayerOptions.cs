using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>One setting of the Options screen: its key in the settings store, its range and step, its default.</summary>
public sealed record OptionSpec(string Key, string Label, int Min, int Max, int Step, int Default, string Unit = "")
{
    public bool IsSwitch => Min == 0 && Max == 1;

    /// <summary>The stored value, back in range and on a step if the file held something else.</summary>
    public int Read(SettingsStore settings)
    {
        int v = settings.GetInt(Key, Default);
        if (v < Min || v > Max) return Default;
        return Min + (v - Min) / Step * Step;
    }

    /// <summary>The value as the screen shows it ("On", "80 %", "Unlimited").</summary>
    public string Show(int value) =>
        IsSwitch ? (value == 1 ? "On" : "Off")
        : Key == PlayerOptions.FrameCap.Key && value == 0 ? "Unlimited"
        : Key == PlayerOptions.Quality.Key ? RenderQuality.Levels[value].Name
        : value + Unit;
}

/// <summary>
/// The player's options, kept in the settings store under keys of our own, and what each one does to the
/// engine: volumes, muting and pausing in the background, look speed and direction, the window.
/// </summary>
public static class PlayerOptions
{
    // Audio.
    public static readonly OptionSpec MasterVolume = new("OptionMasterVolume", "Master volume", 0, 100, 10, 100, " %");
    public static readonly OptionSpec MusicVolume = new("OptionMusicVolume", "Music", 0, 100, 10, 80, " %");
    public static readonly OptionSpec EffectsVolume = new("OptionEffectsVolume", "Effects", 0, 100, 10, 100, " %");
    public static readonly OptionSpec MuteUnfocused = new("OptionMuteUnfocused", "Mute in the background", 0, 1, 1, 1);
    // Controls.
    public static readonly OptionSpec MouseSpeed = new("OptionMouseSpeed", "Mouse look speed", 25, 300, 25, 100, " %");
    public static readonly OptionSpec StickSpeed = new("OptionStickSpeed", "Stick look speed", 25, 300, 25, 100, " %");
    public static readonly OptionSpec StickDeadZone = new("OptionStickDeadZone", "Stick dead zone", 0, 40, 5, 15, " %");
    public static readonly OptionSpec InvertY = new("OptionInvertY", "Invert look up and down", 0, 1, 1, 0);
    public static readonly OptionSpec PauseUnfocused = new("OptionPauseUnfocused", "Pause in the background", 0, 1, 1, 1);
    // Video.
    public static readonly OptionSpec Fullscreen = new("OptionFullscreen", "Full screen", 0, 1, 1, 0);
    public static readonly OptionSpec VSync = new("OptionVSync", "Vertical sync", 0, 1, 1, 1);
    public static readonly OptionSpec FrameCap = new("OptionFrameCap", "Frame cap", 0, 240, 30, 60, " fps");
    public static readonly OptionSpec ShowFps = new("OptionShowFps", "Frame counter", 0, 1, 1, 0);
    /// <summary>Low, Medium, High: render scale, blob shadows, particles, draw distance.</summary>
    public static readonly OptionSpec Quality = new("OptionQuality", "Quality", 0, 2, 1, 2);

    // Accessibility.
    public static readonly OptionSpec ColourBlindMarkers = new("OptionColourBlindMarkers", "Colour-blind markers", 0, 1, 1, 0);
    public static readonly OptionSpec ToggleSprint = new("OptionToggleSprint", "Sprint: press to toggle", 0, 1, 1, 0);
    public static readonly OptionSpec ToggleCrouch = new("OptionToggleCrouch", "Crouch: press to toggle", 0, 1, 1, 0);

    /// <summary>The screen's sections and what each holds, in order.</summary>
    public static readonly (string Section, OptionSpec[] Options)[] Sections =
    {
        ("Audio", new[] { MasterVolume, MusicVolume, EffectsVolume, MuteUnfocused }),
        ("Controls", new[] { MouseSpeed, StickSpeed, StickDeadZone, InvertY, PauseUnfocused }),
        ("Video", new[] { Fullscreen, VSync, FrameCap, ShowFps, Quality }),
        ("Accessibility", new[] { ColourBlindMarkers, ToggleSprint, ToggleCrouch }),
    };

    public static IEnumerable<OptionSpec> All => Sections.SelectMany(s => s.Options);

    public static int Get(SettingsStore settings, OptionSpec option) => option.Read(settings);

    /// <summary>Stores a value (put back in range) and applies every option at once.</summary>
    public static void Set(Engine engine, OptionSpec option, int value)
    {
        value = Math.Clamp(value, option.Min, option.Max);
        engine.Settings.SetInt(option.Key, option.Min + (value - option.Min) / option.Step * option.Step);
        Apply(engine);
    }

    /// <summary>Puts a section back to its defaults.</summary>
    public static void Reset(Engine engine, string section)
    {
        foreach (var (name, options) in Sections)
            if (name == section)
                foreach (var o in options) engine.Settings.SetInt(o.Key, o.Default);
        Apply(engine);
    }

    /// <summary>Hands every stored option to the engine: at start, and after each change.</summary>
    public static void Apply(Engine engine)
    {
        var s = engine.Settings;
        engine.Audio.MasterVolume = Get(s, MasterVolume) / 100f;
        engine.Audio.MusicVolume = Get(s, MusicVolume) / 100f;
        engine.Audio.EffectsVolume = Get(s, EffectsVolume) / 100f;
        engine.Audio.MuteWhenUnfocused = Get(s, MuteUnfocused) == 1;
        engine.Input.MouseLookScale = Get(s, MouseSpeed) / 100f;
        engine.Input.StickLookScale = Get(s, StickSpeed) / 100f;
        engine.Input.StickDeadZone = Get(s, StickDeadZone) / 100f;
        engine.Input.InvertLookY = Get(s, InvertY) == 1;
        engine.Input.Bindings = KeyRebinds.Effective(s);
        engine.Input.SetToggle("Sprint", Get(s, ToggleSprint) == 1);
        engine.Input.SetToggle("Crouch", Get(s, ToggleCrouch) == 1);
        engine.Rendering.Quality = RenderQuality.Levels[Get(s, Quality)];
        engine.App.Display = new DisplayRequest(Get(s, Fullscreen) == 1, Get(s, VSync) == 1, Get(s, FrameCap), Get(s, ShowFps) == 1);
    }
}
