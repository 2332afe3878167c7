using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>The faces a still box or plane is baked with: cut short for the fog per corner, without gaps
/// between neighbouring faces, wound outwards, and without the faces nobody can see.</summary>
public class BakedBoxTests
{
    [Theory]
    // name, size, centre height, faces kept, of which pieces in all
    [InlineData("building on the pavement", 12f, 20f, 12f, 10.15f, 5, 5)]
    [InlineData("sign in the air", 2f, 1f, 0.2f, 3f, 6, 6)]
    [InlineData("long street", 10f, 0.02f, 240f, 0.01f, 1, 10)]
    [InlineData("thin slab on a roof", 4f, 0.02f, 4f, 12f, 6, 6)]
    [InlineData("tall tower", 14f, 60f, 14f, 30.15f, 5, 1 + 4 * 3)]
    public void A_piece_keeps_the_faces_an_eye_can_see_cut_no_longer_than_the_fog_span(string name, float x, float y, float z,
        float height, int faces, int pieces)
    {
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(5f, height, -7f);
        var (tris, _) = Bake(MeshKind.Cube, m);
        Assert.True(tris.Count == 2 * pieces, $"{name}: {tris.Count / 2} pieces");
        Assert.Equal(faces, tris.Select(t => Round(t.Normal)).Distinct().Count());
        Assert.DoesNotContain(tris, t => height - y / 2 <= BakedBox.UnderfootBelow && t.Normal.Y < -0.9f);
        foreach (var t in tris)
        {
            // Counter-clockwise seen from outside, and no edge longer than the diagonal of a piece.
            Assert.True(Vector3.Dot(Vector3.Cross(t.B - t.A, t.C - t.A), t.Normal) > 0f, $"{name}: a face wound inwards");
            Assert.True(Vector3.Distance(t.A, t.C) <= BakedBox.FogSpan * MathF.Sqrt(2f) + 1e-3f, $"{name}: a piece too long");
        }
    }

    [Fact]
    public void A_closed_box_cut_into_pieces_has_no_gap_between_its_faces()
    {
        // Floating, so all six faces stay, and long on every axis, so every face is cut both ways.
        var m = Matrix4x4.CreateScale(30f, 55f, 80f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 40f, 0f);
        var (tris, size) = Bake(MeshKind.Cube, m);
        Assert.Equal(size.Triangles, tris.Count);
        // Watertight: every edge is shared by exactly two triangles, which a crack or a corner of one face
        // lying on the middle of another's edge would break. Shared corners must be equal to the bit.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var t in tris)
            foreach (var (p, q) in new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
            {
                var key = Before(p, q) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges.Values, n => Assert.Equal(2, n));
        float area = tris.Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2f);
        Assert.Equal(2f * (30 * 55 + 55 * 80 + 30 * 80), area, 0.5f);
    }

    [Fact]
    public void A_plane_is_one_face_up_and_its_sizes_match_what_is_written()
    {
        var m = Matrix4x4.CreateScale(60f, 1f, 8f) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f);
        var (tris, size) = Bake(MeshKind.Plane, m);
        Assert.Equal(3 * 2, tris.Count);
        Assert.All(tris, t => Assert.True(t.Normal.Y > 0.99f));
        Assert.Equal((3 + 1) * 2, size.Vertices);
    }

    record struct Tri(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal);

    static (List<Tri>, (int Vertices, int Triangles)) Bake(MeshKind kind, Matrix4x4 m)
    {
        var size = BakedBox.Size(kind, m);
        var pos = new Vector3[size.Vertices];
        var nrm = new Vector3[size.Vertices];
        var idx = new ushort[size.Triangles * 3];
        Assert.Equal(size, BakedBox.Emit(kind, m, pos, nrm, idx, 0));
        var tris = new List<Tri>();
        for (int i = 0; i < idx.Length; i += 3) tris.Add(new Tri(pos[idx[i]], pos[idx[i + 1]], pos[idx[i + 2]], nrm[idx[i]]));
        return (tris, size);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    static bool Before(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;
}
