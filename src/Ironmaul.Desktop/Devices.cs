using System.Numerics;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>What the keyboard, mouse and first gamepad hold this frame, as far as the default bindings care.</summary>
public struct DeviceState
{
    public bool W, A, S, D, Up, Down, Left, Right;
    public bool Space, C, Shift, J, K, L, E, Q, F;
    public bool MouseLeft, MouseRight;
    public Vector2 MouseDelta;
    /// <summary>The pointer is over an on-screen control, so a drag there is not a look.</summary>
    public bool PointerOverUI;
    public bool Pad;
    public Vector2 PadLeftStick, PadRightStick;
    public bool PadA, PadB, PadX, PadY, PadRB, PadLB;
    public float PadLeftTrigger, PadRightTrigger;
}

/// <summary>The virtual controls the devices write.</summary>
public struct VirtualControls
{
    public float Horizontal, Vertical, MouseX, MouseY;
    public bool Jump, Crouch, Sprint, Hit1, Hit2, Hit3, Kick, JumpAttack, Fire1;
}

/// <summary>The desktop's default bindings from devices to virtual controls, in one place.</summary>
public static class DefaultBindings
{
    /// <summary>Pixels of mouse drag per unit of look axis.</summary>
    public const float MouseLookScale = 0.1f;
    /// <summary>Stick deflection below this reads as centred.</summary>
    public const float DeadZone = 0.15f;
    const float TriggerPressed = 0.5f;

    public static VirtualControls Map(in DeviceState s)
    {
        var v = new VirtualControls
        {
            Horizontal = (s.D || s.Right ? 1f : 0f) - (s.A || s.Left ? 1f : 0f),
            Vertical = (s.W || s.Up ? 1f : 0f) - (s.S || s.Down ? 1f : 0f),
            Jump = s.Space,
            Crouch = s.C,
            Sprint = s.Shift,
            Hit2 = s.J || (s.MouseLeft && !s.PointerOverUI),
            Hit1 = s.K || (s.MouseRight && !s.PointerOverUI),
            Hit3 = s.L,
            Kick = s.E,
            JumpAttack = s.Q,
            Fire1 = s.F,
        };
        // Dragging with either button held looks around, unless the drag is on an on-screen control.
        if ((s.MouseLeft || s.MouseRight) && !s.PointerOverUI)
        {
            v.MouseX = s.MouseDelta.X * MouseLookScale;
            v.MouseY = -s.MouseDelta.Y * MouseLookScale;
        }
        if (s.Pad)
        {
            var move = Dead(s.PadLeftStick);
            if (MathF.Abs(move.X) > MathF.Abs(v.Horizontal)) v.Horizontal = move.X;
            if (MathF.Abs(move.Y) > MathF.Abs(v.Vertical)) v.Vertical = -move.Y;     // stick up reads negative
            var look = Dead(s.PadRightStick);
            if (MathF.Abs(look.X) > MathF.Abs(v.MouseX)) v.MouseX = look.X;
            if (MathF.Abs(look.Y) > MathF.Abs(v.MouseY)) v.MouseY = -look.Y;
            v.Jump |= s.PadA;
            v.Crouch |= s.PadB;
            v.Hit2 |= s.PadX;
            v.Hit1 |= s.PadY;
            v.Hit3 |= s.PadRB;
            v.Sprint |= s.PadLB;
            v.Kick |= s.PadLeftTrigger > TriggerPressed;
            v.JumpAttack |= s.PadRightTrigger > TriggerPressed;
        }
        return v;
    }

    /// <summary>Writes the controls as the device's values (other writers, such as on-screen controls, keep theirs).</summary>
    public static void Write(in VirtualControls v, Input input)
    {
        const InputSource src = InputSource.Device;
        input.SetAxis("Horizontal", v.Horizontal, src);
        input.SetAxis("Vertical", v.Vertical, src);
        input.SetAxis("Mouse X", v.MouseX, src);
        input.SetAxis("Mouse Y", v.MouseY, src);
        input.SetButton("Jump", v.Jump, src);
        input.SetButton("Crouch", v.Crouch, src);
        input.SetButton("Sprint", v.Sprint, src);
        input.SetButton("hit1", v.Hit1, src);
        input.SetButton("hit2", v.Hit2, src);
        input.SetButton("hit3", v.Hit3, src);
        input.SetButton("Kick", v.Kick, src);
        input.SetButton("JumpAttack", v.JumpAttack, src);
        input.SetButton("Fire1", v.Fire1, src);
    }

    static Vector2 Dead(Vector2 stick) => stick.Length() < DeadZone ? Vector2.Zero : stick;
}

/// <summary>Polls raylib's keyboard, mouse, touch and gamepad once a frame and writes the engine's input.</summary>
public sealed class Devices
{
    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();

    /// <summary>Asks whether a window point is over an on-screen control.</summary>
    public Func<Vector2, bool>? IsOverUI { get; set; }

    public DeviceState State;

    public void Poll(Input input)
    {
        // Keys: held state, plus a one-frame press for taps shorter than a frame.
        foreach (var (key, rk) in keyMap)
        {
            bool down = IsKeyDown(rk);
            input.SetKey(key, down, InputSource.Device);
            if (!down && IsKeyPressed(rk)) input.PressKey(key);
        }
        bool pad = IsGamepadAvailable(0);
        if (pad && IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) input.PressKey(Key.Escape);   // Start is back
        if (pad)
        {
            // Menus: the d-pad moves the focus like the arrows, A presses, B goes back.
            if (IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) input.PressKey(Key.Up);
            if (IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) input.PressKey(Key.Down);
            if (IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) input.PressKey(Key.Left);
            if (IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) input.PressKey(Key.Right);
        }
        input.SetButton(UISystem.SubmitButton, pad && IsGamepadButtonDown(0, GamepadButton.RightFaceDown), InputSource.Device);
        input.SetButton(UISystem.CancelButton, pad && IsGamepadButtonDown(0, GamepadButton.RightFaceRight), InputSource.Device);

        // Pointer: the first touch if there is one, else the mouse.
        Vector2 pos = GetMousePosition();
        bool touch = GetTouchPointCount() > 0;
        if (touch) pos = GetTouchPosition(0);
        input.PointerDelta = touch ? pos - input.PointerPosition : GetMouseDelta();
        input.PointerPosition = pos;
        input.SetPointer(0, touch || IsMouseButtonDown(MouseButton.Left), InputSource.Device);
        input.SetPointer(1, IsMouseButtonDown(MouseButton.Right), InputSource.Device);
        input.SetPointer(2, IsMouseButtonDown(MouseButton.Middle), InputSource.Device);
        if (IsMouseButtonPressed(MouseButton.Left) && !IsMouseButtonDown(MouseButton.Left)) input.PressPointer(0);
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        ref var s = ref State;
        s.W = IsKeyDown(KeyboardKey.W); s.A = IsKeyDown(KeyboardKey.A); s.S = IsKeyDown(KeyboardKey.S); s.D = IsKeyDown(KeyboardKey.D);
        s.Up = IsKeyDown(KeyboardKey.Up); s.Down = IsKeyDown(KeyboardKey.Down); s.Left = IsKeyDown(KeyboardKey.Left); s.Right = IsKeyDown(KeyboardKey.Right);
        s.Space = IsKeyDown(KeyboardKey.Space); s.C = IsKeyDown(KeyboardKey.C);
        s.Shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        s.J = IsKeyDown(KeyboardKey.J); s.K = IsKeyDown(KeyboardKey.K); s.L = IsKeyDown(KeyboardKey.L);
        s.E = IsKeyDown(KeyboardKey.E); s.Q = IsKeyDown(KeyboardKey.Q); s.F = IsKeyDown(KeyboardKey.F);
        s.MouseLeft = touch || IsMouseButtonDown(MouseButton.Left);
        s.MouseRight = IsMouseButtonDown(MouseButton.Right);
        s.MouseDelta = input.PointerDelta;
        // A drag that began on a control stays the control's, so decide when the button goes down.
        if (IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Right) || (touch && !dragging))
            dragOverUI = IsOverUI?.Invoke(pos) ?? false;
        dragging = s.MouseLeft || s.MouseRight;
        s.PointerOverUI = dragging ? dragOverUI : IsOverUI?.Invoke(pos) ?? false;
        s.Pad = pad;
        if (pad)
        {
            s.PadLeftStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            s.PadRightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), GetGamepadAxisMovement(0, GamepadAxis.RightY));
            s.PadA = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            s.PadB = IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            s.PadX = IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            s.PadY = IsGamepadButtonDown(0, GamepadButton.RightFaceUp);
            s.PadRB = IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
            s.PadLB = IsGamepadButtonDown(0, GamepadButton.LeftTrigger1);
            // Triggers rest at -1 and go to +1; read them as 0..1.
            s.PadLeftTrigger = (GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            s.PadRightTrigger = (GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
        DefaultBindings.Write(DefaultBindings.Map(State), input);
    }

    bool dragging, dragOverUI;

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
