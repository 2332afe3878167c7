using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>
/// The game's own mix in place of a sound card, frame by frame: which clips it started and how much it
/// sounded in each 1/60 s, so a test hears what a player would.
/// </summary>
sealed class HeardMix
{
    public readonly SoftwareMixer Mixer;
    readonly Sink heard = new();
    const int PerFrame = SoftwareMixer.SampleRate / 60;

    sealed class Sink : IAudioSink
    {
        public readonly List<double> Energy = new();
        double current;
        int filled;
        public bool IsAudible => false;

        public void Write(ReadOnlySpan<float> stereo)
        {
            for (int i = 0; i < stereo.Length; i += 2)
            {
                current += stereo[i] * stereo[i] + stereo[i + 1] * stereo[i + 1];
                if (++filled < PerFrame) continue;
                Energy.Add(current);
                current = 0;
                filled = 0;
            }
        }

        public void Dispose() { }
    }

    HeardMix(Engine engine)
    {
        Mixer = new SoftwareMixer(() => engine.Time.UnscaledTime);
        Mixer.AddSink(heard);
        engine.Audio.Device = Mixer;
    }

    public static HeardMix On(Engine engine) => new(engine);

    /// <summary>Frames of sound mixed so far.</summary>
    public int Frames => heard.Energy.Count;

    /// <summary>Sum of squares over frames [from, to) of the mix.</summary>
    public double Energy(int from, int to) => heard.Energy.Skip(from).Take(Math.Max(0, to - from)).Sum();

    public int Count(string clip) => Mixer.Stats.Played.TryGetValue(clip, out int n) ? n : 0;

    public string Clips => string.Join(", ", Mixer.Stats.Played.Select(p => $"{p.Key} {p.Value}"));
}

/// <summary>The sounds of things breaking, falling and flying by, as they come out of the mix.</summary>
public class SoundPassTests
{
    [Theory]
    [InlineData(StreetProps.Kind.Crate, "prop_break")]
    [InlineData(StreetProps.Kind.Cone, "prop_break")]
    [InlineData(StreetProps.Kind.Hydrant, "metal_clang")]
    public void A_street_prop_knocked_over_sounds_once_a_moment_after_the_touch(StreetProps.Kind kind, string clip)
    {
        ProbAI prop = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 60f), fx => prop = StreetProps.Build(fx.Root, kind, new Vector3(0f, 0.15f, 0f), 0f));
        var mix = HeardMix.On(f.Engine);
        f.Frames(10);
        int touch = mix.Frames;
        f.TriggerBy(GameTags.Player, prop.GetComponent<BoxCollider>()!);
        f.Seconds(0.5f);
        Assert.Equal(1, mix.Count(clip));
        Assert.Equal(0, mix.Energy(0, touch + 3));
        // The knock waits for the prop to be on its way (0.1 s), then is heard.
        Assert.True(mix.Energy(touch + 5, touch + 20) > 1.0, mix.Clips);
    }

    [Theory]
    [InlineData("car")]
    [InlineData("tank")]
    [InlineData("helicopter")]
    public void A_vehicle_smashed_by_the_hammer_crunches_bangs_and_crashes_down(string kind)
    {
        VehicleParts v = null!;
        var at = new Vector3(0f, kind == "helicopter" ? 6f : 0f, 0f);
        var f = new VehicleFixture(new Vector3(0f, 0f, -6f), fx =>
            v = kind switch { "car" => fx.Car(at), "tank" => fx.Tank(at), _ => fx.Helicopter(at) });
        var mix = HeardMix.On(f.Engine);
        f.Frames(5);
        v.AI.force = VehicleAI.LaunchForce;
        f.TriggerBy(GameTags.Hammer, v.Root.GetComponent<BoxCollider>()!);
        f.Seconds(4f);
        Assert.True(v.AI.IsWrecked);
        Assert.True(mix.Count("explosion") >= 1, mix.Clips);
        // Cars and tanks crunch on the hit; everything thrown up crashes down again.
        Assert.True(mix.Count("wreck") >= (kind == "helicopter" ? 1 : 2), mix.Clips);
    }

    [Fact]
    public void A_soldier_groans_once_as_he_dies_however_often_he_is_struck_after()
    {
        var f = SoldierFixture.Fighter(new Vector3(0f, 0f, 30f));
        var mix = HeardMix.On(f.Engine);
        f.Frames(5);
        f.Health.OnHit(f.Health.hp);
        f.Health.OnHit(10);
        f.Frames(30);
        Assert.Equal(1, mix.Count("death"));
    }

    [Theory]
    [InlineData(1f, -20f, 1)]   // a metre from the ear, flying past
    [InlineData(10f, -20f, 0)]  // across the street
    [InlineData(1f, 2f, 0)]     // already past, going away
    public void A_bullet_whistles_once_as_it_flies_close_past_the_ear(float miss, float startZ, int whizzes)
    {
        SceneObject bullet = null!;
        var f = new VehicleFixture(new Vector3(60f, 0f, 60f), fx =>
        {
            var ear = fx.Scene.CreateObject("Ear");
            ear.Transform.Position = new Vector3(0f, 2f, 0f);
            ear.AddComponent<AudioListener>();
            var template = Soldiers.TemplatesOf(fx.Scene).Bullet;
            var from = new Vector3(miss, 2f, startZ);
            bullet = fx.Engine.Instantiate(template, from, Quaternion.Identity);
        });
        var body = bullet.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0f, 0f, Soldiers.BulletSpeed);
        var mix = HeardMix.On(f.Engine);
        f.Seconds(1f);
        Assert.Equal(whizzes, mix.Count("whizz"));
    }

    [Fact]
    public void A_hammer_strike_swishes_as_the_swing_starts()
    {
        var f = new HeroFixture().Settle();
        var mix = HeardMix.On(f.Engine);
        f.Press("hit2");
        Assert.True(f.FramesUntil(() => f.State.StartsWith("Melee", StringComparison.Ordinal), 10), f.State);
        int swing = mix.Frames;
        f.Frames(10);
        Assert.Equal(1, mix.Count("swoosh") + mix.Count("swoosh_heavy"));
        // Heard from the follow camera behind him as loud as at his side.
        Assert.True(mix.Energy(swing - 1, mix.Frames) > 5.0, $"{mix.Energy(swing - 1, mix.Frames)} {mix.Clips}");
    }

    [Fact]
    public void The_jump_attack_whooshes_as_the_hero_leaps_and_booms_when_he_lands()
    {
        var f = new HeroFixture().Settle();
        var mix = HeardMix.On(f.Engine);
        f.Specials.Jump_Attack();
        f.GameSeconds(0.3f);
        Assert.Equal(1, mix.Count("throw"));
        Assert.Equal(0, mix.Count("slam"));
        int landing = mix.Frames;
        f.GameSeconds(2.2f);
        // The slam lands two seconds after the leap, with the ground-slam effect.
        Assert.Equal(1, mix.Count("slam"));
        Assert.True(mix.Energy(landing, mix.Frames) > 1.0, mix.Clips);
    }

    static HeadlessHost Showcase()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = GameCatalogue.Create(), Seed = 3, FrameTime = 1f / 60f });
        host.Load(ShowcaseScene.Name);
        host.Step(2);
        return host;
    }

    [Fact]
    public void The_showcase_weapons_fire_with_their_own_sounds()
    {
        using var host = Showcase();
        var mix = HeardMix.On(host.Engine);
        var heard = new Dictionary<int, string> { [0] = "rocket", [7] = "laser", [8] = "rocket", [9] = "zap", [10] = "cannon" };
        foreach (var (station, clip) in heard)
        {
            var button = host.Scene.FindComponents<Button>().Single(b => b.Name == $"Station {station + 1} Button");
            Assert.True(host.Engine.UI.Click(button));
            int before = mix.Count(clip), from = mix.Frames;
            Assert.True(host.StepUntil(() => WeaponsController.Current is { } w && waypoints.Flag(w, station), 600));
            // The rocket pod waits for "f"; the others perform on arrival.
            host.Engine.Input.PressKey(ShowcaseMoves.FireKey);
            Assert.True(host.StepUntil(() => mix.Count(clip) > before, 300), $"station {station + 1} never played {clip}: {mix.Clips}");
            host.Step(20);
            Assert.True(mix.Energy(from, mix.Frames) > 1.0, $"station {station + 1} is silent");
        }
    }
}
