using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// One setting of the Options screen: its key in the settings store, its range and step, its default, and
/// for a choice among named values the name of each step.
/// </summary>
public sealed record OptionSpec(string Key, string Label, int Min, int Max, int Step, int Default, string Unit = "", string[]? Names = null)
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
        Names != null ? Names[Math.Clamp((value - Min) / Step, 0, Names.Length - 1)]
        : IsSwitch ? (value == 1 ? "On" : "Off")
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
    /// <summary>The sizes full screen can run at, the screen's own first; the screen offers those that fit it.</summary>
    public static readonly (int Width, int Height)[] FullscreenSizes =
        { (0, 0), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };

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
    // The window: 0 and 1 as they always were (windowed, full screen), 2 borderless.
    public static readonly OptionSpec WindowMode = new("OptionFullscreen", "Window", 0, 2, 1, 0, Names: new[] { "Windowed", "Full screen", "Borderless" });
    public static readonly OptionSpec FullscreenSize = new("OptionFullscreenSize", "Full screen size", 0, FullscreenSizes.Length - 1, 1, 0,
        Names: FullscreenSizes.Select(s => s.Width == 0 ? "Screen's own" : $"{s.Width}×{s.Height}").ToArray());
    public static readonly OptionSpec VSync = new("OptionVSync", "Vertical sync", 0, 1, 1, 1);
    public static readonly OptionSpec FrameCap = new("OptionFrameCap", "Frame cap", 0, 240, 30, 60, " fps");
    public static readonly OptionSpec ShowFps = new("OptionShowFps", "Frame counter", 0, 1, 1, 0);
    public static readonly OptionSpec UiScale = new("OptionUiScale", "UI scale in play", 75, 150, 25, 100, " %");
    /// <summary>Low, Medium, High: render scale, blob shadows, particles, draw distance.</summary>
    public static readonly OptionSpec Quality = new("OptionQuality", "Quality", 0, 2, 1, 2);

    // Accessibility.
    // Minimap markers, counters' icons and the health bar.
    public static readonly OptionSpec ColourBlindMarkers = new("OptionColourBlindMarkers", "Colour-blind colours", 0, 1, 1, 0);
    public static readonly OptionSpec LargerText = new("OptionLargerText", "Larger text", 0, 1, 1, 0);
    public static readonly OptionSpec ToggleSprint = new("OptionToggleSprint", "Sprint: press to toggle", 0, 1, 1, 0);
    public static readonly OptionSpec ToggleCrouch = new("OptionToggleCrouch", "Crouch: press to toggle", 0, 1, 1, 0);

    /// <summary>The screen's sections and what each holds, in order.</summary>
    public static readonly (string Section, OptionSpec[] Options)[] Sections =
    {
        ("Audio", new[] { MasterVolume, MusicVolume, EffectsVolume, MuteUnfocused }),
        ("Controls", new[] { MouseSpeed, StickSpeed, StickDeadZone, InvertY, PauseUnfocused }),
        ("Video", new[] { WindowMode, FullscreenSize, VSync, FrameCap, UiScale, ShowFps, Quality }),
        ("Accessibility", new[] { ColourBlindMarkers, LargerText, ToggleSprint, ToggleCrouch }),
    };

    public static IEnumerable<OptionSpec> All => Sections.SelectMany(s => s.Options);

    /// <summary>How much larger the larger text is.</summary>
    public const float LargerTextScale = 1.25f;

    /// <summary>The highest value the screen offers now: full screen sizes up to the screen's (all of them without a window).</summary>
    public static int Highest(Engine engine, OptionSpec option)
    {
        if (option != FullscreenSize) return option.Max;
        var (w, h) = engine.App.MonitorSize;
        if (w <= 0 || h <= 0) return option.Max;
        int best = 0;
        for (int i = 1; i < FullscreenSizes.Length; i++)
            if (FullscreenSizes[i].Width <= w && FullscreenSizes[i].Height <= h) best = i;
        return best;
    }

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
        int window = Get(s, WindowMode);
        var (w, h) = FullscreenSizes[Get(s, FullscreenSize)];
        engine.App.Display = new DisplayRequest(window == 1, Get(s, VSync) == 1, Get(s, FrameCap), Get(s, ShowFps) == 1,
            Borderless: window == 2, FullscreenWidth: w, FullscreenHeight: h);
        engine.UI.Scale = Get(s, UiScale) / 100f;
        engine.UI.TextScale = Get(s, LargerText) == 1 ? LargerTextScale : 1f;
    }
}
