namespace Ironmaul.Platform;

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>A line or block of text inside its rect. Sizes are canvas units; the renderer scales them with the canvas.</summary>
public sealed class Label : UIElement
{
    string text = "";

    public Label() { Size = new(300, 50); }

    /// <summary>The text shown (never null).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            Version++;
        }
    }

    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    /// <summary>Breaks lines at spaces to stay within the rect's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>Shrinks the font (down to half) when the text would not fit the rect.</summary>
    public bool ShrinkToFit { get; set; }
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    public Color? ShadowColor { get; set; }
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2, 2);

    /// <summary>Grows whenever the text changes, so the renderer can keep its measurements.</summary>
    public int Version { get; private set; }

    public override string ToString() => $"Label({Owner?.Name}: \"{text}\")";
}
