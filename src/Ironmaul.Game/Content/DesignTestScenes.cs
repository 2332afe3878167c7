/*
 * Builds two scenes in code, each from its own entry point, Board or LineUp. Both follow the same
 * path: a world object carrying a day environment, then the exhibits, a fixed camera from Camera,
 * and a canvas with its buttons from Screen. The environment made at the start is passed on to
 * Screen, whose light button works on it. LineUp also needs the returned camera and canvas while
 * it places its exhibits, so there both exist before the loop runs; Board ignores those return
 * values.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// The two design-test scenes the showcase's panel opens: a material and lighting board (every mesh in the
/// game's paints, plain and glowing, a flame, smoke and a line, under a day or night light), and a line-up
/// of the eleven showcase weapons turning on their plinths. Both return to the showcase with Back or Escape.
/// </summary>
public static class DesignTestScenes
{
    /// <summary>
    /// Board walks this list with a modulo, so its length need not match that of Paints.
    /// </summary>
    static readonly MeshKind[] Meshes = { MeshKind.Cube, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Capsule, MeshKind.Cone };

    /// <summary>
    /// The number of paints sets the number of columns on the board. With nine paints over five
    /// meshes the shapes start again at the sixth: Text is a cube like Accent, and Car, the ninth,
    /// is a capsule like Calm.
    /// </summary>
    static readonly Color[] Paints =
    {
        Palette.Accent, Palette.Good, Palette.Bad, Palette.Calm, Palette.Muted, Palette.Text,
        Palette.Tank, Palette.Helicopter, Palette.Car,
    };

    // ---- the test board ----
    public static void Board(Scene scene)
    {
        var world = scene.CreateObject("World");
        var env = SceneEnvironment.Add(world, EnvironmentLooks.Day);
        var root = world.Transform;
        // Centred at -0.1 and 0.2 thick, the floor has its top at y = 0. The checker tiles are
        // 0.01 thick and centred at 0.005, so they lie on that surface instead of sharing its
        // plane.
        Shapes.Box(root, "Board Floor", new(0f, -0.1f, 4f), new(40f, 0.2f, 30f), Color.FromHex("#3a3f48"), shadow: false);
        for (int x = -9; x <= 9; x++)
            for (int z = -3; z <= 10; z++)
                if ((x + z) % 2 == 0)
                    Shapes.Box(root, "Checker", new(x * 2f, 0.005f, z * 2f), new(2f, 0.01f, 2f), Color.FromHex("#474d58"), collider: false, shadow: false);

        // Rows front to back: plain paint, glowing paint, and the same paint turning.
        for (int c = 0; c < Paints.Length; c++)
        {
            // Centres the row on x = 0 for any number of paints: nine run from -8.8 to 8.8 in
            // steps of 2.2. Dividing by 2f keeps the half step an even count needs.
            float x = (c - (Paints.Length - 1) / 2f) * 2.2f;
            var mesh = Meshes[c % Meshes.Length];
            Shapes.Shape(root, "Plain Swatch", mesh, new(x, 0.6f, 0f), new(1.1f, 1.1f, 1.1f), Paints[c]);
            var glow = Shapes.Shape(root, "Glowing Swatch", mesh, new(x, 0.6f, 3f), new(1.1f, 1.1f, 1.1f), Paints[c] * 0.6f);
            ShowcaseScene.Glow(glow, Paints[c], 1.2f);
            var spin = Shapes.Shape(root, "Turning Swatch", MeshKind.Cube, new(x, 0.9f, 6f), new(0.9f, 0.9f, 0.9f), Paints[c], collider: false);
            var r = spin.AddComponent<rotator>();
            r.direction = new(30f, 60f, 0f);
            // Each column turns a little faster than the one before, from 0.5 at the first to 1.3
            // at the ninth.
            r.speed = 0.5f + c * 0.1f;
        }

        // Effects: a flame, a smoke column and a beam.
        var flame = scene.CreateObject("Test Flame");
        flame.Transform.Position = new(-6f, 0.2f, 9f);
        flame.Transform.LocalEulerAngles = new(-90f, 0f, 0f);
        var f = flame.AddComponent<ParticleEmitter>();
        // Rate times Lifetime gives the particles alive at once, about 48 here and 50 for the
        // smoke; raising either value raises that load.
        f.Rate = 60f; f.StartSpeed = 3f; f.Lifetime = 0.8f; f.StartSize = 0.35f; f.EndSizeScale = 3f;
        f.StartColor = Color.FromHex("#ff7a1f"); f.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f); f.Additive = true; f.ConeAngle = 12f;
        var smoke = scene.CreateObject("Test Smoke");
        smoke.Transform.Position = new(0f, 0.2f, 9f);
        smoke.Transform.LocalEulerAngles = new(-90f, 0f, 0f);
        var s = smoke.AddComponent<ParticleEmitter>();
        s.Rate = 20f; s.StartSpeed = 1.5f; s.Lifetime = 2.5f; s.StartSize = 0.5f; s.EndSizeScale = 4f;
        // Start and end share one grey and only alpha falls, from 0.7 to 0, so the smoke thins out
        // without changing colour.
        s.StartColor = new Color(0.75f, 0.75f, 0.78f, 0.7f); s.EndColor = new Color(0.75f, 0.75f, 0.78f, 0f); s.ConeAngle = 15f;
        var beam = scene.CreateObject("Test Beam").AddComponent<LineRenderer>();
        beam.PositionCount = 2;
        beam.SetPosition(0, new(4f, 1.5f, 9f));
        beam.SetPosition(1, new(9f, 1.5f, 9f));
        beam.StartWidth = 0.16f; beam.EndWidth = 0.06f;
        beam.StartColor = Color.FromHex("#ff4d4d"); beam.EndColor = Color.FromHex("#ff9a9a");

        Camera(scene, new(0f, 7f, -11f), new(0f, 1f, 4f));
        Screen(scene, "Design Test: materials and light", env);
    }

    // ---- the model line-up ----
    public static void LineUp(Scene scene)
    {
        var world = scene.CreateObject("World");
        var env = SceneEnvironment.Add(world, EnvironmentLooks.Day);
        var root = world.Transform;
        Shapes.Box(root, "Line-up Floor", new(0f, -0.1f, 8f), new(70f, 0.2f, 50f), Color.FromHex("#2c313a"), shadow: false);
        var view = Camera(scene, new(0f, 8.5f, -19f), new(0f, 1f, 3.5f));
        var canvas = Screen(scene, "Design Test 2: model line-up", env);
        var kit = GameThemes.HudKit;
        for (int k = 0; k < waypoints.StationCount; k++)
        {
            // Six in front, five behind, staggered.
            bool front = k < 6;
            // Front places sit at odd half steps (-13.5 to 13.5) and back places at whole steps
            // (-10.8 to 10.8), so each back weapon shows through a gap between two front ones. The
            // constants 2.5 and 2 centre rows of exactly six and five; another StationCount would
            // leave the back row off centre.
            float x = front ? (k - 2.5f) * 5.4f : (k - 6 - 2f) * 5.4f;
            var at = new Vector3(x, 0f, front ? 0f : 7f);
            Shapes.Shape(root, "Plinth", MeshKind.Cylinder, at + new Vector3(0f, 0.1f, 0f), new(3.4f, 0.2f, 3.4f), Color.FromHex("#454d5a"));
            var weapon = ShowcaseWeapons.Build(scene, k, at + new Vector3(0f, 0.2f, 0f), 150f);
            var turn = weapon.AddComponent<rotator>();
            turn.direction = new(0f, 20f, 0f);
            var label = kit.Text(canvas, $"Line-up Tag {k + 1}", ShowcaseControls.StationNames[k], 18f, Anchor.TopLeft, Vector2.Zero, new Vector2(200f, 28f));
            var anchor = scene.CreateObject($"Line-up Tag Anchor {k + 1}").Transform;
            // The tag's anchor is an object of its own, not a child of the weapon, so it stays put
            // while the weapon turns. It lies 1.9 towards the camera, just beyond the plinth's 1.7
            // radius.
            anchor.Position = at + new Vector3(0f, 0f, -1.9f);
            var plaque = label.Owner.AddComponent<StationPlaque>();
            plaque.anchor = anchor;
            plaque.view = view;
            plaque.tag = label;
        }
    }

    static Camera Camera(Scene scene, Vector3 at, Vector3 lookAt)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = GameTags.MainCamera;
        var c = cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        c.FieldOfView = 50f;
        cam.Transform.Position = at;
        // LookAt works from the current position, so the position has to be set first.
        cam.Transform.LookAt(lookAt);
        return c;
    }

    /// <summary>The title, Back and the day/night switch.</summary>
    static SceneObject Screen(Scene scene, string title, SceneEnvironment env)
    {
        var kit = GameThemes.HudKit;
        var ui = Platform.Canvas.Create(scene, "Design Test Canvas").Owner;
        var screen = scene.CreateObject("Design Test Controls").AddComponent<DesignTestScreen>();
        screen.backTo = ShowcaseScene.Name;
        screen.environment = env;
        var bar = kit.Panel(ui, "Design Test Bar", Anchor.Top, new Vector2(0f, 12f), new Vector2(620f, 56f), kit.Theme.Panel);
        kit.Text(bar.Owner, "Design Test Title", title, 26f, Anchor.Center, Vector2.Zero, new Vector2(600f, 40f), kit.Theme.Accent);
        var back = kit.Button(ui, "Design Test Back", "Back", Anchor.TopLeft, new Vector2(20f, 20f), new Vector2(150f, 56f), Palette.Muted);
        back.OnClick.AddListener(screen.Back);
        // The starting caption has to agree with the look the scene was built with; both callers
        // pass a Day environment.
        var light = kit.Button(ui, "Design Test Light", "Day (N)", Anchor.TopRight, new Vector2(-20f, 20f), new Vector2(170f, 56f), Palette.Calm);
        light.OnClick.AddListener(screen.ToggleLight);
        screen.lightLabel = light.Label;
        kit.Text(ui, "Design Test Help", "Esc  back to the showcase     N  day / night", 16f, Anchor.Bottom, new Vector2(0f, -16f), new Vector2(700f, 24f), new Color(1f, 1f, 1f, 0.8f));
        return ui;
    }
}
