using Ironmaul.Platform;

namespace Ironmaul.Desktop;

/// <summary>
/// The program with --headless: no window, a fixed 1/60 s frame time, the scene, the script and the
/// frame count from the command line, a report at the end.
/// Exit codes: 0 the run finished (exceptions inside components are counted in the report, not fatal);
/// 1 the engine itself failed or the report could not be written; 2 a bad scene, script or file.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(ProgramOptions options, SceneCatalogue catalogue) => Run(options, catalogue, Console.Error, null);

    /// <param name="stderr">Where the runner's own messages go (the log writes to the process's stderr).</param>
    /// <param name="stateFolder">Folder for the log and analytics files; null for <see cref="GamePaths.StateFolder"/>.</param>
    internal static int Run(ProgramOptions options, SceneCatalogue catalogue, TextWriter stderr, string? stateFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(catalogue);

        if (options.Frames <= 0) return Fail(stderr, "a headless run needs --frames N with N above 0");

        SceneEntry? entry = options.Scene == null ? catalogue.At(0) : catalogue.Resolve(options.Scene);
        if (entry == null)
        {
            string known = string.Join(", ", catalogue.Entries.Select(e => $"{e.BuildIndex} \"{e.Name}\""));
            return Fail(stderr, options.Scene == null
                ? "the build has no scenes"
                : $"scene \"{options.Scene}\" is not in the build (scenes: {(known.Length > 0 ? known : "none")})");
        }

        // Read and check the whole script before anything runs.
        if (!TryLoadScript(options.ScriptPath, stderr, out var script)) return 2;

        if (options.ReportPath != null)
        {
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(options.ReportPath));
                if (folder != null) Directory.CreateDirectory(folder);
                if (Directory.Exists(options.ReportPath)) return Fail(stderr, $"--report {options.ReportPath} is a folder");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(stderr, $"cannot write report {options.ReportPath}: {e.Message}");
            }
        }

        string state = stateFolder ?? GamePaths.StateFolder;
        using var log = new Log
        {
            WriteToConsole = true,
            ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
        };
        log.OpenFile(Path.Combine(state, Path.GetFileName(GamePaths.LogFile)));

        Engine? engine = null;
        IAnalyticsSink analytics;
        try { analytics = new JsonLinesAnalyticsSink(Path.Combine(state, Path.GetFileName(GamePaths.Analytics)), () => engine?.Time.GameTime ?? 0); }
        catch (Exception e)
        {
            log.Warning($"analytics file cannot be written, events are kept in memory: {e.Message}");
            analytics = new AnalyticsRecorder();
        }

        int code = 0;
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                Seed = options.Seed,
                SettingsPath = options.SettingsPath ?? GamePaths.Settings,
                Catalogue = catalogue,
                Log = log,
                Analytics = analytics,
            });
            engine = host.Engine;
            host.Script = script;

            try
            {
                engine.LoadNow(entry);
                while (host.Frames < options.Frames && !host.QuitRequested) host.Step();
            }
            catch (Exception e)
            {
                log.Error($"the run stopped at frame {host.Frames}: {e}");
                code = 1;
            }
            host.Shutdown();
            log.Info($"headless run of \"{entry.Name}\": {host.Frames} frames, {engine.Time.GameTime:0.###} s of game time, " +
                     $"{log.WarningCount} warnings, {log.ErrorCount} errors, {engine.ExceptionCount} exceptions");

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
        finally
        {
            (analytics as IDisposable)?.Dispose();
        }
        return code;
    }

    /// <summary>Reads and parses a script file (none when <paramref name="path"/> is null); every bad line is
    /// reported with its number, and false means nothing should run.</summary>
    public static bool TryLoadScript(string? path, TextWriter stderr, out InputScript? script)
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
        script = InputScript.Parse(text, out var errors);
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
