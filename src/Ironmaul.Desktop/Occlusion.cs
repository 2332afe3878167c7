using System.Numerics;

namespace Ironmaul.Desktop;

/// <summary>
/// A coarse depth picture of the big still blocks (the buildings) of one view: a thing whose bounds lie
/// wholly behind them is not sent to the GPU at all. In a street most of the city's props, lamps and
/// traffic stand behind the blocks on either side, and under software GL every corner of every instance
/// sent costs the main thread its lighting and setup, seen or not. The picture is cautious both ways: a
/// cell takes a block's depth only where the block covers all of it, at the farthest point of the block
/// in that cell, and a thing is hidden only if every cell its bounds (its box along the world's axes) may
/// touch is covered nearer than its nearest point. So nothing that could show a pixel is ever left out.
/// </summary>
sealed class Occlusion
{
    public const int Width = 160, Height = 90;
    // One over the farthest depth (along the view) of a block covering the whole cell, the nearest such
    // block's; zero where none does. (One over depth is what runs evenly across a face on screen.)
    readonly float[] nearness = new float[Width * Height];
    Vector3 eye, right, up, forward;
    float tanX, tanY, near;
    bool any;

    public void Begin(in ViewVolume view)
    {
        eye = view.Eye; right = view.Right; up = view.Up; forward = view.Forward;
        tanX = view.TanX; tanY = view.TanY; near = view.Near;
        if (any) Array.Clear(nearness);
        any = false;
        Occluders = 0;
    }

    /// <summary>Blocks drawn into the picture this view.</summary>
    public int Occluders { get; private set; }

    /// <summary>Draws a solid unit cube (-0.5..0.5) with world matrix <paramref name="w"/> into the picture.</summary>
    public void AddBox(in Matrix4x4 w)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var d = Vector3.Transform(local, w) - eye;
            c[i] = new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
        }
        var mid = (c[0] + c[7]) * 0.5f;
        bool drawn = false;
        // The six faces, each with its corners in turn round it.
        drawn |= Face(c[0], c[2], c[6], c[4], mid);   // x-
        drawn |= Face(c[1], c[5], c[7], c[3], mid);   // x+
        drawn |= Face(c[0], c[4], c[5], c[1], mid);   // y-
        drawn |= Face(c[2], c[3], c[7], c[6], mid);   // y+
        drawn |= Face(c[0], c[1], c[3], c[2], mid);   // z-
        drawn |= Face(c[4], c[6], c[7], c[5], mid);   // z+
        if (drawn) Occluders++;
    }

    /// <summary>One face (view space: x right, y up, z along the view), drawn only where it is wholly in
    /// front of the near plane.</summary>
    bool Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 boxMiddle)
    {
        if (a.Z <= near || b.Z <= near || c.Z <= near || d.Z <= near) return false;
        // Only a face turned towards the eye (at the origin) is drawn: the box is solid, so its far faces
        // are behind its near ones wherever they show.
        var faceMiddle = (a + c) * 0.5f;
        if (!(Vector3.Dot(faceMiddle - boxMiddle, -faceMiddle) > 0f)) return false;
        // The face's plane: n·p = k.
        var n = Vector3.Cross(b - a, c - a);
        float k = Vector3.Dot(n, a);
        if (k == 0f) return false;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = Cell(a); p[1] = Cell(b); p[2] = Cell(c); p[3] = Cell(d);
        float minX = MathF.Min(MathF.Min(p[0].X, p[1].X), MathF.Min(p[2].X, p[3].X));
        float maxX = MathF.Max(MathF.Max(p[0].X, p[1].X), MathF.Max(p[2].X, p[3].X));
        float minY = MathF.Min(MathF.Min(p[0].Y, p[1].Y), MathF.Min(p[2].Y, p[3].Y));
        float maxY = MathF.Max(MathF.Max(p[0].Y, p[1].Y), MathF.Max(p[2].Y, p[3].Y));
        int x0 = Math.Max(0, (int)MathF.Ceiling(minX)), x1 = Math.Min(Width, (int)MathF.Floor(maxX));
        int y0 = Math.Max(0, (int)MathF.Ceiling(minY)), y1 = Math.Min(Height, (int)MathF.Floor(maxY));
        if (x1 - x0 < 1 || y1 - y0 < 1) return false;
        // Which way round the corners go on screen: inside is where every edge has that side.
        float turn = Cross(p[1] - p[0], p[2] - p[0]);
        if (turn == 0f) return false;
        float sign = turn > 0f ? 1f : -1f;
        // Each edge's test and the face's one-over-depth are linear across the picture: stepped, not worked out.
        Span<float> ea = stackalloc float[4], eb = stackalloc float[4], ec = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            var from = p[i];
            var along = p[(i + 1) & 3] - from;
            ea[i] = -along.Y * sign; eb[i] = along.X * sign; ec[i] = (along.Y * from.X - along.X * from.Y) * sign;
        }
        // The view ray through (gx, gy) meets the plane at depth k / (n·ray), ray = (x·tanX, y·tanY, 1).
        float za = n.X * tanX * 2f / Width / k, zb = -n.Y * tanY * 2f / Height / k, zc = (n.Z - n.X * tanX + n.Y * tanY) / k;

        // Grid corners x0..x1 by y0..y1, each the face's one-over-depth there, or zero outside it.
        int gw = x1 - x0 + 1;
        Span<float> row = stackalloc float[Width + 1], prev = stackalloc float[Width + 1];
        bool drew = false;
        for (int gy = y0; gy <= y1; gy++)
        {
            float e0 = ea[0] * x0 + eb[0] * gy + ec[0], e1 = ea[1] * x0 + eb[1] * gy + ec[1];
            float e2 = ea[2] * x0 + eb[2] * gy + ec[2], e3 = ea[3] * x0 + eb[3] * gy + ec[3];
            float iz = za * x0 + zb * gy + zc;
            for (int i = 0; i < gw; i++)
            {
                row[i] = e0 >= 0f && e1 >= 0f && e2 >= 0f && e3 >= 0f && iz > 0f ? iz : 0f;
                e0 += ea[0]; e1 += ea[1]; e2 += ea[2]; e3 += ea[3]; iz += za;
            }
            if (gy > y0)
            {
                int cellRow = (gy - 1) * Width + x0;
                for (int i = 0; i + 1 < gw; i++)
                {
                    // The cell is covered only if all four of its corners are; it is as far as its farthest.
                    float v = MathF.Min(MathF.Min(prev[i], prev[i + 1]), MathF.Min(row[i], row[i + 1]));
                    ref float cell = ref nearness[cellRow + i];
                    if (v > cell) { cell = v; drew = true; }
                }
            }
            var swap = prev; prev = row; row = swap;
        }
        any |= drew;
        return drew;
    }

    /// <summary>Whether a sphere lies wholly behind the blocks drawn so far.</summary>
    public bool Hides(Vector3 centre, float radius)
    {
        if (!any) return false;
        var d = centre - eye;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up), z = Vector3.Dot(d, forward);
        float nearest = z - radius;
        if (nearest <= near) return false;
        // Bounds of the sphere's picture: the largest and least x/z (and y/z) any of its points can have.
        float far = z + radius;
        float maxX = (x + radius) / ((x + radius) >= 0f ? nearest : far), minX = (x - radius) / ((x - radius) <= 0f ? nearest : far);
        float maxY = (y + radius) / ((y + radius) >= 0f ? nearest : far), minY = (y - radius) / ((y - radius) <= 0f ? nearest : far);
        return Covered(minX, maxX, minY, maxY, nearest);
    }

    /// <summary>Whether a box (centre and half extents along the world's axes) lies wholly behind the
    /// blocks drawn so far: tighter than its sphere for a tall post or a long car.</summary>
    public bool Hides(Vector3 centre, Vector3 half)
    {
        if (!any) return false;
        float nearest = float.PositiveInfinity, minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var d = corner - eye;
            float z = Vector3.Dot(d, forward);
            if (z <= near) return false;
            float x = Vector3.Dot(d, right) / z, y = Vector3.Dot(d, up) / z;
            nearest = MathF.Min(nearest, z);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return Covered(minX, maxX, minY, maxY, nearest);
    }

    /// <summary>Whether every cell under the picture rectangle (x and y over depth) is covered nearer than
    /// <paramref name="nearest"/>.</summary>
    bool Covered(float minX, float maxX, float minY, float maxY, float nearest)
    {
        int c0 = Math.Max(0, (int)MathF.Floor((minX / tanX + 1f) * 0.5f * Width));
        int c1 = Math.Min(Width - 1, (int)MathF.Floor((maxX / tanX + 1f) * 0.5f * Width));
        int r0 = Math.Max(0, (int)MathF.Floor((1f - maxY / tanY) * 0.5f * Height));
        int r1 = Math.Min(Height - 1, (int)MathF.Floor((1f - minY / tanY) * 0.5f * Height));
        if (c1 < c0 || r1 < r0) return false;
        float needed = 1f / nearest;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                if (!(nearness[r * Width + c] > needed)) return false;
        return true;
    }

    Vector2 Cell(Vector3 v) => new((v.X / (v.Z * tanX) + 1f) * 0.5f * Width, (1f - v.Y / (v.Z * tanY)) * 0.5f * Height);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
