using System.Globalization;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>One key a player can choose: an action and the control (and, for movement, the direction) it drives.</summary>
public sealed record RebindSlot(string Action, string Control, int Sign = 0);

/// <summary>
/// The player's own keys. Each slot's main key (the first key the binding table gives it) can be changed;
/// a key already in use elsewhere swaps over, so no key ever drives two things. The keys are kept in the
/// settings as the table's keys in order, so a file from another build with a different table is ignored.
/// </summary>
public static class KeyRebinds
{
    public const string SettingsKey = "OptionKeys";

    public static readonly RebindSlot[] Slots =
    {
        new("Move forward", "Vertical", 1), new("Move back", "Vertical", -1),
        new("Move left", "Horizontal", -1), new("Move right", "Horizontal", 1),
        new("Jump", "Jump"), new("Crouch", "Crouch"), new("Sprint", "Sprint"),
        new("Strike", "hit2"), new("Throw / pull back", "hit1"), new("Special strike", "hit3"),
        new("Kick", "Kick"), new("Slam", "JumpAttack"), new("Grappling hook", "Fire1"),
    };

    /// <summary>Keys kept for the game itself: back and pause, the menus' keys, the window's and the developer's F keys.</summary>
    public static bool Bindable(Key key) => key is not (Key.None or Key.Escape or Key.Enter or Key.Tab) && (key < Key.F1 || key > Key.F12);

    /// <summary>The table the devices read: the game's bindings with the player's keys, mouse and pad buttons.</summary>
    public static IReadOnlyList<InputBinding> Effective(SettingsStore settings) => ButtonRebinds.Apply(WithKeys(settings), settings);

    /// <summary>The game's bindings with the player's keys.</summary>
    static IReadOnlyList<InputBinding> WithKeys(SettingsStore settings)
    {
        var table = DesktopBindings.Table.ToList();
        string stored = settings.GetString(SettingsKey);
        if (stored.Length == 0) return DesktopBindings.Table;
        var keys = stored.Split(',');
        var slots = KeyBindingIndices(table);
        if (keys.Length != slots.Count) return DesktopBindings.Table;
        var chosen = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            if (!Enum.TryParse(keys[i], out chosen[i]) || !Enum.IsDefined(chosen[i]) || chosen[i] == Key.None) return DesktopBindings.Table;
        // Every key once: a file edited by hand into a clash is not used.
        if (chosen.Distinct().Count() != chosen.Length) return DesktopBindings.Table;
        for (int i = 0; i < slots.Count; i++) table[slots[i]] = table[slots[i]] with { Code = (int)chosen[i] };
        return table;
    }

    /// <summary>The slot's main key in a table.</summary>
    public static Key KeyOf(IReadOnlyList<InputBinding> table, RebindSlot slot)
    {
        int i = MainIndex(table, slot);
        return i < 0 ? Key.None : (Key)table[i].Code;
    }

    /// <summary>
    /// Gives a slot a key, applies it at once and keeps it. Returns what the player should be told: the swap
    /// when the key was someone else's, a refusal for a key kept for the game, or null when nothing changed.
    /// </summary>
    public static string? Rebind(Engine engine, RebindSlot slot, Key key)
    {
        if (!Bindable(key)) return $"{DesktopBindings.KeyName(key)} is kept for the game";
        var table = Effective(engine.Settings).ToList();
        int mine = MainIndex(table, slot);
        if (mine < 0) return null;
        var old = (Key)table[mine].Code;
        if (old == key) return null;
        string? message = null;
        int other = table.FindIndex(b => b.Device == DeviceInput.Key && b.Code == (int)key);
        if (other >= 0)
        {
            table[other] = table[other] with { Code = (int)old };
            message = $"{DesktopBindings.KeyName(key)} was {ActionOf(table[other])}: that now takes {DesktopBindings.KeyName(old)}";
        }
        table[mine] = table[mine] with { Code = (int)key };
        Save(engine, table);
        return message;
    }

    /// <summary>Back to the keys the game came with.</summary>
    public static void Reset(Engine engine)
    {
        engine.Settings.DeleteKey(SettingsKey);
        engine.Input.Bindings = Effective(engine.Settings);
    }

    static void Save(Engine engine, List<InputBinding> table)
    {
        var keys = KeyBindingIndices(table).Select(i => ((Key)table[i].Code).ToString());
        engine.Settings.SetString(SettingsKey, string.Join(",", keys));
        engine.Input.Bindings = Effective(engine.Settings);
    }

    static List<int> KeyBindingIndices(IReadOnlyList<InputBinding> table)
    {
        var list = new List<int>();
        for (int i = 0; i < table.Count; i++) if (table[i].Device == DeviceInput.Key) list.Add(i);
        return list;
    }

    static int MainIndex(IReadOnlyList<InputBinding> table, RebindSlot slot)
    {
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (b.Device != DeviceInput.Key || b.Control != slot.Control) continue;
            if (slot.Sign == 0 ? !b.IsAxis : b.IsAxis && Math.Sign(b.Scale) == slot.Sign) return i;
        }
        return -1;
    }

    static string ActionOf(InputBinding b)
    {
        foreach (var s in Slots)
            if (s.Control == b.Control && (s.Sign == 0 ? !b.IsAxis : b.IsAxis && Math.Sign(b.Scale) == s.Sign)) return "for " + s.Action.ToLower(CultureInfo.InvariantCulture);
        return "in use";
    }
}
