/*
 * Lays out the level picker and connects it to two components that do the work once the scene
 * runs. LevelSelection receives the level buttons, the next button and the loading overlay, while
 * LevelButtonsLook receives each button with its chosen mark and padlock. A click on a level
 * reaches both: one handler calls LevelSelection, the other records the choice for the look and
 * writes the objective. Levels are counted from zero in code and from one on screen.
 */
using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>"LevelSelection": ten level buttons (the locked ones greyed with a padlock), the chosen level's
/// objective, next and back.</summary>
public static class LevelSelectionScene
{
    public const int Columns = 5;

    public static void Build(Scene scene)
    {
        var kit = MenuLook.Kit;
        var canvas = MenuLook.Canvas(scene, "Level Selection Canvas");
        MenuLook.Backdrop(canvas, Palette.MenuBackground);
        kit.Text(canvas, "Title", "Select Level", 56f, Anchor.Top, new Vector2(0f, 40f), new Vector2(900f, 70f), Palette.Accent);
        var info = kit.Text(canvas, "Objective", "Pick an unlocked level.", 24f, Anchor.Center, new Vector2(0f, 170f), new Vector2(1100f, 40f));
        info.ShrinkToFit = true;

        var ls = scene.CreateObject("Level Selection").AddComponent<LevelSelection>();
        var look = scene.CreateObject("Level Buttons Look").AddComponent<LevelButtonsLook>();
        var grid = UIKit.Group(canvas, "Level Buttons");
        for (int i = 0; i < GameKeys.LevelCount; i++)
        {
            // Handlers need a copy of their own: a for loop has one i for all its passes, so every
            // button would otherwise act on the final value.
            int level = i;
            var b = MenuLook.Button(grid, "Level " + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Center, Vector2.Zero,
                new Vector2(140f, 120f), Palette.Calm, () => ls.OnLevelClick(level), 48f);
            // Locked until the level selection opens it.
            b.Interactable = false;
            // The index must have an entry in LevelTable, or the click fails on null. Index 0
            // writes "Level 1: " and its objective.
            b.OnClick.AddListener(() =>
            {
                look.Selected = level;
                info.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + ": " + LevelTable.At(level)!.Objective;
            });
            var ring = UIKit.Icon(b.Owner, "Chosen", ImageShape.RoundedRectangle, Palette.Accent, Anchor.Bottom, new Vector2(0f, -10f), new Vector2(60f, 6f));
            ring.Owner.SetActive(false);
            var padlock = kit.Text(b.Owner, "Locked", "locked", 16f, Anchor.Bottom, new Vector2(0f, -8f), new Vector2(120f, 22f), Palette.TextDim);
            look.Add(b, ring.Owner, padlock.Owner);
            ls.levelButton.Add(b);
        }
        // Runs after the loop because it places the finished set; the buttons were all created at
        // zero.
        UIKit.Grid(Anchor.Center, new Vector2(0f, -30f), Columns, new Vector2(30f, 30f), ls.levelButton.ToArray());

        var back = MenuLook.Button(canvas, "Back", "Back", Anchor.BottomLeft, new Vector2(40f, -36f), new Vector2(200f, 64f), Palette.Muted, ls.OnBack);
        back.IsCancel = true;
        ls.next = MenuLook.Button(canvas, "Next", "Next", Anchor.BottomRight, new Vector2(-40f, -36f), new Vector2(200f, 64f), Palette.Good, ls.OnNext);
        ls.Loading = MenuLook.LoadingOverlay(canvas);
        // Needs at least one level, since an empty list has no first button.
        MenuLook.FocusOnShow(canvas, ls.levelButton[0]);
    }
}
