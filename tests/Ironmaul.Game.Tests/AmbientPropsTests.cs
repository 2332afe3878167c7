/*
 * Exercises small scene behaviours (a turning sign, flickering lights, LED blink speeds, a delayed
 * mover, a HUD toggle) by stepping an engine in frames of 1/60 s. A test hands Load a delegate
 * that builds its scene and stores the objects it will check in captured locals. It then advances
 * frames or game seconds and asserts on those objects, so each expected value depends on the time
 * stepped before it. The random behaviours are tested with chosen seeds and enough draws to see
 * the whole range.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class AmbientPropsTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Captures the log instead of printing it, so a test can read its error count afterwards. The
    /// catalogue matters only to tests that switch scenes.
    /// </summary>
    static Engine Load(Action<Scene> build, int seed = 1, SceneCatalogue? catalogue = null)
    {
        var e = new Engine(new EngineOptions
        {
            Seed = seed,
            Catalogue = catalogue,
            Log = new Log { Capture = true, WriteToConsole = false },
        });
        e.LoadNow(new SceneEntry("Props", 0, build));
        return e;
    }

    static Animator Light(Scene s, string name)
    {
        var a = s.CreateObject(name).AddComponent<Animator>();
        a.Controller = new AnimatorController(name).AddTrigger(StreetLightFlickerController.OnTrigger);
        return a;
    }

    [Fact]
    public void A_rotator_turns_about_world_up_whatever_its_own_tilt()
    {
        SceneObject sign = null!;
        var tilt = MathX.Euler(new Vector3(40f, 0f, 25f));
        var e = Load(s =>
        {
            sign = s.CreateObject("Sign");
            sign.Transform.Rotation = tilt;
            var r = sign.AddComponent<rotator>();
            r.direction = new Vector3(0f, 90f, 0f);
            r.speed = 1f;
        });
        e.Frames(60, Dt);
        // System.Numerics applies the right-hand factor first, so the tilt comes first and the
        // quarter turn is about world Y. At 90 degrees a second, 60 frames of 1/60 s give 90
        // degrees.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * tilt;
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, sign.Transform.Rotation)) > 0.9999f,
            $"after one second the sign should have turned a quarter turn about world up; it is at {sign.Transform.EulerAngles}");
    }

    [Fact]
    public void Flicker_waits_whole_seconds_within_its_bounds_and_never_the_upper_one()
    {
        var lights = new List<Animator>();
        var e = Load(s =>
        {
            lights.Add(Light(s, "Lamp A"));
            lights.Add(Light(s, "Lamp B"));
            var c = s.CreateObject("Flicker").AddComponent<StreetLightFlickerController>();
            c.flickerList = lights;
            c.FlickerTimeMin = 2;
            c.flickertimeMax = 5;
        }, seed: 7);
        var waits = new List<double>();
        var lit = new HashSet<Animator>();
        double last = 0;
        for (int i = 0; i < 60 * 90; i++)
        {
            e.Frame(Dt);
            foreach (var l in lights)
            {
                // A set trigger marks a flicker. The wait is measured from the previous flicker of
                // either lamp, so two lamps lit in one frame would add a wait of zero and fail the
                // set check below.
                if (!l.IsTriggerSet(StreetLightFlickerController.OnTrigger)) continue;
                waits.Add(e.Time.GameTime - last);
                last = e.Time.GameTime;
                lit.Add(l);
                // Cleared by hand so that the same flicker is not counted again on the next frame.
                l.ResetTrigger(StreetLightFlickerController.OnTrigger);
            }
        }
        // With waits of at most 4 s, 90 s hold about 22 flickers, so 20 leaves a little room.
        Assert.True(waits.Count >= 20, $"only {waits.Count} flickers in 90 s");
        var seconds = waits.Select(w => (int)Math.Round(w)).ToHashSet();
        // The tolerance of 0.05 s is three frames, since a wait can only end on a frame boundary.
        Assert.All(waits, w => Assert.True(Math.Abs(w - Math.Round(w)) < 0.05, $"a wait of {w} s is not whole"));
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, seconds);
        Assert.Equal(2, lit.Count);
    }

    [Fact]
    public void Flicker_with_an_empty_group_keeps_waiting_without_errors()
    {
        var e = Load(s => s.CreateObject("Flicker").AddComponent<StreetLightFlickerController>());
        e.Frames(60 * 12, Dt);
        Assert.Equal(0, e.Log.ErrorCount);
        // The waiting sequence must still be alive after 12 s, not merely have ended without an
        // error.
        Assert.Equal(1, e.RunningSequences);
    }

    [Fact]
    public void LedBLink_picks_a_whole_speed_from_its_range_excluding_the_top()
    {
        var speeds = new HashSet<float>();
        // 24 seeds with four LEDs each give 96 draws, enough to expect both 1 and 2 to turn up; a
        // 3 or a fraction would break the exact set comparison.
        for (int seed = 1; seed <= 24; seed++)
        {
            var leds = new List<Animator>();
            var e = Load(s =>
            {
                for (int i = 0; i < 4; i++)
                {
                    var o = s.CreateObject("Led");
                    var a = o.AddComponent<Animator>();
                    a.Controller = new AnimatorController("Led");
                    leds.Add(a);
                    var b = o.AddComponent<LedBLink>();
                    b.minBlinkTime = 1;
                    b.maxBlinkTime = 3;
                }
            }, seed);
            e.Frame(Dt);
            foreach (var a in leds) speeds.Add(a.Speed);
        }
        Assert.Equal(new HashSet<float> { 1f, 2f }, speeds);
    }

    [Fact]
    public void A_late_path_runner_starts_its_mover_after_the_delay()
    {
        PathMover mover = null!;
        SceneObject tram = null!;
        var e = Load(s =>
        {
            tram = s.CreateObject("Tram");
            mover = tram.AddComponent<PathMover>();
            // Far enough away that the tram is still moving when the test ends.
            mover.Waypoints = new() { new Vector3(100f, 0f, 0f) };
            mover.Speed = 5f;
            tram.AddComponent<LateStart_PathRunner>().startTime = 1.5f;
        });
        e.GameSeconds(1.4f, Dt);
        Assert.False(mover.IsPlaying);
        Assert.Equal(Vector3.Zero, tram.Transform.Position);
        e.GameSeconds(0.2f, Dt);
        Assert.True(mover.IsPlaying);
        e.GameSeconds(1f, Dt);
        // By now 2.6 s have passed, 1.1 s of them after the delay: at speed 5 that is about 5.5
        // units.
        Assert.InRange(tram.Transform.Position.X, 4f, 6f);
    }

    /// <summary>
    /// The flag starts true and only X changes it; the panel is changed from outside twice to show
    /// that the flag wins on the next frame.
    /// </summary>
    [Fact]
    public void ToggleHud_flips_on_x_and_holds_the_panel_to_its_flag_every_frame()
    {
        SceneObject panel = null!;
        toggleHud hud = null!;
        var e = Load(s =>
        {
            panel = s.CreateObject("Panel");
            hud = s.CreateObject("Hud").AddComponent<toggleHud>();
            hud.Canvas = panel;
        });
        e.Frame(Dt);
        Assert.True(hud.canvasOn);
        Assert.True(panel.ActiveSelf);

        panel.SetActive(false);            // hidden by something else: shown again next frame
        e.Frame(Dt);
        Assert.True(panel.ActiveSelf);

        e.Input.PressKey(Key.X);
        e.Frame(Dt);
        Assert.False(hud.canvasOn);
        Assert.False(panel.ActiveSelf);

        panel.SetActive(true);             // shown by something else: hidden again next frame
        e.Frame(Dt);
        Assert.False(panel.ActiveSelf);

        e.Frame(Dt);
        e.Input.PressKey(Key.X);
        e.Frame(Dt);
        Assert.True(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, GameScenes.DesignTest)]
    [InlineData(2, GameScenes.DesignTest2)]
    public void ToggleHud_opens_the_design_test_scenes(int which, string scene)
    {
        var catalogue = new SceneCatalogue()
            .Add(GameScenes.DesignTest, s => s.CreateObject("Board"))
            .Add(GameScenes.DesignTest2, s => s.CreateObject("Line-up"));
        toggleHud hud = null!;
        var e = Load(s => hud = s.CreateObject("Hud").AddComponent<toggleHud>(), catalogue: catalogue);
        e.Frame(Dt);
        // The frame after this call lets the requested load take effect before the active scene is
        // read.
        if (which == 1) hud.loadTextureLevel1(); else hud.loadTextureLevel2();
        e.Frame(Dt);
        Assert.Equal(scene, e.Scenes.ActiveSceneName);
    }
}
