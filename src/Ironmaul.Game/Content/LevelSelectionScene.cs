using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>"LevelSelection": ten level buttons (the locked ones greyed), the chosen level's objective, next and back.</summary>
public static class LevelSelectionScene
{
    public const int Columns = 5;

    public static void Build(Scene scene)
    {
        var canvas = MenuLook.Canvas(scene, "Level Selection Canvas");
        MenuLook.Backdrop(canvas, MenuLook.Background);
        MenuLook.Text(canvas, "Title", "Select Level", 56f, MenuLook.Accent, Anchor.Top, new Vector2(0f, 40f), new Vector2(900f, 70f));
        var info = MenuLook.Text(canvas, "Objective", "Pick an unlocked level.", 24f, MenuLook.TextColour, Anchor.Center, new Vector2(0f, 170f), new Vector2(1100f, 40f));
        info.ShrinkToFit = true;

        var ls = scene.CreateObject("Level Selection").AddComponent<LevelSelection>();
        var grid = canvas.CreateGroup("Level Buttons");
        grid.AddComponent<Image>().Place(Anchor.Center, new Vector2(0f, -30f), new Vector2(Columns * 170f - 30f, 2 * 150f - 30f)).Color = Color.Clear;
        for (int i = 0; i < GameKeys.LevelCount; i++)
        {
            int level = i;
            int col = i % Columns, row = i / Columns;
            var b = MenuLook.Button(grid, "Level " + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.TopLeft,
                new Vector2(col * 170f, row * 150f), new Vector2(140f, 120f), MenuLook.Calm, () => ls.OnLevelClick(level), 48f);
            // Locked until the level selection opens it.
            b.Interactable = false;
            b.OnClick.AddListener(() => info.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + ": " + LevelTable.At(level)!.Objective);
            ls.levelButton.Add(b);
        }

        var back = MenuLook.Button(canvas, "Back", "Back", Anchor.BottomLeft, new Vector2(40f, -36f), new Vector2(200f, 64f), MenuLook.Muted, ls.OnBack);
        back.IsCancel = true;
        ls.next = MenuLook.Button(canvas, "Next", "Next", Anchor.BottomRight, new Vector2(-40f, -36f), new Vector2(200f, 64f), MenuLook.Good, ls.OnNext);
        ls.Loading = MenuLook.LoadingOverlay(canvas);
        MenuLook.FocusOnShow(canvas, ls.levelButton[0]);
    }
}
