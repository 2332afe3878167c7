/*
 * Tests the settings store against real files in a temporary folder, one folder per test. The
 * usual path is to put a file in place, open a store, change values, and let EndFrame, Flush or
 * Dispose save them; a second store then reads the file back. Beside the round trip, the tests
 * cover damaged files, backups, a second running copy, links, a FIFO, a failing disk and an
 * interrupted save. A store has to be disposed before another one on the same path can write. Logs
 * are captured so that the exact number and text of warnings can be checked.
 */
using System.Text;
using System.Text.Json;

namespace Ironmaul.Platform.Tests;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationChecks.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ironmaul-settings-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new() { WriteToConsole = false, Capture = true };

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        // A folder that can't be removed because of an I/O error does not fail the test; other
        // kinds of exception still do.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    string SettingsPath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Uses the shared log unless one is passed in. Reopening with a fresh log keeps the warnings
    /// of the second start apart from those of the first.
    /// </summary>
    SettingsStore Open(Log? withLog = null) => new(SettingsPath, withLog ?? log);

    static Log QuietLog() => new() { WriteToConsole = false, Capture = true };

    /// <summary>
    /// Values that are easily lost in text: some need up to nine digits, -0 has a sign that
    /// comparison ignores, and NaN and the infinities have no JSON number form. The literal
    /// 16777217 already rounds to 16777216 as a float.
    /// </summary>
    static readonly float[] AwkwardFloats =
    [
        0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 16777217f, 123456.789f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void Values_round_trip_exactly_through_the_file_and_keys_of_other_parts_are_kept()
    {
        // Holds keys this test does not write and a member "cloud" outside the known maps. Both
        // must survive the save, while "old" is deleted.
        const string fromAnotherPart =
            """{"version": 1, "ints": {"audio.muted": 1, "old": 5}, "strings": {"shop.owned": "hammer"}, "cloud": {"id": 7}}""";
        File.WriteAllText(SettingsPath, fromAnotherPart);

        var store = Open();
        store.SetInt("level", 12);
        store.SetInt("min", int.MinValue);
        for (int i = 0; i < AwkwardFloats.Length; i++) store.SetFloat($"f{i}", AwkwardFloats[i]);
        store.SetString("name", "Jürgen \"the\" \\ 🔨\n\t<&>");
        store.SetString("empty", "");
        store.DeleteKey("old");
        // Nothing was saved until now, so Dispose makes the first write. That is why the backup
        // checked below is still the very first text.
        store.Dispose();

        var fresh = QuietLog();
        var reloaded = Open(fresh);
        Assert.Equal(12, reloaded.GetInt("level"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        // Comparing bits catches what == would hide or reject: -0 equals 0, and NaN does not equal
        // itself.
        for (int i = 0; i < AwkwardFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(AwkwardFloats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat($"f{i}")));
        Assert.Equal("Jürgen \"the\" \\ 🔨\n\t<&>", reloaded.GetString("name"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal(1, reloaded.GetInt("audio.muted"));
        Assert.Equal("hammer", reloaded.GetString("shop.owned"));
        Assert.False(reloaded.HasKey("old"));
        Assert.Equal(0, fresh.WarningCount + fresh.ErrorCount);

        // The file keeps the layout other tools read, including members this store does not know.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath)))
        {
            var root = doc.RootElement;
            Assert.Equal(1, root.GetProperty("version").GetInt32());
            Assert.Equal(JsonValueKind.Number, root.GetProperty("ints").GetProperty("level").ValueKind);
            Assert.Equal(7, root.GetProperty("cloud").GetProperty("id").GetInt32());
        }
        // The file that was there before is the backup, byte for byte.
        Assert.Equal(fromAnotherPart, File.ReadAllText(SettingsPath + ".bak"));
        Assert.Equal(0, log.WarningCount + log.ErrorCount);
    }

    [Fact]
    public void A_key_has_one_type_and_a_memory_only_store_writes_nothing()
    {
        // With no path, the store works in memory alone.
        var store = new SettingsStore(null, log);
        Assert.Null(store.Path);

        store.SetInt("k", 3);
        // Setting a key as another type removes the old entry. Reading it as an int then gives the
        // caller's default, -1, and not a converted 2.
        store.SetFloat("k", 2.5f);
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k"));
        store.SetString("k", "s");
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("s", store.GetString("k"));
        Assert.False(store.Ints.ContainsKey("k") || store.Floats.ContainsKey("k"));
        Assert.True(store.HasKey("k"));
        store.SetInt("k", 4);
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(4, store.GetInt("k"));

        store.SetInt("other", 1);
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal("dflt", store.GetString("k", "dflt"));
        store.DeleteAll();
        Assert.False(store.HasKey("other"));

        Assert.True(store.IsDirty);
        // The store counts as clean after the frame even though there is no file to write, and the
        // empty folder shows that nothing was created.
        store.EndFrame();
        Assert.False(store.IsDirty);
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
    }

    /// <summary>
    /// Contents that can't be used as a whole, so the store must turn to the backup or the
    /// defaults. Files with just one bad entry are handled differently and have their own test.
    /// </summary>
    public static readonly Dictionary<string, byte[]> BadFiles = new()
    {
        ["truncated"] = Encoding.UTF8.GetBytes("""{"version": 1, "ints": {"a": 1"""),
        ["zero-filled"] = new byte[512],
        ["empty"] = [],
        ["not JSON"] = Encoding.UTF8.GetBytes("volume=3\n"),
        ["not UTF-8 outside a string"] = [(byte)'{', 0xFF, 0xFE, (byte)'}'],
        ["not an object"] = Encoding.UTF8.GetBytes("[1, 2]"),
    };

    public static TheoryData<string, string> BadFileCases()
    {
        var data = new TheoryData<string, string>();
        // Pairs the 6 bad files with the 3 states of the backup, giving 18 cases.
        foreach (string name in BadFiles.Keys)
            foreach (string backup in new[] { "good", "none", "bad" })
                data.Add(name, backup);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFileCases))]
    public void An_unreadable_file_is_moved_aside_and_the_backup_else_the_defaults_take_over(string badFile, string backup)
    {
        byte[] bad = BadFiles[badFile];
        // Cut off in the middle of a value, so the backup is as unreadable as the main file in the
        // "bad" cases.
        byte[] badBackup = Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"a\": ");
        File.WriteAllBytes(SettingsPath, bad);
        if (backup == "good") File.WriteAllText(SettingsPath + ".bak", """{"version": 1, "ints": {"a": 7}, "strings": {"s": "kept"}}""");
        if (backup == "bad") File.WriteAllBytes(SettingsPath + ".bak", badBackup);

        var store = Open();

        // The bad file is kept, not deleted, and one warning says what happened and what took over.
        string aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Single also fails on a second warning, so the whole recovery must be told in one message
        // that names both the original path and the new one.
        string warning = log.Entries.Single(e => e.Level == LogLevel.Warning).Text;
        Assert.Contains(SettingsPath, warning);
        Assert.Contains(aside, warning);
        Assert.Equal(0, log.ErrorCount);
        Assert.NotNull(store.Notice); // the player is told too

        switch (backup)
        {
            case "good":
                Assert.Contains("backup", warning);
                Assert.Equal(7, store.GetInt("a"));
                Assert.Equal("kept", store.GetString("s"));
                // The restored settings are on disk again, so the next start finds them without help.
                store.Dispose();
                var next = QuietLog();
                Assert.Equal(7, Open(next).GetInt("a"));
                Assert.Equal(0, next.WarningCount);
                break;
            case "none":
                Assert.Contains("defaults", warning);
                Assert.Empty(store.Ints);
                // Opening alone must not write a file of defaults; the path stays free until
                // something is saved.
                Assert.False(File.Exists(SettingsPath));
                break;
            case "bad":
                Assert.Contains("defaults", warning);
                Assert.Empty(store.Ints);
                // The unusable backup is moved aside as well, unchanged, so neither damaged file
                // is lost.
                Assert.Equal(badBackup, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "settings.json.bak.corrupt-*"))));
                break;
        }
    }

    // Each file holds progress ("coins") beside one entry or member this game cannot use as it stands.
    public static TheoryData<string, string, string> DamagedEntries() => new()
    {
        // case, the file's text with @ where the damage goes, what the warning names
        { "an int that is a string", """ "ints": {"SelectedLevel": "3", @} """, "SelectedLevel" },
        { "an int out of range", """ "ints": {"SelectedLevel": 3000000000, @} """, "SelectedLevel" },
        { "an int that is a fraction", """ "ints": {"SelectedLevel": 1.5, @} """, "SelectedLevel" },
        { "a null int", """ "ints": {"SelectedLevel": null, @} """, "SelectedLevel" },
        { "a float too large", """ "floats": {"volume": 1e39}, "ints": {@} """, "volume" },
        { "a lone surrogate", """ "strings": {"name": "\ud83d"}, "ints": {@} """, "name" },
        { "invalid UTF-8 in a string", """ "strings": {"name": "a<FF>"}, "ints": {@} """, "name" },
        { "a map that is an array", """ "floats": [1.0], "ints": {@} """, "floats" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void An_entry_that_cannot_be_read_is_dropped_by_name_and_the_rest_is_kept(string _, string text, string key)
    {
        byte[] bytes = FileWith(text);
        File.WriteAllBytes(SettingsPath, bytes);

        var store = Open();
        // The damage must cost no more than its own entry: the coins share a map with it in some
        // cases, and the hero name comes from the strings map.
        Assert.Equal(50, store.GetInt("coins"));
        Assert.Equal("kept", store.GetString("hero"));
        Assert.False(store.HasKey(key));
        string warning = log.Entries.Single(e => e.Level == LogLevel.Warning).Text;
        Assert.Contains($"\"{key}\"", warning);
        Assert.Null(store.Notice); // nothing the player needs to act on: their progress is there

        // The file as it was is kept once before the first save, so the dropped entry is not lost.
        store.SetInt("coins", 51);
        store.Flush();
        store.SetInt("coins", 52);
        store.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
        store.Dispose();
        // The save wrote a file without the damaged entry, so the next start has nothing to warn
        // about.
        var next = QuietLog();
        Assert.Equal(52, Open(next).GetInt("coins"));
        Assert.Equal(0, next.WarningCount);

        // <FF> stands for a raw 0xFF byte, which no UTF-8 text holds.
        static byte[] FileWith(string text)
        {
            // The @ becomes the coins entry, for example "ints": {"SelectedLevel": "3", "coins":
            // 50}. Cases that bring their own "strings" map give the file two members of that
            // name, and the hero from the first must still be read.
            string json = "{\"version\": 1, \"strings\": {\"hero\": \"kept\"}, " + text.Trim().Replace("@", "\"coins\": 50") + "}";
            // The raw byte can't pass through a C# string and UTF-8 encoding, so the text is split
            // at the marker and joined again as bytes. Just one marker per case is supported.
            string[] pieces = json.Split("<FF>");
            return pieces.Length == 1 ? Encoding.UTF8.GetBytes(json)
                : [.. Encoding.UTF8.GetBytes(pieces[0]), 0xFF, .. Encoding.UTF8.GetBytes(pieces[1])];
        }
    }

    [Theory]
    [InlineData("""{"ints": {"coins": 50}}""", "no version")]
    [InlineData("""{"version": 2, "ints": {"coins": 50}, "cloud": {"id": 7}}""", "newer version")]
    public void A_file_without_a_version_or_from_a_newer_game_is_read_and_the_original_kept(string text, string what)
    {
        File.WriteAllText(SettingsPath, text);
        var store = Open();
        Assert.Equal(50, store.GetInt("coins"));
        Assert.Equal(1, log.WarningCount);
        // The player gets no notice, since the settings were read in full; the warning in the log
        // is enough.
        Assert.Null(store.Notice);

        store.SetInt("coins", 60);
        store.Dispose();
        // The original goes to a name with its version when that is newer, and to the "corrupt"
        // name when it has none. In both cases the text must match what was there before the save.
        string kept = Assert.Single(Directory.GetFiles(dir, what == "newer version" ? "settings.json.v2" : "settings.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        var reloaded = Open(QuietLog());
        Assert.Equal(60, reloaded.GetInt("coins"));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_file_reads_it_but_never_overwrites_the_first()
    {
        var first = Open();
        first.SetInt("coins", 5);
        // Flush puts the coins on disk while the first store stays open and keeps its claim on the
        // file.
        first.Flush();

        var otherLog = QuietLog();
        var second = Open(otherLog);
        // The second argument shows the captured log if the assertion fails, which helps to tell
        // why the store became a writer.
        Assert.True(second.IsReadOnly, string.Join("\n", otherLog.Entries.Select(e => e.Text)));
        Assert.Equal(5, second.GetInt("coins"));
        Assert.NotNull(second.Notice);
        Assert.Contains("another copy of the game", otherLog.Entries.Single(e => e.Level == LogLevel.Warning).Text);

        // The read-only store accepts changes in memory, but Dispose must not save them. If it
        // did, the first copy's coins would be overwritten with 1.
        second.SetInt("coins", 1);
        second.SetInt("other", 9);
        second.Dispose();
        first.SetInt("level", 3);
        first.Flush();
        Assert.DoesNotContain("\"other\"", File.ReadAllText(SettingsPath));
        first.Dispose();

        // Once the first copy quits, the next one is the writer.
        var third = Open(QuietLog());
        Assert.False(third.IsReadOnly);
        // Coins are 5 from the first copy, not 1 from the second, and "other" never reached the
        // file.
        Assert.Equal((5, 3, false), (third.GetInt("coins"), third.GetInt("level"), third.HasKey("other")));
        third.SetInt("coins", 6);
        third.Dispose();
        Assert.Equal(6, Open(QuietLog()).GetInt("coins"));
    }

    [Fact]
    public void A_symbolic_link_is_written_through_and_stays_a_link()
    {
        string realDir = Path.Combine(dir, "real");
        Directory.CreateDirectory(realDir);
        string target = Path.Combine(realDir, "mine.json");
        File.WriteAllText(target, """{"version": 1, "ints": {"coins": 5}}""");
        // The settings path is now a link to a file in another folder. A save that renamed its new
        // file onto the link would replace the link and leave the real file with the old coins.
        File.CreateSymbolicLink(SettingsPath, target);

        var store = Open();
        Assert.Equal(5, store.GetInt("coins"));
        store.SetInt("coins", 6);
        store.Dispose();

        // LinkTarget is null for an ordinary file, so this shows that the link itself is still in
        // place.
        Assert.NotNull(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(6, Open(QuietLog()).GetInt("coins"));
        Assert.True(File.Exists(target + ".bak")); // the backup sits with the file it backs up
        Assert.Equal(0, log.WarningCount + log.ErrorCount);
    }

    [Fact]
    public async Task A_fifo_at_the_settings_path_neither_hangs_the_start_nor_is_replaced()
    {
        // The mkfifo command is run just on Linux; elsewhere the test returns early and passes.
        if (!OperatingSystem.IsLinux()) return;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SettingsPath)) mkfifo.WaitForExit();

        // Opening a FIFO for reading can block until someone writes to it. The store is opened on
        // another task so that a hang shows up as the 10-second delay finishing first, not as a
        // stuck test run.
        var opening = Task.Run(() => Open());
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))));
        var store = await opening;
        Assert.NotNull(store.Notice);
        Assert.Contains("FIFO", log.Entries.Single(e => e.Level == LogLevel.Error).Text);
        store.SetInt("coins", 1);
        store.Dispose();
        Assert.Equal(1, store.GetInt("coins")); // play goes on in memory
        Assert.Equal(FileKind.Fifo, PosixFile.Kind(SettingsPath, followLinks: false));
        // The FIFO is still the one entry in the folder: no backup, temporary or set-aside file
        // was left beside it.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Many_changes_in_a_frame_make_one_write_and_a_clean_frame_writes_nothing()
    {
        var store = Open();
        for (int i = 0; i < 100; i++)
        {
            store.SetInt("score", i);
            store.SetFloat("volume", i / 100f);
        }
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(SettingsPath)); // nothing reaches the disk before the frame ends

        // The 200 calls above end with a score of 99 and a volume of 0.99, and all of it goes out
        // in a single write.
        store.EndFrame();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);

        store.SetInt("score", 99); // the same value again changes nothing
        for (int i = 0; i < 10; i++) store.EndFrame();
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        // The counter covers this thread alone. Since EndFrame runs every frame, a clean one must
        // allocate nothing, or it would feed the garbage collector during play.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.EndFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(99, Open(QuietLog()).GetInt("score"));
    }

    [Theory]
    [InlineData("parent is a file")]
    [InlineData("path is a folder")]
    public void A_failing_disk_is_reported_once_and_play_goes_on_in_memory(string how)
    {
        // Two ways to make the path unusable: a file where the parent folder should be, or a
        // folder where the settings file should be.
        string blocker = how == "parent is a file" ? Path.Combine(dir, "blocker") : SettingsPath;
        string path = how == "parent is a file" ? Path.Combine(blocker, "settings.json") : SettingsPath;
        if (how == "parent is a file") File.WriteAllText(blocker, "in the way");
        else Directory.CreateDirectory(blocker);

        // With no wait between retries, each of the 50 frames tries to write and fails. That gives
        // 50 failures, but just one error in the log.
        var store = new SettingsStore(path, log) { RetryInterval = TimeSpan.Zero };
        for (int frame = 0; frame < 50; frame++)
        {
            store.SetInt("frame", frame);
            store.EndFrame();
        }
        Assert.Equal(50, store.FailedWriteCount);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(path, log.Entries.Single(e => e.Level == LogLevel.Error).Text);
        Assert.Equal(49, store.GetInt("frame"));
        Assert.True(store.IsDirty);

        // Between retries a frame costs nothing.
        store.RetryInterval = TimeSpan.FromHours(1);
        store.Flush();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.EndFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(51, store.FailedWriteCount);

        // Once the disk is usable again, writing works again.
        if (how == "parent is a file") File.Delete(blocker);
        else Directory.Delete(blocker);
        // The changes stayed pending through all the failures, so this one write saves the last
        // value, 49.
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(49, new SettingsStore(path, QuietLog()).GetInt("frame"));
        Assert.Equal(1, log.ErrorCount);
        // The failed attempts must not leave temporary files behind either.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A type of its own, so the assertions can't mistake a real failure of the store for the
    /// simulated one.
    /// </summary>
    sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_write_cut_off_before_the_rename_leaves_the_old_file_intact_and_leftovers_do_not_disturb_the_next_start()
    {
        var store = Open();
        store.SetInt("coins", 10);
        store.Flush();
        byte[] good = File.ReadAllBytes(SettingsPath);

        store.SetInt("coins", 99);
        // The hook runs when the new content is in its temporary file but has not yet replaced the
        // settings. Throwing here leaves the disk as a killed process would.
        store.BeforeRename = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Flush);
        Assert.Equal(good, File.ReadAllBytes(SettingsPath));
        string fresh = Assert.Single(Directory.GetFiles(dir, "settings.json.*.tmp"));
        // The change is still unsaved, so Dispose tries to write again and runs into the same
        // hook.
        Assert.Throws<SimulatedCrash>(store.Dispose); // the crash ends the process, and with it the lock

        // A half-written temp file from a process killed long ago.
        string stale = SettingsPath + ".4242-1-0badf00d.tmp";
        File.WriteAllBytes(stale, new byte[100]);
        // Age decides what the next start removes: this file is an hour old and goes, while the
        // one from the crash is seconds old and stays.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - TimeSpan.FromHours(1));

        var next = QuietLog();
        var restarted = Open(next);
        // The coins are 10, the last value that was renamed into place; the 99 existed just in the
        // temporary file.
        Assert.Equal(10, restarted.GetInt("coins"));
        Assert.Equal(0, next.WarningCount + next.ErrorCount);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh)); // young: it may belong to a game still running

        restarted.SetInt("coins", 11);
        restarted.Flush();
        Assert.Equal(11, Open(QuietLog()).GetInt("coins"));
        // The first save after the crash turns the old good file into the backup, so the
        // interrupted write has not disturbed that step.
        Assert.Equal(good, File.ReadAllBytes(SettingsPath + ".bak"));
    }
}
