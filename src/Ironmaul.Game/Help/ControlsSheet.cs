using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>One line of a controls card: what the player does and what to press for it.</summary>
public sealed record ControlLine(string Action, string Press);

/// <summary>
/// The controls as a player reads them, per device. Keyboard and gamepad names come from the binding
/// table the desktop reads, so a card never names a key the game does not listen to.
/// </summary>
public static class ControlsSheet
{
    /// <summary>What a card lists, in order: the action's words and the virtual control behind it.</summary>
    static readonly (string Action, string Control)[] Actions =
    {
        ("Move", "Vertical"), ("Look", "Mouse X"), ("Strike", "hit2"), ("Throw / pull back the hammer", "hit1"),
        ("Special strike", "hit3"), ("Kick", "Kick"), ("Slam", "JumpAttack"), ("Jump", "Jump"), ("Crouch", "Crouch"),
        ("Sprint", "Sprint"), ("Grappling hook (hold, release)", "Fire1"), ("Pause", Pause),
    };

    const string Pause = "pause";

    /// <summary>The three things a first-time player is asked to do before the card fades.</summary>
    public static readonly string[] FirstSteps = { "Move", "Look", "Strike" };

    /// <summary>Every control for a device, in the card's order.</summary>
    public static IReadOnlyList<ControlLine> For(InputDevice device, IReadOnlyList<InputBinding>? table = null)
    {
        table ??= DesktopBindings.Table;
        var lines = new List<ControlLine>();
        foreach (var (action, control) in Actions)
        {
            string press = PressFor(device, control, table);
            if (press.Length > 0) lines.Add(new ControlLine(action, press));
        }
        return lines;
    }

    /// <summary>What a player on that device presses for one virtual control ("LMB / J", "X", "Strike").</summary>
    public static string PressFor(InputDevice device, string control, IReadOnlyList<InputBinding> table) => device switch
    {
        InputDevice.Gamepad => PadNames(control, table),
        InputDevice.Touch => TouchName(control),
        _ => KeyboardNames(control, table),
    };

    /// <summary>The first steps' lines for a device.</summary>
    public static IReadOnlyList<ControlLine> FirstStepsFor(InputDevice device, IReadOnlyList<InputBinding>? table = null) =>
        For(device, table).Where(l => FirstSteps.Contains(l.Action)).ToList();

    static string KeyboardNames(string control, IReadOnlyList<InputBinding> table) => control switch
    {
        "Vertical" => MoveKeys(table) + " / arrows",
        "Mouse X" => "Mouse",
        Pause => "Esc",
        _ => DesktopBindings.KeyNames(control, table),
    };

    /// <summary>The four main movement keys, "WASD" as the game comes.</summary>
    static string MoveKeys(IReadOnlyList<InputBinding> table)
    {
        var keys = KeyRebinds.Slots.Take(4).Select(s => KeyRebinds.KeyOf(table, s)).ToArray();
        // Forward, left, back, right: the order the keys sit on a keyboard.
        var order = new[] { keys[0], keys[2], keys[1], keys[3] };
        return order.All(k => k >= Key.A && k <= Key.Z) ? string.Concat(order.Select(k => k.ToString()))
            : string.Join(" ", order.Select(DesktopBindings.KeyName));
    }

    static string PadNames(string control, IReadOnlyList<InputBinding> table)
    {
        if (control == Pause) return "Start";
        var names = new List<string>();
        foreach (var b in table)
        {
            if (b.Control != control) continue;
            string? n = b.Device switch
            {
                DeviceInput.PadButton => DesktopBindings.PadName((PadButton)b.Code),
                DeviceInput.PadAxis => ((PadAxis)b.Code) switch
                {
                    PadAxis.LeftX or PadAxis.LeftY => "Left stick",
                    PadAxis.RightX or PadAxis.RightY => "Right stick",
                    PadAxis.LeftTrigger => "LT",
                    _ => "RT",
                },
                _ => null,
            };
            if (n != null && !names.Contains(n)) names.Add(n);
        }
        return string.Join(" / ", names);
    }

    // The on-screen controls of a touch screen, by the words on each.
    static string TouchName(string control) => control switch
    {
        "Vertical" => "Joystick, lower left",
        "Mouse X" => "Drag anywhere else",
        "hit2" => "Strike",
        "hit1" => "Throw",
        "hit3" => "Special",
        "Kick" => "Kick",
        "JumpAttack" => "Slam",
        "Jump" => "Jump",
        "Crouch" => "Crouch",
        "Sprint" => "Sprint",
        Pause => "Pause button, top left",
        _ => "",
    };
}
