using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ironmaul.Platform;

/// <summary>
/// The JSON a run leaves behind: the scene, the clocks, the settings store, the analytics events, log
/// counts and every section the game registered in <see cref="Engine.ReportSections"/>.
/// </summary>
public static class RunReport
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Names the report itself uses; a game section with one of these names is left out.</summary>
    public static readonly IReadOnlySet<string> BuiltInFields = new HashSet<string>
    {
        "scene", "buildIndex", "frames", "time", "unscaledTime", "timeScale", "seed", "objects", "settings",
        "analytics", "warnings", "errors", "exceptions", "stateHash",
    };

    public static JsonObject Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = engine.ActiveScene;
        var settings = engine.Settings;

        var ints = new JsonObject();
        foreach (var (k, v) in settings.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in settings.Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) floats[k] = Number(v);
        var strings = new JsonObject();
        foreach (var (k, v) in settings.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;

        var analytics = new JsonArray();
        foreach (var e in AnalyticsEvents(engine.Analytics)) analytics.Add(e);

        var report = new JsonObject
        {
            ["scene"] = scene.Name,
            ["buildIndex"] = scene.BuildIndex,
            ["frames"] = engine.Time.FrameCount,
            ["time"] = Number(engine.Time.GameTime),
            ["unscaledTime"] = Number(engine.Time.UnscaledTime),
            ["timeScale"] = Number(engine.Time.TimeScale),
            ["seed"] = engine.Random.Seed,
            ["objects"] = scene.CountObjects(),
            ["settings"] = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings },
            ["analytics"] = analytics,
            ["warnings"] = engine.Log.WarningCount,
            ["errors"] = engine.Log.ErrorCount,
            ["exceptions"] = engine.ExceptionCount,
            ["stateHash"] = StateHash.Compute(engine),
        };

        foreach (var (name, section) in engine.ReportSections.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (BuiltInFields.Contains(name))
            {
                engine.Log.Warning($"report section \"{name}\" clashes with a field of the report and is left out");
                continue;
            }
            try
            {
                // Detach: a section may hand back a node it keeps elsewhere.
                var node = section();
                report[name] = node == null ? null : JsonNode.Parse(node.ToJsonString());
            }
            catch (Exception e)
            {
                report[name] = new JsonObject { ["error"] = e.Message };
                engine.Log.Warning($"report section \"{name}\" failed: {e.Message}");
            }
        }
        return report;
    }

    public static string ToJson(Engine engine) => Build(engine).ToJsonString(Indented);

    /// <summary>Writes the report to <paramref name="path"/> through a temp file in the same folder and a
    /// rename, so a reader never sees half a report.</summary>
    /// <exception cref="IOException">The file cannot be written (the old one, if any, is untouched).</exception>
    public static void Write(Engine engine, string path)
    {
        string json = ToJson(engine);
        WriteAtomically(path, json);
    }

    /// <summary>Writes by a temp file and a rename; through a symbolic link, the link's target gets the
    /// text. A failure is an <see cref="IOException"/> that names <paramref name="path"/>, never the temp file.</summary>
    public static void WriteAtomically(string path, string text)
    {
        string full = FileFlags.FinalTarget(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} names no file");
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text + "\n");
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            PosixFile.SyncFolder(folder);
        }
        catch (Exception e)
        {
            TryDelete(temp);
            throw new IOException($"cannot write {path}: {e.Message.Replace(temp, path, StringComparison.Ordinal)}", e);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch { }
    }

    static IReadOnlyList<string> AnalyticsEvents(IAnalyticsSink sink) => sink switch
    {
        AnalyticsRecorder r => r.Events,
        JsonLinesAnalyticsSink j => j.Events,
        _ => Array.Empty<string>(),
    };

    // JSON has no NaN or infinity.
    static JsonNode? Number(float v) => float.IsFinite(v) ? JsonValue.Create(v) : null;
    static JsonNode? Number(double v) => double.IsFinite(v) ? JsonValue.Create(v) : null;
}

/// <summary>
/// A fingerprint of a running game for determinism checks: the scene, every object's name, active flags
/// and world position (rounded to 1e-4), the settings store and the clocks. Equal runs give equal hashes.
/// </summary>
public static class StateHash
{
    public static string Compute(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var sb = new StringBuilder(256);
        void Flush() { hash.AppendData(Encoding.UTF8.GetBytes(sb.ToString())); sb.Clear(); }

        var scene = engine.ActiveScene;
        sb.Append("scene\0").Append(scene.Name).Append('\0').Append(scene.BuildIndex).Append('\n');
        sb.Append("time\0").Append(engine.Time.FrameCount).Append('\0')
          .Append(Round(engine.Time.GameTime)).Append('\0').Append(Round(engine.Time.TimeScale)).Append('\n');
        foreach (var o in scene.AllObjects())
        {
            sb.Append("o\0").Append(o.Name).Append('\0')
              .Append(o.ActiveSelf ? '1' : '0').Append(o.ActiveInHierarchy ? '1' : '0');
            Vector3 p = o.Transform.Position;
            sb.Append('\0').Append(Round(p.X)).Append(',').Append(Round(p.Y)).Append(',').Append(Round(p.Z)).Append('\n');
            if (sb.Length > 4096) Flush();
        }
        var s = engine.Settings;
        foreach (var (k, v) in s.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append("i\0").Append(k).Append('\0').Append(v).Append('\n');
        foreach (var (k, v) in s.Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append("f\0").Append(k).Append('\0').Append(Round(v)).Append('\n');
        foreach (var (k, v) in s.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append("s\0").Append(k).Append('\0').Append(v.Replace("\0", "")).Append('\n');
        Flush();
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 8);
    }

    // Rounded to 1e-4 so that -0 and 0, and last-bit noise, hash alike; NaN and infinities get names.
    static string Round(float v) =>
        float.IsFinite(v) && Math.Abs(v) < 1e14f ? ((long)Math.Round(v * 10000.0)).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
    static string Round(double v) =>
        double.IsFinite(v) && Math.Abs(v) < 1e14 ? ((long)Math.Round(v * 10000.0)).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}
