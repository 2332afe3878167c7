using System.Numerics;
using System.Runtime.InteropServices;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using RMaterial = Raylib_cs.Material;

namespace Ironmaul.Desktop;

/// <summary>
/// Draws an engine's scene each frame: every mesh kind in one instanced call, the sky, blob shadows,
/// transparent meshes back to front, lines, billboards and particles, for each camera in depth order.
/// Our space (x right, y up, z forward) is mirrored in z into raylib's right-handed space here and
/// nowhere else. Nothing is allocated per frame once the arrays have grown.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    // The instances after the baked blocks: small shapes first, cubes (a building not yet baked, a moving
    // box) last, so near things hide what is behind.
    internal static readonly int[] SlotOrder = { 1, 6, 10, 3, 8, 12, 2, 7, 11, 5, 9, 13, 4, 0 };
    // Below this radius on screen (pixels) a round mesh is drawn coarse; its facets are not seen there.
    // Below the second it is a few pixels across, and six sides look as round as nine.
    const float CoarseBelowPixels = 28f, TinyBelowPixels = 4f;
    const int Kinds = MeshShapes.Kinds, Slots = MeshShapes.Slots;

    readonly Mesh[] meshes = new Mesh[Slots];
    readonly Matrix4x4[][] batches = new Matrix4x4[Slots][];
    readonly int[] batchCount = new int[Slots];
    readonly float[][] sortKeys = new float[Slots][];
    readonly int[][] sortItems = new int[Slots][];
    Matrix4x4[] runBuffer = new Matrix4x4[64];
    // Round meshes are lit per pixel, flat-faced ones per corner (see RenderShaders).
    readonly LitShader lit = new(), flat = new();
    Texture2D blobTexture, softTexture;
    // The 3D view when it is drawn at less than the window's size.
    RenderTexture2D target;
    delegate* unmanaged<uint, void> glClear;
    delegate* unmanaged<void> glFlush;
    bool loaded;
    RenderQuality quality = RenderQuality.High;

    // Per-frame scratch, reused.
    Platform.Camera[] cameras = new Platform.Camera[8];
    int[] transparentItems = new int[64];
    float[] transparentKeys = new float[64];
    MeshRenderer[] visible = new MeshRenderer[256];
    Matrix4x4[] visibleWorld = new Matrix4x4[256];
    bool[] visibleBaked = new bool[256];
    int visibleCount;
    readonly SceneEnvironment fallbackEnvironment = new();

    /// <summary>Figures of the last frame, for the overlay and the bench.</summary>
    public int DrawCalls { get; private set; }
    public int MeshesDrawn { get; private set; }
    public int MeshesCulled { get; private set; }

    /// <summary>The passes drawn after the opaque meshes; the city bench leaves each out in turn to weigh it.</summary>
    internal RenderPasses Passes { get; set; } = RenderPasses.All;

    /// <summary>Lets the engine's scene loads make what this renderer keeps on each renderer, so showing a
    /// renderer switched off until a fight allocates nothing then. Call before the engine loads a scene.</summary>
    public static void Attach(Engine engine) => engine.Rendering.NewDrawCache = StaticBake.NewState;

    /// <summary>Builds the meshes, shader and textures; needs the window.</summary>
    public void Load()
    {
        MeshShapes.BuildAll(meshes);
        for (int i = 0; i < Slots; i++)
        {
            batches[i] = new Matrix4x4[64];
            sortKeys[i] = new float[64];
            sortItems[i] = new int[64];
        }

        lit.Load(RenderShaders.LitVs, RenderShaders.LitFs);
        flat.Load(RenderShaders.FlatVs, RenderShaders.FlatFs);
        LoadBaking();
        LoadSky();

        var blob = GenImageGradientRadial(64, 64, 0f, new RColor(0, 0, 0, 140), new RColor(0, 0, 0, 0));
        blobTexture = LoadTextureFromImage(blob);
        UnloadImage(blob);
        SetTextureFilter(blobTexture, TextureFilter.Bilinear);
        var soft = GenImageGradientRadial(32, 32, 0.15f, RColor.White, new RColor(255, 255, 255, 0));
        softTexture = LoadTextureFromImage(soft);
        UnloadImage(soft);
        SetTextureFilter(softTexture, TextureFilter.Bilinear);

        // Later cameras clear depth only; rlgl offers colour and depth together, so ask GL directly.
        // rlgl has no flush either (see StartRasterising).
        if (NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            if (NativeLibrary.TryGetExport(gl, "glClear", out IntPtr clear)) glClear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(gl, "glFlush", out IntPtr flush)) glFlush = (delegate* unmanaged<void>)flush;
        }
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        for (int i = 0; i < Slots; i++) UnloadMesh(meshes[i]);
        UnloadTexture(blobTexture);
        UnloadTexture(softTexture);
        if (target.Id != 0) UnloadRenderTexture(target);
        UnloadBaking();
        UnloadSky();
        lit.Unload();
        flat.Unload();
    }

    /// <summary>The material a mesh slot is drawn with.</summary>
    RMaterial MaterialFor(int slot) => slot < Kinds && MeshShapes.Of[slot].Flat ? flat.Material : lit.Material;

    /// <summary>Draws the active scene into the whole window; call between BeginDrawing and EndDrawing.
    /// Below full render scale the 3D view is drawn smaller and stretched over the window, so whatever
    /// is drawn after it (the UI) stays at the window's full size.</summary>
    public void Draw(Engine engine)
    {
        DrawCalls = 0; MeshesDrawn = 0; MeshesCulled = 0;
        quality = engine.Rendering.Quality;
        int fbW = GetRenderWidth(), fbH = GetRenderHeight();
        float scale = Math.Clamp(quality.RenderScale, 0.25f, 1f);
        if (scale >= 0.999f)
        {
            DrawScene(engine, fbW, fbH);
            return;
        }
        int w = Math.Max(1, (int)MathF.Round(fbW * scale)), h = Math.Max(1, (int)MathF.Round(fbH * scale));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(target);
        DrawScene(engine, w, h);
        EndTextureMode();
        // Copied, not blended: particles and glass leave the texture's alpha below one. Render textures
        // are stored bottom up, hence the negative height.
        Rlgl.DisableColorBlend();
        DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawScene(Engine engine, int fbW, int fbH)
    {
        var env = SceneEnvironment.Current(engine) ?? fallbackEnvironment;
        ApplyEnvironment(env);
        // The first camera may cover only part of the window; the rest shows the horizon colour.
        ClearBackground(ToRay(env.SkyHorizonColor));

        var registry = engine.Rendering;
        int camCount = SortCameras(registry.Cameras);
        if (camCount == 0) return;
        GatherRenderers(registry.Renderers);
        for (int c = 0; c < camCount; c++) DrawCamera(engine, env, cameras[c], c == 0, fbW, fbH);
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    void ApplyEnvironment(SceneEnvironment env)
    {
        lit.Apply(env);
        flat.Apply(env);
        baked.Apply(env);
    }

    int SortCameras(LiveList<Platform.Camera> all)
    {
        if (cameras.Length < all.Count) cameras = new Platform.Camera[all.Count * 2];
        int n = 0;
        foreach (var cam in all)
        {
            if (!cam.IsActiveAndEnabled) continue;
            // Insertion sort by depth; equal depths keep activation order.
            int j = n++;
            while (j > 0 && cameras[j - 1].Depth > cam.Depth) { cameras[j] = cameras[j - 1]; j--; }
            cameras[j] = cam;
        }
        for (int i = n; i < cameras.Length && cameras[i] != null; i++) cameras[i] = null!;
        return n;
    }

    void GatherRenderers(LiveList<MeshRenderer> all)
    {
        if (visible.Length < all.Count)
        {
            visible = new MeshRenderer[all.Count * 2];
            visibleWorld = new Matrix4x4[all.Count * 2];
            visibleBaked = new bool[all.Count * 2];
        }
        visibleCount = 0;
        bake.BeginFrame();
        foreach (var r in all)
        {
            if (!r.IsActiveAndEnabled) continue;
            visible[visibleCount] = r;
            visibleWorld[visibleCount] = r.Transform.LocalToWorld;
            visibleBaked[visibleCount] = bake.Track(r);
            visibleCount++;
        }
        bake.EndFrame();
        RebuildChunks();
    }

    void DrawCamera(Engine engine, SceneEnvironment env, Platform.Camera cam, bool first, int fbW, int fbH)
    {
        var vp = cam.Viewport;
        int vx = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * fbW), vy = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * fbH);
        int vw = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.Z, 0f, 1f) * fbW)), vh = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.W, 0f, 1f) * fbH));
        var t = cam.Transform;
        Vector3 pos = t.Position, fwd = t.Forward, up = t.Up, right = t.Right;
        float fov = Math.Clamp(cam.FieldOfView, 1f, 179f);
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(near + 0.01f, cam.Far);
        // Beyond the quality's draw distance nothing is drawn; the projection keeps the camera's far plane.
        float drawFar = MathF.Min(far, MathF.Max(near + 0.01f, quality.DrawDistance));

        Rlgl.DrawRenderBatchActive();
        if (!first && glClear != null) glClear(0x100);   // GL_DEPTH_BUFFER_BIT

        var rayCam = new Camera3D(Flip(pos), Flip(pos + fwd), Flip(up), fov, CameraProjection.Perspective);
        Begin3D(rayCam, vx, fbH - vy - vh, vw, vh, near, far);
        lit.SetViewPos(Flip(pos));
        flat.SetViewPos(Flip(pos));
        baked.SetViewPos(Flip(pos));

        var view = new ViewVolume(pos, fwd, right, up, fov, (float)vw / vh, near, drawFar);
        // Opaque things are drawn without blending: the picture is the same (their alpha is one), and a
        // software rasteriser then writes each pixel without reading it back first. The baked blocks go
        // first, the bulk of the picture's pixels, so the rasteriser can start on them at once.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawChunks(view);
        if (first) StartRasterising();
        DrawOccluders(view);
        int transparent = 0;
        for (int k = 0; k < Slots; k++) batchCount[k] = 0;
        float pixelsPerUnit = vh * 0.5f / view.TanY;
        for (int i = 0; i < visibleCount; i++)
        {
            if (visibleBaked[i]) continue;      // drawn with its chunk
            var r = visible[i];
            ref var w = ref visibleWorld[i];
            int kind = (int)r.Mesh;
            if ((uint)kind >= Kinds) continue;
            var centre = new Vector3(w.M41, w.M42, w.M43);
            float radius = MeshShapes.Of[kind].Radius * MaxScale(w);
            if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) { MeshesCulled++; continue; }   // a broken pose draws nothing
            if (!view.Sees(centre, radius, out float z) || occlusion.Hides(centre, HalfExtentsInWorld((MeshKind)kind, w)))
            {
                MeshesCulled++;
                continue;
            }
            var mat = r.Material;
            var colour = mat.Color;
            if (colour.A < 0.999f)
            {
                if (transparentItems.Length <= transparent)
                {
                    Array.Resize(ref transparentItems, transparent * 2);
                    Array.Resize(ref transparentKeys, transparent * 2);
                }
                transparentItems[transparent] = i;
                transparentKeys[transparent] = -z;      // farthest first
                transparent++;
                continue;
            }
            int slot = SlotFor(kind, radius, z, pixelsPerUnit);
            int n = batchCount[slot]++;
            if (n == sortKeys[slot].Length)
            {
                Array.Resize(ref sortKeys[slot], n * 2);
                Array.Resize(ref sortItems[slot], n * 2);
            }
            // Nearest far side first: large pieces (the ground, long roads) go after what stands on them.
            sortKeys[slot][n] = z + radius;
            sortItems[slot][n] = i;
        }

        for (int o = 0; o < Slots; o++)
        {
            int k = SlotOrder[o];
            int count = batchCount[k];
            if (count == 0) continue;
            Array.Sort(sortKeys[k], sortItems[k], 0, count);
            if (batches[k].Length < count) batches[k] = new Matrix4x4[count * 2];
            var batch = batches[k];
            var items = sortItems[k];
            for (int j = 0; j < count; j++)
            {
                int item = items[j];
                var mat = visible[item].Material;
                batch[j] = Pack(visibleWorld[item], mat.Color, mat.Emission);
            }
            DrawMeshInstanced(meshes[k], MaterialFor(k), batch, count);
            DrawCalls++;
            MeshesDrawn += batchCount[k];
        }

        if (first && (Passes & RenderPasses.Sky) != 0) DrawSky(skyShader, env, fwd, fov, vh);
        Rlgl.EnableColorBlend();
        if (quality.BlobShadows && (Passes & RenderPasses.Shadows) != 0) DrawBlobShadows(engine, view);
        if (transparent > 0) DrawTransparent(transparent);
        if ((Passes & RenderPasses.Effects) != 0) DrawEffects(engine, view);
        EndMode3D();
    }

    /// <summary>Hands what is drawn so far to GL to start on. A software rasteriser otherwise begins only at
    /// the swap, its threads idle while this one sends the rest of the frame. Started once, on the first
    /// view's baked blocks, it fills them while this thread culls and sends the instances, the blended
    /// passes and the UI. Once a frame measured best (two starts, after the instances and after the
    /// blocks, were 0.35-0.5 ms slower; one before the UI or in a later view slower still). A GPU takes
    /// it as the usual hint to submit.</summary>
    void StartRasterising()
    {
        Rlgl.DrawRenderBatchActive();
        if (glFlush != null) glFlush();
    }

    /// <summary>The mesh slot an instance of <paramref name="kind"/> is drawn from: its coarse mesh when
    /// it is small on screen.</summary>
    internal static int SlotFor(int kind, float radius, float z, float pixelsPerUnit)
    {
        var shape = MeshShapes.Of[kind];
        if (shape.CoarseSlot < 0 || z <= radius) return kind;
        float onScreen = radius * pixelsPerUnit;
        if (onScreen >= CoarseBelowPixels * z) return kind;
        return shape.TinySlot >= 0 && onScreen < TinyBelowPixels * z ? shape.TinySlot : shape.CoarseSlot;
    }

    static void Begin3D(Camera3D cam, int x, int glY, int w, int h, float near, float far)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(cam.FovY * Math.PI / 360.0), right = top * w / h;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(cam.Position, cam.Target, cam.Up));
        Rlgl.EnableDepthTest();
    }

    void DrawTransparent(int count)
    {
        Array.Sort(transparentKeys, transparentItems, 0, count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (runBuffer.Length < count) runBuffer = new Matrix4x4[count * 2];
        int runStart = 0;
        // Runs of the same kind keep the back-to-front order within one instanced call.
        for (int i = 0; i <= count; i++)
        {
            int kind = i < count ? (int)visible[transparentItems[i]].Mesh : -1;
            if (i > runStart && (i == count || kind != (int)visible[transparentItems[runStart]].Mesh))
            {
                int runKind = (int)visible[transparentItems[runStart]].Mesh;
                int n = i - runStart;
                for (int j = 0; j < n; j++)
                {
                    int item = transparentItems[runStart + j];
                    var mat = visible[item].Material;
                    runBuffer[j] = Pack(visibleWorld[item], mat.Color, mat.Emission);
                }
                DrawMeshInstanced(meshes[runKind], MaterialFor(runKind), runBuffer, n);
                DrawCalls++;
                MeshesDrawn += n;
                runStart = i;
            }
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>One lit shader, built for both kinds of fog; the scene's fog picks the one drawn with.</summary>
    sealed class LitShader
    {
        readonly LitProgram exp = new(), linear = new();
        LitProgram active = null!;

        public RMaterial Material => active.Material;

        public void Load(string vs, string fs)
        {
            exp.Load(RenderShaders.WithFog(vs, linear: false), RenderShaders.WithFog(fs, linear: false));
            linear.Load(RenderShaders.WithFog(vs, linear: true), RenderShaders.WithFog(fs, linear: true));
            active = exp;
        }

        public void Apply(SceneEnvironment env)
        {
            active = RenderShaders.LinearFogIn(env) ? linear : exp;
            active.Apply(env);
        }

        public void SetViewPos(Vector3 at) => active.SetViewPos(at);

        public void Unload()
        {
            exp.Unload();
            linear.Unload();
        }
    }

    /// <summary>One compiled lit shader with its material and the places of its light, fog and eye uniforms.</summary>
    sealed class LitProgram
    {
        public RMaterial Material;
        Shader shader;
        int lightDir, lightColor, ambient, viewPos, fogColor, fogParams;

        public void Load(string vs, string fs)
        {
            shader = LoadShaderFromMemory(vs, fs);
            if (!IsShaderValid(shader)) throw new InvalidOperationException("a lit shader failed to compile (see the raylib log)");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            lightDir = GetShaderLocation(shader, "lightDir");
            lightColor = GetShaderLocation(shader, "lightColor");
            ambient = GetShaderLocation(shader, "ambient");
            viewPos = GetShaderLocation(shader, "viewPos");
            fogColor = GetShaderLocation(shader, "fogColor");
            fogParams = GetShaderLocation(shader, "fogParams");
            Material = LoadMaterialDefault();
            Material.Shader = shader;
        }

        public void Apply(SceneEnvironment env)
        {
            var dir = env.LightDirection;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY;
            SetShaderValue(shader, lightDir, Flip(dir), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightColor, Rgb(env.LightColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, ambient, Rgb(env.AmbientColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, fogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, fogParams, new Vector3(MathF.Max(0f, env.FogDensity), env.FogStart, env.FogEnd), ShaderUniformDataType.Vec3);
        }

        public void SetViewPos(Vector3 at) => SetShaderValue(shader, viewPos, at, ShaderUniformDataType.Vec3);

        public void Unload() => UnloadShader(shader);
    }
}

/// <summary>What <see cref="Renderer"/> draws after the opaque meshes.</summary>
[Flags]
internal enum RenderPasses
{
    Sky = 1,
    Shadows = 2,
    Effects = 4,
    All = Sky | Shadows | Effects,
}
