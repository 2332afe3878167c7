/*
 * Checks how the rewards bank loads, charges, pays and saves coins, diamonds and gems, and when
 * the interstitial is requested. The tests build a RewardsFixture with chosen balances and
 * mini-game, call the bank or let a pointer touch a tagged segment, then compare the settings
 * store, the labels and the log. Stored balances change at once while labels count towards them,
 * so label checks after a win or a charge first let game time pass. The last test uses a bare
 * level instead, for the preference utility.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class RewardsBankTests
{
    [Fact]
    public void The_first_visit_grants_two_thousand_coins_once()
    {
        var fx = new RewardsFixture(firstVisit: true);
        Assert.Equal(1, fx.Settings.GetInt("first_time"));
        Assert.Equal(2000, fx.StoredCoins);
        Assert.Equal("2000", fx.CoinsText.Text);
        Assert.Equal(2000, fx.Wheel.CurrentCoinsAmount);
        Assert.Equal("7", fx.DiamondsText.Text);   // the other texts keep what the scene shows
        Assert.Equal("7", fx.GemsText.Text);

        // Reloading keeps the settings, where first_time is now 1, so the balance stays at 2000
        // instead of growing to 4000.
        fx.Reload();
        Assert.Equal(2000, fx.StoredCoins);
        Assert.Equal(2000, fx.Bank.coins);
    }

    [Fact]
    public void Later_visits_load_and_show_the_stored_balances()
    {
        var fx = new RewardsFixture(coins: 1234, diamonds: 3, gems: 40);
        Assert.Equal((1234, 3, 40), (fx.Bank.coins, fx.Bank.diamonds, fx.Bank.Gems));
        Assert.Equal(("1234", "3", "40"), (fx.CoinsText.Text, fx.DiamondsText.Text, fx.GemsText.Text));
        Assert.Equal(1234, fx.Wheel.CurrentCoinsAmount);
    }

    /// <summary>
    /// Game 4 has its own price of 50, while games 2 and 7 charge the fortune wheel's TurnCost:
    /// 1000 coins leave 950 in the first case and 750 in the others.
    /// </summary>
    [Theory]
    [InlineData(4, 50)]
    [InlineData(2, RewardsFixture.TurnCost)]
    [InlineData(7, RewardsFixture.TurnCost)]
    public void A_spin_charge_depends_on_the_mini_game(int game, int cost)
    {
        var fx = new RewardsFixture(coins: 1000, game: game);
        Assert.Equal(game, fx.Bank.no);
        Assert.True(fx.Bank.Games[game].ActiveSelf);
        fx.Bank.TaptoSpin();
        Assert.Equal(1000 - cost, fx.StoredCoins);
        // The charge is stored at once, but the label runs to the new value over a short time; 0.6
        // seconds is enough for it to arrive.
        fx.Level.GameSeconds(0.6f);
        Assert.Equal((1000 - cost).ToString(), fx.CoinsText.Text);
    }

    [Fact]
    public void A_spin_the_balance_cannot_cover_opens_the_not_enough_panel()
    {
        // 49 is one coin short of game 4's price of 50, so this also pins the edge of the
        // comparison. A refused spin must leave the balance untouched.
        var fx = new RewardsFixture(coins: 49, game: 4);
        Assert.False(fx.Bank.TrySpin());
        Assert.True(fx.NoCoins.ActiveSelf);
        Assert.Equal(49, fx.StoredCoins);
    }

    [Fact]
    public void A_game_index_outside_the_scene_picks_one_at_random()
    {
        // The fixture's games have indexes 0 to 7, so 12 matches none. The bank must fall back to
        // a valid one, show it and log a single warning.
        var fx = new RewardsFixture(coins: 10, game: 12);
        Assert.InRange(fx.Bank.no, 0, 7);
        Assert.True(fx.Bank.Games[fx.Bank.no].ActiveSelf);
        Assert.Equal(1, fx.Level.Engine.Log.WarningCount);
    }

    [Fact]
    public void The_gift_shown_first_adds_to_the_stored_balance()
    {
        var fx = new RewardsFixture(coins: 5000, game: 3);
        // Slot 3 holds the gift, which has already paid when the constructor returns. A coin win
        // is 100 to 1499, hence 5000 + 100 to 5000 + 1499.
        Assert.InRange(fx.StoredCoins, 5100, 6499);
        Assert.Equal(fx.StoredCoins, fx.Bank.coins);
        fx.Level.GameSeconds(0.6f);
        Assert.Equal(fx.StoredCoins.ToString(), fx.CoinsText.Text);
    }

    [Fact]
    public void Exchanging_three_diamonds_and_five_gems_adds_250_coins()
    {
        var fx = new RewardsFixture(coins: 100, diamonds: 3, gems: 5, game: 6);
        var exchange = fx.Bank.Games[6].AddComponent<ExchangeCoins>();
        exchange.showed_text = fx.Bank.Games[6].CreateLabel("Result", "", 20, Anchor.Center, default, new(300, 40));
        fx.Level.Frames(1);
        exchange.onExchange();

        Assert.Equal((350, 0, 0), (fx.StoredCoins, fx.StoredDiamonds, fx.StoredGems));
        Assert.Equal((350, 0, 0), (fx.Bank.coins, fx.Bank.diamonds, fx.Bank.Gems));
        // A diamond is worth 50 coins and a gem 20: 3 x 50 = 150 and 5 x 20 = 100, together 250.
        // With the 100 coins held before, the balance becomes 350.
        Assert.Equal((150, 100, 250), (exchange.exchanged_diamonds, exchange.exchanged_gems, exchange.total_coins));
        Assert.Equal("350 Coins You Get After Exchanging", exchange.showed_text.Text);
        Assert.Equal(("350", "0", "0"), (fx.CoinsText.Text, fx.DiamondsText.Text, fx.GemsText.Text));
        Assert.Contains("level_started_Coins_Exchange", fx.Level.Events);
        // A later count-up starts from what the exchange showed.
        fx.Bank.OnWinGems();
        // The gem label must run from 0 to 10. Had it kept the 5 from before the exchange, the win
        // would end on a wrong figure.
        fx.Level.GameSeconds(0.6f);
        Assert.Equal("10", fx.GemsText.Text);
        Assert.Equal("350", fx.CoinsText.Text);
    }

    // Symbols, then what changes: coins won (a range), diamonds, gems.
    [Theory]
    [InlineData("Jewels", "Jewels", false, 0, 10)]
    [InlineData("Coins", "Coins", true, 0, 0)]
    [InlineData("Star", "Star", true, 1, 10)]
    [InlineData("Crown", "Crown", true, 1, 10)]
    [InlineData("Coins", "Jewels", false, 0, 0)]
    [InlineData("Gift", "Coins", false, 0, 0)]
    public void Compare_pays_by_the_matched_symbol(string first, string second, bool coins, int diamonds, int gems)
    {
        // The two symbols are set by hand and compare is called directly, so the outcome doesn't
        // depend on a spin and no charge is taken from the 1000 coins.
        var fx = new RewardsFixture(coins: 1000, game: 4);
        (fx.Bank.string1, fx.Bank.string2) = (first, second);
        fx.Bank.compare();
        // The amount is random, so only its range is fixed: 1000 plus a win of 100 to 1499.
        if (coins) Assert.InRange(fx.StoredCoins, 1100, 2499);
        else Assert.Equal(1000, fx.StoredCoins);
        Assert.Equal((diamonds, gems), (fx.StoredDiamonds, fx.StoredGems));
        Assert.Equal(1, fx.Wheel.SpinCount);   // every play counts, won or not
        Assert.Contains("Better Luck Next Time", fx.Lines);
    }

    /// <summary>
    /// The prize kind is drawn at random, so the match is repeated 40 times on one bank. That makes
    /// it very likely that both kinds turn up, which the last assertion requires.
    /// </summary>
    [Fact]
    public void A_gift_match_pays_coins_or_gems_but_never_diamonds()
    {
        var fx = new RewardsFixture(coins: 1000, game: 4);
        int coinWins = 0, gemWins = 0;
        for (int i = 0; i < 40; i++)
        {
            int coins = fx.Bank.coins, gems = fx.Bank.Gems;
            (fx.Bank.string1, fx.Bank.string2) = ("Gift", "Gift");
            fx.Bank.compare();
            bool wonCoins = fx.Bank.coins != coins, wonGems = fx.Bank.Gems != gems;
            // Exclusive or: a match that pays both kinds, or neither, fails here.
            Assert.True(wonCoins ^ wonGems);
            coinWins += wonCoins ? 1 : 0;
            gemWins += wonGems ? 1 : 0;
        }
        Assert.Equal(0, fx.StoredDiamonds);
        Assert.True(coinWins > 0 && gemWins > 0);
    }

    [Fact]
    public void The_match_game_shows_the_interstitial_on_its_second_play()
    {
        var fx = new RewardsFixture(coins: 1000, game: 4);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            (fx.Bank.string1, fx.Bank.string2) = ("Coins", "Jewels");
            fx.Bank.compare();
            seen.Add(fx.Interstitials);
        }
        // The running total after plays one, two and three: the second play requests the
        // interstitial and the third adds no other.
        Assert.Equal(new[] { 0, 1, 1 }, seen);
        Assert.Contains("Count 4", fx.Lines);
    }

    // A pointer with the given flags touching a segment with the given tag: coins won, diamonds, gems.
    [Theory]
    [InlineData(true, false, false, "Coins", true, 0, 0)]
    [InlineData(true, false, false, "Empty", false, 0, 0)]
    [InlineData(false, true, false, "10", false, 10, 0)]
    [InlineData(false, true, false, "Diamonds", false, 1, 0)]
    [InlineData(false, true, false, "Jewels", false, 0, 10)]
    [InlineData(false, true, false, "Coins", true, 0, 0)]
    [InlineData(false, true, false, "Empty", false, 0, 0)]
    [InlineData(false, false, true, "Empty", false, 0, 0)]
    [InlineData(false, false, true, "Coins", true, 0, 0)]
    [InlineData(false, false, true, "Diamonds", true, 10, 10)]
    [InlineData(true, true, true, "Coins", true, 0, 0)]
    public void A_pointer_pays_by_the_tag_it_touches(bool random, bool diamondWheel, bool star, string tag, bool coins, int diamonds, int gems)
    {
        var fx = new RewardsFixture(coins: 1000, game: 2);
        // The flags say which pay-out rules the pointer follows, and more than one may be set at a
        // time.
        Touch(fx, tag, p => (p.random_spinwheel, p.diamonds_Spin_wheel, p.WheelStar) = (random, diamondWheel, star));
        fx.Level.Frames(3);
        // With all three flags set, the three rules may each pay up to 1499 coins for the same
        // touch, so the upper limit is 1000 + 3 x 1499 = 5497. Otherwise one win is the most,
        // giving 2499.
        if (coins) Assert.InRange(fx.StoredCoins, 1100, random && diamondWheel && star ? 1000 + 3 * 1499 : 2499);
        else Assert.Equal(1000, fx.StoredCoins);
        Assert.Equal((diamonds, gems), (fx.StoredDiamonds, fx.StoredGems));
        // One touch is one spin, even when three rules paid for it.
        Assert.Equal(1, fx.Wheel.SpinCount);
        Assert.Contains("Spin Count  0", fx.Lines);
        Assert.Contains(tag, fx.Lines);
    }

    // The mini-game on show, the spin count before a pay-out, and whether the interstitial follows it.
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(5, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(7, 2, true)]
    [InlineData(7, 3, false)]
    [InlineData(1, 0, false)]
    public void Pointer_pay_outs_show_the_interstitial_by_game_and_count(int game, int spinsBefore, bool shown)
    {
        var fx = new RewardsFixture(coins: 1000, game: game);
        // Set before the touch, because the pay-out decides by the count it finds. Games 2 and 7
        // show the interstitial at 2 but not at 3, and game 5 at 0 but not at 1.
        fx.Wheel.SpinCount = spinsBefore;
        Touch(fx, "Empty", p => p.random_spinwheel = true);
        fx.Level.Frames(3);
        Assert.Equal(shown ? 1 : 0, fx.Interstitials);
        // Game 5 requests the interstitial without writing a Count line, so the line is expected
        // only for the other games that show it.
        Assert.Equal(shown && game != 5, fx.Lines.Contains("Count " + game));
    }

    /// <summary>A pointer and a tagged segment on a 2D body, overlapping from the next physics step.</summary>
    static void Touch(RewardsFixture fx, string tag, Action<Spin_wheel_1> flags)
    {
        var scene = fx.Level.Engine.ActiveScene;
        var wheel = scene.CreateObject("Wheel");
        wheel.AddComponent<RigidBody2D>();
        var segment = wheel.CreateChild("Segment", Vector3.Zero);
        segment.Tag = tag;
        segment.AddComponent<BoxCollider2D>().IsTrigger = true;
        var pointer = scene.CreateObject("Pointer");
        pointer.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var p = pointer.AddComponent<Spin_wheel_1>();
        // The flags are set before any frame runs, so they are in place when the first contact is
        // reported.
        flags(p);
    }

    [Fact]
    public void The_store_utility_adds_to_the_balances_and_keeps_one_instance()
    {
        var fx = new LevelFixture(s => s.SetInt("Coins", 10));
        PlayerPrefManager first = null!;
        fx.Load(s =>
        {
            first = s.CreateObject("Prefs A").AddComponent<PlayerPrefManager>();
            s.CreateObject("Prefs B").AddComponent<PlayerPrefManager>();
        });
        // The duplicate is gone only after a frame has run; the first instance created is the one
        // that stays.
        fx.Frames(1);
        Assert.Same(first, PlayerPrefManager.Instance(fx.Engine));
        Assert.Null(fx.Engine.Find("Prefs B"));
        first.SetGameReward(5, 2, 3);
        first.SetGameGems(1);
        // Rewards add to what is stored: 10 + 5 coins, 0 + 2 diamonds, and 0 + 3 + 1 gems over the
        // two calls.
        Assert.Equal((15, 2, 4), (first.GetGameCoins(), first.GetGameDiamonds(), first.GetGameGems()));
        Assert.Contains("initialized PlayerPrefManager", fx.Engine.Log.Entries.Select(e => e.Text));
    }
}
