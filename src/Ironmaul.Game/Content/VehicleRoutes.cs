using System.Numerics;

namespace Ironmaul.Game.Content;

/// <summary>One vehicle's patrol: where it starts, the waypoints it drives and how it repeats them.</summary>
public sealed record Route(Vector3 Start, Vector3[] Waypoints, bool PingPong, float StartDelay);

/// <summary>
/// The vehicles' paths through the street grid of a district. Traffic drives the inner and the outer
/// ring of streets, one lane each way, so no two cars' lanes ever cross; tanks patrol street stretches
/// that no traffic lane uses; helicopters fly rectangles over the streets, clear of the roofs. The
/// north-south district's routes are written out; the east-west district turns them like its layout.
/// </summary>
public static class VehicleRoutes
{
    /// <summary>Lane centre offset from the street's centre line.</summary>
    public const float Lane = 2.5f;
    public const float HelicopterHeight = 20f;
    public const int CarsPerLane = 2;

    static Vector3 V(float x, float z, float y = 0f) => new(x, y, z);

    public static readonly Route[] TanksNorthSouth =
    {
        new(V(-40f, -60f), new[] { V(-40f, -70f), V(-40f, -50f) }, true, 1.0f),
        new(V(0f, -5f), new[] { V(0f, 25f), V(0f, -25f) }, true, 2.0f),
        new(V(40f, 60f), new[] { V(40f, 70f), V(40f, 50f) }, true, 1.5f),
        new(V(60f, 0f), new[] { V(70f, 0f), V(50f, 0f) }, true, 2.5f),
    };

    public static readonly Route[] HelicoptersNorthSouth =
    {
        Rect(-80f, -40f, -80f, -40f, 0),
        Rect(0f, 40f, -40f, 0f, 1),
        Rect(-80f, -40f, 0f, 40f, 2),
        Rect(40f, 80f, 40f, 80f, 3),
        Rect(-40f, 0f, 40f, 80f, 4),
    };

    static Route Rect(float x0, float x1, float z0, float z1, int i)
    {
        float h = HelicopterHeight;
        var corners = new[] { V(x0, z0, h), V(x0, z1, h), V(x1, z1, h), V(x1, z0, h) };
        var start = Vector3.Lerp(corners[0], corners[3], 0.5f);
        return new Route(start, corners, false, 0.5f + 0.4f * i);
    }

    /// <summary>The traffic: <see cref="CarsPerLane"/> evenly spaced cars on each of the four lanes.</summary>
    public static Route[] TrafficNorthSouth { get; } = BuildTraffic();

    static Route[] BuildTraffic()
    {
        var list = new List<Route>();
        foreach (float r in new[] { 40f, 80f })
        {
            // The lane on the ring's inner side runs one way round, the outer lane the other way.
            list.AddRange(CarsOn(Ring(r - Lane, clockwise: true)));
            list.AddRange(CarsOn(Ring(r + Lane, clockwise: false)));
        }
        return list.ToArray();
    }

    static Vector3[] Ring(float half, bool clockwise)
    {
        var c = new[] { V(-half, -half), V(-half, half), V(half, half), V(half, -half) };
        if (!clockwise) Array.Reverse(c);
        return c;
    }

    /// <summary>Cars spread evenly along a closed lane, each heading for the next corner.</summary>
    static IEnumerable<Route> CarsOn(Vector3[] corners)
    {
        int n = corners.Length;
        float side = Vector3.Distance(corners[0], corners[1]);
        for (int k = 0; k < CarsPerLane; k++)
        {
            // Part-way along a side, so no car starts on a crossing.
            float along = (k + 0.3f) * (side * n / CarsPerLane);
            int seg = (int)(along / side) % n;
            float t = along / side - MathF.Floor(along / side);
            var start = Vector3.Lerp(corners[seg], corners[(seg + 1) % n], t);
            var wps = new Vector3[n];
            for (int i = 0; i < n; i++) wps[i] = corners[(seg + 1 + i) % n];
            yield return new Route(start, wps, false, 0.2f * k);
        }
    }

    /// <summary>The routes of a district, turned like its layout.</summary>
    public static (Route[] tanks, Route[] helicopters, Route[] cars) For(string scene)
    {
        bool turned = scene == CityLayout.EastWest.Scene;
        return (Turn(TanksNorthSouth, turned), Turn(HelicoptersNorthSouth, turned), Turn(TrafficNorthSouth, turned));
    }

    static Route[] Turn(Route[] routes, bool turned)
    {
        if (!turned) return routes;
        static Vector3 S(Vector3 p) => new(p.Z, p.Y, p.X);
        return routes.Select(r => r with { Start = S(r.Start), Waypoints = r.Waypoints.Select(S).ToArray() }).ToArray();
    }
}
