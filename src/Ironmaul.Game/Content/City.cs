using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>How one district of the city is laid out: its street lines, block style and palette.</summary>
public sealed class CityPlan
{
    public required string Name { get; init; }
    /// <summary>Centre lines of the streets running north-south (their x) and east-west (their z).</summary>
    public required float[] StreetsX { get; init; }
    public required float[] StreetsZ { get; init; }
    public float RoadWidth { get; init; } = 9f;
    public float PavementWidth { get; init; } = 2.5f;
    public float MinHeight { get; init; } = 8f;
    public float MaxHeight { get; init; } = 30f;
    /// <summary>Blocks (by column, row) left as parks or plazas instead of buildings.</summary>
    public (int, int)[] Parks { get; init; } = Array.Empty<(int, int)>();
    public required Color[] Facades { get; init; }
    public Color Ground { get; init; } = Color.FromHex("#7fae6b");
    public Color Road { get; init; } = Color.FromHex("#50535a");
    public Color Pavement { get; init; } = Color.FromHex("#c9c3b6");
    public int Seed { get; init; } = 7;

    /// <summary>The downtown district: a tight grid of tall towers around a plaza.</summary>
    public static CityPlan Downtown { get; } = new()
    {
        Name = "Downtown",
        StreetsX = CityLayout.Streets,
        StreetsZ = CityLayout.Streets,
        RoadWidth = 10f,
        MinHeight = 12f,
        MaxHeight = 42f,
        Parks = new[] { (1, 2) },
        Facades = new[] { "#e8d6c0", "#c9d6e3", "#f0c9b4", "#d8e2c8", "#b9c4d9", "#efe3c2", "#d9b8b8", "#c2d4d0" }.Select(Color.FromHex).ToArray(),
        Seed = 11,
    };

    /// <summary>The harbour district: wide low blocks of warehouses and houses, two parks.</summary>
    public static CityPlan Harbour { get; } = new()
    {
        Name = "Harbour",
        StreetsX = CityLayout.Streets,
        StreetsZ = CityLayout.Streets,
        RoadWidth = 11f,
        MinHeight = 5f,
        MaxHeight = 16f,
        Parks = new[] { (0, 0), (2, 1), (3, 3) },
        Facades = new[] { "#d96c4f", "#f2b84b", "#6f9fc9", "#e9e4d4", "#8fbf8f", "#c98f6f", "#b7a6d9", "#e3cf9f" }.Select(Color.FromHex).ToArray(),
        Ground = Color.FromHex("#86b36f"),
        Pavement = Color.FromHex("#d6cdbb"),
        Seed = 23,
    };
}

/// <summary>What the built city offers the rest of the scene.</summary>
public sealed class CityInfo
{
    /// <summary>Closed loops of waypoints along the streets, for traffic and patrols.</summary>
    public List<Vector3[]> Loops { get; } = new();
    /// <summary>The street lights (they glow at night).</summary>
    public List<StreetLamp> Lamps { get; } = new();
    public Bounds Area { get; set; }
}

/// <summary>Builds a district: ground, roads with markings, pavements, buildings, street lights, parks
/// and parked props, all static, with colliders so the hero and the soldiers walk the streets.</summary>
public static class City
{
    public static CityInfo Build(Scene scene, CityPlan plan, IReadOnlyList<Vector3>? keepClear = null)
    {
        keepClear ??= Array.Empty<Vector3>();
        var info = new CityInfo();
        var rng = new System.Random(plan.Seed);
        var root = scene.CreateObject("City " + plan.Name);
        var xs = plan.StreetsX;
        var zs = plan.StreetsZ;
        float minX = xs[0] - 40, maxX = xs[^1] + 40, minZ = zs[0] - 40, maxZ = zs[^1] + 40;
        info.Area = new Bounds(new Vector3(minX, 0, minZ), new Vector3(maxX, 60, maxZ));

        // Ground slab: its top is y = 0. Roads and pavements cover all of it, so it is solid but not drawn
        // (under software GL the hidden full-screen slab still cost its pixels).
        var ground = Shapes.Box(root.Transform, "Ground", new Vector3((minX + maxX) / 2, -0.5f, (minZ + maxZ) / 2),
            new Vector3(maxX - minX, 1f, maxZ - minZ), plan.Ground, shadow: false);
        ground.GetComponent<MeshRenderer>()!.Enabled = false;

        var roads = root.CreateChild("Roads").Transform;
        float road = plan.RoadWidth;
        // Streets run on to the edge of the district, between the outer blocks.
        foreach (var x in xs)
            Shapes.Box(roads, "Road NS", new Vector3(x, 0.01f, (minZ + maxZ) / 2), new Vector3(road, 0.02f, maxZ - minZ), plan.Road, collider: false, shadow: false);
        foreach (var z in zs)
            Shapes.Box(roads, "Road EW", new Vector3((minX + maxX) / 2, 0.012f, z), new Vector3(maxX - minX, 0.02f, road), plan.Road, collider: false, shadow: false);
        LaneMarks(roads, plan);

        // Blocks between streets: a raised pavement slab, then buildings or a park on it.
        var blocks = root.CreateChild("Blocks").Transform;
        var lights = root.CreateChild("Street Lights").Transform;
        for (int i = -1; i < xs.Length; i++)
            for (int j = -1; j < zs.Length; j++)
            {
                float x0 = i < 0 ? minX : xs[i] + road / 2, x1 = i + 1 >= xs.Length ? maxX : xs[i + 1] - road / 2;
                float z0 = j < 0 ? minZ : zs[j] + road / 2, z1 = j + 1 >= zs.Length ? maxZ : zs[j + 1] - road / 2;
                bool outer = i < 0 || j < 0 || i + 1 >= xs.Length || j + 1 >= zs.Length;
                var block = blocks.Owner.CreateChild($"Block {i},{j}").Transform;
                Shapes.Box(block, "Pavement", new Vector3((x0 + x1) / 2, 0.075f, (z0 + z1) / 2), new Vector3(x1 - x0, 0.15f, z1 - z0), plan.Pavement, shadow: false);
                float pw = plan.PavementWidth;
                var lot = new Bounds(new Vector3(x0 + pw, 0, z0 + pw), new Vector3(x1 - pw, 0, z1 - pw));
                if (!outer && plan.Parks.Contains((i, j))) Park(block, lot, rng, keepClear);
                else Buildings(block, lot, plan, rng, keepClear, outer);
                if (!outer) StreetLights(lights, new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), info, keepClear);
            }

        // The district ends in a concrete wall along its edge, so nobody walks off the ground.
        var edge = root.CreateChild("Edge Walls").Transform;
        const float wallH = 2.4f, wallT = 1f;
        var concrete = Color.FromHex("#b9b4aa");
        float cx = (minX + maxX) / 2, cz = (minZ + maxZ) / 2, w = maxX - minX, d = maxZ - minZ;
        Shapes.Box(edge, "Edge Wall N", new Vector3(cx, wallH / 2, maxZ - wallT / 2), new Vector3(w, wallH, wallT), concrete);
        Shapes.Box(edge, "Edge Wall S", new Vector3(cx, wallH / 2, minZ + wallT / 2), new Vector3(w, wallH, wallT), concrete);
        Shapes.Box(edge, "Edge Wall E", new Vector3(maxX - wallT / 2, wallH / 2, cz), new Vector3(wallT, wallH, d), concrete);
        Shapes.Box(edge, "Edge Wall W", new Vector3(minX + wallT / 2, wallH / 2, cz), new Vector3(wallT, wallH, d), concrete);

        // Traffic loops: around the inner ring and the outer ring of streets, driving on the right.
        if (xs.Length >= 4 && zs.Length >= 4)
        {
            info.Loops.Add(Loop(xs[1], xs[^2], zs[1], zs[^2], road * 0.25f));
            info.Loops.Add(Loop(xs[0], xs[^1], zs[0], zs[^1], road * 0.25f));
        }
        return info;
    }

    static Vector3[] Loop(float x0, float x1, float z0, float z1, float lane) => new[]
    {
        new Vector3(x0 + lane, 0, z0 + lane), new Vector3(x0 + lane, 0, z1 - lane),
        new Vector3(x1 - lane, 0, z1 - lane), new Vector3(x1 - lane, 0, z0 + lane),
    };

    static void LaneMarks(Transform parent, CityPlan plan)
    {
        var white = Color.FromHex("#e9e6dc");
        var xs = plan.StreetsX; var zs = plan.StreetsZ;
        // Dashes between the crossings only, a few long ones per street segment.
        foreach (var x in xs)
            for (int j = 0; j + 1 < zs.Length; j++)
                for (float z = zs[j] + plan.RoadWidth; z < zs[j + 1] - plan.RoadWidth; z += 6f)
                    Shapes.Box(parent, "Dash", new Vector3(x, 0.025f, z + 1.5f), new Vector3(0.25f, 0.01f, 3f), white, collider: false, shadow: false);
        foreach (var z in zs)
            for (int i = 0; i + 1 < xs.Length; i++)
                for (float x = xs[i] + plan.RoadWidth; x < xs[i + 1] - plan.RoadWidth; x += 6f)
                    Shapes.Box(parent, "Dash", new Vector3(x + 1.5f, 0.025f, z), new Vector3(3f, 0.01f, 0.25f), white, collider: false, shadow: false);
    }

    static bool Blocked(Bounds b, IReadOnlyList<Vector3> keepClear, float margin = 3f)
    {
        foreach (var p in keepClear)
            if (p.X > b.Min.X - margin && p.X < b.Max.X + margin && p.Z > b.Min.Z - margin && p.Z < b.Max.Z + margin) return true;
        return false;
    }

    static void Buildings(Transform block, Bounds lot, CityPlan plan, System.Random rng, IReadOnlyList<Vector3> keepClear, bool outer)
    {
        var size = lot.Max - lot.Min;
        int nx = Math.Max(1, (int)(size.X / 14f)), nz = Math.Max(1, (int)(size.Z / 14f));
        float w = size.X / nx, d = size.Z / nz;
        for (int a = 0; a < nx; a++)
            for (int b = 0; b < nz; b++)
            {
                float gap = 1.2f;
                var min = new Vector3(lot.Min.X + a * w + gap / 2, 0.15f, lot.Min.Z + b * d + gap / 2);
                var max = new Vector3(lot.Min.X + (a + 1) * w - gap / 2, 0.15f, lot.Min.Z + (b + 1) * d - gap / 2);
                var footprint = new Bounds(min, max);
                if (Blocked(footprint, keepClear)) continue;
                float h = plan.MinHeight + (float)rng.NextDouble() * (plan.MaxHeight - plan.MinHeight);
                if (outer) h *= 1.2f;
                var color = plan.Facades[rng.Next(plan.Facades.Length)];
                var c = footprint.Center;
                var fs = footprint.Size;
                var house = Shapes.Box(block, "Building", new Vector3(c.X, 0.15f + h / 2, c.Z), new Vector3(fs.X, h, fs.Z), color);
                // A plinth and a roof cap make the boxes read as buildings. The plinth stands in the house's
                // own halo: a second blob shadow there would only darken the pavement twice.
                Shapes.Box(house.Transform.Parent!, "Plinth", new Vector3(c.X, 0.15f + 1.6f, c.Z), new Vector3(fs.X + 0.3f, 3.2f, fs.Z + 0.3f), color * 0.82f, collider: false, shadow: false);
                Shapes.Box(house.Transform.Parent!, "Roof", new Vector3(c.X, 0.15f + h + 0.3f, c.Z), new Vector3(fs.X * 0.92f, 0.6f, fs.Z * 0.92f), color * 0.7f, collider: false, shadow: false);
                if (rng.NextDouble() < 0.4)
                    Shapes.Box(house.Transform.Parent!, "Roof Unit", new Vector3(c.X + fs.X * 0.15f, 0.15f + h + 1.3f, c.Z - fs.Z * 0.1f), new Vector3(3f, 1.6f, 2.5f), Color.FromHex("#9aa0a6"), collider: false, shadow: false);
            }
    }

    static void Park(Transform block, Bounds lot, System.Random rng, IReadOnlyList<Vector3> keepClear)
    {
        var c = lot.Center;
        var s = lot.Size;
        Shapes.Box(block, "Lawn", new Vector3(c.X, 0.17f, c.Z), new Vector3(s.X, 0.04f, s.Z), Color.FromHex("#6fb35f"), collider: false, shadow: false);
        Shapes.Box(block, "Fountain", new Vector3(c.X, 0.5f, c.Z), new Vector3(5f, 0.7f, 5f), Color.FromHex("#bfc6cc"));
        Shapes.Box(block, "Water", new Vector3(c.X, 0.86f, c.Z), new Vector3(4.2f, 0.05f, 4.2f), Color.FromHex("#5aa7d6"), collider: false, shadow: false);
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(lot.Min.X + 2 + (float)rng.NextDouble() * (s.X - 4), 0.15f, lot.Min.Z + 2 + (float)rng.NextDouble() * (s.Z - 4));
            if (Vector3.Distance(p, new Vector3(c.X, 0.15f, c.Z)) < 5f || Blocked(new Bounds(p, p), keepClear)) continue;
            Tree(block, p, rng);
        }
        foreach (var off in new[] { new Vector3(-5, 0, 0), new Vector3(5, 0, 0) })
            Shapes.Box(block, "Bench", new Vector3(c.X + off.X, 0.55f, c.Z + 4.5f), new Vector3(2f, 0.5f, 0.6f), Color.FromHex("#8a5a3b"));
    }

    public static void Tree(Transform parent, Vector3 ground, System.Random rng)
    {
        var tree = parent.Owner.CreateChild("Tree");
        tree.Tag = GameTags.Tree;
        tree.Transform.Position = ground;
        float h = 2.2f + (float)rng.NextDouble() * 1.2f;
        Shapes.Shape(tree.Transform, "Trunk", MeshKind.Cylinder, ground + new Vector3(0, h / 2, 0), new Vector3(0.4f, h, 0.4f), Color.FromHex("#7a5234"), collider: true);
        Shapes.Shape(tree.Transform, "Crown", MeshKind.Sphere, ground + new Vector3(0, h + 1f, 0), new Vector3(2.8f, 2.6f, 2.8f), Color.FromHex("#4f9a45"), collider: false);
    }

    static void StreetLights(Transform parent, Vector3 min, Vector3 max, CityInfo info, IReadOnlyList<Vector3> keepClear)
    {
        // One light at each corner of the block, on the pavement's outer edge.
        float inset = 0.8f;
        foreach (var p in new[]
        {
            new Vector3(min.X + inset, 0, min.Z + inset), new Vector3(max.X - inset, 0, min.Z + inset),
            new Vector3(min.X + inset, 0, max.Z - inset), new Vector3(max.X - inset, 0, max.Z - inset),
        })
        {
            if (Blocked(new Bounds(p, p), keepClear, 1.5f)) continue;
            var post = parent.Owner.CreateChild("Street Light");
            post.Transform.Position = p;
            Shapes.Shape(post.Transform, "Pole", MeshKind.Cylinder, p + new Vector3(0, 2.6f, 0), new Vector3(0.18f, 5.2f, 0.18f), Color.FromHex("#3d4148"), collider: true);
            var head = Shapes.Shape(post.Transform, "Lamp", MeshKind.Sphere, p + new Vector3(0, 5.3f, 0), new Vector3(0.6f, 0.45f, 0.6f), Color.FromHex("#d9d9d9"), collider: false, shadow: false);
            var pool = Shapes.Shape(post.Transform, "Light Pool", MeshKind.Cylinder, p + new Vector3(0, 0.17f, 0), new Vector3(5f, 0.01f, 5f), StreetLamp.Glow.WithAlpha(0.22f), collider: false, shadow: false);
            pool.SetActive(false);
            var lamp = post.AddComponent<StreetLamp>();
            lamp.Head = head.GetComponent<MeshRenderer>();
            lamp.Pool = pool;
            info.Lamps.Add(lamp);
        }
    }
}
