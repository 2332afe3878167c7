using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>The built-in meshes that raylib has no indexed generator for, built as turned profiles.</summary>
static class MeshFactory
{
    // Round meshes are built indexed: raylib's generators repeat every vertex of every triangle, and under
    // software GL the vertex shader runs once per vertex of every instance (a sphere cost five times more).

    /// <summary>A sphere, centred.</summary>
    internal static Mesh Sphere(float radius, int rings, int slices)
    {
        var rows = new (float Y, float R, float NY, float NR)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            rows[i] = (radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi));
        }
        return Lathe(rows, slices);
    }

    /// <summary>A cylinder along y, centred, with both caps.</summary>
    internal static Mesh Cylinder(float radius, float height, int slices)
    {
        float h = height / 2;
        return Lathe(new[] { (h, 0f, 1f, 0f), (h, radius, 1f, 0f), (h, radius, 0f, 1f), (-h, radius, 0f, 1f), (-h, radius, -1f, 0f), (-h, 0f, -1f, 0f) }, slices);
    }

    /// <summary>A cone along y, centred, apex up, with its base.</summary>
    internal static Mesh Cone(float radius, float height, int slices)
    {
        float h = height / 2, len = MathF.Sqrt(height * height + radius * radius);
        float ny = radius / len, nr = height / len;
        return Lathe(new[] { (h, 0f, ny, nr), (-h, radius, ny, nr), (-h, radius, -1f, 0f), (-h, 0f, -1f, 0f) }, slices);
    }

    /// <summary>A capsule along y, centred: <paramref name="height"/> of cylinder between two half spheres.</summary>
    internal static Mesh Capsule(float radius, float height, int rings, int slices)
    {
        if (rings % 2 != 0) rings++;
        var rows = new (float Y, float R, float NY, float NR)[rings + 2];   // the equator row twice: the cylinder part
        for (int r = 0; r < rows.Length; r++)
        {
            int ring = r <= rings / 2 ? r : r - 1;
            float phi = MathF.PI * ring / rings, yOff = r <= rings / 2 ? height / 2 : -height / 2;
            rows[r] = (MathF.Cos(phi) * radius + yOff, MathF.Sin(phi) * radius, MathF.Cos(phi), MathF.Sin(phi));
        }
        return Lathe(rows, slices);
    }

    /// <summary>Turns a profile about the y axis: rows from top to bottom, each a height, a radius and the
    /// normal's up and outward parts; a row of radius 0 closes the shape there, and a row repeated with
    /// another normal makes a sharp edge (a cylinder's rim). Every corner is one the triangles need and no
    /// more, since under software GL each is lit once per instance: a pole is one corner, and as no texture
    /// is drawn on these meshes a ring has no seam of doubled corners.</summary>
    static Mesh Lathe((float Y, float R, float NY, float NR)[] rows, int slices)
    {
        var first = new int[rows.Length];
        int corners = 0, tris = 0;
        for (int r = 0; r < rows.Length; r++) { first[r] = corners; corners += IsPole(rows[r]) ? 1 : slices; }
        for (int r = 0; r + 1 < rows.Length; r++)
            if (!IsEdge(rows, r)) tris += slices * ((rows[r].R > 0 ? 1 : 0) + (rows[r + 1].R > 0 ? 1 : 0));
        var mesh = new Mesh(corners, tris);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>(), n = mesh.NormalsAs<Vector3>();
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            int count = IsPole(row) ? 1 : slices;
            for (int c = 0; c < count; c++)
            {
                float th = 2 * MathF.PI * c / slices, cos = MathF.Cos(th), sin = MathF.Sin(th);
                int k = first[r] + c;
                v[k] = new Vector3(row.R * cos, row.Y, row.R * sin);
                n[k] = Vector3.Normalize(new Vector3(row.NR * cos, row.NY, row.NR * sin));
                uv[k] = new((float)c / slices, (float)r / (rows.Length - 1));
            }
        }
        // The corner of row r at column c (a pole's one serves every column).
        ushort At(int r, int c) => (ushort)(first[r] + (IsPole(rows[r]) ? 0 : c % slices));
        int t = 0;
        for (int r = 0; r + 1 < rows.Length; r++)
            for (int c = 0; c < slices && !IsEdge(rows, r); c++)
            {
                // Counter-clockwise seen from outside; a triangle with two corners on a closed row is skipped.
                if (rows[r].R > 0) { idx[t++] = At(r, c); idx[t++] = At(r, c + 1); idx[t++] = At(r + 1, c); }
                if (rows[r + 1].R > 0) { idx[t++] = At(r, c + 1); idx[t++] = At(r + 1, c + 1); idx[t++] = At(r + 1, c); }
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A closed row whose normal points along the axis (a cap's centre, a sphere's pole): one corner
    /// serves all its triangles. A cone's apex keeps one per side, each with its side's slant.</summary>
    static bool IsPole((float Y, float R, float NY, float NR) row) => row.R <= 0 && MathF.Abs(row.NR) < 1e-5f;

    /// <summary>Rows r and r + 1 are one ring with two normals: the band between them has no area, and its
    /// triangles would only cost the rasteriser their setup on every instance.</summary>
    static bool IsEdge((float Y, float R, float NY, float NR)[] rows, int r) => rows[r].Y == rows[r + 1].Y && rows[r].R == rows[r + 1].R;
}
