/*
 * Runs one whole session in a single blocking call to Run. The display, the scene and the input
 * script are settled first, so a failure there returns 2 before a window exists. Log and analytics
 * come next, then the window, and then the engine, which is given both. The main loop polls input,
 * advances the engine and draws, in that order. An exception after the window is open, or a report
 * that can't be written, turns the exit code into 1, and the finally block still tears down sound,
 * drawing and window.
 */
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>
/// The program in a window: checks the display, opens a resizable window, builds the engine on the
/// chosen scene and runs devices → frame → drawing until the window closes or the game quits.
/// Exit codes: 0 a normal end; 2 no display or a scene that is not in the build.
/// </summary>
public static class WindowHost
{
    public static int Run(ProgramOptions options, SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(catalogue);

        // Opening a window without a display kills the process, so find out first.
        if (!Preflight.CanOpenDisplay(out var why))
        {
            Console.Error.WriteLine($"error: no display: {why}");
            return 2;
        }
        // No scene named means the catalogue's first entry; a null result from either branch ends
        // the run below.
        SceneEntry? entry = options.Scene == null ? catalogue.At(0) : catalogue.Resolve(options.Scene);
        if (entry == null)
        {
            string known = string.Join(", ", catalogue.Entries.Select(e => $"{e.BuildIndex} \"{e.Name}\""));
            Console.Error.WriteLine(options.Scene == null
                ? "error: the build has no scenes"
                : $"error: scene \"{options.Scene}\" is not in the build (scenes: {(known.Length > 0 ? known : "none")})");
            return 2;
        }

        if (!HeadlessRunner.TryLoadScript(options.ScriptPath, Console.Error, out var script)) return 2;

        // Declared outside the try so that it is disposed last: the catch and finally blocks still
        // write to it.
        using var log = new Log { WriteToConsole = true, ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };
        try { log.OpenFile(GamePaths.LogFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"log file cannot be written: {e.Message}"); }

        Engine? engine = null;
        IAnalyticsSink analytics;
        // The engine needs the sink at construction, so the clock captures the variable rather
        // than its value: an event logged before the engine exists is stamped 0, later ones get
        // game time.
        try { analytics = new JsonLinesAnalyticsSink(GamePaths.Analytics, () => engine?.Time.GameTime ?? 0); }
        catch (Exception e)
        {
            log.Warning($"analytics file cannot be written, events are kept in memory: {e.Message}");
            analytics = new AnalyticsRecorder();
        }

        MallocTuning.FixThresholds();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        SetConfigFlags(flags);
        InitWindow(Math.Max(160, options.Width), Math.Max(120, options.Height), "Ironmaul");
        SetExitKey(KeyboardKey.Null);           // Escape is the game's back key
        SetTargetFPS(60);
        if (options.Fullscreen) ToggleFullscreen();

        var renderer = new Renderer();
        var ui = new UiRenderer();
        var overlay = new Overlay();
        var devices = new Devices();
        int code = 0;
        try
        {
            // Loading follows InitWindow because raylib's graphics context exists only from then
            // on.
            renderer.Load();
            ui.Load(log);
            engine = new Engine(new EngineOptions
            {
                Seed = options.Seed,
                SettingsPath = options.SettingsPath ?? GamePaths.Settings,
                Log = log,
                Analytics = analytics,
                UrlOpener = new DesktopUrlOpener(),
                Catalogue = catalogue,
            });
            engine.Audio.Device = RaylibSoundDevice.TryCreate(log);
            engine.Input.ScreenSize = new(GetScreenWidth(), GetScreenHeight());
            var uiSystem = engine.UI;
            devices.IsOverUI = _ => uiSystem.IsPointerOverUI;
            engine.LoadNow(entry);
            var scriptPlayer = script?.Start((e, text) => e.UI.ClickByText(text));

            // Frames count from 1, so a Frames limit of 3 draws exactly three and then breaks;
            // zero or less sets no limit.
            for (int frame = 1; !WindowShouldClose() && !engine.App.QuitRequested; frame++)
            {
                if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                if (IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
                bool shot = IsKeyPressed(KeyboardKey.F12);

                float dt = GetFrameTime();
                devices.Poll(engine.Input);
                // Scripted input goes in after the devices are polled and before the engine's
                // frame, so it acts in the same frame.
                scriptPlayer?.Apply(engine);
                engine.Frame(dt);

                BeginDrawing();
                renderer.Draw(engine);
                ui.Draw(engine, GetScreenWidth(), GetScreenHeight());
                overlay.Draw(engine, renderer, dt);
                // Taken once scene, UI and overlay are drawn. If the Frames limit is below
                // ScreenshotFrame, the loop ends first and no picture is made.
                if (options.ScreenshotPath != null && frame == options.ScreenshotFrame)
                    Screenshot.Capture(options.ScreenshotPath, log);
                if (shot) Screenshot.Capture(GamePaths.NewScreenshotPath(DateTime.Now), log);
                EndDrawing();

                if (options.Frames > 0 && frame >= options.Frames) break;
            }
            engine.Shutdown();
            if (options.ReportPath != null)
            {
                // An IOException is reported here; other exceptions reach the outer catch, which
                // also gives 1.
                try { RunReport.Write(engine, options.ReportPath); }
                catch (IOException e) { Console.Error.WriteLine($"error: {e.Message}"); code = 1; }
            }
        }
        catch (Exception e)
        {
            log.Error($"the game stopped: {e}");
            code = 1;
        }
        finally
        {
            // The engine is null if loading failed before it was built. The inner catch keeps a
            // sound failure from skipping the releases below.
            try { engine?.Audio.Shutdown(); } catch (Exception e) { log.Warning($"closing sound failed: {e.Message}"); }
            ui.Unload();
            // Graphics resources go before CloseWindow, which destroys the context they belong to.
            renderer.Dispose();
            CloseWindow();
            (analytics as IDisposable)?.Dispose();
        }
        return code;
    }
}
