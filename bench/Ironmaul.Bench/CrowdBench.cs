using System.Diagnostics;
using System.Numerics;
using Ironmaul.Game;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// A crowd of fighters alerted around the standing hero, who strikes now and then:
/// `crowd [N] [RUNS]` (N soldiers, by default 8, 16, 32 and 64 in turn; RUNS differently placed crowds).
/// Nobody dies: the hero's blows knock soldiers down but all N fight to the end, so the figures are those
/// of a crowd of N, not of the few left once the hero has thinned it out.
/// Prints frame cost, allocations, the fastest simulated body, the fastest posed (kinematic) one, the hero's
/// largest move in one frame (one physics step at most) and whether the crowd stayed sane: no simulated
/// body faster than 50 m/s, the hero never thrown a metre in a step, no body reset, no error.
/// </summary>
public sealed class CrowdBench : IBench
{
    public string Name => "crowd";

    const float SaneSpeed = 50f, SaneHeroStep = 1f;
    static readonly int WarmUp = Stats.WarmUp(120);
    static readonly int Frames = Stats.Frames(1200);
    const float Dt = 1f / 60f;

    public int Run(string[] args)
    {
        int[] sizes = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? new[] { n } : new[] { 8, 16, 32, 64 };
        int runs = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 1;
        foreach (int size in sizes)
        {
            var results = new List<Result>();
            for (int run = 0; run < runs; run++)
            {
                var res = RunOnce(size, run);
                results.Add(res);
                Console.WriteLine($"crowd_{size}_run_{run + 1}: {res.FrameMs:0.000} ms/frame, {res.AllocPerFrame} B/frame, fastest body {res.MaxSpeed:0.0} m/s (posed {res.MaxPosedSpeed:0.0}), hero step {res.MaxHeroStep:0.000} m, resets {res.Resets}, errors {res.Errors}{(res.Sane ? "" : "  NOT SANE")}");
            }
            Console.WriteLine($"crowd_{size}_frame_ms_median: {Stats.Median(results.Select(x => x.FrameMs).ToList()):0.000} ms");
            Console.WriteLine($"crowd_{size}_alloc_bytes_per_frame_median: {Stats.Median(results.Select(x => (double)x.AllocPerFrame).ToList()):0} B");
            Console.WriteLine($"crowd_{size}_fastest_body_max: {results.Max(x => x.MaxSpeed):0.0} m/s");
            Console.WriteLine($"crowd_{size}_fastest_posed_body_max: {results.Max(x => x.MaxPosedSpeed):0.0} m/s");
            Console.WriteLine($"crowd_{size}_hero_step_max: {results.Max(x => x.MaxHeroStep):0.000} m");
            Console.WriteLine($"crowd_{size}_sane_runs: {results.Count(x => x.Sane)} of {runs}");
        }
        return 0;
    }

    sealed record Result(double FrameMs, long AllocPerFrame, float MaxSpeed, float MaxPosedSpeed, float MaxHeroStep, int Resets, int Errors)
    {
        public bool Sane => MaxSpeed <= SaneSpeed && MaxHeroStep <= SaneHeroStep && Resets == 0 && Errors == 0;
    }

    static Result RunOnce(int size, int run)
    {
        GameManager.instance = null;
        GameHandler.handler = null;
        MissionHandler._instance = null;
        var engine = new Engine(new EngineOptions { Seed = run + 1, Log = new Log { WriteToConsole = false } });
        Stats.Silence(engine);
        SceneObject hero = null!;
        engine.LoadNow(new SceneEntry("Crowd Bench", 3, scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            scene.CreateObject("Game Manager").AddComponent<GameManager>().GamePlayed = true;
            scene.CreateObject("Game Handler").AddComponent<GameHandler>();
            hero = Robots.BuildHero(scene, 0, Vector3.Zero);
            hero.GetComponent<HealthManager>()!.HP = 1_000_000;   // the crowd never ends the bench

            // Rings of soldiers 4 to 16 m out, placed a little differently each run, all alerted.
            var place = new Random(run);
            for (int i = 0; i < size; i++)
            {
                float ring = 4f + 3f * (i / 16) + (float)place.NextDouble();
                float angle = MathF.Tau * (i % 16) / 16f + (float)place.NextDouble() * 0.3f;
                var at = new Vector3(MathF.Cos(angle) * ring, 0f, MathF.Sin(angle) * ring);
                var s = Soldiers.BuildFighter(scene, at, name: $"Soldier {i}", heading: 270f - angle * 180f / MathF.PI);
                s.AI.AlertArea = 100f;
                s.Controller.GetComponent<HealthManager>()!.HP = 1_000_000;
            }
        }));

        var input = engine.Input;
        var jitter = engine.Physics.Native;
        var sw = new Stopwatch();
        var times = new List<double>(Frames);
        float maxSpeed = 0f, maxPosed = 0f, maxHeroStep = 0f;
        long allocated = 0;
        for (int i = 0; i < WarmUp + Frames; i++)
        {
            if (i % 90 == 45) input.PressButton("hit2");
            var before = hero.Transform.Position;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Frame(Dt);
            sw.Stop();
            if (i < WarmUp) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            times.Add(sw.Elapsed.TotalMilliseconds);
            float step = Vector3.Distance(before, hero.Transform.Position);
            if (!float.IsFinite(step)) step = float.PositiveInfinity;
            maxHeroStep = MathF.Max(maxHeroStep, step);
            foreach (var jb in jitter.RigidBodies.Active)
            {
                float v = ((Vector3)jb.Velocity).Length();
                if (!float.IsFinite(v)) v = float.PositiveInfinity;
                if (jb.MotionType == Jitter2.Dynamics.MotionType.Dynamic) maxSpeed = MathF.Max(maxSpeed, v);
                else maxPosed = MathF.Max(maxPosed, v);
            }
        }
        return new Result(Stats.Median(times), allocated / Frames, maxSpeed, maxPosed, maxHeroStep, engine.Physics.BodiesReset, engine.Log.ErrorCount);
    }
}
