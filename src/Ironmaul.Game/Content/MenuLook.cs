using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The look of the front-end screens and the widgets they share: a deep blue backdrop, warm accent,
/// rounded buttons with a focus ring, centred dialogs over a dimmed screen, and the loading overlay.
/// </summary>
public static class MenuLook
{
    public static readonly Color Background = Color.FromHex("#14213d");
    public static readonly Color BackgroundLow = Color.FromHex("#0d1628");
    public static readonly Color Panel = new(0.08f, 0.10f, 0.16f, 0.92f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Accent = Color.FromHex("#ffb238");
    public static readonly Color Good = Color.FromHex("#3ec26b");
    public static readonly Color Calm = Color.FromHex("#3b8fe0");
    public static readonly Color Muted = Color.FromHex("#5a6272");
    public static readonly Color Bad = Color.FromHex("#e0524a");
    public static readonly Color TextColour = Color.FromHex("#f4f6fa");
    public static readonly Color TextDim = Color.FromHex("#aab3c5");

    /// <summary>A canvas covering the window, on top of any 3D view.</summary>
    public static SceneObject Canvas(Scene scene, string name) => Platform.Canvas.Create(scene, name).Owner;

    public static Image Backdrop(SceneObject parent, Color colour)
    {
        var i = parent.CreateImage("Background", colour, ImageShape.Rectangle, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        i.Fill();
        return i;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color colour, Anchor anchor, Vector2 offset, Vector2 box,
        TextAlign align = TextAlign.Center)
    {
        var l = parent.CreateLabel(name, text, size, anchor, offset, box, align);
        l.Color = colour;
        l.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        return l;
    }

    public static Button Button(SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, Color colour,
        Action? onClick = null, float fontSize = 28f)
    {
        var b = parent.CreateButton(name, text, anchor, offset, size, onClick, colour, fontSize);
        var label = b.Label;
        if (label != null) label.Color = TextColour;
        return b;
    }

    /// <summary>A dialog over a dimmed screen that blocks what is behind it; content goes in the returned box.</summary>
    public static SceneObject Dialog(SceneObject parent, string name, string title, Vector2 size, out SceneObject box)
    {
        var shade = parent.CreateImage(name, Shade, ImageShape.Rectangle, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        shade.Fill();
        shade.BlocksPointer = true;
        var b = shade.Owner.CreateImage(name + " Box", Panel, ImageShape.RoundedRectangle, Anchor.Center, Vector2.Zero, size);
        b.Roundness = 0.12f;
        b.Owner.CreateImage(name + " Band", Accent, ImageShape.RoundedRectangle, Anchor.Top, new Vector2(0f, 12f), new Vector2(120f, 6f));
        Text(b.Owner, name + " Title", title, 36f, Accent, Anchor.Top, new Vector2(0f, 26f), new Vector2(size.X - 40f, 52f));
        box = b.Owner;
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    /// <summary>The loading overlay shown before a scene change: it covers the screen and takes the pointer.</summary>
    public static SceneObject LoadingOverlay(SceneObject parent)
    {
        var shade = parent.CreateImage("Loading", BackgroundLow, ImageShape.Rectangle, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        shade.Fill();
        shade.BlocksPointer = true;
        Text(shade.Owner, "Loading Text", "Loading...", 40f, TextColour, Anchor.Center, Vector2.Zero, new Vector2(600f, 60f));
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    /// <summary>Gives <paramref name="button"/> the focus whenever <paramref name="shown"/> is shown.</summary>
    public static void FocusOnShow(SceneObject shown, Button button) => shown.AddComponent<DefaultFocus>().Button = button;
}
