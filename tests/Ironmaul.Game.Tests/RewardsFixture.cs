/*
 * Builds a rewards hall in code and gives tests short access to its balances, log lines and
 * interstitial count. The constructor first fills the settings, then sets the mini-game index,
 * then calls Reload, which builds the scene and runs one frame so that the components start.
 * Reload can be called again for a later visit: the scene objects are replaced while the settings
 * carry over.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// A small rewards hall: the bank, the fortune wheel with its tries and balance texts, and eight empty
/// mini-game slots (the gift's slot pays on activation), with helpers to spin and read the balances.
/// </summary>
sealed class RewardsFixture
{
    /// <summary>
    /// A constant, not a field, so that test attributes can use it as an argument.
    /// </summary>
    public const int TurnCost = 250;
    public readonly LevelFixture Level;
    public Coins_manager Bank = null!;
    public MiniGamesAds Ads = null!;
    public FortuneWheelManager Wheel = null!;
    public TryManager Tries = null!;
    public Label CoinsText = null!, DiamondsText = null!, GemsText = null!, Delta = null!;
    public SceneObject NotEnoughTries = null!, NoCoins = null!;

    public RewardsFixture(int? coins = null, int diamonds = 0, int gems = 0, int game = 0, int initialTries = 1, bool firstVisit = false)
    {
        Level = new LevelFixture(s =>
        {
            // Leaves the settings without the first_time mark, so the bank treats the load as a
            // first visit. The balance arguments are ignored in this case.
            if (firstVisit) return;
            s.SetInt("first_time", 1);
            s.SetInt("Coins", coins ?? 0);
            s.SetInt("Diamonds", diamonds);
            s.SetInt("Gems", gems);
        });
        // Static, so it belongs to no scene and must be set before Reload, when the bank picks the
        // game to show.
        Coins_manager.MiniGamesIndex = game;
        this.initialTries = initialTries;
        Reload();
    }

    readonly int initialTries;

    /// <summary>Loads the hall again, as a new visit does.</summary>
    public void Reload()
    {
        // Build assigns the public fields anew, so a reference to the bank, wheel or a label taken
        // before a reload points to the old scene.
        Level.Load(s => Build(s, initialTries));
        Level.Frames(1);
    }

    void Build(Scene s, int initialTries)
    {
        var canvas = Canvas.Create(s).Owner;
        CoinsText = canvas.CreateLabel("Coins", "0", 20, Anchor.Top, default, new(100, 40));
        // Starts at 7 rather than 0, so a test can tell a label the bank never wrote from one it
        // set to zero.
        DiamondsText = canvas.CreateLabel("Diamonds", "7", 20, Anchor.Top, default, new(100, 40));
        GemsText = canvas.CreateLabel("Gems", "7", 20, Anchor.Top, default, new(100, 40));

        var games = new List<SceneObject>();
        var wheelGame = canvas.CreateChild("Fortune Wheel");
        Wheel = wheelGame.AddComponent<FortuneWheelManager>();
        Tries = wheelGame.AddComponent<TryManager>();
        Tries.IntialTries = initialTries;
        Wheel.TurnCost = TurnCost;
        Wheel.Circle = wheelGame.CreateChild("Circle");
        Wheel.TurnButton = wheelGame.CreateButton("Spin", "Spin", Anchor.Center, default, new(100, 40));
        Delta = wheelGame.CreateLabel("Delta", "", 20, Anchor.Top, default, new(100, 40));
        Wheel.CoinsDeltaText = Delta;
        NotEnoughTries = wheelGame.CreateChild("Not Enough Tries");
        NotEnoughTries.SetActive(false);
        Wheel.NotEnoughTries = NotEnoughTries;
        (Wheel.CurrentCoinsText, Wheel.Diamonds, Wheel.Gems) = (CoinsText, DiamondsText, GemsText);
        games.Add(wheelGame);
        // The fortune wheel is already at index 0, so these seven take indexes 1 to 7 and the list
        // position equals the mini-game number.
        for (int i = 1; i < 8; i++)
        {
            var g = canvas.CreateChild("Game " + i);
            if (i == 3) g.AddComponent<GiveReward>();
            games.Add(g);
        }
        // Hidden until the bank activates the chosen one; the gift in slot 3 would otherwise be
        // active without having been picked.
        foreach (var g in games) g.SetActive(false);

        var bankObject = s.CreateObject("Coins Manager");
        Bank = bankObject.AddComponent<Coins_manager>();
        Ads = bankObject.AddComponent<MiniGamesAds>();
        Bank.FortuneWheelManager = Wheel;
        Bank.Games = games;
        NoCoins = s.CreateObject("No Enough Coins");
        NoCoins.SetActive(false);
        Bank.No_Enough_Coins = NoCoins;
    }

    public SettingsStore Settings => Level.Settings;
    /// <summary>
    /// Balances are read from the settings, not from the bank's fields, so tests see what a later
    /// visit would load.
    /// </summary>
    public int StoredCoins => Settings.GetInt("Coins");
    public int StoredDiamonds => Settings.GetInt("Diamonds");
    public int StoredGems => Settings.GetInt("Gems");
    public int Interstitials => Ads.InterstitialRequests;
    /// <summary>
    /// Builds a new list on each read, so a list kept by a test doesn't gain later log lines.
    /// </summary>
    public List<string> Lines => Level.Engine.Log.Entries.Select(e => e.Text).ToList();

    /// <summary>Presses the spin button and lets the spin and every count-up finish.</summary>
    public void SpinAndSettle()
    {
        Wheel.TurnWheel();
        // This is game time, advanced by the fixture, so the test doesn't wait five real seconds.
        Level.GameSeconds(5f);
    }
}
