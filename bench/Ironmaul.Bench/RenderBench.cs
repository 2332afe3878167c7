using System.Diagnostics;
using System.Numerics;
using Ironmaul.Desktop;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ironmaul.Platform.Color;
using RColor = Raylib_cs.Color;
using Transform = Ironmaul.Platform.Transform;

namespace Ironmaul.Bench;

/// <summary>
/// A drawn frame at 1280×720: 400 lit boxes, 20 characters of 12 parts with blob shadows and 30 text
/// labels, through our renderer (an engine with a scene) and the same things drawn straight with raylib
/// (instanced the same way), in one run. Needs a display: run under `xvfb-run -a -s "-screen 0 1280x720x24"`.
/// </summary>
public sealed class RenderBench : IBench
{
    public string Name => "render";

    const int Boxes = 400, Characters = 20, Parts = 12, Labels = 30;
    const int Warmup = 40, Block = 50, Blocks = 6;

    /// <summary>Walks a character round a circle and swings its parts.</summary>
    sealed class Walker : Behaviour
    {
        public int Index;
        protected internal override void OnFrame() => Pose(Transform, Index, (float)Time.GameTime);
    }

    static void Pose(Transform t, int index, float time)
    {
        float a = time * 0.3f + index * MathF.Tau / Characters;
        t.Position = new Vector3(MathF.Cos(a) * 14f, 0, MathF.Sin(a) * 14f);
        t.EulerAngles = new Vector3(0, -a * 180f / MathF.PI, 0);
    }

    public int Run(string[] args)
    {
        var startTime = Process.GetCurrentProcess().StartTime;
        if (!Preflight.CanOpenDisplay(out var why)) { Console.Error.WriteLine("error: no display: " + why); return 2; }
        MallocTuning.FixThresholds();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Ironmaul render bench");
        SetTargetFPS(0);

        var log = new Log { WriteToConsole = false };
        var engine = new Engine(new EngineOptions { Log = log });
        engine.LoadNow(new SceneEntry("bench", 0, Build));
        var renderer = new Renderer();
        renderer.Load();
        Font font = LoadLabelFont();

        // The same content for the raw path, as raylib matrices with packed colours.
        var raw = new RawScene(engine);
        var labelText = new string[Labels];
        for (int i = 0; i < Labels; i++) labelText[i] = i < Characters ? $"Bot {i:00}" : $"HUD line {i - Characters}: {i * 329}";

        var ours = new List<double>();
        var rawTimes = new List<double>();
        var sw = new Stopwatch();
        long allocated = 0; int measured = 0;
        double firstFrame = 0;
        for (int block = 0; block < Blocks * 2 + 1; block++)
        {
            bool useOurs = block % 2 == 0;
            int frames = block == 0 ? Warmup : Block;
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                if (useOurs)
                {
                    engine.Frame(1f / 60f);
                    BeginDrawing();
                    renderer.Draw(engine);
                }
                else
                {
                    raw.Update((float)engine.Time.GameTime);
                    BeginDrawing();
                    raw.Draw();
                }
                DrawLabels(font, labelText, raw);
                // `render --shot PREFIX` keeps one frame of each path to compare by eye.
                if (args.Length >= 2 && args[0] == "--shot" && f == frames - 1 && block <= 2)
                    Screenshot.Capture($"{args[1]}-{(useOurs ? "ours" : "raw")}.png", log);
                EndDrawing();
                sw.Stop();
                if (firstFrame == 0) firstFrame = (DateTime.Now - startTime).TotalSeconds;
                if (block == 0) continue;
                if (useOurs) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; measured++; }
                (useOurs ? ours : rawTimes).Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        double a = Stats.Median(ours), b = Stats.Median(rawTimes);
        Console.WriteLine($"boxes: {Boxes}");
        Console.WriteLine($"character_parts: {Characters * Parts}");
        Console.WriteLine($"labels: {Labels}");
        Console.WriteLine($"draw_calls: {renderer.DrawCalls}");
        Console.WriteLine($"meshes_culled: {renderer.MeshesCulled}");
        Console.WriteLine($"frame_ms_median: {a:0.00} ms");
        Console.WriteLine($"raw_frame_ms_median: {b:0.00} ms");
        Console.WriteLine($"ratio_vs_raw: {a / b:0.00} x");
        Console.WriteLine($"first_frame_s: {firstFrame:0.00} s");
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / Math.Max(1, measured)} B");
        renderer.Dispose();
        CloseWindow();
        return 0;
    }

    static void Build(Scene scene)
    {
        var root = scene.CreateObject("City");
        SceneEnvironment.Add(root, Ironmaul.Game.EnvironmentLooks.Day);
        Box(root.Transform, MeshKind.Plane, Vector3.Zero, new Vector3(120, 1, 120), PColor.FromHex("#8fb87a"), false);
        var rnd = new Random(3);
        for (int i = 0; i < Boxes; i++)
        {
            int gx = i % 20, gz = i / 20;
            float h = 3f + (float)rnd.NextDouble() * 14f;
            var c = new Vector3((gx - 9.5f) * 5f, h / 2, (gz - 9.5f) * 5f);
            if (MathF.Abs(new Vector2(c.X, c.Z).Length() - 14f) < 3f) c.Y += 0;   // the walkers pass through: fine for drawing
            Box(root.Transform, MeshKind.Cube, c, new Vector3(3.2f, h, 3.2f), PColor.FromBytes((byte)rnd.Next(150, 240), (byte)rnd.Next(150, 240), (byte)rnd.Next(150, 240)), false);
        }
        for (int i = 0; i < Characters; i++)
        {
            var ch = scene.CreateObject("Bot " + i);
            ch.AddComponent<Walker>().Index = i;
            Pose(ch.Transform, i, 0);
            for (int p = 0; p < Parts; p++)
            {
                var (kind, at, size) = Part(p);
                var o = ch.CreateChild("part" + p);
                o.Transform.LocalPosition = at;
                o.Transform.LocalScale = size;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = kind;
                r.Material.Color = p == 0 ? PColor.FromHex("#3a7bd5") : PColor.FromHex("#d0d4dc");
                r.CastsBlobShadow = p == 0;
            }
        }
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Platform.Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 62, -80);
        cam.Transform.LookAt(new Vector3(0, 0, 0));
    }

    static (MeshKind, Vector3, Vector3) Part(int p) => p switch
    {
        0 => (MeshKind.Capsule, new Vector3(0, 1.1f, 0), new Vector3(0.7f, 0.5f, 0.5f)),
        1 => (MeshKind.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.45f, 0.45f, 0.45f)),
        _ => (MeshKind.Cube, new Vector3(((p % 2) * 2 - 1) * (0.2f + (p / 2) * 0.05f), 0.3f + (p / 2) * 0.2f, 0), new Vector3(0.18f, 0.4f, 0.18f)),
    };

    static void Box(Transform parent, MeshKind kind, Vector3 c, Vector3 s, PColor colour, bool shadow)
    {
        var o = parent.Owner.CreateChild("box");
        o.Transform.Position = c;
        o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material.Color = colour;
        r.CastsBlobShadow = shadow;
    }

    static Font LoadLabelFont()
    {
        const string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(path))
        {
            var f = LoadFontEx(path, 32, null!, 0);
            if (IsFontValid(f)) return f;
        }
        return GetFontDefault();
    }

    // Name tags over the characters and a panel of HUD lines: the same calls on both paths.
    static void DrawLabels(Font font, string[] text, RawScene raw)
    {
        for (int i = 0; i < Labels; i++)
        {
            Vector2 at;
            if (i < Characters)
            {
                var p = raw.Heads[i];
                at = GetWorldToScreen(Renderer.Flip(p), raw.Camera);
                DrawRectangleRounded(new Rectangle(at.X - 40, at.Y - 14, 80, 26), 0.3f, 6, new RColor(0, 0, 0, 140));
                DrawTextEx(font, text[i], new Vector2(at.X - 32, at.Y - 11), 20, 1, RColor.White);
            }
            else
            {
                int line = i - Characters;
                if (line == 0) DrawRectangleRounded(new Rectangle(10, 10, 300, 250), 0.08f, 6, new RColor(20, 30, 60, 170));
                DrawTextEx(font, text[i], new Vector2(24, 18 + line * 23), 20, 1, RColor.White);
            }
        }
    }

    /// <summary>The bench scene held as raw matrices and drawn with raylib calls alone.</summary>
    sealed unsafe class RawScene
    {
        readonly Mesh cube, sphere, capsule, plane;
        readonly Raylib_cs.Material material;
        readonly Matrix4x4[] boxes, cubes, spheres, capsules, planes;
        readonly Transform[] parts;
        readonly MeshKind[] kinds;
        readonly PColor[] colours;
        readonly Shader shader;
        readonly Texture2D blob;
        public readonly Vector3[] Heads = new Vector3[Characters];
        public Camera3D Camera;
        readonly Engine engine;
        readonly Transform[] walkers = new Transform[Characters];

        public RawScene(Engine engine)
        {
            this.engine = engine;
            cube = GenMeshCube(1, 1, 1);
            sphere = GenMeshSphere(0.5f, 14, 20);
            capsule = GenMeshSphere(0.5f, 14, 20);   // the cost of a round mesh; the shape does not matter here
            plane = GenMeshPlane(1, 1, 1, 1);
            shader = LoadShaderFromMemory(RenderShaders.LitVs, RenderShaders.LitFs);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f)), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), new Vector3(0.82f, 0.79f, 0.72f), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "ambient"), new Vector3(0.46f, 0.48f, 0.54f), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "fogColor"), new Vector3(0.7f, 0.8f, 0.92f), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "fogParams"), new Vector3(0.006f, 0, 0), ShaderUniformDataType.Vec3);
            material = LoadMaterialDefault();
            material.Shader = shader;
            var img = GenImageGradientRadial(64, 64, 0f, new RColor(0, 0, 0, 140), new RColor(0, 0, 0, 0));
            blob = LoadTextureFromImage(img);
            UnloadImage(img);

            var all = engine.Rendering.Renderers;
            var statics = new List<Matrix4x4>();
            var moving = new List<(Transform, MeshKind, PColor)>();
            for (int i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (r.Transform.Parent?.Owner.GetComponent<Walker>() != null) moving.Add((r.Transform, r.Mesh, r.Material.Color));
                else if (r.Mesh == MeshKind.Cube) statics.Add(Renderer.Pack(r.Transform.LocalToWorld, r.Material.Color, PColor.Black));
            }
            boxes = statics.ToArray();
            planes = new[] { Renderer.Pack(Matrix4x4.CreateScale(120, 1, 120), PColor.FromHex("#8fb87a"), PColor.Black) };
            parts = moving.Select(m => m.Item1).ToArray();
            kinds = moving.Select(m => m.Item2).ToArray();
            colours = moving.Select(m => m.Item3).ToArray();
            cubes = new Matrix4x4[parts.Length + boxes.Length];
            spheres = new Matrix4x4[parts.Length];
            capsules = new Matrix4x4[parts.Length];
            int w = 0;
            foreach (var root in engine.ActiveScene.Roots)
                if (root.GetComponent<Walker>() != null) walkers[w++] = root.Transform;
            var camT = engine.ActiveScene.Find("Camera")!.Transform;
            Camera = new Camera3D(Renderer.Flip(camT.Position), Renderer.Flip(camT.Position + camT.Forward), Vector3.UnitY, 50f, CameraProjection.Perspective);
        }

        int nCubes, nSpheres, nCapsules;

        public void Update(float time)
        {
            for (int i = 0; i < Characters; i++) Pose(walkers[i], i, time);
            // Buildings and character cubes share one instanced call, as in our renderer.
            Array.Copy(boxes, cubes, boxes.Length);
            nCubes = boxes.Length;
            nSpheres = nCapsules = 0;
            for (int i = 0; i < parts.Length; i++)
            {
                var m = Renderer.Pack(parts[i].LocalToWorld, colours[i], PColor.Black);
                switch (kinds[i])
                {
                    case MeshKind.Cube: cubes[nCubes++] = m; break;
                    case MeshKind.Sphere: spheres[nSpheres++] = m; break;
                    default: capsules[nCapsules++] = m; break;
                }
            }
            for (int i = 0; i < Characters; i++) Heads[i] = walkers[i].Position + new Vector3(0, 2.6f, 0);
        }

        public void Draw()
        {
            ClearBackground(new RColor(178, 204, 235, 255));
            DrawRectangleGradientV(0, 0, 1280, 300, new RColor(82, 133, 219, 255), new RColor(178, 204, 235, 255));
            BeginMode3D(Camera);
            SetShaderValue(shader, GetShaderLocation(shader, "viewPos"), Camera.Position, ShaderUniformDataType.Vec3);
            DrawMeshInstanced(plane, material, planes, 1);
            DrawMeshInstanced(cube, material, cubes, nCubes);
            DrawMeshInstanced(sphere, material, spheres, nSpheres);
            DrawMeshInstanced(capsule, material, capsules, nCapsules);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(blob.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int i = 0; i < Characters; i++)
            {
                var p = Renderer.Flip(walkers[i].Position);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - 0.6f, 0.02f, p.Z - 0.6f);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - 0.6f, 0.02f, p.Z + 0.6f);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + 0.6f, 0.02f, p.Z + 0.6f);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + 0.6f, 0.02f, p.Z - 0.6f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            _ = engine;
        }
    }
}
