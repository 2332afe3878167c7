namespace Ironmaul.Game;

/// <summary>Switches the program sets from its command line before the first scene loads.</summary>
public static class GameOptions
{
    /// <summary>Developer keys (F5 enemies, F6 cars, F7 tanks, F8 helicopters count a kill) — set by <c>--dev</c>.</summary>
    public static bool DevKeys;

    /// <summary>Where the analytics events are written, shown on the privacy panel (null when unknown).</summary>
    public static string? AnalyticsFile;
}
