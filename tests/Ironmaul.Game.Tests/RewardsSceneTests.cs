/*
 * Drives the rewards scene through button clicks, key presses and simulated time, then checks the
 * stored balances, the labels and the focus. Each test builds a Hall, which seeds the settings,
 * names the mini-game in a static index and loads the scene through a LevelFixture. Tests then act
 * through Click and compare Stored, read from the saved settings, with Shown, read from the label
 * a player sees. Prizes depend on chance, so the tests ask the game where a wheel stopped or what
 * a spot held, and derive the expected balance from that.
 */
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>The rewards hall as a player uses it: its menu, buttons and dialogs, on the real scene.</summary>
public class RewardsSceneTests
{
    sealed class Hall
    {
        public readonly LevelFixture Fx;

        /// <summary>
        /// With firstVisit set, the three amounts are ignored: the callback returns before it
        /// writes anything, so the scene finds no first_time entry and makes its own opening grant.
        /// </summary>
        public Hall(int game, int coins = 5000, int diamonds = 0, int gems = 0, bool firstVisit = false)
        {
            Fx = new LevelFixture(s =>
            {
                if (firstVisit) return;
                s.SetInt("first_time", 1);
                s.SetInt("Coins", coins);
                s.SetInt("Diamonds", diamonds);
                s.SetInt("Gems", gems);
            });
            // The index is static and decides which game the scene opens on, so it is set before
            // the load. That is why tests can click SPIN straight away without choosing a game
            // from the menu.
            Coins_manager.MiniGamesIndex = game;
            Fx.Load(GameScenes.RewardsScene);
            Fx.Frames(2);
        }

        public Engine Engine => Fx.Engine;
        public Coins_manager Bank => Coins_manager.instance!;
        public FortuneWheelManager Wheel => Bank.FortuneWheelManager!;
        /// <summary>
        /// The order is coins, diamonds, gems, and tests rely on it when they read Item1 to Item3.
        /// </summary>
        public (int, int, int) Stored => (Fx.Settings.GetInt("Coins"), Fx.Settings.GetInt("Diamonds"), Fx.Settings.GetInt("Gems"));
        public string Shown(string label) => Engine.Find(label)!.GetComponent<Label>()!.Text;

        public void Click(string button)
        {
            // A missing or disabled button fails here with its caption, not later as a puzzling
            // balance. The two frames that follow let the click take effect before the caller
            // checks anything.
            Assert.True(Engine.UI.ClickByText(button), $"no usable button \"{button}\"");
            Fx.Frames(2);
        }

        /// <summary>
        /// Looks only at the game now chosen, so T must be a component of that game; asking for
        /// another game's type gives null behind the null-forgiving mark.
        /// </summary>
        public T Active<T>() where T : Behaviour => Bank.Games[Bank.no].GetComponent<T>()!;
    }

    [Fact]
    public void The_first_visit_grants_the_coins_and_the_menu_shows_each_game_with_its_stand_alone()
    {
        var hall = new Hall(game: 0, firstVisit: true);
        Assert.Equal((2000, 0, 0), hall.Stored);
        Assert.Equal("2000", hall.Shown("Coins"));
        Assert.Equal(8, hall.Bank.Games.Count);

        // The hall opens on game 0, so starting at 1 and ending at 0 makes each click a real
        // change. It also leaves the fortune wheel chosen for the focus check below. Index 3 is
        // not clicked.
        foreach (int i in new[] { 1, 2, 4, 5, 6, 7, 0 })
        {
            hall.Click(RewardsScene.GameNames[i] + " Entry");
            Assert.Equal(i, hall.Bank.no);
            Assert.Equal(i, Coins_manager.MiniGamesIndex);
            // Goes through all eight games, index 3 included, so a game or stand left active from
            // the previous choice is caught as well.
            for (int j = 0; j < 8; j++)
            {
                var game = hall.Bank.Games[j];
                Assert.Equal(i == j, game.ActiveSelf);
                Assert.Equal(i == j, game.GetComponent<GameStand>()!.Stand!.ActiveSelf);
            }
        }
        // Choosing a game hands its main control the focus, so Enter or a pad's A plays at once.
        Assert.Equal(hall.Wheel.TurnButton, hall.Engine.UI.FocusedButton);
        // The balance still equals the first grant, which shows that looking through the games
        // costs nothing.
        Assert.Equal((2000, 0, 0), hall.Stored);
    }

    // The three pointer wheels, each spun a few times from its button: whatever segment the wheel settles
    // on, the balances change by what that segment's artwork names, and by nothing more when the game is
    // left and shown again.
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_pointer_wheel_spun_from_its_button_pays_the_segment_it_settles_on_once(int game)
    {
        var hall = new Hall(game, coins: 5000);
        var wheelGame = hall.Active<PointerWheelGame>();
        var wheel = wheelGame.Wheel!;
        var pointer = wheelGame.Pointer!;
        var seen = new HashSet<int>();
        for (int spin = 0; spin < 6; spin++)
        {
            // Read afresh for each spin, because the previous round has already moved the
            // balances.
            var (coins, diamonds, gems) = hall.Stored;
            hall.Click("SPIN");
            Assert.False(wheel.IsIdle);
            Assert.False(wheelGame.SpinButton!.Interactable);
            // The cost leaves the stored balance at the click, while the wheel is still turning,
            // and not when the prize is paid.
            Assert.Equal(coins - RewardsScene.FortuneTurnCost, hall.Stored.Item1);
            // Twelve seconds must outlast a whole spin, since the next check wants the wheel idle.
            hall.Fx.GameSeconds(12f);

            Assert.True(wheel.IsIdle);
            string tag = wheel.Tags[wheel.SettledSegment];
            seen.Add(wheel.SettledSegment);
            var won = pointer.Prizes(tag);
            var after = hall.Stored;
            // Takes the cost out first, so only the prize remains. If the balance after paying
            // were 4000 and 4300 were stored at the end, coinsWon would be 300.
            int coinsWon = after.Item1 - (coins - RewardsScene.FortuneTurnCost);
            // The size of a coin prize is not known in advance, so only its range is checked; a
            // segment without coins must pay exactly 0.
            if (won.Contains("Coins")) Assert.InRange(coinsWon, 100, 1499);
            else Assert.Equal(0, coinsWon);
            int diamondsWon = won.Contains("10 Diamonds") ? 10 : won.Contains("1 Diamond") ? 1 : 0;
            Assert.Equal((diamonds + diamondsWon, gems + (won.Contains("10 Gems") ? 10 : 0)), (after.Item2, after.Item3));
            Assert.Equal(pointer.Outcome(tag), wheelGame.Result!.Text);
            // Pointer wheel spins are counted on the fortune wheel's manager, so this counter is
            // shared between the games.
            Assert.Equal(spin + 1, hall.Wheel.SpinCount);
            Assert.Equal(after.Item1.ToString(), hall.Shown("Coins"));

            // Going to the exchange and back hides the game and shows it again with the wheel
            // still resting on its segment. The extra second gives a repeated payment time to show
            // up.
            hall.Click("Exchange Entry");
            hall.Click(RewardsScene.GameNames[game] + " Entry");
            hall.Fx.GameSeconds(1f);
            Assert.Equal(after, hall.Stored);
        }
        Assert.True(seen.Count >= 2, "six spins should not all stop on one segment");
    }

    [Fact]
    public void The_fortune_wheel_spins_on_enter_counts_the_balance_up_and_then_offers_a_free_turn()
    {
        var hall = new Hall(game: 2, coins: 1000);
        // Choosing the game from the menu gives its turn button the focus, which the Enter press
        // below depends on.
        hall.Click("Fortune Wheel Entry");
        hall.Engine.Input.PressKey(Key.Enter);
        hall.Fx.Frames(1);
        var wheel = hall.Wheel;
        Assert.True(wheel._isStarted);
        Assert.Equal("-250", hall.Shown("Coins Delta"));
        // Checked two seconds in, while the wheel is still turning; the 2.2 seconds further down
        // carry it past its stop.
        hall.Fx.GameSeconds(2f);
        Assert.NotEqual(0f, wheel.Circle!.Transform.LocalEulerAngles.Z);
        Assert.False(wheel.TurnButton!.Interactable);

        hall.Fx.GameSeconds(2.2f);
        Assert.False(wheel._isStarted);
        // The prize follows from the angle the wheel rests at, cut to a whole number, so the test
        // holds for any stop.
        int prize = FortuneWheelManager.PrizeFor((int)wheel._startAngle);
        Assert.Equal("+" + prize, hall.Shown("Coins Delta"));
        // The balance needs about another second to count up, after which the delta label hides.
        // With a prize of 300, the label would read 1050 (750 + 300) and the same sum would be
        // stored.
        hall.Fx.GameSeconds(1.1f);
        Assert.False(wheel.CoinsDeltaText!.Owner.ActiveSelf);
        Assert.Equal((750 + prize).ToString(), hall.Shown("Coins"));
        Assert.Equal(750 + prize, hall.Stored.Item1);

        // One try a visit: the second spin (Enter again: the button has the focus back) asks for a free
        // turn, which makes the wheel free to spin again.
        Assert.Equal(wheel.TurnButton, hall.Engine.UI.FocusedButton);
        hall.Engine.Input.PressKey(Key.Enter);
        hall.Fx.Frames(2);
        var dialog = wheel.NotEnoughTries!;
        Assert.True(dialog.ActiveSelf);
        Assert.False(wheel._isStarted);
        // Taking the free turn must close the dialog, record the event and leave SPIN usable; the
        // click after it proves that the wheel really starts.
        hall.Click("Free Turn");
        Assert.False(dialog.ActiveSelf);
        Assert.Contains("level_started_Spin_GetFreeTurn", hall.Fx.Events);
        hall.Click("SPIN");
        Assert.True(wheel._isStarted);
    }

    [Fact]
    public void Too_few_coins_open_the_dialog_that_leads_to_the_exchange_which_turns_gems_and_diamonds_into_coins()
    {
        var hall = new Hall(game: 7, coins: 100, diamonds: 3, gems: 5);
        // A balance of 100 does not cover a spin, so the click opens the dialog, the wheel stays
        // idle and nothing is deducted.
        hall.Click("SPIN");
        Assert.True(hall.Bank.No_Enough_Coins!.ActiveSelf);
        Assert.True(hall.Active<PointerWheelGame>().Wheel!.IsIdle);
        Assert.Equal((100, 3, 5), hall.Stored);

        hall.Click("Go Exchange");
        Assert.False(hall.Bank.No_Enough_Coins.ActiveSelf);
        Assert.Equal(6, hall.Bank.no);
        Assert.Equal(("3", "5"), (hall.Shown("Diamonds Held"), hall.Shown("Gems Held")));
        hall.Click("Exchange Now");
        // The 3 diamonds and 5 gems are worth 250 coins together, so 100 + 250 = 350, and both
        // other balances drop to 0.
        Assert.Equal((350, 0, 0), hall.Stored);
        Assert.Equal("350 Coins You Get After Exchanging", hall.Active<ExchangeCoins>().showed_text!.Text);
        Assert.Equal(("350", "0", "0"), (hall.Shown("Coins"), hall.Shown("Diamonds"), hall.Shown("Gems")));
        Assert.Equal(("0", "0"), (hall.Shown("Diamonds Held"), hall.Shown("Gems Held")));
        // Nothing is left to exchange: the button rests until a wheel pays diamonds or gems again.
        Assert.Contains("Reload RewardedVideo Exchange", hall.Engine.Log.Entries.Select(e => e.Text));
        Assert.Null(hall.Engine.UI.FindButton("Exchange Now"));
        // Reports a gem win directly, which spares the test from spinning until gems come up. The
        // button is usable again one frame later.
        hall.Bank.OnWinGems();
        hall.Fx.Frames(1);
        Assert.NotNull(hall.Engine.UI.FindButton("Exchange Now"));
    }

    [Fact]
    public void A_treasure_hunt_charges_a_hunt_and_pays_coins_for_each_treasure_among_three_spots()
    {
        var hall = new Hall(game: 1, coins: 1000);
        var hunt = hall.Active<TreasureHunt>();
        // The spots stay closed until a hunt has been paid for.
        Assert.False(hunt.Slots[0].Interactable);
        hall.Click("Start Hunt");
        Assert.Equal(750, hall.Stored.Item1);
        int found = 0;
        for (int i = 0; i < 9; i++)
        {
            // Tries all nine spots, but only the first three clicks can land: after the third dig
            // the rest are no longer usable, so ClickByText returns false for i = 3 to 8.
            bool open = hall.Engine.UI.ClickByText("Spot " + (i + 1));
            Assert.Equal(i < 3, open);
            if (open && hunt.HasTreasure(i)) found++;
            hall.Fx.Frames(1);
        }
        int won = hall.Stored.Item1 - 750;
        // Each treasure pays 100 to 1499 coins, so two finds allow 200 to 2998 and no finds allow
        // exactly 0.
        Assert.InRange(won, 100 * found, 1499 * found);
        Assert.True(hunt.StartButton!.Interactable);
        Assert.Equal("The hunt is over. Dig again?", hunt.Status!.Text);
    }

    [Fact]
    public void A_symbol_match_play_costs_fifty_and_shows_the_symbols_it_compared()
    {
        var hall = new Hall(game: 4, coins: 1000);
        hall.Click("PLAY");
        Assert.Equal(950, hall.Stored.Item1);
        hall.Fx.GameSeconds(2f);
        var bank = hall.Bank;
        Assert.Equal((bank.string1, bank.string2), (hall.Shown("Reel 1"), hall.Shown("Reel 2")));
        Assert.Equal(1, hall.Wheel.SpinCount);
        // Works in both directions: equal symbols must have paid coins above the remaining 950 or
        // some gems, and different symbols must have paid neither.
        Assert.Equal(bank.string1 == bank.string2, hall.Stored.Item1 > 950 || hall.Stored.Item3 > 0);
    }

    [Fact]
    public void Escape_closes_a_dialog_first_and_then_leads_back_to_the_main_menu()
    {
        // Ten coins cannot pay for a spin, so SPIN is a quick way to get a dialog open.
        var hall = new Hall(game: 5, coins: 10);
        hall.Click("SPIN");
        Assert.True(hall.Bank.No_Enough_Coins!.ActiveSelf);
        hall.Engine.Input.PressKey(Key.Escape);
        hall.Fx.Frames(2);
        Assert.False(hall.Bank.No_Enough_Coins.ActiveSelf);
        // The first Escape is used up by the dialog; the scene may change only on the second.
        Assert.Equal(GameScenes.RewardsScene, hall.Engine.ActiveScene.Name);

        hall.Engine.Input.PressKey(Key.Escape);
        hall.Fx.Frames(2);
        Assert.Equal(GameScenes.MainScene, hall.Engine.ActiveScene.Name);
    }
}
