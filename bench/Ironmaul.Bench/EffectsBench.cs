/*
 * Measures three things in one run: building the sound clips, a scene of particle emitters with
 * moving looped sources, and the same number of sources with and without the software mixer. Run
 * does the first two itself, then calls Sources twice. Sources builds its own engine for each
 * call, so the two results share no scene state and can be subtracted. Each scene is warmed up
 * before timing starts.
 */
using System.Diagnostics;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>Sound and particle cost: rendering the ready-made clips, and frames with busy sources and emitters.</summary>
public sealed class EffectsBench : IBench
{
    public string Name => "effects";

    public int Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var clips = SoundBank.All;
        double renderMs = sw.Elapsed.TotalMilliseconds;
        float seconds = clips.Sum(c => c.Length);
        Console.WriteLine($"clips: {clips.Count}");
        Console.WriteLine($"clip_render_ms_total: {renderMs:0.0} ms");
        // Seconds of sound per second of work: 30 s of clips made in 500 ms gives 30 * 1000 / 500
        // = 60 x.
        Console.WriteLine($"clip_render_realtime_ratio: {seconds * 1000 / renderMs:0} x");

        int emitters = 100, sources = 64, frames = 600;
        var log = new Log { WriteToConsole = false };
        var engine = new Engine(new EngineOptions { Log = log });
        var moving = new List<AudioSource>();
        engine.LoadNow(new SceneEntry("bench", 0, scene =>
        {
            scene.CreateObject("camera").AddComponent<AudioListener>();
            for (int i = 0; i < emitters; i++)
            {
                var e = scene.CreateObject("fx" + i).AddComponent<ParticleEmitter>();
                // Ten to a row, 3 units apart: emitter 57 stands at (21, 0, 15).
                e.Transform.Position = new Vector3(i % 10 * 3, 0, i / 10 * 3);
                e.Rate = 100; e.Lifetime = 1f; e.GravityModifier = 0.3f; e.MaxParticles = 200;
            }
            for (int i = 0; i < sources; i++)
            {
                var s = scene.CreateObject("snd" + i).AddComponent<AudioSource>();
                s.Clip = SoundBank.EngineHum; s.Loop = true; s.SpatialBlend = 1f; s.PlayOnAwake = true;
                moving.Add(s);
            }
        }));
        const float dt = 1f / 60f;
        // Two simulated seconds, twice the particle lifetime, so the first particles have expired
        // before timing begins.
        for (int i = 0; i < 120; i++) engine.Frame(dt);
        var times = new List<double>(frames);
        // Read after the list has been given its full capacity, so adding the timings never grows
        // it inside the counted span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            // Moved before the stopwatch restarts: the cost of setting positions is left out of
            // the frame time but falls inside the allocation count.
            for (int i = 0; i < moving.Count; i++) moving[i].Transform.Position = new Vector3(MathF.Sin(f * 0.05f + i) * 20, 0, i);
            sw.Restart();
            engine.Frame(dt);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int particles = engine.Effects.Emitters.Sum(e => e.ParticleCount);
        Console.WriteLine($"emitters: {emitters}");
        Console.WriteLine($"particles: {particles}");
        Console.WriteLine($"moving_3d_sources: {sources}");
        Console.WriteLine($"frame_ms_median: {Stats.Median(times):0.000} ms");
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / frames} B");

        // The game's own mix of the same 64 moving sources, against the silent device.
        var silent = Sources(sources, frames, mix: false);
        var mixed = Sources(sources, frames, mix: true);
        Console.WriteLine($"sources_silent_frame_ms_median: {silent.Ms:0.000} ms");
        Console.WriteLine($"sources_mixed_frame_ms_median: {mixed.Ms:0.000} ms");
        // A difference of two medians, so noise can push it below zero when the mixer costs
        // little.
        Console.WriteLine($"mix_cost_ms_per_frame: {mixed.Ms - silent.Ms:0.000} ms");
        Console.WriteLine($"mix_alloc_bytes_per_frame: {mixed.Bytes / frames} B");
        return 0;
    }

    static (double Ms, long Bytes) Sources(int count, int frames, bool mix)
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var moving = new List<AudioSource>();
        engine.LoadNow(new SceneEntry("bench", 0, scene =>
        {
            scene.CreateObject("camera").AddComponent<AudioListener>();
            for (int i = 0; i < count; i++)
            {
                var s = scene.CreateObject("snd" + i).AddComponent<AudioSource>();
                s.Clip = i % 2 == 0 ? SoundBank.EngineHum : SoundBank.HelicopterRotor;
                s.Loop = true; s.SpatialBlend = 1f; s.PlayOnAwake = true;
                moving.Add(s);
            }
        }));
        // The device is swapped before the warm-up, so the mixer's first frames are not timed. The
        // lambda reads the engine's clock at each call instead of fixing one value.
        if (mix) engine.Audio.Device = new SoftwareMixer(() => engine.Time.UnscaledTime);
        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) engine.Frame(dt);
        var (times, allocated) = Stats.TimeFrames(engine, frames, dt,
            f => { for (int i = 0; i < moving.Count; i++) moving[i].Transform.Position = new Vector3(MathF.Sin(f * 0.05f + i) * 20, 0, i); });
        return (Stats.Median(times), allocated);
    }
}
