using System.Numerics;

namespace Ironmaul.Game.Content;

/// <summary>Where the gameplay objects of one district stand (world positions, metres).</summary>
public sealed record DistrictLayout(
    string Scene,
    Vector3 HeroStart,
    float HeroHeading,
    Vector3[] Tanks,
    Vector3[] Helicopters,
    Vector3[] Cars,
    Vector3[][] EnemyGroups,
    Vector3[] MissionEnemies,
    Vector3[] IntroEnemies)
{
    /// <summary>Every ground slot (vehicles and soldiers), for keeping streets clear around them.</summary>
    public IEnumerable<Vector3> GroundSlots =>
        Tanks.Concat(Cars).Concat(EnemyGroups.SelectMany(g => g)).Concat(MissionEnemies).Concat(IntroEnemies).Append(HeroStart);
}

/// <summary>
/// The street grid of the gameplay districts and where their targets stand. The city is 200 m × 200 m
/// centred on the origin, with streets every 40 m along x and z; every ground slot sits on a street so
/// buildings can fill the blocks between them. "Vark Scene" spreads its targets north-south along the
/// streets that run along z; "Vark Scene 1" is the same plan turned east-west.
/// </summary>
public static class CityLayout
{
    public const float HalfSize = 100f;
    public const float StreetWidth = 12f;

    /// <summary>Centre lines of the streets, the same along x and z.</summary>
    public static readonly float[] Streets = { -80f, -40f, 0f, 40f, 80f };

    static Vector3 V(float x, float z, float y = 0f) => new(x, y, z);

    static Vector3[] Squad(float x, float z) => new[] { V(x - 3f, z), V(x + 3f, z + 2f), V(x, z - 3f) };

    /// <summary>Three soldiers strung out along a street running north, far enough apart to come one at a time.</summary>
    static Vector3[] Strung(float x, float z) => new[] { V(x, z), V(x + 2f, z + 28f), V(x - 2f, z + 56f) };

    /// <summary>North-south district ("Vark Scene").</summary>
    public static readonly DistrictLayout NorthSouth = new(
        "Vark Scene",
        HeroStart: V(0f, -90f),
        HeroHeading: 0f,
        Tanks: VehicleRoutes.TanksNorthSouth.Select(r => r.Start).ToArray(),
        Helicopters: VehicleRoutes.HelicoptersNorthSouth.Select(r => r.Start).ToArray(),
        Cars: VehicleRoutes.TrafficNorthSouth.Select(r => r.Start).ToArray(),
        // The fourth group is the first soldier level's: strung out, so a newcomer meets them one by one.
        EnemyGroups: new[] { Squad(-40f, -30f), Squad(40f, 10f), Squad(-80f, 60f), Strung(80f, -70f), Squad(0f, 80f) },
        MissionEnemies: new[] { V(-4f, -70f), V(4f, -70f), V(-40f, -80f), V(40f, -80f), V(40f, 40f), V(-40f, 0f), V(80f, 40f), V(-80f, -60f) },
        IntroEnemies: new[] { V(-3f, -78f), V(3f, -78f) });

    /// <summary>East-west district ("Vark Scene 1"): the north-south plan with x and z exchanged.</summary>
    public static readonly DistrictLayout EastWest = Turn(NorthSouth, "Vark Scene 1");

    public static DistrictLayout For(string scene) => scene == EastWest.Scene ? EastWest : NorthSouth;

    static DistrictLayout Turn(DistrictLayout d, string scene)
    {
        static Vector3 S(Vector3 p) => new(p.Z, p.Y, p.X);
        static Vector3[] A(Vector3[] a) => a.Select(S).ToArray();
        return new DistrictLayout(scene, S(d.HeroStart), 90f, A(d.Tanks), A(d.Helicopters), A(d.Cars),
            d.EnemyGroups.Select(A).ToArray(), A(d.MissionEnemies), A(d.IntroEnemies));
    }
}
