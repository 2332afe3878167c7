using System.Globalization;
using System.Text;

namespace Ironmaul.Platform;

/// <summary>
/// Writes down the input a run's frames saw, as an <see cref="InputScript"/> that replays it: a button
/// held for one frame becomes <c>press</c>, longer <c>hold</c>; an axis becomes one <c>axis</c> line per
/// stretch of one value; keys that went down become <c>key</c>; buttons clicked with the pointer or by a
/// script become <c>click</c>. Times are the replaying player's (unscaled seconds since the first frame)
/// and are written to round trip exactly, so a headless replay with the same seed and frame time
/// reaches the same state. A key held over several frames is written as one press (scripts have no held
/// keys); the pointer itself is not recorded.
/// <para>Per frame: <see cref="BeginFrame"/> before the script is applied, <see cref="EndFrame"/> after
/// <see cref="Engine.Frame"/>, then <see cref="Finish"/> once.</para>
/// </summary>
public sealed class InputRecorder
{
    sealed class Span
    {
        public double Start;
        public float Value;
        public int Frames;
    }

    readonly Dictionary<string, Span> buttons = new(StringComparer.Ordinal);
    readonly Dictionary<string, Span> axes = new(StringComparer.Ordinal);
    readonly List<(double At, string Text)> lines = new();
    readonly Action<string, bool, float> visitControl;
    readonly Action<Key> visitKey;
    readonly Action<PadButton> visitPad;
    bool started;
    double startTime, frameAt;

    public InputRecorder()
    {
        visitControl = VisitControl;
        visitKey = key => lines.Add((frameAt, $"key {key}"));
        visitPad = pad => lines.Add((frameAt, $"pad {pad}"));
    }

    /// <summary>Starts this frame's stamp; the first call starts the clock.</summary>
    public void BeginFrame(Engine engine)
    {
        if (!started)
        {
            started = true;
            startTime = engine.Time.UnscaledTime;
        }
        frameAt = engine.Time.UnscaledTime - startTime;
    }

    /// <summary>A button was clicked this frame (by the pointer or a script), named as a script finds it.</summary>
    public void Clicked(Button button)
    {
        string name = button.Text.Length > 0 ? button.Text : button.Name;
        lines.Add((frameAt, name.Contains('"') ? $"# click skipped: \"{name}\" cannot be quoted" : $"click {Quote(name)}"));
    }

    /// <summary>Reads what the frame just run saw.</summary>
    public void EndFrame(Engine engine)
    {
        engine.Input.VisitControls(visitControl);
        engine.Input.VisitKeysDown(visitKey);
        engine.Input.VisitPadButtonsDown(visitPad);
    }

    void VisitControl(string name, bool held, float value)
    {
        // Buttons
        if (buttons.TryGetValue(name, out var b))
        {
            if (held) b.Frames++;
            else
            {
                CloseButton(name, b, frameAt);
                buttons.Remove(name);
            }
        }
        else if (held) buttons[name] = new Span { Start = frameAt, Frames = 1 };

        // Axes: a stretch of one value (to the bit) is one line
        if (axes.TryGetValue(name, out var a))
        {
            if (BitConverter.SingleToInt32Bits(a.Value) == BitConverter.SingleToInt32Bits(value)) return;
            CloseAxis(name, a, frameAt);
            axes.Remove(name);
        }
        if (value != 0f) axes[name] = new Span { Start = frameAt, Value = value };
    }

    void CloseButton(string name, Span span, double end)
    {
        double length = end - span.Start;
        lines.Add((span.Start, span.Frames == 1 || length <= 0
            ? $"press {Quote(name)}"
            : $"hold {Quote(name)} {Number(length)}"));
    }

    void CloseAxis(string name, Span span, double end)
    {
        double length = end - span.Start;
        if (length > 0) lines.Add((span.Start, $"axis {Quote(name)} {Number(span.Value)} {Number(length)}"));
    }

    /// <summary>Ends what is still held at the engine's time now (after the last frame).</summary>
    public void Finish(Engine engine)
    {
        if (!started) return;
        double end = engine.Time.UnscaledTime - startTime;
        foreach (var (name, span) in buttons) CloseButton(name, span, end);
        foreach (var (name, span) in axes) CloseAxis(name, span, end);
        buttons.Clear();
        axes.Clear();
    }

    /// <summary>The script, in time order (in the order things happened within one frame).</summary>
    public string ToScript(string? header = null)
    {
        var sb = new StringBuilder();
        if (header != null)
            foreach (string line in header.Split('\n')) sb.Append("# ").Append(line).Append('\n');
        foreach (var (at, text) in lines.Select((l, i) => (l, i)).OrderBy(x => x.l.At).ThenBy(x => x.i).Select(x => x.l))
            sb.Append(text.StartsWith('#') ? text : $"at {Number(at)} {text}").Append('\n');
        return sb.ToString();
    }

    static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    static string Quote(string name) => name.Length == 0 || name.Any(c => char.IsWhiteSpace(c) || c == '#') ? $"\"{name}\"" : name;
}
