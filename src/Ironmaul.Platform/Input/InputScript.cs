using System.Globalization;
using System.Text;

namespace Ironmaul.Platform;

public enum ScriptVerb { Press, Hold, Axis, Key, Click, Pad }

/// <summary>One line of an input script: at <see cref="At"/> seconds, do <see cref="Verb"/>.</summary>
/// <param name="Line">1-based line in the script's text (warnings name it).</param>
/// <param name="Name">The button, axis or click text.</param>
/// <param name="Value">The axis value.</param>
/// <param name="Duration">How long a hold or an axis lasts, in seconds.</param>
/// <param name="Pad">The pad button a "pad" line presses.</param>
public sealed record ScriptCommand(int Line, double At, ScriptVerb Verb, string Name, float Value = 0f, double Duration = 0, Key Key = Key.None,
    PadButton Pad = PadButton.A);

/// <summary>
/// The virtual buttons and axes a game reads. A script checked against them refuses any other name
/// before it runs, so a typo ("Jmup") is an error with its line, not a button nobody reads.
/// </summary>
public sealed class ControlNames
{
    public ControlNames(IEnumerable<string> buttons, IEnumerable<string> axes)
    {
        Buttons = new SortedSet<string>(buttons, StringComparer.Ordinal);
        Axes = new SortedSet<string>(axes, StringComparer.Ordinal);
    }

    public IReadOnlySet<string> Buttons { get; }
    public IReadOnlySet<string> Axes { get; }

    /// <summary>The controls a binding table drives.</summary>
    public static ControlNames From(IEnumerable<InputBinding> bindings)
    {
        var list = bindings.ToList();
        return new ControlNames(list.Where(b => !b.IsAxis).Select(b => b.Control), list.Where(b => b.IsAxis).Select(b => b.Control));
    }

    /// <summary>Null when <paramref name="name"/> is a known control of this kind, else the reason it is not.</summary>
    internal string? Check(string name, bool axis)
    {
        var known = axis ? Axes : Buttons;
        if (known.Contains(name)) return null;
        string kind = axis ? "axis" : "button";
        var other = axis ? Buttons : Axes;
        if (other.Contains(name)) return $"\"{name}\" is {(axis ? "a button" : "an axis")}, not {(axis ? "an axis" : "a button")}";
        string? near = known.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
            ?? known.Where(k => EditDistance(k, name) <= 2).OrderBy(k => EditDistance(k, name)).FirstOrDefault();
        string list = string.Join(", ", known.Select(k => k.Contains(' ') ? $"\"{k}\"" : k));
        return $"unknown {kind} \"{name}\"{(near != null ? $" (did you mean \"{near}\"?)" : "")}; the {(axis ? "axes" : "buttons")} are {list}";
    }

    static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1),
                    diagonal + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}

/// <summary>Thrown by <see cref="InputScript.ParseOrThrow"/>; carries every problem found, one per line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(IReadOnlyList<string> errors)
        : base("the input script has errors:\n" + string.Join('\n', errors)) { Errors = errors; }

    public IReadOnlyList<string> Errors { get; }
}

/// <summary>
/// Timed input for headless runs and tests, one command a line:
/// <code>
/// at 0.5 press Jump          # down for one frame
/// at 1 hold Sprint 2         # held for 2 seconds
/// at 1 axis Vertical 1 2.5   # value 1 for 2.5 seconds
/// at 3 key Escape            # a platform key, pressed for one frame
/// at 3.5 pad B               # a pad button as pressed, for one frame (a screen asking for any button reads it)
/// at 4 click "Main Menu"     # the active, usable button with this label or object name
/// </code>
/// Times are seconds of unscaled time since the script started, so a paused game still gets its clicks.
/// Blank lines and # comments are ignored. The parsed script is immutable; <see cref="Start"/> makes a
/// player that applies it to one engine.
/// </summary>
public sealed class InputScript
{
    InputScript(List<ScriptCommand> commands) { Commands = commands; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Parses a whole script. Every malformed line is reported in <paramref name="errors"/> as
    /// "line N: reason"; the script returned then holds only the good lines and should not be run.
    /// With <paramref name="names"/>, a button or axis the game does not read is such an error too.</summary>
    public static InputScript Parse(string text, out List<string> errors, ControlNames? names = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        errors = new List<string>();
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string? error = ParseLine(lines[i].TrimEnd('\r'), i + 1, out var command);
            if (error == null && command != null && names != null && command.Verb is ScriptVerb.Press or ScriptVerb.Hold or ScriptVerb.Axis)
                error = names.Check(command.Name, axis: command.Verb == ScriptVerb.Axis);
            if (error != null) errors.Add($"line {i + 1}: {error}");
            else if (command != null) commands.Add(command);
        }
        return new InputScript(commands);
    }

    /// <summary>Parses a script, throwing <see cref="InputScriptException"/> with every error.</summary>
    public static InputScript ParseOrThrow(string text, ControlNames? names = null)
    {
        var script = Parse(text, out var errors, names);
        if (errors.Count > 0) throw new InputScriptException(errors);
        return script;
    }

    /// <summary>A player for this script, starting at the first frame it is applied to.</summary>
    public InputScriptPlayer Start(Func<Engine, string, bool>? click = null) => new(this, click);

    /// <summary>Seconds from the start until the last command is done.</summary>
    public double Length
    {
        get
        {
            double end = 0;
            foreach (var c in Commands) end = Math.Max(end, c.At + c.Duration);
            return end;
        }
    }

    const string Verbs = "press, hold, axis, key, pad or click";

    static string? ParseLine(string line, int number, out ScriptCommand? command)
    {
        command = null;
        var tokens = new List<string>();
        string? tokenError = Tokenise(line, tokens);
        if (tokenError != null) return tokenError;
        if (tokens.Count == 0) return null;

        if (tokens[0] != "at") return $"expected a line \"at SECONDS VERB ...\", found \"{tokens[0]}\"";
        if (tokens.Count < 2) return "missing the time after \"at\"";
        if (!TryNumber(tokens[1], out double at)) return $"bad number \"{tokens[1]}\" for the time";
        if (at < 0) return $"negative time {tokens[1]}";
        if (tokens.Count < 3) return $"missing the verb ({Verbs})";

        string verb = tokens[2];
        var args = tokens.GetRange(3, tokens.Count - 3);
        switch (verb)
        {
            case "press":
                if (!Count(args, 1, "press BUTTON", out var e)) return e;
                command = new ScriptCommand(number, at, ScriptVerb.Press, args[0]);
                return null;
            case "hold":
                if (!Count(args, 2, "hold BUTTON SECONDS", out e)) return e;
                if (!TryDuration(args[1], out double holdFor, out e)) return e;
                command = new ScriptCommand(number, at, ScriptVerb.Hold, args[0], 0f, holdFor);
                return null;
            case "axis":
                if (!Count(args, 3, "axis NAME VALUE SECONDS", out e)) return e;
                if (!TryNumber(args[1], out double value)) return $"bad number \"{args[1]}\" for the axis value";
                if (!TryDuration(args[2], out double axisFor, out e)) return e;
                command = new ScriptCommand(number, at, ScriptVerb.Axis, args[0], (float)value, axisFor);
                return null;
            case "key":
                if (!Count(args, 1, "key KEY", out e)) return e;
                if (!TryKey(args[0], out var key)) return $"unknown key \"{args[0]}\" (for example Escape, Enter, Space, A, Alpha1, F3)";
                command = new ScriptCommand(number, at, ScriptVerb.Key, key.ToString(), 0f, 0, key);
                return null;
            case "pad":
                if (!Count(args, 1, "pad BUTTON", out e)) return e;
                if (!TryName(args[0], out PadButton pad)) return $"unknown pad button \"{args[0]}\" (for example A, B, LeftBumper, LeftTrigger, DpadUp, Start)";
                command = new ScriptCommand(number, at, ScriptVerb.Pad, pad.ToString(), Pad: pad);
                return null;
            case "click":
                if (!Count(args, 1, "click TEXT (quote text with spaces)", out e)) return e;
                if (args[0].Length == 0) return "empty click text";
                command = new ScriptCommand(number, at, ScriptVerb.Click, args[0]);
                return null;
            default:
                return $"unknown verb \"{verb}\" (expected {Verbs})";
        }
    }

    static bool Count(List<string> args, int wanted, string form, out string? error)
    {
        error = args.Count < wanted ? $"missing argument: expected \"{form}\""
            : args.Count > wanted ? $"too many arguments: expected \"{form}\", found extra \"{args[wanted]}\""
            : null;
        return error == null;
    }

    static bool TryDuration(string text, out double seconds, out string? error)
    {
        error = null;
        if (!TryNumber(text, out seconds)) error = $"bad number \"{text}\" for the duration";
        else if (seconds <= 0) error = $"the duration must be more than 0 seconds, found {text}";
        return error == null;
    }

    static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    static bool TryKey(string text, out Key key) => TryName(text, out key) && key != Key.None;

    /// <summary>A key or pad button by its name (any case); enum parsing also takes numbers and comma lists, which are no names.</summary>
    static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (text.Length == 0 || !char.IsLetter(text[0]) || text.Contains(',')) return false;
        return Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    /// <summary>Splits on white space; "double quotes" hold spaces; # outside quotes starts a comment.</summary>
    static string? Tokenise(string line, List<string> tokens)
    {
        int i = 0;
        var sb = new StringBuilder();
        while (i < line.Length)
        {
            char ch = line[i];
            if (char.IsWhiteSpace(ch)) { i++; continue; }
            if (ch == '#') break;
            if (ch == '"')
            {
                int close = line.IndexOf('"', i + 1);
                if (close < 0) return "unclosed double quote";
                tokens.Add(line.Substring(i + 1, close - i - 1));
                i = close + 1;
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') return "expected a space after the closing quote";
                continue;
            }
            sb.Clear();
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"') return "a double quote inside a word (quote the whole text)";
                sb.Append(line[i++]);
            }
            tokens.Add(sb.ToString());
        }
        return null;
    }
}

/// <summary>
/// Applies an <see cref="InputScript"/> to one engine: call <see cref="Apply"/> before each frame.
/// Held buttons and axes are written as <see cref="InputSource.Script"/>; presses and keys go through the
/// one-frame press of <see cref="Input"/>.
/// </summary>
public sealed class InputScriptPlayer
{
    // Less than a frame: absorbs float drift in the unscaled clock.
    const double Slack = 1e-3;

    readonly ScriptCommand[] oneShots;     // press, key, click in time order (file order on ties)
    readonly Track[] holds, axes;          // one per button or axis name
    readonly double length;
    int next;
    bool started, released;
    double startTime;

    /// <summary>The spans of one name in start order; <see cref="Done"/> spans before it have all ended.</summary>
    sealed class Track
    {
        public required string Name;
        public required ScriptCommand[] Spans;
        public int Done;
    }

    internal InputScriptPlayer(InputScript script, Func<Engine, string, bool>? click)
    {
        Script = script;
        Click = click;
        oneShots = script.Commands.Where(c => c.Verb is ScriptVerb.Press or ScriptVerb.Key or ScriptVerb.Pad or ScriptVerb.Click)
            .OrderBy(c => c.At).ThenBy(c => c.Line).ToArray();
        holds = Tracks(script, ScriptVerb.Hold);
        axes = Tracks(script, ScriptVerb.Axis);
        length = script.Length;
    }

    static Track[] Tracks(InputScript script, ScriptVerb verb) =>
        script.Commands.Where(c => c.Verb == verb).GroupBy(c => c.Name, StringComparer.Ordinal)
            .Select(g => new Track { Name = g.Key, Spans = g.OrderBy(c => c.At).ThenBy(c => c.Line).ToArray() })
            .ToArray();

    public InputScript Script { get; }

    /// <summary>Clicks the active, usable button with this label or object name; true when one was found.
    /// Null when no UI runs: clicks then only warn.</summary>
    public Func<Engine, string, bool>? Click { get; set; }

    /// <summary>Seconds of unscaled time since the first frame the script was applied to.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Every command has run and every hold and axis has ended.</summary>
    public bool Finished => started && next >= oneShots.Length && Elapsed >= length - Slack;

    /// <summary>Writes this frame's input. Call before <see cref="Engine.Frame"/>.</summary>
    public void Apply(Engine engine)
    {
        var input = engine.Input;
        if (!started) { started = true; startTime = engine.Time.UnscaledTime; }
        double t = Elapsed = engine.Time.UnscaledTime - startTime;

        while (next < oneShots.Length && oneShots[next].At <= t + Slack)
        {
            var c = oneShots[next++];
            switch (c.Verb)
            {
                case ScriptVerb.Press: input.PressButton(c.Name); break;
                case ScriptVerb.Key: input.PressKey(c.Key); break;
                case ScriptVerb.Pad: input.PressPadButton(c.Pad); break;
                case ScriptVerb.Click: DoClick(engine, c); break;
            }
        }

        if (released) return;
        foreach (var track in holds) input.SetButton(track.Name, Latest(track, t) != null, InputSource.Script);
        // The span that started last wins.
        foreach (var track in axes) input.SetAxis(track.Name, Latest(track, t)?.Value ?? 0f, InputSource.Script);
        if (t >= length - Slack) released = true;
    }

    static ScriptCommand? Latest(Track track, double t)
    {
        var spans = track.Spans;
        while (track.Done < spans.Length && Ended(spans[track.Done], t)) track.Done++;
        ScriptCommand? latest = null;
        for (int i = track.Done; i < spans.Length && spans[i].At <= t + Slack; i++)
            if (!Ended(spans[i], t)) latest = spans[i];
        return latest;
    }

    static bool Ended(ScriptCommand c, double t) => t + Slack >= c.At + c.Duration;

    void DoClick(Engine engine, ScriptCommand c)
    {
        if (Click == null)
        {
            engine.Log.Warning($"script line {c.Line}: cannot click \"{c.Name}\": no UI is running");
            return;
        }
        bool clicked;
        try { clicked = Click(engine, c.Name); }
        catch (Exception e)
        {
            engine.Log.Error($"script line {c.Line}: clicking \"{c.Name}\" threw: {e}");
            return;
        }
        if (!clicked) engine.Log.Warning($"script line {c.Line}: no active, usable button \"{c.Name}\" to click");
    }
}
