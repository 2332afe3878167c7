/*
 * Builds a grid of city blocks, lets agents chase a moving target through it, and prints frame
 * cost, planning rate and path search cost. Build fills the scene and the agent list, and Run then
 * fetches the navigation grid, warms up and times the frames. The same grid is searched directly
 * by Searches afterwards, apart from the frame loop. Fixed random seeds give the same start
 * positions and search pairs on every run.
 */
using System.Diagnostics;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>30 agents chasing a target that drives round a city of blocks: whole frames, steady state.</summary>
public sealed class NavBench : IBench
{
    public string Name => "nav";

    const int Blocks = 8;
    /// <summary>
    /// Pitch is the distance from one block to the next, 16 + 8 = 24.
    /// </summary>
    const float BlockSize = 16f, Street = 8f, Pitch = BlockSize + Street;
    const int Agents = 30, Warmup = 100, Frames = 1000;

    /// <summary>Sets its agent's destination to the target every frame, as the soldiers do.</summary>
    sealed class Chaser : Behaviour
    {
        public Transform? Target;
        NavAgent? agent;
        protected internal override void OnFirstFrame() => agent = GetComponent<NavAgent>();
        protected internal override void OnFrame()
        {
            // The destination changes with the target on each frame; how often that leads to a new
            // plan is read from PlanCount.
            if (agent != null && Target != null) agent.SetDestination(Target.Position);
        }
    }

    public int Run(string[] args)
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var agents = new List<NavAgent>();
        engine.LoadNow(new SceneEntry("nav bench", 0, s => Build(s, agents)));

        var watch = Stopwatch.StartNew();
        // Requested before the first frame, so the time is measured on its own. The first agent's
        // settings stand for all, as Build sets up every agent alike.
        var grid = engine.Navigation.GetGrid(agents[0].GridSettings());
        double bakeMs = watch.Elapsed.TotalMilliseconds;
        for (int i = 0; i < Warmup; i++) engine.Frame(0.02f);

        var times = new List<double>(Frames);
        // Baseline that keeps plans made during warm-up out of the per-frame rate.
        int plansBefore = agents.Sum(a => a.PlanCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(0.02f);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int plans = agents.Sum(a => a.PlanCount) - plansBefore;
        var target = engine.Find("target")!.Transform.Position;
        // Agents run at up to 5, so a speed above 1 tells those under way from those standing or
        // nearly so.
        int moving = agents.Count(a => a.Velocity.Length() > 1f);

        // Full searches across the city, street corner to street corner: what a re-plan costs at worst.
        for (int round = 0; round < 5; round++) Searches(grid); // tiered JIT needs a few rounds to settle
        // Only this sixth pass is reported; it repeats the same 200 searches as the rounds before
        // it.
        var searches = Searches(grid);

        Console.WriteLine($"grid_cells: {grid.CellCount} cells");
        Console.WriteLine($"bake_ms: {bakeMs:0.00} ms");
        Console.WriteLine($"frame_ms_median: {Stats.Median(times):0.000} ms");
        // Index 990 of 1000 sorted times, so nine frames took at least as long as the one shown.
        Console.WriteLine($"frame_ms_p99: {times.OrderBy(x => x).ElementAt(Frames * 99 / 100):0.000} ms");
        Console.WriteLine($"search_ms_median: {Stats.Median(searches):0.000} ms");
        Console.WriteLine($"search_ms_max: {searches.Max():0.000} ms");
        Console.WriteLine($"plans_per_frame: {(double)plans / Frames:0.00} plans");
        Console.WriteLine($"agents_moving_at_end: {moving} agents");
        Console.WriteLine($"mean_distance_to_target: {agents.Average(a => Vector3.Distance(a.Transform.Position, target)):0.0} m");
        Console.WriteLine($"alloc_bytes_per_frame: {(double)allocated / Frames:0.0} B");
        return 0;
    }

    static List<double> Searches(NavGrid grid)
    {
        // Reseeded on every call, so each round searches the same pairs and later rounds can be
        // compared with earlier ones.
        var rng = new Random(5);
        var corners = new List<Vector3>();
        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            // Next(9) gives 0 to 8, so coordinates run from 4 to 196 in steps of 24, the centres
            // of the street crossings.
            var from = new Vector3(Street / 2 + rng.Next(Blocks + 1) * Pitch, 0, Street / 2 + rng.Next(Blocks + 1) * Pitch);
            var to = new Vector3(Street / 2 + rng.Next(Blocks + 1) * Pitch, 0, Street / 2 + rng.Next(Blocks + 1) * Pitch);
            long t0 = Stopwatch.GetTimestamp();
            grid.FindPath(from, to, corners);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    static void Build(Scene s, List<NavAgent> agents)
    {
        // Eight pitches plus the closing street: 8 * 24 + 8 = 200.
        float size = Blocks * Pitch + Street;
        var ground = s.CreateObject("ground");
        // Half the slab's thickness below zero puts its top at y = 0, where the agents and target
        // are placed.
        ground.Transform.Position = new Vector3(size / 2, -0.05f, size / 2);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 0.1f, size);
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                var b = s.CreateObject($"block {bx} {bz}");
                // Block 0 is centred on 8 + 8 = 16 and covers 8 to 24, which leaves the street
                // from 0 to 8 free.
                b.Transform.Position = new Vector3(Street + bx * Pitch + BlockSize / 2, 6f, Street + bz * Pitch + BlockSize / 2);
                b.AddComponent<BoxCollider>().Size = new Vector3(BlockSize, 12f, BlockSize);
            }

        // The target drives a ring of streets through the middle of the city.
        var target = s.CreateObject("target");
        // Crossing centres at 52 and 148, so the ring has sides of 96.
        float a = Street / 2 + 2 * Pitch, c = Street / 2 + 6 * Pitch;
        target.Transform.Position = new Vector3(a, 0, a);
        var mover = target.AddComponent<PathMover>();
        mover.Waypoints = new List<Vector3> { new(a, 0, a), new(c, 0, a), new(c, 0, c), new(a, 0, c) };
        // Faster than the agents' 5, so one following directly behind keeps falling back and the
        // chase goes on.
        mover.Speed = 6f;
        mover.PlayOnStart = true;

        // Below, x stays on a street's centre line and only z is shifted, so no soldier starts
        // inside a block.
        var rng = new Random(3);
        for (int i = 0; i < Agents; i++)
        {
            // On a street crossing, anywhere in the city.
            var at = new Vector3(Street / 2 + rng.Next(Blocks + 1) * Pitch, 0, Street / 2 + rng.Next(Blocks + 1) * Pitch + rng.NextSingle() * 10f);
            var o = s.CreateObject($"soldier {i}");
            o.Transform.Position = at;
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 5f;
            agent.StoppingDistance = 1.5f;
            agents.Add(agent);
            o.AddComponent<Chaser>().Target = target.Transform;
        }
    }
}
