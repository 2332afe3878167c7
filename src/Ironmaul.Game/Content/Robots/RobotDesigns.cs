/*
 * Holds the two playable robots as tables of joints and meshes, which are data until a model is
 * built from them. Each design starts from the boxy body and hammer in its own paint; the second
 * robot's tables are then reshaped by looking parts up by name. Part names therefore tie the
 * tables together: a part renamed in BoxyBody or BoxyHammer must be renamed in RoundedBody or
 * RoundedHammer too. The designs are built once, during static initialization, so the order of the
 * fields matters.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>A robot's paint: its panels, its trim, its joints and dark parts, its visor and core.</summary>
public sealed record RobotPaint(Color Main, Color Trim, Color Dark, Color Visor);

/// <summary>
/// One playable robot as data: its name (also its controller's), its paint, its body and hammer as part
/// tables, and how much heavier than the first it moves (longer strides, slower swings).
/// </summary>
public sealed record RobotDesign(string Name, RobotPaint Paint, ModelPart[] Body, ModelPart[] Hammer, float Heaviness = 1f);

public static partial class Robots
{
    /// <summary>
    /// Static fields are initialized from top to bottom, and Designs below calls BoxyHammer, which
    /// reads Steel and Wood. They must stay above Designs in this same file: further down they
    /// would still hold their default value when the hammers are built, and the order between the
    /// files of a partial class is not defined.
    /// </summary>
    static readonly Color Steel = Color.FromHex("#9aa3ad");
    static readonly Color Wood = Color.FromHex("#5a3b22");
    static readonly Color AxeBlade = Color.FromHex("#c9d1da");
    /// <summary>
    /// Hook's initializer at the end of the class reads this colour, so it has to be declared
    /// before Hook.
    /// </summary>
    static readonly Color Claw = Color.FromHex("#d0d4da");

    /// <summary>
    /// The colours go in the record's order: main, trim, dark, visor. Both paints must stay above
    /// Designs, whose initializer reads their colours. A paint declared after it would still be
    /// null there, and the failure would make the whole Robots class unusable.
    /// </summary>
    static readonly RobotPaint Blue = new(Color.FromHex("#2f7fd8"), Color.FromHex("#e8edf5"), Color.FromHex("#1f2a3a"), Color.FromHex("#ffe680"));
    static readonly RobotPaint Orange = new(Color.FromHex("#e08a2c"), Color.FromHex("#3a3a40"), Color.FromHex("#20242b"), Color.FromHex("#ff4a3d"));

    /// <summary>The two robots, by "ActivePlayer": a boxy one and a rounded, heavier one.</summary>
    public static readonly RobotDesign[] Designs =
    {
        new("Robot", Blue, BoxyBody(Blue), BoxyHammer(Blue)),
        new("Robot 2", Orange, RoundedBody(BoxyBody(Orange), Orange), RoundedHammer(BoxyHammer(Orange)), Heaviness: 1.12f),
    };

    /// <summary>The robots' object names, by "ActivePlayer".</summary>
    public static readonly string[] Names = Array.ConvertAll(Designs, d => d.Name);

    /// <summary>
    /// An index out of range gives the nearest robot instead of an exception: with two designs, -1
    /// becomes 0 and 7 becomes 1. The clamp needs at least one design, since an empty array would
    /// make its upper limit -1 and Math.Clamp would throw.
    /// </summary>
    static RobotDesign Design(int robotIndex) => Designs[Math.Clamp(robotIndex, 0, Designs.Length - 1)];

    // ---- the boxy body: hips, torso, head, arms and legs; joints are the nodes the clips turn ----
    static ModelPart[] BoxyBody(RobotPaint k)
    {
        // The last argument names the parent, and positions are measured from it: Torso sits at
        // 1.0 + 0.1 = 1.1 above the robot's origin and Head at 1.1 + 0.78 = 1.88. Each parent is
        // listed before the parts that hang from it. A cube's Y size is its full height, while a
        // cylinder's is half of it, which is why RoundedBody turns an upper arm cube of 0.4 into a
        // cylinder of 0.2.
        var rows = new List<ModelPart>
        {
            ModelPart.Joint("Hips", new(0f, 1.0f, 0f)),
            ModelPart.Mesh("Pelvis", MeshKind.Cube, new(0f, -0.02f, 0f), new(0.6f, 0.24f, 0.36f), k.Dark, "Hips"),
            ModelPart.Joint("Torso", new(0f, 0.1f, 0f), "Hips"),
            ModelPart.Mesh("Chest", MeshKind.Cube, new(0f, 0.4f, 0f), new(0.82f, 0.66f, 0.46f), k.Main, "Torso"),
            ModelPart.Mesh("Chest Plate", MeshKind.Cube, new(0f, 0.45f, 0.24f), new(0.5f, 0.34f, 0.04f), k.Trim, "Torso"),
            ModelPart.Mesh("Core", MeshKind.Cylinder, new(0f, 0.45f, 0.27f), new(0.16f, 0.02f, 0.16f), k.Visor, "Torso").Turned(90f, 0f, 0f),
            ModelPart.Mesh("Belly", MeshKind.Cube, new(0f, 0.02f, 0f), new(0.56f, 0.2f, 0.36f), k.Dark, "Torso"),
            ModelPart.Mesh("Back Pack", MeshKind.Cube, new(0f, 0.45f, -0.3f), new(0.5f, 0.5f, 0.16f), k.Dark, "Torso"),
            ModelPart.Joint("Head", new(0f, 0.78f, 0f), "Torso"),
            ModelPart.Mesh("Neck", MeshKind.Cylinder, new(0f, 0.02f, 0f), new(0.16f, 0.06f, 0.16f), k.Dark, "Head"),
            ModelPart.Mesh("Skull", MeshKind.Cube, new(0f, 0.22f, 0f), new(0.44f, 0.38f, 0.42f), k.Main, "Head"),
            ModelPart.Mesh("Visor", MeshKind.Cube, new(0f, 0.24f, 0.21f), new(0.36f, 0.1f, 0.04f), k.Visor, "Head"),
            ModelPart.Mesh("Antenna", MeshKind.Cylinder, new(0.14f, 0.5f, 0f), new(0.03f, 0.14f, 0.03f), k.Dark, "Head"),
            ModelPart.Mesh("Antenna Tip", MeshKind.Sphere, new(0.14f, 0.65f, 0f), new(0.07f, 0.07f, 0.07f), k.Visor, "Head"),
        };
        // The sign mirrors one table for both sides: -1 puts the left shoulder joint at x = -0.52
        // and 1 puts the right one at 0.52. The side letter goes into each part's name and parent,
        // which keeps the two arms apart. RoundedBody moves the joints out to 0.56 and copies the
        // sign, so each stays on its side.
        rows.AddRange(Arm("L", -1f, k));
        rows.AddRange(Arm("R", 1f, k));
        // Legs hang from Hips and arms from Torso, so a clip can twist the upper body without
        // dragging the feet along.
        rows.AddRange(Leg("L", -1f, k));
        rows.AddRange(Leg("R", 1f, k));
        // Each call returns a new array, so the boxy robot and the base of the rounded one share
        // no table.
        return rows.ToArray();
    }

    /// <summary>Shoulder joint, upper arm, forearm joint, lower arm and the hand the weapons hang from.</summary>
    static ModelPart[] Arm(string side, float sx, RobotPaint k) => new[]
    {
        ModelPart.Joint("Arm " + side, new(sx * 0.52f, 0.64f, 0f), "Torso"),
        ModelPart.Mesh("Shoulder " + side, MeshKind.Cube, new(sx * 0.04f, 0.04f, 0f), new(0.28f, 0.22f, 0.3f), k.Trim, "Arm " + side),
        ModelPart.Mesh("Upper Arm " + side, MeshKind.Cube, new(0f, -0.2f, 0f), new(0.18f, 0.4f, 0.18f), k.Dark, "Arm " + side),
        ModelPart.Joint("Forearm " + side, new(0f, -0.4f, 0f), "Arm " + side).Turned(-15f, 0f, 0f),
        ModelPart.Mesh("Lower Arm " + side, MeshKind.Cube, new(0f, -0.18f, 0f), new(0.17f, 0.36f, 0.17f), k.Main, "Forearm " + side),
        ModelPart.Joint("Hand " + side, new(0f, -0.38f, 0f), "Forearm " + side),
        ModelPart.Mesh("Fist " + side, MeshKind.Cube, Vector3.Zero, new(0.17f, 0.17f, 0.17f), k.Trim, "Hand " + side),
    };

    /// <summary>
    /// The heights add up to a foot on the floor: hips 1.0, leg joint 0.95, shin joint 0.49, foot
    /// centre 0.04. With a foot 0.1 high the sole ends at -0.01, just under the robot's origin.
    /// Lengthening a thigh or calf means moving the joints below it and raising Hips by the same
    /// amount.
    /// </summary>
    static ModelPart[] Leg(string side, float sx, RobotPaint k) => new[]
    {
        ModelPart.Joint("Leg " + side, new(sx * 0.2f, -0.05f, 0f), "Hips"),
        ModelPart.Mesh("Thigh " + side, MeshKind.Cube, new(0f, -0.22f, 0f), new(0.22f, 0.44f, 0.24f), k.Dark, "Leg " + side),
        ModelPart.Joint("Shin " + side, new(0f, -0.46f, 0f), "Leg " + side),
        ModelPart.Mesh("Knee " + side, MeshKind.Sphere, Vector3.Zero, new(0.2f, 0.2f, 0.2f), k.Trim, "Shin " + side),
        ModelPart.Mesh("Calf " + side, MeshKind.Cube, new(0f, -0.22f, 0f), new(0.24f, 0.42f, 0.26f), k.Main, "Shin " + side),
        ModelPart.Mesh("Foot " + side, MeshKind.Cube, new(0f, -0.45f, 0.07f), new(0.26f, 0.1f, 0.38f), k.Dark, "Shin " + side),
    };

    /// <summary>
    /// The rounded robot: the boxy table with its panels made spheres and cylinders, a band round the chest,
    /// twin exhausts for the back pack and horns for the antenna.
    /// </summary>
    static ModelPart[] RoundedBody(ModelPart[] boxy, RobotPaint k) => boxy
        .Changing(p => p with { Shape = MeshKind.Sphere, Size = new(0.62f, 0.32f, 0.42f) }, "Pelvis")
        .Changing(p => p with { Shape = MeshKind.Sphere, Position = new(0f, 0.42f, 0f), Size = new(0.92f, 0.8f, 0.62f) }, "Chest")
        .Replacing("Chest Plate", ModelPart.Mesh("Chest Band", MeshKind.Cylinder, new(0f, 0.3f, 0f), new(0.86f, 0.05f, 0.58f), k.Trim, "Torso"))
        .Changing(p => p with { Shape = MeshKind.Sphere, Position = new(0f, 0.5f, 0.28f), Size = new(0.2f, 0.2f, 0.1f), Rotation = Vector3.Zero }, "Core")
        .Changing(p => p with { Shape = MeshKind.Cylinder, Size = new(0.5f, 0.12f, 0.4f) }, "Belly")
        .Replacing("Back Pack",
            ModelPart.Mesh("Exhaust L", MeshKind.Cylinder, new(-0.18f, 0.55f, -0.3f), new(0.12f, 0.22f, 0.12f), k.Trim, "Torso"),
            ModelPart.Mesh("Exhaust R", MeshKind.Cylinder, new(0.18f, 0.55f, -0.3f), new(0.12f, 0.22f, 0.12f), k.Trim, "Torso"))
        .Changing(p => p with { Size = new(0.2f, 0.06f, 0.2f) }, "Neck")
        .Changing(p => p with { Shape = MeshKind.Sphere, Position = new(0f, 0.24f, 0f), Size = new(0.5f, 0.46f, 0.48f) }, "Skull")
        .Changing(p => p with { Shape = MeshKind.Cylinder, Position = new(0f, 0.25f, 0.02f), Size = new(0.48f, 0.05f, 0.48f) }, "Visor")
        .Replacing("Antenna", ModelPart.Mesh("Horn L", MeshKind.Cone, new(-0.2f, 0.48f, 0f), new(0.08f, 0.16f, 0.08f), k.Trim, "Head"))
        .Replacing("Antenna Tip", ModelPart.Mesh("Horn R", MeshKind.Cone, new(0.2f, 0.48f, 0f), new(0.08f, 0.16f, 0.08f), k.Trim, "Head"))
        .Changing(p => p with { Position = p.Position with { X = MathF.CopySign(0.56f, p.Position.X) } }, "Arm L", "Arm R")
        .Changing(p => p with { Shape = MeshKind.Sphere, Position = p.Position with { Y = 0.02f }, Size = new(0.36f, 0.34f, 0.36f) }, "Shoulder L", "Shoulder R")
        .Changing(p => p with { Shape = MeshKind.Cylinder, Size = new(0.16f, 0.2f, 0.16f) }, "Upper Arm L", "Upper Arm R")
        .Changing(p => p with { Shape = MeshKind.Cylinder, Size = new(0.18f, 0.18f, 0.18f) }, "Lower Arm L", "Lower Arm R")
        .Changing(p => p with { Shape = MeshKind.Sphere }, "Fist L", "Fist R")
        .Changing(p => p with { Shape = MeshKind.Cylinder, Size = new(0.22f, 0.22f, 0.22f) }, "Thigh L", "Thigh R")
        .Changing(p => p with { Shape = MeshKind.Cylinder, Size = new(0.22f, 0.2f, 0.22f) }, "Calf L", "Calf R");

    // ---- the weapons' looks ----
    static ModelPart[] BoxyHammer(RobotPaint k) => new[]
    {
        ModelPart.Mesh("Handle", MeshKind.Cylinder, new(0f, 0.34f, 0f), new(0.07f, 0.42f, 0.07f), Wood),
        ModelPart.Mesh("Grip", MeshKind.Cylinder, new(0f, 0.02f, 0f), new(0.09f, 0.1f, 0.09f), k.Dark),
        ModelPart.Mesh("Head", MeshKind.Cube, new(0f, 0.82f, 0f), new(0.56f, 0.3f, 0.3f), Steel),
        ModelPart.Mesh("Band", MeshKind.Cube, new(0f, 0.82f, 0f), new(0.2f, 0.32f, 0.32f), k.Main),
    };

    /// <summary>A round-headed mallet: the head and its band are drums lying across the handle.</summary>
    static ModelPart[] RoundedHammer(ModelPart[] hammer) => hammer
        .Changing(p => (p with { Shape = MeshKind.Cylinder, Size = new(0.36f, 0.28f, 0.36f) }).Turned(0f, 0f, 90f), "Head")
        .Changing(p => (p with { Shape = MeshKind.Cylinder, Size = new(0.38f, 0.06f, 0.38f) }).Turned(0f, 0f, 90f), "Band");

    /// <summary>
    /// These parts name no parent, so they hang straight from the weapon's own object. The haft
    /// runs from -0.06 to 0.58 and the blade from 0.38 to 0.62, and the collider in BuildAxe spans
    /// -0.05 to 0.65 to match; change them together.
    /// </summary>
    static ModelPart[] Axe(RobotPaint k) => new[]
    {
        ModelPart.Mesh("Haft", MeshKind.Cylinder, new(0f, 0.26f, 0f), new(0.05f, 0.32f, 0.05f), k.Dark),
        ModelPart.Mesh("Blade", MeshKind.Cube, new(0.1f, 0.5f, 0f), new(0.2f, 0.24f, 0.04f), AxeBlade),
    };

    /// <summary>
    /// One table serves both robots because it takes nothing from a paint. The quarter turn about X
    /// lays the cone's axis along Z instead of upright.
    /// </summary>
    static readonly ModelPart[] Hook =
    {
        ModelPart.Mesh("Claw", MeshKind.Cone, Vector3.Zero, new(0.16f, 0.2f, 0.16f), Claw).Turned(90f, 0f, 0f),
    };
}
