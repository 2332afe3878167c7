/*
 * Checks the street life of both districts: that each scene holds enough moving and blinking
 * pieces, that its late starter waits and then drives off, and that a flickering lamp returns to
 * the state it had. The first test loads the real scenes; the second builds a single lamp by hand,
 * so that nothing else can switch it.
 */
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class LivingStreetsTests
{
    [Theory]
    [InlineData(GameScenes.VarkScene)]
    [InlineData(GameScenes.VarkScene1)]
    public void Each_district_has_spinners_blinking_towers_flicker_groups_and_a_late_starter(string scene)
    {
        var f = new LevelFixture().Load(scene);
        var s = f.Engine.ActiveScene;
        Assert.True(s.FindComponents<rotator>().Count >= 4);
        var groups = s.FindComponents<StreetLightFlickerController>();
        Assert.True(groups.Count >= 2);
        Assert.All(groups, g => Assert.All(g.flickerList, a => Assert.NotNull(a.GetComponent<FlickeringLamp>())));
        var leds = s.FindComponents<LedBLink>();
        Assert.True(leds.Count >= 8);

        var runner = Assert.Single(s.FindComponents<LateStart_PathRunner>());
        var mover = runner.GetComponent<PathMover>()!;
        var start = runner.Transform.Position;
        f.Frames(2);
        // The speed is read after two frames, once the components have had a chance to run, and
        // may be either of two values.
        Assert.All(leds, l => Assert.Contains(l.GetComponent<Animator>()!.Speed, new[] { 1f, 2f }));
        Assert.False(mover.IsPlaying);
        // Waits out the runner's own delay plus two seconds, enough for it to cover the distance
        // checked below.
        f.GameSeconds(runner.startTime + 2f);
        Assert.True(mover.IsPlaying);
        Assert.True((runner.Transform.Position - start).Length() > 2f, "the late starter should be on its way");
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_flickering_street_light_goes_dark_and_comes_back_only_when_lit()
    {
        StreetLamp lamp = null!;
        Animator anim = null!;
        var f = new LevelFixture().Load(s =>
        {
            var post = s.CreateObject("Street Light");
            var head = new Model(post).Add(ModelPart.Mesh("Lamp", MeshKind.Sphere, default, System.Numerics.Vector3.One, Color.White));
            lamp = post.AddComponent<StreetLamp>();
            lamp.Head = head.GetComponent<MeshRenderer>();
            post.AddComponent<FlickeringLamp>();
            anim = post.AddComponent<Animator>();
            anim.Controller = StreetLife.FlickerController();
        });
        f.Frames(1);
        anim.SetTrigger(StreetLightFlickerController.OnTrigger);
        // 1.2 s is 72 frames, as long as the loop below watches the lit lamp.
        f.RealSeconds(1.2f);
        Assert.False(lamp.Lit, "a dark lamp by day stays dark through a flicker");

        lamp.SetLit(true);
        anim.SetTrigger(StreetLightFlickerController.OnTrigger);
        bool wentDark = false;
        // Looks after every frame, because the lamp ends lit and a single check at the end would
        // miss the dark moments.
        for (int i = 0; i < 72; i++)
        {
            f.Frames(1);
            wentDark |= !lamp.Lit;
        }
        Assert.True(wentDark, "the lamp should stutter off");
        Assert.True(lamp.Lit, "and end lit");
    }
}
