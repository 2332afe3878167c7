using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The rewards hall's bank: picks the mini-game on show, grants the starting coins on the very first
/// visit, keeps the coin, diamond and gem balances in step with the store, charges spins, pays wins and
/// judges the two-symbol match. The balance texts and their count-up belong to the fortune wheel.
/// </summary>
public sealed class Coins_manager : Behaviour
{
    /// <summary>Coins granted once per installation, on the first visit.</summary>
    public const int StartingGrant = 2000;
    /// <summary>The symbol match charges this per play whatever the fortune wheel costs.</summary>
    public const int MatchPlayCost = 50;
    /// <summary>Index of the symbol match among <see cref="Games"/>.</summary>
    public const int MatchGame = 4;

    public int coins;
    public int diamonds;
    public int Gems;
    public static Coins_manager? instance;
    public FortuneWheelManager? FortuneWheelManager;
    public string string1 = "";
    public string string2 = "";
    public List<SceneObject> Games = new();
    public SceneObject? No_Enough_Coins;
    /// <summary>The mini-game to show; -1 picks one at random.</summary>
    public static int MiniGamesIndex = -1;
    public int no;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        // The balances are loaded before any mini-game wakes: one that pays on activation (the gift)
        // then adds to the stored balance instead of to an empty one that would overwrite it.
        LoadBalances();
        no = MiniGamesIndex;
        if (no != -1 && (no < 0 || no >= Games.Count))
        {
            Log.Warning($"mini-game {no} is not in this scene ({Games.Count} games); one is picked at random");
            no = -1;
        }
        if (no == -1) no = Random.Range(0, Games.Count);
        ActiveGame();
    }

    void LoadBalances()
    {
        var wheel = FortuneWheelManager;
        if (Settings.GetInt(GameKeys.FirstTimeRewards, 0) != 0)
        {
            diamonds = Settings.GetInt(GameKeys.Diamonds, 0);
            coins = Settings.GetInt(GameKeys.Coins, 0);
            Gems = Settings.GetInt(GameKeys.Gems, 0);
            if (wheel != null)
            {
                ShowCoins(wheel);
                wheel.CurrentAmountGems = wheel.PreviousAmountGems = Gems;
                wheel.CurrentAmountDiamonds = wheel.PreviousAmountDiamonds = diamonds;
                if (wheel.Gems != null) wheel.Gems.Text = Gems.ToString();
                if (wheel.Diamonds != null) wheel.Diamonds.Text = diamonds.ToString();
            }
        }
        else
        {
            Settings.SetInt(GameKeys.FirstTimeRewards, 1);
            coins += StartingGrant;
            if (wheel != null) ShowCoins(wheel);
            Settings.SetInt(GameKeys.Coins, coins);
        }
    }

    // The wheel spins with the coins it shows, so its amounts follow the balance.
    void ShowCoins(FortuneWheelManager wheel)
    {
        wheel.CurrentCoinsAmount = wheel.PreviousCoinsAmount = coins;
        if (wheel.CurrentCoinsText != null) wheel.CurrentCoinsText.Text = coins.ToString();
    }

    /// <summary>Coins one spin of the mini-game on show costs.</summary>
    public int SpinCost => no == MatchGame ? MatchPlayCost : FortuneWheelManager?.TurnCost ?? 0;

    /// <summary>Charges one spin. The balance is not checked here; the spin buttons check it first.</summary>
    public void TaptoSpin()
    {
        int cost = SpinCost;
        var wheel = FortuneWheelManager;
        if (wheel != null) wheel.PreviousCoinsAmount = coins;
        coins -= cost;
        Settings.SetInt(GameKeys.Coins, coins);
        if (wheel != null)
        {
            wheel.CurrentCoinsAmount = coins;
            StartSequence(wheel.UpdateCoinsAmount());
        }
    }

    /// <summary>Charges a spin when the balance covers it; otherwise shows the not-enough-coins panel.</summary>
    public bool TrySpin()
    {
        if (coins < SpinCost)
        {
            NotEnoughCoins();
            return false;
        }
        TaptoSpin();
        return true;
    }

    public void OnWinCoins()
    {
        int won = Random.Range(100, 1500);
        var wheel = FortuneWheelManager;
        if (wheel != null) wheel.PreviousCoinsAmount = coins;
        coins += won;
        Settings.SetInt(GameKeys.Coins, coins);
        if (wheel != null)
        {
            wheel.CurrentCoinsAmount = coins;
            StartSequence(wheel.UpdateCoinsAmount());
        }
    }

    public void OnWinDiamonds()
    {
        Log.Info("here diamonds");
        AddDiamonds(1);
    }

    public void OnWin10Diamonds()
    {
        Log.Info("here 10 diamonds");
        AddDiamonds(10);
    }

    void AddDiamonds(int n)
    {
        var wheel = FortuneWheelManager;
        if (wheel != null) wheel.PreviousAmountDiamonds = diamonds;
        diamonds += n;
        Settings.SetInt(GameKeys.Diamonds, diamonds);
        if (wheel != null)
        {
            wheel.CurrentAmountDiamonds = diamonds;
            StartSequence(wheel.UpdateDiamondsAmount());
        }
    }

    public void OnWinGems()
    {
        Log.Info("here gems");
        var wheel = FortuneWheelManager;
        if (wheel != null) wheel.PreviousAmountGems = Gems;
        Gems += 10;
        Settings.SetInt(GameKeys.Gems, Gems);
        if (wheel != null)
        {
            wheel.CurrentAmountGems = Gems;
            StartSequence(wheel.UpdateGemsAmount());
        }
    }

    /// <summary>Adds to the coin balance and stores it, without a count-up (the fortune wheel counts its own).</summary>
    public void AddCoins(int change)
    {
        coins += change;
        Settings.SetInt(GameKeys.Coins, coins);
    }

    /// <summary>Judges the two symbols: equal ones pay by the symbol; every play counts as a spin.</summary>
    public void compare()
    {
        var wheel = FortuneWheelManager;
        int spins = wheel?.SpinCount ?? 0;
        Log.Error("Count " + spins);
        Log.Info("Better Luck Next Time");
        if (spins == 1 && no == MatchGame)
        {
            Log.Error("Count " + no);
            MiniGamesInterstitial.Show(Engine);
        }
        if (string1 == string2)
        {
            switch (string1)
            {
                case "Jewels": OnWinGems(); break;
                case "Coins": OnWinCoins(); break;
                case "Gift":
                    if (Random.Range(0, 2) == 0) OnWinCoins();
                    else OnWinGems();
                    break;
                default:
                    OnWinCoins();
                    OnWinGems();
                    OnWinDiamonds();
                    break;
            }
        }
        if (wheel != null) wheel.SpinCount++;
    }

    public void NotEnoughCoins() => No_Enough_Coins?.SetActive(true);

    public void ActiveGame() => Games[no].SetActive(true);

    /// <summary>Shows another mini-game (the hall's menu); the choice is kept for the next visit.</summary>
    public void ChooseGame(int index)
    {
        if (index < 0 || index >= Games.Count) return;
        MiniGamesIndex = index;
        for (int i = 0; i < Games.Count; i++)
            if (i != index) Games[i].SetActive(false);
        no = index;
        ActiveGame();
    }
}
