using Ironmaul.Bench;

// Whole-frame benchmarks: `dotnet run -c Release --project bench/Ironmaul.Bench -- NAME [args]`.
var benches = typeof(IBench).Assembly.GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();
if (args.Length == 0 || benches.All(b => b.Name != args[0]))
{
    Console.Error.WriteLine("usage: Ironmaul.Bench NAME [args]   where NAME is one of: " + string.Join(", ", benches.Select(b => b.Name)));
    return 2;
}
return benches.First(b => b.Name == args[0]).Run(args[1..]);

namespace Ironmaul.Bench
{
    /// <summary>One benchmark; prints its figures one a line as `name: value unit`.</summary>
    public interface IBench
    {
        string Name { get; }
        int Run(string[] args);
    }

    public static class Stats
    {
        /// <summary>Runs engine frames one by one and returns each frame's milliseconds and the bytes this
        /// thread allocated over all of them; <paramref name="beforeFrame"/> drives input between frames
        /// (outside the timing).</summary>
        public static (List<double> Times, long Allocated) TimeFrames(Ironmaul.Platform.Engine engine, int frames, float dt, Action<int>? beforeFrame = null)
        {
            var times = new List<double>(frames);
            var sw = new System.Diagnostics.Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                beforeFrame?.Invoke(i);
                sw.Restart();
                engine.Frame(dt);
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            return (times, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        /// <summary>Plays into a silent device that keeps no list of what played: the test recorder's list
        /// would grow by a record per sound and stand in the allocation figures for the game.</summary>
        public static void Silence(Ironmaul.Platform.Engine engine) =>
            engine.Audio.Device = new Ironmaul.Platform.NullSoundDevice { Records = false };

        /// <summary>How many frames a bench measures: its own number, or BENCH_FRAMES when set (a long run
        /// averages bytes per frame over more than one warm-up's worth of rare events).</summary>
        public static int Frames(int standard) =>
            int.TryParse(Environment.GetEnvironmentVariable("BENCH_FRAMES"), out int n) && n > 0 ? n : standard;

        /// <summary>How many frames a bench plays before it measures: its own number, or BENCH_WARMUP when
        /// set (a long warm-up leaves out the first time of each rare event, to show the steady cost).</summary>
        public static int WarmUp(int standard) =>
            int.TryParse(Environment.GetEnvironmentVariable("BENCH_WARMUP"), out int n) && n >= 0 ? n : standard;

        public static double Median(List<double> xs)
        {
            var s = xs.OrderBy(x => x).ToList();
            if (s.Count == 0) return 0;
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }
    }
}
