/*
 * Checks the prize wheel from the press of its button to the coins in the store: where a spin
 * rests, what it pays, what it costs, and when it is refused. Each test builds a RewardsFixture
 * with a given purse, and sometimes a number of tries, then starts spins with TurnWheel and lets
 * game time pass, or uses SpinAndSettle for a whole spin. A spin takes its cost at the start and
 * awards its prize when the wheel stops, so the order of the waits decides which amount is seen.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class FortuneWheelTests
{
    // The chosen sector, where the wheel comes to rest and what it pays.
    [Theory]
    [InlineData(360, 0, 1000)]
    [InlineData(30, -30, 100)]
    [InlineData(60, -60, 300)]
    [InlineData(90, -90, 700)]
    [InlineData(120, -120, 100)]
    [InlineData(150, -150, 200)]
    [InlineData(180, -180, 900)]
    [InlineData(210, -210, 100)]
    [InlineData(240, -240, 300)]
    [InlineData(270, -270, 500)]
    [InlineData(300, -300, 100)]
    [InlineData(330, -330, 200)]
    public void A_spin_rests_on_its_sector_and_pays_the_table(int sector, int restAngle, int prize)
    {
        var fx = new RewardsFixture(coins: 1000);
        fx.Wheel.TurnWheel();
        // Aim the running spin at the sector, as the random pick would.
        fx.Wheel._finalAngle = -(sector + FortuneWheelManager.FullTurns);
        fx.Level.GameSeconds(5f);

        Assert.False(fx.Wheel._isStarted);
        // The whole turns are dropped at rest, so sector 30 ends at -30, and sector 360, one more
        // full turn, ends at 0.
        Assert.Equal(restAngle, (int)fx.Wheel._startAngle);
        // With a cost of 250, sector 30 leaves 1000 - 250 + 100 = 850.
        Assert.Equal(1000 - RewardsFixture.TurnCost + prize, fx.Wheel.CurrentCoinsAmount);
        Assert.Equal((1000 - RewardsFixture.TurnCost + prize).ToString(), fx.CoinsText.Text);
        // The prize is the player's: kept by the bank and in the store.
        Assert.Equal(fx.Wheel.CurrentCoinsAmount, fx.Bank.coins);
        Assert.Equal(fx.Wheel.CurrentCoinsAmount, fx.StoredCoins);
        // The sector artwork at that place shows the same prize.
        Assert.Equal(prize, FortuneWheelManager.PrizeOfSector(sector / 30));
    }

    /// <summary>
    /// One angle between two sectors, one on the positive side and one a single degree short of a
    /// full turn: none matches a sector, so each gets the fallback prize.
    /// </summary>
    [Theory]
    [InlineData(-45)]
    [InlineData(15)]
    [InlineData(-359)]
    public void Angles_off_the_sectors_pay_three_hundred(int angle) =>
        Assert.Equal(300, FortuneWheelManager.PrizeFor(angle));

    [Fact]
    public void A_random_spin_turns_five_times_and_eases_to_rest()
    {
        var fx = new RewardsFixture(coins: 1000);
        fx.Wheel.TurnWheel();
        float final = fx.Wheel._finalAngle;
        // Undoes the sum that made the final angle, leaving the sector that was picked.
        float sector = -final - FortuneWheelManager.FullTurns;
        Assert.Contains(sector, new float[] { 30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 360 });
        Assert.Equal(12, fx.Wheel._sectorsAngles.Count);

        fx.Level.GameSeconds(2f);
        // Half-way through the time the eased turn is half-way through the angle.
        float z = MathX.Wrap180(fx.Wheel.Circle!.Transform.LocalEulerAngles.Z);
        // Both sides are wrapped because the wheel has gone round several times: a final angle of
        // -1830 is at -915 half-way, which wraps to 165. The tolerance is 3.5 degrees.
        Assert.Equal(MathX.Wrap180(final / 2f), z, 0.5f * 7f);
        Assert.True(fx.Wheel._isStarted);
        Assert.False(fx.Wheel.TurnButton!.Interactable);
        Assert.Equal(0.5f, fx.Wheel.TurnButton.TargetImage!.Color.A);

        fx.Level.GameSeconds(2.2f);
        Assert.False(fx.Wheel._isStarted);
        Assert.Equal(MathX.Wrap180(final), MathX.Wrap180(fx.Wheel.Circle.Transform.LocalEulerAngles.Z), 0.01f);
        Assert.True(fx.Wheel.TurnButton.Interactable);
        Assert.Equal(new Color(255, 255, 255, 1), fx.Wheel.TurnButton.TargetImage.Color);
    }

    [Fact]
    public void A_spin_with_exactly_the_cost_shows_zero_before_the_award()
    {
        var fx = new RewardsFixture(coins: RewardsFixture.TurnCost);
        Assert.True(fx.Wheel.TurnButton!.Interactable);
        fx.Wheel.TurnWheel();
        Assert.True(fx.Wheel._isStarted);
        Assert.Equal("-250", fx.Delta.Text);
        Assert.True(fx.Delta.Owner.ActiveSelf);
        // Longer than the half-second count, so the text has reached the new amount.
        fx.Level.GameSeconds(0.6f);
        Assert.Equal(0, fx.Wheel.CurrentCoinsAmount);
        Assert.Equal("0", fx.CoinsText.Text);
        Assert.Equal(0, fx.StoredCoins);
        fx.Level.GameSeconds(0.6f);
        Assert.False(fx.Delta.Owner.ActiveSelf);   // the change hides after a second

        // This makes 4.2 s in all: the spin is over, but the count-up has not yet finished and the
        // change is still on show.
        fx.Level.GameSeconds(3f);
        // The purse was at 0 after paying, so the amount now is the prize itself.
        int prize = fx.Wheel.CurrentCoinsAmount;
        Assert.True(prize >= 100);
        Assert.Equal("+" + prize, fx.Delta.Text);
        Assert.True(fx.Delta.Owner.ActiveSelf);
        // The count-up runs for half a second, through values between.
        Assert.NotEqual(prize.ToString(), fx.CoinsText.Text);
        fx.Level.GameSeconds(0.6f);
        Assert.Equal(prize.ToString(), fx.CoinsText.Text);
        Assert.Equal(prize, fx.StoredCoins);
    }

    [Fact]
    public void Too_few_coins_keep_the_wheel_still()
    {
        // One coin short of the cost, the largest purse that must be refused.
        var fx = new RewardsFixture(coins: RewardsFixture.TurnCost - 1);
        Assert.False(fx.Wheel.TurnButton!.Interactable);
        fx.Wheel.TurnWheel();
        Assert.False(fx.Wheel._isStarted);
        Assert.Equal(RewardsFixture.TurnCost - 1, fx.StoredCoins);
    }

    [Fact]
    public void One_try_refuses_the_second_spin_until_a_free_turn()
    {
        var fx = new RewardsFixture(coins: 5000, initialTries: 1);
        fx.SpinAndSettle();
        Assert.Equal(0, fx.Tries.Tries);
        int coins = fx.Wheel.CurrentCoinsAmount;

        fx.Wheel.TurnWheel();
        Assert.True(fx.NotEnoughTries.ActiveSelf);
        Assert.False(fx.Wheel._isStarted);
        Assert.Equal(coins, fx.Wheel.CurrentCoinsAmount);

        fx.Tries.ResetTries();
        Assert.Contains("level_started_Spin_GetFreeTurn", fx.Level.Events);
        for (int i = 0; i < 3; i++)
        {
            fx.SpinAndSettle();
            Assert.Equal(1, fx.Tries.Tries);   // only the first spin of a load uses a try
        }
        // One spin before the refusal and three after it; the refused one is not counted.
        Assert.Equal(4, fx.Wheel.SpinCount);
    }

    [Fact]
    public void The_interstitial_follows_the_first_third_and_fifth_spin()
    {
        // Enough coins and tries for all six spins, so that only the spin count decides.
        var fx = new RewardsFixture(coins: 100000, initialTries: 5);
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            fx.SpinAndSettle();
            seen.Add(fx.Interstitials);
        }
        // Running totals, so a number that grows marks a spin followed by an interstitial: the
        // first, third and fifth.
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3 }, seen);
        Assert.Equal(new[] { "SpinCount   0", "SpinCount   2", "SpinCount   4" }, fx.Lines.Where(l => l.StartsWith("SpinCount")));
    }
}
