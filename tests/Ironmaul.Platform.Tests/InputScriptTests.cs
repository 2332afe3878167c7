/*
 * Checks the text format for scripted input from parsing to playback. InputScript.Parse turns text
 * into commands and hands back a list of errors, and ParseOrThrow raises the same errors as one
 * exception. Two theories feed it single good and bad lines, and a further test feeds a mixed
 * text. The last test goes the whole way round: a recorder watches one engine and writes a script,
 * and a player drives a second engine with it, one Apply before each Frame.
 */
namespace Ironmaul.Platform.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Key and pad names match in any case and come back in one fixed spelling: "escape" gives
    /// "Escape" and "leftTrigger" gives "LeftTrigger". Verbs are stricter, as the "Press" row among
    /// the bad lines shows.
    /// </summary>
    [Theory]
    [InlineData("at 0 press Jump", ScriptVerb.Press, 0.0, "Jump", 0f, 0.0, Key.None)]
    [InlineData("  at 1.5   hold Sprint 2  ", ScriptVerb.Hold, 1.5, "Sprint", 0f, 2.0, Key.None)]
    [InlineData("at 2 axis Vertical -0.5 0.25", ScriptVerb.Axis, 2.0, "Vertical", -0.5f, 0.25, Key.None)]
    [InlineData("at 1e1 axis \"Mouse X\" 3 1", ScriptVerb.Axis, 10.0, "Mouse X", 3f, 1.0, Key.None)]
    [InlineData("at 3 key escape", ScriptVerb.Key, 3.0, "Escape", 0f, 0.0, Key.Escape)]
    [InlineData("at 3 key F12 # screenshot", ScriptVerb.Key, 3.0, "F12", 0f, 0.0, Key.F12)]
    [InlineData("at 3.5 pad leftTrigger", ScriptVerb.Pad, 3.5, "LeftTrigger", 0f, 0.0, Key.None)]
    [InlineData("at 4 click \"Main Menu\"", ScriptVerb.Click, 4.0, "Main Menu", 0f, 0.0, Key.None)]
    [InlineData("at 4 click Resume\t# back to play", ScriptVerb.Click, 4.0, "Resume", 0f, 0.0, Key.None)]
    [InlineData("at .25 click \"# not a comment\"", ScriptVerb.Click, 0.25, "# not a comment", 0f, 0.0, Key.None)]
    public void Good_lines_parse(string line, ScriptVerb verb, double at, string name, float value, double duration, Key key)
    {
        var script = InputScript.Parse(line, out var errors);
        Assert.Empty(errors);
        var c = Assert.Single(script.Commands);
        Assert.Equal(1, c.Line);
        Assert.Equal(verb, c.Verb);
        // The 9 is a number of decimal places, so times compare after rounding, while the axis
        // value must match exactly.
        Assert.Equal(at, c.At, 9);
        Assert.Equal(name, c.Name);
        Assert.Equal(value, c.Value);
        Assert.Equal(duration, c.Duration, 9);
        Assert.Equal(key, c.Key);
    }

    /// <summary>
    /// The key rows "5", "None" and "A,B" matter because .NET's own enum parsing accepts numbers,
    /// zero members and comma lists. A parser that leaned on Enum.TryParse alone would let such
    /// lines through.
    /// </summary>
    [Theory]
    [InlineData("press Jump", "expected a line \"at SECONDS")]
    [InlineData("at", "missing the time")]
    [InlineData("at soon press Jump", "bad number \"soon\"")]
    [InlineData("at 1,5 press Jump", "bad number \"1,5\"")]
    [InlineData("at NaN press Jump", "bad number")]
    [InlineData("at -1 press Jump", "negative time")]
    [InlineData("at 1", "missing the verb")]
    [InlineData("at 1 jump", "unknown verb \"jump\"")]
    [InlineData("at 1 Press Jump", "unknown verb \"Press\"")]
    [InlineData("at 1 press", "missing argument")]
    [InlineData("at 1 press Jump Sprint", "too many arguments")]
    [InlineData("at 1 hold Sprint", "missing argument")]
    [InlineData("at 1 hold Sprint long", "bad number \"long\" for the duration")]
    [InlineData("at 1 hold Sprint 0", "more than 0 seconds")]
    [InlineData("at 1 axis Vertical 1", "missing argument")]
    [InlineData("at 1 axis Vertical up 1", "bad number \"up\" for the axis value")]
    [InlineData("at 1 axis Vertical 1 -2", "more than 0 seconds")]
    [InlineData("at 1 key", "missing argument")]
    [InlineData("at 1 key Esc", "unknown key \"Esc\"")]
    [InlineData("at 1 key 5", "unknown key \"5\"")]
    [InlineData("at 1 key None", "unknown key")]
    [InlineData("at 1 key A,B", "unknown key")]
    [InlineData("at 1 pad Triangle", "unknown pad button \"Triangle\"")]
    [InlineData("at 1 pad 2", "unknown pad button")]
    [InlineData("at 1 click", "missing argument")]
    [InlineData("at 1 click \"Main Menu", "unclosed double quote")]
    [InlineData("at 1 click Main Menu", "too many arguments")]
    [InlineData("at 1 click \"\"", "empty click text")]
    [InlineData("at 1 click Say\"hi\"", "double quote inside a word")]
    public void Bad_lines_name_their_line_and_reason(string line, string reason)
    {
        var script = InputScript.Parse("# header\n\n" + line + "\n", out var errors);
        var error = Assert.Single(errors);
        Assert.StartsWith("line 3: ", error);
        Assert.Contains(reason, error);
        Assert.Empty(script.Commands);
    }

    [Fact]
    public void Every_bad_line_is_reported_at_once_in_order()
    {
        const string text = "at 0 press Jump\r\n" +
                            "at x press Jump\r\n" +
                            "# fine\r\n" +
                            "at 1 fly\r\n" +
                            "at 2 key Escape\r\n" +
                            "at -3 hold Sprint 1\r\n";
        InputScript.Parse(text, out var errors);
        Assert.Equal(new[] { 2, 4, 6 }, errors.Select(e => int.Parse(e.Split(':')[0]["line ".Length..])));

        var thrown = Assert.Throws<InputScriptException>(() => InputScript.ParseOrThrow(text));
        Assert.Equal(errors, thrown.Errors);
        Assert.Contains("line 4: unknown verb", thrown.Message);
    }

    [Fact]
    public void A_pad_button_pressed_in_a_run_is_recorded_and_replays_as_pressed()
    {
        var engine = Fixture.Engine(_ => { });
        var recorder = new InputRecorder();
        for (int frame = 0; frame < 4; frame++)
        {
            recorder.BeginFrame(engine);
            // The press falls between BeginFrame and Frame, so it belongs to frame 2 both for the
            // engine and for the recorder.
            if (frame == 2) engine.Input.PressPadButton(PadButton.B);
            engine.Frame(1f / 60f);
            recorder.EndFrame(engine);
        }
        recorder.Finish(engine);
        string script = recorder.ToScript();
        Assert.Contains("pad B", script);

        var replay = Fixture.Engine(_ => { });
        var player = InputScript.ParseOrThrow(script).Start();
        var downAt = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            player.Apply(replay);
            replay.Frame(1f / 60f);
            if (replay.Input.GetPadButtonDown(PadButton.B)) downAt.Add(frame);
        }
        // Pins the frame as well as the button: a press replayed one frame late would give 3, and
        // one seen as new twice would give 2 and 3.
        Assert.Equal(new[] { 2 }, downAt);
    }
}
