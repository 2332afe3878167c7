using System.Numerics;
using Ironmaul.Platform;
using Raylib_cs;

namespace Ironmaul.Desktop;

/// <summary>What the renderer keeps on one renderer between frames (in <see cref="MeshRenderer.DrawCache"/>).</summary>
sealed class RenderState
{
    // What it looked like last frame, to see it stand still.
    public int TransformVersion = -1, MaterialVersion = -1;
    public Platform.Material? Material;
    public MeshKind Mesh;
    public int StillFrames;
    // The baked chunk it is drawn from, if any, and the last frame it was seen active.
    public StaticBake.Chunk? Chunk;
    public int SeenFrame;
    // The height of its top when it was baked: its place in its chunk, tallest first.
    public float BakedTop;
    // The corners it takes in its chunk's budget.
    public int BakedVertices;
    // Where its blob shadow landed, probed again only when it moves.
    public Vector3 ShadowFrom = new(float.NaN);
    public float GroundY;
    public bool HasGround;
}

/// <summary>
/// Buildings, roads and props that stand still are drawn from meshes baked in world space, a few per
/// stretch of the city, instead of one instance each: under software GL each instance's corners cost
/// the unpacking of its matrix and its light every frame. A renderer is baked once it has kept its pose,
/// material and mesh for a second; the moment any of them changes, or it is hidden or destroyed, it leaves
/// its chunk (which is rebuilt before the frame is drawn) and is drawn as an instance again. Only opaque
/// flat-faced meshes are baked: round ones keep their per-pixel light, see-through ones their sorting.
/// </summary>
sealed class StaticBake
{
    /// <summary>Frames a renderer must stand still before it is baked.</summary>
    public const int StillFramesToBake = 60;
    /// <summary>The side of the square stretch of ground one chunk covers, in metres.</summary>
    public const float CellSize = 40f;
    // 16-bit indices: a chunk stops taking members before its corners run out.
    const int MaxVertices = 60000;
    /// <summary>Pieces wider than this (the ground, streets that cross the district) are baked apart from
    /// the stretch their centre is in: in a stretch's chunk they would make its bounds the whole city,
    /// so it would be drawn last, over the work of what stands in front of it.</summary>
    public const float WideAbove = CellSize * 0.75f;
    static readonly (int, int) WideCell = (int.MinValue, int.MinValue);

    /// <summary>A group of baked renderers near each other, drawn as one mesh.</summary>
    public sealed class Chunk
    {
        // Room for a stretch's still pieces from the start: a wreck settling in a fight joins without growing it.
        public readonly List<MeshRenderer> Members = new(64);
        public readonly (int X, int Z) Cell;
        public int Vertices;
        public int SeenCount;
        /// <summary>Members came or went: the mesh must be built again before drawing.</summary>
        public bool Dirty = true;
        // The drawn mesh and its bounding sphere in our space (kept by the renderer).
        public Mesh Mesh;
        public bool HasMesh;
        public Vector3 Centre;
        public float Radius;
        /// <summary>Its blocks big enough to hide what stands behind them (see Occlusion), with their
        /// bounding spheres; gathered as the mesh is built.</summary>
        public readonly List<(Matrix4x4 World, Vector3 Centre, float Radius)> Occluders = new();
        public Chunk((int, int) cell) { Cell = cell; }
    }

    public readonly List<Chunk> Chunks = new();
    readonly Dictionary<(int, int), List<Chunk>> cells = new();
    int frame;

    /// <summary>What a scene's load makes for each of its renderers (see <see cref="Renderer.Attach"/>).</summary>
    public static readonly Func<object> NewState = () => new RenderState();

    public static RenderState StateOf(MeshRenderer r)
    {
        if (r.DrawCache is not RenderState st) r.DrawCache = st = new RenderState();
        return st;
    }

    public void BeginFrame()
    {
        frame++;
        foreach (var c in Chunks) c.SeenCount = 0;
    }

    /// <summary>Notes one active renderer this frame; true when it is drawn from a baked chunk.</summary>
    public bool Track(MeshRenderer r)
    {
        var st = StateOf(r);
        var mat = r.Material;
        int tv = r.Transform.Version, mv = mat.Version;
        if (tv != st.TransformVersion || mv != st.MaterialVersion || !ReferenceEquals(mat, st.Material) || r.Mesh != st.Mesh)
        {
            if (st.Chunk != null) Leave(r, st);
            st.TransformVersion = tv; st.MaterialVersion = mv; st.Material = mat; st.Mesh = r.Mesh;
            st.StillFrames = 0;
            return false;
        }
        if (st.Chunk != null)
        {
            // Hidden and shown again between two frames: it is still where it was baked.
            if (st.SeenFrame != frame) { st.SeenFrame = frame; st.Chunk.SeenCount++; }
            return true;
        }
        if (++st.StillFrames < StillFramesToBake || !Bakeable(r)) return false;
        var w = r.Transform.LocalToWorld;
        if (!float.IsFinite(w.M41 + w.M42 + w.M43)) return false;
        float radius = WorldRadius(r.Mesh, w);
        bool wide = radius > WideAbove;
        var cell = wide ? WideCell : ((int)MathF.Floor(w.M41 / CellSize), (int)MathF.Floor(w.M43 / CellSize));
        int corners = BakedBox.Size(r.Mesh, Renderer.InRaylibSpace(w)).Vertices;
        var chunk = ChunkFor(cell, corners);
        // Tallest first: a chunk's buildings hide what is behind them, and a kerb or a street is drawn
        // before the ground under it, so hidden pixels are turned away by the depth test, not shaded.
        st.BakedTop = w.M42 + Renderer.HalfExtentsInWorld(r.Mesh, w).Y;
        chunk.Members.Insert(TallestFirst(chunk.Members, st.BakedTop), r);
        chunk.Vertices += corners;
        st.BakedVertices = corners;
        chunk.Dirty = true;
        chunk.SeenCount++;
        st.Chunk = chunk;
        st.SeenFrame = frame;
        return true;
    }

    /// <summary>After every active renderer was tracked: members that were not seen (hidden, destroyed)
    /// leave their chunks.</summary>
    public void EndFrame()
    {
        foreach (var c in Chunks)
        {
            if (c.SeenCount == c.Members.Count) continue;
            for (int i = c.Members.Count - 1; i >= 0; i--)
            {
                var r = c.Members[i];
                var st = StateOf(r);
                if (st.SeenFrame == frame) continue;
                c.Members.RemoveAt(i);
                c.Vertices -= st.BakedVertices;
                st.Chunk = null;
                st.StillFrames = 0;
            }
            c.Dirty = true;
        }
    }

    /// <summary>Drops an emptied chunk once the renderer has let go of its mesh.</summary>
    public void Remove(Chunk c)
    {
        Chunks.Remove(c);
        if (cells.TryGetValue(c.Cell, out var list)) list.Remove(c);
    }

    static int TallestFirst(List<MeshRenderer> members, float top)
    {
        int at = members.Count;
        while (at > 0 && StateOf(members[at - 1]).BakedTop < top) at--;
        return at;
    }

    static float WorldRadius(MeshKind kind, in Matrix4x4 w) => MeshShapes.Of[(int)kind].Radius * Renderer.MaxScale(w);

    static bool Bakeable(MeshRenderer r) =>
        BakedBox.Bakes(r.Mesh) && r.Material.Color.A >= 0.999f;

    void Leave(MeshRenderer r, RenderState st)
    {
        var c = st.Chunk!;
        c.Members.Remove(r);
        c.Vertices -= st.BakedVertices;
        if (st.SeenFrame == frame) c.SeenCount--;
        c.Dirty = true;
        st.Chunk = null;
    }

    Chunk ChunkFor((int, int) cell, int vertices)
    {
        if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<Chunk>();
        foreach (var c in list)
            if (c.Vertices + vertices <= MaxVertices) return c;
        var fresh = new Chunk(cell);
        list.Add(fresh);
        Chunks.Add(fresh);
        return fresh;
    }
}
