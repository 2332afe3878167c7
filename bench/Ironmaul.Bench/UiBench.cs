/*
 * Times the UI step of a scene full of widgets without a window and, when asked, the drawing of
 * that scene in one. Run loads the scene through Build, warms it up, then hands Drive to
 * Stats.TimeFrames so the stick keeps moving while frames are measured. The drawing part goes on
 * with the same engine; there the window must open before the renderer loads and close after it
 * unloads.
 */
using System.Diagnostics;
using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Game;
using Ironmaul.Platform;
using static Raylib_cs.Raylib;

namespace Ironmaul.Bench;

/// <summary>
/// The UI of a busy play screen (look area, stick, six touch buttons, counters, health bar, a hidden
/// dialog) with the stick held and moving. Headless: frame cost and allocations of the UI step.
/// With "draw" and a display: the renderer's cost per frame at 1280×720 as well.
/// </summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";

    static void Build(Scene scene)
    {
        var c = Canvas.Create(scene).Owner;
        c.CreateLookArea();
        c.CreateJoystick("Stick", Anchor.BottomLeft, new(40, -40), new(220, 220));
        string[] buttons = { "Jump", "Crouch", "Sprint", "hit1", "hit2", "hit3" };
        // Three to a row, counted from the right edge: "hit2" is i = 4, column 1 and row 1, so its
        // offset is (-170, -170). Steps of 130 leave 20 between buttons of 110.
        for (int i = 0; i < buttons.Length; i++)
            c.CreateTouchButton(buttons[i], buttons[i], buttons[i], Anchor.BottomRight, new(-40 - (i % 3) * 130, -40 - (i / 3) * 130), new(110, 110));
        c.CreateIconButton("Pause", GameIcons.Pause, Anchor.TopRight, new(-20, 20), new(80, 80));
        for (int i = 0; i < 4; i++)
        {
            var p = c.CreatePanel("Counter" + i, Anchor.TopLeft, new(20, 20 + i * 60), new(220, 50));
            p.Owner.CreateImage("Icon", Color.Yellow, ImageShape.Icon, Anchor.Left, new(8, 0), new(36, 36)).Show(GameIcons.Star);
            var l = p.Owner.CreateLabel("Count", "0 / 4", 28, Anchor.Right, new(-10, 0), new(150, 40), TextAlign.Right);
            l.OutlineColor = Color.Black;
        }
        c.CreateBar("Health", Color.Green, Anchor.Top, new(0, 20), new(400, 28)).FillAmount = 0.7f;
        var objective = c.CreateLabel("Objective", "Destroy 4 helicopters", 30, Anchor.Top, new(0, 60), new(700, 44));
        objective.ShadowColor = new Color(0, 0, 0, 0.7f);
        var dialog = c.CreatePanel("Paused", Anchor.Center, Vector2.Zero, new(560, 420));
        for (int i = 0; i < 4; i++) dialog.Owner.CreateButton("B" + i, "Button " + i, Anchor.Top, new(0, 40 + i * 90), new(300, 72));
        // Switched off only after its buttons exist, so the scene carries them while they are
        // inactive.
        dialog.Owner.SetActive(false);
    }

    static void Drive(Engine e, int i)
    {
        // The middle of the stick: offset 40 plus half of 220 is 150 from the left and the bottom
        // of a 720 high screen. The circle of radius 80 stays inside it.
        var centre = new Vector2(150, 720 - 150);
        float a = i * 0.05f;
        e.Input.PointerPosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80;
        // The pointer lifts for one frame in 300, so release and a new press are exercised as
        // well.
        e.Input.SetPointer(0, i % 300 != 299, InputSource.Device);
    }

    public int Run(string[] args)
    {
        bool draw = args.Contains("draw");
        const int frames = 1000;
        const float dt = 1f / 60f;
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        engine.LoadNow(new SceneEntry("ui", 0, Build));
        // Untimed frames first, so JIT compilation and first-time work stay out of the figures.
        for (int i = 0; i < 200; i++) { Drive(engine, i); engine.Frame(dt); }

        var (times, allocated) = Stats.TimeFrames(engine, frames, dt, i => Drive(engine, i));
        Console.WriteLine($"ui_elements: {engine.UI.Layout(engine.Input.ScreenSize).Count}");
        Console.WriteLine($"ui_frame_ms_median: {Stats.Median(times):0.0000} ms");
        // Whole-number division: fewer than 1000 bytes over the 1000 frames prints as 0.
        Console.WriteLine($"ui_alloc_bytes_per_frame: {allocated / frames} B");
        if (!draw) return 0;

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("ui draw: no display (run under xvfb-run)");
            return 2;
        }
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        MallocTuning.FixThresholds();
        InitWindow(1280, 720, "ui bench");
        var ui = new UiRenderer();
        ui.Load(engine.Log);
        var drawTimes = new List<double>(300);
        var sw = new Stopwatch();
        long drawAlloc = 0;
        for (int i = 0; i < 400; i++)
        {
            Drive(engine, i);
            engine.Frame(dt);
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            ui.Draw(engine, GetScreenWidth(), GetScreenHeight());
            // Raylib collects draw calls in a batch; flushing it here puts their submission inside
            // the timing instead of in EndDrawing.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            sw.Stop();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // The first 100 frames are warm-up. The 300 kept fit the list's starting capacity, so
            // it never grows.
            if (i >= 100) { drawTimes.Add(sw.Elapsed.TotalMilliseconds); drawAlloc += a1 - a0; }
            EndDrawing();
        }
        Console.WriteLine($"ui_font: {ui.FontSource}");
        Console.WriteLine($"ui_draw_ms_median: {Stats.Median(drawTimes):0.000} ms");
        Console.WriteLine($"ui_draw_alloc_bytes_per_frame: {drawAlloc / drawTimes.Count} B");
        ui.Unload();
        CloseWindow();
        return 0;
    }
}
