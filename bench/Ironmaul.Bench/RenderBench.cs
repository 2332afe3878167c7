/*
 * Times one scene drawn in turns by the engine's renderer and by plain raylib calls, and compares
 * a screenshot of each. Run has Build fill an engine scene, then RawScene copies that scene's
 * renderers, light and camera into its own arrays, so it can only be made once the window is open
 * and the scene is loaded. Blocks of frames then alternate: ours runs engine.Frame and
 * Renderer.Draw, raw runs RawScene.Update and RawScene.Draw, and DrawLabels finishes either. Both
 * paths read the static clock and move the same walker transforms through Pose, which keeps their
 * pictures comparable.
 */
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
/// labels, through our renderer (an engine with a scene) and the same meshes in the same order drawn
/// straight with raylib, in one run; the two pictures of one moment are compared. Needs a display: run under `xvfb-run -a -s "-screen 0 1280x720x24"`.
/// </summary>
public sealed class RenderBench : IBench
{
    public string Name => "render";

    const int Boxes = 400, Characters = 20, Parts = 12, Labels = 30;
    /// <summary>
    /// The loop in Run makes 13 blocks: block 0 is the 90 warm-up frames, then six raw blocks and
    /// six of ours take turns at 50 frames, giving 300 timed frames a path.
    /// </summary>
    const int Warmup = 90, Block = 50, Blocks = 6;   // warm-up past the frame still things are baked

    /// <summary>Walks a character round a circle and swings its parts.</summary>
    sealed class Walker : Behaviour
    {
        public int Index;
        protected internal override void OnFrame() => Pose(Transform, Index, clock);
    }

    // One clock for both paths, a 60th of a second a frame, so the characters keep walking on either.
    static float clock;

    /// <summary>
    /// The result depends on the arguments alone, so Walker.OnFrame, RawScene.Update and Build
    /// agree on a pose for the same index and time. Only the root moves; the parts follow as its
    /// children.
    /// </summary>
    static void Pose(Transform t, int index, float time)
    {
        // Characters stand 18 degrees apart and circle at 0.3 radians a second, about 21 seconds a
        // lap. At time 0, index 5 gives a quarter turn: position (0, 0, 14) and yaw -90.
        float a = time * 0.3f + index * MathF.Tau / Characters;
        t.Position = new Vector3(MathF.Cos(a) * 14f, 0, MathF.Sin(a) * 14f);
        t.EulerAngles = new Vector3(0, -a * 180f / MathF.PI, 0);
    }

    public int Run(string[] args)
    {
        // Counting from the process start makes first_frame_s include runtime start-up, window
        // creation and scene loading, not just the drawing.
        var startTime = Process.GetCurrentProcess().StartTime;
        if (!Preflight.CanOpenDisplay(out var why)) { Console.Error.WriteLine("error: no display: " + why); return 2; }
        MallocTuning.FixThresholds();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Creates the GL context that the font, meshes, shaders and textures loaded below need.
        InitWindow(1280, 720, "Ironmaul render bench");
        // Zero lifts the frame cap; with a cap EndDrawing would wait, and that wait would land in
        // the timings.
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
        var shots = new Raylib_cs.Image[2];
        // Even blocks are ours and odd ones raw; taking turns spreads a slow spell of the machine
        // over both medians.
        for (int block = 0; block < Blocks * 2 + 1; block++)
        {
            bool useOurs = block % 2 == 0;
            int frames = block == 0 ? Warmup : Block;
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                // A block's first frame repeats the moment the other path ended on.
                if (f > 0 || block == 0) clock += 1f / 60f;
                if (useOurs)
                {
                    // Runs Walker.OnFrame, which poses from the clock, so the clock has to be
                    // advanced before this call.
                    engine.Frame(1f / 60f);
                    BeginDrawing();
                    renderer.Draw(engine);
                }
                else
                {
                    // No engine frame runs on this path: Update poses the walkers itself, and
                    // DrawLabels then finds the heads in the right place.
                    raw.Update(clock);
                    BeginDrawing();
                    raw.Draw();
                }
                DrawLabels(font, labelText, raw);
                // The last warm-up frame of ours and the first of raw show one moment: compare them.
                if ((block == 0 && f == frames - 1) || (block == 1 && f == 0))
                {
                    // raylib queues the label quads; without this flush the picture read back from
                    // the framebuffer could lack them.
                    Rlgl.DrawRenderBatchActive();
                    shots[block] = LoadImageFromScreen();
                    // `render --shot PREFIX` keeps them to compare by eye.
                    if (args.Length >= 2 && args[0] == "--shot") ExportImage(shots[block], $"{args[1]}-{(useOurs ? "ours" : "raw")}.png");
                }
                EndDrawing();
                sw.Stop();
                if (firstFrame == 0) firstFrame = (DateTime.Now - startTime).TotalSeconds;
                // Warm-up frames supply the first-frame time and our screenshot, but no timing or
                // allocation figures.
                if (block == 0) continue;
                // Read before the sample is added below, so growth of the timing lists is not
                // charged to the renderer.
                if (useOurs) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; measured++; }
                (useOurs ? ours : rawTimes).Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // A median hardly moves for a single slow frame, such as the raw one that also takes the
        // screenshot.
        double a = Stats.Median(ours), b = Stats.Median(rawTimes);
        Console.WriteLine($"boxes: {Boxes}");
        Console.WriteLine($"character_parts: {Characters * Parts}");
        Console.WriteLine($"labels: {Labels}");
        Console.WriteLine($"draw_calls: {renderer.DrawCalls}");
        Console.WriteLine($"meshes_culled: {renderer.MeshesCulled}");
        Console.WriteLine($"frame_ms_median: {a:0.00} ms");
        Console.WriteLine($"raw_frame_ms_median: {b:0.00} ms");
        // Above 1 our renderer is the slower: 3.00 ms against 2.50 ms prints 1.20.
        Console.WriteLine($"ratio_vs_raw: {a / b:0.00} x");
        var (meanDiff, differing) = Compare(shots[0], shots[1]);
        Console.WriteLine($"image_mean_difference: {meanDiff:0.00} of 255");
        Console.WriteLine($"image_pixels_differing: {differing * 100:0.00} %");
        UnloadImage(shots[0]);
        UnloadImage(shots[1]);
        Console.WriteLine($"first_frame_s: {firstFrame:0.00} s");
        Console.WriteLine($"alloc_bytes_per_frame: {allocated / Math.Max(1, measured)} B");
        // Comes before CloseWindow, which destroys the GL context that the renderer's resources
        // belong to.
        renderer.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>The mean difference of two same-sized pictures per colour channel, and the share of pixels
    /// that differ by more than 24 in some channel (an edge moved, a shade changed).</summary>
    static unsafe (double Mean, double Differing) Compare(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        // Pictures of unequal size cannot be matched pixel by pixel, so both figures come out as
        // NaN and the run still finishes.
        if (a.Width != b.Width || a.Height != b.Height) return (double.NaN, double.NaN);
        // Both arrays are unmanaged copies, which the garbage collector does not free; the
        // UnloadImageColors calls below release them.
        RColor* pa = LoadImageColors(a), pb = LoadImageColors(b);
        long sum = 0, differing = 0, n = (long)a.Width * a.Height;
        for (long i = 0; i < n; i++)
        {
            // Alpha is left out. For a pixel of (100, 100, 100) against (130, 100, 100) the sum
            // grows by 30, a mean of 10 for that pixel, and it counts as differing since 30 is
            // over 24.
            int dr = Math.Abs(pa[i].R - pb[i].R), dg = Math.Abs(pa[i].G - pb[i].G), db = Math.Abs(pa[i].B - pb[i].B);
            sum += dr + dg + db;
            if (Math.Max(dr, Math.Max(dg, db)) > 24) differing++;
        }
        UnloadImageColors(pa);
        UnloadImageColors(pb);
        return (sum / (3.0 * n), differing / (double)n);
    }

    /// <summary>
    /// RawScene relies on what is built here: an environment, a root object named "Camera", and one
    /// root with a Walker for each character.
    /// </summary>
    static void Build(Scene scene)
    {
        var root = scene.CreateObject("City");
        SceneEnvironment.Add(root, Ironmaul.Game.EnvironmentLooks.Day);
        Box(root.Transform, MeshKind.Plane, Vector3.Zero, new Vector3(120, 1, 120), PColor.FromHex("#8fb87a"), false);
        // The fixed seed repeats the same city each run. Every box takes four draws in order, one
        // for height and three for colour, so an extra draw would change all the boxes after it.
        var rnd = new Random(3);
        for (int i = 0; i < Boxes; i++)
        {
            // Fills a 20 by 20 grid at 5 units' spacing, centred on the origin: i = 45 gives gx 5
            // and gz 2, so x = -22.5 and z = -37.5. Placing the centre at h / 2 rests the box on
            // the ground.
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
            // Posed already here because RawScene copies the world matrices before the first
            // engine frame has run.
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
                // Only the body, part 0, casts a blob, so there is one shadow a character.
                r.CastsBlobShadow = p == 0;
            }
        }
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Platform.Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 62, -80);
        cam.Transform.LookAt(new Vector3(0, 0, 0));
    }

    /// <summary>
    /// Parts from 2 up are small cubes in left and right pairs that climb and spread: p = 2 sits at
    /// x -0.25, y 0.5, p = 3 mirrors it at x 0.25, and p = 11 reaches x 0.45, y 1.3.
    /// </summary>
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

    /// <summary>
    /// Falls back to raylib's built-in font when the file is missing or does not load, so the bench
    /// still runs; label cost and look may then differ from a machine that has the file.
    /// </summary>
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
                var p = raw.Head(i);
                // Flip takes the engine point to raylib's axes, the ones raw.Camera was built in;
                // an unflipped point would project to the wrong place.
                at = GetWorldToScreen(Renderer.Flip(p), raw.Camera);
                DrawRectangleRounded(new Rectangle(at.X - 40, at.Y - 14, 80, 26), 0.3f, 6, new RColor(0, 0, 0, 140));
                DrawTextEx(font, text[i], new Vector2(at.X - 32, at.Y - 11), 20, 1, RColor.White);
            }
            else
            {
                int line = i - Characters;
                // Drawn with the first line only, so the panel lies beneath all the text. Ten
                // lines at 23 pixels start between y 18 and 225, inside the panel that ends at
                // 260.
                if (line == 0) DrawRectangleRounded(new Rectangle(10, 10, 300, 250), 0.08f, 6, new RColor(20, 30, 60, 170));
                DrawTextEx(font, text[i], new Vector2(24, 18 + line * 23), 20, 1, RColor.White);
            }
        }
    }

    /// <summary>
    /// The bench scene held as raw matrices and drawn with raylib calls alone: the same meshes as ours (the
    /// indexed round meshes, coarse ones where ours picks them), the same instances in the same order (by
    /// mesh slot, nearest far side first), the same shader, light, sky and blob shadows. What it leaves out
    /// is our layer: the scene walk, culling, the ground probes. Everything is in view, so ours culls none.
    /// </summary>
    sealed unsafe class RawScene
    {
        const int Slots = MeshShapes.Slots;
        readonly Mesh[] meshes = new Mesh[Slots];
        // The round meshes lit per pixel, the flat ones per corner, as ours.
        readonly Raylib_cs.Material lit, flat, baked;
        // The still buildings and ground baked in world space by stretch of ground, as ours bakes them.
        readonly List<(Mesh Mesh, Vector3 Centre, float Radius)> chunks = new();
        /// <summary>
        /// Keys and items are sorted as a pair in Draw; the constructor sizes them to the chunk
        /// count once baking is done.
        /// </summary>
        float[] chunkKeys = [];
        int[] chunkItems = [];
        readonly Texture2D blob;
        readonly Shader sky = LoadShaderFromMemory(RenderShaders.SkyVs, RenderShaders.SkyFs);
        readonly SceneEnvironment env;
        // Every drawn thing: the buildings and ground fixed, the character parts re-read each frame.
        readonly Matrix4x4[] world;
        /// <summary>
        /// These arrays share world's index, which is the order of the engine's renderer list at
        /// construction. A null in moving marks a still thing that is baked into a chunk.
        /// </summary>
        readonly MeshKind[] kinds;
        readonly PColor[] colours;
        readonly Transform?[] moving;
        readonly bool[] shadow;
        /// <summary>
        /// Work buffers per mesh slot, each long enough to hold everything should it all fall in
        /// one slot. Only the first count[slot] entries belong to the current frame.
        /// </summary>
        readonly Matrix4x4[][] batch = new Matrix4x4[Slots][];
        readonly float[][] keys = new float[Slots][];
        readonly int[][] items = new int[Slots][];
        readonly int[] count = new int[Slots];
        /// <summary>Where a character's name tag hangs, read from the walkers on either path.</summary>
        public Vector3 Head(int i) => walkers[i].Position + new Vector3(0, 2.6f, 0);
        public Camera3D Camera;
        /// <summary>
        /// Kept in engine axes for the depth sums, whereas Camera holds the same view in raylib's
        /// axes.
        /// </summary>
        readonly Vector3 camPos, camFwd;
        readonly float fov, near, far;
        readonly Transform[] walkers = new Transform[Characters];

        public RawScene(Engine engine)
        {
            MeshShapes.BuildAll(meshes);
            env = SceneEnvironment.Current(engine)!;
            var img = GenImageGradientRadial(64, 64, 0f, new RColor(0, 0, 0, 140), new RColor(0, 0, 0, 0));
            blob = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(blob, TextureFilter.Bilinear);

            var all = engine.Rendering.Renderers;
            world = new Matrix4x4[all.Count];
            kinds = new MeshKind[all.Count];
            colours = new PColor[all.Count];
            moving = new Transform?[all.Count];
            shadow = new bool[all.Count];
            for (int i = 0; i < all.Count; i++)
            {
                var r = all[i];
                world[i] = r.Transform.LocalToWorld;
                kinds[i] = r.Mesh;
                colours[i] = r.Material.Color;
                shadow[i] = r.CastsBlobShadow;
                // Looks at the direct parent only: a part under a "Bot" root counts as moving, a
                // box under "City" as still. A part nested deeper would be baked and stop
                // following its walker.
                if (r.Transform.Parent?.Owner.GetComponent<Walker>() != null) moving[i] = r.Transform;
            }
            for (int k = 0; k < Slots; k++)
            {
                batch[k] = new Matrix4x4[all.Count];
                keys[k] = new float[all.Count];
                items[k] = new int[all.Count];
            }
            int w = 0;
            // Update poses walkers[i] with index i, so the roots must come in the order Build made
            // them to match Walker.Index.
            foreach (var root in engine.ActiveScene.Roots)
                if (root.GetComponent<Walker>() != null) walkers[w++] = root.Transform;
            var cam = engine.ActiveScene.Find("Camera")!.GetComponent<Platform.Camera>()!;
            camPos = cam.Transform.Position;
            camFwd = cam.Transform.Forward;
            (fov, near, far) = (cam.FieldOfView, cam.Near, cam.Far);
            Camera = new Camera3D(Renderer.Flip(camPos), Renderer.Flip(camPos + camFwd), Renderer.Flip(cam.Transform.Up), fov, CameraProjection.Perspective);
            // Lit reads env and camPos, so both have to be set before these three calls.
            lit = Lit(RenderShaders.LitVs, RenderShaders.WithFog(RenderShaders.LitFs, RenderShaders.LinearFogIn(env)));
            flat = Lit(RenderShaders.FlatVs, RenderShaders.WithFog(RenderShaders.FlatFs, RenderShaders.LinearFogIn(env)));
            baked = Lit(RenderShaders.WithFog(RenderShaders.BakedVs, RenderShaders.LinearFogIn(env)), RenderShaders.BakedFs);
            // Groups still things by the ground cell their centre lies in. Floor, unlike a plain
            // cast, keeps the cells on either side of zero apart: -0.5 goes to -1, not 0.
            foreach (var cell in Enumerable.Range(0, world.Length).Where(i => moving[i] == null)
                .GroupBy(i => ((int)MathF.Floor(world[i].M41 / StaticBake.CellSize), (int)MathF.Floor(world[i].M43 / StaticBake.CellSize))))
            {
                var members = cell.ToArray();
                if (Renderer.BakeMesh(members.Length, j => (world[members[j]], kinds[members[j]], colours[members[j]], PColor.Black),
                        out var mesh, out var centre, out var radius))
                    chunks.Add((mesh, centre, radius));
            }
            chunkKeys = new float[chunks.Count];
            chunkItems = new int[chunks.Count];
        }

        static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

        /// <summary>
        /// Light, fog and camera stay fixed for the run, so their uniforms are set once here; a
        /// moving camera would need viewPos set each frame.
        /// </summary>
        Raylib_cs.Material Lit(string vs, string fs)
        {
            var shader = LoadShaderFromMemory(vs, fs);
            // DrawMeshInstanced looks in this location slot for the attribute that receives each
            // instance's matrix.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), Renderer.Flip(Vector3.Normalize(env.LightDirection)), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), Rgb(env.LightColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "ambient"), Rgb(env.AmbientColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "fogColor"), Rgb(env.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "fogParams"), new Vector3(env.FogDensity, env.FogStart, env.FogEnd), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "viewPos"), Renderer.Flip(camPos), ShaderUniformDataType.Vec3);
            var m = LoadMaterialDefault();
            m.Shader = shader;
            return m;
        }

        public void Update(float time)
        {
            // All walkers are posed before any part matrix is read, since a part's LocalToWorld
            // depends on its parent.
            for (int i = 0; i < Characters; i++) Pose(walkers[i], i, time);
            for (int i = 0; i < world.Length; i++)
                if (moving[i] is Transform t) world[i] = t.LocalToWorld;
        }

        public void Draw()
        {
            float halfFov = fov * MathF.PI / 360f;
            ClearBackground(Renderer.ToRay(env.SkyHorizonColor));

            BeginMode3D(Camera);
            // Replaces the projection BeginMode3D has just set, so that the scene camera's near
            // and far planes apply; it has to come after that call.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            double t = near * Math.Tan(fov * Math.PI / 360.0);
            Rlgl.Frustum(-t * 1280 / 720, t * 1280 / 720, -t, t, near, far);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            // Pixels covered by one unit at depth 1, from half the 720-pixel height. At 50 degrees
            // that is about 772, so a radius of 1 at depth 100 spans about 7.7 pixels.
            float pixelsPerUnit = 360f / MathF.Tan(halfFov);
            Array.Clear(count);
            // Opaque meshes without blending, the sky after them on the far plane, as ours.
            Rlgl.DisableColorBlend();
            for (int i = 0; i < world.Length; i++)
            {
                if (moving[i] == null) continue;     // baked
                ref var m = ref world[i];
                int kind = (int)kinds[i];
                // The matrix rows are the scaled axes, so the longest one stretches the mesh's
                // radius: scale (0.18, 0.4, 0.18) multiplies it by 0.4.
                float radius = MeshShapes.Of[kind].Radius * MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                    MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
                float z = Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - camPos, camFwd);
                int slot = Renderer.SlotFor(kind, radius, z, pixelsPerUnit);
                int n = count[slot]++;
                // Sorting by far-side depth draws near things first, letting the depth test drop
                // hidden pixels behind them.
                keys[slot][n] = z + radius;
                items[slot][n] = i;
            }
            foreach (int k in Renderer.SlotOrder)
            {
                int n = count[k];
                if (n == 0) continue;
                // Sorts the first n entries only; those beyond are left over from earlier frames.
                Array.Sort(keys[k], items[k], 0, n);
                for (int j = 0; j < n; j++)
                {
                    int i = items[k][j];
                    batch[k][j] = Renderer.Pack(world[i], colours[i], PColor.Black);
                }
                // Slots from Kinds up take the lit material, and the first test keeps them from
                // being looked up in MeshShapes.Of.
                DrawMeshInstanced(meshes[k], k < MeshShapes.Kinds && MeshShapes.Of[k].Flat ? flat : lit, batch[k], n);
            }
            for (int c = 0; c < chunks.Count; c++)
            {
                chunkKeys[c] = Vector3.Dot(chunks[c].Centre - camPos, camFwd) + chunks[c].Radius;
                // Reset every frame, because the sort below leaves the indices shuffled.
                chunkItems[c] = c;
            }
            Array.Sort(chunkKeys, chunkItems);
            foreach (int c in chunkItems) DrawMesh(chunks[c].Mesh, baked, Matrix4x4.Identity);
            Renderer.DrawSky(sky, env, camFwd, fov, 720);
            Rlgl.EnableColorBlend();

            // Blob shadows of the same size and shade as ours on the flat ground.
            Rlgl.DrawRenderBatchActive();
            // Blobs all lie at one height; without depth writes, overlapping ones blend instead of
            // contending in the depth buffer.
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(blob.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < world.Length; i++)
            {
                if (!shadow[i]) continue;
                ref var m = ref world[i];
                var e = Renderer.HalfExtentsInWorld(kinds[i], m);
                float ey = e.Y, sx = e.X * 1.35f + 0.15f, sz = e.Z * 1.35f + 0.15f;
                float x = m.M41, z = -m.M43;
                // Fades with the height of the underside above the ground: full at 0, 127 at 4
                // units, gone from 8 up. The clamp keeps the cast within a byte.
                Rlgl.Color4ub(255, 255, 255, (byte)(255 * Math.Clamp(1f - (m.M42 - ey) / 8f, 0f, 1f)));
                // The quad sits 0.02 above the ground to avoid flicker against it, and its corners
                // run anticlockwise seen from above, so back-face culling keeps it.
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - sx, 0.02f, z - sz);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - sx, 0.02f, z + sz);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + sx, 0.02f, z + sz);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + sx, 0.02f, z - sz);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Draws the queued quads while depth writes are still off; turning them on first would
            // apply to these quads too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
        }
    }
}
