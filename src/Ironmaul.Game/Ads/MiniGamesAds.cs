using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Where the rewards scene would show an interstitial advertisement. Ironmaul shows none: the call only
/// notes itself in the log, and callers rely on nothing it returns.
/// </summary>
public class MiniGamesAds : Behaviour
{
    /// <summary>How often an interstitial was asked for in this scene (for tests and the log).</summary>
    public int InterstitialRequests;

    public void ShowInterstitial()
    {
        InterstitialRequests++;
        Log.Info("ads: interstitial asked for; none is shown");
    }
}
