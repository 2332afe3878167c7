namespace Ironmaul.Game.Tests;

public class HallSoundTests
{
    [Fact]
    public void A_spinning_wheel_ticks_its_pegs_and_a_win_chimes()
    {
        LevelFixture.ResetStatics();
        Coins_manager.MiniGamesIndex = 0;
        var fx = new LevelFixture(s => { s.SetInt("first_time", 1); s.SetInt("Coins", 1000); }).Load("RewardsScene");
        fx.Frames(5);
        int before = fx.Sound.Played.Count;
        Assert.True(fx.Engine.UI.ClickByText("Fortune Wheel"));
        fx.Frames(2);
        Assert.True(fx.Engine.UI.ClickByText("SPIN"));
        fx.RealSeconds(9f);
        var played = fx.Sound.Played.Skip(before).Select(p => p.Clip).ToList();
        // Five turns and more of a twelve-peg wheel: dozens of ticks, then the chime of the prize counted in.
        Assert.True(played.Count(c => c == "wheel_tick") > 40, string.Join(",", played.Distinct()));
        Assert.Contains("coin", played);
    }
}
