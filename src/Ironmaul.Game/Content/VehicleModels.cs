using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>Where a vehicle's tyres sit and how big they are.</summary>
public sealed record WheelSet(float Diameter, float Width, Vector3[] Positions);

/// <summary>A piece a wreck throws off: its own loose body of box size <see cref="Box"/>, carrying <see cref="Parts"/>.</summary>
public sealed record LoosePiece(string Name, Vector3 Position, Vector3 Box, ModelPart[] Parts);

/// <summary>
/// The vehicles' looks as part tables: the tank, the helicopter and its loose pieces, the car (one table per
/// paint), and the tyres. A second tank is another table, or this one changed with <c>with</c>.
/// </summary>
public static partial class Vehicles
{
    static readonly Color TankGreen = Color.FromHex("#5b6b3a");
    static readonly Color TankDark = Color.FromHex("#3c4727");
    static readonly Color HeliGrey = Color.FromHex("#3d4a5c");
    static readonly Color Glass = Color.FromHex("#9fd3ef");
    static readonly Color Tyre = Color.FromHex("#1c1c1e");
    static readonly Color Hub = Color.FromHex("#8d939b");
    static readonly Color Headlights = Color.FromHex("#fff3c4");

    /// <summary>The tank's hull, skirts and turret; the barrel points forward and the muzzle marks its end.</summary>
    static readonly ModelPart[] TankModel =
    {
        ModelPart.Mesh("Hull", MeshKind.Cube, new(0f, 0.95f, 0f), new(3.2f, 1.0f, 5.2f), TankGreen),
        ModelPart.Mesh("Skirt L", MeshKind.Cube, new(-1.65f, 0.55f, 0f), new(0.2f, 0.7f, 5.0f), TankDark),
        ModelPart.Mesh("Skirt R", MeshKind.Cube, new(1.65f, 0.55f, 0f), new(0.2f, 0.7f, 5.0f), TankDark),
        ModelPart.Mesh("Turret", MeshKind.Cube, new(0f, 1.85f, -0.3f), new(2.1f, 0.8f, 2.4f), TankGreen * 0.88f),
        ModelPart.Mesh("Hatch", MeshKind.Cylinder, new(0f, 2.3f, -0.6f), new(0.8f, 0.12f, 0.8f), TankDark),
        ModelPart.Mesh("Barrel", MeshKind.Cylinder, new(0f, 1.9f, 2.2f), new(0.3f, 1.5f, 0.3f), TankDark).Turned(90f, 0f, 0f),
        ModelPart.Joint("Muzzle", new(0f, 1.9f, 3.9f)),
    };

    /// <summary>Three tyres a side.</summary>
    static readonly WheelSet TankWheels = new(0.9f, 0.5f, new Vector3[]
    {
        new(-1.45f, 0.5f, -1.7f), new(1.45f, 0.5f, -1.7f),
        new(-1.45f, 0.5f, 0f), new(1.45f, 0.5f, 0f),
        new(-1.45f, 0.5f, 1.7f), new(1.45f, 0.5f, 1.7f),
    });

    static readonly ModelPart[] HelicopterModel =
    {
        ModelPart.Mesh("Cabin", MeshKind.Sphere, Vector3.Zero, new(2.4f, 2.2f, 3.8f), HeliGrey),
        ModelPart.Mesh("Windscreen", MeshKind.Sphere, new(0f, 0.25f, 1.05f), new(1.7f, 1.3f, 1.7f), Glass),
        ModelPart.Mesh("Tail", MeshKind.Cube, new(0f, 0.3f, -3.3f), new(0.45f, 0.45f, 3.8f), HeliGrey),
        ModelPart.Mesh("Skid L", MeshKind.Cube, new(-0.9f, -1.25f, 0f), new(0.12f, 0.12f, 3.2f), Tyre),
        ModelPart.Mesh("Skid R", MeshKind.Cube, new(0.9f, -1.25f, 0f), new(0.12f, 0.12f, 3.2f), Tyre),
        ModelPart.Joint("Muzzle", new(0f, -0.9f, 2.2f)),
    };

    static readonly ModelPart Pod = ModelPart.Mesh("Pod", MeshKind.Cylinder, Vector3.Zero, new(0.4f, 0.8f, 0.4f), Tyre).Turned(90f, 0f, 0f);

    static readonly LoosePiece[] HelicopterLoosePieces =
    {
        new("Rotor", new(0f, 1.3f, 0f), new(7.5f, 0.1f, 0.4f), new[]
        {
            ModelPart.Mesh("Blade", MeshKind.Cube, Vector3.Zero, new(7.5f, 0.08f, 0.35f), Tyre),
            ModelPart.Mesh("Blade 2", MeshKind.Cube, Vector3.Zero, new(0.35f, 0.08f, 7.5f), Tyre),
            ModelPart.Mesh("Mast", MeshKind.Cylinder, new(0f, -0.2f, 0f), new(0.25f, 0.3f, 0.25f), HeliGrey),
        }),
        new("Tail Fin", new(0f, 0.9f, -5.1f), new(0.15f, 1.4f, 0.9f), new[]
        {
            ModelPart.Mesh("Fin", MeshKind.Cube, Vector3.Zero, new(0.15f, 1.4f, 0.9f), HeliGrey * 0.8f),
        }),
        new("Pod L", new(-1.5f, -0.5f, 0.3f), new(0.4f, 0.4f, 1.6f), new[] { Pod }),
        new("Pod R", new(1.5f, -0.5f, 0.3f), new(0.4f, 0.4f, 1.6f), new[] { Pod }),
    };

    /// <summary>A car in one paint: body, a darker cabin, its windows and headlights.</summary>
    static ModelPart[] CarModel(Color paint) => new[]
    {
        ModelPart.Mesh("Body", MeshKind.Cube, new(0f, 0.7f, 0f), new(1.9f, 0.7f, 4.2f), paint),
        ModelPart.Mesh("Cabin", MeshKind.Cube, new(0f, 1.35f, -0.25f), new(1.7f, 0.6f, 2.2f), paint * 0.85f),
        ModelPart.Mesh("Windows", MeshKind.Cube, new(0f, 1.35f, -0.25f), new(1.74f, 0.42f, 2.0f), Glass * 0.8f),
        ModelPart.Mesh("Lights", MeshKind.Cube, new(0f, 0.75f, 2.11f), new(1.5f, 0.18f, 0.04f), Headlights),
    };

    static readonly WheelSet CarWheels = new(0.72f, 0.32f, new Vector3[]
    {
        new(-0.92f, 0.36f, -1.35f), new(0.92f, 0.36f, -1.35f),
        new(-0.92f, 0.36f, 1.35f), new(0.92f, 0.36f, 1.35f),
    });

    /// <summary>A tyre lying on its side: the rim and a hub a little proud of it.</summary>
    static ModelPart[] WheelModel(float diameter, float width) => new[]
    {
        ModelPart.Mesh("Rim", MeshKind.Cylinder, Vector3.Zero, new(diameter, width, diameter), Tyre).Turned(0f, 0f, 90f),
        ModelPart.Mesh("Hub", MeshKind.Cylinder, Vector3.Zero, new(diameter * 0.45f, width * 1.05f, diameter * 0.45f), Hub).Turned(0f, 0f, 90f),
    };
}
