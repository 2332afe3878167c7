/*
 * Checks the program from its flags to its exit code. CommandLineTests compares parsed options and
 * error texts with tables. GameHostTests parses a flag line, runs GameHost with a headless or
 * window-like driver, and reads the exit code, the error text and the files left behind. Scripts,
 * settings, reports and state live in a temporary folder that each test instance makes for itself.
 */
using System.Text.Json.Nodes;
using Ironmaul.Desktop;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splitting an empty string would give one empty argument, not none, so the empty line is
    /// handled apart. Values with spaces cannot be written in these tables.
    /// </summary>
    static string[] Split(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');

    // What the options say, in one line, for comparing against a table.
    static string Describe(ProgramOptions o) =>
        $"scene={o.Scene} settings={o.SettingsPath} seed={o.Seed} size={o.Width}x{o.Height} full={o.Fullscreen} " +
        $"headless={o.Headless} frames={o.Frames} script={o.ScriptPath} report={o.ReportPath} " +
        $"shot={o.ScreenshotPath}@{o.ScreenshotFrame} dev={o.Dev} vsync={o.VSync} verbose={o.Verbose} help={o.Help}";

    const string Defaults = "scene= settings= seed=1 size=1280x720 full=False headless=False frames=0 script= report= " +
                            "shot=@1 dev=False vsync=True verbose=False help=False";

    /// <summary>
    /// Builds an expected line by naming just what differs from Defaults: ("seed", "42") turns
    /// "seed=1" into "seed=42". A key that Defaults lacks gives index -1 and throws, so a mistyped
    /// key cannot pass unnoticed.
    /// </summary>
    static string With(params (string key, string value)[] changes)
    {
        var parts = Defaults.Split(' ').ToList();
        foreach (var (key, value) in changes)
            parts[parts.FindIndex(p => p.StartsWith(key + "="))] = $"{key}={value}";
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Some rows hold rules beyond plain copying. A headless run without --frames gets 600, since
    /// it would otherwise stay at 0. After --help the unknown --nonsense is no error, while the
    /// --seed before it is kept.
    /// </summary>
    public static TheoryData<string, string> GoodFlags => new()
    {
        { "", Defaults },
        { "--headless", With(("headless", "True"), ("frames", "600")) },
        { "--headless --frames 100 --report r.json --script s.txt",
            With(("headless", "True"), ("frames", "100"), ("report", "r.json"), ("script", "s.txt")) },
        { "--scene Vark --seed -7 --settings /tmp/s.json", With(("scene", "Vark"), ("seed", "-7"), ("settings", "/tmp/s.json")) },
        { "--scene=5 --seed=42", With(("scene", "5"), ("seed", "42")) },
        { "--width 800 --height 600 --fullscreen --no-vsync --dev --verbose",
            With(("size", "800x600"), ("full", "True"), ("vsync", "False"), ("dev", "True"), ("verbose", "True")) },
        { "--screenshot shot.png --at-frame 30 --frames 60", With(("shot", "shot.png@30"), ("frames", "60")) },
        { "--screenshot shot.png", With(("shot", "shot.png@1")) },
        { "--seed 3 --help --nonsense", With(("help", "True"), ("seed", "3")) },
        { "-h", With(("help", "True")) },
    };

    [Theory, MemberData(nameof(GoodFlags))]
    public void Good_flags_give_options(string line, string expected)
    {
        Assert.True(CommandLine.Parse(Split(line), out var options, out var error), error);
        Assert.Null(error);
        Assert.Equal(expected, Describe(options));
    }

    /// <summary>
    /// The rows cover unknown flags, missing or malformed values, ranges, and flags that contradict
    /// each other. A following flag is not taken as a value, so "--scene --headless" reports that
    /// --scene lacks one.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag \"--bogus\"")]
    [InlineData("-x", "unknown flag \"-x\"")]
    [InlineData("level1", "unexpected argument \"level1\"")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--report=", "--report needs a value")]
    [InlineData("--seed ten", "--seed needs a whole number, found \"ten\"")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--width 0", "--width must be more than 0")]
    [InlineData("--height -720", "--height must be more than 0")]
    [InlineData("--width 99999", "--width must be at most 16384")]
    [InlineData("--frames 0 --headless", "--frames must be more than 0")]
    [InlineData("--frames 99999999999", "--frames 99999999999 is too large")]
    [InlineData("--at-frame 5", "--at-frame needs --screenshot")]
    [InlineData("--at-frame 0 --screenshot a.png", "--at-frame must be more than 0")]
    [InlineData("--screenshot a.png --at-frame 100 --frames 50", "--at-frame 100 comes after the last frame")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--dev=yes", "--dev takes no value")]
    public void Bad_flags_name_the_problem(string line, string message)
    {
        Assert.False(CommandLine.Parse(Split(line), out _, out var error));
        Assert.NotNull(error);
        // The expected text need only be part of the error, so a row may leave out its tail, as
        // the one for "--seed 1.5" does.
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }
}

/// <summary>A stand-in for the window: its own clock (frames of varying length), no drawing, and a
/// record of whether it was ever opened.</summary>
sealed class WindowLikeDriver : HostDriver
{
    /// <summary>
    /// Stays false when the host turns a run down first, which the bad-input test relies on.
    /// </summary>
    public bool Opened;
    public int Presented;
    int frame;
    /// <summary>
    /// Null means no objection, so a run with this driver goes on to Open.
    /// </summary>
    public override string? Check(ProgramOptions options) => null;
    public override void Open(ProgramOptions options, Log log) => Opened = true;
    /// <summary>
    /// Odd frames last 1/90 s and even ones 1/30 s, so two frames take about 0.044 s. Code that
    /// counts frames instead of adding up their lengths would drift from the clock.
    /// </summary>
    public override float BeginFrame(Engine engine) => ++frame % 2 == 0 ? 1f / 30f : 1f / 90f;
    /// <summary>
    /// Keeps the number of the last frame shown, to be compared with the frame count in the report.
    /// </summary>
    public override void Present(Engine engine, int frame, float frameSeconds) => Presented = frame;
}

/// <summary>
/// The test framework makes a new instance for each test case, so cases do not see each other's
/// files. The random folder name also keeps parallel test runs apart.
/// </summary>
public sealed class GameHostTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "ironmaul-run-" + Guid.NewGuid().ToString("N"));

    public GameHostTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be deleted stays behind without failing the test.
        try { Directory.Delete(folder, true); } catch { }
    }

    (int code, string stderr) Run(string flags, SceneCatalogue? catalogue = null, HostDriver? driver = null)
    {
        // The line is split at single spaces, so the folder's path must not contain one. A parse
        // error fails the test here, before the host is run.
        Assert.True(CommandLine.Parse(flags.Split(' '), out var options, out var error), error);
        var err = new StringWriter();
        // The exit codes the tests expect are 0 for a finished run, 1 for a screenshot that was
        // not taken and 2 for input turned down at the start. The last argument is the folder for
        // the log and the analytics.
        int code = GameHost.Run(options, catalogue ?? GameCatalogue.Create(), driver ?? new HeadlessDriver(), err, Path.Combine(folder, "state"));
        return (code, err.ToString());
    }

    /// <summary>Throws on its first frame, quits the game on its tenth, and leaves a mark on quit.</summary>
    sealed class Quitter : Behaviour
    {
        /// <summary>
        /// The exception must not end the run: the same object still has to reach frame 10 to quit.
        /// </summary>
        protected override void OnFirstFrame() => throw new InvalidOperationException("first frame");
        protected override void OnFrame()
        {
            if (Time.FrameCount == 10) App.Quit();
        }
        /// <summary>
        /// Written while the game is quitting, so finding it in the report and the settings file
        /// shows that both are saved after this call.
        /// </summary>
        protected override void OnQuit() => Settings.SetString("quit", "clean");
    }

    /// <summary>Writes down whether the game's developer keys reached its engine.</summary>
    sealed class DevKeysProbe : Behaviour
    {
        /// <summary>
        /// The flag travels through settings because the report includes them, which lets the test
        /// read it once the run is over.
        /// </summary>
        protected override void OnFirstFrame() => Settings.SetInt("dev", GameOptions.Of(Engine).DevKeys ? 1 : 0);
    }

    [Fact]
    public void A_run_ends_when_the_game_quits_and_counts_exceptions_without_failing()
    {
        var catalogue = new SceneCatalogue().Add("Quits", s => s.CreateObject("Q").AddComponent<Quitter>());
        string report = Path.Combine(folder, "r.json");
        var (code, stderr) = Run($"--headless --frames 500 --report {report} --settings {folder}/settings.json", catalogue);

        Assert.True(code == 0, stderr);
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        // Quitting at frame 10 ends the run although 500 were allowed, and the one exception is
        // counted while the exit code stays 0.
        Assert.Equal(10, (int?)r["frames"]);
        Assert.Equal(1, (int?)r["exceptions"]);
        Assert.Equal("clean", (string?)r["settings"]!["strings"]!["quit"]);
        Assert.Contains("\"quit\"", File.ReadAllText(Path.Combine(folder, "settings.json")));
    }

    [Fact]
    public void A_headless_run_of_the_game_writes_a_report_that_parses()
    {
        string report = Path.Combine(folder, "r.json");
        File.WriteAllText(Path.Combine(folder, "s.txt"), "# walk a little\nat 0.2 axis Vertical 1 0.5\nat 1 press Jump\n");
        var (code, stderr) = Run($"--headless --frames 100 --report {report} --settings {folder}/settings.json --script {folder}/s.txt");

        Assert.True(code == 0, stderr);
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(100, (int?)r["frames"]);
        // No --scene is given, so the run starts in the catalogue's first scene.
        Assert.Equal(GameCatalogue.Create().At(0)!.Name, (string?)r["scene"]);
        Assert.Equal(0, (int?)r["buildIndex"]);
        Assert.Equal(0, (int?)r["exceptions"]);
        Assert.True(File.Exists(Path.Combine(folder, "state", "ironmaul.log")));
    }

    [Fact]
    public void A_screenshot_that_was_asked_for_and_not_made_fails_the_run()
    {
        var catalogue = new SceneCatalogue().Add("Quits", s => s.CreateObject("Q").AddComponent<Quitter>());
        // Frame 50 lies within the 100 asked for, so the flags pass the parser. The game quits at
        // frame 10, and the host has to notice the missing picture itself.
        var (code, stderr) = Run($"--frames 100 --screenshot {folder}/shot.png --at-frame 50 --settings {folder}/settings.json",
            catalogue, new WindowLikeDriver());
        Assert.Equal(1, code);
        Assert.Contains("was not taken: the run ended at frame 10", stderr);
    }

    /// <summary>The window and the headless run share the host: the same flags give the same report, the
    /// script drives both (on real seconds), and --dev reaches the game through its engine.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_hosts_take_the_same_flags_script_and_report(bool window)
    {
        var catalogue = new SceneCatalogue().Add("Probe", s =>
        {
            s.CreateObject("P").AddComponent<DevKeysProbe>();
            // The button has no label, so the script's "click Quit" has to find it by the name of
            // its object.
            s.CreateObject("Quit").AddComponent<Button>().OnClick.AddListener(() => s.Engine.App.Quit());
        });
        File.WriteAllText(Path.Combine(folder, "s.txt"), "at 0.5 click Quit\n");
        // The folder "sub" does not exist yet, so the host must create it to write the report.
        string report = Path.Combine(folder, "sub", "r.json");
        var driver = new WindowLikeDriver();
        var (code, stderr) = Run($"{(window ? "" : "--headless ")}--frames 200 --dev --report {report} --settings {folder}/settings.json --script {folder}/s.txt",
            catalogue, window ? driver : new HeadlessDriver());

        Assert.True(code == 0, stderr);
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(1, (int?)r["settings"]!["ints"]!["dev"]);
        int frames = (int)r["frames"]!;
        Assert.InRange((double)r["unscaledTime"]!, 0.5, 0.56);   // the click came on the clock, then the quit
        Assert.True(frames < 200, $"ran {frames} frames: the scripted click did not quit");
        // The last frame the window showed must match the reported count, so the frame in which
        // the game quits is shown as well.
        if (window) Assert.Equal(frames, driver.Presented);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bad_script_scene_or_report_stops_either_run_before_anything_opens(bool window)
    {
        string report = Path.Combine(folder, "r.json");
        string mode = window ? "" : "--headless ";
        // The first line is good and the other two are bad, so the expected messages also check
        // that the line numbers are right.
        File.WriteAllText(Path.Combine(folder, "bad.txt"), "at 0 press Jump\nat x press Jump\nat 1 teleport\n");
        File.WriteAllText(Path.Combine(folder, "typos.txt"), "at 0 press Jmup\nat 0 axis Horizonal 1 1\nat 0 hold Vertical 1\nat 0 axis \"Mouse X\" 1 1\n");
        Directory.CreateDirectory(Path.Combine(folder, "a-folder"));
        string fifo = Path.Combine(folder, "a-fifo");
        // Needs the mkfifo command, so this test runs on Unix-like systems. Opening a FIFO with
        // nobody at the other end can block, so the host must recognise it before reading or
        // writing.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        File.WriteAllText(Path.Combine(folder, "good.txt"), "at 0 press Jump\n");
        // The link gives the script a second path. Comparing the two path texts would miss that
        // --report and --script lead to one file.
        File.CreateSymbolicLink(Path.Combine(folder, "link-to-script"), Path.Combine(folder, "good.txt"));
        // Every case runs in the same folder, one after another, so files left by one would show
        // up in the checks after the next.
        var cases = new (string flags, string message)[]
        {
            ($"--script {folder}/bad.txt --report {report}", "bad.txt: line 2: bad number \"x\""),
            ($"--script {folder}/bad.txt", "bad.txt: line 3: unknown verb \"teleport\""),
            ($"--script {folder}/typos.txt", "typos.txt: line 1: unknown button \"Jmup\" (did you mean \"Jump\"?)"),
            ($"--script {folder}/typos.txt", "typos.txt: line 2: unknown axis \"Horizonal\" (did you mean \"Horizontal\"?)"),
            ($"--script {folder}/typos.txt", "typos.txt: line 3: \"Vertical\" is an axis, not a button"),
            ($"--script {folder}/typos.txt", "3 bad lines"), // "Mouse X" is an axis the game reads
            ($"--script {folder}/missing.txt", "no such file"),
            ($"--script {fifo}", "is a FIFO"),
            ($"--scene Nowhere --report {report}", "is not in the build"),
            ($"--report {folder}/a-folder", "is a folder"),
            ($"--report {fifo}", "is a FIFO"),
            ($"--report /dev/null", "is a device"),
            ($"--report {folder}/settings.json", "--settings and --report name the same file"),
            ($"--report {folder}/link-to-script --script {folder}/good.txt", "--report and --script name the same file"),
        };
        foreach (var (flags, message) in cases)
        {
            var driver = new WindowLikeDriver();
            var (code, stderr) = Run($"{mode}{flags} --settings {folder}/settings.json", null, window ? driver : new HeadlessDriver());
            Assert.Equal(2, code);
            Assert.Contains(message, stderr);
            // Being turned down must leave no trace: no window, report, state folder or settings
            // file.
            Assert.False(driver.Opened, flags);
            Assert.False(File.Exists(report), flags);
            Assert.False(Directory.Exists(Path.Combine(folder, "state")), flags);
            Assert.False(File.Exists(Path.Combine(folder, "settings.json")), flags);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_privacy_switch_keeps_analytics_off_the_disk_but_in_the_report(int localAnalytics, int linesWritten)
    {
        // The switch is set in the settings file before the run, so it must be in force by the
        // time Play is clicked at 0.1 s.
        File.WriteAllText(Path.Combine(folder, "s.json"), "{\"version\": 1, \"ints\": {\"LocalAnalytics\": " + localAnalytics + "}, \"floats\": {}, \"strings\": {}}");
        File.WriteAllText(Path.Combine(folder, "play.txt"), "at 0.1 click Play\n");
        string report = Path.Combine(folder, "r.json");
        var (code, stderr) = Run($"--headless --frames 20 --settings {folder}/s.json --script {folder}/play.txt --report {report}");

        Assert.True(code == 0, stderr);
        string file = Path.Combine(folder, "state", "analytics.jsonl");
        // With the switch off the file may not exist at all, which counts as zero lines.
        int written = File.Exists(file) ? File.ReadAllLines(file).Count(l => l.Contains("level_started_Play _MainMenu")) : 0;
        Assert.Equal(linesWritten, written);
        var events = JsonNode.Parse(File.ReadAllText(report))!["analytics"]!.AsArray().Select(n => (string?)n);
        // The event is expected in the report for both values of the switch: the switch governs
        // the file on disk, not what the run records.
        Assert.Contains("level_started_Play _MainMenu", events);
    }

    [Fact]
    public void Escape_twice_and_Yes_on_the_main_menu_quit_the_game_with_its_settings_written()
    {
        // The privacy switch is turned off first, so the run has a changed setting to save. The
        // Escape presses come 0.2 s apart, and Yes is clicked after the second.
        File.WriteAllText(Path.Combine(folder, "quit.txt"), "at 0.1 click Privacy\nat 0.2 click \"Local analytics: On\"\nat 0.3 click Close\n" +
            "at 0.5 key Escape\nat 0.7 key Escape\nat 0.9 click Yes\n");
        string report = Path.Combine(folder, "r.json");
        var (code, stderr) = Run($"--headless --frames 600 --settings {folder}/quit.json --script {folder}/quit.txt --report {report}");

        Assert.True(code == 0, stderr);
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // At sixty frames a second Yes comes near frame 54, so fewer than 90 of the 600 allowed
        // means the click ended the run.
        Assert.True((int)r["frames"]! < 90, "quit at once");
        Assert.Contains("level_started_Exit_Yes_MainMenu", r["analytics"]!.AsArray().Select(n => (string?)n));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "quit.json")))!;
        // The settings file did not exist before the run, so the 0 can only come from the click on
        // the switch and the save on quitting.
        Assert.Equal(0, (int?)settings["ints"]!["LocalAnalytics"]);
    }
}
