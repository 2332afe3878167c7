namespace Ironmaul.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class ProgramOptions
{
    public string? Scene { get; set; }
    public string? SettingsPath { get; set; }
    public int Seed { get; set; } = 1;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames; 0 runs until quit.</summary>
    public int Frames { get; set; }
    public string? ScriptPath { get; set; }
    public string? ReportPath { get; set; }
    /// <summary>Write the run's input here as a script (see <see cref="Ironmaul.Platform.InputRecorder"/>).</summary>
    public string? RecordPath { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Record the game's sound mix into this WAVE file.</summary>
    public string? AudioDumpPath { get; set; }
    public int ScreenshotFrame { get; set; } = 1;
    /// <summary>Developer keys (for trying levels quickly) are on.</summary>
    public bool Dev { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Info lines of the log go to stderr too.</summary>
    public bool Verbose { get; set; }
    /// <summary>Print the usage and stop.</summary>
    public bool Help { get; set; }
    /// <summary>Print the version and stop.</summary>
    public bool Version { get; set; }
}
