using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>How a stroke of an icon is coloured from the colour the icon is drawn in.</summary>
public readonly record struct IconTone(IconToneKind Kind, float Amount)
{
    /// <summary>The icon's own colour.</summary>
    public static readonly IconTone Main = new(IconToneKind.Main, 0f);
    /// <summary>A dark cut-out (eyes, a door, a keyhole): black at three quarters of the icon's opacity.</summary>
    public static readonly IconTone Dark = new(IconToneKind.Dark, 0.75f);
    /// <summary>The colour darkened to <paramref name="k"/> of itself.</summary>
    public static IconTone Shaded(float k) => new(IconToneKind.Shaded, k);
    /// <summary>The colour moved <paramref name="k"/> of the way to white.</summary>
    public static IconTone Lit(float k) => new(IconToneKind.Lit, k);
}

public enum IconToneKind { Main, Dark, Shaded, Lit }

/// <summary>
/// One stroke of an icon, in the icon's unit square: −0.5..0.5 each way, y down, centred on the image. The
/// image's size scales it and its rotation turns it.
/// </summary>
public abstract record IconStroke(IconTone Tone);

/// <summary>An upright box from corner (X0, Y0) to corner (X1, Y1).</summary>
public sealed record IconBox(float X0, float Y0, float X1, float Y1, IconTone Tone) : IconStroke(Tone);

public sealed record IconTriangle(Vector2 A, Vector2 B, Vector2 C, IconTone Tone) : IconStroke(Tone);

public sealed record IconDisc(Vector2 Centre, float Radius, IconTone Tone) : IconStroke(Tone);

/// <summary>A line of <see cref="Width"/> with round ends.</summary>
public sealed record IconLine(Vector2 A, Vector2 B, float Width, IconTone Tone) : IconStroke(Tone);

/// <summary>Part of a ring between two radii, from one angle to another (degrees clockwise from +x).</summary>
public sealed record IconArc(Vector2 Centre, float Inner, float Outer, float From, float To, IconTone Tone) : IconStroke(Tone)
{
    public int Segments { get; init; } = 32;
}

/// <summary>
/// A picture drawn from a few strokes (<see cref="IconStroke"/>) in the colour of the image that shows it
/// (<see cref="ImageShape.Icon"/>). The platform draws any icon; which icons there are is the game's business.
/// </summary>
public sealed class Icon
{
    public Icon(string name, params IconStroke[] strokes)
    {
        ArgumentNullException.ThrowIfNull(strokes);
        if (strokes.Length == 0) throw new ArgumentException($"Icon \"{name}\" has no strokes.", nameof(strokes));
        Name = name;
        Strokes = strokes;
    }

    public string Name { get; }
    public IReadOnlyList<IconStroke> Strokes { get; }
    /// <summary>A round icon: its outline and its radial fills follow a circle, like a <see cref="ImageShape.Circle"/>.</summary>
    public bool Round { get; init; }

    public override string ToString() => Name;
}
