/*
 * Checks the host that runs an engine without a window, and the input scripts that drive it. A
 * test loads a scene, assigns a parsed script and steps frames; small behaviours or click
 * listeners note what reached the game, and the notes are compared with frame numbers worked out
 * from the script's times. The last test relies on the same steps to show that a run is
 * repeatable: it hashes the final state of whole runs that differ only in seed or script.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

public class HeadlessHostTests
{
    /// <summary>Writes down what the controls read on every frame.</summary>
    sealed class ControlRecorder : Behaviour
    {
        public readonly List<(bool sprint, bool jump, bool jumpDown, float vertical, bool escapeDown)> Frames = new();

        protected internal override void OnFrame() => Frames.Add((
            Input.GetButton("Sprint"), Input.GetButton("Jump"), Input.GetButtonDown("Jump"),
            Input.GetAxis("Vertical"), Input.GetKeyDown(Key.Escape)));
    }

    /// <summary>Wanders by random steps; holding Jump lifts it.</summary>
    sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// Draws three random numbers per frame whatever the input is, so a different script
        /// changes the height but not the random sequence.
        /// </summary>
        protected internal override void OnFrame()
        {
            Transform.Position += new Vector3(Random.Range(-1f, 1f), Input.GetButton("Jump") ? 1f : 0f, Random.Range(-1f, 1f));
            if (Random.Range(0, 100) == 0) Settings.SetInt("lucky", Settings.GetInt("lucky") + 1);
        }
    }

    /// <summary>
    /// Numbers frames from 1, so list index 0 is frame 1, to match the frame numbers in the
    /// expectations.
    /// </summary>
    static List<int> FramesWhere<T>(List<T> frames, Func<T, bool> test) =>
        Enumerable.Range(0, frames.Count).Where(i => test(frames[i])).Select(i => i + 1).ToList();

    /// <summary>
    /// Both ends are included: Span(10, 12) is 10, 11, 12.
    /// </summary>
    static List<int> Span(int first, int last) => Enumerable.Range(first, last - first + 1).ToList();

    [Fact]
    public void Script_holds_presses_and_moves_controls_for_their_times()
    {
        using var host = new HeadlessHost();
        ControlRecorder rec = null!;
        host.Load(s => rec = s.CreateObject("Recorder").AddComponent<ControlRecorder>());
        // Lines need not be in time order. An action covers frames starting at or after its time
        // and before its end: the first hold runs from 0.25 s, frame 16, and the second ends at
        // 1.0 s, so frame 60, starting at 0.983 s, is the last one held.
        host.Script = InputScript.ParseOrThrow("""
            at 0.25 hold Sprint 0.5
            at 0.5 press Jump
            at 0.1 axis Vertical 0.75 0.2
            at 1 key Escape
            at 0.6 hold Sprint 0.4   # overlaps the first hold
            at 0.15 axis Vertical -1 0.05
            """);
        host.Step(90);

        // Frame k starts at (k - 1) / 60 s of script time.
        Assert.Equal(Span(16, 60), FramesWhere(rec.Frames, f => f.sprint));
        // A press lasts a single frame, so the held and the just-pressed readings agree on frame
        // 31 alone.
        Assert.Equal(new List<int> { 31 }, FramesWhere(rec.Frames, f => f.jump));
        Assert.Equal(new List<int> { 31 }, FramesWhere(rec.Frames, f => f.jumpDown));
        // The later axis line wins while both run.
        Assert.Equal(Span(10, 12), FramesWhere(rec.Frames, f => f.vertical == -1f));
        // When the -1 line ends after frame 12, the earlier 0.75 line is still running and shows
        // again through frame 18.
        Assert.Equal(Span(7, 18), FramesWhere(rec.Frames, f => f.vertical != 0f));
        Assert.Equal(new List<int> { 61 }, FramesWhere(rec.Frames, f => f.escapeDown));
        Assert.True(host.Player!.Finished);
    }

    [Fact]
    public void Script_runs_on_unscaled_time_so_a_paused_game_gets_its_clicks()
    {
        using var host = new HeadlessHost();
        host.Load(s => s.CreateObject("Nothing"));
        host.Time.TimeScale = 0f;
        var clicks = new List<(int frame, string text)>();
        // The handler runs before the frame is counted, hence the + 1. Its result says whether the
        // click found a target; false leads to the warning checked below.
        host.ClickHandler = (engine, text) => { clicks.Add((engine.Time.FrameCount + 1, text)); return text == "Resume"; };
        host.Script = InputScript.ParseOrThrow("at 0.5 click Resume\n# then\nat 1 click \"No Such Button\"\n");

        host.Seconds(1.5f);

        Assert.Equal(0f, host.Time.GameTime);
        Assert.Equal(new[] { (31, "Resume"), (61, "No Such Button") }, clicks);
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("line 3", warning.Text);
        Assert.Contains("No Such Button", warning.Text);
    }

    [Fact]
    public void Script_clicks_reach_usable_buttons_by_label_or_name()
    {
        using var host = new HeadlessHost();
        int resumed = 0, quit = 0;
        host.Load(s =>
        {
            var canvas = Canvas.Create(s).Owner;
            var resume = canvas.CreateChild("ResumeButton").AddComponent<Button>();
            resume.Text = "Resume";
            resume.OnClick.AddListener(() => resumed++);
            var off = canvas.CreateChild("Quit").AddComponent<Button>();
            off.Interactable = false;
            off.OnClick.AddListener(() => quit++);
        });
        // The first click matches the label and the second the object's name, both on the same
        // button. The third names a button that is not interactable, so its listener stays
        // uncalled and the script warns.
        host.Script = InputScript.ParseOrThrow("at 0 click Resume\nat 0.1 click ResumeButton\nat 0.2 click Quit\n");
        host.Seconds(0.5f);

        Assert.Equal(2, resumed);
        Assert.Equal(0, quit);
        Assert.Contains("line 3", Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void Stepping_helpers_count_frames()
    {
        using var host = new HeadlessHost();
        host.Load(s => s.CreateObject("Nothing"));
        Assert.Equal(60, host.Seconds(1f));
        // The limit is a number of frames to step, and 15 suffice here to get from 60 to 75. The
        // call with a limit of 0 further down still returns true, so the condition is tested even
        // when no step is allowed.
        Assert.True(host.StepUntil(() => host.Time.FrameCount >= 75, 100));
        Assert.Equal(75, host.Frames);
        Assert.False(host.StepUntil(() => false, 10));
        Assert.Equal(85, host.Frames);
        Assert.True(host.StepUntil(() => true, 0));
        Assert.Throws<ArgumentException>(() => host.Load("Missing"));
    }

    /// <summary>
    /// Builds a fresh host and catalogue for every run, so runs share nothing through them. The
    /// three seconds outlast the scripts used, and the hash is taken before the host is disposed.
    /// </summary>
    static string RunWanderers(int seed, string script)
    {
        var catalogue = new SceneCatalogue().Add("Field", s =>
        {
            for (int i = 0; i < 5; i++) s.CreateObject($"W{i}").AddComponent<Wanderer>();
        });
        using var host = new HeadlessHost(catalogue, seed);
        host.Load("Field");
        host.Script = InputScript.ParseOrThrow(script);
        host.Seconds(3f);
        return StateHash.Compute(host.Engine);
    }

    [Fact]
    public void Same_seed_and_script_give_the_same_state()
    {
        const string script = "at 0.5 hold Jump 1\nat 2 press Jump";
        string first = RunWanderers(7, script);
        Assert.Equal(first, RunWanderers(7, script));
        Assert.NotEqual(first, RunWanderers(8, script));
        // Same seed, different input: the first script lifts the wanderers on 60 + 1 = 61 frames,
        // this one on 90, so their heights differ.
        Assert.NotEqual(first, RunWanderers(7, "at 0.5 hold Jump 1.5"));
    }
}
