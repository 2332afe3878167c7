using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The loose things along the pavements that the hero knocks flying: benches, bins, hydrants, cones,
/// small trees (tagged "tree", light) and crates (tagged "probs", which an upward blast throws hardest).
/// Each stands still on a kinematic body until the hero or his slam touches it.
/// </summary>
public static class StreetProps
{
    public enum Kind { Bench, Bin, Hydrant, Cone, SmallTree, Crate }

    /// <summary>How far from a street's centre line the props stand: on the pavement, clear of the road.</summary>
    public const float Setback = 1.1f;

    static readonly Color Wood = Color.FromHex("#9c6b3f");
    static readonly Color Iron = Color.FromHex("#3d4148");
    static readonly Color BinGreen = Color.FromHex("#3f7d4e");
    static readonly Color HydrantRed = Color.FromHex("#c8372d");
    static readonly Color ConeOrange = Color.FromHex("#f07c1e");
    static readonly Color White = Color.FromHex("#f2f2f2");
    static readonly Color Leaves = Color.FromHex("#5aa34c");
    static readonly Color Bark = Color.FromHex("#7a5234");
    static readonly Color CrateWood = Color.FromHex("#c49a5a");

    static ModelPart M(string name, MeshKind shape, float x, float y, float z, float sx, float sy, float sz, Color c) =>
        ModelPart.Mesh(name, shape, new Vector3(x, y, z), new Vector3(sx, sy, sz), c);

    /// <summary>Per kind: the part table, the solid box (size, centre height), the mass and the tag.</summary>
    static readonly Dictionary<Kind, (ModelPart[] parts, Vector3 box, float mass, string tag)> Kinds = new()
    {
        [Kind.Bench] = (new[]
        {
            M("Seat", MeshKind.Cube, 0f, 0.45f, 0f, 1.8f, 0.08f, 0.5f, Wood),
            M("Back", MeshKind.Cube, 0f, 0.75f, -0.22f, 1.8f, 0.4f, 0.06f, Wood),
            M("Leg L", MeshKind.Cube, -0.75f, 0.22f, 0f, 0.08f, 0.45f, 0.45f, Iron),
            M("Leg R", MeshKind.Cube, 0.75f, 0.22f, 0f, 0.08f, 0.45f, 0.45f, Iron),
        }, new Vector3(1.8f, 1f, 0.55f), 3f, "Untagged"),
        [Kind.Bin] = (new[]
        {
            M("Can", MeshKind.Cylinder, 0f, 0.45f, 0f, 0.55f, 0.9f, 0.55f, BinGreen),
            M("Lid", MeshKind.Cylinder, 0f, 0.93f, 0f, 0.6f, 0.06f, 0.6f, Iron),
        }, new Vector3(0.6f, 0.96f, 0.6f), 1f, "Untagged"),
        [Kind.Hydrant] = (new[]
        {
            M("Barrel", MeshKind.Cylinder, 0f, 0.35f, 0f, 0.3f, 0.7f, 0.3f, HydrantRed),
            M("Cap", MeshKind.Sphere, 0f, 0.72f, 0f, 0.3f, 0.2f, 0.3f, HydrantRed),
            M("Nozzles", MeshKind.Cube, 0f, 0.45f, 0f, 0.5f, 0.1f, 0.1f, HydrantRed * 0.8f),
        }, new Vector3(0.5f, 0.82f, 0.35f), 2f, "Untagged"),
        [Kind.Cone] = (new[]
        {
            M("Base", MeshKind.Cube, 0f, 0.02f, 0f, 0.45f, 0.04f, 0.45f, ConeOrange * 0.8f),
            M("Cone", MeshKind.Cone, 0f, 0.36f, 0f, 0.36f, 0.7f, 0.36f, ConeOrange),
            M("Stripe", MeshKind.Cylinder, 0f, 0.42f, 0f, 0.24f, 0.08f, 0.24f, White),
        }, new Vector3(0.45f, 0.72f, 0.45f), 0.5f, "Untagged"),
        [Kind.SmallTree] = (new[]
        {
            M("Trunk", MeshKind.Cylinder, 0f, 0.6f, 0f, 0.16f, 1.2f, 0.16f, Bark),
            M("Crown", MeshKind.Sphere, 0f, 1.45f, 0f, 0.9f, 0.9f, 0.9f, Leaves),
        }, new Vector3(0.5f, 1.9f, 0.5f), 1f, GameTags.Tree),
        [Kind.Crate] = (new[]
        {
            M("Box", MeshKind.Cube, 0f, 0.4f, 0f, 0.8f, 0.8f, 0.8f, CrateWood),
            M("Slat", MeshKind.Cube, 0f, 0.4f, 0f, 0.82f, 0.12f, 0.82f, CrateWood * 0.75f),
        }, new Vector3(0.8f, 0.8f, 0.8f), 1.5f, GameTags.Probs),
    };

    /// <summary>One prop of a kind standing at a ground point, turned to a heading in degrees.</summary>
    public static ProbAI Build(Transform parent, Kind kind, Vector3 at, float heading)
    {
        var (parts, box, mass, tag) = Kinds[kind];
        var root = parent.Owner.CreateChild(kind.ToString(), at);
        root.Tag = tag;
        root.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        Model.Build(root, parts);
        var col = root.AddComponent<BoxCollider>();
        col.Size = box;
        col.Center = new Vector3(0f, box.Y / 2f, 0f);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        var knock = root.AddComponent<AudioSource>();
        // Iron rings when it is struck; wood and plastic knock and clatter as they go over.
        knock.Clip = kind is Kind.Bin or Kind.Hydrant ? SoundBank.MetalClang : SoundBank.PropBreak;
        knock.SpatialBlend = 1f;
        knock.MinDistance = 6f;
        return root.AddComponent<ProbAI>();
    }

    /// <summary>
    /// Two props beside each inner block, on the pavement half-way along two of its sides, of kinds
    /// drawn from the district's seed; none near a slot a vehicle, soldier or the hero starts on.
    /// </summary>
    public static List<ProbAI> Fill(Scene scene, CityPlan plan, IReadOnlyList<Vector3> keepClear)
    {
        var root = scene.CreateObject("Street Props").Transform;
        var rng = new System.Random(plan.Seed * 31 + 5);
        var list = new List<ProbAI>();
        var xs = plan.StreetsX;
        var zs = plan.StreetsZ;
        float edge = plan.RoadWidth / 2f + Setback;
        var kinds = Enum.GetValues<Kind>();
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                float cx = (xs[i] + xs[i + 1]) / 2f, cz = (zs[j] + zs[j + 1]) / 2f;
                // West and south sides on even blocks, east and north on odd ones: the streets get props on both kerbs.
                bool even = (i + j) % 2 == 0;
                var spots = new[]
                {
                    (new Vector3(even ? xs[i] + edge : xs[i + 1] - edge, 0.15f, cz + 6f), even ? 90f : -90f),
                    (new Vector3(cx - 6f, 0.15f, even ? zs[j] + edge : zs[j + 1] - edge), even ? 0f : 180f),
                };
                foreach (var (at, heading) in spots)
                {
                    var kind = kinds[rng.Next(kinds.Length)];
                    if (keepClear.Any(p => Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)) < 4f)) continue;
                    list.Add(Build(root, kind, at, heading));
                }
            }
        return list;
    }
}
