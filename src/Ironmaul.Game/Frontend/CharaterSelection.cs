using System.Globalization;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The character selection screen: shows one of the two robots, sells the second for coins, stores the
/// robot on show as "ActivePlayer" and starts one of the two districts at random.
/// </summary>
public class CharaterSelection : Behaviour
{
    public List<SceneObject> Roborts = new();
    public Button? next;
    public SceneObject? NotEnoughPanel;
    public SceneObject? Buy;
    public Button? Right;
    public Button? Left;
    public Label? Coins;
    /// <summary>The second robot's price.</summary>
    public int Ammount = DefaultPrice;
    public int EarnedCoins;
    public int CurrentIndex;
    public SceneObject? LoadingPanel;

    public const int DefaultPrice = 500;

    void Report(string level, string levelNo) => CustomAnalytics.logLevelStarted(Engine, level, levelNo);

    static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o!.SetActive(on);
    }

    static void Usable(Button? b, bool on)
    {
        if (b.Exists()) b!.Interactable = on;
    }

    SceneObject? Robot(int i) => i < Roborts.Count ? Roborts[i] : null;

    void ShowCoins()
    {
        if (Coins.Exists()) Coins!.Text = EarnedCoins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFirstFrame()
    {
        Report("Select", "Character Selection");
        Time.TimeScale = 1f;
        Usable(Left, false);
        Show(Buy, false);
        EarnedCoins = Settings.GetInt(GameKeys.Coins, 0);
        ShowCoins();
    }

    public void OnRightButton()
    {
        Show(Robot(0), false);
        Show(Robot(1), true);
        Show(Buy, true);
        Usable(Left, true);
        Usable(Right, false);
        Usable(next, false);
        BuyCheck();
        CurrentIndex = 1;
    }

    /// <summary>The second robot, once owned, needs no buying and can play.</summary>
    public void BuyCheck()
    {
        if (Settings.GetInt(GameKeys.Player1) != 1) return;
        Show(Buy, false);
        Usable(next, true);
    }

    public void OnLeftButton()
    {
        Show(Robot(0), true);
        Show(Robot(1), false);
        Usable(Left, false);
        Usable(Right, true);
        Show(Buy, false);
        Usable(next, true);
        CurrentIndex = 0;
    }

    /// <summary>Buys the second robot: the balance must exceed the price, an equal balance does not do.</summary>
    public void BuyButton()
    {
        Report("Character selection", "Buy");
        // In 64 bits: a hugely negative balance from a damaged file must not wrap round into riches.
        if ((long)EarnedCoins - Ammount <= 0)
        {
            Show(NotEnoughPanel, true);
            return;
        }
        EarnedCoins -= Ammount;
        Settings.SetInt(GameKeys.Coins, EarnedCoins);
        ShowCoins();
        Settings.SetInt(GameKeys.Player1, 1);
        Show(Buy, false);
    }

    public void OnNext()
    {
        Report("Play", "Characte Selection");
        Settings.SetInt(GameKeys.ActivePlayer, CurrentIndex);
        Show(LoadingPanel, true);
        Scenes.LoadScene(Random.Range(0, 2) == 1 ? GameScenes.VarkScene1 : GameScenes.VarkScene);
    }

    public void OnBack()
    {
        Report("Character selection", "Back");
        Scenes.LoadScene(GameScenes.LevelSelection);
    }
}
