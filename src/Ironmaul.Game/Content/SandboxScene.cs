using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// A place to try the fight: a toy city block under a day sky, the real hero with his hammer, training
/// dummies, a ramp, a wall to throw at, crates to knock about and a Back button.
/// </summary>
public static class SandboxScene
{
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

        // The real hero with his hammer, his camera and controls, among training dummies: soldiers who
        // stand still and never strike back.
        var hero = Robots.BuildHero(scene, 0, new Vector3(0f, 0f, 1f));
        var rig = HeroRig.Build(scene, hero);
        var dummies = scene.CreateObject("Training Dummies");
        foreach (var at in new[] { new Vector3(-2f, 0f, 8f), new Vector3(2f, 0f, 11f), new Vector3(0f, 0f, 15f), new Vector3(9f, 0f, -1.5f) })
            Soldiers.BuildFighter(scene, at, dummies.Transform, "Training Dummy", heading: 180f).WithAlert(0f);

        // A ramp to run up and jump from, a wall across the street to throw the hammer at, crates to knock about.
        var ramp = Shapes.Box(root, "Ramp", new Vector3(-20f, 0.9f, 0f), new Vector3(10f, 0.4f, 6f), Color.FromHex("#c9a36b"));
        ramp.Transform.Rotation = MathX.Euler(0f, 0f, -10f);
        Shapes.Box(root, "Throwing Wall", new Vector3(0f, 2f, 34f), new Vector3(10f, 4f, 0.6f), Color.FromHex("#b9b4aa"));
        var crates = world.CreateChild("Crates");
        for (int i = 0; i < 6; i++)
        {
            var crate = Shapes.Box(crates.Transform, "Crate", new Vector3(16f + (i % 3) * 1.2f, 0.5f + (i / 3) * 1.05f, -2f), new Vector3(1f, 1f, 1f), Color.FromHex("#b07a45"));
            var rb = crate.AddComponent<RigidBody>();
            rb.Mass = 8f;
        }

        // Back to the main menu; Escape frees the cursor to reach it.
        var canvas = Canvas.Create(scene, "Sandbox Canvas");
        var kit = GameThemes.HudKit;
        var back = kit.Button(canvas.Owner, "Back", "Back", Anchor.TopLeft, new(20f, 14f), new(140f, 52f), Palette.Muted);
        var pause = canvas.Owner.AddComponent<SandboxPause>();
        pause.Controls = rig.ControlsRoot;
        pause.BackButton = back.Owner;
        back.OnClick.AddListener(pause.Back);
    }
}
