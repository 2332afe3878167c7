using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>A small scene to try the runtime in: a toy city block under a day sky and a capsule to walk.</summary>
public static class SandboxScene
{
    /// <summary>The walker: a capsule with a visor so its heading shows.</summary>
    static readonly ModelPart[] Walker =
    {
        ModelPart.Mesh("Body", MeshKind.Capsule, new(0f, 0.9f, 0f), new(0.8f, 0.9f, 0.8f), Color.FromHex("#3a7bd5")) with { CastsShadow = true },
        ModelPart.Mesh("Visor", MeshKind.Cube, new(0f, 1.35f, 0.3f), new(0.5f, 0.18f, 0.25f), Color.FromHex("#f5f7fa")),
    };

    public static void Build(Scene scene)
    {
        var world = scene.CreateObject("World");
        SceneEnvironment.Add(world, EnvironmentLooks.Day);

        var root = world.Transform;
        Shapes.Box(root, "Ground", new Vector3(0, -0.1f, 0), new Vector3(120, 0.2f, 120), Color.FromHex("#8fb87a"), shadow: false);
        // Two crossing streets with pavements and lane marks.
        foreach (bool alongZ in new[] { false, true })
        {
            Vector3 Size(float across, float h) => alongZ ? new Vector3(across, h, 120) : new Vector3(120, h, across);
            Shapes.Box(root, "Pavement", new Vector3(0, 0.01f, 0), Size(12f, 0.02f), Color.FromHex("#b9b6ae"), shadow: false);
            Shapes.Box(root, "Street", new Vector3(0, 0.03f, 0), Size(8f, 0.02f), Color.FromHex("#55585f"), shadow: false);
            for (int i = -7; i <= 7; i++)
            {
                if (i is >= -1 and <= 1) continue;     // keep the crossing clear
                var at = alongZ ? new Vector3(0, 0.045f, i * 8f) : new Vector3(i * 8f, 0.045f, 0);
                Shapes.Box(root, "Lane Mark", at, alongZ ? new Vector3(0.25f, 0.01f, 3f) : new Vector3(3f, 0.01f, 0.25f), Color.FromHex("#f3f0e6"), collider: false, shadow: false);
            }
        }

        // A building block in each quarter, in soft toy colours.
        string[] colours = { "#e8a87c", "#85c1e9", "#f7dc6f", "#c39bd3", "#82e0aa", "#f1948a", "#aed6f1", "#f8c471" };
        var random = new Random(7);
        int n = 0;
        foreach (var (qx, qz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 2; j++)
                {
                    float w = 6f + (float)random.NextDouble() * 3f, d = 6f + (float)random.NextDouble() * 3f;
                    float h = 4f + (float)random.NextDouble() * 12f;
                    var c = new Vector3(qx * (12f + i * 11f), h / 2, qz * (12f + j * 11f));
                    var b = Shapes.Box(root, "Building", c, new Vector3(w, h, d), Color.FromHex(colours[n++ % colours.Length]));
                    Shapes.Box(root, "Roof", c + new Vector3(0, h / 2 + 0.15f, 0), new Vector3(w * 0.9f, 0.3f, d * 0.9f), Color.FromHex("#6f7782"), collider: false, shadow: false);
                }
        // Trees and lights along the pavements.
        for (int i = -3; i <= 3; i++)
        {
            if (i == 0) continue;
            foreach (float side in new[] { -5.2f, 5.2f })
            {
                var p = new Vector3(i * 9f + 4.5f, 0, side);
                Shapes.Shape(root, "Trunk", MeshKind.Cylinder, p + new Vector3(0, 0.9f, 0), new Vector3(0.35f, 1.8f, 0.35f), Color.FromHex("#7a5234"));
                Shapes.Shape(root, "Crown", MeshKind.Sphere, p + new Vector3(0, 2.6f, 0), new Vector3(2.2f, 2.2f, 2.2f), Color.FromHex("#4f9a45"), collider: false);
                var q = new Vector3(side, 0, i * 9f);
                Shapes.Shape(root, "Pole", MeshKind.Cylinder, q + new Vector3(0, 2f, 0), new Vector3(0.15f, 4f, 0.15f), Color.FromHex("#3d4148"), shadow: false);
                Shapes.Shape(root, "Lamp", MeshKind.Sphere, q + new Vector3(0, 4.1f, 0), new Vector3(0.5f, 0.4f, 0.5f), Color.FromHex("#fff4d0"), collider: false, shadow: false);
            }
        }
        Shapes.Shape(root, "Cone", MeshKind.Cone, new Vector3(3f, 0.4f, 3f), new Vector3(0.6f, 0.8f, 0.6f), Color.FromHex("#ff7a2e"), collider: false);
        Shapes.Shape(root, "Cone", MeshKind.Cone, new Vector3(-3f, 0.4f, 3f), new Vector3(0.6f, 0.8f, 0.6f), Color.FromHex("#ff7a2e"), collider: false);

        var player = scene.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.Transform.Position = new Vector3(0, 0, 1);
        var body = Model.Build(player, Walker)["Body"];
        var walker = player.AddComponent<SandboxWalker>();
        walker.Body = body.GetComponent<MeshRenderer>();

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<SandboxFollowCamera>().Target = player.Transform;

        // On-screen controls for mouse or touch: a stick to walk and a button to hop.
        var canvas = Canvas.Create(scene, "Controls");
        canvas.Owner.CreateChild("Joystick").AddComponent<Joystick>().Place(Anchor.BottomLeft, new Vector2(70, -60), new Vector2(220, 220));
        var jump = canvas.Owner.CreateChild("Jump Button").AddComponent<TouchButton>().Place(Anchor.BottomRight, new Vector2(-80, -70), new Vector2(140, 140));
        jump.ButtonName = "Jump";
        jump.Text = "Jump";
        jump.Color = new Color(0.2f, 0.45f, 0.85f, 0.55f);
        jump.PressedColor = new Color(0.98f, 0.7f, 0.2f, 0.9f);
    }
}
