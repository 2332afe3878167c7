namespace Ironmaul.Platform.Tests;

public class CurveTests
{
    static readonly Curve Swing = new((0f, -10f), (0.5f, -200f), (0.5f, 40f), (1f, 0f));

    [Theory]
    [InlineData(-1f, -10f)]         // before the first key: the first value
    [InlineData(0f, -10f)]
    [InlineData(0.25f, -105f)]      // half way between keys, eased or not, is the middle
    [InlineData(0.125f, -39.6875f)]   // a quarter of the way, eased: smoothstep(0.25) = 0.15625
    [InlineData(0.5f, -200f)]       // a key shared by two times steps at that time
    [InlineData(0.5001f, 40f)]
    [InlineData(1f, 0f)]
    [InlineData(7f, 0f)]            // after the last key: the last value
    [InlineData(float.NaN, -10f)]   // a broken clock still gives a pose, the start one
    public void A_smooth_curve_holds_its_ends_eases_between_keys_and_steps_on_shared_times(float t, float expected)
    {
        Assert.Equal(expected, Swing[t], 3);
    }

    [Fact]
    public void A_linear_curve_runs_straight_between_keys()
    {
        var c = new Curve(CurveEase.Linear, (0f, 0f), (2f, 10f));
        Assert.Equal(2.5f, c.Evaluate(0.5f), 5);
        Assert.Equal(1, new Curve((3f, 4f)).KeyCount);
        Assert.Equal(4f, new Curve((3f, 4f))[100f]);
    }

    [Fact]
    public void Keys_out_of_order_missing_or_not_numbers_are_refused_with_the_key_named()
    {
        Assert.Contains("at least one key", Assert.Throws<ArgumentException>(() => new Curve()).Message);
        Assert.Contains("Key 2", Assert.Throws<ArgumentException>(() => new Curve((0f, 0f), (1f, 1f), (0.5f, 2f))).Message);
        Assert.Contains("Key 1", Assert.Throws<ArgumentException>(() => new Curve((0f, 0f), (1f, float.PositiveInfinity))).Message);
    }
}
