using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// The look of a set of screens: colours, font sizes and spacing that <see cref="UIKit"/> builds with. A screen
/// with a different look is the same theme changed by <c>with</c>.
/// </summary>
public sealed record UITheme
{
    /// <summary>Text on panels and buttons.</summary>
    public Color Text { get; init; } = Color.White;
    /// <summary>Drop shadow under every label the kit makes (none when null).</summary>
    public Color? TextShadow { get; init; } = new Color(0f, 0f, 0f, 0.6f);
    /// <summary>Small panels laid over the game (counters, bars).</summary>
    public Color Panel { get; init; } = new(0.08f, 0.10f, 0.14f, 0.82f);
    /// <summary>The box of a dialog.</summary>
    public Color Dialog { get; init; } = new(0.10f, 0.12f, 0.17f, 0.95f);
    /// <summary>The dimming behind a dialog.</summary>
    public Color Shade { get; init; } = new(0f, 0f, 0f, 0.55f);
    /// <summary>Titles and highlights.</summary>
    public Color Accent { get; init; } = new(0.98f, 0.78f, 0.2f);
    /// <summary>A button that names no colour of its own.</summary>
    public Color Button { get; init; } = new(0.98f, 0.78f, 0.2f);

    public float TitleSize { get; init; } = 38f;
    public float BodySize { get; init; } = 20f;
    public float ButtonTextSize { get; init; } = 24f;

    /// <summary>Corner rounding of rounded panels and buttons, 0..1 of the shorter side.</summary>
    public float Roundness { get; init; } = 0.3f;
    public Vector2 DialogSize { get; init; } = new(560f, 340f);
    public Vector2 ButtonSize { get; init; } = new(190f, 58f);
    /// <summary>Space between the items of a row, column or grid.</summary>
    public float Gap { get; init; } = 30f;
    /// <summary>Space between a dialog's edge and what sits along it (its button row).</summary>
    public float Margin { get; init; } = 30f;
}
