using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Where the mini-games ask for an interstitial advertisement: the scene's <see cref="MiniGamesAds"/>, when it has one.</summary>
public static class MiniGamesInterstitial
{
    public static void Show(Engine engine) => engine.FindComponent<MiniGamesAds>(includeInactive: true)?.ShowInterstitial();
}
