namespace Ironmaul.Desktop;

/// <summary>Where the game keeps its files, by the XDG rules (an absolute variable, else the default
/// folder under the home folder).</summary>
public static class GamePaths
{
    /// <summary>$XDG_CONFIG_HOME/ironmaul/settings.json, else ~/.config/ironmaul/settings.json.</summary>
    public static string Settings => Path.Combine(Home("XDG_CONFIG_HOME", ".config"), "ironmaul", "settings.json");

    /// <summary>$XDG_STATE_HOME/ironmaul, else ~/.local/state/ironmaul.</summary>
    public static string StateFolder => Path.Combine(Home("XDG_STATE_HOME", Path.Combine(".local", "state")), "ironmaul");

    public static string Analytics => Path.Combine(StateFolder, "analytics.jsonl");
    public static string LogFile => Path.Combine(StateFolder, "ironmaul.log");

    /// <summary>$XDG_PICTURES_DIR, else the current folder.</summary>
    public static string Screenshots
    {
        get
        {
            string? v = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Directory.GetCurrentDirectory();
        }
    }

    /// <summary>A fresh screenshot file name in <see cref="Screenshots"/>.</summary>
    public static string NewScreenshotPath(DateTime now)
    {
        string folder = Screenshots, stem = $"ironmaul-{now:yyyyMMdd-HHmmss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    static string Home(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
