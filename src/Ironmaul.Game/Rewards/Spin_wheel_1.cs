/*
 * Pays for the wheel segment the pointer touches and words the result line. The contact handler
 * matches the segment's tag against the prize rule of each flag that is set, has the bank pay,
 * then counts the spin on the bank's fortune wheel and may show an interstitial. Prizes applies
 * the same tag rules without paying, and Outcome turns its list into text, so a change to the
 * rules must be made in both places.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The pointer of a physical spin wheel: pays by the tag of the wheel segment it touches.</summary>
public sealed class Spin_wheel_1 : Behaviour
{
    /// <summary>
    /// The flags are tested separately, so a pointer with two of them set pays by both rules for
    /// one contact.
    /// </summary>
    public bool diamonds_Spin_wheel;
    public bool random_spinwheel;
    public bool WheelStar;

    protected override void OnContactBegin2D(Collider2D other)
    {
        var bank = Coins_manager.instance;
        if (!bank.Exists()) return;
        var wheel = bank!.FortuneWheelManager;
        string tag = other.Tag;
        Log.Info("Spin Count  " + (wheel?.SpinCount ?? 0));
        Log.Info(tag);

        if (random_spinwheel)
        {
            if (tag == "Coins") { Log.Info("You Won Coins"); bank.OnWinCoins(); }
            else Log.Info("Better Luck Next Time");
        }
        if (diamonds_Spin_wheel)
        {
            switch (tag)
            {
                case "10": Log.Info("You Won"); bank.OnWin10Diamonds(); break;
                case "Diamonds": Log.Info("You Won"); bank.OnWinDiamonds(); break;
                case "Jewels": Log.Info("You Won"); bank.OnWinGems(); break;
                case "Coins": Log.Info("You Won coins"); bank.OnWinCoins(); break;
                default: Log.Info("Better Luck Next Time"); break;
            }
        }
        if (WheelStar)
        {
            // A tag other than Empty or Coins, even an unknown one, wins coins, diamonds and gems
            // together.
            if (tag == "Empty") Log.Info("Better Luck Next Time");
            else if (tag == "Coins") { Log.Info("You Won coins"); bank.OnWinCoins(); }
            else
            {
                Log.Info("You Won coins");
                bank.OnWinCoins();
                bank.OnWin10Diamonds();
                bank.OnWinGems();
            }
        }

        // Without a fortune wheel the prize is still paid, but no spin is counted and no
        // interstitial shows.
        if (wheel == null) return;
        wheel.SpinCount++;
        int spins = wheel.SpinCount;
        // The count already includes this spin: with no at 2 the interstitial shows on spins 3, 6,
        // 9, and at 5 or 7 on spins 1, 3, 5.
        switch (bank.no)
        {
            case 2 when spins % 3 == 0:
                Log.Error("Count " + bank.no);
                MiniGamesInterstitial.Show(Engine);
                break;
            case 5 when spins % 2 == 1:
                MiniGamesInterstitial.Show(Engine);
                break;
            case 7 when spins % 2 == 1:
                Log.Error("Count " + bank.no);
                MiniGamesInterstitial.Show(Engine);
                break;
        }
    }

    /// <summary>What landing on a segment with this tag wins, as the segment's artwork names it; empty for nothing.</summary>
    public List<string> Prizes(string tag)
    {
        var won = new List<string>();
        if (random_spinwheel && tag == "Coins") won.Add("Coins");
        if (diamonds_Spin_wheel)
        {
            switch (tag)
            {
                case "10": won.Add("10 Diamonds"); break;
                case "Diamonds": won.Add("1 Diamond"); break;
                case "Jewels": won.Add("10 Gems"); break;
                case "Coins": won.Add("Coins"); break;
            }
        }
        if (WheelStar && tag != "Empty")
        {
            won.Add("Coins");
            if (tag != "Coins") { won.Add("10 Diamonds"); won.Add("10 Gems"); }
        }
        return won;
    }

    /// <summary>The result line for a segment the wheel came to rest on.</summary>
    public string Outcome(string tag)
    {
        var won = Prizes(tag);
        // With only WheelStar set, the tag Star reads "You won Coins + 10 Diamonds + 10 Gems!".
        return won.Count == 0 ? "Better Luck Next Time" : "You won " + string.Join(" + ", won) + "!";
    }
}
