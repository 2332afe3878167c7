/*
 * Builds a scene of Spinner objects, plays 200 untimed frames, then has Stats.TimeFrames measure
 * 1,000 more and prints the median time and the mean bytes allocated per frame.
 */
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>Frame overhead of the runtime itself: 5,000 objects each with a trivial behaviour.</summary>
public sealed class RuntimeBench : IBench
{
    public string Name => "runtime";

    sealed class Spinner : Behaviour
    {
        public float Angle;
        /// <summary>
        /// One addition is about the least a behaviour can do, so the frame time is mostly the
        /// engine's own cost of reaching each object.
        /// </summary>
        protected internal override void OnFrame() => Angle += Time.DeltaTime;
    }

    public int Run(string[] args)
    {
        int objects = 5000, frames = 1000;
        var log = new Log { WriteToConsole = false };
        var engine = new Engine(new EngineOptions { Log = log });
        engine.LoadNow(new SceneEntry("bench", 0, scene =>
        {
            for (int i = 0; i < objects; i++) scene.CreateObject("o" + i).AddComponent<Spinner>();
        }));
        const float dt = 1f / 60f;
        for (int i = 0; i < 200; i++) engine.Frame(dt);   // warm-up: JIT and first frames
        var (times, allocated) = Stats.TimeFrames(engine, frames, dt);
        Console.WriteLine($"objects: {objects}");
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"frame_ms_median: {Stats.Median(times):0.000} ms");
        // Integer division drops the fraction: 1,500 bytes over 1,000 frames prints 1 B.
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / frames} B");
        return 0;
    }
}
