/*
 * Checks that the player is told which controls to press: on the first-play card, on the on-screen
 * buttons, in the per-device controls table and on the controls page of the pause dialog. Tests
 * that need a running level build a LevelFixture, change its input or call its manager, then step
 * a few frames before asserting, because the components react while frames run. The card's "seen"
 * mark lives in the settings, which can be seeded when the fixture is made.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class ControlsHelpTests
{
    /// <summary>
    /// Settings go to the fixture's constructor, before Load, so the level starts with them in
    /// place. StartGame is what ends the mission intro, and the two frames after it let the hint
    /// and buttons react.
    /// </summary>
    static LevelFixture Play(Action<SettingsStore>? settings = null)
    {
        var fx = new LevelFixture(settings).Load();
        fx.GameSeconds(0.6f);
        fx.Manager.StartGame();
        fx.Frames(2);
        return fx;
    }

    static FirstPlayHint Hint(LevelFixture fx) => fx.Engine.Find("First Play Hint")!.GetComponent<FirstPlayHint>()!;

    [Fact]
    public void The_first_play_card_shows_in_play_fades_once_followed_and_never_comes_back()
    {
        var fx = Play();
        var hint = Hint(fx);
        Assert.True(hint.Card!.ActiveSelf);
        Assert.Equal("WASD / arrows", hint.Steps[0].Press.Text);

        // Two of three steps are not enough.
        fx.Engine.Input.SetAxis("Vertical", 1f);
        // Each axis is held for a few frames and then released, so a step has to stay counted
        // after its input has gone back to zero.
        fx.Frames(3);
        fx.Engine.Input.SetAxis("Vertical", 0f);
        fx.Engine.Input.SetAxis("Mouse X", 2f);
        fx.Frames(2);
        fx.Engine.Input.SetAxis("Mouse X", 0f);
        // Thirty idle frames give a card that wrongly counts as followed time to start fading.
        fx.Frames(30);
        Assert.True(hint.Card.ActiveSelf);
        Assert.Equal(0, fx.Settings.GetInt(GameKeys.ControlsHintSeen));

        // The strike is the third step. The mark must be stored within two frames, while the card
        // itself only has to be gone after the fade time.
        fx.Engine.Input.PressButton("hit2");
        fx.Frames(2);
        Assert.Equal(1, fx.Settings.GetInt(GameKeys.ControlsHintSeen));
        fx.RealSeconds(hint.FadeSeconds + 0.2f);
        Assert.True(hint.Finished);
        Assert.False(hint.Card.ActiveSelf);

        // The next start of play, with the same settings, shows nothing.
        var again = Play(s => s.SetInt(GameKeys.ControlsHintSeen, 1));
        Assert.True(Hint(again).Finished);
        Assert.False(Hint(again).Card!.ActiveSelf);
    }

    [Fact]
    public void The_card_waits_for_play_and_hides_while_paused_or_under_a_wreck_s_corner_view()
    {
        var fx = new LevelFixture().Load();
        fx.GameSeconds(0.6f);
        var hint = Hint(fx);
        Assert.False(hint.Card!.ActiveSelf);   // the mission intro is still on
        fx.Manager.StartGame();
        fx.Frames(2);
        Assert.True(hint.Card.ActiveSelf);
        // A wreck's corner view is drawn where the card stands: the card makes way while it shows.
        var cornerView = hint.CornerView!;
        // Pins which object the hint watches, so that toggling it below really stands for a
        // wreck's view.
        Assert.Equal("Vehicle Camera", cornerView.Name);
        cornerView.SetActive(true);
        fx.Frames(2);
        Assert.False(hint.Card.ActiveSelf);
        cornerView.SetActive(false);
        fx.Frames(2);
        Assert.True(hint.Card.ActiveSelf);
        // Pausing sets the time scale to zero, so the card has to hide in frames where game time
        // stands still.
        fx.Manager.OnTapPause();
        fx.Frames(2);
        Assert.False(hint.Card.ActiveSelf);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, "Strike\nLMB / J", "Slam\nQ")]
    [InlineData(InputDevice.Gamepad, "Strike\nX", "Slam\nRT")]
    [InlineData(InputDevice.Touch, "Strike", "Slam")]
    public void The_on_screen_buttons_name_what_to_press_on_the_device_in_use(InputDevice device, string strike, string slam)
    {
        var fx = Play();
        var input = fx.Engine.Input;
        // Start from another device, so the change to this one is what the buttons follow.
        input.KeyboardInUse = device != InputDevice.KeyboardMouse;
        // For Touch the start is KeyboardMouse with KeyboardInUse true; for KeyboardMouse it is
        // Gamepad with the flag false. The flag and the device change together each time, so they
        // never contradict each other.
        input.DeviceInUse = device == InputDevice.KeyboardMouse ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
        fx.Frames(2);
        input.KeyboardInUse = device == InputDevice.KeyboardMouse;
        input.DeviceInUse = device;
        fx.Frames(2);
        var hints = fx.Engine.FindComponent<ButtonKeyHints>()!;
        Assert.Equal(strike, hints.Buttons.First(b => b.control == "hit2").button.Text);
        Assert.Equal(slam, hints.Buttons.First(b => b.control == "JumpAttack").button.Text);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, "Strike", "LMB / J")]
    [InlineData(InputDevice.KeyboardMouse, "Pause", "Esc")]
    [InlineData(InputDevice.Gamepad, "Strike", "X")]
    [InlineData(InputDevice.Gamepad, "Move", "Left stick")]
    [InlineData(InputDevice.Gamepad, "Slam", "RT")]
    [InlineData(InputDevice.Touch, "Strike", "Strike")]
    public void Every_device_names_what_to_press(InputDevice device, string action, string press)
    {
        var lines = ControlsSheet.For(device);
        // Assert.Single also fails when an action is missing from a device's sheet or listed
        // twice.
        Assert.Equal(press, Assert.Single(lines, l => l.Action == action).Press);
        Assert.All(lines, l => Assert.False(string.IsNullOrEmpty(l.Press), l.Action));
    }

    [Fact]
    public void The_pause_dialog_opens_the_controls_page_and_back_returns_to_it()
    {
        var fx = Play();
        fx.Manager.OnTapPause();
        fx.Frames(1);
        var controls = fx.Engine.Find("Paused Controls")!.GetComponent<Button>()!;
        // Invoking OnClick directly tests the wiring of the button, not whether a pointer can hit
        // it.
        controls.OnClick.Invoke();
        fx.Frames(1);
        var page = fx.Engine.Find("Controls Panel")!;
        Assert.True(page.ActiveSelf);
        Assert.Equal("Throw / pull back the hammer", fx.Engine.Find("Control 4")!.GetComponent<Label>()!.Text);
        fx.Engine.Find("Controls Back")!.GetComponent<Button>()!.OnClick.Invoke();
        fx.Frames(1);
        Assert.False(page.ActiveSelf);
        Assert.True(fx.Dialogs.pausedPanel!.ActiveSelf);
    }
}
