using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Keeps an on-screen name tag under a point of the showroom floor, hidden while the point is out of view.</summary>
public class StationPlaque : Behaviour
{
    public Transform? anchor;
    public Camera? view;
    public UIElement? tag;

    protected override void OnAfterAnimation()
    {
        if (tag == null || !anchor.Exists() || view == null) return;
        var screen = Input.ScreenSize;
        bool seen = view.WorldToScreenPoint(anchor!.Position, screen, out var pixel)
            && pixel.X > -200f && pixel.X < screen.X + 200f;
        // Hide the tag itself, not its object: this component may live on that object.
        if (tag.Enabled != seen) tag.Enabled = seen;
        if (!seen) return;
        var canvas = tag.Canvas;
        float scale = canvas?.ScaleFor(screen) ?? 1f;
        tag.AnchorMin = Vector2.Zero;
        tag.AnchorMax = Vector2.Zero;
        tag.Pivot = new Vector2(0.5f, 0f);
        tag.AnchoredPosition = pixel / scale;
    }
}
