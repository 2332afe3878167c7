using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The Options screen, for the main menu and the pause dialog alike: a tab per section across the top, a
/// row per option (a value between - and + buttons, or one button for a switch), the keys and mouse
/// buttons, the pad's buttons, Reset and Back along the bottom. Every button takes the keyboard and pad
/// focus like any other.
/// </summary>
public static class OptionsScreen
{
    static readonly Vector2 Size = new(900f, 640f);
    const float RowHeight = 56f, RowsTop = 150f;
    /// <summary>The lowest a row may reach: clear of the Reset and Back row.</summary>
    static float RowsBottom => Size.Y - 112f;

    /// <summary>Builds the screen hidden under <paramref name="canvas"/> in the look of <paramref name="theme"/>.</summary>
    public static SceneObject Build(SceneObject canvas, UITheme theme)
    {
        var kit = new UIKit(theme with { DialogSize = Size });
        var dialog = kit.Dialog(canvas, "Options Panel", "Options", Palette.Calm);
        var panel = dialog.Root.AddComponent<OptionsPanel>();
        panel.TabColour = Palette.Muted;
        panel.ChosenTabColour = Palette.Calm;

        var tabs = new List<UIElement>();
        Button? firstTab = null;
        foreach (var (section, options) in PlayerOptions.Sections)
        {
            var (tab, group) = Section(kit, panel, dialog.Box, section);
            firstTab ??= tab;
            tabs.Add(tab.GetComponent<Image>()!);
            // A long section packs its rows closer rather than run into the buttons below.
            float step = Math.Min(RowHeight, (RowsBottom - RowsTop) / Math.Max(1, options.Length));
            for (int i = 0; i < options.Length; i++) Row(kit, panel, group, options[i], RowsTop + i * step, Math.Min(48f, step - 6f));
        }
        tabs.Add(BuildKeys(kit, panel, dialog.Box).GetComponent<Image>()!);
        tabs.Add(BuildPad(kit, panel, dialog.Box).GetComponent<Image>()!);
        UIKit.Row(Anchor.Top, new Vector2(0f, 86f), 12f, tabs.ToArray());

        var reset = kit.Button(dialog.Box, "Options Reset", "Reset section", Palette.Muted, 230f);
        reset.OnClick.AddListener(panel.ResetCurrent);
        var back = kit.Button(dialog.Box, "Options Back", "Back", Palette.Good);
        back.IsCancel = true;
        back.OnClick.AddListener(() => dialog.Root.SetActive(false));
        kit.DialogButtons(kit.Theme.Gap, reset, back);
        dialog.Root.AddComponent<DefaultFocus>().Button = firstTab;

        // Over everything: the question for a new key, with Cancel (Escape) to keep the old one.
        var ask = new UIKit(theme with { DialogSize = new Vector2(560f, 280f) }).Dialog(canvas, "Key Capture", "New key", Palette.Accent);
        panel.CaptureDialog = ask.Root;
        panel.CaptureTitle = ask.Title;
        panel.CaptureText = kit.Text(ask.Box, "Key Capture Text", "", 24f, Anchor.Center, new Vector2(0f, -24f), new Vector2(520f, 40f));
        panel.CaptureHint = kit.Text(ask.Box, "Key Capture Hint", "", 17f, Anchor.Center, new Vector2(0f, 14f), new Vector2(520f, 28f), Palette.Caption);
        var cancel = kit.Button(ask.Box, "Key Capture Cancel", "Cancel", Palette.Muted);
        cancel.IsCancel = true;
        cancel.OnClick.AddListener(panel.CancelCapture);
        panel.CaptureCancel = cancel;
        kit.DialogButtons(kit.Theme.Gap, cancel);
        return dialog.Root;
    }

    /// <summary>A section's tab and its group of rows, hidden until the tab is chosen.</summary>
    static (Button Tab, SceneObject Rows) Section(UIKit kit, OptionsPanel panel, SceneObject box, string section)
    {
        var tab = kit.Button(box, section + " Tab", section, Anchor.Top, Vector2.Zero, new Vector2(section.Length > 8 ? 160f : 120f, 48f), Palette.Muted, 20f);
        tab.OnClick.AddListener(() => panel.Show(section));
        var group = UIKit.Group(box, section + " Options");
        group.SetActive(false);
        panel.Sections.Add((section, group, tab));
        return (tab, group);
    }

    const float SlotTop = 172f, SlotStep = 44f, SlotHeight = 38f;

    /// <summary>
    /// The Keys section: per action its key and (for the actions that are buttons) its mouse button, in two
    /// columns; click one and press the new key or click the new mouse button.
    /// </summary>
    static Button BuildKeys(UIKit kit, OptionsPanel panel, SceneObject box)
    {
        var (tab, group) = Section(kit, panel, box, OptionsPanel.KeysSection);
        var slots = KeyRebinds.Slots;
        int perColumn = (slots.Length + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            float x = 50f + c * 420f;
            Caption(kit, group, "Key", x + 205f, 96f);
            Caption(kit, group, "Mouse", x + 309f, 80f);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            float x = 50f + i / perColumn * 420f, y = SlotTop + i % perColumn * SlotStep;
            kit.Text(group, slot.Action, slot.Action, 19f, Anchor.TopLeft, new Vector2(x, y), new Vector2(200f, SlotHeight), align: TextAlign.Left).ShrinkToFit = true;
            var key = Cell(kit, group, slot.Action + " Key", x + 205f, y, 96f);
            key.Button.OnClick.AddListener(() => panel.Capture(slot));
            panel.KeyRows.Add((slot, key.Name));
            if (slot.Sign != 0) continue;   // moving is the keys' (and the left stick's)
            var mouse = Cell(kit, group, slot.Action + " Mouse", x + 309f, y, 80f);
            mouse.Button.OnClick.AddListener(() => panel.Capture(slot, ButtonDevice.Mouse));
            panel.ButtonRows.Add((slot, ButtonDevice.Mouse, mouse.Name));
        }
        panel.KeyMessage = Message(kit, group, "Keys Message", "Click an action's key or mouse button, then press the new one.");
        return tab;
    }

    /// <summary>The Pad section: per action that is a button, its pad button, in two columns.</summary>
    static Button BuildPad(UIKit kit, OptionsPanel panel, SceneObject box)
    {
        var (tab, group) = Section(kit, panel, box, OptionsPanel.PadSection);
        var slots = ButtonRebinds.Slots;
        int perColumn = (slots.Length + 1) / 2;
        for (int c = 0; c < 2; c++) Caption(kit, group, "Pad", 50f + c * 420f + 255f, 96f);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            float x = 50f + i / perColumn * 420f, y = SlotTop + i % perColumn * SlotStep;
            kit.Text(group, slot.Action + " Pad Action", slot.Action, 19f, Anchor.TopLeft, new Vector2(x, y), new Vector2(250f, SlotHeight), align: TextAlign.Left).ShrinkToFit = true;
            var pad = Cell(kit, group, slot.Action + " Pad", x + 255f, y, 96f);
            pad.Button.OnClick.AddListener(() => panel.Capture(slot, ButtonDevice.Pad));
            panel.ButtonRows.Add((slot, ButtonDevice.Pad, pad.Name));
        }
        kit.Text(group, "Pad Sticks", "The left stick moves, the right stick looks, Start pauses.", 17f, Anchor.TopLeft,
            new Vector2(50f, SlotTop + perColumn * SlotStep + 6f), new Vector2(800f, 28f), Palette.TextDim, TextAlign.Left);
        panel.PadMessage = Message(kit, group, "Pad Message", "Choose an action's button, then press the new one on the pad.");
        return tab;
    }

    static void Caption(UIKit kit, SceneObject group, string text, float x, float width) =>
        kit.Text(group, text + " Caption", text, 15f, Anchor.TopLeft, new Vector2(x, SlotTop - 26f), new Vector2(width, 22f), Palette.Caption);

    /// <summary>A button naming what an action is bound to.</summary>
    static (Button Button, Label Name) Cell(UIKit kit, SceneObject group, string name, float x, float y, float width)
    {
        var b = kit.Button(group, name, "", Anchor.TopLeft, new Vector2(x, y), new Vector2(width, SlotHeight), Palette.Muted);
        var label = kit.Text(b.Owner, name + " Name", "", 19f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, kit.Theme.Accent);
        label.ShrinkToFit = true;
        return (b, label);
    }

    static Label Message(UIKit kit, SceneObject group, string name, string text)
    {
        var line = kit.Text(group, name, text, 17f, Anchor.Bottom, new Vector2(0f, -104f), new Vector2(820f, 28f), Palette.Caption);
        line.ShrinkToFit = true;
        return line;
    }

    static void Row(UIKit kit, OptionsPanel panel, SceneObject group, OptionSpec option, float y, float height)
    {
        kit.Text(group, option.Label, option.Label, 22f, Anchor.TopLeft, new Vector2(50f, y), new Vector2(400f, height), align: TextAlign.Left);
        if (option.IsSwitch)
        {
            var flip = kit.Button(group, option.Label + " Switch", "", Anchor.TopRight, new Vector2(-50f, y), new Vector2(260f, height), Palette.Muted);
            var shown = kit.Text(flip.Owner, option.Label + " Value", "", 22f, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            flip.OnClick.AddListener(() => panel.Step(option, 1));
            panel.Rows.Add((option, shown));
            return;
        }
        var less = kit.Button(group, option.Label + " Less", "-", Anchor.TopRight, new Vector2(-260f, y), new Vector2(50f, height), Palette.Muted, 28f);
        var value = kit.Text(group, option.Label + " Value", "", 22f, Anchor.TopRight, new Vector2(-104f, y), new Vector2(150f, height), kit.Theme.Accent);
        value.ShrinkToFit = true;
        var more = kit.Button(group, option.Label + " More", "+", Anchor.TopRight, new Vector2(-50f, y), new Vector2(50f, height), Palette.Muted, 28f);
        less.OnClick.AddListener(() => panel.Step(option, -1));
        more.OnClick.AddListener(() => panel.Step(option, 1));
        panel.Rows.Add((option, value));
    }
}
