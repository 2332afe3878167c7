using System.Numerics;
using Raylib_cs;

namespace Ironmaul.Desktop;

// Soft round sprites (particles, glows, blob shadows) are drawn as octagons round their disc, not as
// squares: their textures are clear outside the disc, and a software rasteriser would blend the
// square's clear corners (a sixth of its pixels) for nothing.
public sealed partial class Renderer
{
    /// <summary>How far the octagon reaches from its centre, in disc radii (before the corners: static
    /// fields are set in the order they are written).</summary>
    internal static readonly float OctagonReach = 1f / MathF.Cos(MathF.PI / 8f);
    // Corners of the octagon that holds the unit disc, a quarter turn apart from 22.5°, counter-clockwise.
    static readonly Vector2[] Octagon = MakeOctagon();

    static Vector2[] MakeOctagon()
    {
        var corners = new Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            float a = MathF.PI / 8f + k * MathF.PI / 4f;
            corners[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * OctagonReach;
        }
        return corners;
    }

    /// <summary>A textured disc at <paramref name="centre"/> (our space) spanning <paramref name="halfX"/>
    /// and <paramref name="halfY"/>, as three quads inside an open Rlgl quad batch; the texture's
    /// square maps onto the disc's square (u along x, v against y).</summary>
    static void Disc(Vector3 centre, Vector3 halfX, Vector3 halfY)
    {
        Corner(centre, halfX, halfY, 0); Corner(centre, halfX, halfY, 1); Corner(centre, halfX, halfY, 2); Corner(centre, halfX, halfY, 3);
        Corner(centre, halfX, halfY, 0); Corner(centre, halfX, halfY, 3); Corner(centre, halfX, halfY, 4); Corner(centre, halfX, halfY, 7);
        Corner(centre, halfX, halfY, 4); Corner(centre, halfX, halfY, 5); Corner(centre, halfX, halfY, 6); Corner(centre, halfX, halfY, 7);
    }

    static void Corner(Vector3 centre, Vector3 halfX, Vector3 halfY, int k)
    {
        var o = Octagon[k];
        var p = centre + halfX * o.X + halfY * o.Y;
        Rlgl.TexCoord2f(0.5f + 0.5f * o.X, 0.5f - 0.5f * o.Y);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }
}
