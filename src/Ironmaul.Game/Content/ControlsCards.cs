using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The two ways a player learns the controls in a gameplay scene: the first-play card (move, look,
/// strike) that fades once followed, and the controls page behind the pause dialog's Controls button,
/// both naming the buttons of the device in use.
/// </summary>
public static class ControlsCards
{
    static readonly UIKit PageKit = new(GameThemes.Hud with { DialogSize = new Vector2(720f, 600f) });
    const float RowHeight = 34f;

    public static void Build(Scene scene, GameplayUiRefs ui, PlayCursor play, SceneObject? cornerView = null)
    {
        BuildFirstPlayCard(scene, ui.Canvas, play, cornerView);
        var page = BuildPage(ui.Canvas);
        ui.PausedControls.OnClick.AddListener(() => page.SetActive(true));
    }

    /// <summary>Under the objective, between the counters and the minimap, clear of the hero and the on-screen buttons.</summary>
    static void BuildFirstPlayCard(Scene scene, SceneObject canvas, PlayCursor play, SceneObject? cornerView)
    {
        var kit = GameThemes.HudKit;
        var hint = scene.CreateObject("First Play Hint").AddComponent<FirstPlayHint>();
        hint.Play = play;
        hint.CornerView = cornerView;
        var box = kit.Panel(canvas, "First Play Card", Anchor.Top, new Vector2(0f, 76f), new Vector2(420f, 188f), kit.Theme.Panel);
        hint.Card = box.Owner;
        hint.Faded.Add(box);
        var title = kit.Text(box.Owner, "First Play Title", "How to play", 24f, Anchor.Top, new Vector2(0f, 10f), new Vector2(400f, 34f), kit.Theme.Accent);
        hint.Faded.Add(title);
        for (int i = 0; i < ControlsSheet.FirstSteps.Length; i++)
        {
            float y = 50f + i * RowHeight;
            var action = kit.Text(box.Owner, "Step " + (i + 1), ControlsSheet.FirstSteps[i], 21f, Anchor.TopLeft, new Vector2(28f, y), new Vector2(150f, RowHeight), align: TextAlign.Left);
            var press = kit.Text(box.Owner, "Step " + (i + 1) + " Press", "", 21f, Anchor.TopRight, new Vector2(-28f, y), new Vector2(240f, RowHeight), align: TextAlign.Right);
            hint.Steps.Add((action, press));
            hint.Faded.Add(action);
            hint.Faded.Add(press);
        }
        var footer = kit.Text(box.Owner, "First Play Footer", "Every control: pause, then Controls", 16f, Anchor.Bottom, new Vector2(0f, -10f), new Vector2(400f, 26f), Palette.Caption);
        hint.Faded.Add(footer);
        box.Owner.SetActive(false);
    }

    /// <summary>A dialog over the pause dialog; Back (or Escape) returns to it.</summary>
    static SceneObject BuildPage(SceneObject canvas)
    {
        var dialog = PageKit.Dialog(canvas, "Controls Panel", "Controls", Palette.Calm);
        var page = dialog.Root.AddComponent<ControlsPage>();
        int rows = ControlsSheet.For(InputDevice.KeyboardMouse).Count;
        for (int i = 0; i < rows; i++)
        {
            float y = 92f + i * RowHeight;
            var action = PageKit.Text(dialog.Box, "Control " + (i + 1), "", 20f, Anchor.TopLeft, new Vector2(48f, y), new Vector2(330f, RowHeight), align: TextAlign.Left);
            var press = PageKit.Text(dialog.Box, "Control " + (i + 1) + " Press", "", 20f, Anchor.TopRight, new Vector2(-48f, y), new Vector2(290f, RowHeight), PageKit.Theme.Accent, TextAlign.Right);
            page.Rows.Add((action, press));
        }
        var back = PageKit.Button(dialog.Box, "Controls Back", "Back", Palette.Muted);
        back.IsCancel = true;
        back.OnClick.AddListener(() => dialog.Root.SetActive(false));
        PageKit.DialogButtons(PageKit.Theme.Gap, back);
        return dialog.Root;
    }
}
