using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>
/// A run in a resizable window: the frame time is the real time raylib measured, the devices are the
/// keyboard, mouse, gamepad and sound card, and each frame is drawn (with the F3 overlay, F11 full
/// screen, F12 and --screenshot pictures).
/// </summary>
public sealed class WindowDriver : HostDriver
{
    readonly Renderer renderer = new();
    readonly UiRenderer ui = new();
    readonly Overlay overlay = new();
    readonly Devices devices = new();
    ProgramOptions options = new();
    bool open, loaded;
    bool screenshotKey;
    readonly LibraryScreenshots libraryShots = new();

    // Opening a window without a display kills the process, so find out first.
    public override string? Check(ProgramOptions options) =>
        Preflight.CanOpenDisplay(out var why) ? null : $"no display: {why}";

    public override void Open(ProgramOptions options, Log log)
    {
        this.options = options;
        MallocTuning.FixThresholds();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        libraryShots.OpenWindowIn(() => InitWindow(Math.Max(160, options.Width), Math.Max(120, options.Height), "Ironmaul"));
        open = true;
        SetIcon(log);
        SetExitKey(KeyboardKey.Null);           // Escape is the game's back key
        SetTargetFPS(60);
        if (options.Fullscreen) ToggleFullscreen();
        shown = new DisplayRequest(options.Fullscreen, options.VSync);
        renderer.Load();
        ui.Load(log);
        loaded = true;
    }

    /// <summary>The window's icon from ironmaul.png beside the program; without it the window keeps the default.</summary>
    static void SetIcon(Log log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "ironmaul.png");
        if (!File.Exists(path)) { log.Info($"no window icon at {path}"); return; }
        var icon = LoadImage(path);
        if (icon.Width == 0) { log.Warning($"the window icon {path} could not be read"); return; }
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    public override void Attach(Engine engine)
    {
        int monitor = GetCurrentMonitor();
        engine.App.MonitorSize = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        engine.App.UrlOpener = new DesktopUrlOpener();
        engine.Input.ScreenSize = new(GetScreenWidth(), GetScreenHeight());
        var uiSystem = engine.UI;
        devices.IsOverUI = _ => uiSystem.IsPointerOverUI;
        Renderer.Attach(engine);
    }

    public override IAudioSink? OpenSoundCard(Log log) => RaylibAudioOutput.TryOpen(log);

    public override bool Running => !WindowShouldClose();

    public override float BeginFrame(Engine engine)
    {
        ApplyDisplay(engine.App);
        float dt = GetFrameTime();
        devices.Poll(engine.Input);
        if (devices.WasPressed(KeyboardKey.F11)) engine.App.Display = engine.App.Display with { Fullscreen = !IsWindowFullscreen() };
        if (devices.WasPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        screenshotKey = devices.WasPressed(KeyboardKey.F12);
        return dt;
    }

    public override void Present(Engine engine, int frame, float frameSeconds)
    {
        BeginDrawing();
        renderer.Draw(engine);
        ui.Draw(engine, GetScreenWidth(), GetScreenHeight());
        overlay.Draw(engine, renderer, frameSeconds);
        if (shown.ShowFps && !overlay.Visible) DrawFPS(12, GetScreenHeight() - 28);
        if (options.ScreenshotPath != null && frame == options.ScreenshotFrame && !Screenshot.Capture(options.ScreenshotPath, engine.Log))
            Failure = $"--screenshot {options.ScreenshotPath} could not be written";
        if (screenshotKey)
        {
            Screenshot.Capture(GamePaths.NewScreenshotPath(DateTime.Now), engine.Log);
            libraryShots.Tidy(); // one picture per press: raylib's own copy goes
        }
        EndDrawing();
    }

    DisplayRequest shown = new();
    (int Width, int Height) windowed;   // the window's size before full screen, to come back to

    /// <summary>Makes the window what the game asks for: windowed, full screen at a size, borderless; vsync, the frame cap.</summary>
    void ApplyDisplay(AppServices app)
    {
        var want = app.Display;
        if (want == shown) return;
        int monitor = GetCurrentMonitor();
        app.MonitorSize = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var size = FullscreenSize(want, app.MonitorSize);
        bool borderless = want.Borderless && !want.Fullscreen;
        bool wasWindowed = !IsWindowFullscreen() && !IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (wasWindowed && (want.Fullscreen || borderless)) windowed = (GetScreenWidth(), GetScreenHeight());
        // Leave the mode the window is in before taking another: raylib switches one at a time.
        if (IsWindowFullscreen() && (!want.Fullscreen || size != (GetScreenWidth(), GetScreenHeight()))) ToggleFullscreen();
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) && !borderless) ToggleBorderlessWindowed();
        if (want.Fullscreen && !IsWindowFullscreen())
        {
            SetWindowSize(size.Width, size.Height);
            ToggleFullscreen();
        }
        else if (borderless && !IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        // Back in a window: the size it had before.
        if (!want.Fullscreen && !borderless && !wasWindowed && windowed.Width > 0) SetWindowSize(windowed.Width, windowed.Height);
        if (want.VSync != shown.VSync)
        {
            if (want.VSync) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
        }
        SetTargetFPS(want.FrameCap <= 0 ? 0 : want.FrameCap);
        shown = want;
    }

    /// <summary>The size full screen runs at: the one asked for when the screen has room for it, else the screen's own.</summary>
    static (int Width, int Height) FullscreenSize(DisplayRequest want, (int Width, int Height) monitor)
    {
        bool fits = want.FullscreenWidth > 0 && want.FullscreenHeight > 0
            && (monitor.Width <= 0 || (want.FullscreenWidth <= monitor.Width && want.FullscreenHeight <= monitor.Height));
        return fits ? (want.FullscreenWidth, want.FullscreenHeight) : monitor.Width > 0 ? monitor : (GetScreenWidth(), GetScreenHeight());
    }

    public override void Dispose()
    {
        if (loaded)
        {
            ui.Unload();
            renderer.Dispose();
            loaded = false;
        }
        if (open)
        {
            CloseWindow();
            open = false;
        }
        libraryShots.Dispose();
        base.Dispose();
    }
}
