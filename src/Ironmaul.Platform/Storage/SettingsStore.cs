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
/// the folder is synced. A settings path that is a symbolic link is written through: its target gets the
/// new text and the link stays.
/// </para>
/// <para>
/// Reading keeps what it can: an entry that cannot be read is dropped and named in one warning, the rest
/// is kept, and a copy of the file as it was is kept before the first write. A file that cannot be read at
/// all (for any reason) is moved aside, never deleted, and the backup, else the defaults, takes over, with
/// one warning saying what was kept and a line for the player in <see cref="Notice"/>. A file from a newer
/// version of the game is read for the keys this one knows and copied aside before it is first written.
/// </para>
/// <para>
/// One writer per file: the store holds an advisory lock on <c>&lt;path&gt;.lock</c> from start to
/// <see cref="Dispose"/>. A second store (another copy of the game) on the same file reads it, says so,
/// and saves nothing, so the first one's progress is never overwritten by an older copy of it.
/// FIFOs, sockets and devices at the path are neither read nor written. A failing disk is reported once
/// and play goes on in memory.
/// </para>
/// Used from the main thread only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    readonly Log log;
    readonly string? file;       // the file written: the path, or the final target when the path is a symbolic link
    readonly string? folder;     // the folder of that file: temp files, the backup and the lock live there
    readonly string? backupPath;
    FileStream? lockStream;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, JsonElement> extras = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> buffer = new(1024);

    bool dirty;
    bool failing;        // the last write failed (reported once, until a write succeeds again)
    long retryAt;        // Stopwatch time before which EndFrame does not try a failed write again
    bool backupFailing;  // keeping the backup failed (reported once)
    bool writesDisabled; // writing would destroy something: an unreadable file left in place, a FIFO or device
    string? keepCopyAs;  // before the first write, copy the file as it is to this name (newer version, dropped entries)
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
        file = FileFlags.FinalTarget(Path);
        folder = IOPath.GetDirectoryName(file)
            ?? throw new ArgumentException($"The settings path {path} names no file.", nameof(path));
        backupPath = file + ".bak";
        Load();
    }

    /// <summary>The settings file (full path, as given), or null when settings live in memory only.</summary>
    public string? Path { get; }

    /// <summary>
    /// One line for the player when the saved settings could not be used as they were: the backup or the
    /// defaults took over, or another copy of the game holds the file so nothing is saved. Null when all is
    /// well. The main menu shows it.
    /// </summary>
    public string? Notice { get; private set; }

    /// <summary>Another store (another copy of the game) holds this file: this one reads but never writes.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Writes what is left to write and lets go of the file for the next copy of the game.
    /// Nothing more is written after this.</summary>
    public void Dispose()
    {
        if (Path == null) return;
        try { Flush(); }
        finally
        {
            writesDisabled = true;
            lockStream?.Dispose();
            lockStream = null;
        }
    }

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
        if (writesDisabled || IsReadOnly) return;

        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder!);
            buffer.ResetWrittenCount();
            SettingsFormat.Write(buffer, ints, floats, strings, extras);
            temp = NewTempName(file!); // beside the file it replaces: a rename never crosses folders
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
            KeepCopyBeforeFirstWrite();
            KeepBackup();
            File.Move(temp, file!, overwrite: true);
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

    /// <summary>A file from a newer version, or one with entries this version could not read, is copied
    /// aside once before it is first overwritten; when that fails, so does the write.</summary>
    void KeepCopyBeforeFirstWrite()
    {
        if (keepCopyAs == null) return;
        string copy = FreeName(keepCopyAs); // the name chosen at load may have been taken since
        if (File.Exists(file)) File.Copy(file!, copy, overwrite: false);
        log.Info($"settings file {Path} as it was is kept as {copy}");
        keepCopyAs = null;
    }

    /// <summary>Keeps the file now on disk (the last good one) as the backup; harmless when it fails.</summary>
    void KeepBackup()
    {
        // No file: nothing written yet, or an unreadable one was moved aside. The backup stays as it is.
        if (!File.Exists(file)) return;
        string temp = NewTempName(backupPath!);
        try
        {
            // A hard link costs no copy and the backup is then exactly the synced old file.
            if (!PosixFile.TryHardLink(file!, temp)) File.Copy(file!, temp);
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
        string path = file!;
        RemoveLeftoverTemps();
        FileKind kind = PosixFile.Kind(path, followLinks: true);
        if (kind == FileKind.Directory) return; // not a file: left alone, and the first write reports it
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            // Reading a FIFO waits for a writer forever; renaming over a device replaces it.
            log.Error($"settings path {Path} is {FileFlags.Describe(kind)}, not a regular file; settings are kept in memory " +
                      "this session and nothing is written there");
            writesDisabled = true;
            Notice = "Your settings cannot be saved: the settings path is not a regular file.";
            return;
        }
        TakeLock();
        if (kind == FileKind.Missing) return; // first start: defaults

        if (TryRead(path, out var read, out string problem))
        {
            Take(read!.Data);
            ReportPartialRead(path, read);
            return;
        }

        // Nothing could be read: the file is moved aside and the backup, else the defaults, take over.
        string? aside = IsReadOnly ? null : MoveAside(path);
        string what = aside != null ? $"settings file {Path} is unreadable ({problem}); it is kept as {aside}"
            : IsReadOnly ? $"settings file {Path} is unreadable ({problem})"
            : $"settings file {Path} is unreadable ({problem}) and cannot be moved aside, so nothing is saved this session to keep it as it is";
        if (aside == null && !IsReadOnly) writesDisabled = true;

        string backup = backupPath!;
        if (!File.Exists(backup))
        {
            log.Warning($"{what}; there is no backup, so the game starts from defaults");
            Notice = "Your saved settings could not be read: the game starts from defaults (the old file is kept).";
            return;
        }
        if (TryRead(backup, out read, out string backupProblem))
        {
            Take(read!.Data);
            int keys = ints.Count + floats.Count + strings.Count;
            string dropped = read.Problems.Count > 0 ? $" (dropped from it: {Join(read.Problems)})" : "";
            log.Warning($"{what}; the backup {backup} took over with its {keys} keys{dropped}");
            Notice = "Your saved settings could not be read: the last backup was restored.";
            if (read.NewerVersion is int v) keepCopyAs = FreeName($"{file}.v{v}");
            dirty = true;
            Write(); // the main file is gone: put it back now, not only when something changes
            return;
        }
        string? backupAside = IsReadOnly ? null : MoveAside(backup);
        log.Warning($"{what}; the backup {backup} is unreadable too ({backupProblem})" +
                    (backupAside != null ? $" and is kept as {backupAside}" : "") + "; the game starts from defaults");
        Notice = "Your saved settings could not be read: the game starts from defaults (the old files are kept).";
    }

    /// <summary>Says once what a readable file did not give, and keeps the file as it was before the first write.</summary>
    void ReportPartialRead(string path, SettingsFormat.ReadResult read)
    {
        if (read.NewerVersion is int v)
        {
            keepCopyAs = FreeName($"{path}.v{v}");
            log.Warning($"settings file {Path} was written by a newer version of the game (version {v}); the keys " +
                        $"this version knows are read, and the file is kept as {keepCopyAs} before it is first saved");
        }
        if (read.Problems.Count > 0)
        {
            keepCopyAs ??= FreeName(CorruptName(path));
            log.Warning($"settings file {Path}: some entries could not be read and are dropped: {Join(read.Problems)}; " +
                        $"the other {ints.Count + floats.Count + strings.Count} keys are kept, and the file as it was " +
                        $"is kept as {keepCopyAs} before it is first saved");
        }
    }

    static string Join(List<string> problems) =>
        problems.Count <= 8 ? string.Join(", ", problems) : string.Join(", ", problems.Take(8)) + $" and {problems.Count - 8} more";

    /// <summary>Takes the lock that makes this store the one writer of the file. Another copy of the game
    /// holding it makes this store read-only; a lock that cannot be made at all (a read-only folder)
    /// changes nothing, and the writes report their own trouble.</summary>
    void TakeLock()
    {
        string lockPath = file + ".lock";
        try
        {
            Directory.CreateDirectory(folder!);
            // On Unix, FileShare.None is an advisory lock (flock) that ends with the process.
            lockStream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e, lockPath))
        {
            IsReadOnly = true;
            log.Warning($"settings file {Path} is in use by another copy of the game; this one reads it but saves " +
                        "nothing, so the other's progress is not overwritten");
            Notice = "Another copy of the game is using your settings: progress made here is not saved.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"settings lock {lockPath} cannot be made ({e.Message}); going on without it");
        }
    }

    // .NET reports a lock held elsewhere with the raw errno on Unix (EWOULDBLOCK: 11 on Linux, 35 on
    // macOS) and as a sharing or lock violation (32, 33) on Windows.
    static bool IsHeldByAnother(IOException e, string lockPath) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(lockPath)
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);

    static bool TryRead(string path, out SettingsFormat.ReadResult? read, out string problem)
    {
        read = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                problem = $"it is {info.Length} bytes long, more than settings ever take";
                return false;
            }
            byte[] bytes = File.ReadAllBytes(path);
            read = SettingsFormat.Read(bytes, out problem);
            return read != null;
        }
        catch (Exception e)
        {
            // Any failure at all: the game must start whatever the file holds.
            problem = $"it cannot be read: {e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>Settings are a few kilobytes; a file far larger is not one (and is not read into memory).</summary>
    internal const long MaxFileBytes = 16 << 20;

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

    static string CorruptName(string path) =>
        $"{path}.corrupt-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";

    /// <summary>This name, or with -2, -3 ... when it is taken.</summary>
    static string FreeName(string stem)
    {
        string name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    /// <summary>Renames a bad file to <c>&lt;file&gt;.corrupt-yyyyMMdd-HHmmss</c>; null when it cannot.</summary>
    static string? MoveAside(string file)
    {
        try
        {
            string target = FreeName(CorruptName(file));
            File.Move(file, target);
            return target;
        }
        catch (Exception)
        {
            return null;
        }
    }

    static string NewTempName(string forFile) =>
        $"{forFile}.{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}-{Random.Shared.Next():x8}.tmp";

    /// <summary>Removes temp files a killed process left next to the settings file (only ours, only old ones).</summary>
    void RemoveLeftoverTemps()
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            string name = IOPath.GetFileName(file)!;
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
