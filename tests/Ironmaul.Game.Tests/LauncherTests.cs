/*
 * Checks the showcase launchers: rocket rack, missile rack, cannon and grenade launcher. Each test
 * builds a ShowcaseFixture with one launcher at a numbered station, and calls Visit with that
 * number to bring the camera there before firing. Some launchers also fire a demo on arrival,
 * which counts towards the shots. Firing and launching are separate moments for rockets and
 * missiles, so the tests step through game time and look just before and just after each change.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class LauncherTests
{
    static (ShowcaseFixture f, RocketFire rack, List<Rocket> rockets) Rockets(int count)
    {
        RocketFire rack = null!;
        var rockets = new List<Rocket>();
        var f = new ShowcaseFixture((fx, s) =>
        {
            var body = ShowcaseFixture.Body(s, "Rocket rack", 8, ShowcaseMoves.DemoFire);
            rack = body.AddComponent<RocketFire>();
            rack.anim = body.GetComponent<Animator>();
            for (int k = 0; k < count; k++)
            {
                var r = s.CreateObject($"Rocket {k + 1}", body.Transform);
                // Four columns 0.4 m apart are centred on the rack, and whole-number division
                // gives the row. For k = 5 the column is 1 and the row 1, so x = -0.2 and y = 0.9.
                r.Transform.LocalPosition = new Vector3((k % 4 - 1.5f) * 0.4f, 0.5f + k / 4 * 0.4f, 0.5f);
                var exhaust = s.CreateObject("Exhaust", r.Transform);
                exhaust.SetActive(false);
                var rocket = r.AddComponent<Rocket>();
                rocket.rocketExhaust = exhaust;
                rocket.speed = 10f;
                r.AddComponent<AudioSource>();
                rockets.Add(rocket);
            }
            rack.RocketList = rockets;
        }, speed: 4f);
        return (f, rack, rockets);
    }

    [Fact]
    public void The_rack_sends_one_rocket_per_press_and_the_thirteenth_press_does_nothing()
    {
        // One rocket more than the rack will fire, so the stop at twelve is the rack's own limit
        // and not an empty list.
        var (f, rack, rockets) = Rockets(13);
        f.Visit(8);
        for (int press = 1; press <= 13; press++)
        {
            f.PressFire();
            f.Frames(2);
            Assert.Equal(Math.Min(press, 12), rockets.Count(r => r.fire));
        }
        Assert.Equal(12, rack.num);
        Assert.False(rockets[12].fire);
        // A rocket launches about two seconds after its press, so this covers even the last one,
        // pressed only moments ago.
        f.Seconds(2.2f);
        Assert.Equal(12, rockets.Count(r => r.launched));
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_rocket_turns_with_its_rack_until_launch_then_flies_straight_from_where_it_was()
    {
        var (f, rack, rockets) = Rockets(1);
        var r = rockets[0];
        f.Visit(8);
        // The rack has to be turning for the test to show that a launched rocket no longer turns
        // with it.
        rack.rotating = true;
        f.PressFire();
        f.Seconds(1f);
        // Halfway through the delay the rocket is still a child of the rack with its exhaust off.
        Assert.Same(rack.Transform, r.Transform.Parent);
        Assert.False(r.rocketExhaust!.ActiveSelf);
        // Brings the total to 2.05 s, just past launch, when the rocket must have left its parent
        // and lit its exhaust.
        f.Seconds(1.05f);
        Assert.True(r.launched);
        Assert.True(r.rocketExhaust.ActiveSelf);
        Assert.Null(r.Transform.Parent);
        var at = r.Transform.Position;
        var heading = r.Transform.Forward;
        f.Seconds(1f);
        var moved = r.Transform.Position - at;
        // At a speed of 10, one second covers about 10 m. The range allows for a few frames more
        // or less.
        Assert.InRange(moved.Length(), 9.5f, 10.5f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), heading) > 0.999f, "a launched rocket flies straight ahead");
    }

    [Fact]
    public void At_most_four_missiles_leave_the_rack_the_arrival_demo_included()
    {
        MissileFire launcher = null!;
        var missiles = new List<missile>();
        var f = new ShowcaseFixture((fx, s) =>
        {
            var body = ShowcaseFixture.Body(s, "Missile launcher", 0, ShowcaseMoves.RaiseMissileRack);
            launcher = body.AddComponent<MissileFire>();
            // Six missiles for a limit of four, so the list cannot run out before the limit is
            // reached.
            for (int k = 0; k < 6; k++)
            {
                var m = s.CreateObject($"Missile {k + 1}", body.Transform);
                var small = s.CreateObject("Exhaust", m.Transform);
                var big = s.CreateObject("Exhaust big", m.Transform);
                small.SetActive(false);
                big.SetActive(false);
                var mm = m.AddComponent<missile>();
                mm.missileExhaust = small;
                mm.missileExhaustBig = big;
                missiles.Add(mm);
            }
            launcher.missileList = missiles;
        }, speed: 4f);
        f.Visit(0);
        f.Frames(1);
        // Arrival raises the rack first. The demo missile fires only about three seconds later,
        // when the rack has had time to come up.
        Assert.True(launcher.anim!.GetBool(ShowcaseMoves.RaiseMissileRack));
        Assert.False(missiles[0].fire);
        f.Seconds(3.05f);
        Assert.True(missiles[0].fire);
        f.Frames(1);
        Assert.True(missiles[0].missileExhaust!.ActiveSelf, "the exhaust lights at once");
        Assert.False(missiles[0].launched);
        // The exhaust burns for about two seconds before the missile moves, so firing and
        // launching are checked apart.
        f.Seconds(2.05f);
        Assert.True(missiles[0].launched);
        var at = missiles[0].Transform.Position;
        f.Frames(10);
        Assert.True(missiles[0].Transform.Position.Y > at.Y, "a missile lifts along its up axis");

        // Five presses after the demo shot make six requests, of which only three more may fire.
        for (int press = 0; press < 5; press++)
        {
            f.PressFire();
            f.Frames(2);
        }
        Assert.Equal(4, missiles.Count(m => m.fire));
        Assert.False(missiles[4].fire);
    }

    /// <summary>
    /// Builds either launcher with the same flash and smoke. The type tests are needed because the
    /// two classes keep these parts in fields of their own.
    /// </summary>
    static (ShowcaseFixture f, T launcher, SceneObject flash, ParticleEmitter smoke) Shooter<T>(int station) where T : Behaviour, new()
    {
        T launcher = null!;
        SceneObject flash = null!;
        ParticleEmitter smoke = null!;
        var f = new ShowcaseFixture((fx, s) =>
        {
            var body = ShowcaseFixture.Body(s, typeof(T).Name, station, ShowcaseMoves.Fire);
            flash = s.CreateObject("Flash", body.Transform);
            flash.SetActive(false);
            smoke = s.CreateObject("Smoke", body.Transform).AddComponent<ParticleEmitter>();
            // Smoke that played by itself would make IsEmitting true before the launcher had done
            // anything.
            smoke.PlayOnAwake = false;
            launcher = body.AddComponent<T>();
            if (launcher is Cannon c) { c.cannonFlash = flash; c.grenadeSmoke = smoke; }
            if (launcher is GrenadeLauncher g) { g.grenadeFlash = flash; g.grenadeSmoke = smoke; }
        }, speed: 4f);
        return (f, launcher, flash, smoke);
    }

    /// <summary>
    /// Reads the fire trigger and clears it, so each shot is counted once. Two shots between calls
    /// would count as one, so callers that expect several must poll often.
    /// </summary>
    static int Shots(Animator a)
    {
        bool set = a.IsTriggerSet(ShowcaseMoves.Fire);
        a.ResetTrigger(ShowcaseMoves.Fire);
        return set ? 1 : 0;
    }

    [Fact]
    public void The_cannon_shot_flashes_for_a_fifth_of_a_second_smokes_for_one_then_spins()
    {
        var (f, cannon, flash, smoke) = Shooter<Cannon>(10);
        // No button is pressed here: arriving at the station fires the first shot.
        f.Visit(10);
        Assert.True(flash.ActiveSelf);
        Assert.Equal(1, Shots(cannon.anim!));
        f.Seconds(0.15f);
        Assert.True(flash.ActiveSelf);
        Assert.False(smoke.IsEmitting);
        // Brings the time to 0.25 s, past the 0.2 s flash, when smoke takes over. One second more
        // ends the smoke and starts the spin.
        f.Seconds(0.1f);
        Assert.False(flash.ActiveSelf);
        Assert.True(smoke.IsEmitting);
        Assert.False(cannon.rotating);
        f.Seconds(1f);
        Assert.False(smoke.IsEmitting);
        Assert.True(cannon.rotating);
        // Shows that arrival fired only one shot, so the next one can only come from the press.
        Assert.Equal(0, Shots(cannon.anim!));
        f.PressFire();
        f.Frames(1);
        Assert.Equal(1, Shots(cannon.anim!));
    }

    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(0.5f, 1)]
    public void The_grenade_demo_fires_twice_a_second_apart_unless_the_camera_leaves(float stay, int shots)
    {
        var (f, g, _, _) = Shooter<GrenadeLauncher>(6);
        g.Transform.Rotation = Quaternion.Identity;
        f.Visit(6);
        Assert.True(g.rotating, "it spins from the frame of arrival");
        // Catches a shot fired on arrival, before the loop starts polling.
        int fired = Shots(g.anim!);
        double end = f.Engine.Time.GameTime + stay;
        // Polls after every frame, so shots a second apart are counted separately. A stay of 1.5 s
        // takes in both, one of 0.5 s only the first.
        while (f.Engine.Time.GameTime < end) { f.Frames(1); fired += Shots(g.anim!); }
        // Moves the camera away. In the short case the second shot is still due, and the two
        // seconds that follow would reveal it if it were not cancelled.
        f.Cam.changePosition1();
        f.Seconds(2f);
        fired += Shots(g.anim!);
        Assert.Equal(shots, fired);
        Assert.False(g.rotating);
    }
}
