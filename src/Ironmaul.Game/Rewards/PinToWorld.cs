using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps a widget centred over a point of the 3D hall as a camera sees it: a prize's label rides round on
/// its wheel sector, a reel's symbol sits in the cabinet's window.
/// </summary>
public sealed class PinToWorld : Behaviour
{
    public Transform? Target;
    public Camera? View;
    UIElement? element;

    protected override void OnCreate() => element = GetComponent<UIElement>();

    protected override void OnAfterAnimation()
    {
        var canvas = element?.Canvas;
        if (element == null || canvas == null || !Target.Exists() || !View.Exists()) return;
        var screen = Input.ScreenSize;
        if (!View!.WorldToScreenPoint(Target!.Position, screen, out var pixel)) return;
        // The canvas covers the window from its top-left corner at one scale.
        var at = pixel / canvas.ScaleFor(screen);
        element.SetPlacement(Anchor.TopLeft, at - element.Size * 0.5f, element.Size);
    }
}
