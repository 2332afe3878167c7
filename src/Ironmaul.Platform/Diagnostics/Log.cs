using System.Runtime.CompilerServices;

namespace Ironmaul.Platform;

/// <summary>How much a line matters; <see cref="LogLevel.Debug"/> lines are development detail (distances, times).</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the log, as kept for tests and the report.</summary>
public readonly record struct LogEntry(LogLevel Level, double GameTime, string Text, string? Context);

/// <summary>
/// The engine's log: every line goes to stderr (unless muted) and the log file when one is open,
/// and is counted by level. Tests capture lines by turning <see cref="Capture"/> on.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object gate = new();
    StreamWriter? file;
    bool fileFailed;

    /// <summary>Reads the game time stamped on each line; set by the engine.</summary>
    public Func<double> Clock { get; set; } = () => 0;

    /// <summary>Write lines to stderr (the program turns this off for quiet runs and tests).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Keep every line in <see cref="Entries"/>.</summary>
    public bool Capture { get; set; }

    /// <summary>Lower levels than this are not written to stderr (all are still counted and captured).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Lower levels than this are not written to the log file (all are still captured).</summary>
    public LogLevel FileLevel { get; set; } = LogLevel.Info;

    public List<LogEntry> Entries { get; } = new();
    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Opens (appends to) a log file; a failure is reported once on stderr and play goes on.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            if (!fileFailed) Console.Error.WriteLine($"[warning] log file {path} cannot be written: {e.Message}");
            fileFailed = true;
        }
    }

    public void Debug(string text, object? context = null) => Write(LogLevel.Debug, text, context);

    /// <summary>A debug line built from its parts only when it goes somewhere: the game writes them in
    /// play (hits, throws), where they mostly go nowhere and should cost nothing.</summary>
    public void Debug([InterpolatedStringHandlerArgument("")] ref DebugText text, object? context = null)
    {
        if (text.Wanted) Write(LogLevel.Debug, text.ToStringAndClear(), context);
    }

    /// <summary>An info line built from its parts only when it is kept or written (it is counted either
    /// way): a blast writes one per body it throws.</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref InfoText text, object? context = null)
    {
        if (text.Wanted) Write(LogLevel.Info, text.ToStringAndClear(), context);
        else lock (gate) InfoCount++;
    }

    /// <summary>Info lines are kept or written somewhere.</summary>
    public bool WantsInfo => Capture || (WriteToConsole && ConsoleLevel <= LogLevel.Info) || (file != null && FileLevel <= LogLevel.Info);

    /// <summary>Debug lines are kept or written somewhere.</summary>
    public bool WantsDebug => Capture || (WriteToConsole && ConsoleLevel <= LogLevel.Debug) || (file != null && FileLevel <= LogLevel.Debug);
    public void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);
    public void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);
    public void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    public void Write(LogLevel level, string text, object? context = null)
    {
        string? ctx = context switch
        {
            null => null,
            SceneObject o => o.Name,
            Component c => c.Owner?.Name,
            _ => context.ToString(),
        };
        double t = 0;
        try { t = Clock(); } catch { }
        lock (gate)
        {
            switch (level)
            {
                case LogLevel.Debug: break;
                case LogLevel.Info: InfoCount++; break;
                case LogLevel.Warning: WarningCount++; break;
                default: ErrorCount++; break;
            }
            if (Capture) Entries.Add(new LogEntry(level, t, text, ctx));
            bool toConsole = WriteToConsole && level >= ConsoleLevel, toFile = file != null && level >= FileLevel;
            if (!toConsole && !toFile) return;
            string line = ctx == null
                ? $"[{LevelName(level)}] {t:0.000} {text}"
                : $"[{LevelName(level)}] {t:0.000} {text} (on {ctx})";
            if (toConsole) Console.Error.WriteLine(line);
            if (toFile)
            {
                try { file!.WriteLine(line); }
                catch { file = null; }
            }
        }
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}

/// <summary>The parts of a debug line, formatted only when the log wants debug lines.</summary>
[InterpolatedStringHandler]
public ref struct DebugText
{
    DefaultInterpolatedStringHandler inner;

    public DebugText(int literalLength, int formattedCount, Log log, out bool wanted)
    {
        Wanted = wanted = log.WantsDebug;
        inner = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool Wanted { get; }
    public void AppendLiteral(string s) => inner.AppendLiteral(s);
    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
    internal string ToStringAndClear() => inner.ToStringAndClear();
}

/// <summary>The parts of an info line, formatted only when the log keeps or writes info lines.</summary>
[InterpolatedStringHandler]
public ref struct InfoText
{
    DefaultInterpolatedStringHandler inner;

    public InfoText(int literalLength, int formattedCount, Log log, out bool wanted)
    {
        Wanted = wanted = log.WantsInfo;
        inner = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool Wanted { get; }
    public void AppendLiteral(string s) => inner.AppendLiteral(s);
    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
    internal string ToStringAndClear() => inner.ToStringAndClear();
}
