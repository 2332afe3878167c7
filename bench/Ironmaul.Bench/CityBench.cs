using System.Diagnostics;
using System.Numerics;
using Ironmaul.Bots;
using Ironmaul.Desktop;
using Ironmaul.Game;
using Ironmaul.Platform;
using static Ironmaul.Bots.BotStick;
using static Raylib_cs.Raylib;

namespace Ironmaul.Bench;

/// <summary>
/// A gameplay scene at its busiest, played: the last level (every tank, helicopter and car of the district
/// awake, its squad of soldiers), and every one of them hunting the hero at once — the soldiers alerted and
/// the tanks and helicopters set on him from anywhere in the district, so the guns fire as they arrive,
/// while the traffic keeps its rings. The hero is played by <see cref="CityPlayer"/>: he runs the streets
/// from the start to the squad, fights it with the hammer, then slams the vehicles that close in. He
/// cannot die here, so the run lasts. Simulated headless, then drawn at 1280×720 with the 3D renderer and
/// the UI (a wreck's corner view included while one shows).
/// `city [scene name, default "Vark Scene"] [level index, default 9]`. To learn where the time goes:
/// CITY_SIZE=640x360 draws smaller, CITY_UI=0 skips the UI, CITY_SHOT=file.png saves frame 600 (with
/// CITY_SHOT_EVERY=50 every 50th frame from 300 instead, as file-300.png, file-350.png…: the drawn run is
/// the same in every process, so two builds' pictures of a renderer change can be compared pixel for pixel),
/// CITY_TRACE=1 prints every 2 s of the simulated run where the hero is, what he is after and how far each tank and helicopter is,
/// CITY_QUALITY=Low|Medium|High picks the player's quality level (High unless told), CITY_SCALE=0.5 its render scale.
/// </summary>
public sealed class CityBench : IBench
{
    public string Name => "city";

    const float Dt = 1f / 60f;
    static readonly int SimFrames = Stats.Frames(1800), SimWarmUp = Stats.WarmUp(0);
    const int DrawFrames = 1800, DrawWarmUp = 300;
    /// <summary>Frames with at least this many vehicles hunting the hero are the peak of the fight.</summary>
    const int HuntedBy = 6;

    public int Run(string[] args)
    {
        string sceneName = args.Length > 0 ? args[0] : "Vark Scene";
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 9;

        // Simulation alone.
        var sim = Start(sceneName, level);
        var player = new CityPlayer(sim);
        var simTimes = new List<double>(SimFrames);
        long simAlloc = 0;
        var sw = new Stopwatch();
        var seen = new Census();
        var huntedTimes = new List<double>();
        for (int i = 0; i < SimWarmUp; i++)
        {
            player.Tick();
            sim.Frame(Dt);
        }
        for (int i = 0; i < SimFrames; i++)
        {
            player.Tick();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            sim.Frame(Dt);
            sw.Stop();
            simAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            simTimes.Add(sw.Elapsed.TotalMilliseconds);
            seen.Add(sim);
            if (seen.Hunting >= HuntedBy) huntedTimes.Add(sw.Elapsed.TotalMilliseconds);
            if (Environment.GetEnvironmentVariable("CITY_TRACE") == "1" && i % 120 == 0) Trace(sim, i, player.Target);
        }
        Console.WriteLine($"objects: {sim.ActiveScene.CountObjects()}");
        Console.WriteLine($"bodies: {sim.Physics.BodyCount}");
        Console.WriteLine($"sim_frame_ms_median: {Stats.Median(simTimes):0.000} ms");
        Console.WriteLine($"sim_frame_ms_p90: {simTimes.OrderBy(x => x).ElementAt(simTimes.Count * 9 / 10):0.000} ms");
        Console.WriteLine($"sim_frame_ms_median_while_hunted: {Stats.Median(huntedTimes):0.000} ms ({huntedTimes.Count} frames with {HuntedBy}+ vehicles on the hero)");
        Console.WriteLine($"sim_alloc_bytes_per_frame: {simAlloc / SimFrames} B ({simAlloc} B in all)");
        seen.Print(player);

        if (!Preflight.CanOpenDisplay(out var why)) { Console.Error.WriteLine("drawn frames skipped: no display: " + why); return 0; }
        MallocTuning.FixThresholds();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        int width = 1280, height = 720;
        var size = Environment.GetEnvironmentVariable("CITY_SIZE")?.Split('x');
        if (size is { Length: 2 } && int.TryParse(size[0], out var sw0) && int.TryParse(size[1], out var sh0)) (width, height) = (sw0, sh0);
        bool drawUi = Environment.GetEnvironmentVariable("CITY_UI") != "0";
        // Weighs each pass by leaving it out of every fifth frame in turn (see PassCosts).
        bool passCosts = Environment.GetEnvironmentVariable("CITY_PASS_COSTS") == "1";
        var variantTimes = PassCosts.Variants.Select(_ => new List<double>(DrawFrames)).ToArray();
        string? shot = Environment.GetEnvironmentVariable("CITY_SHOT");
        int shotEvery = int.TryParse(Environment.GetEnvironmentVariable("CITY_SHOT_EVERY"), out var every) && every > 0 ? every : 0;
        InitWindow(width, height, "Ironmaul city bench");
        SetTargetFPS(0);
        var engine = Start(sceneName, level, drawn: true);
        var drawPlayer = new CityPlayer(engine);
        string qualityName = Environment.GetEnvironmentVariable("CITY_QUALITY") ?? "High";
        engine.Rendering.Quality = RenderQuality.Levels.FirstOrDefault(q => q.Name.Equals(qualityName, StringComparison.OrdinalIgnoreCase)) ?? RenderQuality.High;
        if (float.TryParse(Environment.GetEnvironmentVariable("CITY_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out var scale))
            engine.Rendering.Quality = engine.Rendering.Quality with { RenderScale = scale };
        Console.WriteLine($"quality: {engine.Rendering.Quality.Name}, render scale {engine.Rendering.Quality.RenderScale:0.00}");
        var renderer = new Renderer();
        renderer.Load();
        var ui = new UiRenderer();
        ui.Load(engine.Log);
        var times = variantTimes[0];     // the whole frame's
        var parts = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
        var part = new Stopwatch();
        long drawAlloc = 0, drawAllocSim = 0, drawAlloc3d = 0, drawAllocUi = 0;
        var drawSeen = new Census();
        var drawHunted = new List<double>();
        int cornerFrames = 0;
        double rasterStart = 0;
        for (int i = 0; i < DrawFrames; i++)
        {
            if (i == DrawWarmUp) rasterStart = RasteriserClock.CpuMs();
            drawPlayer.Tick();
            int variant = passCosts ? i % PassCosts.Variants.Length : 0;
            renderer.Passes = PassCosts.Variants[variant].Passes;
            bool uiNow = drawUi && PassCosts.Variants[variant].Ui;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            part.Restart();
            engine.Frame(Dt);
            double tSim = part.Elapsed.TotalMilliseconds;
            long afterSim = GC.GetAllocatedBytesForCurrentThread();
            BeginDrawing();
            part.Restart();
            renderer.Draw(engine);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            double t3d = part.Elapsed.TotalMilliseconds;
            long after3d = GC.GetAllocatedBytesForCurrentThread();
            part.Restart();
            if (uiNow) ui.Draw(engine, GetScreenWidth(), GetScreenHeight());
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            double tUi = part.Elapsed.TotalMilliseconds;
            long afterUi = GC.GetAllocatedBytesForCurrentThread();
            if (shot != null && (shotEvery > 0 ? i >= DrawWarmUp && (i - DrawWarmUp) % shotEvery == 0 : i == 600))
            {
                var img = LoadImageFromScreen();
                ExportImage(img, shotEvery > 0 ? Path.ChangeExtension(shot, null) + $"-{i}.png" : shot);
                UnloadImage(img);
            }
            part.Restart();
            EndDrawing();
            double tSwap = part.Elapsed.TotalMilliseconds;
            sw.Stop();
            if (i >= DrawWarmUp)
            {
                // Bytes first: the bench's own lists below are not the frame's.
                drawAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
                drawAllocSim += afterSim - before; drawAlloc3d += after3d - afterSim; drawAllocUi += afterUi - after3d;
                variantTimes[variant].Add(sw.Elapsed.TotalMilliseconds);
            }
            if (i >= DrawWarmUp && variant == 0)
            {
                parts[0].Add(tSim); parts[1].Add(t3d); parts[2].Add(tUi); parts[3].Add(tSwap);
                if (Census.CornerViewShown(engine)) cornerFrames++;
                drawSeen.Add(engine);
                if (drawSeen.Hunting >= HuntedBy) drawHunted.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        double rasterMs = RasteriserClock.CpuMs() - rasterStart;
        int drawnFrames = DrawFrames - DrawWarmUp;
        Console.WriteLine($"draw_calls: {renderer.DrawCalls}");
        Console.WriteLine($"drawn_frame_ms_median: {Stats.Median(times):0.00} ms");
        // The fastest tenth: less swayed by other work on the machine when comparing changes.
        Console.WriteLine($"drawn_frame_ms_p10: {times.OrderBy(x => x).ElementAt(times.Count / 10):0.00} ms");
        Console.WriteLine($"drawn_frame_ms_p90: {times.OrderBy(x => x).ElementAt(times.Count * 9 / 10):0.00} ms");
        Console.WriteLine($"drawn_frame_ms_median_while_hunted: {Stats.Median(drawHunted):0.00} ms ({drawHunted.Count} frames)");
        Console.WriteLine($"of_which_sim_ms_median: {Stats.Median(parts[0]):0.00} ms");
        Console.WriteLine($"of_which_3d_ms_median: {Stats.Median(parts[1]):0.00} ms");
        Console.WriteLine($"of_which_ui_ms_median: {Stats.Median(parts[2]):0.00} ms");
        Console.WriteLine($"of_which_present_ms_median: {Stats.Median(parts[3]):0.00} ms");
        if (rasterMs > 0) Console.WriteLine($"software_rasteriser_cpu_ms_per_frame: {rasterMs / drawnFrames:0.00} ms (all its threads)");
        if (passCosts) PassCosts.Print(variantTimes);
        Console.WriteLine($"drawn_alloc_bytes_per_frame: {drawAlloc / Math.Max(1, drawnFrames)} B ({drawAlloc} B in all: simulation {drawAllocSim}, 3D {drawAlloc3d}, UI {drawAllocUi})");
        Console.WriteLine($"drawn_frames_with_wreck_view: {cornerFrames} of {times.Count}");
        Console.WriteLine($"drawn_hero_ran_m: {drawPlayer.Ran:0} m, moving {100.0 * drawPlayer.MovingFrames / Math.Max(1, drawPlayer.Frames):0}% of frames");
        ui.Unload();
        renderer.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// What each pass of the drawn frame costs, rasteriser included: the frames rotate through the whole
    /// picture and the picture without one pass, frame by frame, so each variant sees the same moments of
    /// the fight (five variants: a count prime to the six-frame rhythm of physics steps at 60 frames a
    /// second), and a pass's cost is the whole frame's median less the median without it. The timings
    /// of the parts (sim, 3D, UI, present) only show the main thread's share; a software rasteriser does
    /// most of its work inside the present.
    /// </summary>
    static class PassCosts
    {
        public static readonly (string Name, RenderPasses Passes, bool Ui)[] Variants =
        {
            ("whole frame", RenderPasses.All, true),
            ("ui", RenderPasses.All, false),
            ("blob shadows", RenderPasses.All & ~RenderPasses.Shadows, true),
            ("effects", RenderPasses.All & ~RenderPasses.Effects, true),
            ("sky", RenderPasses.All & ~RenderPasses.Sky, true),
        };

        public static void Print(List<double>[] times)
        {
            double whole = Stats.Median(times[0]);
            for (int v = 1; v < Variants.Length; v++)
            {
                double without = Stats.Median(times[v]);
                Console.WriteLine($"pass_cost_ms_{Variants[v].Name.Replace(' ', '_')}: {whole - without:0.00} ms (frames without it {without:0.00} ms, whole {whole:0.00} ms)");
            }
        }
    }

    static void Trace(Engine engine, int frame, string target)
    {
        var hero = engine.FindWithTag(GameTags.Player)!.Transform.Position;
        var line = $"{frame / 60f:0}s hero {hero:0} -> {target}";
        foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
        {
            if (!v.Owner.ActiveInHierarchy || v is vehicle_Trafic) continue;
            line += $" | {v.Owner.Name} {Vector3.Distance(v.Transform.Position, hero):0}{(v is TankAI { isfollow: true } || v is HeliAI { isfollow: true } ? "f" : "")}{(v.IsWrecked ? "W" : "")}";
        }
        Console.WriteLine(line);
    }

    /// <summary>The level started from its intro, then every target set on the hero.</summary>
    static Engine Start(string sceneName, int level, bool drawn = false)
    {
        GameManager.instance = null;
        GameHandler.handler = null;
        MissionHandler._instance = null;
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false }, Catalogue = GameCatalogue.Create() });
        engine.Settings.SetInt(GameKeys.SelectedLevel, level);
        if (drawn) Renderer.Attach(engine);
        Stats.Silence(engine);
        engine.LoadNow(sceneName);
        for (int i = 0; i < 40; i++) engine.Frame(Dt);
        engine.UI.ClickByText("Play");
        // Past the late starts of the patrols (the last at 2.1 s): a patrol started after the hunt began would drive on.
        for (int i = 0; i < 180; i++) engine.Frame(Dt);
        var scene = engine.ActiveScene;
        foreach (var s in scene.FindComponents<SoldierController>()) s.AlertArea = 1000f;
        foreach (var t in scene.FindComponents<TankAI>()) t.pathrunnerStopDistance = 1000f;
        foreach (var h in scene.FindComponents<HeliAI>()) h.pathrunnerStopDistance = 1000f;
        var health = engine.FindWithTag(GameTags.Player)?.GetComponent<HealthManager>();
        if (health != null) health.HP = health.hp = 1_000_000;
        return engine;
    }

    /// <summary>What the run held, looked at every frame: the peaks of the busy targets, what was wrecked and killed.</summary>
    sealed class Census
    {
        int maxSoldiersChasing, maxVehiclesMoving;
        readonly HashSet<ShootingAI> gunsFired = new();

        /// <summary>Vehicles hunting the hero in the frame last looked at.</summary>
        public int Hunting { get; private set; }
        public int PeakHunting { get; private set; }

        public void Add(Engine engine)
        {
            int chasing = 0, hunting = 0, moving = 0;
            foreach (var s in engine.ActiveScene.FindComponents<SoldierController>())
                if (s.Owner.ActiveInHierarchy && s.agent is { IsActiveAndEnabled: true, HasPath: true }) chasing++;
            foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
            {
                if (!v.Owner.ActiveInHierarchy || v.IsWrecked) continue;
                bool hunts = v is TankAI { isfollow: true } || v is HeliAI { isfollow: true };
                if (hunts) hunting++;
                if (hunts || v.GetComponent<PathMover>() is { IsPlaying: true }) moving++;
                if (v.GetComponent<ShootingAI>() is { shotTime: > 0 } gun) gunsFired.Add(gun);
            }
            maxSoldiersChasing = Math.Max(maxSoldiersChasing, chasing);
            maxVehiclesMoving = Math.Max(maxVehiclesMoving, moving);
            Hunting = hunting;
            PeakHunting = Math.Max(PeakHunting, hunting);
        }

        public void Print(CityPlayer player)
        {
            var h = GameHandler.handler;
            Console.WriteLine($"soldiers_chasing_peak: {maxSoldiersChasing}");
            Console.WriteLine($"vehicles_hunting_peak: {PeakHunting}");
            Console.WriteLine($"vehicles_moving_peak: {maxVehiclesMoving}");
            Console.WriteLine($"vehicle_guns_fired: {gunsFired.Count}");
            if (h != null) Console.WriteLine($"kills: tanks {h.TannkKillCount}, helicopters {h.HelicopterKillCount}, cars {h.CarKillCount}, soldiers {h.EnemyKillCount}");
            Console.WriteLine($"hero_ran_m: {player.Ran:0} m, moving {100.0 * player.MovingFrames / Math.Max(1, player.Frames):0}% of frames");
        }

        /// <summary>Whether a wreck's corner view is switched on.</summary>
        public static bool CornerViewShown(Engine engine)
        {
            foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
                if (v.VehicleCam is { ActiveInHierarchy: true }) return true;
            return false;
        }
    }
}

/// <summary>
/// The city bench's player, on the controls alone: runs the streets (turning the view with the mouse,
/// sprinting when it looks the way it goes) to the nearest living soldier and strikes him with the hammer;
/// once the squad is down, to the nearest vehicle, slamming when it is close. It never pauses.
/// </summary>
sealed class CityPlayer
{
    readonly Engine engine;
    int sinceStrike = 1000;
    Vector3 last, secondAgo;
    bool hasLast, hemmedIn;

    public float Ran;
    public string Target = "";
    public int Frames, MovingFrames;

    public CityPlayer(Engine engine) => this.engine = engine;

    public void Tick()
    {
        var hero = engine.FindWithTag(GameTags.Player)?.Transform;
        var cam = engine.FindWithTag(GameTags.MainCamera)?.Transform;
        if (hero == null || cam == null) return;
        var me = Flat(hero.Position);
        Frames++;
        if (hasLast)
        {
            float step = Vector3.Distance(me, last);
            Ran += step;
            if (step > 2f * (1f / 60f)) MovingFrames++;
        }
        last = me;
        hasLast = true;
        sinceStrike++;
        if (Frames % 60 == 0)
        {
            hemmedIn = Vector3.Distance(me, secondAgo) < 1f;
            secondAgo = me;
        }
        // Hemmed in by the vehicles that hunt him, he slams his way out, as a player would.
        if (hemmedIn && HunterWithinSlam(me))
        {
            Stick(Vector2.Zero, 0f, false);
            if (sinceStrike >= 23)
            {
                engine.Input.PressButton("JumpAttack");
                sinceStrike = 0;
            }
            return;
        }

        var (at, vehicle, flies) = Nearest(me);
        Target = at?.Owner.Name ?? "";
        if (at == null) { Stick(Vector2.Zero, 0f, false); return; }
        var goal = Flat(at.Position);
        float reach = !vehicle ? 1.9f : flies ? 9f : 7f;
        if (Vector3.Distance(me, goal) > reach)
        {
            Walk(cam, Streets.NextPoint(me, goal) - me);
            return;
        }
        // Face a soldier to strike him; a slam needs no aim.
        var to = MathX.NormalizedOrZero(goal - me);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(MathX.NormalizedOrZero(Flat(hero.Forward)), to), -1f, 1f)) * MathX.Rad2Deg;
        if (!vehicle && off > 20f)
        {
            Stick(Toward(cam, to, 0.3f), 0f, false);
            return;
        }
        Stick(Vector2.Zero, 0f, false);
        // Not whole numbers of physics steps, so presses do not all land in one phase of the step clock.
        if (sinceStrike >= (vehicle ? 23 : 21))
        {
            engine.Input.PressButton(vehicle ? "JumpAttack" : "hit2");
            sinceStrike = 0;
        }
    }

    /// <summary>The nearest living soldier; with none left, the nearest vehicle still running.</summary>
    (Transform? at, bool vehicle, bool flies) Nearest(Vector3 me)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var s in engine.ActiveScene.FindComponents<SoldierController>())
        {
            if (!s.Owner.ActiveInHierarchy || s.GetComponent<HealthManager>() is { IsAlive: false }) continue;
            float d = Vector3.DistanceSquared(Flat(s.Transform.Position), me);
            if (d < bestD) { bestD = d; best = s.Transform; }
        }
        if (best != null) return (best, false, false);
        bool flies = false;
        foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
        {
            if (!v.Owner.ActiveInHierarchy || !v.Enabled || v.IsWrecked || v.IsMarkedDestroyed) continue;
            // What hunts the hero is on him already: it comes first.
            bool hunts = v is TankAI { isfollow: true } || v is HeliAI { isfollow: true };
            float d = Vector3.DistanceSquared(Flat(v.Transform.Position), me) * (hunts ? 0.1f : 1f);
            if (d < bestD) { bestD = d; best = v.Transform; flies = v is HeliAI; }
        }
        return (best, true, flies);
    }

    bool HunterWithinSlam(Vector3 me)
    {
        foreach (var v in engine.ActiveScene.FindComponents<VehicleAI>())
        {
            if (!v.Owner.ActiveInHierarchy || v.IsWrecked || v.IsMarkedDestroyed) continue;
            bool flies = v is HeliAI { isfollow: true };
            if (!flies && v is not TankAI { isfollow: true }) continue;
            if (Vector3.Distance(Flat(v.Transform.Position), me) < (flies ? 9f : 7f)) return true;
        }
        return false;
    }

    void Walk(Transform cam, Vector3 dir)
    {
        var stick = Toward(cam, dir);
        // How far the way lies off the camera's view: the bot looks round towards it, and sprints once ahead.
        float off = MathF.Atan2(stick.X, stick.Y) * MathX.Rad2Deg;
        Stick(stick, Math.Clamp(off / 3f, -6f, 6f), MathF.Abs(off) < 15f);
    }

    void Stick(Vector2 v, float look, bool sprint)
    {
        SetStick(engine.Input, v);
        engine.Input.SetAxis("Mouse X", look, InputSource.Script);
        engine.Input.SetButton("Sprint", sprint, InputSource.Script);
    }
}
