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
    static byte B(float v) => float.IsFinite(v) ? (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) : (byte)0;

    static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
    static RColor Lighten(RColor c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    public static void DrawImage(Image img, UIRect r)
    {
        var color = img.DrawColor;
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var rc = ToRaylib(color);
        float f = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (f <= 0f) { Outline(img, r); return; }

        if (f >= 1f || img.FillMethod == FillMethod.None) Shape(img.Shape, r, rc, img.Roundness, img.Thickness, img.Rotation, img.Segments, img.AltColor);
        else if (img.FillMethod == FillMethod.Radial360) Radial(img, r, rc, f);
        else
        {
            var clip = Linear(img, r, f);
            if (img.Shape == ImageShape.Rectangle && img.Rotation == 0) DrawRectangleRec(Rect(clip), rc);
            else
            {
                BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                Shape(img.Shape, r, rc, img.Roundness, img.Thickness, img.Rotation, img.Segments, img.AltColor);
                EndScissorMode();
            }
        }
        Outline(img, r);
    }

    /// <summary>A shape with our colour type (touch buttons, icons over them).</summary>
    public static void DrawShape(ImageShape shape, UIRect r, PColor color, float roundness, float thickness, float rotation) =>
        Shape(shape, r, ToRaylib(color), roundness, thickness, rotation, 12, PColor.Gray);

    static UIRect Linear(Image img, UIRect r, float f)
    {
        if (img.FillMethod == FillMethod.Horizontal)
            return img.FillOrigin == FillOrigin.Right ? new UIRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : r with { Width = r.Width * f };
        return img.FillOrigin == FillOrigin.Top ? r with { Height = r.Height * f } : new UIRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
    }

    static void Radial(Image img, UIRect r, RColor c, float f)
    {
        float start = img.FillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => -90f } + img.Rotation;
        float sweep = 360f * f;
        float a0 = img.FillClockwise ? start : start - sweep, a1 = img.FillClockwise ? start + sweep : start;
        int segs = Math.Max(6, (int)(48 * f));
        var centre = r.Center;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        switch (img.Shape)
        {
            case ImageShape.Ring:
                DrawRing(centre, radius * (1 - Math.Clamp(img.Thickness, 0.01f, 1f)), radius, a0, a1, segs, c);
                break;
            case ImageShape.Circle or ImageShape.Wheel or ImageShape.Coin:
                DrawCircleSector(centre, radius, a0, a1, segs, c);
                break;
            default:
                // Any other shape: the sector of a circle around the rect, cut to the rect.
                BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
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
            case ImageShape.RoundedRectangle: DrawRectangleRoundedLinesEx(Rect(r), img.Roundness, 8, w, c); break;
            case ImageShape.Circle or ImageShape.Ring or ImageShape.Wheel or ImageShape.Coin:
                float radius = Math.Min(r.Width, r.Height) * 0.5f;
                DrawRing(r.Center, radius - w, radius, 0, 360, 48, c);
                break;
        }
    }

    static Rectangle Rect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    static void Shape(ImageShape shape, UIRect r, RColor c, float roundness, float thickness, float rotation, int segments, PColor alt)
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
                DrawRectangleRounded(Rect(r), Math.Clamp(roundness, 0f, 1f), 8, c);
                return;
            case ImageShape.Circle:
                DrawCircleV(centre, radius, c);
                return;
            case ImageShape.Ring:
                DrawRing(centre, radius * (1 - Math.Clamp(thickness, 0.01f, 1f)), radius, 0, 360, 48, c);
                return;
            case ImageShape.Wheel:
                int n = Math.Clamp(segments, 1, 64);
                var second = ToRaylib(alt) with { A = c.A };
                for (int i = 0; i < n; i++)
                {
                    float a0 = rotation - 90f + 360f * i / n, a1 = rotation - 90f + 360f * (i + 1) / n;
                    DrawCircleSector(centre, radius, a0, a1, Math.Max(2, 48 / n), i % 2 == 0 ? c : second);
                }
                return;
            default:
                new Icon(centre, Math.Min(r.Width, r.Height), rotation).Draw(shape, c);
                return;
        }
    }

    /// <summary>Icons in a unit square (−0.5..0.5, y down) placed at a centre, size and turn.</summary>
    readonly struct Icon
    {
        readonly Vector2 centre;
        readonly float size, cos, sin, rotation;

        public Icon(Vector2 centre, float size, float rotationDegrees)
        {
            this.centre = centre;
            this.size = size;
            rotation = rotationDegrees;
            float a = rotationDegrees * MathF.PI / 180f;
            cos = MathF.Cos(a); sin = MathF.Sin(a);
        }

        Vector2 P(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos) * size;

        void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
        {
            // raylib culls one winding; order the corners the way it draws.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) DrawTriangle(a, c, b, col); else DrawTriangle(a, b, c, col);
        }
        void Tri(float ax, float ay, float bx, float by, float cx, float cy, RColor col) => Tri(P(ax, ay), P(bx, by), P(cx, cy), col);
        void Box(float x0, float y0, float x1, float y1, RColor col)
        {
            Tri(P(x0, y0), P(x1, y0), P(x1, y1), col);
            Tri(P(x0, y0), P(x1, y1), P(x0, y1), col);
        }
        void Disc(float x, float y, float r, RColor col) => DrawCircleV(P(x, y), r * size, col);
        void Line(float ax, float ay, float bx, float by, float w, RColor col)
        {
            DrawLineEx(P(ax, ay), P(bx, by), w * size, col);
            Disc(ax, ay, w * 0.5f, col);
            Disc(bx, by, w * 0.5f, col);
        }

        public void Draw(ImageShape shape, RColor c)
        {
            var dark = new RColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.75f));
            switch (shape)
            {
                case ImageShape.Pause:
                    Box(-0.3f, -0.35f, -0.08f, 0.35f, c); Box(0.08f, -0.35f, 0.3f, 0.35f, c); break;
                case ImageShape.Play:
                    Tri(-0.25f, -0.36f, 0.36f, 0f, -0.25f, 0.36f, c); break;
                case ImageShape.Arrow:
                    Box(-0.38f, -0.1f, 0.05f, 0.1f, c); Tri(0.02f, -0.32f, 0.42f, 0f, 0.02f, 0.32f, c); break;
                case ImageShape.Star:
                    for (int i = 0; i < 10; i++)
                    {
                        float a0 = (-90f + 36f * i) * MathF.PI / 180f, a1 = (-90f + 36f * (i + 1)) * MathF.PI / 180f;
                        float r0 = i % 2 == 0 ? 0.48f : 0.2f, r1 = i % 2 == 0 ? 0.2f : 0.48f;
                        Tri(P(0, 0.03f), P(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0 + 0.03f), P(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1 + 0.03f), c);
                    }
                    break;
                case ImageShape.Heart:
                    Disc(-0.18f, -0.12f, 0.21f, c); Disc(0.18f, -0.12f, 0.21f, c);
                    Tri(-0.38f, -0.04f, 0.38f, -0.04f, 0f, 0.42f, c); break;
                case ImageShape.Coin:
                    Disc(0, 0, 0.46f, Shade(c, 0.78f)); Disc(0, 0, 0.36f, c); Box(-0.06f, -0.2f, 0.06f, 0.2f, Lighten(c, 0.55f)); break;
                case ImageShape.Diamond:
                    Tri(-0.42f, -0.1f, 0.42f, -0.1f, 0f, 0.42f, c);
                    Box(-0.2f, -0.36f, 0.2f, -0.1f, Lighten(c, 0.3f));
                    Tri(-0.42f, -0.1f, -0.2f, -0.36f, -0.2f, -0.1f, Lighten(c, 0.3f));
                    Tri(0.2f, -0.36f, 0.42f, -0.1f, 0.2f, -0.1f, Lighten(c, 0.3f));
                    break;
                case ImageShape.Skull:
                    Disc(0, -0.08f, 0.37f, c); Box(-0.2f, 0.12f, 0.2f, 0.42f, c);
                    Disc(-0.14f, -0.06f, 0.1f, dark); Disc(0.14f, -0.06f, 0.1f, dark);
                    Tri(0f, 0.06f, -0.05f, 0.16f, 0.05f, 0.16f, dark);
                    Box(-0.03f, 0.3f, 0.03f, 0.42f, dark); break;
                case ImageShape.Cross:
                    Line(-0.3f, -0.3f, 0.3f, 0.3f, 0.14f, c); Line(-0.3f, 0.3f, 0.3f, -0.3f, 0.14f, c); break;
                case ImageShape.Check:
                    Line(-0.34f, 0.02f, -0.1f, 0.27f, 0.14f, c); Line(-0.1f, 0.27f, 0.36f, -0.28f, 0.14f, c); break;
                case ImageShape.Home:
                    Tri(-0.44f, 0f, 0f, -0.4f, 0.44f, 0f, c); Box(-0.28f, -0.02f, 0.28f, 0.38f, c);
                    Box(-0.08f, 0.12f, 0.08f, 0.38f, dark); break;
                case ImageShape.Restart:
                    {
                        DrawRing(centre, 0.22f * size, 0.34f * size, rotation - 40f, rotation + 250f, 32, c);
                        float a = (rotation - 40f) * MathF.PI / 180f;
                        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var t = new Vector2(n.Y, -n.X);   // against the arc's clockwise run
                        var p = centre + n * 0.28f * size;
                        Tri(p + n * 0.15f * size, p - n * 0.15f * size, p + t * 0.2f * size, c);
                        break;
                    }
                case ImageShape.Lock:
                    DrawRing(P(0, -0.06f), 0.13f * size, 0.22f * size, rotation + 180f, rotation + 360f, 24, c);
                    Box(-0.22f, -0.1f, -0.13f, -0.04f, c); Box(0.13f, -0.1f, 0.22f, -0.04f, c);
                    Box(-0.3f, -0.05f, 0.3f, 0.4f, c); Disc(0, 0.14f, 0.06f, dark); break;
            }
        }
    }
}
