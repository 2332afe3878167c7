using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using IOPath = System.IO.Path;

namespace Ironmaul.Platform;

/// <summary>
/// The player's settings: three maps (ints, floats, strings) shared by every part of the game, kept in
/// memory and written to one JSON file. Reads see writes at once; the file is written at the end of a
/// frame that changed something (<see cref="EndFrame"/>) and on quit (<see cref="Flush"/>).
/// <para>
/// A write never damages the file: the new text goes to a temp file in the same folder which is synced,
/// the previous file is kept as <c>&lt;path&gt;.bak</c>, the temp file is renamed over the old one and
/// the folder is synced. An unreadable file is moved aside (never deleted) and the backup, else the
/// defaults, takes over. A failing disk is reported once and play goes on in memory.
/// </para>
/// Used from the main thread only.
/// </summary>
public sealed class SettingsStore
{
    readonly Log log;
    readonly string? folder;
    readonly string? backupPath;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, JsonElement> extras = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> buffer = new(1024);

    bool dirty;
    bool failing;        // the last write failed (reported once, until a write succeeds again)
    long retryAt;        // Stopwatch time before which EndFrame does not try a failed write again
    bool backupFailing;  // keeping the backup failed (reported once)
    bool writesDisabled; // an unreadable file could not be moved aside: writing would destroy it
    static int tempCounter;

    /// <summary>Successful writes to disk.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Writes that failed.</summary>
    internal int FailedWriteCount { get; private set; }

    /// <summary>How long EndFrame waits before trying a failed write again (Flush always tries).</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Test seam: called with the temp file's path once it is written and synced, before the backup and the
    /// rename. An exception thrown here leaves everything as a crash at that moment would.
    /// </summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>Temp files of ours older than this, left by a killed process, are removed on load.</summary>
    internal static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <param name="path">The settings file, or null to keep settings in memory only.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    public SettingsStore(string? path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        if (path == null) return;
        if (path.Length == 0) throw new ArgumentException("The settings path is empty.", nameof(path));

        Path = IOPath.GetFullPath(path);
        folder = IOPath.GetDirectoryName(Path)
            ?? throw new ArgumentException($"The settings path {path} names no file.", nameof(path));
        backupPath = Path + ".bak";
        Load();
    }

    /// <summary>The settings file (full path), or null when settings live in memory only.</summary>
    public string? Path { get; }

    /// <summary>True while memory holds changes that are not on disk yet.</summary>
    public bool IsDirty => dirty;

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, string> Strings => strings;

    public int GetInt(string key, int defaultValue = 0) =>
        ints.TryGetValue(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        floats.TryGetValue(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool moved = floats.Remove(key) | strings.Remove(key);
        if (!moved && ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool moved = ints.Remove(key) | strings.Remove(key);
        if (!moved && floats.TryGetValue(key, out float old)
            && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool moved = ints.Remove(key) | floats.Remove(key);
        if (!moved && strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        strings[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) dirty = true;
    }

    /// <summary>Removes every key of every map (members of the file this store does not know are kept).</summary>
    public void DeleteAll()
    {
        if (ints.Count == 0 && floats.Count == 0 && strings.Count == 0) return;
        ints.Clear();
        floats.Clear();
        strings.Clear();
        dirty = true;
    }

    /// <summary>Called at the end of every frame: writes once if anything changed since the last write.</summary>
    public void EndFrame()
    {
        if (!dirty) return;
        if (failing && Stopwatch.GetTimestamp() < retryAt) return;
        Write();
    }

    /// <summary>Writes now if anything changed (on quit).</summary>
    public void Flush()
    {
        if (dirty) Write();
    }

    void Write()
    {
        if (Path == null)
        {
            dirty = false; // nowhere to write: memory is all there is
            return;
        }
        if (writesDisabled) return;

        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder!);
            buffer.ResetWrittenCount();
            SettingsFormat.Write(buffer, ints, floats, strings, extras);
            temp = NewTempName(Path);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e)
        {
            TryDelete(temp);
            WriteFailed(e);
            return;
        }

        BeforeRename?.Invoke(temp);

        try
        {
            KeepBackup();
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temp);
            WriteFailed(e);
            return;
        }
        PosixFile.SyncFolder(folder!);

        dirty = false;
        WriteCount++;
        if (failing)
        {
            failing = false;
            log.Info($"settings file {Path} is written again");
        }
    }

    /// <summary>Keeps the file now on disk (the last good one) as the backup; harmless when it fails.</summary>
    void KeepBackup()
    {
        // No file: nothing written yet, or an unreadable one was moved aside. The backup stays as it is.
        if (!File.Exists(Path)) return;
        string temp = NewTempName(backupPath!);
        try
        {
            // A hard link costs no copy and the backup is then exactly the synced old file.
            if (!PosixFile.TryHardLink(Path!, temp)) File.Copy(Path!, temp);
            File.Move(temp, backupPath!, overwrite: true);
            backupFailing = false;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            if (!backupFailing) log.Warning($"settings backup {backupPath} cannot be kept: {e.Message}");
            backupFailing = true;
        }
    }

    void WriteFailed(Exception e)
    {
        FailedWriteCount++;
        if (!failing)
        {
            log.Error($"settings file {Path} cannot be written ({e.Message}); settings are kept in memory " +
                      "and saved once the disk allows");
        }
        failing = true;
        retryAt = Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
    }

    void Load()
    {
        string path = Path!;
        RemoveLeftoverTemps();
        if (Directory.Exists(path)) return; // not a file: left alone, and the first write reports it
        if (!File.Exists(path)) return;     // first start: defaults

        if (TryRead(path, out SettingsData data, out string problem))
        {
            Take(data);
            return;
        }

        string? aside = MoveAside(path);
        if (aside == null)
        {
            log.Warning($"settings file {path} is unreadable ({problem}) and cannot be moved aside; " +
                        "settings will not be saved this session so that it stays as it is");
            writesDisabled = true;
            return;
        }
        log.Warning($"settings file {path} is unreadable ({problem}); it is kept as {aside}");

        string backup = backupPath!;
        if (!File.Exists(backup)) return;
        if (TryRead(backup, out data, out problem))
        {
            Take(data);
            log.Info($"settings restored from the backup {backup}");
            dirty = true;
            Write(); // the main file is gone: put it back now, not only when something changes
            return;
        }
        string? backupAside = MoveAside(backup);
        log.Warning(backupAside == null
            ? $"settings backup {backup} is unreadable too ({problem}); starting from defaults"
            : $"settings backup {backup} is unreadable too ({problem}); it is kept as {backupAside}; starting from defaults");
    }

    static bool TryRead(string file, out SettingsData data, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e)
        {
            data = new SettingsData();
            problem = $"it cannot be read: {e.Message}";
            return false;
        }
        return SettingsFormat.TryParse(bytes, out data, out problem);
    }

    void Take(SettingsData data)
    {
        Copy(data.Ints, ints);
        Copy(data.Floats, floats);
        Copy(data.Strings, strings);
        Copy(data.Extras, extras);

        static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
        {
            to.Clear();
            foreach (var (key, value) in from) to[key] = value;
        }
    }

    /// <summary>Renames a bad file to <c>&lt;file&gt;.corrupt-yyyyMMdd-HHmmss</c>; null when it cannot.</summary>
    static string? MoveAside(string file)
    {
        string stem = $"{file}.corrupt-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int n = 1; n <= 100; n++)
        {
            string target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(file, target);
                return target;
            }
            catch (Exception)
            {
                return null;
            }
        }
        return null;
    }

    static string NewTempName(string forFile) =>
        $"{forFile}.{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}-{Random.Shared.Next():x8}.tmp";

    /// <summary>Removes temp files a killed process left next to the settings file (only ours, only old ones).</summary>
    void RemoveLeftoverTemps()
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            string name = IOPath.GetFileName(Path)!;
            var ours = new Regex("^" + Regex.Escape(name) + @"(\.bak)?\.\d+-\d+-[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant);
            DateTime cutoff = DateTime.UtcNow - LeftoverAge;
            var options = new EnumerationOptions { MatchType = MatchType.Simple, IgnoreInaccessible = true };
            foreach (string file in Directory.EnumerateFiles(folder, "*.tmp", options))
            {
                if (ours.IsMatch(IOPath.GetFileName(file)) && File.GetLastWriteTimeUtc(file) < cutoff) TryDelete(file);
            }
        }
        catch (Exception)
        {
            // Tidying is a courtesy; a folder we cannot list is reported by the first write.
        }
    }

    static void TryDelete(string? file)
    {
        if (file == null) return;
        try { File.Delete(file); }
        catch (Exception) { }
    }
}
