using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Tells the player what the gift paid: the coins gained since the gift was opened.</summary>
public sealed class GiftView : Behaviour
{
    public Label? Amount;
    int before;

    // Added before the gift itself, so it sees the balance the gift pays into.
    protected override void OnActivate() => before = Coins_manager.instance.Exists() ? Coins_manager.instance!.coins : 0;

    protected override void OnFrame()
    {
        if (Amount != null && Coins_manager.instance.Exists()) Amount.Text = "+" + (Coins_manager.instance!.coins - before) + " coins";
    }
}
