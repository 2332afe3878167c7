using System.Diagnostics;
using Ironmaul.Game;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>Headless frame cost of a gameplay scene at its busiest level (every target switched on), HUD and minimap included.</summary>
public sealed class LevelBench : IBench
{
    public string Name => "level";

    public int Run(string[] args)
    {
        int frames = Stats.Frames(1000);
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Log = new Log { WriteToConsole = false } });
        Stats.Silence(engine);
        engine.Settings.SetInt(GameKeys.SelectedLevel, 9);
        var loadWatch = Stopwatch.StartNew();
        engine.LoadNow(GameScenes.VarkScene);
        loadWatch.Stop();
        const float dt = 1f / 60f;
        for (int i = 0; i < 200; i++) engine.Frame(dt);   // warm-up; the level is set up after 0.5 s
        engine.Scenes.ActiveScene!.FindComponent<GameManager>()?.StartGame();
        for (int i = 0; i < 60; i++) engine.Frame(dt);
        var (times, allocated) = Stats.TimeFrames(engine, frames, dt);
        Console.WriteLine($"objects: {engine.ActiveScene.CountObjects()}");
        Console.WriteLine($"scene_build_ms: {loadWatch.Elapsed.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"frame_ms_median: {Stats.Median(times):0.000} ms");
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / frames} B");
        return 0;
    }
}
