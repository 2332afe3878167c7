/*
 * Runs a charged draw on two reels. Play refuses while a roll is under way, and otherwise starts
 * Roll once the bank accepts the charge. Roll shows throwaway symbols, then stores a fresh pair in
 * the bank's string1 and string2 and has the bank compare them. Rolling stays true until the
 * result is shown, and OnFrame keeps the button disabled meanwhile.
 */
using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The two-symbol match: a play is charged as a spin, both reels roll for a moment, then the bank
/// compares the two symbols they stop on.
/// </summary>
public sealed class SymbolMatch : Behaviour
{
    public static readonly string[] Symbols = { "Jewels", "Coins", "Gift", "Star", "Crown" };
    public const float RollSeconds = 1.2f;

    public Label? Reel1, Reel2;
    public Image? Icon1, Icon2;
    public Label? Result;
    public Button? PlayButton;
    public bool Rolling { get; private set; }

    /// <summary>The play button.</summary>
    public void Play()
    {
        var bank = Coins_manager.instance;
        // TrySpin is tested last because it charges: a press during a roll is turned away before
        // anything is spent.
        if (Rolling || !bank.Exists() || !bank!.TrySpin()) return;
        StartSequence(Roll(bank));
    }

    IEnumerator Roll(Coins_manager bank)
    {
        Rolling = true;
        if (Result != null) Result.Text = "";
        float t = 0f;
        // t adds up the waits asked for, not measured time, so the reels change about 15 times
        // (1.2 / 0.08).
        while (t < RollSeconds)
        {
            Show(Reel1, Icon1, Symbols[Random.Range(0, Symbols.Length)]);
            Show(Reel2, Icon2, Symbols[Random.Range(0, Symbols.Length)]);
            yield return Wait.Seconds(0.08f);
            t += 0.08f;
        }
        // compare takes no arguments, so both strings must be set before it is called.
        bank.string1 = Symbols[Random.Range(0, Symbols.Length)];
        bank.string2 = Symbols[Random.Range(0, Symbols.Length)];
        Show(Reel1, Icon1, bank.string1);
        Show(Reel2, Icon2, bank.string2);
        bank.compare();
        if (Result != null) Result.Text = bank.string1 == bank.string2 ? "A match of " + bank.string1 + "!" : "Better Luck Next Time";
        Rolling = false;
    }

    protected override void OnFrame()
    {
        if (PlayButton != null) PlayButton.Interactable = !Rolling;
    }

    static void Show(Label? label, Image? icon, string symbol)
    {
        if (label != null) label.Text = symbol;
        if (icon == null) return;
        icon.Show(IconOf(symbol));
        icon.Color = ColourOf(symbol);
    }

    /// <summary>
    /// Crown has no arm of its own and takes the default, as would a new symbol until it gets one
    /// here and in ColourOf.
    /// </summary>
    public static Icon IconOf(string symbol) => symbol switch
    {
        "Jewels" => GameIcons.Diamond,
        "Coins" => GameIcons.Coin,
        "Gift" => GameIcons.Heart,
        "Star" => GameIcons.Star,
        _ => GameIcons.Check,
    };

    public static Color ColourOf(string symbol) => symbol switch
    {
        "Jewels" => Color.FromHex("#3fd0e0"),
        "Coins" => Color.FromHex("#ffc233"),
        "Gift" => Color.FromHex("#ff5d8f"),
        "Star" => Color.FromHex("#ffe14d"),
        _ => Color.FromHex("#b07cff"),
    };
}
