namespace Ironmaul.Platform;

/// <summary>What an image draws: a plain shape, or the icon it is given.</summary>
public enum ImageShape
{
    Rectangle, RoundedRectangle, Circle, Ring,
    /// <summary>A disc cut into <see cref="Image.Segments"/> sectors of alternating colours (a prize wheel).</summary>
    Wheel,
    /// <summary>The image's <see cref="Image.Icon"/>.</summary>
    Icon,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal fills use Left or Right (default Left), vertical ones Bottom or Top
/// (default Bottom), radial ones any side (default Top).</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>A coloured shape or icon, optionally filled only in part (health bars, timers).</summary>
public class Image : UIElement
{
    float fillAmount = 1f;

    /// <summary>Colour of the shape. Components above 1 draw as 1.</summary>
    public Color Color { get; set; } = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>What a <see cref="ImageShape.Icon"/> image shows (nothing while null).</summary>
    public Icon? Icon { get; set; }

    /// <summary>Shows <paramref name="icon"/>: the shape becomes <see cref="ImageShape.Icon"/>.</summary>
    public Image Show(Icon icon)
    {
        Icon = icon ?? throw new ArgumentNullException(nameof(icon));
        Shape = ImageShape.Icon;
        return this;
    }
    /// <summary>Corner rounding of a rounded rectangle, 0..1 of the shorter side.</summary>
    public float Roundness { get; set; } = 0.3f;
    /// <summary>Ring width as a fraction of the radius.</summary>
    public float Thickness { get; set; } = 0.2f;
    /// <summary>Sectors of a wheel, and the second colour they alternate with.</summary>
    public int Segments { get; set; } = 12;
    public Color AltColor { get; set; } = Color.Gray;
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Part of the shape shown, kept within 0..1 (a health below zero shows an empty bar).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Default;
    /// <summary>Radial fills run clockwise from their origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The button that tints this image with its looks, if any.</summary>
    internal Button? tintedBy;

    /// <summary>The colour actually drawn: own colour times the owning button's current look.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var b = tintedBy;
            if (b == null || b.IsDestroyed) return c;
            var t = b.CurrentTint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }
}

/// <summary>A background: a rounded, translucent dark image that stops pointer presses reaching what lies beneath.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        Shape = ImageShape.RoundedRectangle;
        Roundness = 0.12f;
        Color = new Color(0.08f, 0.1f, 0.16f, 0.85f);
        BlocksPointer = true;
        Size = new(600, 400);
    }
}
