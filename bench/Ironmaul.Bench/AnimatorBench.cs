/*
 * Builds one animator controller, a two-parameter locomotion blend plus two strike states, and
 * gives it to a grid of twelve-part objects in a bare scene. The loop then steers each animator's
 * parameters and times two things separately: a whole engine frame, and a direct call to the
 * animation system's advance. The first 200 passes only warm up. Medians of the timings and the
 * bytes allocated per step are printed at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>Cost of advancing soldier-like animators: 12 parts, a 2D locomotion blend and strikes.</summary>
public sealed class AnimatorBench : IBench
{
    public string Name => "animators";

    static readonly string[] Parts = { "Hips", "Spine", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "LegL", "ShinL", "LegR", "ShinR", "Weapon" };

    /// <summary>
    /// Poses are pure functions of t, with one full sine cycle per unit of t. Arms and legs on the
    /// same side swing in opposite directions.
    /// </summary>
    static AnimationClip Gait(string name, float length, float swing, Vector3 velocity) =>
        new AnimationClip(name, length, true, (p, t) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            p.SetEuler("ArmL", swing * s, 0, 0);
            p.SetEuler("ArmR", -swing * s, 0, 0);
            p.SetEuler("LegL", -swing * s, 0, 0);
            p.SetEuler("LegR", swing * s, 0, 0);
            // The two shins bend in opposite phase, each staying between 0 and 40.
            p.SetEuler("ShinL", 20 + 20 * s, 0, 0);
            p.SetEuler("ShinR", 20 - 20 * s, 0, 0);
            p.SetEuler("Spine", 5 * s, 0, 0);
            // The absolute value lifts the hips twice per cycle, once for each half of the stride.
            p.SetOffset("Hips", new Vector3(0, 0.03f * MathF.Abs(s), 0));
        }).WithRootMotion(velocity);

    public int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        int frames = 1000;
        var c = new AnimatorController("soldier").AddFloat("Forward").AddFloat("Turn").AddInteger("Attack");
        var locomotion = new BlendTree("Turn", "Forward")
            .Add(Gait("idle", 2f, 3f, Vector3.Zero), 0, 0)
            .Add(Gait("walk", 1f, 30f, new Vector3(0, 0, 2)), 0, 0.5f)
            .Add(Gait("run", 0.7f, 50f, new Vector3(0, 0, 6)), 0, 1)
            .Add(Gait("left", 1f, 30f, new Vector3(0, 0, 2)), -1, 0.5f)
            .Add(Gait("right", 1f, 30f, new Vector3(0, 0, 2)), 1, 0.5f);
        var grounded = c.AddState("Grounded", locomotion);
        for (int k = 0; k < 2; k++)
        {
            var strike = c.AddState("Attack " + k, new AnimationClip("strike" + k, 0.8f, false, (p, t) =>
            {
                p.SetEuler("ArmR", -120 + 160 * t, 0, 0);
                p.SetEuler("ForearmR", 40 * t, 0, 0);
                p.SetEuler("Spine", 0, 30 * t, 0);
            }));
            // Strike k starts only when Attack equals k, so the value -1 set on most frames starts
            // neither.
            grounded.AddTransition(strike).IsEqual("Attack", k).WithDuration(0.1f);
            strike.AddTransition(grounded).WithExitTime(0.9f).WithDuration(0.15f);
        }

        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var animators = new List<Animator>();
        engine.LoadNow(new SceneEntry("bench", 0, scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = scene.CreateObject("soldier" + i);
                // Rows of 20: soldier 45 stands at x 5, z 2.
                o.Transform.Position = new Vector3(i % 20, 0, i / 20);
                foreach (var part in Parts) o.CreateChild(part, new Vector3(0, 0.1f, 0));
                var a = o.AddComponent<Animator>();
                a.Controller = c;
                a.ApplyRootMotion = true;
                animators.Add(a);
            }
        }));

        const float dt = 1f / 60f;
        var frameTimes = new List<double>(frames);
        var advanceTimes = new List<double>(frames);
        var sw = new Stopwatch();
        long before = 0;
        // Negative frames are the warm-up; their times are not recorded.
        for (int f = -200; f < frames; f++)
        {
            // Read once as the measured passes begin, so warm-up allocations stay out of the
            // total.
            if (f == 0) before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                // Adding i shifts each soldier's phase, so they sit at different points of the
                // blend. Forward targets stay within 0 to 1, Turn within -1 to 1.
                a.SetFloat("Forward", 0.5f + 0.5f * MathF.Sin((f + i) * 0.01f), 0.15f, dt);
                a.SetFloat("Turn", MathF.Sin((f + 3 * i) * 0.02f), 0.15f, dt);
                // Asks for a strike on one frame in 120, staggered by index: soldier 3 gets Attack
                // 1 at frame 117, and -1 again at frame 118.
                a.SetInteger("Attack", (f + i) % 120 == 0 ? (i & 1) : -1);
            }
            sw.Restart();
            engine.Frame(dt);
            sw.Stop();
            if (f >= 0) frameTimes.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            engine.Animation.Advance(dt);
            sw.Stop();
            if (f >= 0) advanceTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double advance = Stats.Median(advanceTimes);
        Console.WriteLine($"animators: {count}");
        Console.WriteLine($"parts_per_animator: {Parts.Length}");
        Console.WriteLine($"frame_ms_median: {Stats.Median(frameTimes):0.000} ms");
        Console.WriteLine($"advance_ms_median: {advance:0.000} ms");
        Console.WriteLine($"advance_us_per_animator: {advance * 1000 / count:0.00} us");
        // Each pass makes two timed calls, so the bytes of 1000 passes are divided by 2000.
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / (2 * frames)} B");
        return 0;
    }
}
