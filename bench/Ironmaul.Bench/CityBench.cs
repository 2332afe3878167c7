using System.Diagnostics;
using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Game;
using Ironmaul.Game.Content;
using Ironmaul.Platform;
using static Raylib_cs.Raylib;

namespace Ironmaul.Bench;

/// <summary>
/// A gameplay scene at its busiest — the last level, every target awake (the tanks and helicopters driving,
/// flying and firing, the traffic on its rings), the hero running and striking —
/// simulated headless and drawn at 1280×720 with the 3D renderer and the UI.
/// `city [scene name, default "Vark Scene"] [level index, default 9]`. To learn where the time goes:
/// CITY_SIZE=640x360 draws smaller, CITY_UI=0 skips the UI, CITY_SHOT=file.png saves frame 600,
/// CITY_QUALITY=Low|Medium|High picks the player's quality level (High unless told).
/// </summary>
public sealed class CityBench : IBench
{
    public string Name => "city";

    public int Run(string[] args)
    {
        string sceneName = args.Length > 0 ? args[0] : "Vark Scene";
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 9;
        const float dt = 1f / 60f;

        // Simulation alone.
        var sim = Start(sceneName, level);
        var (simTimes, simAlloc) = Stats.TimeFrames(sim, 1200, dt, i => Drive(sim, i));
        Console.WriteLine($"objects: {sim.ActiveScene.CountObjects()}");
        Console.WriteLine($"bodies: {sim.Physics.BodyCount}");
        Console.WriteLine($"sim_frame_ms_median: {Stats.Median(simTimes):0.000} ms");
        Console.WriteLine($"sim_alloc_bytes_per_frame: {simAlloc / 1200} B");
        var (awake, moving, fired) = VehicleCounts(sim);
        Console.WriteLine($"vehicles_awake: {awake}");
        Console.WriteLine($"vehicles_moving: {moving}");
        Console.WriteLine($"vehicles_fired: {fired}");

        if (!Preflight.CanOpenDisplay(out var why)) { Console.Error.WriteLine("drawn frames skipped: no display: " + why); return 0; }
        MallocTuning.FixThresholds();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        int width = 1280, height = 720;
        var size = Environment.GetEnvironmentVariable("CITY_SIZE")?.Split('x');
        if (size is { Length: 2 } && int.TryParse(size[0], out var sw0) && int.TryParse(size[1], out var sh0)) (width, height) = (sw0, sh0);
        bool drawUi = Environment.GetEnvironmentVariable("CITY_UI") != "0";
        string? shot = Environment.GetEnvironmentVariable("CITY_SHOT");
        InitWindow(width, height, "Ironmaul city bench");
        SetTargetFPS(0);
        var engine = Start(sceneName, level);
        string qualityName = Environment.GetEnvironmentVariable("CITY_QUALITY") ?? "High";
        engine.Rendering.Quality = RenderQuality.Levels.FirstOrDefault(q => q.Name.Equals(qualityName, StringComparison.OrdinalIgnoreCase)) ?? RenderQuality.High;
        Console.WriteLine($"quality: {engine.Rendering.Quality.Name}");
        var renderer = new Renderer();
        renderer.Load();
        var ui = new UiRenderer();
        ui.Load(engine.Log);
        var times = new List<double>();
        var parts = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
        var sw = new Stopwatch();
        var part = new Stopwatch();
        for (int i = 0; i < 900; i++)
        {
            Drive(engine, i);
            sw.Restart();
            part.Restart();
            engine.Frame(dt);
            double tSim = part.Elapsed.TotalMilliseconds;
            BeginDrawing();
            part.Restart();
            renderer.Draw(engine);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            double t3d = part.Elapsed.TotalMilliseconds;
            part.Restart();
            if (drawUi) ui.Draw(engine, GetScreenWidth(), GetScreenHeight());
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (shot != null && i == 600)
            {
                var img = LoadImageFromScreen();
                ExportImage(img, shot);
                UnloadImage(img);
            }
            double tUi = part.Elapsed.TotalMilliseconds;
            part.Restart();
            EndDrawing();
            double tSwap = part.Elapsed.TotalMilliseconds;
            sw.Stop();
            if (i >= 300)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                parts[0].Add(tSim); parts[1].Add(t3d); parts[2].Add(tUi); parts[3].Add(tSwap);
            }
        }
        Console.WriteLine($"draw_calls: {renderer.DrawCalls}");
        Console.WriteLine($"drawn_frame_ms_median: {Stats.Median(times):0.00} ms");
        // The fastest tenth: less swayed by other work on the machine when comparing changes.
        Console.WriteLine($"drawn_frame_ms_p10: {times.OrderBy(x => x).ElementAt(times.Count / 10):0.00} ms");
        Console.WriteLine($"of_which_sim_ms_median: {Stats.Median(parts[0]):0.00} ms");
        Console.WriteLine($"of_which_3d_ms_median: {Stats.Median(parts[1]):0.00} ms");
        Console.WriteLine($"of_which_ui_ms_median: {Stats.Median(parts[2]):0.00} ms");
        Console.WriteLine($"of_which_swap_ms_median: {Stats.Median(parts[3]):0.00} ms");
        ui.Unload();
        renderer.Dispose();
        CloseWindow();
        return 0;
    }

    static Engine Start(string sceneName, int level)
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false }, Catalogue = GameCatalogue.Create() });
        engine.Settings.SetInt("SelectedLevel", level);
        Stats.Silence(engine);
        engine.LoadNow(sceneName);
        for (int i = 0; i < 40; i++) engine.Frame(1f / 60f);
        engine.UI.ClickByText("Play");
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
        // Past the start's mission squad, into the middle of the district where the tanks and the
        // helicopters find him, so their guns are part of the load.
        var hero = engine.FindWithTag("Player");
        if (hero != null) hero.Transform.Position = CityLayout.For(sceneName).HeroStart * 0.2f + new Vector3(0f, 0.1f, 0f);
        return engine;
    }

    /// <summary>Vehicles switched on, still on the move (on their path or hunting), and those whose gun has fired.</summary>
    static (int awake, int moving, int fired) VehicleCounts(Engine engine)
    {
        int awake = 0, moving = 0, fired = 0;
        foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
        {
            if (!v.Owner.ActiveInHierarchy) continue;
            awake++;
            if (v.GetComponent<PathMover>() is { IsPlaying: true } || v is TankAI { isfollow: true } || v is HeliAI { isfollow: true }) moving++;
            if (v.GetComponent<ShootingAI>() is { shotTime: > 0 }) fired++;
        }
        return (awake, moving, fired);
    }

    // Run up the street in long arcs, striking now and then.
    static void Drive(Engine engine, int i)
    {
        engine.Input.SetAxis("Vertical", 1f, InputSource.Script);
        engine.Input.SetAxis("Horizontal", MathF.Sin(i * 0.01f) * 0.6f, InputSource.Script);
        engine.Input.SetButton("Sprint", i % 600 < 300, InputSource.Script);
        if (i % 90 == 0) engine.Input.PressButton("hit2");
    }
}
