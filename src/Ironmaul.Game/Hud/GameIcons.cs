/*
 * Builds each icon once, as a static value made of simple strokes (boxes, triangles, discs, lines,
 * arcs) laid out round a centre at (0, 0), with y growing downward and shapes staying within half
 * a unit of it. Small helpers shorten the stroke constructors, and the star and the restart
 * arrowhead are worked out by trigonometry. Stroke order matters: shaded rims come first, and dark
 * or lit details come after the shape they sit on.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The game's icons: pause and play, the counters' and the rewards' symbols, the menus' glyphs.</summary>
public static class GameIcons
{
    /// <summary>
    /// A tone can't be a constant default for a parameter, so null stands for the main tone.
    /// </summary>
    static IconBox Box(float x0, float y0, float x1, float y1, IconTone? tone = null) => new(x0, y0, x1, y1, tone ?? IconTone.Main);
    static IconTriangle Tri(float ax, float ay, float bx, float by, float cx, float cy, IconTone? tone = null) =>
        new(new(ax, ay), new(bx, by), new(cx, cy), tone ?? IconTone.Main);
    static IconDisc Disc(float x, float y, float r, IconTone? tone = null) => new(new(x, y), r, tone ?? IconTone.Main);
    static IconLine Line(float ax, float ay, float bx, float by, float w) => new(new(ax, ay), new(bx, by), w, IconTone.Main);

    public static readonly Icon Pause = new("Pause", Box(-0.3f, -0.35f, -0.08f, 0.35f), Box(0.08f, -0.35f, 0.3f, 0.35f));

    public static readonly Icon Play = new("Play", Tri(-0.25f, -0.36f, 0.36f, 0f, -0.25f, 0.36f));

    /// <summary>
    /// The shaft ends at 0.05 and the head starts at 0.02, so the overlap leaves no seam.
    /// </summary>
    public static readonly Icon Arrow = new("Arrow", Box(-0.38f, -0.1f, 0.05f, 0.1f), Tri(0.02f, -0.32f, 0.42f, 0f, 0.02f, 0.32f));

    /// <summary>Five points: ten wedges round the centre, long and short by turns.</summary>
    public static readonly Icon Star = new("Star", StarWedges());

    public static readonly Icon Heart = new("Heart",
        Disc(-0.18f, -0.12f, 0.21f), Disc(0.18f, -0.12f, 0.21f), Tri(-0.38f, -0.04f, 0.38f, -0.04f, 0f, 0.42f));

    public static readonly Icon Coin = new("Coin",
        Disc(0f, 0f, 0.46f, IconTone.Shaded(0.78f)), Disc(0f, 0f, 0.36f), Box(-0.06f, -0.2f, 0.06f, 0.2f, IconTone.Lit(0.55f)))
    { Round = true };

    /// <summary>
    /// The lit box and its two side triangles form the upper facet, meeting the main triangle along
    /// y = -0.1.
    /// </summary>
    public static readonly Icon Diamond = new("Diamond",
        Tri(-0.42f, -0.1f, 0.42f, -0.1f, 0f, 0.42f),
        Box(-0.2f, -0.36f, 0.2f, -0.1f, IconTone.Lit(0.3f)),
        Tri(-0.42f, -0.1f, -0.2f, -0.36f, -0.2f, -0.1f, IconTone.Lit(0.3f)),
        Tri(0.2f, -0.36f, 0.42f, -0.1f, 0.2f, -0.1f, IconTone.Lit(0.3f)));

    public static readonly Icon Skull = new("Skull",
        Disc(0f, -0.08f, 0.37f), Box(-0.2f, 0.12f, 0.2f, 0.42f),
        Disc(-0.14f, -0.06f, 0.1f, IconTone.Dark), Disc(0.14f, -0.06f, 0.1f, IconTone.Dark),
        Tri(0f, 0.06f, -0.05f, 0.16f, 0.05f, 0.16f, IconTone.Dark),
        Box(-0.03f, 0.3f, 0.03f, 0.42f, IconTone.Dark));

    public static readonly Icon Cross = new("Cross", Line(-0.3f, -0.3f, 0.3f, 0.3f, 0.14f), Line(-0.3f, 0.3f, 0.3f, -0.3f, 0.14f));

    public static readonly Icon Check = new("Check", Line(-0.34f, 0.02f, -0.1f, 0.27f, 0.14f), Line(-0.1f, 0.27f, 0.36f, -0.28f, 0.14f));

    public static readonly Icon Home = new("Home",
        Tri(-0.44f, 0f, 0f, -0.4f, 0.44f, 0f), Box(-0.28f, -0.02f, 0.28f, 0.38f), Box(-0.08f, 0.12f, 0.08f, 0.38f, IconTone.Dark));

    /// <summary>Most of a ring, with an arrowhead at its open end pointing back along it.</summary>
    public static readonly Icon Restart = new("Restart", new IconArc(Vector2.Zero, 0.22f, 0.34f, -40f, 250f, IconTone.Main), RestartHead());

    /// <summary>
    /// With y down, 180 to 360 degrees is the upper half of the ring; the two short boxes carry its
    /// ends into the body, whose top is at -0.05.
    /// </summary>
    public static readonly Icon Lock = new("Lock",
        new IconArc(new(0f, -0.06f), 0.13f, 0.22f, 180f, 360f, IconTone.Main) { Segments = 24 },
        Box(-0.22f, -0.1f, -0.13f, -0.04f), Box(0.13f, -0.1f, 0.22f, -0.04f),
        Box(-0.3f, -0.05f, 0.3f, 0.4f), Disc(0f, 0.14f, 0.06f, IconTone.Dark));

    static IconStroke[] StarWedges()
    {
        var wedges = new IconStroke[10];
        var centre = new Vector2(0f, 0.03f);
        for (int i = 0; i < wedges.Length; i++)
        {
            // Wedge 0 runs from -90 degrees (straight up) to -54; wedge 9 ends at 270, closing the
            // star.
            float a0 = (-90f + 36f * i) * MathF.PI / 180f, a1 = (-90f + 36f * (i + 1)) * MathF.PI / 180f;
            // Each wedge ends at the radius the next starts with, so neighbours share an edge.
            float r0 = i % 2 == 0 ? 0.48f : 0.2f, r1 = i % 2 == 0 ? 0.2f : 0.48f;
            wedges[i] = new IconTriangle(centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0,
                centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, IconTone.Main);
        }
        return wedges;
    }

    static IconTriangle RestartHead()
    {
        // Must match the start angle of the arc in Restart, or the head comes off the ring.
        float a = -40f * MathF.PI / 180f;
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var back = new Vector2(n.Y, -n.X);   // against the arc's clockwise run
        // 0.28 is midway between the arc's radii, 0.22 and 0.34; the head's base spans 0.13 to
        // 0.43, wider than the band.
        var p = n * 0.28f;
        return new IconTriangle(p + n * 0.15f, p - n * 0.15f, p + back * 0.2f, IconTone.Main);
    }
}
