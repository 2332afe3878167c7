using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// Virtual controls (named axes and buttons), platform keys and the pointer. Devices, on-screen widgets,
/// scripts and tests all write here; each writer keeps its own value, and a control reads the strongest
/// axis value and a button held by any writer. Down and up are edges between one frame and the next.
/// </summary>
public sealed class Input
{
    sealed class Control
    {
        public readonly float[] Axis = new float[3];
        public readonly bool[] Held = new bool[3];
        public int Presses;          // one-frame presses still to show
        public bool Toggle, Toggled, RawWasHeld;   // a toggled button: each press flips it
        public float Value;
        public bool IsHeld, WasHeld, Down, Up;
    }

    const int PointerButtons = 3;
    readonly Dictionary<string, Control> controls = new();
    readonly Dictionary<Key, Control> keys = new();
    readonly Dictionary<PadButton, Control> padButtons = new();
    readonly Control[] pointer = { new(), new(), new() };

    // ---- virtual axes and buttons ----
    public float GetAxis(string name) => controls.TryGetValue(name, out var c) ? c.Value : 0f;
    public float GetAxisRaw(string name) => GetAxis(name);
    public bool GetButton(string name) => controls.TryGetValue(name, out var c) && c.IsHeld;
    public bool GetButtonDown(string name) => controls.TryGetValue(name, out var c) && c.Down;
    public bool GetButtonUp(string name) => controls.TryGetValue(name, out var c) && c.Up;

    public void SetAxis(string name, float value, InputSource source = InputSource.Script) =>
        Get(controls, name).Axis[(int)source] = float.IsFinite(value) ? Math.Clamp(value, -100f, 100f) : 0f;

    public void SetButton(string name, bool held, InputSource source = InputSource.Script) =>
        Get(controls, name).Held[(int)source] = held;

    /// <summary>Holds a button down for exactly one frame (down, then up the frame after).</summary>
    public void PressButton(string name) => Get(controls, name).Presses++;

    /// <summary>
    /// Makes a button a toggle (each press holds it until the next press) or a plain button again; switching
    /// either way lets it go.
    /// </summary>
    public void SetToggle(string name, bool toggle)
    {
        var c = Get(controls, name);
        if (c.Toggle == toggle) return;
        c.Toggle = toggle;
        c.Toggled = false;
    }

    public bool IsToggle(string name) => controls.TryGetValue(name, out var c) && c.Toggle;

    // ---- keys ----
    public bool GetKey(Key key) => keys.TryGetValue(key, out var c) && c.IsHeld;
    public bool GetKeyDown(Key key) => keys.TryGetValue(key, out var c) && c.Down;
    public bool GetKeyUp(Key key) => keys.TryGetValue(key, out var c) && c.Up;
    public void SetKey(Key key, bool held, InputSource source = InputSource.Script) => Get(keys, key).Held[(int)source] = held;
    public void PressKey(Key key) => Get(keys, key).Presses++;

    // ---- the pad's buttons as pressed, before any binding (a screen asking for "any button" reads these) ----
    public bool GetPadButton(PadButton button) => padButtons.TryGetValue(button, out var c) && c.IsHeld;
    public bool GetPadButtonDown(PadButton button) => padButtons.TryGetValue(button, out var c) && c.Down;
    public void SetPadButton(PadButton button, bool held, InputSource source = InputSource.Script) => Get(padButtons, button).Held[(int)source] = held;
    public void PressPadButton(PadButton button) => Get(padButtons, button).Presses++;

    // ---- pointer (mouse or first touch), in window pixels ----
    public Vector2 PointerPosition { get; set; }
    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; set; }
    /// <summary>Size of the window in pixels (1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool GetPointer(int button = 0) => button is >= 0 and < PointerButtons && pointer[button].IsHeld;
    public bool GetPointerDown(int button = 0) => button is >= 0 and < PointerButtons && pointer[button].Down;
    public bool GetPointerUp(int button = 0) => button is >= 0 and < PointerButtons && pointer[button].Up;
    public void SetPointer(int button, bool held, InputSource source = InputSource.Script)
    {
        if (button is >= 0 and < PointerButtons) pointer[button].Held[(int)source] = held;
    }
    public void PressPointer(int button = 0)
    {
        if (button is >= 0 and < PointerButtons) pointer[button].Presses++;
    }

    /// <summary>The game asks for the cursor to be captured (play: the mouse looks); menus and dialogs leave it false.</summary>
    public bool WantsCursorCaptured { get; set; }
    /// <summary>Set by the device layer: the cursor is captured now.</summary>
    public bool CursorCaptured { get; set; }
    /// <summary>Set by the device layer: the last device used was the keyboard or mouse (not touch or a pad).</summary>
    public bool KeyboardInUse { get; set; }
    /// <summary>The binding table the device layer reads (the player's keys); null keeps the device layer's own.</summary>
    public IReadOnlyList<InputBinding>? Bindings { get; set; }
    /// <summary>False while the window is in the background (always true without a window).</summary>
    public bool WindowFocused { get; set; } = true;
    /// <summary>Scale of mouse look, 1 as the binding table gives it; the device layer applies it.</summary>
    public float MouseLookScale { get; set; } = 1f;
    /// <summary>Scale of stick look, 1 as the binding table gives it.</summary>
    public float StickLookScale { get; set; } = 1f;
    /// <summary>Looking up and down is reversed (mouse and stick).</summary>
    public bool InvertLookY { get; set; }
    /// <summary>Stick travel ignored around the centre, 0..0.9.</summary>
    public float StickDeadZone { get; set; } = 0.15f;
    /// <summary>The device the player used last (the keyboard and mouse until another speaks).</summary>
    public InputDevice DeviceInUse { get; set; }

    /// <summary>True when any key, button or pointer went down this frame.</summary>
    public bool AnyDown { get; private set; }

    /// <summary>Forgets every writer's values (a device lost focus, a scene started).</summary>
    public void ReleaseAll()
    {
        foreach (var c in controls.Values) Reset(c);
        foreach (var c in keys.Values) Reset(c);
        foreach (var c in padButtons.Values) Reset(c);
        foreach (var c in pointer) Reset(c);
        static void Reset(Control c) { Array.Clear(c.Axis); Array.Clear(c.Held); c.Presses = 0; }
    }

    /// <summary>Every virtual control this frame: name, held, value (for recording a run).</summary>
    internal void VisitControls(Action<string, bool, float> visit)
    {
        foreach (var (name, c) in controls) visit(name, c.IsHeld, c.Value);
    }

    /// <summary>Every key that went down this frame (for recording a run).</summary>
    internal void VisitKeysDown(Action<Key> visit)
    {
        foreach (var (key, c) in keys) if (c.Down) visit(key);
    }

    /// <summary>Every pad button that went down this frame, as pressed (for recording a run).</summary>
    internal void VisitPadButtonsDown(Action<PadButton> visit)
    {
        foreach (var (button, c) in padButtons) if (c.Down) visit(button);
    }

    /// <summary>Called at the start of every frame: combines the writers and computes the edges.</summary>
    internal void BeginFrame()
    {
        AnyDown = false;
        foreach (var c in controls.Values) Update(c);
        foreach (var c in keys.Values) Update(c);
        foreach (var c in padButtons.Values) Update(c);
        foreach (var c in pointer) Update(c);
    }

    void Update(Control c)
    {
        float v = 0f;
        bool held = false;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(c.Axis[i]) > MathF.Abs(v)) v = c.Axis[i];
            held |= c.Held[i];
        }
        if (c.Presses > 0) { held = true; c.Presses--; }
        if (c.Toggle)
        {
            if (held && !c.RawWasHeld) c.Toggled = !c.Toggled;
            c.RawWasHeld = held;
            held = c.Toggled;
        }
        c.Value = v;
        c.WasHeld = c.IsHeld;
        c.IsHeld = held;
        c.Down = held && !c.WasHeld;
        c.Up = !held && c.WasHeld;
        AnyDown |= c.Down;
    }

    static Control Get<T>(Dictionary<T, Control> map, T key) where T : notnull
    {
        if (!map.TryGetValue(key, out var c)) map[key] = c = new Control();
        return c;
    }
}
