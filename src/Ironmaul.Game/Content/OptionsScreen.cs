using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The Options screen, for the main menu and the pause dialog alike: tabs for Audio, Controls and Video
/// across the top, a row per option (a value between - and + buttons, or one button for a switch),
/// Reset and Back along the bottom. Every button takes the keyboard and pad focus like any other.
/// </summary>
public static class OptionsScreen
{
    static readonly Vector2 Size = new(760f, 600f);
    const float RowHeight = 58f, RowsTop = 150f;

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
            var tab = kit.Button(dialog.Box, section + " Tab", section, Anchor.Top, Vector2.Zero, new Vector2(section.Length > 8 ? 160f : 120f, 48f), Palette.Muted, 20f);
            string name = section;
            tab.OnClick.AddListener(() => panel.Show(name));
            firstTab ??= tab;
            tabs.Add(tab.GetComponent<Image>()!);

            var group = UIKit.Group(dialog.Box, section + " Options");
            for (int i = 0; i < options.Length; i++) Row(kit, panel, group, options[i], RowsTop + i * RowHeight);
            group.SetActive(false);
            panel.Sections.Add((section, group, tab));
        }
        tabs.Add(BuildKeys(kit, panel, dialog.Box).GetComponent<Image>()!);
        UIKit.Row(Anchor.Top, new Vector2(0f, 86f), 12f, tabs.ToArray());

        var reset = kit.Button(dialog.Box, "Options Reset", "Reset section", Palette.Muted, 230f);
        reset.OnClick.AddListener(panel.ResetCurrent);
        var back = kit.Button(dialog.Box, "Options Back", "Back", Palette.Good);
        back.IsCancel = true;
        back.OnClick.AddListener(() => dialog.Root.SetActive(false));
        kit.DialogButtons(kit.Theme.Gap, reset, back);
        dialog.Root.AddComponent<DefaultFocus>().Button = firstTab;

        // Over everything: the question for a new key, with Cancel (Escape) to keep the old one.
        var ask = new UIKit(theme with { DialogSize = new Vector2(520f, 260f) }).Dialog(canvas, "Key Capture", "New key", Palette.Accent);
        panel.CaptureDialog = ask.Root;
        panel.CaptureText = kit.Text(ask.Box, "Key Capture Text", "", 24f, Anchor.Center, new Vector2(0f, -10f), new Vector2(480f, 40f));
        var cancel = kit.Button(ask.Box, "Key Capture Cancel", "Cancel", Palette.Muted);
        cancel.IsCancel = true;
        cancel.OnClick.AddListener(panel.CancelCapture);
        kit.DialogButtons(kit.Theme.Gap, cancel);
        return dialog.Root;
    }

    /// <summary>The Keys section: a button per action showing its key, in two columns; click it and press the new key.</summary>
    static Button BuildKeys(UIKit kit, OptionsPanel panel, SceneObject box)
    {
        var tab = kit.Button(box, "Keys Tab", OptionsPanel.KeysSection, Anchor.Top, Vector2.Zero, new Vector2(120f, 48f), Palette.Muted, 20f);
        tab.OnClick.AddListener(() => panel.Show(OptionsPanel.KeysSection));
        var group = UIKit.Group(box, "Keys Options");
        var slots = KeyRebinds.Slots;
        int perColumn = (slots.Length + 1) / 2;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            float x = i < perColumn ? 40f : 400f, y = 150f + (i % perColumn) * 46f;
            kit.Text(group, slot.Action, slot.Action, 19f, Anchor.TopLeft, new Vector2(x, y), new Vector2(210f, 40f), align: TextAlign.Left);
            var b = kit.Button(group, slot.Action + " Key", "", Anchor.TopLeft, new Vector2(x + 215f, y), new Vector2(105f, 40f), Palette.Muted);
            var label = kit.Text(b.Owner, slot.Action + " Key Name", "", 19f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, kit.Theme.Accent);
            b.OnClick.AddListener(() => panel.Capture(slot));
            panel.KeyRows.Add((slot, label));
        }
        panel.KeyMessage = kit.Text(group, "Keys Message", "Click an action, then press its new key.", 17f, Anchor.Bottom, new Vector2(0f, -100f), new Vector2(700f, 28f), Palette.Caption);
        group.SetActive(false);
        panel.Sections.Add((OptionsPanel.KeysSection, group, tab));
        return tab;
    }

    static void Row(UIKit kit, OptionsPanel panel, SceneObject group, OptionSpec option, float y)
    {
        kit.Text(group, option.Label, option.Label, 22f, Anchor.TopLeft, new Vector2(50f, y), new Vector2(360f, 48f), align: TextAlign.Left);
        if (option.IsSwitch)
        {
            var flip = kit.Button(group, option.Label + " Switch", "", Anchor.TopRight, new Vector2(-50f, y), new Vector2(240f, 48f), Palette.Muted);
            var shown = kit.Text(flip.Owner, option.Label + " Value", "", 22f, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            flip.OnClick.AddListener(() => panel.Step(option, 1));
            panel.Rows.Add((option, shown));
            return;
        }
        var less = kit.Button(group, option.Label + " Less", "-", Anchor.TopRight, new Vector2(-240f, y), new Vector2(50f, 48f), Palette.Muted, 28f);
        var value = kit.Text(group, option.Label + " Value", "", 22f, Anchor.TopRight, new Vector2(-104f, y), new Vector2(130f, 48f), kit.Theme.Accent);
        var more = kit.Button(group, option.Label + " More", "+", Anchor.TopRight, new Vector2(-50f, y), new Vector2(50f, 48f), Palette.Muted, 28f);
        less.OnClick.AddListener(() => panel.Step(option, -1));
        more.OnClick.AddListener(() => panel.Step(option, 1));
        panel.Rows.Add((option, value));
    }
}
