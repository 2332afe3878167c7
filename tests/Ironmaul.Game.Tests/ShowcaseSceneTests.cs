/*
 * Runs the showcase from the game's full catalogue in a headless host, with real buttons, pointer
 * and keys. Open loads the scene, and WaitForStation steps until the camera rests before a test
 * looks at a weapon. One test visits each station and checks its demo, one drags over a weapon and
 * over a button, and one goes to the design tests and back.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>The showcase scene as built for the game: its stations, buttons, panel and design-test scenes.</summary>
public class ShowcaseSceneTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The fixed seed and frame time keep runs alike. The caller owns the host and must dispose of
    /// it.
    /// </summary>
    static HeadlessHost Open()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = 3, FrameTime = Dt });
        host.Load(ShowcaseScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Needs the station's flag up and the camera at rest; if either static object is missing, the
    /// answer is false and the wait simply goes on.
    /// </summary>
    static bool Resting(int station) =>
        WeaponsController.Current is { } w && waypoints.Flag(w, station) && waypoints.instance is { CameraIsMoving: false };

    /// <summary>
    /// Gives up after 600 steps, which is ten seconds at 1/60 a frame.
    /// </summary>
    static void WaitForStation(HeadlessHost host, int station) =>
        Assert.True(host.StepUntil(() => Resting(station), 600), $"the camera never came to rest at station {station + 1}");

    /// <summary>Whether the weapon of a station has performed its arrival demo.</summary>
    static bool Demoed(Scene scene, int station) => station switch
    {
        0 => One<MissileFire>(scene).didFire,
        1 => One<simpleFireGuardian>(scene).didFire,
        2 => One<simpleFireGatling>(scene).didFire,
        3 => One<simpleFireDrone>(scene).didFire,
        4 => One<flameThrower>(scene).didFire,
        5 => One<simpleFireFlak>(scene).didFire,
        6 => One<GrenadeLauncher>(scene).didFire,
        7 => One<simpleFireLaser>(scene).didFire,
        8 => One<RocketFire>(scene).didFire,
        9 => One<simpleFireLightning>(scene).didFire,
        10 => One<Cannon>(scene).didFire,
        _ => false,
    };

    /// <summary>
    /// Fails unless the scene holds exactly one such component, so a weapon placed twice is caught
    /// too.
    /// </summary>
    static T One<T>(Scene scene) where T : class => Assert.Single(scene.FindComponents<T>());

    [Fact]
    public void Every_station_button_brings_the_camera_to_its_weapon_which_performs_its_demo_and_fires()
    {
        using var host = Open();
        WaitForStation(host, 0);
        // The first round asks for the station where the camera already rests, so that case is
        // covered as well.
        for (int k = 0; k < waypoints.StationCount; k++)
        {
            var button = host.Scene.FindComponents<Button>().Single(b => b.Name == $"Station {k + 1} Button");
            Assert.True(host.Engine.UI.Click(button));
            WaitForStation(host, k);
            // The demo starts after arrival, so the weapon gets ten frames before it is checked.
            host.Step(10);
            Assert.True(Demoed(host.Scene, k), $"station {k + 1} did not perform its arrival demo");
            if (k == 5)
            {
                // The flak needs three more seconds (180 frames) to get through its demo and into
                // the idle spin.
                host.Step(180);
                Assert.True(One<simpleFireFlak>(host.Scene).rotating, "the flak's demo does not end in its idle spin");
            }
            Assert.Equal($"{k + 1}  {ShowcaseControls.StationNames[k]}", host.Scene.FindComponents<Label>().Single(l => l.Name == "Station Title").Text);
        }

        // The flak's demo left it spinning until the camera moved on; it has stopped since.
        Assert.False(One<simpleFireFlak>(host.Scene).rotating);

        // Back at the rocket pod, "f" sends off one rocket, which leaves its rack for good.
        host.Input.PressKey(Key.Alpha9);
        WaitForStation(host, 8);
        var pod = One<RocketFire>(host.Scene);
        host.Input.PressKey(Key.F);
        host.Step(60);
        Assert.Equal(1, pod.num);
        Assert.True(pod.RocketList[0].launched);
        // Having no parent shows that the rocket was detached, so it no longer follows the pod's
        // movement.
        Assert.Null(pod.RocketList[0].Transform.Parent);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Equal(0, host.Log.WarningCount);
    }

    [Fact]
    public void Dragging_over_the_weapon_turns_it_and_a_drag_that_starts_on_a_button_does_not()
    {
        using var host = Open();
        WaitForStation(host, 0);
        host.Step(30);
        var weapon = One<MissileFire>(host.Scene).Transform;
        // Reads just the Y part of the rotation, which is enough to tell whether the weapon has
        // turned.
        float Yaw() => weapon.Rotation.Y;
        var input = host.Input;

        // Over the weapon in the middle of the screen, ten pixels to the right a frame.
        float before = Yaw();
        input.PointerPosition = new Vector2(640f, 330f);
        input.PointerDelta = new Vector2(10f, 0f);
        // Position and movement are set before the press, so the drag begins over the weapon.
        input.SetPointer(0, true, InputSource.Device);
        host.Step(4);
        input.SetPointer(0, false, InputSource.Device);
        host.Step(2);
        float turned = Yaw();
        // The drag must show within three decimals, while the check after the button drag allows
        // no change to four.
        Assert.NotEqual(before, turned, 3);

        // Holding the pointer on the Fire button and moving it turns nothing.
        input.PointerPosition = new Vector2(1280f - 34f - 62f, 720f - 86f - 62f);
        // The point works out at x = 1184, y = 572. A press that starts there belongs to the
        // button, so the movement must not reach the weapon.
        input.SetPointer(0, true, InputSource.Device);
        host.Step(4);
        input.SetPointer(0, false, InputSource.Device);
        host.Step(2);
        Assert.Equal(turned, Yaw(), 4);
    }

    [Fact]
    public void The_panel_hides_on_x_and_opens_both_design_tests_which_come_back_to_the_showcase()
    {
        using var host = Open();
        // Kept in a variable, because the same object is checked again once it is hidden.
        var panel = host.Scene.FindComponents<toggleHud>().Single().Canvas!;
        Assert.True(panel.ActiveSelf);
        host.Input.PressKey(Key.X);
        host.Step(2);
        Assert.False(panel.ActiveSelf);
        host.Input.PressKey(Key.X);
        host.Step(2);

        // Each round starts in the showcase, because the one before ended with Escape leading back
        // to it.
        foreach (var (button, scene) in new[] { ("Test Board", GameScenes.DesignTest), ("Model Line-up", GameScenes.DesignTest2) })
        {
            Assert.True(host.Engine.UI.ClickByText(button));
            host.Step(3);
            Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
            host.Step(30);
            var screen = host.Scene.FindComponents<DesignTestScreen>().Single();
            // The caption names the present state: clicking the button that reads Day switches
            // Night on.
            Assert.True(host.Engine.UI.ClickByText("Day (N)"));
            host.Step(2);
            Assert.True(screen.Night);
            host.Input.PressKey(Key.Escape);
            host.Step(3);
            Assert.Equal(ShowcaseScene.Name, host.Engine.Scenes.ActiveSceneName);
            host.Step(2);
        }
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
