namespace Ironmaul.Platform.Tests;

public class InputToggleTests
{
    [Fact]
    public void A_toggled_button_holds_from_one_press_to_the_next_and_lets_go_when_made_plain()
    {
        var input = new Input();
        input.SetToggle("Sprint", true);
        bool[] held = new bool[6];
        // Raw holds: pressed for two frames, released, pressed again, released.
        bool[] raw = { true, true, false, true, false, false };
        for (int f = 0; f < raw.Length; f++)
        {
            input.SetButton("Sprint", raw[f]);
            input.BeginFrame();
            held[f] = input.GetButton("Sprint");
        }
        Assert.Equal(new[] { true, true, true, false, false, false }, held);

        // A one-frame press (a short tap or a script's press) toggles too.
        input.PressButton("Sprint");
        input.BeginFrame();
        input.BeginFrame();
        Assert.True(input.GetButton("Sprint"));
        input.SetToggle("Sprint", false);
        input.BeginFrame();
        Assert.False(input.GetButton("Sprint"));
    }
}
