using System.Numerics;
using Ironmaul.Platform;
using PColor = Ironmaul.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Ironmaul.Desktop;

// The one place our space meets raylib's: z mirrored, matrices transposed, colours packed.
public sealed partial class Renderer
{
    /// <summary>A point or direction of our space in raylib's (z mirrored).</summary>
    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Our world matrix as raylib wants it: mirrored in z on both sides (so the mesh keeps its winding:
    /// every built-in mesh is symmetric in z) and transposed to raylib's memory layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 w)
    {
        var m = w;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The raylib matrix of an instance with its colour, emission and alpha in the bottom row:
    /// each slot holds colour + 256 × emission in 0..255 steps, and the last one the alpha.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, PColor colour, PColor emission)
    {
        var m = ToRaylib(world);
        m.M41 = Q(colour.R) + 256f * Q(emission.R);
        m.M42 = Q(colour.G) + 256f * Q(emission.G);
        m.M43 = Q(colour.B) + 256f * Q(emission.B);
        m.M44 = Math.Clamp(colour.A, 0f, 1f);
        return m;
    }

    static float Q(float v) => MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
    static byte Byte(float v) => (byte)Q(v);
    static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);
    public static RColor ToRay(PColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>How far a mesh of <paramref name="kind"/> reaches from its centre along each world axis
    /// (rows of the matrix are the local axes; the mesh's height runs along its local y).</summary>
    internal static Vector3 HalfExtentsInWorld(MeshKind kind, in Matrix4x4 w)
    {
        float hh = MeshShapes.Of[(int)kind].HalfHeight;
        return new Vector3(
            0.5f * (MathF.Abs(w.M11) + MathF.Abs(w.M31)) + hh * MathF.Abs(w.M21),
            0.5f * (MathF.Abs(w.M12) + MathF.Abs(w.M32)) + hh * MathF.Abs(w.M22),
            0.5f * (MathF.Abs(w.M13) + MathF.Abs(w.M33)) + hh * MathF.Abs(w.M23));
    }

    internal static float MaxScale(in Matrix4x4 w)
    {
        float a = w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13;
        float b = w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23;
        float c = w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33;
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }
}
