using Ironmaul.Platform;
using static Ironmaul.Platform.InputBinding;

namespace Ironmaul.Game;

/// <summary>
/// How the keyboard, mouse and a gamepad drive the game's virtual controls on the desktop. The desktop
/// reads this table; the mouse looks and fights only while play has the cursor captured.
/// </summary>
public static class DesktopBindings
{
    /// <summary>
    /// Look axis per pixel of mouse motion: with the camera's 1.5° per unit this turns 180° in about
    /// 25 cm of travel on an 800-counts-per-inch mouse (7,900 pixels).
    /// </summary>
    public const float MouseLookPerPixel = 0.0152f;
    /// <summary>Look axis per second at full stick: 120° a second with the camera's 1.5° per unit.</summary>
    public const float StickLookPerSecond = 80f;

    public static IReadOnlyList<InputBinding> Table { get; } = new[]
    {
        KeyAxis("Horizontal", Key.D, 1f), KeyAxis("Horizontal", Key.Right, 1f),
        KeyAxis("Horizontal", Key.A, -1f), KeyAxis("Horizontal", Key.Left, -1f),
        KeyAxis("Vertical", Key.W, 1f), KeyAxis("Vertical", Key.Up, 1f),
        KeyAxis("Vertical", Key.S, -1f), KeyAxis("Vertical", Key.Down, -1f),
        PadStick("Horizontal", PadAxis.LeftX, 1f), PadStick("Vertical", PadAxis.LeftY, -1f),

        // Mouse motion looks; mouse y runs down the screen, the look axis up.
        MouseLook("Mouse X", 0, MouseLookPerPixel), MouseLook("Mouse Y", 1, -MouseLookPerPixel),
        PadStick("Mouse X", PadAxis.RightX, StickLookPerSecond, perSecond: true),
        PadStick("Mouse Y", PadAxis.RightY, -StickLookPerSecond, perSecond: true),

        KeyButton("Jump", Key.Space), Pad("Jump", PadButton.A),
        KeyButton("Crouch", Key.C), Pad("Crouch", PadButton.B),
        KeyButton("Sprint", Key.LeftShift), KeyButton("Sprint", Key.RightShift), Pad("Sprint", PadButton.LeftBumper),
        MouseButton("hit2", 0), KeyButton("hit2", Key.J), Pad("hit2", PadButton.X),
        MouseButton("hit1", 1), KeyButton("hit1", Key.K), Pad("hit1", PadButton.Y),
        KeyButton("hit3", Key.L), Pad("hit3", PadButton.RightBumper),
        KeyButton("Kick", Key.E), PadTrigger("Kick", PadAxis.LeftTrigger),
        KeyButton("JumpAttack", Key.Q), PadTrigger("JumpAttack", PadAxis.RightTrigger),
        KeyButton("Fire1", Key.F),

        // Menus: A presses the focused button, B is back (play keeps them as jump and crouch).
        Pad(UISystem.SubmitButton, PadButton.A), Pad(UISystem.CancelButton, PadButton.B),
    };

    /// <summary>What a keyboard player presses for a virtual button, as shown on its on-screen button ("LMB / J").</summary>
    public static string KeyNames(string control) => KeyNames(control, Table);

    /// <summary>The same, read from <paramref name="table"/> (the player's keys once rebound).</summary>
    public static string KeyNames(string control, IReadOnlyList<InputBinding> table)
    {
        var names = new List<string>();
        foreach (var b in table)
        {
            if (b.Control != control || b.IsAxis) continue;
            string? n = b.Device switch
            {
                DeviceInput.Key => KeyName((Key)b.Code),
                DeviceInput.MouseButton => MouseName(b.Code),
                _ => null,
            };
            if (n != null && !names.Contains(n)) names.Add(n);
        }
        return string.Join(" / ", names);
    }

    /// <summary>A mouse button (0 left, 1 right, 2 middle) as the screens name it.</summary>
    public static string MouseName(int button) => button switch { 0 => "LMB", 1 => "RMB", _ => "MMB" };

    /// <summary>A pad button as the screens name it ("LB", "RT", "A").</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "Back",
        _ => b.ToString(),
    };

    /// <summary>A key as the screens name it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Space => "Space",
        Key.LeftShift or Key.RightShift => "Shift",
        _ => k.ToString(),
    };
}
