using System.Numerics;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ironmaul.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Ironmaul.Desktop;

// The baked chunks of still geometry (see StaticBake): built in raylib's space, drawn with the light
// worked out per corner like any flat-faced instance.
public sealed partial class Renderer
{
    readonly StaticBake bake = new();
    readonly Occlusion occlusion = new();
    readonly LitShader baked = new();
    float[] chunkKeys = new float[16];
    int[] chunkItems = new int[16];

    // The chunk being built, read through one delegate made once: rebuilding allocates nothing managed.
    List<MeshRenderer>? building;
    Func<int, (Matrix4x4, MeshKind, PColor, PColor)> memberOfBuilding = null!;

    void LoadBaking()
    {
        baked.Load(RenderShaders.BakedVs, RenderShaders.BakedFs);
        memberOfBuilding = i =>
        {
            var r = building![i];
            return (r.Transform.LocalToWorld, r.Mesh, r.Material.Color, r.Material.Emission);
        };
    }

    void UnloadBaking()
    {
        foreach (var c in bake.Chunks)
            if (c.HasMesh) UnloadMesh(c.Mesh);
        baked.Unload();
    }

    /// <summary>Builds again every chunk whose members changed; drops the emptied ones.</summary>
    void RebuildChunks()
    {
        for (int i = bake.Chunks.Count - 1; i >= 0; i--)
        {
            var c = bake.Chunks[i];
            if (!c.Dirty) continue;
            c.Dirty = false;
            if (c.HasMesh) { UnloadMesh(c.Mesh); c.HasMesh = false; }
            if (c.Members.Count == 0) { bake.Remove(c); continue; }
            Build(c);
        }
    }

    void Build(StaticBake.Chunk c)
    {
        building = c.Members;
        c.HasMesh = BakeMesh(building.Count, memberOfBuilding, out c.Mesh, out c.Centre, out c.Radius);
        building = null;
        c.Occluders.Clear();
        foreach (var r in c.Members)
        {
            if (r.Mesh != MeshKind.Cube) continue;
            var w = r.Transform.LocalToWorld;
            var e = HalfExtentsInWorld(MeshKind.Cube, w);
            if (e.Y >= OccluderHalfSize && MathF.Max(e.X, e.Z) >= OccluderHalfSize)
                c.Occluders.Add((w, new Vector3(w.M41, w.M42, w.M43), e.Length()));
        }
    }

    /// <summary>Blocks at least this far across (half, in metres) each way up and along hide what is behind
    /// them (see Occlusion): the buildings, walls and big vehicles' wrecks, not kerbs or props.</summary>
    const float OccluderHalfSize = 1.5f;

    /// <summary>The big blocks in view into this view's coarse depth picture.</summary>
    void DrawOccluders(in ViewVolume view)
    {
        occlusion.Begin(view);
        foreach (var c in bake.Chunks)
        {
            if (!c.HasMesh || c.Occluders.Count == 0 || !view.Sees(c.Centre, c.Radius, out _)) continue;
            foreach (var (w, centre, radius) in c.Occluders)
                if (view.Sees(centre, radius, out _)) occlusion.AddBox(w);
        }
    }

    /// <summary>One mesh in raylib's space of many still boxes and planes (see BakedBox), each corner with
    /// its colour and (in the tangent slot) its emission; the bounding sphere in our space. False when
    /// none of their faces can be seen.</summary>
    internal static bool BakeMesh(int count, Func<int, (Matrix4x4 World, MeshKind Kind, PColor Colour, PColor Emission)> member,
        out Mesh mesh, out Vector3 centre, out float radius)
    {
        int vertices = 0, triangles = 0;
        for (int i = 0; i < count; i++)
        {
            var (world, kind, _, _) = member(i);
            var (vs, ts) = BakedBox.Size(kind, InRaylibSpace(world));
            vertices += vs;
            triangles += ts;
        }
        mesh = default; centre = default; radius = 0f;
        if (triangles == 0) return false;
        mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTangents(); mesh.AllocIndices();
        Span<Vector3> pos = mesh.VerticesAs<Vector3>(), nrm = mesh.NormalsAs<Vector3>();
        Span<RColor> col = mesh.ColorsAs<RColor>();
        Span<Vector4> glow = mesh.TangentsAs<Vector4>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        int v = 0, t = 0;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            var (world, kind, colour, emission) = member(i);
            var (vs, ts) = BakedBox.Emit(kind, InRaylibSpace(world), pos[v..], nrm[v..], idx[(t * 3)..], v);
            var rgba = new RColor((byte)Q(colour.R), (byte)Q(colour.G), (byte)Q(colour.B), (byte)255);
            var e = new Vector4(Q(emission.R), Q(emission.G), Q(emission.B), 0f) / 255f;
            for (int k = v; k < v + vs; k++)
            {
                col[k] = rgba;
                glow[k] = e;
                min = Vector3.Min(min, pos[k]); max = Vector3.Max(max, pos[k]);
            }
            v += vs;
            t += ts;
        }
        UploadMesh(ref mesh, false);
        centre = Flip((min + max) * 0.5f);
        radius = (max - min).Length() * 0.5f;
        return true;
    }

    /// <summary>A world matrix as the bake reads it: mirrored in z on both sides like an instance's
    /// (see ToRaylib), in System.Numerics' layout.</summary>
    internal static Matrix4x4 InRaylibSpace(in Matrix4x4 world) => Matrix4x4.Transpose(ToRaylib(world));

    /// <summary>The chunks in view, nearest far side first, each in one call.</summary>
    void DrawChunks(in ViewVolume view)
    {
        int n = 0;
        if (chunkKeys.Length < bake.Chunks.Count)
        {
            chunkKeys = new float[bake.Chunks.Count * 2];
            chunkItems = new int[bake.Chunks.Count * 2];
        }
        for (int i = 0; i < bake.Chunks.Count; i++)
        {
            var c = bake.Chunks[i];
            if (!c.HasMesh) continue;
            float radius = c.Radius;
            if (!view.Sees(c.Centre, radius, out float z))
            {
                MeshesCulled += c.Members.Count;
                continue;
            }
            chunkKeys[n] = z + radius;
            chunkItems[n++] = i;
        }
        Array.Sort(chunkKeys, chunkItems, 0, n);
        for (int j = 0; j < n; j++)
        {
            var c = bake.Chunks[chunkItems[j]];
            DrawMesh(c.Mesh, baked.Material, Matrix4x4.Identity);
            DrawCalls++;
            MeshesDrawn += c.Members.Count;
        }
    }
}
