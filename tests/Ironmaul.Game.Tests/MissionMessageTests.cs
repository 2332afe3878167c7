/*
 * Checks how Missions types a message into a Label as game time passes, and when it reports the
 * message complete. A test builds a small engine with Rig, starts a message, lets Run step fixed
 * frames while recording what is shown, and asks At for the state at a given time. The
 * argument-less StartMissionMessage is called after a first message, whose length decides where
 * typing starts in mission2.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class MissionMessageTests
{
    const float Dt = 0.05f;

    static (Engine engine, Missions m, Label text) Rig()
    {
        LevelFixture.ResetStatics();
        var engine = new Engine(new EngineOptions { Log = new Log { Capture = true, WriteToConsole = false } });
        Missions m = null!;
        Label text = null!;
        engine.LoadNow(new SceneEntry("Typing", 0, scene =>
        {
            var t = scene.CreateObject("Mission Text");
            text = t.AddComponent<Label>();
            // Hidden at first, so a test can tell that StartMissionMessage itself switches the
            // label's object on.
            t.SetActive(false);
            m = scene.CreateObject("Missions").AddComponent<Missions>();
            m.missionTextMesh = text;
        }));
        engine.Frame(Dt);
        return (engine, m, text);
    }

    /// <summary>Text and completion seen at each time (seconds since the message started).</summary>
    static List<(float t, string text, bool done)> Run(Engine engine, Missions m, Label text, float seconds)
    {
        var seen = new List<(float, string, bool)>();
        double start = engine.Time.GameTime;
        // The small tolerance keeps rounding in the summed frame times from adding a frame: 0.5
        // seconds is ten frames of 0.05.
        while (engine.Time.GameTime - start < seconds - 1e-4f)
        {
            engine.Frame(Dt);
            // Despite its name, isMissionTyping turns true when the message is complete, so it is
            // recorded as done.
            seen.Add(((float)(engine.Time.GameTime - start), text.Text, m.isMissionTyping));
        }
        return seen;
    }

    /// <summary>
    /// Takes the last sample not later than t, with a millisecond to spare for rounding. It throws
    /// when t lies before the first sample.
    /// </summary>
    static (string text, bool done) At(List<(float t, string text, bool done)> seen, float t) =>
        seen.Where(s => s.t <= t + 1e-3f).Select(s => (s.text, s.done)).Last();

    [Fact]
    public void First_message_types_one_character_per_interval_and_completes_one_interval_later()
    {
        var (engine, m, text) = Rig();
        m.StartMissionMessage(0.5f, "abc");
        Assert.True(text.Owner.ActiveSelf);
        var seen = Run(engine, m, text, 2.2f);
        Assert.Equal(("", false), At(seen, 0.45f));
        Assert.Equal(("a", false), At(seen, 0.5f));
        Assert.Equal(("ab", false), At(seen, 1.0f));
        Assert.Equal(("abc", false), At(seen, 1.5f));
        Assert.Equal(("abc", false), At(seen, 1.95f));
        Assert.Equal(("abc", true), At(seen, 2.0f));
        Assert.Equal(0, engine.RunningSequences);
    }

    [Fact]
    public void An_empty_first_message_completes_after_one_interval()
    {
        var (engine, m, text) = Rig();
        text.Text = "old";
        m.StartMissionMessage(0.3f, "");
        var seen = Run(engine, m, text, 0.5f);
        Assert.Equal(("", false), At(seen, 0.25f));
        Assert.Equal(("", true), At(seen, 0.3f));
    }

    [Fact]
    public void Second_message_continues_at_the_shared_index_and_names_its_delayed_call()
    {
        var (engine, m, text) = Rig();
        m.mission2 = "abcdef";
        m.StartMissionMessage(0.1f, "xyz");
        // x, y and z appear at 0.1, 0.2 and 0.3 seconds and completion comes at 0.4, so 0.45
        // leaves the first message finished.
        Run(engine, m, text, 0.45f);
        Assert.True(m.isMissionTyping);
        m.StartMissionMessage();
        var seen = Run(engine, m, text, 0.45f);
        // l was 3: "def" of mission2 is appended to what is shown, then it completes one interval later.
        Assert.Equal(("xyzd", false), At(seen, 0.1f));
        Assert.Equal(("xyzdef", false), At(seen, 0.3f));
        Assert.Equal(("xyzdef", true), At(seen, 0.4f));
        Assert.True(m.IsInvoking("DeActiveUIlable"));
        // Over five seconds later the delayed call is no longer pending, yet the text and its
        // active object are unchanged.
        Run(engine, m, text, 5.1f);
        Assert.False(m.IsInvoking("DeActiveUIlable"));
        Assert.Equal("xyzdef", text.Text);
        Assert.True(text.Owner.ActiveSelf);
    }

    [Fact]
    public void A_first_message_as_long_as_the_second_leaves_nothing_to_type()
    {
        var (engine, m, text) = Rig();
        m.StartMissionMessage(0.1f, new string('x', m.mission2.Length));
        // One interval for each character, one more to complete, and half an interval to spare.
        Run(engine, m, text, m.mission2.Length * 0.1f + 0.15f);
        Assert.True(m.isMissionTyping);
        m.StartMissionMessage();
        var seen = Run(engine, m, text, 0.15f);
        Assert.Equal((new string('x', m.mission2.Length), true), At(seen, 0.1f));
    }

    [Fact]
    public void Time_scale_zero_suspends_typing()
    {
        var (engine, m, text) = Rig();
        m.StartMissionMessage(0.1f, "ab");
        engine.Time.TimeScale = 0f;
        // Frames are stepped by hand because Run waits for GameTime to advance.
        for (int i = 0; i < 60; i++) engine.Frame(Dt);
        Assert.Equal("", text.Text);
        engine.Time.TimeScale = 1f;
        Run(engine, m, text, 0.1f);
        Assert.Equal("a", text.Text);
    }
}
