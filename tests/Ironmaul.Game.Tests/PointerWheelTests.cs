/*
 * Spins an eight-segment pointer wheel under twelve random seeds and checks that the segment it
 * stops on is the one that pays. A new rewards hall is built per seed, so the balances begin again
 * at 1000 coins with no diamonds or gems. The stopping segment is worked out from the pointer's
 * position as well as read from the wheel, and its tag then decides which log line and balances
 * are expected.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class PointerWheelTests
{
    /// <summary>
    /// Indexed by segment number. Coins, Empty and Diamonds occur twice, so the pay-out alone can't
    /// tell which segment stopped; the angle check below does.
    /// </summary>
    static readonly string[] DiamondTags = { "10", "Coins", "Empty", "Diamonds", "Jewels", "Coins", "Empty", "Diamonds" };

    [Fact]
    public void A_spun_wheel_settles_on_one_segment_and_that_segment_is_paid()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var fx = new RewardsFixture(coins: 1000, game: 5);
            fx.Level.Engine.Random.Reseed(seed);
            var wheel = PointerWheel.Build(fx.Bank.Games[5].Transform, "Diamond Wheel", new Vector3(50, 0, 0), DiamondTags, out Spin_wheel_1 pointer);
            pointer.diamonds_Spin_wheel = true;
            fx.Level.Frames(1);

            Assert.True(wheel.Spin());
            Assert.False(wheel.Spin());   // not while it turns
            fx.Level.GameSeconds(1f);
            Assert.Equal(0, fx.Wheel.SpinCount);   // nothing is paid while the wheel passes segments
            fx.Level.GameSeconds(9f);

            Assert.True(wheel.IsIdle);
            int segment = wheel.SettledSegment;
            seen.Add(segment);
            // The segment under the pointer, found from where the pointer is relative to the wheel.
            var tip = wheel.Transform.InverseTransformPoint(wheel.Pointer!.Transform.Position);
            float tipAngle = MathF.Atan2(-tip.X, tip.Y) * 180f / MathF.PI;
            // Segments are 45 degrees wide and centred on multiples of 45. An angle of 350 gives
            // 7.78, which rounds to 8, and the remainder brings it back to segment 0.
            int under = (int)MathF.Round(MathX.Wrap360(tipAngle) / 45f) % 8;
            Assert.Equal(under, segment);

            string tag = DiamondTags[segment];
            Assert.Equal(1, fx.Wheel.SpinCount);
            Assert.Equal(tag, fx.Lines[fx.Lines.IndexOf("Spin Count  0") + 1]);
            var (coins, diamonds, gems) = (fx.StoredCoins, fx.StoredDiamonds, fx.StoredGems);
            switch (tag)
            {
                case "10": Assert.Equal((1000, 10, 0), (coins, diamonds, gems)); break;
                case "Diamonds": Assert.Equal((1000, 1, 0), (coins, diamonds, gems)); break;
                case "Jewels": Assert.Equal((1000, 0, 10), (coins, diamonds, gems)); break;
                case "Coins": Assert.InRange(coins, 1100, 2499); Assert.Equal((0, 0), (diamonds, gems)); break;
                default: Assert.Equal((1000, 0, 0), (coins, diamonds, gems)); break;
            }
        }
        Assert.True(seen.Count >= 4, "twelve spins should stop on several different segments");
    }
}
