using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The gift: pays a random coin amount each time it is shown.</summary>
public sealed class GiveReward : Behaviour
{
    protected override void OnActivate()
    {
        var bank = Coins_manager.instance;
        if (bank.Exists()) bank!.OnWinCoins();
    }
}
