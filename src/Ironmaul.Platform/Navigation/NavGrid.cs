using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>How a navigation grid is baked. Grids with equal settings are shared by their agents.</summary>
public record struct NavBakeSettings
{
    public NavBakeSettings() { }

    /// <summary>Layers whose static colliders are obstacles.</summary>
    public int LayerMask { get; init; } = ~0;
    /// <summary>Edge of one square cell on the ground, in metres.</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Obstacles grow by this much, so a path through free cells keeps the agent clear of them.</summary>
    public float AgentRadius { get; init; } = 0.5f;
    /// <summary>Anything starting higher than this above the floor passes overhead.</summary>
    public float AgentHeight { get; init; } = 2f;
    /// <summary>Anything lower than this above the floor is stepped over (kerbs, floors, ramps' lips).</summary>
    public float StepHeight { get; init; } = 0.3f;
    /// <summary>Height of the ground the agents walk on.</summary>
    public float FloorHeight { get; init; }
}

/// <summary>Outcome of a path search.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached: the path ends at the nearest reachable place.</summary>
    Partial,
    /// <summary>No path at all (the start is walled in).</summary>
    Invalid,
}

/// <summary>
/// A walkability grid over the ground plane (x, z), baked from static colliders, with A* search and
/// string-pulled paths. Space outside the grid's rectangle holds no obstacle and is free.
/// Searches reuse the grid's own scratch memory, so a grid serves one thread at a time.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Largest number of cells a grid may have; a bigger area gets coarser cells.</summary>
    public const int MaxCells = 4 * 1024 * 1024;
    /// <summary>Free cells around the obstacles, so paths can go round the outermost ones inside the grid.</summary>
    const int MarginCells = 4;
    const float Sqrt2 = 1.41421356f;

    readonly byte[] blocked;

    // Search scratch, allocated on the first search and kept.
    float[]? g;
    int[]? parent, openStamp, closedStamp;
    int stamp;
    float[] heapF = new float[256];
    int[] heapN = new int[256];
    int heapCount;
    readonly List<int> cellPath = new(512);
    int[]? components;

    NavGrid(NavBakeSettings settings, float cellSize, float originX, float originZ, int width, int depth)
    {
        Settings = settings;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        blocked = new byte[width * depth];
    }

    public NavBakeSettings Settings { get; }
    public float CellSize { get; }
    /// <summary>World x and z of the grid's lower corner.</summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => blocked.Length;
    public int BlockedCount { get; private set; }
    /// <summary>Full path searches run on this grid (tests and the debug overlay read it).</summary>
    public int SearchCount { get; private set; }
    /// <summary>Most cells one search may close before it settles for the nearest place found.</summary>
    public int MaxExpansions { get; set; } = 250_000;

    float weight = 1.5f;
    /// <summary>Weight on the octile distance that guides the search. 1 finds shortest paths; more
    /// searches far fewer cells (in a street grid many routes tie) for paths at most that much longer.
    /// After string pulling the city's paths come out the same length at 1.5 as at 1.</summary>
    public float HeuristicWeight
    {
        get => weight;
        set => weight = float.IsFinite(value) ? Math.Clamp(value, 1.001f, 4f) : 1.5f;
    }

    // ---- baking ----
    /// <summary>Bakes from the enabled, solid, static colliders of the layers in <paramref name="layerMask"/>.</summary>
    public static NavGrid Bake(Scene scene, int layerMask, NavBakeSettings? settings = null, Log? log = null)
    {
        var s = (settings ?? new NavBakeSettings()) with { LayerMask = layerMask };
        var boxes = new List<Bounds>();
        foreach (var c in scene.FindComponents<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidBody != null) continue;
            if ((layerMask & (1 << (c.Owner.Layer & 31))) == 0) continue;
            boxes.Add(c.WorldBounds);
        }
        return Build(boxes, s, log);
    }

    /// <summary>Bakes from world boxes (the obstacles' bounds).</summary>
    public static NavGrid Build(IReadOnlyList<Bounds> obstacles, NavBakeSettings settings, Log? log = null)
    {
        float cs = float.IsFinite(settings.CellSize) && settings.CellSize > 0.01f ? settings.CellSize : 0.5f;
        float r = float.IsFinite(settings.AgentRadius) ? MathF.Max(0f, settings.AgentRadius) : 0f;
        float lo = settings.FloorHeight + settings.StepHeight, hi = settings.FloorHeight + settings.AgentHeight;

        // Only obstacles shape the grid: floors and far-away ground stay outside it and are free anyway.
        var solid = new List<Bounds>();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var b in obstacles)
        {
            if (!MathX.IsFinite(b.Min) || !MathX.IsFinite(b.Max)) continue;
            if (b.Max.Y <= lo || b.Min.Y >= hi) continue;
            solid.Add(b);
            minX = MathF.Min(minX, b.Min.X - r); minZ = MathF.Min(minZ, b.Min.Z - r);
            maxX = MathF.Max(maxX, b.Max.X + r); maxZ = MathF.Max(maxZ, b.Max.Z + r);
        }
        if (solid.Count == 0) { minX = minZ = 0f; maxX = maxZ = cs; }

        double spanX = (double)maxX - minX, spanZ = (double)maxZ - minZ;
        int w = (int)Math.Ceiling(spanX / cs) + 2 * MarginCells, d = (int)Math.Ceiling(spanZ / cs) + 2 * MarginCells;
        if ((long)w * d > MaxCells)
        {
            double grow = Math.Sqrt((double)w * d / MaxCells) * 1.01;
            float coarse = (float)(cs * grow);
            log?.Warning($"navigation area {spanX:0}x{spanZ:0} m is too large for {cs} m cells; using {coarse:0.00} m");
            cs = coarse;
            w = (int)Math.Ceiling(spanX / cs) + 2 * MarginCells;
            d = (int)Math.Ceiling(spanZ / cs) + 2 * MarginCells;
        }
        var grid = new NavGrid(settings, cs, minX - MarginCells * cs, minZ - MarginCells * cs, Math.Max(1, w), Math.Max(1, d));
        foreach (var b in solid) grid.Stamp(b, r);
        int n = 0;
        foreach (var v in grid.blocked) n += v;
        grid.BlockedCount = n;
        // What the first path would make, made with the grid: the first hunt in play then costs no allocation.
        grid.Components();
        grid.SearchBuffers();
        return grid;
    }

    /// <summary>Blocks every cell whose centre lies inside the box grown by the agent radius.</summary>
    void Stamp(Bounds b, float r)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling((b.Min.X - r - OriginX) / CellSize - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X + r - OriginX) / CellSize - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((b.Min.Z - r - OriginZ) / CellSize - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z + r - OriginZ) / CellSize - 0.5f));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) blocked[z * Width + x] = 1;
    }

    // ---- cells ----
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>Blocked cell at grid coordinates; outside the grid nothing is blocked.</summary>
    public bool IsBlocked(int x, int z) => InGrid(x, z) && blocked[z * Width + x] != 0;

    public bool IsBlocked(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsBlocked(x, z);
    }

    /// <summary>Grid coordinates of a world point (may lie outside the grid).</summary>
    public (int x, int z) CellOf(Vector3 p)
    {
        float fx = (p.X - OriginX) / CellSize, fz = (p.Z - OriginZ) / CellSize;
        return ((int)Math.Clamp(MathF.Floor(fx), -1e9f, 1e9f), (int)Math.Clamp(MathF.Floor(fz), -1e9f, 1e9f));
    }

    /// <summary>Index of the grid cell nearest to a world point (points outside map to the border).</summary>
    public int ClampedCellIndex(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return Math.Clamp(z, 0, Depth - 1) * Width + Math.Clamp(x, 0, Width - 1);
    }

    public Vector3 CellCenter(int index, float y) =>
        new(OriginX + (index % Width + 0.5f) * CellSize, y, OriginZ + (index / Width + 0.5f) * CellSize);

    // ---- line of sight ----
    /// <summary>True when the straight line between two points on the ground crosses no blocked cell
    /// and squeezes past no blocked corner. With <paramref name="ignoreStartCell"/> the cell the line
    /// starts in does not count (an agent pushed into an obstacle's margin may still walk out).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b, bool ignoreStartCell = false)
    {
        float ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        float bx = (b.X - OriginX) / CellSize, bz = (b.Z - OriginZ) / CellSize;
        if (!float.IsFinite(ax) || !float.IsFinite(az) || !float.IsFinite(bx) || !float.IsFinite(bz)) return false;
        int sx = (int)MathF.Floor(ax), sz = (int)MathF.Floor(az);
        // Clip to the grid's rectangle: outside it nothing is blocked.
        float dx = bx - ax, dz = bz - az, t0 = 0f, t1 = 1f;
        if (!Clip(-dx, ax, ref t0, ref t1) || !Clip(dx, Width - ax, ref t0, ref t1) ||
            !Clip(-dz, az, ref t0, ref t1) || !Clip(dz, Depth - az, ref t0, ref t1)) return true;
        float px = ax + dx * t0, pz = az + dz * t0, qx = ax + dx * t1, qz = az + dz * t1;
        int x = Math.Clamp((int)MathF.Floor(px), 0, Width - 1), z = Math.Clamp((int)MathF.Floor(pz), 0, Depth - 1);
        int ex = Math.Clamp((int)MathF.Floor(qx), 0, Width - 1), ez = Math.Clamp((int)MathF.Floor(qz), 0, Depth - 1);
        float ldx = qx - px, ldz = qz - pz;
        int stepX = ldx > 0 ? 1 : ldx < 0 ? -1 : 0, stepZ = ldz > 0 ? 1 : ldz < 0 ? -1 : 0;
        float tdx = stepX != 0 ? 1f / MathF.Abs(ldx) : float.PositiveInfinity;
        float tdz = stepZ != 0 ? 1f / MathF.Abs(ldz) : float.PositiveInfinity;
        float tmx = stepX > 0 ? (x + 1 - px) * tdx : stepX < 0 ? (px - x) * tdx : float.PositiveInfinity;
        float tmz = stepZ > 0 ? (z + 1 - pz) * tdz : stepZ < 0 ? (pz - z) * tdz : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while (true)
        {
            bool skip = ignoreStartCell && x == sx && z == sz;
            if (!skip && blocked[z * Width + x] != 0) return false;
            if ((x == ex && z == ez) || --guard < 0) return true;
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a corner exactly: both side cells must be free (no corner cutting).
                if (IsBlocked(x + stepX, z) || IsBlocked(x, z + stepZ)) return false;
                x += stepX; z += stepZ; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += stepX; tmx += tdx; }
            else { z += stepZ; tmz += tdz; }
            if (!InGrid(x, z)) return true;
        }

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (p == 0f) return q >= 0f;
            float t = q / p;
            if (p < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
            return true;
        }
    }

    // ---- path search ----
    /// <summary>
    /// Finds a walkable path on the ground from <paramref name="start"/> to <paramref name="goal"/> and
    /// writes its corners (start first, at the start's height) into <paramref name="corners"/>.
    /// An unreachable goal gives a path to the nearest reachable cell.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        SearchCount++;
        float y = start.Y;
        if (!MathX.IsFinite(start) || !MathX.IsFinite(goal)) return NavPathStatus.Invalid;
        var startPoint = new Vector3(start.X, y, start.Z);
        var goalPoint = new Vector3(goal.X, y, goal.Z);

        int s = ClampedCellIndex(start);
        bool startSnapped = false;
        if (blocked[s] != 0)
        {
            s = NearestFree(s, 64);
            if (s < 0) return NavPathStatus.Invalid;
            startSnapped = true;
        }
        int goalCell = ClampedCellIndex(goal);
        // An unreachable goal: aim at the reachable cell nearest to it, so the search need not
        // exhaust the whole reachable area to find out.
        var comp = Components();
        int target = goalCell;
        if (blocked[goalCell] != 0 || comp[goalCell] != comp[s])
        {
            target = NearestInComponent(goalCell, comp[s]);
            if (target < 0) target = s;
        }

        int reached = Search(s, target);
        bool complete = reached == goalCell;

        // Cells from start to the reached cell.
        cellPath.Clear();
        for (int c = reached; c != -1; c = c == s ? -1 : parent![c]) cellPath.Add(c);
        cellPath.Reverse();

        corners.Add(startPoint);
        Vector3 end = complete ? goalPoint : CellCenter(reached, y);
        Pull(startPoint, startSnapped, end, y, corners);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>String pulling: from each corner, skip ahead along the cell chain as far as the line of
    /// sight reaches, testing only the cells where the chain turns. The chain itself is always walkable,
    /// so where a line fails even from the last visible turn the corners follow the chain's cells.</summary>
    void Pull(Vector3 startPoint, bool startSnapped, Vector3 end, float y, List<Vector3> corners)
    {
        int count = cellPath.Count;
        Vector3 anchor = startPoint;
        int anchorIdx = 0;
        bool anchorIsStart = true;
        if (startSnapped)
        {
            anchor = CellCenter(cellPath[0], y);
            anchorIsStart = false;
            corners.Add(anchor);
        }
        int prevIdx = anchorIdx;
        Vector3 prevPoint = anchor;
        for (int k = 1; k <= count; k++)
        {
            if (k < count && (k == count - 1 || !IsTurn(k))) continue;
            var p = k == count ? end : CellCenter(cellPath[k], y);
            if (HasLineOfSight(anchor, p, anchorIsStart)) { prevIdx = k; prevPoint = p; continue; }
            if (prevIdx != anchorIdx)
            {
                corners.Add(prevPoint);
                anchor = prevPoint;
                anchorIdx = prevIdx;
                anchorIsStart = false;
                if (HasLineOfSight(anchor, p)) { prevIdx = k; prevPoint = p; continue; }
            }
            int lastCell = k < count ? k - 1 : count - 1;
            for (int j = anchorIsStart ? anchorIdx : anchorIdx + 1; j <= lastCell; j++)
            {
                var c = CellCenter(cellPath[j], y);
                if (c != corners[^1]) corners.Add(c);
                anchor = c;
                anchorIdx = j;
            }
            anchorIsStart = false;
            prevIdx = k;
            prevPoint = p;
        }
        if (corners[^1] != end) corners.Add(end);
    }

    bool IsTurn(int i)
    {
        int a = cellPath[i - 1], b = cellPath[i], c = cellPath[i + 1];
        return b - a != c - b;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(g))]
    void SearchBuffers()
    {
        if (g != null) return;
        int n = blocked.Length;
        g = new float[n];
        parent = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        // The open heap too, with room for a long search across the grid (a soldier's first chase through
        // a district), so it does not double in the middle of a fight.
        int heap = Math.Clamp(n / 8, heapF.Length, 16384);
        if (heap > heapF.Length)
        {
            heapF = new float[heap];
            heapN = new int[heap];
        }
    }

    /// <summary>A*; returns the goal, or the reachable cell nearest to it when the goal cannot be reached.</summary>
    int Search(int start, int goal)
    {
        SearchBuffers();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(openStamp!);
            Array.Clear(closedStamp!);
            stamp = 1;
        }
        if (start == goal) return goal;
        int gx = goal % Width, gz = goal / Width;
        heapCount = 0;
        g[start] = 0f;
        parent![start] = -1;
        openStamp![start] = stamp;
        Push(Heuristic(start % Width, start / Width, gx, gz), start);
        int best = start;
        float bestH = float.MaxValue, bestG = 0f;
        int expansions = 0;
        var closed = closedStamp!;
        var open = openStamp;
        var gs = g;
        var par = parent;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            if (cur == goal) return goal;
            int cx = cur % Width, cz = cur / Width;
            float h = Heuristic(cx, cz, gx, gz);
            float gc = gs[cur];
            if (h < bestH - 1e-4f || (MathF.Abs(h - bestH) <= 1e-4f && gc < bestG)) { best = cur; bestH = h; bestG = gc; }
            if (++expansions > MaxExpansions) break;

            bool fxp = Free(cx + 1, cz), fxn = Free(cx - 1, cz), fzp = Free(cx, cz + 1), fzn = Free(cx, cz - 1);
            if (fxp) Relax(cur + 1, gc + 1f, cx + 1, cz);
            if (fxn) Relax(cur - 1, gc + 1f, cx - 1, cz);
            if (fzp) Relax(cur + Width, gc + 1f, cx, cz + 1);
            if (fzn) Relax(cur - Width, gc + 1f, cx, cz - 1);
            // Diagonals only when both sides are open: no squeezing past a corner.
            if (fxp && fzp && Free(cx + 1, cz + 1)) Relax(cur + Width + 1, gc + Sqrt2, cx + 1, cz + 1);
            if (fxn && fzp && Free(cx - 1, cz + 1)) Relax(cur + Width - 1, gc + Sqrt2, cx - 1, cz + 1);
            if (fxp && fzn && Free(cx + 1, cz - 1)) Relax(cur - Width + 1, gc + Sqrt2, cx + 1, cz - 1);
            if (fxn && fzn && Free(cx - 1, cz - 1)) Relax(cur - Width - 1, gc + Sqrt2, cx - 1, cz - 1);

            void Relax(int next, float cost, int nx, int nz)
            {
                if (closed[next] == stamp) return;
                if (open[next] == stamp && gs[next] <= cost) return;
                open[next] = stamp;
                gs[next] = cost;
                par[next] = cur;
                Push(cost + Heuristic(nx, nz, gx, gz), next);
            }
        }
        return best;
    }

    bool Free(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && blocked[z * Width + x] == 0;

    float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * weight;
    }

    /// <summary>The free cell nearest to a cell, searching square rings out to a radius; -1 if none.</summary>
    int NearestFree(int cell, int maxRing) => Nearest(cell, maxRing, -1);

    /// <summary>The cell of a connected area nearest to a cell; -1 if none.</summary>
    int NearestInComponent(int cell, int label) => Nearest(cell, Math.Max(Width, Depth), label);

    int Nearest(int cell, int maxRing, int label)
    {
        int cx = cell % Width, cz = cell / Width;
        int best = -1;
        float bestD = float.MaxValue;
        var comp = components;
        for (int ring = 1; ring <= maxRing; ring++)
        {
            for (int z = Math.Max(0, cz - ring); z <= Math.Min(Depth - 1, cz + ring); z++)
                for (int x = Math.Max(0, cx - ring); x <= Math.Min(Width - 1, cx + ring); x++)
                {
                    if (Math.Abs(x - cx) != ring && Math.Abs(z - cz) != ring) continue;
                    int i = z * Width + x;
                    if (blocked[i] != 0 || (label >= 0 && comp![i] != label)) continue;
                    float d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (d < bestD) { bestD = d; best = i; }
                }
            // A ring's corners lie farther than the next ring's middles; one more ring settles it.
            if (best >= 0 && bestD <= (ring + 1) * (ring + 1)) return best;
        }
        return best;
    }

    /// <summary>Labels of the connected walkable areas (blocked cells get -1), found once per grid
    /// with the moves the search allows.</summary>
    int[] Components()
    {
        if (components != null) return components;
        int n = blocked.Length;
        var comp = new int[n];
        Array.Fill(comp, -1);
        var stack = new int[n];
        int label = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (blocked[seed] != 0 || comp[seed] >= 0) continue;
            int top = 0;
            stack[top++] = seed;
            comp[seed] = label;
            while (top > 0)
            {
                int c = stack[--top];
                int cx = c % Width, cz = c / Width;
                bool fxp = Free(cx + 1, cz), fxn = Free(cx - 1, cz), fzp = Free(cx, cz + 1), fzn = Free(cx, cz - 1);
                if (fxp) Visit(c + 1);
                if (fxn) Visit(c - 1);
                if (fzp) Visit(c + Width);
                if (fzn) Visit(c - Width);
                if (fxp && fzp && Free(cx + 1, cz + 1)) Visit(c + Width + 1);
                if (fxn && fzp && Free(cx - 1, cz + 1)) Visit(c + Width - 1);
                if (fxp && fzn && Free(cx + 1, cz - 1)) Visit(c - Width + 1);
                if (fxn && fzn && Free(cx - 1, cz - 1)) Visit(c - Width - 1);
            }
            label++;

            void Visit(int i)
            {
                if (comp[i] >= 0) return;
                comp[i] = label;
                stack[top++] = i;
            }
        }
        return components = comp;
    }

    // ---- binary heap of (f, cell) ----
    void Push(float f, int node)
    {
        if (heapCount == heapF.Length)
        {
            Array.Resize(ref heapF, heapCount * 2);
            Array.Resize(ref heapN, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heapF[i] = heapF[p]; heapN[i] = heapN[p];
            i = p;
        }
        heapF[i] = f; heapN[i] = node;
    }

    int Pop()
    {
        int top = heapN[0];
        int count = --heapCount;
        if (count == 0) return top;
        float f = heapF[count];
        int node = heapN[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int c = r < count && heapF[r] < heapF[l] ? r : l;
            if (heapF[c] >= f) break;
            heapF[i] = heapF[c]; heapN[i] = heapN[c];
            i = c;
        }
        heapF[i] = f; heapN[i] = node;
        return top;
    }
}
