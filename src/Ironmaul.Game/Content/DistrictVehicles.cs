using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The vehicles of one district, by kind, as the level controller lists them.</summary>
public sealed record DistrictVehicleSet(List<SceneObject> Tanks, List<SceneObject> Helicopters, List<SceneObject> Cars, SceneObject VehicleCamera);

/// <summary>
/// Fills a gameplay district with its tanks, helicopters and traffic on their routes, the shared vehicle
/// camera and the report of what became of them. Every vehicle starts switched off; the level controller
/// switches them on.
/// </summary>
public static class DistrictVehicles
{
    public static DistrictVehicleSet Build(Scene scene, SceneObject targets)
    {
        var (tankRoutes, heliRoutes, carRoutes) = VehicleRoutes.For(scene.Name);
        var fx = Vehicles.TemplatesOf(scene);
        var cam = Vehicles.BuildVehicleCamera(scene);

        var tanks = Group(targets, "Tanks", tankRoutes, (p, i, r) => Vehicles.BuildTank(p, $"Tank {i + 1}", r, cam, fx));
        var helis = Group(targets, "Helicopters", heliRoutes, (p, i, r) => Vehicles.BuildHelicopter(p, $"Helicopter {i + 1}", r, cam, fx));
        var cars = Group(targets, "Cars", carRoutes, (p, i, r) => Vehicles.BuildCar(p, $"Car {i + 1}", r, i, cam, fx));

        var report = scene.CreateObject("Vehicle Report").AddComponent<VehicleReport>();
        report.tanks = tanks;
        report.helicopters = helis;
        report.cars = cars;
        return new DistrictVehicleSet(tanks, helis, cars, cam);
    }

    static List<SceneObject> Group(SceneObject parent, string name, Route[] routes, Func<Transform, int, Route, VehicleParts> build)
    {
        var group = parent.CreateChild(name);
        var list = new List<SceneObject>();
        for (int i = 0; i < routes.Length; i++)
        {
            var v = build(group.Transform, i, routes[i]).Root;
            v.SetActive(false);
            list.Add(v);
        }
        return list;
    }

    /// <summary>The aim point's sound source: the helicopters play their hit sound there.</summary>
    public static void FitHeroes(IEnumerable<SceneObject> heroes)
    {
        foreach (var hero in heroes)
        {
            var t = hero.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).Owner;
                if (child.CompareTag(GameTags.Point) && child.GetComponent<AudioSource>() == null) child.AddComponent<AudioSource>();
            }
        }
    }
}
