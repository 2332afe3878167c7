using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The exchange panel: turns every diamond into 50 coins and every gem into 20.</summary>
public sealed class ExchangeCoins : Behaviour
{
    public const int CoinsPerDiamond = 50;
    public const int CoinsPerGem = 20;
    public const string ResultText = " Coins You Get After Exchanging";

    public static bool IsExchangeCoins;
    public Label? Diamonds;
    public Label? Crystals;
    public int exchanged_diamonds;
    public int exchanged_gems;
    public int total_coins;
    public Label? showed_text;
    public FortuneWheelManager? fortuneWheel;
    RewardedVideo? video;

    protected override void OnActivate()
    {
        // The wheel may sit in a mini-game that is hidden now, so it is looked up among inactive objects too.
        fortuneWheel = Engine.FindComponent<FortuneWheelManager>(includeInactive: true);
        video = Engine.FindComponent<RewardedVideo>(includeInactive: true);
        var bank = Coins_manager.instance;
        if (bank.Exists())
        {
            if (Diamonds != null) Diamonds.Text = bank!.diamonds.ToString();
            if (Crystals != null) Crystals.Text = bank!.Gems.ToString();
        }
        Log.Info("IsExchangeCoins Enabled  " + IsExchangeCoins);
    }

    protected override void OnDeactivate()
    {
        IsExchangeCoins = false;
        Log.Info("IsExchangeCoins   " + IsExchangeCoins);
    }

    /// <summary>The exchange button.</summary>
    public void onExchange()
    {
        var bank = Coins_manager.instance;
        if (!bank.Exists()) return;
        exchanged_diamonds = bank!.diamonds * CoinsPerDiamond;
        exchanged_gems = bank.Gems * CoinsPerGem;
        total_coins = exchanged_diamonds + exchanged_gems;

        bank.coins += total_coins;
        Settings.SetInt(GameKeys.Coins, bank.coins);
        Settings.SetInt(GameKeys.Diamonds, 0);
        Settings.SetInt(GameKeys.Gems, 0);

        if (showed_text != null) showed_text.Text = bank.coins + ResultText;
        var wheel = fortuneWheel;
        if (wheel != null)
        {
            if (wheel.CurrentCoinsText != null) wheel.CurrentCoinsText.Text = bank.coins.ToString();
            if (wheel.Gems != null) wheel.Gems.Text = "0";
            if (wheel.Diamonds != null) wheel.Diamonds.Text = "0";
            // The amounts follow the texts, so the next count-up starts from what is shown.
            wheel.CurrentCoinsAmount = wheel.PreviousCoinsAmount = bank.coins;
            wheel.CurrentAmountGems = wheel.PreviousAmountGems = 0;
            wheel.CurrentAmountDiamonds = wheel.PreviousAmountDiamonds = 0;
        }
        if (Diamonds != null) Diamonds.Text = "0";
        if (Crystals != null) Crystals.Text = "0";
        bank.Gems = 0;
        bank.diamonds = 0;

        if (video != null)
        {
            video.OnExchanged();
            Log.Info("Reload RewardedVideo Exchange");
        }

        CustomAnalytics.logLevelStarted(Engine, "Coins", "Exchange");
    }

    // The exchange button is usable again once there is something to exchange.
    protected override void OnFrame()
    {
        var bank = Coins_manager.instance;
        if (video?.ExchangeButton != null && bank.Exists()) video.ExchangeButton.Interactable = bank!.diamonds + bank.Gems > 0;
    }
}
