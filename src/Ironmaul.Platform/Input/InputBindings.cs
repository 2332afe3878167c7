using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>The kinds of device input a binding can read.</summary>
public enum DeviceInput { Key, MouseButton, MouseMotion, PadButton, PadAxis }

/// <summary>
/// Gamepad buttons by where they sit (A is the bottom face button). The triggers count as buttons too,
/// held while pulled past half way, and the d-pad's four directions are buttons.
/// </summary>
public enum PadButton { A, B, X, Y, LeftBumper, RightBumper, Start, Select, LeftTrigger, RightTrigger, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>Gamepad axes: sticks read −1..1 (down and right positive), triggers 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// One line of a binding table: a device input feeding a virtual control.
/// For an axis, a key or button adds <see cref="Scale"/> while held, mouse motion adds pixels × scale,
/// and a pad axis adds its value × scale (× the frame time when <see cref="PerSecond"/>, so a held stick
/// turns at the same speed at any frame rate). For a button, a key or button holds it, and a pad axis
/// holds it beyond <see cref="Threshold"/>.
/// </summary>
/// <param name="Code">The <see cref="Key"/>, mouse button (0 left, 1 right, 2 middle), motion axis (0 x, 1 y),
/// <see cref="PadButton"/> or <see cref="PadAxis"/>, as an integer.</param>
/// <param name="OnlyCaptured">Read only while the cursor is captured (the mouse drives play, not menus).</param>
public sealed record InputBinding(
    string Control, bool IsAxis, DeviceInput Device, int Code,
    float Scale = 1f, bool PerSecond = false, bool OnlyCaptured = false, float Threshold = 0.5f)
{
    public static InputBinding KeyAxis(string control, Key key, float scale) => new(control, true, DeviceInput.Key, (int)key, scale);
    public static InputBinding KeyButton(string control, Key key) => new(control, false, DeviceInput.Key, (int)key);
    public static InputBinding MouseButton(string control, int button) => new(control, false, DeviceInput.MouseButton, button, OnlyCaptured: true);
    public static InputBinding MouseLook(string control, int axis, float scale) => new(control, true, DeviceInput.MouseMotion, axis, scale, OnlyCaptured: true);
    public static InputBinding Pad(string control, PadButton button) => new(control, false, DeviceInput.PadButton, (int)button);
    public static InputBinding PadStick(string control, PadAxis axis, float scale, bool perSecond = false) =>
        new(control, true, DeviceInput.PadAxis, (int)axis, scale, perSecond);
    public static InputBinding PadTrigger(string control, PadAxis axis, float threshold = 0.5f) =>
        new(control, false, DeviceInput.PadAxis, (int)axis, Threshold: threshold);
}

/// <summary>What the keyboard, mouse and first gamepad hold this frame, filled by a device layer.</summary>
public sealed class DeviceSnapshot
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Held now, by <see cref="Key"/>.</summary>
    public readonly bool[] KeyHeld = new bool[KeyCount];
    /// <summary>Went down since the last frame, even if already released again (a tap shorter than a frame).</summary>
    public readonly bool[] KeyPressed = new bool[KeyCount];
    public readonly bool[] MouseHeld = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    /// <summary>Mouse movement since the last frame, in pixels (y down).</summary>
    public Vector2 MouseDelta;
    /// <summary>The cursor is captured: the mouse looks and its buttons fight.</summary>
    public bool CursorCaptured;
    public bool Pad;
    public readonly bool[] PadHeld = new bool[Enum.GetValues<PadButton>().Length];
    public readonly bool[] PadPressed = new bool[Enum.GetValues<PadButton>().Length];
    public readonly float[] PadAxes = new float[Enum.GetValues<PadAxis>().Length];
    /// <summary>Length of the frame being read, in real seconds.</summary>
    public float FrameTime = 1f / 60f;

    public void Clear()
    {
        Array.Clear(KeyHeld); Array.Clear(KeyPressed); Array.Clear(MouseHeld); Array.Clear(MousePressed);
        Array.Clear(PadHeld); Array.Clear(PadPressed); Array.Clear(PadAxes);
        MouseDelta = Vector2.Zero;
        CursorCaptured = false;
        Pad = false;
    }
}

/// <summary>
/// A table of bindings from device inputs to the engine's virtual controls. Each frame it turns a
/// <see cref="DeviceSnapshot"/> into axis values and button states; keys of one axis add up (to ±1),
/// and of the analogue inputs the strongest wins. A button tapped and released within one frame is
/// still held for a frame, so a short click is never lost.
/// </summary>
public sealed class BindingTable
{
    readonly InputBinding[] bindings;
    readonly string[] controls;
    readonly bool[] isAxis;
    readonly int[] slot;
    readonly float[] keySum, analog;
    readonly bool[] held, tapped;

    /// <summary>Stick deflection below this (as a length, both axes of a stick together) reads as centred.</summary>
    public float DeadZone { get; set; } = 0.15f;

    public BindingTable(IEnumerable<InputBinding> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        bindings = table.ToArray();
        var names = new List<string>();
        var axis = new List<bool>();
        slot = new int[bindings.Length];
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            int at = names.IndexOf(b.Control);
            if (at < 0)
            {
                at = names.Count;
                names.Add(b.Control);
                axis.Add(b.IsAxis);
            }
            else if (axis[at] != b.IsAxis)
                throw new ArgumentException($"\"{b.Control}\" is bound both as an axis and as a button", nameof(table));
            slot[i] = at;
        }
        controls = names.ToArray();
        isAxis = axis.ToArray();
        keySum = new float[controls.Length];
        analog = new float[controls.Length];
        held = new bool[controls.Length];
        tapped = new bool[controls.Length];
    }

    public IReadOnlyList<InputBinding> Bindings => bindings;
    public IReadOnlyList<string> Controls => controls;

    /// <summary>Reads the devices into the table's controls; read them with <see cref="Axis"/> and <see cref="Held"/>.</summary>
    public void Evaluate(DeviceSnapshot s)
    {
        Array.Clear(keySum); Array.Clear(analog); Array.Clear(held); Array.Clear(tapped);
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b.OnlyCaptured && !s.CursorCaptured) continue;
            if ((b.Device is DeviceInput.PadButton or DeviceInput.PadAxis) && !s.Pad) continue;
            int c = slot[i];
            if (b.IsAxis)
            {
                switch (b.Device)
                {
                    case DeviceInput.Key: if (KeyHeld(s, b.Code)) keySum[c] += b.Scale; break;
                    case DeviceInput.MouseButton: if (MouseHeld(s, b.Code)) keySum[c] += b.Scale; break;
                    case DeviceInput.PadButton: if (PadHeld(s, b.Code)) keySum[c] += b.Scale; break;
                    case DeviceInput.MouseMotion: Strongest(c, (b.Code == 0 ? s.MouseDelta.X : s.MouseDelta.Y) * b.Scale); break;
                    case DeviceInput.PadAxis:
                        float v = Stick(s, b.Code) * b.Scale;
                        if (b.PerSecond) v *= s.FrameTime;
                        Strongest(c, v);
                        break;
                }
            }
            else
            {
                (bool h, bool p) = b.Device switch
                {
                    DeviceInput.Key => (KeyHeld(s, b.Code), At(s.KeyPressed, b.Code)),
                    DeviceInput.MouseButton => (MouseHeld(s, b.Code), At(s.MousePressed, b.Code)),
                    DeviceInput.PadButton => (PadHeld(s, b.Code), At(s.PadPressed, b.Code)),
                    DeviceInput.PadAxis => (At(s.PadAxes, b.Code) > b.Threshold, false),
                    _ => (false, false),
                };
                held[c] |= h;
                tapped[c] |= p && !h;
            }
        }
    }

    /// <summary>
    /// Evaluates and writes every control as the device's value (other writers keep theirs). The pad's
    /// buttons also go through as they are, for a screen waiting for any button; in menus its d-pad moves
    /// the focus like the arrow keys and Start is back like Escape.
    /// </summary>
    public void Apply(DeviceSnapshot s, Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Evaluate(s);
        for (int i = 0; i < s.PadHeld.Length; i++)
        {
            var b = (PadButton)i;
            bool down = s.Pad && s.PadHeld[i], pressed = s.Pad && s.PadPressed[i];
            input.SetPadButton(b, down, InputSource.Device);
            if (pressed && !down) input.PressPadButton(b);
            if (!pressed) continue;
            var key = b switch
            {
                PadButton.Start => Key.Escape,
                PadButton.DpadUp => Key.Up,
                PadButton.DpadDown => Key.Down,
                PadButton.DpadLeft => Key.Left,
                PadButton.DpadRight => Key.Right,
                _ => Key.None,
            };
            if (key != Key.None) input.PressKey(key);
        }
        for (int c = 0; c < controls.Length; c++)
        {
            if (isAxis[c]) input.SetAxis(controls[c], AxisAt(c), InputSource.Device);
            else
            {
                input.SetButton(controls[c], held[c], InputSource.Device);
                if (tapped[c]) input.PressButton(controls[c]);
            }
        }
    }

    /// <summary>The last evaluated value of an axis (0 for a control the table lacks).</summary>
    public float Axis(string control) => Array.IndexOf(controls, control) is int c and >= 0 && isAxis[c] ? AxisAt(c) : 0f;

    /// <summary>The last evaluated state of a button: held now, or tapped within the frame.</summary>
    public bool Held(string control) => Array.IndexOf(controls, control) is int c and >= 0 && !isAxis[c] && (held[c] || tapped[c]);

    float AxisAt(int c)
    {
        float k = Math.Clamp(keySum[c], -1f, 1f);
        return MathF.Abs(analog[c]) > MathF.Abs(k) ? analog[c] : k;
    }

    void Strongest(int c, float v)
    {
        if (float.IsFinite(v) && MathF.Abs(v) > MathF.Abs(analog[c])) analog[c] = v;
    }

    float Stick(DeviceSnapshot s, int code)
    {
        var axis = (PadAxis)code;
        if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger) return At(s.PadAxes, code);
        // Both axes of a stick share one dead zone, so a diagonal is not cut to a straight line.
        var (x, y) = axis is PadAxis.LeftX or PadAxis.LeftY ? (PadAxis.LeftX, PadAxis.LeftY) : (PadAxis.RightX, PadAxis.RightY);
        var v = new Vector2(At(s.PadAxes, (int)x), At(s.PadAxes, (int)y));
        return v.Length() < DeadZone ? 0f : At(s.PadAxes, code);
    }

    static bool KeyHeld(DeviceSnapshot s, int code) => At(s.KeyHeld, code);
    static bool MouseHeld(DeviceSnapshot s, int code) => At(s.MouseHeld, code);
    static bool PadHeld(DeviceSnapshot s, int code) => At(s.PadHeld, code);
    static bool At(bool[] a, int i) => i >= 0 && i < a.Length && a[i];
    static float At(float[] a, int i) => i >= 0 && i < a.Length ? a[i] : 0f;
}
