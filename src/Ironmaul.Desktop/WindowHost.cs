using Ironmaul.Platform;

namespace Ironmaul.Desktop;

/// <summary>Runs the game in a window (placeholder until the window lands).</summary>
public static class WindowHost
{
    public static int Run(ProgramOptions options, SceneCatalogue catalogue)
    {
        _ = options; _ = catalogue;
        Console.Error.WriteLine("error: the window is not built yet; use --headless");
        return 2;
    }
}
