/*
 * Checks the run report and the state hash against a headless engine. The first test drives a
 * scene whose one behaviour leaves settings, log entries, an analytics event, a slowed clock and
 * an exception, steps 60 frames, writes the report and reads it back as JSON. The second writes
 * over an existing file and to an impossible path. The third compares hashes before and after
 * single changes that are undone in turn. The first two write below a temporary folder that
 * Dispose removes.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ironmaul.Platform.Tests;

public sealed class RunReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the Guid gives each test its own folder. The folder
    /// is not created here: the first test depends on the report writer creating it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ironmaul-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The hash test never creates the folder, so deletion throws there. Swallowing the
        // exception keeps cleanup from failing a test that passed.
        try { Directory.Delete(folder, true); } catch { }
    }

    /// <summary>Leaves traces of everything the report shows.</summary>
    sealed class Busy : Behaviour
    {
        protected internal override void OnFirstFrame()
        {
            Settings.SetInt("SelectedLevel", 3);
            Settings.SetFloat("volume", 0.5f);
            Settings.SetString("robot", "Vark");
            ((AnalyticsRecorder)Engine.Analytics).LogEvent("level_started_GamePlay Level_4");
            Log.Warning("a warning");
            Log.Error("an error");
            // This runs during the first frame, whose step was already taken at full speed, so the
            // slowdown counts from the second frame on. The expected time below depends on that.
            Time.TimeScale = 0.5f;
        }

        bool thrown;
        protected internal override void OnFrame()
        {
            // The flag is set before the throw; set after it, the line would never be reached and
            // all 60 frames would throw, breaking the exact exception and error counts.
            if (!thrown) { thrown = true; throw new InvalidOperationException("once"); }
        }
    }

    [Fact]
    public void Report_holds_the_documented_fields_and_the_game_sections()
    {
        var catalogue = new SceneCatalogue()
            .Add("Main", s => s.CreateObject("Menu"))
            .Add("Vark Scene", s => s.CreateObject("Handler").AddComponent<Busy>());
        using var host = new HeadlessHost(catalogue, seed: 5);
        // The text "1" selects the second catalogue entry by its index, which is why the report is
        // expected to show "Vark Scene" with build index 1.
        host.Load("1");
        host.Engine.ReportSections["game"] = () => new JsonObject { ["level"] = 3, ["hero"] = new JsonObject { ["hp"] = 100 } };
        // A section that throws must not lose the report: its message ends up under the section's
        // own name as "error". The next section deliberately reuses the built-in name "frames" and
        // would put 0 there if it won.
        host.Engine.ReportSections["broken"] = () => throw new InvalidOperationException("no hero");
        host.Engine.ReportSections["frames"] = () => 0;
        host.Step(60);

        string path = Path.Combine(folder, "deep", "r.json");
        RunReport.Write(host.Engine, path);
        var r = JsonNode.Parse(File.ReadAllText(path))!.AsObject();

        Assert.Equal("Vark Scene", (string?)r["scene"]);
        Assert.Equal(1, (int?)r["buildIndex"]);
        Assert.Equal(60, (int?)r["frames"]);
        Assert.Equal(0.5f, (float?)r["timeScale"]);
        // One frame at full speed, 59 at half.
        Assert.Equal((1 + 59 * 0.5) / 60, (double)r["time"]!, 4);
        Assert.Equal(5, (int?)r["seed"]);
        Assert.Equal(3, (int?)r["settings"]!["ints"]!["SelectedLevel"]);
        Assert.Equal(0.5f, (float?)r["settings"]!["floats"]!["volume"]);
        Assert.Equal("Vark", (string?)r["settings"]!["strings"]!["robot"]);
        Assert.Equal(new[] { "level_started_GamePlay Level_4" }, r["analytics"]!.AsArray().Select(n => (string?)n));
        Assert.Equal(1, (int?)r["warnings"]);
        Assert.Equal(2, (int?)r["errors"]); // ours and the logged exception
        Assert.Equal(1, (int?)r["exceptions"]);
        Assert.Equal(StateHash.Compute(host.Engine), (string?)r["stateHash"]);
        Assert.Equal(3, (int?)r["game"]!["level"]);
        Assert.Equal(100, (int?)r["game"]!["hero"]!["hp"]);
        Assert.Equal("no hero", (string?)r["broken"]!["error"]);
        Assert.Equal(60, (int?)r["frames"]); // a section cannot take over a field of the report
        // Exactly one file in the folder shows that the write left no temporary file beside the
        // report.
        Assert.Equal(new[] { "r.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_replaces_the_old_report_whole_and_a_bad_path_throws()
    {
        using var host = new HeadlessHost();
        host.Load(s => s.CreateObject("A"));
        string path = Path.Combine(folder, "r.json");
        Directory.CreateDirectory(folder);
        // The old content is far longer than a small report, so writing over it without truncating
        // would leave a tail of x characters and the parse below would fail.
        File.WriteAllText(path, new string('x', 100_000));
        RunReport.Write(host.Engine, path);
        Assert.Equal("Fixture", (string?)JsonNode.Parse(File.ReadAllText(path))!["scene"]);

        // A regular file stands where a folder is needed, so the target can't be created. The
        // error must reach the caller, and the folder must still hold just the earlier report.
        string underAFile = Path.Combine(path, "r.json");
        Assert.ThrowsAny<IOException>(() => RunReport.Write(host.Engine, underAFile));
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void State_hash_sees_names_active_flags_positions_settings_and_time_but_not_rounding_noise()
    {
        using var host = new HeadlessHost();
        SceneObject a = null!;
        host.Load(s => { a = s.CreateObject("A"); a.CreateChild("B", new Vector3(1, 2, 3)); });
        string Hash() => StateHash.Compute(host.Engine);
        string start = Hash();

        // Each undo must bring back the exact starting hash, because the next row is compared with
        // that same start. The two moves bracket the rounding: 0.000001 must vanish in it, 0.001
        // must not.
        var changes = new (string what, Action change, Action undo, bool changesHash)[]
        {
            ("tiny move", () => a.Transform.Position += new Vector3(0, 0, 1e-6f), () => a.Transform.Position = Vector3.Zero, false),
            ("move", () => a.Transform.Position += new Vector3(0, 0, 1e-3f), () => a.Transform.Position = Vector3.Zero, true),
            ("rename", () => a.Name = "C", () => a.Name = "A", true),
            ("deactivate", () => a.SetActive(false), () => a.SetActive(true), true),
            ("setting", () => host.Engine.Settings.SetInt("k", 1), () => host.Engine.Settings.DeleteKey("k"), true),
            ("string setting", () => host.Engine.Settings.SetString("k", "1"), () => host.Engine.Settings.DeleteKey("k"), true),
            ("time scale", () => host.Time.TimeScale = 0f, () => host.Time.TimeScale = 1f, true),
        };
        foreach (var (what, change, undo, changesHash) in changes)
        {
            change();
            Assert.True(changesHash == (Hash() != start), what);
            undo();
            Assert.True(Hash() == start, what + " undone");
        }
        // An int and a string setting with the same text differ.
        host.Engine.Settings.SetInt("k", 1);
        string asInt = Hash();
        // Setting the string replaces the int under the same key, so the two states differ just in
        // the type of "k".
        host.Engine.Settings.SetString("k", "1");
        Assert.NotEqual(asInt, Hash());
    }
}
