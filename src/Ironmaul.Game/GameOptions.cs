using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>What the program switches on from its command line; handed to the engine before the first scene.</summary>
public sealed class GameOptions
{
    /// <summary>Developer keys (F5 enemies, F6 cars, F7 tanks, F8 helicopters count a kill) — set by <c>--dev</c>.</summary>
    public bool DevKeys { get; set; }

    /// <summary>Where the analytics events are written, shown on the privacy panel (null when unknown).</summary>
    public string? AnalyticsFile { get; set; }

    /// <summary>The options of this engine's game (defaults when the program gave none).</summary>
    public static GameOptions Of(Engine engine) => engine.Services.GetOrAdd<GameOptions>();
}
