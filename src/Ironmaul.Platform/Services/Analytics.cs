using System.Text.Json;

namespace Ironmaul.Platform;

/// <summary>Where analytics events go. Implementations may fail; callers swallow and log.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name);
}

/// <summary>Keeps every event in memory (tests and the report read it).</summary>
public sealed class AnalyticsRecorder : IAnalyticsSink
{
    public List<string> Events { get; } = new();
    public void LogEvent(string name) => Events.Add(name);
}

/// <summary>Appends one JSON line per event to a local file, and keeps the names for the report.</summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    readonly StreamWriter? writer;
    readonly Func<double> clock;
    public List<string> Events { get; } = new();

    /// <summary>Asked before each line is written: false keeps the event off the disk (it is still counted
    /// for the report). Null writes every event.</summary>
    public Func<bool>? WriteToFile { get; set; }

    public JsonLinesAnalyticsSink(string path, Func<double> clock)
    {
        this.clock = clock;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void LogEvent(string name)
    {
        Events.Add(name);
        if (WriteToFile != null && !WriteToFile()) return;
        writer?.WriteLine(JsonSerializer.Serialize(new AnalyticsLine(name, DateTimeOffset.UtcNow.ToString("o"), clock()), AnalyticsJson.Default.AnalyticsLine));
    }

    public void Dispose() => writer?.Dispose();
}

internal sealed record AnalyticsLine(string @event, string utc, double gameTime);

[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsLine))]
internal partial class AnalyticsJson : System.Text.Json.Serialization.JsonSerializerContext { }
