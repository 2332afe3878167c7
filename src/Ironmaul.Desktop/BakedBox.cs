using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Desktop;

/// <summary>
/// The faces of a still box or plane as a baked chunk holds them (see StaticBake). Each face is cut into
/// a grid of pieces no longer than <see cref="FogSpan"/>, because the bake works out its fog per corner:
/// across a long street the fog between two far-apart corners would be wrong, across a short piece it is
/// the same to the eye. Neighbouring faces are cut alike along their shared edge (the cuts follow the
/// box's own axes), so no gap opens between them. Faces nobody can see are left out.
/// </summary>
static class BakedBox
{
    /// <summary>The longest edge of a piece of a baked face, in metres.</summary>
    public const float FogSpan = 25f;
    /// <summary>A piece on the ground lower than this (a street, a dash on it) has sides nobody sees.</summary>
    public const float ThinBelow = 0.03f;
    /// <summary>No view looks up from below this height: faces turned down beneath it are never seen.</summary>
    public const float UnderfootBelow = 0.2f;
    const int MostCuts = 32;

    // A face: the local axis it faces along, which way, how far out from the centre it lies, and the
    // two axes across it, with U × V pointing out so the corners wind counter-clockwise seen from
    // outside, as raylib's cube does.
    readonly record struct Face(int Axis, float Facing, float Offset, int U, int V);

    static readonly Face[] BoxFaces =
    {
        new(0, 1f, 0.5f, 1, 2), new(0, -1f, -0.5f, 2, 1),
        new(1, 1f, 0.5f, 2, 0), new(1, -1f, -0.5f, 0, 2),
        new(2, 1f, 0.5f, 0, 1), new(2, -1f, -0.5f, 1, 0),
    };
    // raylib's plane: the unit square across x and z through the origin, facing up.
    static readonly Face[] PlaneFaces = { new(1, 1f, 0f, 2, 0) };

    /// <summary>Whether a mesh kind is baked through here.</summary>
    public static bool Bakes(MeshKind kind) => kind is MeshKind.Cube or MeshKind.Plane;

    /// <summary>The corners and triangles a piece takes in a chunk. <paramref name="m"/> is its world
    /// matrix in raylib's space (see <see cref="Renderer.ToRaylib"/>), rows as System.Numerics keeps them.</summary>
    public static (int Vertices, int Triangles) Size(MeshKind kind, in Matrix4x4 m) =>
        Emit(kind, m, default, default, default, 0);

    /// <summary>Writes a piece's corners, normals and triangles from corner <paramref name="first"/> on;
    /// returns how many of each it wrote.</summary>
    public static (int Vertices, int Triangles) Emit(MeshKind kind, in Matrix4x4 m, Span<Vector3> positions,
        Span<Vector3> normals, Span<ushort> indices, int first)
    {
        bool write = !positions.IsEmpty;
        var faces = kind == MeshKind.Plane ? PlaneFaces : BoxFaces;
        Span<Vector3> axis = stackalloc Vector3[] { new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33) };
        Span<int> cuts = stackalloc int[3];
        Span<float> at = stackalloc float[3];     // a corner in the piece's own axes
        for (int a = 0; a < 3; a++)
        {
            float pieces = MathF.Ceiling(axis[a].Length() / FogSpan);
            cuts[a] = pieces >= 1f ? (int)MathF.Min(pieces, MostCuts) : 1;      // NaN falls to one piece too
        }
        var origin = new Vector3(m.M41, m.M42, m.M43);
        // How far the piece reaches up and down from its centre: half of each axis's rise.
        float halfRise = 0.5f * (MathF.Abs(axis[0].Y) + MathF.Abs(axis[1].Y) + MathF.Abs(axis[2].Y));
        // A piece lying flat on the ground (a street, a dash): its sides are slivers no eye above it sees.
        bool thin = kind == MeshKind.Cube && 2f * halfRise < ThinBelow && origin.Y + halfRise <= UnderfootBelow;
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;

        int v = 0, t = 0;
        foreach (var f in faces)
        {
            var facing = Vector3.Zero;
            facing[f.Axis] = f.Facing;
            var n = Vector3.TransformNormal(facing, normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            float top = origin.Y + f.Offset * axis[f.Axis].Y + 0.5f * (MathF.Abs(axis[f.U].Y) + MathF.Abs(axis[f.V].Y));
            if (Unseen(n, top, thin)) continue;
            int nu = cuts[f.U], nv = cuts[f.V];
            if (write)
            {
                int corner = first + v;
                at[f.Axis] = f.Offset;
                for (int i = 0; i <= nu; i++)
                    for (int j = 0; j <= nv; j++)
                    {
                        // Summed in the same order on every face, so a corner two faces share is the
                        // same to the bit on both: the rasteriser leaves no pixel between them.
                        at[f.U] = (float)i / nu - 0.5f;
                        at[f.V] = (float)j / nv - 0.5f;
                        positions[v + i * (nv + 1) + j] = origin + at[0] * axis[0] + at[1] * axis[1] + at[2] * axis[2];
                        normals[v + i * (nv + 1) + j] = n;
                    }
                for (int i = 0; i < nu; i++)
                    for (int j = 0; j < nv; j++)
                    {
                        int c00 = corner + i * (nv + 1) + j, c10 = c00 + nv + 1, c11 = c10 + 1, c01 = c00 + 1;
                        indices[t * 3] = (ushort)c00; indices[t * 3 + 1] = (ushort)c10; indices[t * 3 + 2] = (ushort)c11;
                        indices[t * 3 + 3] = (ushort)c00; indices[t * 3 + 4] = (ushort)c11; indices[t * 3 + 5] = (ushort)c01;
                        t += 2;
                    }
            }
            else t += 2 * nu * nv;
            v += (nu + 1) * (nv + 1);
        }
        return (v, t);
    }

    /// <summary>Whether a face can never be seen: turned to the ground beneath the lowest eye, or a side
    /// of a piece lying flat on the ground (a sliver a centimetre high).</summary>
    static bool Unseen(Vector3 normal, float top, bool thin) =>
        normal.Y < -0.9f && top <= UnderfootBelow || thin && MathF.Abs(normal.Y) < 0.1f;
}
