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
    static readonly Vector2 Size = new(760f, 560f);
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
            var tab = kit.Button(dialog.Box, section + " Tab", section, Anchor.Top, Vector2.Zero, new Vector2(200f, 48f), Palette.Muted, 22f);
            string name = section;
            tab.OnClick.AddListener(() => panel.Show(name));
            firstTab ??= tab;
            tabs.Add(tab.GetComponent<Image>()!);

            var group = UIKit.Group(dialog.Box, section + " Options");
            for (int i = 0; i < options.Length; i++) Row(kit, panel, group, options[i], RowsTop + i * RowHeight);
            group.SetActive(false);
            panel.Sections.Add((section, group, tab));
        }
        UIKit.Row(Anchor.Top, new Vector2(0f, 86f), 16f, tabs.ToArray());

        var reset = kit.Button(dialog.Box, "Options Reset", "Reset section", Palette.Muted, 230f);
        reset.OnClick.AddListener(panel.ResetCurrent);
        var back = kit.Button(dialog.Box, "Options Back", "Back", Palette.Good);
        back.IsCancel = true;
        back.OnClick.AddListener(() => dialog.Root.SetActive(false));
        kit.DialogButtons(kit.Theme.Gap, reset, back);
        dialog.Root.AddComponent<DefaultFocus>().Button = firstTab;
        return dialog.Root;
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
