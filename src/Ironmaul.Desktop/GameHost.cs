using System.Text.Json.Nodes;
using Ironmaul.Game;
using Ironmaul.Platform;

namespace Ironmaul.Desktop;

/// <summary>
/// The program's one host, in a window or without one: checks every flag's value before anything opens,
/// sets up the log, analytics, settings, game options, the first scene and the input script, runs the
/// frame loop on the driver's clock, devices and presenter, and writes the report at the end.
/// Exit codes: 0 the run finished (exceptions inside components are counted in the report, not fatal);
/// 1 the engine itself failed, or the report or a --screenshot could not be written; 2 a bad scene, script or file, or a
/// run the driver cannot make (no display, no frame count).
/// </summary>
public static class GameHost
{
    public static int Run(ProgramOptions options, SceneCatalogue catalogue) =>
        Run(options, catalogue, options.Headless ? new HeadlessDriver() : new WindowDriver(), Console.Error, null);

    /// <param name="stderr">Where the host's own messages go (the log writes to the process's stderr).</param>
    /// <param name="stateFolder">Folder for the log and analytics files; null for <see cref="GamePaths.StateFolder"/>.</param>
    internal static int Run(ProgramOptions options, SceneCatalogue catalogue, HostDriver driver, TextWriter stderr, string? stateFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(driver);
        using var _ = driver;

        if (driver.Check(options) is string cannot) return Fail(stderr, cannot);
        if (!TryResolveScene(options.Scene, catalogue, stderr, out var entry)) return 2;
        if (CheckFiles(options) is string badFile) return Fail(stderr, badFile);
        // Read and check the whole script before anything runs.
        if (!TryLoadScript(options.ScriptPath, stderr, out var script, ControlNames.From(DesktopBindings.Table))) return 2;

        string state = stateFolder ?? GamePaths.StateFolder;
        using var log = new Log
        {
            WriteToConsole = true,
            ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning,
            // Development detail (throw times, distances) only when asked for.
            FileLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info,
        };
        log.OpenFile(Path.Combine(state, Path.GetFileName(GamePaths.LogFile)));

        Engine? engine = null;
        IAnalyticsSink analytics;
        string analyticsFile = Path.Combine(state, Path.GetFileName(GamePaths.Analytics));
        try
        {
            analytics = new JsonLinesAnalyticsSink(analyticsFile, () => engine?.Time.GameTime ?? 0)
            {
                // The player's switch on the privacy panel.
                WriteToFile = () => engine == null || AnalyticsToggle.IsOn(engine.Settings),
            };
        }
        catch (Exception e)
        {
            log.Warning($"analytics file cannot be written, events are kept in memory: {e.Message}");
            analytics = new AnalyticsRecorder();
        }

        int code = 0;
        int frames = 0;
        var recorder = options.RecordPath != null ? new InputRecorder() : null;
        try
        {
            driver.Open(options, log);
            var engineOptions = new EngineOptions
            {
                Seed = options.Seed,
                SettingsPath = options.SettingsPath ?? GamePaths.Settings,
                Log = log,
                Analytics = analytics,
                Catalogue = catalogue,
            };
            engineOptions.Services.Add(new GameOptions { DevKeys = options.Dev, AnalyticsFile = Path.GetFullPath(analyticsFile) });
            engine = new Engine(engineOptions);
            engine.ReportSections["version"] = () => JsonValue.Create(GameVersion.Text);
            driver.Attach(engine);
            UseMixer(engine, options, driver, log);
            PlayerOptions.Apply(engine);
            // The command line has the last word for this run.
            if (options.Fullscreen || !options.VSync)
                engine.App.Display = engine.App.Display with { Fullscreen = engine.App.Display.Fullscreen || options.Fullscreen, VSync = engine.App.Display.VSync && options.VSync };

            try
            {
                engine.LoadNow(entry);
                if (recorder != null) engine.UI.PointerClicked += recorder.Clicked;
                var player = script?.Start((e, text) =>
                {
                    var button = e.UI.FindButton(text);
                    if (!e.UI.Click(button)) return false;
                    recorder?.Clicked(button!);
                    return true;
                });
                while (driver.Running && !engine.App.QuitRequested && (options.Frames <= 0 || frames < options.Frames))
                {
                    float dt = driver.BeginFrame(engine);
                    recorder?.BeginFrame(engine);
                    player?.Apply(engine);
                    engine.Frame(dt);
                    recorder?.EndFrame(engine);
                    frames++;
                    driver.Present(engine, frames, dt);
                }
            }
            catch (Exception e)
            {
                log.Error($"the run stopped at frame {frames}: {e}");
                code = 1;
            }
            engine.Shutdown();
            string? failure = driver.Failure ?? (options.ScreenshotPath != null && frames < options.ScreenshotFrame
                ? $"--screenshot {options.ScreenshotPath} was not taken: the run ended at frame {frames}, before frame {options.ScreenshotFrame}"
                : null);
            if (failure != null)
            {
                stderr.WriteLine($"error: {failure}");
                code = 1;
            }
            log.Info($"run of \"{entry.Name}\": {frames} frames, {engine.Time.GameTime:0.###} s of game time, " +
                     $"{log.WarningCount} warnings, {log.ErrorCount} errors, {engine.ExceptionCount} exceptions");
            if (recorder != null)
            {
                recorder.Finish(engine);
                string header = $"the input of a run of \"{entry.Name}\" with --seed {options.Seed}, {frames} frames" +
                    $"{(options.Headless ? "" : " in a window")}; replay with --script";
                try { RunReport.WriteAtomically(options.RecordPath!, recorder.ToScript(header)); }
                catch (IOException e)
                {
                    stderr.WriteLine($"error: {e.Message}");
                    code = 1;
                }
            }
            if (options.ReportPath != null)
            {
                try { RunReport.Write(engine, options.ReportPath); }
                catch (IOException e)
                {
                    stderr.WriteLine($"error: {e.Message}");
                    code = 1;
                }
            }
        }
        catch (Exception e)
        {
            log.Error($"the game stopped: {e}");
            code = 1;
        }
        finally
        {
            try { engine?.Audio.Shutdown(); } catch (Exception e) { log.Warning($"closing sound failed: {e.Message}"); }
            driver.Dispose();
            (analytics as IDisposable)?.Dispose();
        }
        return code;
    }

    /// <summary>
    /// Every run mixes its own sound: into the --audio-dump file and onto the sound card when there is one;
    /// the report's "audio" section gives the mix's levels and the clips played.
    /// </summary>
    static void UseMixer(Engine engine, ProgramOptions options, HostDriver driver, Log log)
    {
        var mixer = new SoftwareMixer(() => engine.Time.UnscaledTime);
        if (options.AudioDumpPath != null) mixer.AddSink(new WavFileSink(options.AudioDumpPath));
        if (driver.OpenSoundCard(log) is IAudioSink card) mixer.AddSink(card);
        engine.Audio.Device = mixer;
        engine.ReportSections["audio"] = () => mixer.Stats.ToJson();
    }

    static bool TryResolveScene(string? scene, SceneCatalogue catalogue, TextWriter stderr, out SceneEntry entry)
    {
        var found = scene == null ? catalogue.At(0) : catalogue.Resolve(scene);
        entry = found!;
        if (found != null) return true;
        string known = string.Join(", ", catalogue.Entries.Select(e => $"{e.BuildIndex} \"{e.Name}\""));
        Fail(stderr, scene == null
            ? "the build has no scenes"
            : $"scene \"{scene}\" is not in the build (scenes: {(known.Length > 0 ? known : "none")})");
        return false;
    }

    /// <summary>Every file a flag names, checked before anything runs: what is written must be a regular
    /// or a missing file (its folder is made), the script a regular file, and no two of them one file.</summary>
    static string? CheckFiles(ProgramOptions options)
    {
        var written = new List<(string Flag, string Path)>();
        if (options.SettingsPath != null) written.Add(("--settings", options.SettingsPath));
        if (options.ReportPath != null) written.Add(("--report", options.ReportPath));
        if (options.ScreenshotPath != null) written.Add(("--screenshot", options.ScreenshotPath));
        if (options.RecordPath != null) written.Add(("--record", options.RecordPath));
        if (options.AudioDumpPath != null) written.Add(("--audio-dump", options.AudioDumpPath));
        foreach (var (flag, path) in written)
            if (FileFlags.CheckWritable(flag, path) is string why) return why;
        if (options.ScriptPath != null && FileFlags.CheckReadable("--script", options.ScriptPath) is string unreadable) return unreadable;

        string settings = options.SettingsPath ?? GamePaths.Settings;
        var all = new List<(string Flag, string Path)>(written);
        if (options.SettingsPath == null) all.Insert(0, ("the settings file", settings));
        all.Add(("the settings backup", settings + ".bak"));
        if (options.ScriptPath != null) all.Add(("--script", options.ScriptPath));
        return FileFlags.CheckDistinct(all);
    }

    /// <summary>Reads and parses a script file (none when <paramref name="path"/> is null); every bad line is
    /// reported with its number, and false means nothing should run.</summary>
    public static bool TryLoadScript(string? path, TextWriter stderr, out InputScript? script, ControlNames? names = null)
    {
        script = null;
        if (path == null) return true;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(stderr, $"cannot read script {path}: {e.Message}");
            return false;
        }
        script = InputScript.Parse(text, out var errors, names);
        if (errors.Count == 0) return true;
        foreach (var e in errors) stderr.WriteLine($"error: {path}: {e}");
        stderr.WriteLine($"error: {errors.Count} bad line{(errors.Count == 1 ? "" : "s")} in {path}; nothing was run");
        script = null;
        return false;
    }

    static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"error: {message}");
        return 2;
    }
}
