/*
 * Checks where UIKit puts panels, rows, grids and dialogs by comparing screen rectangles with
 * hand-worked numbers. A test hands Screen a build callback; Screen loads a scene with one canvas,
 * lets the callback fill it and runs a frame. The callback stores its widgets in the test's
 * locals, and the assertions read them afterwards. Y grows downward, so a negative offset lifts a
 * widget off a bottom anchor.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

public class UIKitTests
{
    static readonly UIKit Kit = new(new UITheme());

    /// <summary>A 1280×720 canvas (scale 1, so canvas units are pixels) filled by <paramref name="build"/>.</summary>
    static Engine Screen(Action<SceneObject> build)
    {
        var e = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false, Capture = true } });
        // Set before the load and the frame, so the canvas is laid out against this size.
        e.Input.ScreenSize = new Vector2(1280, 720);
        e.LoadNow(new SceneEntry("t", 0, scene => build(Canvas.Create(scene).Owner)));
        e.Frame(1f / 60f);
        return e;
    }

    /// <summary>
    /// The widget's matching corner or edge meets the anchor, then the offset is added.
    /// BottomRight: the right edge is 1280 − 20 = 1260, so X is 1160. Top centres the width: 640 −
    /// 100 = 540.
    /// </summary>
    [Fact]
    public void Offsets_run_right_and_down_from_the_anchor_whatever_the_corner()
    {
        Image br = null!, top = null!;
        Screen(c =>
        {
            br = Kit.Panel(c, "BR", Anchor.BottomRight, new(-20, -10), new(100, 50), Color.White);
            top = Kit.Panel(c, "Top", Anchor.Top, new(0, 14), new(200, 40), Color.White);
        });
        Assert.Equal(new UIRect(1160, 660, 100, 50), br.ScreenRect);
        Assert.Equal(new UIRect(540, 14, 200, 40), top.ScreenRect);
    }

    /// <summary>
    /// The row is 190 + 180 + 200 plus two gaps of 10, so 590 wide. At Bottom it starts at 640 −
    /// 295 = 345 and the second button at 345 + 190 + 10 = 545.
    /// </summary>
    [Theory]
    [InlineData(Anchor.Bottom, 0f, 345f, 545f, 935f)]   // centred on the anchor
    [InlineData(Anchor.BottomLeft, 20f, 20f, 220f, 610f)]  // starting at it
    [InlineData(Anchor.BottomRight, -20f, 670f, 870f, 1260f)] // ending at it
    public void A_row_sits_at_its_anchor_like_one_widget_and_keeps_each_width(Anchor anchor, float x, float left0, float left1, float right2)
    {
        Button[] b = null!;
        Screen(c =>
        {
            b = new[] { Kit.Button(c, "A", "A", width: 190), Kit.Button(c, "B", "B", width: 180), Kit.Button(c, "C", "C", width: 200) };
            UIKit.Row(anchor, new(x, -30), 10, b);
        });
        Assert.Equal(left0, b[0].ScreenRect.X, 3);
        Assert.Equal(left1, b[1].ScreenRect.X, 3);
        Assert.Equal(right2, b[2].ScreenRect.XMax, 3);
        Assert.All(b, e => Assert.Equal(720f - 30f, e.ScreenRect.YMax, 3));
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_is_centred_as_a_whole()
    {
        var cells = new Image[7];
        Screen(c =>
        {
            for (int i = 0; i < cells.Length; i++) cells[i] = UIKit.Icon(c, "L" + i, ImageShape.Circle, Color.White, Anchor.Center, Vector2.Zero, new(100, 80));
            // The offset moves the block's centre to (640, 370), so its top left is (640 − 170,
            // 370 − 130) = (470, 240).
            UIKit.Grid(Anchor.Center, new(0, 10), 3, new(20, 10), cells);
        });
        // 3 columns of 100 with 20 between = 340 wide; 3 rows of 80 with 10 between = 260 high.
        Assert.Equal(new UIRect(470, 240, 100, 80), cells[0].ScreenRect);
        Assert.Equal(new UIRect(710, 240, 100, 80), cells[2].ScreenRect);
        Assert.Equal(new UIRect(590, 330, 100, 80), cells[4].ScreenRect);
        Assert.Equal(new UIRect(470, 420, 100, 80), cells[6].ScreenRect);   // a short last row starts at the left
        // Zero columns must be refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => UIKit.Grid(Anchor.Center, Vector2.Zero, 0, Vector2.Zero, cells));
    }

    [Fact]
    public void A_dialog_is_built_hidden_over_a_shade_that_stops_the_pointer_with_its_title_in_the_accent()
    {
        Dialog d = null!;
        var accent = Color.FromHex("#3ec26b");
        var e = Screen(c => d = Kit.Dialog(c, "Paused", "Paused", accent));
        Assert.False(d.Root.ActiveSelf);
        d.Root.SetActive(true);
        e.Frame(1f / 60f);
        Assert.True(d.Root.GetComponent<Image>()!.BlocksPointer);
        Assert.Equal(new UIRect(0, 0, 1280, 720), d.Root.GetComponent<Image>()!.ScreenRect);
        // The box is centred: (1280 − 560) / 2 = 360 and (720 − 340) / 2 = 190.
        Assert.Equal(new UIRect(360, 190, 560, 340), d.Box.GetComponent<Image>()!.ScreenRect);
        Assert.Equal(accent, d.Title.Color);
        Assert.Equal("Paused", d.Title.Text);
    }
}
