/*
 * Feeds keys, a stick axis and an on-screen button to ShowcaseControls and checks which station
 * the camera reaches or which key counts as held. Make builds the controls inside a
 * ShowcaseFixture, and the tests then let the opening trip to the first station finish before they
 * send input where the starting station matters.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class ShowcaseControlsTests
{
    /// <summary>
    /// The fixture runs the callback inside its constructor, after its camera exists, so c is set
    /// before Make returns. Speed 5 makes a trip last about 0.2 seconds, and half a second is
    /// enough for each move.
    /// </summary>
    static (ShowcaseFixture f, ShowcaseControls c) Make()
    {
        ShowcaseControls c = null!;
        var f = new ShowcaseFixture((fx, s) =>
        {
            c = s.CreateObject("Showcase Controls").AddComponent<ShowcaseControls>();
            c.cameraPath = fx.Cam;
        }, speed: 5f);
        return (f, c);
    }

    [Fact]
    public void The_scene_opens_with_the_camera_on_its_way_to_the_first_station()
    {
        var (f, _) = Make();
        f.Seconds(0.5f);
        Assert.True(f.Flags.atMissile);
    }

    [Theory]
    [InlineData(Key.Alpha1, 0)]
    [InlineData(Key.Alpha5, 4)]
    [InlineData(Key.Alpha9, 8)]
    [InlineData(Key.Alpha0, 9)]
    [InlineData(Key.Minus, 10)]
    public void Number_keys_send_the_camera_to_their_station(Key key, int station)
    {
        var (f, _) = Make();
        f.Seconds(0.5f);
        f.Engine.Input.PressKey(key);
        f.Seconds(0.5f);
        Assert.True(waypoints.Flag(f.Flags, station));
        Assert.Equal(1, f.FlagsUp());
    }

    [Fact]
    public void Arrows_step_to_the_neighbouring_station_round_the_ends()
    {
        var (f, c) = Make();
        f.Seconds(0.5f);
        // Left from station 0 wraps to 10, the first Right wraps back to 0 and the second goes on
        // to 1.
        f.Engine.Input.PressKey(Key.Left);
        f.Seconds(0.5f);
        Assert.True(f.Flags.atCannon);
        f.Engine.Input.PressKey(Key.Right);
        f.Seconds(0.5f);
        Assert.True(f.Flags.atMissile);
        f.Engine.Input.PressKey(Key.Right);
        f.Seconds(0.5f);
        Assert.Equal(1, c.Station);
        Assert.True(f.Flags.atGuardian);
    }

    [Fact]
    public void A_stick_held_over_steps_one_station_and_must_come_back_before_the_next()
    {
        var (f, c) = Make();
        f.Seconds(0.5f);
        var input = f.Engine.Input;
        // The axis stays at 1 for half a second, about 30 frames, yet must count as one step.
        input.SetAxis("Horizontal", 1f, InputSource.Device);
        f.Seconds(0.5f);
        Assert.Equal(1, c.Station);
        // The return to centre is what arms the next step; the push to -1 then leads from station
        // 1 back to 0.
        input.SetAxis("Horizontal", 0f, InputSource.Device);
        f.Frames(2);
        input.SetAxis("Horizontal", -1f, InputSource.Device);
        f.Frames(2);
        input.SetAxis("Horizontal", 0f, InputSource.Device);
        f.Seconds(0.5f);
        Assert.Equal(0, c.Station);
        Assert.True(f.Flags.atMissile);
    }

    [Fact]
    public void The_fire_button_holds_the_fire_key_and_escape_goes_back_to_the_menu()
    {
        var (f, _) = Make();
        var input = f.Engine.Input;
        // The screen button is passed on as the fire key for as long as it is held, so weapons
        // need to watch only the key.
        input.SetButton(ShowcaseControls.FireButton, true, InputSource.Screen);
        f.Frames(2);
        Assert.True(input.GetKey(ShowcaseMoves.FireKey));
        input.SetButton(ShowcaseControls.FireButton, false, InputSource.Screen);
        f.Frames(2);
        Assert.False(input.GetKey(ShowcaseMoves.FireKey));

        // The fixture's engine has no main menu of its own, so a bare one is added for Escape to
        // load.
        f.Engine.Scenes.Catalogue.Add(GameScenes.MainScene, s => s.CreateObject("Menu"));
        input.PressKey(Key.Escape);
        f.Frames(2);
        Assert.Equal(GameScenes.MainScene, f.Engine.Scenes.ActiveSceneName);
    }
}
