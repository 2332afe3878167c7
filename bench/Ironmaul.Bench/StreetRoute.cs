using System.Numerics;
using Ironmaul.Game.Content;

namespace Ironmaul.Bots;

/// <summary>
/// The way along the district's street grid, as a player reads it off the map: straight on when the
/// goal is on the same street, otherwise through the crossings (shortest way over the grid). Shared by the
/// soak player here and the bots of the game tests, which compile this file too.
/// </summary>
static class Streets
{
    static readonly float[] Lines = CityLayout.Streets;
    // Keep a metre off the kerb: the blocks beside the street are built up.
    const float Half = CityLayout.StreetWidth / 2f - 1f;

    public static Vector3 NextPoint(Vector3 from, Vector3 to)
    {
        if (SameStreet(from, to)) return to;
        foreach (var p in Route(from, to))
            if (Vector2.Distance(new(p.X, p.Z), new(from.X, from.Z)) > 1.5f) return p;
        return to;
    }

    static bool SameStreet(Vector3 a, Vector3 b)
    {
        foreach (var s in Lines)
            if ((MathF.Abs(a.X - s) <= Half && MathF.Abs(b.X - s) <= Half) || (MathF.Abs(a.Z - s) <= Half && MathF.Abs(b.Z - s) <= Half))
                return true;
        return false;
    }

    /// <summary>The crossings to pass, in order, then the goal.</summary>
    static List<Vector3> Route(Vector3 from, Vector3 to)
    {
        int n = Lines.Length;
        var nodes = new List<Vector3>();
        foreach (var x in Lines) foreach (var z in Lines) nodes.Add(new Vector3(x, 0f, z));
        int start = nodes.Count, goal = start + 1;
        nodes.Add(from);
        nodes.Add(to);
        bool Linked(int a, int b) => a < start && b < start
            ? Math.Abs(a / n - b / n) + Math.Abs(a % n - b % n) == 1
            : SameStreet(nodes[a], nodes[b]);

        var dist = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var prev = Enumerable.Repeat(-1, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[start] = 0f;
        while (true)
        {
            int u = -1;
            for (int k = 0; k < nodes.Count; k++)
                if (!done[k] && (u < 0 || dist[k] < dist[u])) u = k;
            if (u < 0 || float.IsPositiveInfinity(dist[u]) || u == goal) break;
            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
            {
                if (done[v] || !Linked(u, v)) continue;
                float alt = dist[u] + Vector3.Distance(nodes[u], nodes[v]);
                if (alt < dist[v]) { dist[v] = alt; prev[v] = u; }
            }
        }
        var path = new List<Vector3>();
        for (int v = goal; v >= 0 && v != start; v = prev[v]) path.Insert(0, nodes[v]);
        return path.Count > 0 ? path : new List<Vector3> { to };
    }
}
