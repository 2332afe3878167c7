/*
 * Checks the showcase weapons one at a time: when they perform their arrival demo, answer the fire
 * key, spin or make a sound. Place sets a weapon down with its animators, sound source and effects
 * while ShowcaseFixture builds the scene, and One wraps that for tests that need the weapon's own
 * type. A test then moves the camera between stations, holds or taps fire, steps frames, and reads
 * animator parameters, rotation or the list of played sounds. Station numbers count from zero.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class TurretTests
{
    static readonly string[] Params = { ShowcaseMoves.Firing, ShowcaseMoves.Fire, ShowcaseMoves.DemoFire, ShowcaseMoves.Patrol };

    /// <summary>Every weapon that belongs to a station: its station index and how to set it down.</summary>
    public static readonly TheoryData<string, int> Stationed = new()
    {
        { nameof(MissileFire), 0 }, { nameof(simpleFireGuardian), 1 }, { nameof(simpleFireGatling), 2 },
        { nameof(simpleFireDrone), 3 }, { nameof(flameThrower), 4 }, { nameof(simpleFireFlak), 5 },
        { nameof(GrenadeLauncher), 6 }, { nameof(simpleFireLaser), 7 }, { nameof(RocketFire), 8 },
        { nameof(simpleFireLightning), 9 }, { nameof(Cannon), 10 },
    };

    /// <summary>Sets down the weapon of that name at its station with everything the scene would give it.</summary>
    static Behaviour Place(Scene s, string kind, int station, bool sound = true)
    {
        var body = ShowcaseFixture.Body(s, kind, station, Params.Append(ShowcaseMoves.RaiseMissileRack).ToArray());
        // The guns get an animator of their own, apart from the body's, so a test can tell which
        // of the two a weapon drives.
        var guns = s.CreateObject(kind + " guns", body.Transform);
        var gunAnim = ShowcaseFixture.Animated(guns, kind + " guns", Params);
        var anim = body.GetComponent<Animator>()!;
        var audio = body.GetComponent<AudioSource>()!;
        var flash = s.CreateObject("Flash", body.Transform);
        flash.SetActive(false);
        var smoke = s.CreateObject("Smoke", body.Transform).AddComponent<ParticleEmitter>();
        smoke.PlayOnAwake = false;
        // A name with no arm here throws, so a new row in Stationed needs one too. MissileFire and
        // RocketFire take no sound flag, so the sound argument does nothing for them.
        Behaviour b = kind switch
        {
            nameof(simpleFireGatling) => Set(body.AddComponent<simpleFireGatling>(), t => { t.firingAnimation = gunAnim; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(simpleFireFlak) => Set(body.AddComponent<simpleFireFlak>(), t => { t.firingAnimation = gunAnim; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(simpleFireGuardian) => Set(body.AddComponent<simpleFireGuardian>(), t => { t.firingAnimation = gunAnim; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(simpleFireDrone) => Set(body.AddComponent<simpleFireDrone>(), t => { t.firingAnimation = gunAnim; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(simpleFireLaser) => Set(body.AddComponent<simpleFireLaser>(), t => { t.firingAnimation = gunAnim; t.ThisAnim = anim; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(simpleFireLightning) => Set(body.AddComponent<simpleFireLightning>(), t => { t.firingAnimation = gunAnim; t.ThisAnim = anim; t.audio = audio; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(flameThrower) => Set(body.AddComponent<flameThrower>(), t => { t.flames = smoke; t.FiringSound = ShowcaseFixture.Loop; t.stopfiringSound = ShowcaseFixture.Stop; t.hasSound = sound; }),
            nameof(Cannon) => Set(body.AddComponent<Cannon>(), t => { t.grenadeSmoke = smoke; t.cannonFlash = flash; t.hasSound = sound; }),
            nameof(GrenadeLauncher) => Set(body.AddComponent<GrenadeLauncher>(), t => { t.grenadeSmoke = smoke; t.grenadeFlash = flash; t.hasSound = sound; }),
            nameof(RocketFire) => Set(body.AddComponent<RocketFire>(), t => t.anim = anim),
            nameof(MissileFire) => body.AddComponent<MissileFire>(),
            _ => throw new ArgumentException(kind),
        };
        return b;
    }

    static T Set<T>(T c, Action<T> set) { set(c); return c; }

    /// <summary>
    /// Looks the public didFire field up by name, so one helper serves all the weapon types; a
    /// weapon without such a bool field makes this throw.
    /// </summary>
    static bool DidFire(Behaviour b) => (bool)b.GetType().GetField("didFire")!.GetValue(b)!;

    /// <summary>
    /// The type name doubles as the kind given to Place, and the cast back to T holds because each
    /// arm adds the component of that name. The scene callback must have run before the constructor
    /// returns, or t would still be null.
    /// </summary>
    static (ShowcaseFixture f, T turret) One<T>(int station, bool sound = true) where T : Behaviour
    {
        Behaviour t = null!;
        var f = new ShowcaseFixture((fx, s) => t = Place(s, typeof(T).Name, station, sound), speed: 4f);
        return (f, (T)t);
    }

    [Theory]
    [MemberData(nameof(Stationed))]
    public void Every_weapon_performs_its_arrival_demo_once_and_only_at_its_own_station(string kind, int station)
    {
        Behaviour w = null!;
        var f = new ShowcaseFixture((fx, s) => w = Place(s, kind, station), speed: 4f);
        // The next station along, wrapped round so that the last one still gets a valid neighbour;
        // a weapon of station 3 is tried at 4.
        int elsewhere = (station + 1) % waypoints.StationCount;
        f.Visit(elsewhere);
        f.Seconds(0.5f);
        Assert.False(DidFire(w), $"{kind} performed at station {elsewhere + 1}");
        f.Visit(station);
        f.Frames(1);
        Assert.True(DidFire(w));
        var anim = w.GetComponent<Animator>()!;
        // The trigger is read before it is cleared. Clearing it by hand means that, after leaving
        // and coming back, a set trigger can only come from a second demo.
        bool demoTrigger = anim.IsTriggerSet(ShowcaseMoves.DemoFire);
        anim.ResetTrigger(ShowcaseMoves.DemoFire);
        f.Visit(elsewhere);
        f.Visit(station);
        f.Seconds(0.5f);
        // These seven are held to the DemoFire trigger; the other four are checked through didFire
        // alone.
        if (kind is nameof(simpleFireGuardian) or nameof(simpleFireGatling) or nameof(simpleFireDrone) or nameof(flameThrower)
            or nameof(simpleFireFlak) or nameof(simpleFireLaser) or nameof(RocketFire))
        {
            Assert.True(demoTrigger, $"{kind} should set DemoFire on arrival");
            Assert.False(anim.IsTriggerSet(ShowcaseMoves.DemoFire), $"{kind} repeated its demo");
        }
    }

    [Fact]
    public void The_gatling_fires_while_f_is_held_at_its_station_and_ignores_it_elsewhere()
    {
        var (f, g) = One<simpleFireGatling>(2);
        var guns = g.firingAnimation!;
        f.Visit(5);
        f.HoldFire(true);
        f.Frames(2);
        Assert.False(guns.GetBool(ShowcaseMoves.Firing));
        f.HoldFire(false);
        f.Frames(1);

        f.Visit(2);
        int before = f.Played.Count;
        f.HoldFire(true);
        f.Frames(1);
        Assert.True(guns.GetBool(ShowcaseMoves.Firing));
        Assert.True(g.ThisAnim!.GetBool(ShowcaseMoves.Firing));
        Assert.True(g.audio!.Loop);
        Assert.Equal(ShowcaseFixture.Loop.Name, f.Played[^1].Clip);
        f.HoldFire(false);
        f.Frames(1);
        Assert.False(guns.GetBool(ShowcaseMoves.Firing));
        Assert.False(g.audio.Loop);
        Assert.Equal(ShowcaseFixture.Stop.Name, f.Played[^1].Clip);
        // The two extra sounds are the loop at the press and the stop at the release.
        Assert.Equal(before + 2, f.Played.Count);

        // Pressed and released within one frame: the fire step runs, then the stop step.
        f.PressFire();
        f.Frames(1);
        // The stop step waits for the next frame, so even a tap leaves Firing true for one frame.
        Assert.True(guns.GetBool(ShowcaseMoves.Firing));
        f.Frames(1);
        Assert.False(guns.GetBool(ShowcaseMoves.Firing));
        Assert.Equal(ShowcaseFixture.Stop.Name, f.Played[^1].Clip);
    }

    [Theory]
    [InlineData(nameof(simpleFireGatling), 2)]
    [InlineData(nameof(simpleFireFlak), 5)]
    [InlineData(nameof(flameThrower), 4)]
    [InlineData(nameof(simpleFireGuardian), 1)]
    [InlineData(nameof(simpleFireDrone), 3)]
    [InlineData(nameof(simpleFireLaser), 7)]
    [InlineData(nameof(simpleFireLightning), 9)]
    [InlineData(nameof(Cannon), 10)]
    [InlineData(nameof(GrenadeLauncher), 6)]
    public void A_silent_weapon_never_touches_its_audio_source(string kind, int station)
    {
        Behaviour w = null!;
        var f = new ShowcaseFixture((fx, s) => w = Place(s, kind, station, sound: false), speed: 4f);
        f.Visit(station);
        // Long enough for the arrival demo to play out; the laser's hum, for one, is over by 2.9
        // seconds.
        f.Seconds(3f);
        f.HoldFire(true);
        f.Frames(3);
        f.HoldFire(false);
        f.Seconds(2f);
        Assert.Empty(f.Played);
        // An empty list alone would miss a weapon that sets a clip without playing it.
        Assert.Null(w.GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void A_spinning_turret_takes_one_more_step_in_the_first_frame_away_then_stops()
    {
        var (f, g) = One<simpleFireFlak>(5);
        f.Visit(5);
        g.rotate();
        f.Frames(30);
        var before = g.Transform.Rotation;
        f.Cam.changePosition1();
        f.Frames(1);
        float step = MathX.Angle(before, g.Transform.Rotation);
        Assert.InRange(step, 0.9f, 1.1f);                        // 60 degrees a second for one 1/60 s frame
        // The flag is already down in the same frame that still took the step, so leaving the
        // station does not cut that step off.
        Assert.False(g.rotating);
        var after = g.Transform.Rotation;
        // At one degree a frame, a spin left running would show as 30 degrees here.
        f.Frames(30);
        Assert.Equal(after, g.Transform.Rotation);
    }

    [Fact]
    public void Dragging_turns_the_turret_only_when_the_pointer_is_over_something_solid()
    {
        var (f, g) = One<simpleFireGatling>(2);
        f.Visit(2);
        var input = f.Engine.Input;
        var start = g.Transform.Rotation;

        input.PointerPosition = new Vector2(640, 5);              // high up: open sky
        input.SetPointer(0, true);
        input.SetAxis("Mouse X", 1f);
        f.Frames(1);
        Assert.Equal(start, g.Transform.Rotation);

        // Button and axis are still set from before, so only the pointer's place has changed. One
        // frame with the axis at 1 turns the weapon 10 degrees backwards, which reads as 350.
        input.PointerPosition = new Vector2(640, 400);            // on the turret
        f.Frames(1);
        Assert.InRange(g.Transform.EulerAngles.Y, 349.9f, 350.1f);
        // The axis stays at 1, so the yaw holding still shows that dragging needs the button as
        // well.
        input.SetPointer(0, false);
        f.Frames(3);
        Assert.InRange(g.Transform.EulerAngles.Y, 349.9f, 350.1f);
    }

    [Fact]
    public void The_guardian_patrols_at_its_station_after_the_demo_and_never_away()
    {
        var (f, g) = One<simpleFireGuardian>(1);
        f.Visit(1);
        // The demo takes the first frame, so Patrol is looked for after the second.
        f.Frames(2);
        Assert.True(g.ThisAnim!.GetBool(ShowcaseMoves.Patrol));
        f.Cam.changePosition3();
        f.Frames(1);
        Assert.False(g.ThisAnim.GetBool(ShowcaseMoves.Patrol));
        f.Seconds(1f);
        Assert.False(g.ThisAnim.GetBool(ShowcaseMoves.Patrol));
    }

    [Fact]
    public void The_drone_guns_answer_f_wherever_the_camera_is()
    {
        var (f, d) = One<simpleFireDrone>(3);
        f.Visit(8);
        f.HoldFire(true);
        f.Frames(1);
        Assert.True(d.firingAnimation!.GetBool(ShowcaseMoves.Firing));
        // The body's animator stays out of it here, whereas the gatling sets Firing on both.
        Assert.False(d.ThisAnim!.GetBool(ShowcaseMoves.Firing));
        f.HoldFire(false);
        f.Frames(1);
        Assert.False(d.firingAnimation.GetBool(ShowcaseMoves.Firing));
    }

    [Fact]
    public void The_laser_hums_half_a_second_after_arrival_then_spins_and_fires_one_beam_per_press()
    {
        var (f, l) = One<simpleFireLaser>(7);
        f.Visit(7);
        // Times add up from arrival: silent at 0.4 s, humming at 0.6 s, and at 2.9 s the loop is
        // off and the spin is on.
        f.Seconds(0.4f);
        Assert.Empty(f.Played);
        f.Seconds(0.2f);
        Assert.True(f.Played[^1].Loop);
        f.Seconds(2.3f);
        Assert.True(l.rotating);
        Assert.False(l.audio!.Loop);

        f.HoldFire(true);
        f.Frames(1);
        Assert.True(l.firingAnimation!.IsTriggerSet(ShowcaseMoves.Fire));
        // Cleared by hand so that a second shot during the ten held frames, or on release, would
        // show as the trigger being set again.
        l.firingAnimation.ResetTrigger(ShowcaseMoves.Fire);
        f.Frames(10);
        f.HoldFire(false);
        f.Frames(1);
        Assert.False(l.firingAnimation.IsTriggerSet(ShowcaseMoves.Fire));
    }
}
