using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Bench;

/// <summary>
/// The hero on a floor with the camera rig and controls: what walking and striking cost per frame, and
/// whether steady walking allocates.
/// </summary>
public sealed class HeroBench : IBench
{
    public string Name => "hero";

    public int Run(string[] args)
    {
        const int frames = 3000;
        const float dt = 1f / 60f;
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        engine.LoadNow(new SceneEntry("Hero Bench", 0, scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            var hero = Robots.BuildHero(scene, 0, Vector3.Zero);
            HeroRig.Build(scene, hero);
        }));
        var input = engine.Input;
        for (int i = 0; i < 200; i++) engine.Frame(dt);

        // Steady walking in a slow circle.
        input.SetAxis("Vertical", 1f);
        input.SetAxis("Horizontal", 0.3f);
        var (walk, walkAlloc) = Stats.TimeFrames(engine, frames, dt);

        // Walking with a strike every second.
        var (strike, _) = Stats.TimeFrames(engine, frames, dt, i => { if (i % 60 == 0) input.PressButton("hit2"); });

        Console.WriteLine($"hero_walk_frame_ms_median: {Stats.Median(walk):0.000} ms");
        Console.WriteLine($"hero_strike_frame_ms_median: {Stats.Median(strike):0.000} ms");
        Console.WriteLine($"hero_walk_alloc_bytes_per_frame: {walkAlloc / (double)frames:0} B");
        return 0;
    }
}
