using System.Numerics;
using Ironmaul.Game;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>
/// Polls raylib's keyboard, mouse, touch and gamepad once a frame and writes the engine's input through
/// the game's binding table. It captures the cursor while the game asks for it (play) and frees it
/// otherwise (menus, dialogs, a window without focus); a captured mouse looks and fights and never
/// reaches the on-screen controls.
/// </summary>
public sealed class Devices
{
    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    static readonly (PadButton pad, GamepadButton raylib)[] padMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };
    readonly bool[] triggerWasHeld = new bool[2];

    static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public Devices() : this(new BindingTable(DesktopBindings.Table)) { }

    public Devices(BindingTable bindings) => Bindings = bindings;

    public BindingTable Bindings { get; private set; }
    IReadOnlyList<InputBinding>? boundFrom;

    /// <summary>Asks whether a window point is over an on-screen control (kept for hosts that set it; a
    /// free mouse no longer strikes, so the answer is not needed).</summary>
    public Func<Vector2, bool>? IsOverUI { get; set; }

    public DeviceSnapshot State { get; } = new();

    // Keys that went down since the last frame. raylib's own pressed flag misses a key pressed and
    // released between two frames (its held state is back to up by then); its queue of pressed keys does not.
    readonly bool[] tapped = new bool[512];

    /// <summary>The key went down since the last frame, even if it is up again. Valid after <see cref="Poll"/>.</summary>
    public bool WasPressed(KeyboardKey key) => IsKeyPressed(key) || ((int)key is >= 0 and < 512 && tapped[(int)key]);

    void DrainPressedKeys()
    {
        Array.Clear(tapped);
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (k is > 0 and < 512) tapped[k] = true;
    }

    bool captured;

    public void Poll(Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The player rebound a key: read the new table from this frame on.
        if (input.Bindings != null && !ReferenceEquals(input.Bindings, boundFrom))
        {
            Bindings = new BindingTable(input.Bindings) { DeadZone = Bindings.DeadZone };
            boundFrom = input.Bindings;
        }
        var s = State;
        s.Clear();
        s.FrameTime = GetFrameTime();
        bool keyboardUsed = false;
        DrainPressedKeys();

        // Keys: held state, plus a one-frame press for taps shorter than a frame.
        foreach (var (key, rk) in keyMap)
        {
            bool down = IsKeyDown(rk);
            bool pressed = WasPressed(rk);
            input.SetKey(key, down, InputSource.Device);
            if (!down && pressed) input.PressKey(key);
            s.KeyHeld[(int)key] = down;
            s.KeyPressed[(int)key] = pressed;
            keyboardUsed |= pressed;
        }
        bool pad = IsGamepadAvailable(0);
        s.Pad = pad;
        if (pad)
        {
            foreach (var (b, rb) in padMap)
            {
                s.PadHeld[(int)b] = IsGamepadButtonDown(0, rb);
                s.PadPressed[(int)b] = IsGamepadButtonPressed(0, rb);
            }
            s.PadAxes[(int)PadAxis.LeftX] = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            s.PadAxes[(int)PadAxis.LeftY] = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            s.PadAxes[(int)PadAxis.RightX] = GetGamepadAxisMovement(0, GamepadAxis.RightX);
            s.PadAxes[(int)PadAxis.RightY] = GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // Triggers rest at -1 and go to +1; read them as 0..1, and as buttons past half way.
            s.PadAxes[(int)PadAxis.LeftTrigger] = (GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            s.PadAxes[(int)PadAxis.RightTrigger] = (GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            Trigger(s, PadButton.LeftTrigger, PadAxis.LeftTrigger);
            Trigger(s, PadButton.RightTrigger, PadAxis.RightTrigger);
            bool padUsed = false;
            foreach (var (b, _) in padMap) padUsed |= s.PadPressed[(int)b];
            padUsed |= s.PadPressed[(int)PadButton.LeftTrigger] || s.PadPressed[(int)PadButton.RightTrigger];
            for (int a = 0; a < 4; a++) padUsed |= MathF.Abs(s.PadAxes[a]) > 0.5f;
            if (padUsed) { input.KeyboardInUse = false; input.DeviceInUse = InputDevice.Gamepad; }
        }
        else Array.Clear(triggerWasHeld);

        // The cursor: captured while the game wants it and the window has focus.
        bool wantCapture = input.WantsCursorCaptured && IsWindowFocused();
        bool justChanged = wantCapture != captured;
        if (wantCapture && !captured) DisableCursor();
        else if (!wantCapture && captured) EnableCursor();
        captured = wantCapture;
        input.CursorCaptured = captured;
        s.CursorCaptured = captured;

        for (int i = 0; i < 3; i++)
        {
            s.MouseHeld[i] = IsMouseButtonDown(buttons[i]);
            s.MousePressed[i] = IsMouseButtonPressed(buttons[i]);
            keyboardUsed |= s.MousePressed[i];
        }
        // The frame the cursor is caught or let go the pointer jumps: that is no look.
        s.MouseDelta = justChanged ? Vector2.Zero : GetMouseDelta();
        keyboardUsed |= s.MouseDelta != Vector2.Zero;
        // The player's look options: sensitivity and inverted up and down, for the mouse and the right stick.
        float invert = input.InvertLookY ? -1f : 1f;
        s.MouseDelta = new Vector2(s.MouseDelta.X, s.MouseDelta.Y * invert) * input.MouseLookScale;
        s.PadAxes[(int)PadAxis.RightX] *= input.StickLookScale;
        s.PadAxes[(int)PadAxis.RightY] *= input.StickLookScale * invert;
        Bindings.DeadZone = Math.Clamp(input.StickDeadZone, 0f, 0.9f);
        input.WindowFocused = IsWindowFocused();

        // Pointer for the on-screen controls: the first touch if there is one, else a free mouse.
        Vector2 pos = GetMousePosition();
        bool touch = GetTouchPointCount() > 0;
        if (touch) pos = GetTouchPosition(0);
        if (captured && !touch)
        {
            // A captured mouse belongs to play: the controls see no pointer at all.
            input.PointerDelta = Vector2.Zero;
            input.PointerPosition = new Vector2(-1f, -1f);
            for (int i = 0; i < 3; i++) input.SetPointer(i, false, InputSource.Device);
        }
        else
        {
            input.PointerDelta = touch ? pos - input.PointerPosition : GetMouseDelta();
            input.PointerPosition = pos;
            input.SetPointer(0, touch || s.MouseHeld[0], InputSource.Device);
            input.SetPointer(1, s.MouseHeld[1], InputSource.Device);
            input.SetPointer(2, s.MouseHeld[2], InputSource.Device);
            if (s.MousePressed[0] && !s.MouseHeld[0]) input.PressPointer(0);
        }
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        if (touch) { input.KeyboardInUse = false; input.DeviceInUse = InputDevice.Touch; }
        else if (keyboardUsed) { input.KeyboardInUse = true; input.DeviceInUse = InputDevice.KeyboardMouse; }

        Bindings.Apply(s, input);
    }


    /// <summary>A trigger as a button: held past half way, pressed the frame it gets there.</summary>
    void Trigger(DeviceSnapshot s, PadButton button, PadAxis axis)
    {
        int i = button == PadButton.LeftTrigger ? 0 : 1;
        bool held = s.PadAxes[(int)axis] > 0.5f;
        s.PadHeld[(int)button] = held;
        s.PadPressed[(int)button] = held && !triggerWasHeld[i];
        triggerWasHeld[i] = held;
    }

    /// <summary>Every platform key and the raylib key it comes from.</summary>
    internal static (Key key, KeyboardKey raylib)[] KeyMap => keyMap;

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        });
        return list.ToArray();
    }
}
