using System.Globalization;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The two devices whose buttons a player can move between actions, beside the keyboard.</summary>
public enum ButtonDevice { Mouse, Pad }

/// <summary>
/// The player's mouse and pad buttons. Every action that is a button (not moving) has at most one mouse
/// button and one pad button; choosing a button another action holds swaps the two, so no button ever
/// drives two actions, and an action can be left with none. Each device is kept in the settings as one name
/// per action in <see cref="Slots"/> order ("None" for none); a list that does not fit (another length, an
/// unknown name, a button twice) is ignored and that device keeps the game's own buttons.
/// </summary>
public static class ButtonRebinds
{
    public const string MouseKey = "OptionMouseButtons", PadKey = "OptionPadButtons";
    const string None = "None";

    /// <summary>The actions that take a mouse or pad button: every slot but the four moves (the keys and the left stick).</summary>
    public static readonly RebindSlot[] Slots = KeyRebinds.Slots.Where(s => s.Sign == 0).ToArray();

    /// <summary>The mouse buttons in their stored names: 0 left, 1 right, 2 middle.</summary>
    static readonly string[] MouseNames = { "Left", "Right", "Middle" };

    /// <summary>The pad buttons an action can take: Start is pause and the d-pad moves menus, so neither is offered.</summary>
    public static readonly PadButton[] PadChoices =
    {
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.LeftBumper, PadButton.RightBumper,
        PadButton.LeftTrigger, PadButton.RightTrigger, PadButton.Select,
    };

    /// <summary>A button's code for a device: the mouse button 0..2 or the <see cref="PadButton"/>; -1 for none.</summary>
    public static int[] Choices(SettingsStore settings, ButtonDevice device) =>
        Stored(settings, device) ?? Defaults(DesktopBindings.Table, device);

    /// <summary>The slot's button on a device in a table, -1 for none.</summary>
    public static int ButtonOf(IReadOnlyList<InputBinding> table, RebindSlot slot, ButtonDevice device)
    {
        foreach (var b in table)
            if (b.Control == slot.Control && Code(b, device) is int c and >= 0) return c;
        return -1;
    }

    /// <summary>A button as the screen names it ("LMB", "RT"), a dash for none.</summary>
    public static string Name(ButtonDevice device, int code) =>
        code < 0 ? "-" : device == ButtonDevice.Mouse ? DesktopBindings.MouseName(code) : DesktopBindings.PadName((PadButton)code);

    /// <summary>
    /// The table with the player's mouse and pad buttons in place of the game's own (the same table when
    /// neither device was changed). Each chosen mouse button sits where the action's bindings begin, each
    /// pad button where they end, so the screens name them in the usual order ("LMB / J").
    /// </summary>
    public static IReadOnlyList<InputBinding> Apply(IReadOnlyList<InputBinding> table, SettingsStore settings)
    {
        var mouse = Stored(settings, ButtonDevice.Mouse);
        var pad = Stored(settings, ButtonDevice.Pad);
        if (mouse == null && pad == null) return table;
        var list = new List<InputBinding>(table.Count + Slots.Length);
        foreach (var b in table)
        {
            bool slotControl = Array.Exists(Slots, s => s.Control == b.Control);
            if (slotControl && ((mouse != null && Code(b, ButtonDevice.Mouse) >= 0) || (pad != null && Code(b, ButtonDevice.Pad) >= 0))) continue;
            list.Add(b);
        }
        for (int i = 0; i < Slots.Length; i++)
        {
            string control = Slots[i].Control;
            if (mouse != null && mouse[i] >= 0)
            {
                int first = list.FindIndex(b => b.Control == control);
                list.Insert(first < 0 ? list.Count : first, InputBinding.MouseButton(control, mouse[i]));
            }
            if (pad != null && pad[i] >= 0)
            {
                int last = list.FindLastIndex(b => b.Control == control);
                list.Insert(last + 1 > 0 ? last + 1 : list.Count, InputBinding.Pad(control, (PadButton)pad[i]));
            }
        }
        return list;
    }

    /// <summary>
    /// Gives a slot a button of a device, applies it at once and keeps it. Returns what the player should be
    /// told when another action gave the button up, or null when nothing had to move.
    /// </summary>
    public static string? Rebind(Engine engine, RebindSlot slot, ButtonDevice device, int code)
    {
        int mine = Array.IndexOf(Slots, slot);
        if (mine < 0 || !Offered(device, code)) return null;
        var choices = Choices(engine.Settings, device);
        int old = choices[mine];
        if (old == code) return null;
        string? message = null;
        int other = Array.IndexOf(choices, code);
        if (other >= 0)
        {
            choices[other] = old;
            string action = Slots[other].Action.ToLower(CultureInfo.InvariantCulture);
            message = old >= 0
                ? $"{Name(device, code)} was for {action}: that now takes {Name(device, old)}"
                : $"{Name(device, code)} was for {action}: that now has no {(device == ButtonDevice.Mouse ? "mouse" : "pad")} button";
        }
        choices[mine] = code;
        engine.Settings.SetString(KeyOf(device), string.Join(",", choices.Select(c => StoredName(device, c))));
        engine.Input.Bindings = KeyRebinds.Effective(engine.Settings);
        return message;
    }

    /// <summary>Back to the game's own buttons on a device.</summary>
    public static void Reset(Engine engine, ButtonDevice device)
    {
        engine.Settings.DeleteKey(KeyOf(device));
        engine.Input.Bindings = KeyRebinds.Effective(engine.Settings);
    }

    static bool Offered(ButtonDevice device, int code) =>
        device == ButtonDevice.Mouse ? code is >= 0 and < 3 : Array.IndexOf(PadChoices, (PadButton)code) >= 0;

    static string KeyOf(ButtonDevice device) => device == ButtonDevice.Mouse ? MouseKey : PadKey;

    static string StoredName(ButtonDevice device, int code) =>
        code < 0 ? None : device == ButtonDevice.Mouse ? MouseNames[code] : ((PadButton)code).ToString();

    /// <summary>The stored buttons of a device, or null when there are none or they do not fit.</summary>
    static int[]? Stored(SettingsStore settings, ButtonDevice device)
    {
        string text = settings.GetString(KeyOf(device));
        if (text.Length == 0) return null;
        var names = text.Split(',');
        if (names.Length != Slots.Length) return null;
        var codes = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string n = names[i].Trim();
            if (n == None) { codes[i] = -1; continue; }
            if (device == ButtonDevice.Mouse) codes[i] = Array.IndexOf(MouseNames, n);
            else codes[i] = Enum.TryParse<PadButton>(n, out var b) && !int.TryParse(n, out _) && Offered(device, (int)b) ? (int)b : -1;
            if (codes[i] < 0) return null;
        }
        var taken = codes.Where(c => c >= 0).ToArray();
        return taken.Distinct().Count() == taken.Length ? codes : null;
    }

    /// <summary>Each slot's button on a device as a table has it.</summary>
    static int[] Defaults(IReadOnlyList<InputBinding> table, ButtonDevice device) =>
        Slots.Select(s => ButtonOf(table, s, device)).ToArray();

    /// <summary>The button a binding reads on a device (a trigger read as an axis counts as its button), or -1.</summary>
    static int Code(InputBinding b, ButtonDevice device)
    {
        if (b.IsAxis) return -1;
        return device switch
        {
            ButtonDevice.Mouse => b.Device == DeviceInput.MouseButton ? b.Code : -1,
            _ => b.Device switch
            {
                DeviceInput.PadButton => b.Code,
                DeviceInput.PadAxis => (PadAxis)b.Code switch
                {
                    PadAxis.LeftTrigger => (int)PadButton.LeftTrigger,
                    PadAxis.RightTrigger => (int)PadButton.RightTrigger,
                    _ => -1,
                },
                _ => -1,
            },
        };
    }
}
