/*
 * Generates an input script, runs it against a game scene without a window, and prints the cost of
 * the script, the frames and the JSON report. The script is parsed first, the scene loaded and
 * warmed up, and only then is the script attached. The timed loop calls the player and the engine
 * directly instead of host.Step, so that the two can be measured apart.
 */
using System.Diagnostics;
using System.Text;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// What the headless host adds to a frame: applying a long input script (holds, axes, presses) and the
/// run report at the end. `headless [SCENE]` runs a game scene, by default the first of the build.
/// </summary>
public sealed class HeadlessBench : IBench
{
    public string Name => "headless";

    public int Run(string[] args)
    {
        const int lines = 400;
        int frames = Stats.Frames(2000);
        var catalogue = Ironmaul.Game.GameCatalogue.Create();
        string scene = args.Length > 0 ? args[0] : "0";

        // A script that keeps something happening on every frame of the run.
        var text = new StringBuilder();
        string[] buttons = { "Jump", "Crouch", "Sprint", "hit1", "hit2", "hit3" };
        string[] axes = { "Horizontal", "Vertical", "Mouse X", "Mouse Y" };
        for (int i = 0; i < lines; i++)
        {
            double at = i * 0.08;
            // Line kinds rotate by i % 3. For i = 4 the kind is axis, the axis is number 4 % 4 = 0
            // and the value (4 - 3) / 3, giving: at 0.32 axis "Horizontal" 0.33 0.3.
            text.Append((i % 3) switch
            {
                0 => $"at {at:0.00} hold {buttons[i % buttons.Length]} 0.5\n",
                1 => $"at {at:0.00} axis \"{axes[i % axes.Length]}\" {(i % 7 - 3) / 3.0:0.00} 0.3\n",
                _ => $"at {at:0.00} press {buttons[i % buttons.Length]}\n",
            });
        }
        var script = InputScript.ParseOrThrow(text.ToString());

        using var host = new HeadlessHost(new HeadlessHostOptions { Catalogue = catalogue, Log = new Log { WriteToConsole = false } });
        Stats.Silence(host.Engine);
        // Must succeed before any stepping; an unknown scene ends the run with exit code 2.
        if (!host.TryLoad(scene)) { Console.Error.WriteLine($"scene \"{scene}\" is not in the build"); return 2; }
        host.Step(200);   // warm-up: JIT and first frames
        host.Script = script;
        // Read only after Script has been assigned, since the loop relies on the player being
        // there.
        var player = host.Player!;

        var applyTimes = new List<double>(frames);
        var frameTimes = new List<double>(frames);
        var sw = new Stopwatch();
        long scriptAllocated = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long applyBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            player.Apply(host.Engine);
            // The stopwatch keeps running after this reading, so the frame time taken below
            // includes the script's share.
            applyTimes.Add(sw.Elapsed.TotalMicroseconds);
            // The script's allocations are also part of the total, so the two printed byte figures
            // overlap and must not be added.
            scriptAllocated += GC.GetAllocatedBytesForCurrentThread() - applyBefore;
            host.Engine.Frame(host.FrameTime);
            sw.Stop();
            frameTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var reportTimes = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            // Runs after the allocation total is taken, so building reports does not count towards
            // the frames.
            sw.Restart();
            RunReport.ToJson(host.Engine);
            reportTimes.Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine($"scene: {host.Scene.Name}");
        Console.WriteLine($"script_lines: {lines}");
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"script_apply_us_median: {Stats.Median(applyTimes):0.00} us");
        Console.WriteLine($"frame_ms_median: {Stats.Median(frameTimes):0.000} ms");
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / frames} B");
        Console.WriteLine($"script_alloc_bytes_per_frame: {scriptAllocated / frames} B");
        Console.WriteLine($"report_ms_median: {Stats.Median(reportTimes):0.000} ms");
        return 0;
    }
}
