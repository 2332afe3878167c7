using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The rewarded-video hook of the coin exchange. No video is ever shown: the exchange makes
/// <see cref="ExchangeButton"/> unusable as it always did, and the request for the next video is only
/// noted in the log. What makes the button usable again is the rewards scene's choice.
/// </summary>
public class RewardedVideo : Behaviour
{
    /// <summary>The exchange button that an exchange makes unusable.</summary>
    public Button? ExchangeButton;
    /// <summary>How often the next video was asked for.</summary>
    public int LoadRequests;

    /// <summary>Called after an exchange: the exchange button goes unusable and the next video is asked for.</summary>
    public void OnExchanged()
    {
        if (ExchangeButton.Exists()) ExchangeButton!.Interactable = false;
        LoadNextVideo();
    }

    /// <summary>Asks for the next rewarded video; there is none to load.</summary>
    public void LoadNextVideo()
    {
        LoadRequests++;
        Log.Info("ads: next rewarded video asked for; none is loaded");
    }
}
