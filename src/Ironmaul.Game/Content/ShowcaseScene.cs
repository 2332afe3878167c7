using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The weapon showcase: a showroom floor with eleven weapons on pedestals in a row, a name under each, and a
/// camera that glides from one to the next. On screen: a button per station, arrows to step, Fire, Back to
/// the main menu, and the design-test panel that "x" shows and hides.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = GameScenes.WeaponShowcase;
    /// <summary>Metres between neighbouring stations along x.</summary>
    public const float Spacing = 14f;
    public const float PedestalHeight = 0.4f;
    /// <summary>The weapons face the camera's right, three-quarters on.</summary>
    public const float Heading = 120f;
    /// <summary>Where the camera rests, from the weapon it shows.</summary>
    public static readonly Vector3 ViewOffset = new(0f, 3.9f, -10f);
    static readonly Vector3 LookOffset = new(0f, 1.4f, 0f);
    /// <summary>Stations a second apart or so: the glide's rate (fraction of the trip per second).</summary>
    public const float GlideSpeed = 0.9f;

    static readonly Color Floor = Color.FromHex("#3a404b");
    static readonly Color FloorLine = Color.FromHex("#3b4250");
    static readonly Color Pedestal = Color.FromHex("#454d5a");
    static readonly Color Backdrop = Color.FromHex("#5f7698");
    static readonly Color Pillar = Color.FromHex("#a7b1c0");

    public static Vector3 WeaponPosition(int station) => new(station * Spacing, PedestalHeight, 0f);

    public static void Build(Scene scene)
    {
        var world = scene.CreateObject("World");
        var env = SceneEnvironment.Add(world, EnvironmentLooks.Day);
        env.SkyTopColor = Color.FromHex("#1d2b45");
        env.SkyHorizonColor = Color.FromHex("#8aa3c4");
        env.FogColor = Color.FromHex("#8aa3c4");
        env.FogDensity = 0.004f;
        Showroom(world);

        scene.CreateObject("Weapons Controller").AddComponent<WeaponsController>();

        var stations = scene.CreateObject("Stations");
        var positions = new Transform[waypoints.StationCount];
        for (int k = 0; k < positions.Length; k++)
            positions[k] = stations.CreateChild($"Station {k + 1}", WeaponPosition(k) + ViewOffset).Transform;

        var cam = scene.CreateObject("Showcase Camera");
        cam.Tag = GameTags.MainCamera;
        var view = cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        view.FieldOfView = 50f;
        view.Far = 400f;
        cam.Transform.Position = ViewOffset;
        cam.Transform.LookAt(LookOffset);
        // It opens at the hall's entrance and glides to the first station.
        cam.Transform.Position = WeaponPosition(0) + ViewOffset + new Vector3(-10f, 2.5f, -6f);
        var glide = cam.AddComponent<waypoints>();
        glide.positions = positions;
        glide.speed = GlideSpeed;

        var weapons = new SceneObject[waypoints.StationCount];
        for (int k = 0; k < weapons.Length; k++) weapons[k] = ShowcaseWeapons.Build(scene, k, WeaponPosition(k), Heading);
        ShowcaseWeapons.Sentry(scene, WeaponPosition(0) + new Vector3(-7f, -PedestalHeight, 5f), 150f);

        ShowcaseUi.Build(scene, glide, view, weapons);
    }

    static void Showroom(SceneObject world)
    {
        var root = world.Transform;
        float length = Spacing * (waypoints.StationCount + 3);
        float middle = Spacing * (waypoints.StationCount - 1) / 2f;
        Shapes.Box(root, "Floor", new(middle, -0.1f, 10f), new(length, 0.2f, 90f), Floor, shadow: false);
        for (int k = -2; k <= waypoints.StationCount + 1; k++)
            Shapes.Box(root, "Floor Line", new((k - 0.5f) * Spacing, 0.005f, 10f), new(0.08f, 0.01f, 90f), FloorLine, collider: false, shadow: false);
        Shapes.Box(root, "Walkway", new(middle, 0.006f, -6f), new(length, 0.01f, 3f), FloorLine, collider: false, shadow: false);
        // A backdrop wall behind the row, pillars between the stations.
        Shapes.Box(root, "Backdrop", new(middle, 4f, 14f), new(length, 8f, 0.6f), Backdrop, shadow: false);
        for (int k = -1; k <= waypoints.StationCount; k++)
        {
            var at = new Vector3((k + 0.5f) * Spacing, 0f, 12.5f);
            Shapes.Box(root, "Pillar", at + new Vector3(0f, 4.5f, 0f), new(1.2f, 9f, 1.2f), Pillar);
            var lamp = Shapes.Shape(root, "Pillar Lamp", MeshKind.Sphere, at + new Vector3(0f, 9.3f, -0.4f), new(0.7f, 0.7f, 0.7f), Palette.Accent, collider: false, shadow: false);
            Glow(lamp, Palette.Accent, 1.2f);
        }
        for (int k = 0; k < waypoints.StationCount; k++)
        {
            var at = WeaponPosition(k);
            Shapes.Shape(root, "Pedestal", MeshKind.Cylinder, new(at.X, PedestalHeight / 2f, 0f), new(4.2f, PedestalHeight, 4.2f), Pedestal);
            var ring = Shapes.Shape(root, "Pedestal Ring", MeshKind.Cylinder, new(at.X, PedestalHeight + 0.005f, 0f), new(4.3f, 0.02f, 4.3f), Palette.Accent, collider: false, shadow: false);
            Glow(ring, Palette.Accent, 0.5f);
            Shapes.Shape(root, "Pedestal Top", MeshKind.Cylinder, new(at.X, PedestalHeight + 0.012f, 0f), new(3.9f, 0.02f, 3.9f), Pedestal, collider: false, shadow: false);
            // The station marker on the walkway in front; the name tag hangs under it.
            var marker = Shapes.Box(root, $"Station Marker {k + 1}", new(at.X, 0.02f, -2.7f), new(2.4f, 0.04f, 0.4f), Palette.Accent, collider: false, shadow: false);
            Glow(marker, Palette.Accent, 0.6f);
        }
    }

    /// <summary>Makes a mesh glow in its colour (lamps, rings, flashes).</summary>
    public static void Glow(SceneObject o, Color colour, float strength)
    {
        var m = o.GetComponent<MeshRenderer>()?.Material;
        if (m == null) return;
        m.SetColor("_EmissionColor", colour * strength);
        m.EnableKeyword("_EMISSION");
    }
}
