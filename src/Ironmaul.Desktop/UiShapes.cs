/*
 * Turns an image's shape, fill, rotation and outline into raylib primitives, keeping no state
 * between calls. DrawImage chooses the path: a full image goes straight to Shape, a radial fill to
 * Radial, and a linear fill is cut to the part of the box that Linear returns. The outline comes
 * last so that it lies over the fill. Shape hands icons to an IconPen, which maps strokes from
 * their unit square to pixels. Most curves get their number of sides from Segments, so detail
 * follows size on screen.
 */
using System.Numerics;
using Ironmaul.Platform;
using static Raylib_cs.Raylib;
using PColor = Ironmaul.Platform.Color;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Ironmaul.Desktop;

/// <summary>The UI's shapes and icons in raylib 2D calls (pixels, y down, angles clockwise from +x).</summary>
static class UiShapes
{
    /// <summary>Our colours are 0..1 floats and may run past 1 (the game sets 255); raylib wants bytes.</summary>
    public static RColor ToRaylib(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    /// <summary>
    /// Adding 0.5 rounds to the nearest byte: 0.5 gives 128. NaN and both infinities give 0, as
    /// Clamp would let NaN through to the cast.
    /// </summary>
    static byte B(float v) => float.IsFinite(v) ? (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) : (byte)0;

    /// <summary>
    /// k belongs in 0..1, since a larger one could run past a byte. Alpha is kept, so a shaded part
    /// is as see-through as the rest.
    /// </summary>
    static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    /// <summary>
    /// Moves each channel the fraction k of its way to 255: 200 with k at 0.5 becomes 227.
    /// </summary>
    static RColor Lighten(RColor c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    public static void DrawImage(Image img, UIRect r)
    {
        var color = img.DrawColor;
        // A transparent colour drops the outline too, while a gauge at zero, just below, still
        // shows its frame.
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var rc = ToRaylib(color);
        float f = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (f <= 0f) { Outline(img, r); return; }

        if (f >= 1f || img.FillMethod == FillMethod.None) Shape(img.Shape, img.Icon, r, rc, img.Roundness, img.Thickness, img.Rotation, img.Segments, img.AltColor);
        else if (img.FillMethod == FillMethod.Radial360) Radial(img, r, rc, f);
        else
        {
            var clip = Linear(img, r, f);
            // An upright rectangle can be drawn as the smaller rectangle itself, which keeps
            // fractions of a pixel and avoids a scissor change, for which raylib must flush its
            // batch.
            if (img.Shape == ImageShape.Rectangle && img.Rotation == 0) DrawRectangleRec(Rect(clip), rc);
            else
            {
                BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                // The shape is drawn at its full box and cut by the scissor, so a half-filled icon
                // is half an icon and not a squeezed one.
                Shape(img.Shape, img.Icon, r, rc, img.Roundness, img.Thickness, img.Rotation, img.Segments, img.AltColor);
                EndScissorMode();
            }
        }
        Outline(img, r);
    }

    /// <summary>A shape with our colour type (touch buttons).</summary>
    public static void DrawShape(ImageShape shape, UIRect r, PColor color, float roundness, float thickness, float rotation) =>
        Shape(shape, null, r, ToRaylib(color), roundness, thickness, rotation, 12, PColor.Gray);

    /// <summary>An icon of <paramref name="size"/> pixels centred on <paramref name="centre"/> (the glyph over a touch button).</summary>
    public static void DrawIcon(Icon icon, Vector2 centre, float size, PColor color, float rotation) =>
        new IconPen(centre, size, rotation).Draw(icon, ToRaylib(color));

    /// <summary>
    /// Decides whether a radial fill and an outline follow a circle. An icon counts just when it is
    /// marked Round; a missing one does not.
    /// </summary>
    static bool IsRound(Image img) => img.Shape is ImageShape.Circle or ImageShape.Wheel || (img.Shape == ImageShape.Icon && img.Icon is { Round: true });

    static UIRect Linear(Image img, UIRect r, float f)
    {
        // Origins other than Right count as left here, and below those other than Top count as
        // bottom. A box from 50 to 250 filled to 0.25 covers 50..100 from the left and 200..250
        // from the right.
        if (img.FillMethod == FillMethod.Horizontal)
            return img.FillOrigin == FillOrigin.Right ? new UIRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : r with { Width = r.Width * f };
        return img.FillOrigin == FillOrigin.Top ? r with { Height = r.Height * f } : new UIRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
    }

    static void Radial(Image img, UIRect r, RColor c, float f)
    {
        // Degrees run clockwise from the right, so the top, which is also the default, is -90.
        float start = img.FillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => -90f } + img.Rotation;
        float sweep = 360f * f;
        // Keeps a0 below a1 in both directions. A quarter from the top runs from -90 to 0
        // clockwise and from -180 to -90 the other way.
        float a0 = img.FillClockwise ? start : start - sweep, a1 = img.FillClockwise ? start + sweep : start;
        var centre = r.Center;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        // The sides of the arc drawn below: round shapes fill their circle, any other a circle round the rect.
        int segs = Segments(img.Shape == ImageShape.Ring || IsRound(img) ? radius : r.Size.Length() * 0.5f + 1, sweep);
        switch (img.Shape)
        {
            case ImageShape.Ring:
                // Thickness is a fraction of the radius: 0.2 at radius 50 fills 40 to 50, and 1
                // fills the whole disc.
                DrawRing(centre, radius * (1 - Math.Clamp(img.Thickness, 0.01f, 1f)), radius, a0, a1, segs, c);
                break;
            // The guard covers all three shapes, so an icon that is not round falls through to the
            // default case.
            case ImageShape.Circle or ImageShape.Wheel or ImageShape.Icon when IsRound(img):
                DrawCircleSector(centre, radius, a0, a1, segs, c);
                break;
            default:
                // Any other shape: the sector of a circle around the rect, cut to the rect.
                BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                // Half the diagonal reaches the corners, and the extra pixel makes up for the
                // sector's straight sides: a 60 by 80 box gets a radius of 51.
                DrawCircleSector(centre, r.Size.Length() * 0.5f + 1, a0, a1, segs, c);
                EndScissorMode();
                break;
        }
    }

    static void Outline(Image img, UIRect r)
    {
        if (img.OutlineColor is not PColor oc || img.OutlineWidth <= 0 || oc.A <= 0) return;
        var c = ToRaylib(oc);
        float w = img.OutlineWidth;
        switch (img.Shape)
        {
            case ImageShape.Rectangle: DrawRectangleLinesEx(Rect(r), w, c); break;
            case ImageShape.RoundedRectangle: DrawRectangleRoundedLinesEx(Rect(r), img.Roundness, CornerSegments(r, img.Roundness), w, c); break;
            case ImageShape.Ring:
            case ImageShape.Circle or ImageShape.Wheel or ImageShape.Icon when IsRound(img):
                float radius = Math.Min(r.Width, r.Height) * 0.5f;
                // The width is taken inward from the rim: 3 pixels at radius 50 cover 47 to 50.
                // Icons that are not round match no case and get no outline.
                DrawRing(r.Center, radius - w, radius, 0, 360, Segments(radius, 360f), c);
                break;
        }
    }

    static Rectangle Rect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Sides for an arc of <paramref name="degrees"/> at <paramref name="radius"/> pixels: enough that
    /// no side strays a quarter pixel from the true curve (a small dot needs a few, a big button some
    /// dozens). Every side is a triangle the rasteriser sets up, so fixed counts spent most on the smallest.</summary>
    public static int Segments(float radius, float degrees)
    {
        // A side of an n-sided circle strays about r × π² / (2n²) from the curve; setting that to
        // a quarter pixel gives n = π × √(2r). Radius 50 gives 31.4, so 32 sides for a full circle
        // and 8 for a quarter.
        float whole = MathF.PI * MathF.Sqrt(2f * Math.Max(radius, 0f));
        // The cap of 64 is reached by full circles at a radius of about 207; above that the
        // quarter pixel no longer holds.
        return Math.Clamp((int)MathF.Ceiling(whole * Math.Abs(degrees) / 360f), 4, 64);
    }

    /// <summary>
    /// raylib's corner radius is the roundness times half the shorter side, and each corner is a
    /// quarter circle. Roundness 0.5 on a 40 pixel side gives radius 10 and 4 segments.
    /// </summary>
    static int CornerSegments(UIRect r, float roundness) =>
        Math.Min(Segments(Math.Clamp(roundness, 0f, 1f) * Math.Min(r.Width, r.Height) * 0.5f, 90f), 8);

    /// <summary>A filled circle with as many sides as its size needs.</summary>
    public static void Circle(Vector2 centre, float radius, RColor c) => DrawCircleSector(centre, radius, 0f, 360f, Segments(radius, 360f), c);

    /// <summary>
    /// Rotation turns rectangles, wheels and icons; the other shapes ignore it. An icon shape
    /// without an icon draws nothing.
    /// </summary>
    static void Shape(ImageShape shape, Icon? icon, UIRect r, RColor c, float roundness, float thickness, float rotation, int segments, PColor alt)
    {
        var centre = r.Center;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        switch (shape)
        {
            case ImageShape.Rectangle:
                if (rotation == 0) DrawRectangleRec(Rect(r), c);
                else DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), r.Size * 0.5f, rotation, c);
                return;
            case ImageShape.RoundedRectangle:
                DrawRectangleRounded(Rect(r), Math.Clamp(roundness, 0f, 1f), CornerSegments(r, roundness), c);
                return;
            case ImageShape.Circle:
                Circle(centre, radius, c);
                return;
            case ImageShape.Ring:
                DrawRing(centre, radius * (1 - Math.Clamp(thickness, 0.01f, 1f)), radius, 0, 360, Segments(radius, 360f), c);
                return;
            case ImageShape.Wheel:
                int n = Math.Clamp(segments, 1, 64);
                // The second colour takes the first one's alpha, so the wheel fades as a whole.
                var second = ToRaylib(alt) with { A = c.A };
                for (int i = 0; i < n; i++)
                {
                    // Both edges are computed from the index, not summed up, so neighbouring
                    // wedges share exactly the same angle and leave no gap. The first wedge starts
                    // at the top.
                    float a0 = rotation - 90f + 360f * i / n, a1 = rotation - 90f + 360f * (i + 1) / n;
                    // About 48 sides are shared out: 8 wedges get 6 each, and many narrow ones
                    // still get 2. Colours alternate all the way round for even counts; with an
                    // odd one the last wedge matches the first.
                    DrawCircleSector(centre, radius, a0, a1, Math.Max(2, 48 / n), i % 2 == 0 ? c : second);
                }
                return;
            case ImageShape.Icon when icon != null:
                new IconPen(centre, Math.Min(r.Width, r.Height), rotation).Draw(icon, c);
                return;
        }
    }

    /// <summary>Draws icons' strokes from their unit square (−0.5..0.5, y down) at a centre, size and turn.</summary>
    readonly struct IconPen
    {
        readonly Vector2 centre;
        readonly float size, cos, sin, rotation;

        public IconPen(Vector2 centre, float size, float rotationDegrees)
        {
            this.centre = centre;
            this.size = size;
            // Kept in degrees for DrawRing, next to the sine and cosine that turn single points.
            rotation = rotationDegrees;
            float a = rotationDegrees * MathF.PI / 180f;
            cos = MathF.Cos(a); sin = MathF.Sin(a);
        }

        /// <summary>
        /// Turns, then scales, then moves. With y down a positive angle is clockwise: at size 100,
        /// centre (200, 200) and 90 degrees, the point (0.5, 0) lands at (200, 250).
        /// </summary>
        Vector2 P(Vector2 p) => centre + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos) * size;

        static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
        {
            // raylib culls one winding; order the corners the way it draws.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // With y down a positive cross product means the corners run clockwise on screen, so b
            // and c are swapped. Strokes may therefore list their corners either way round.
            if (cross > 0) DrawTriangle(a, c, b, col); else DrawTriangle(a, b, c, col);
        }

        /// <summary>
        /// Position and radius are in icon units; turning the icon moves the centre and leaves the
        /// disc as it is.
        /// </summary>
        void Disc(Vector2 at, float r, RColor col) => Circle(P(at), r * size, col);

        static RColor Tone(IconTone tone, RColor c) => tone.Kind switch
        {
            IconToneKind.Dark => new RColor((byte)0, (byte)0, (byte)0, (byte)(c.A * tone.Amount)),
            IconToneKind.Shaded => Shade(c, tone.Amount),
            IconToneKind.Lit => Lighten(c, tone.Amount),
            _ => c,
        };

        public void Draw(Icon icon, RColor c)
        {
            var strokes = icon.Strokes;
            // List order is paint order: later strokes cover earlier ones.
            for (int i = 0; i < strokes.Count; i++)   // by index: no enumerator per icon per frame
            {
                var stroke = strokes[i];
                var col = Tone(stroke.Tone, c);
                switch (stroke)
                {
                    case IconBox b:
                        // Split into two triangles along the diagonal, because the corners are
                        // turned by P and the box may no longer be upright.
                        Tri(P(new(b.X0, b.Y0)), P(new(b.X1, b.Y0)), P(new(b.X1, b.Y1)), col);
                        Tri(P(new(b.X0, b.Y0)), P(new(b.X1, b.Y1)), P(new(b.X0, b.Y1)), col);
                        break;
                    case IconTriangle t:
                        Tri(P(t.A), P(t.B), P(t.C), col);
                        break;
                    case IconDisc d:
                        Disc(d.Centre, d.Radius, col);
                        break;
                    case IconLine l:
                        DrawLineEx(P(l.A), P(l.B), l.Width * size, col);
                        // Discs of half the line's width round off its ends, so lines that meet at
                        // a point join without a notch.
                        Disc(l.A, l.Width * 0.5f, col);
                        Disc(l.B, l.Width * 0.5f, col);
                        break;
                    case IconArc a:
                        // The ring is not built from turned points, so the icon's rotation is
                        // added to its angles. The number of sides comes from the stroke and does
                        // not follow the icon's size.
                        DrawRing(P(a.Centre), a.Inner * size, a.Outer * size, rotation + a.From, rotation + a.To, a.Segments, col);
                        break;
                }
            }
        }
    }
}
