using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A small store utility for the three balances: each setter adds to the stored value.</summary>
public sealed class PlayerPrefManager : Behaviour
{
    public static PlayerPrefManager? _instance;

    /// <summary>The registered instance, or the first one found in the active scene of <paramref name="engine"/>.</summary>
    public static PlayerPrefManager? Instance(Engine engine)
    {
        if (_instance.Exists() && _instance!.Engine == engine) return _instance;
        return engine.FindComponent<PlayerPrefManager>();
    }

    protected override void OnCreate()
    {
        if (!_instance.Exists()) _instance = this;
        else if (_instance != this) Engine.DestroyNow(Owner);
    }

    protected override void OnFirstFrame() => Log.Info("initialized PlayerPrefManager");

    public void SetGameCoins(int n) => Add(GameKeys.Coins, n);
    public void SetGameDiamonds(int n) => Add(GameKeys.Diamonds, n);
    public void SetGameGems(int n) => Add(GameKeys.Gems, n);

    public void SetGameReward(int coins, int diamonds, int gems)
    {
        SetGameCoins(coins);
        SetGameDiamonds(diamonds);
        SetGameGems(gems);
    }

    public int GetGameCoins() => Settings.GetInt(GameKeys.Coins, 0);
    public int GetGameDiamonds() => Settings.GetInt(GameKeys.Diamonds, 0);
    public int GetGameGems() => Settings.GetInt(GameKeys.Gems, 0);

    void Add(string key, int n) => Settings.SetInt(key, Settings.GetInt(key, 0) + n);
}
