using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The game's advertising facade. Ironmaul shows no advertisements and sends nothing anywhere: all that is
/// left of it are the two store links, opened in the desktop's browser through the engine's safe opener
/// (http and https only, the address handed over as one argument).
/// </summary>
public static class OrvaneAds
{
    /// <summary>The game's own store page (a configuration value).</summary>
    public const string GameStorePage = "https://ironmaul.example.org/store";
    /// <summary>The developer's page listing the other games (a configuration value).</summary>
    public const string DeveloperStorePage = "https://ironmaul.example.org/more-games";

    /// <summary>Opens the game's store page for a rating.</summary>
    public static bool RateUs(Engine engine) => engine.App.OpenUrl(GameStorePage);

    /// <summary>Opens the developer's store page.</summary>
    public static bool MoreApps(Engine engine) => engine.App.OpenUrl(DeveloperStorePage);
}
