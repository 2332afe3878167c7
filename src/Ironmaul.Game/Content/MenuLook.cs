using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// What the front-end screens share on top of the menu kit (<see cref="GameThemes.MenuKit"/>): buttons that
/// name their click, dialogs of a chosen size, the full-screen backdrop, the loading overlay and the focus a
/// screen or dialog gives when it shows.
/// </summary>
public static class MenuLook
{
    public static UIKit Kit => GameThemes.MenuKit;

    /// <summary>A canvas covering the window, on top of any 3D view.</summary>
    public static SceneObject Canvas(Scene scene, string name) => Platform.Canvas.Create(scene, name).Owner;

    public static Image Backdrop(SceneObject parent, Color colour) =>
        Kit.Panel(parent, "Background", Anchor.Stretch, Vector2.Zero, Vector2.Zero, colour, rounded: false);

    /// <summary>A kit button that calls <paramref name="onClick"/> when clicked.</summary>
    public static Button Button(SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, Color colour,
        Action? onClick = null, float? fontSize = null)
    {
        var b = Kit.Button(parent, name, text, anchor, offset, size, colour, fontSize);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A kit dialog with a box of <paramref name="size"/>; built hidden.</summary>
    public static Dialog Dialog(SceneObject parent, string name, string title, Vector2 size, Color? accent = null) =>
        new UIKit(GameThemes.Menu with { DialogSize = size }).Dialog(parent, name, title, accent);

    /// <summary>The loading overlay shown before a scene change: it covers the screen and takes the pointer.</summary>
    public static SceneObject LoadingOverlay(SceneObject parent)
    {
        var shade = Kit.Panel(parent, "Loading", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.MenuBackgroundLow, rounded: false);
        shade.BlocksPointer = true;
        Kit.Text(shade.Owner, "Loading Text", "Loading...", 40f, Anchor.Center, Vector2.Zero, new Vector2(600f, 60f));
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    /// <summary>Gives <paramref name="button"/> the focus whenever <paramref name="shown"/> is shown.</summary>
    public static void FocusOnShow(SceneObject shown, Button button) => shown.AddComponent<DefaultFocus>().Button = button;
}
