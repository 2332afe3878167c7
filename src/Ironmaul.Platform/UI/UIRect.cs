using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>An axis-aligned rectangle on screen: origin top-left, y grows downward.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside on the top-left and outside on the bottom-right, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UIRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    /// <summary>Shrinks each side by <paramref name="d"/> (grows for negative values).</summary>
    public UIRect Inset(float d) => new(X + d, Y + d, Math.Max(0, Width - 2 * d), Math.Max(0, Height - 2 * d));

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}

/// <summary>Where an element sits in its parent's rect; the pivot follows the anchor. Offsets from it run in
/// canvas axes, x right and y down, at every anchor: TopLeft (20, 20) and BottomRight (-20, -20) are both
/// 20 units in from their corner.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

public enum CanvasScaleMode
{
    /// <summary>Scale = min(width / reference width, height / reference height): the reference area always fits.</summary>
    Fit,
    /// <summary>Geometric blend of the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
}
