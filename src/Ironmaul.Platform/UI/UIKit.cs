using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>A dialog made by <see cref="UIKit.Dialog"/>: a dimmed screen holding a box with a title.</summary>
/// <param name="Root">The dimming layer; show and hide the dialog with this. Built hidden.</param>
/// <param name="Box">The box: the dialog's content goes under it.</param>
public sealed record Dialog(SceneObject Root, SceneObject Box, Label Title);

/// <summary>
/// Builds screens in one look (<see cref="Theme"/>). Every widget is a child object of <c>parent</c>, placed
/// by an anchor on the parent's rect, an offset and a size. Offsets always run in canvas axes, x to the
/// right and y down, from the anchor point, which is also the widget's own pivot: 20 units in from the
/// bottom-right corner is <c>(-20, -20)</c>, 14 below the top edge's centre <c>(0, 14)</c>. Rows, columns
/// and grids lay out widgets already made (see <see cref="Row"/>).
/// </summary>
public sealed class UIKit
{
    public UIKit(UITheme theme) { Theme = theme ?? throw new ArgumentNullException(nameof(theme)); }

    public UITheme Theme { get; }

    /// <summary>An invisible widget filling the parent, to show, hide or stack a set of widgets together.</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<Image>().Place(Anchor.Stretch, Vector2.Zero, Vector2.Zero).Color = Color.Clear;
        return o;
    }

    /// <summary>A coloured panel (rounded unless asked otherwise); <see cref="Anchor.Stretch"/> with a zero size covers the parent.</summary>
    public Image Panel(SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Color colour, bool rounded = true)
    {
        var img = parent.CreateChild(name).AddComponent<Image>().Place(anchor, offset, size);
        img.Color = colour;
        img.Shape = rounded ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        img.Roundness = Theme.Roundness;
        return img;
    }

    /// <summary>A plain shape.</summary>
    public static Image Icon(SceneObject parent, string name, ImageShape shape, Color colour, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var img = parent.CreateChild(name).AddComponent<Image>().Place(anchor, offset, size);
        img.Color = colour;
        img.Shape = shape;
        return img;
    }

    /// <summary>An icon.</summary>
    public static Image Icon(SceneObject parent, string name, Icon icon, Color colour, Anchor anchor, Vector2 offset, Vector2 size) =>
        Icon(parent, name, ImageShape.Icon, colour, anchor, offset, size).Show(icon);

    /// <summary>A label in the theme's text colour and shadow unless given a colour.</summary>
    public Label Text(SceneObject parent, string name, string text, float fontSize, Anchor anchor, Vector2 offset, Vector2 size,
        Color? colour = null, TextAlign align = TextAlign.Center)
    {
        var l = parent.CreateChild(name).AddComponent<Label>().Place(anchor, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = colour ?? Theme.Text;
        l.Align = align;
        l.ShadowColor = Theme.TextShadow;
        return l;
    }

    /// <summary>A rounded button with its text filling it (no label when the text is empty).</summary>
    public Button Button(SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size,
        Color? colour = null, float? fontSize = null)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>().Place(anchor, offset, size);
        img.Color = colour ?? Theme.Button;
        img.Shape = ImageShape.RoundedRectangle;
        img.Roundness = Theme.Roundness;
        var b = o.AddComponent<Button>();
        if (text.Length > 0) Text(o, name + " Text", text, fontSize ?? Theme.ButtonTextSize, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        return b;
    }

    /// <summary>A button of the theme's size (or <paramref name="width"/> wide) for a <see cref="Row"/> to place.</summary>
    public Button Button(SceneObject parent, string name, string text, Color? colour = null, float? width = null) =>
        Button(parent, name, text, Anchor.Center, Vector2.Zero, new Vector2(width ?? Theme.ButtonSize.X, Theme.ButtonSize.Y), colour);

    /// <summary>
    /// A centred box of the theme's dialog size over a dimmed screen that stops the pointer, with an accent band
    /// and a title across its top. Built hidden: show it with <see cref="Dialog.Root"/>.
    /// </summary>
    public Dialog Dialog(SceneObject parent, string name, string title, Color? accent = null)
    {
        var colour = accent ?? Theme.Accent;
        var shade = Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Shade, rounded: false);
        shade.BlocksPointer = true;
        var box = Panel(shade.Owner, name + " Box", Anchor.Center, Vector2.Zero, Theme.DialogSize, Theme.Dialog);
        box.FitInParent = true;   // bigger than a small or scaled-up screen, it draws smaller and stays whole
        Panel(box.Owner, name + " Band", Anchor.Top, new Vector2(0f, 12f), new Vector2(120f, 6f), colour);
        var label = Text(box.Owner, name + " Title", title, Theme.TitleSize, Anchor.Top, new Vector2(0f, 28f),
            new Vector2(Theme.DialogSize.X - 40f, 56f), colour);
        shade.Owner.SetActive(false);
        return new Dialog(shade.Owner, box.Owner, label);
    }

    /// <summary>The row of buttons along the bottom of a dialog, the theme's margin above its edge.</summary>
    public void DialogButtons(float gap, params UIElement[] buttons) =>
        Row(Anchor.Bottom, new Vector2(0f, -Theme.Margin), gap, buttons);

    /// <summary>
    /// Lays widgets side by side, left to right, <paramref name="gap"/> apart, each keeping its size. The row as
    /// a whole sits at the anchor like one widget would: centred on a centre anchor, starting at a left one,
    /// ending at a right one. The widgets should share a parent.
    /// </summary>
    public static void Row(Anchor anchor, Vector2 offset, float gap, params UIElement[] items) => Line(anchor, offset, gap, items, vertical: false);

    /// <summary>Like <see cref="Row"/>, top to bottom.</summary>
    public static void Column(Anchor anchor, Vector2 offset, float gap, params UIElement[] items) => Line(anchor, offset, gap, items, vertical: true);

    /// <summary>
    /// Lays widgets in rows of <paramref name="columns"/>, left to right and then down, each in a cell of the
    /// largest widget's size, <paramref name="gap"/> apart; the grid as a whole sits at the anchor like one widget.
    /// A short last row starts at the left like the others.
    /// </summary>
    public static void Grid(Anchor anchor, Vector2 offset, int columns, Vector2 gap, params UIElement[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (columns < 1) throw new ArgumentOutOfRangeException(nameof(columns), columns, "A grid needs at least one column.");
        if (items.Length == 0) return;
        var cell = Vector2.Zero;
        foreach (var e in items) cell = Vector2.Max(cell, e.Size);
        int cols = Math.Min(columns, items.Length), rows = (items.Length + columns - 1) / columns;
        var whole = new Vector2(cols * cell.X + (cols - 1) * gap.X, rows * cell.Y + (rows - 1) * gap.Y);
        var pivot = UIElement.AnchorPoint(anchor);
        var topLeft = offset - pivot * whole;
        for (int i = 0; i < items.Length; i++)
        {
            var at = topLeft + new Vector2(i % columns * (cell.X + gap.X), i / columns * (cell.Y + gap.Y)) + pivot * cell;
            items[i].SetPlacement(anchor, at, items[i].Size);
        }
    }

    static void Line(Anchor anchor, Vector2 offset, float gap, UIElement[] items, bool vertical)
    {
        ArgumentNullException.ThrowIfNull(items);
        var pivot = UIElement.AnchorPoint(anchor);
        float p = vertical ? pivot.Y : pivot.X;
        float whole = -gap;
        foreach (var e in items) whole += (vertical ? e.Size.Y : e.Size.X) + gap;
        float start = (vertical ? offset.Y : offset.X) - p * whole;
        foreach (var e in items)
        {
            float length = vertical ? e.Size.Y : e.Size.X;
            float along = start + p * length;
            e.SetPlacement(anchor, vertical ? new Vector2(offset.X, along) : new Vector2(along, offset.Y), e.Size);
            start += length + gap;
        }
    }
}
