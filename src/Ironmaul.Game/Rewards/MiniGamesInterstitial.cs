using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Where the mini-games ask for an interstitial advertisement.</summary>
public static class MiniGamesInterstitial
{
    public const string LogLine = "mini-games interstitial";

    public static void Show(Engine engine) => engine.Log.Info(LogLine);
}
