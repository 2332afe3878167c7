using System.Numerics;
using System.Runtime.InteropServices;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ironmaul.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Ironmaul.Desktop;

/// <summary>
/// Draws an engine's scene each frame: the sky, every mesh kind in one instanced call, blob shadows,
/// transparent meshes back to front, lines, billboards and particles, for each camera in depth order.
/// Our space (x right, y up, z forward) is mirrored in z into raylib's right-handed space here and
/// nowhere else. Nothing is allocated per frame once the arrays have grown.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    const int Kinds = 6;
    // Bounding-sphere radius of each mesh kind at unit scale, for culling.
    static readonly float[] kindRadius = { 0.87f, 0.5f, 0.71f, 1.0f, 0.71f, 0.71f };
    // Half height of each kind at unit scale, to find its underside for blob shadows.
    static readonly float[] kindHalfHeight = { 0.5f, 0.5f, 0.5f, 1.0f, 0f, 0.5f };

    // Mesh slots: one per kind, then coarser versions of the round kinds for instances small on screen.
    const int Slots = Kinds + 4;
    static readonly int[] coarseSlot = { -1, Kinds, Kinds + 1, Kinds + 2, -1, Kinds + 3 };
    // Below this radius on screen (pixels) a round mesh is drawn coarse; its facets are not seen there.
    const float CoarseBelowPixels = 28f;
    // Small shapes first, cubes (the buildings, then the ground) last, so near things hide what is behind.
    static readonly int[] slotOrder = { 1, 6, 3, 8, 2, 7, 5, 9, 4, 0 };

    readonly Mesh[] meshes = new Mesh[Slots];
    readonly Matrix4x4[][] batches = new Matrix4x4[Slots][];
    readonly int[] batchCount = new int[Slots];
    readonly float[][] sortKeys = new float[Slots][];
    readonly int[][] sortItems = new int[Slots][];
    Matrix4x4[] runBuffer = new Matrix4x4[64];
    Shader shader;
    RMaterial material;
    Texture2D blobTexture, softTexture;
    int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogParams;
    delegate* unmanaged<uint, void> glClear;
    bool loaded;

    // Per-frame scratch, reused.
    Platform.Camera[] cameras = new Platform.Camera[8];
    int[] transparentItems = new int[64];
    float[] transparentKeys = new float[64];
    MeshRenderer[] visible = new MeshRenderer[256];
    Matrix4x4[] visibleWorld = new Matrix4x4[256];
    int visibleCount;
    readonly SceneEnvironment fallbackEnvironment = new();

    /// <summary>Figures of the last frame, for the overlay and the bench.</summary>
    public int DrawCalls { get; private set; }
    public int MeshesDrawn { get; private set; }
    public int MeshesCulled { get; private set; }

    /// <summary>Builds the meshes, shader and textures; needs the window.</summary>
    public void Load()
    {
        meshes[(int)MeshKind.Cube] = GenMeshCube(1, 1, 1);
        meshes[(int)MeshKind.Sphere] = GenSphere(0.5f, 14, 20);
        meshes[(int)MeshKind.Cylinder] = GenCylinder(0.5f, 1f, 18);
        meshes[(int)MeshKind.Capsule] = GenCapsule(0.5f, 1f, 8, 18);
        meshes[(int)MeshKind.Plane] = GenMeshPlane(1, 1, 1, 1);
        meshes[(int)MeshKind.Cone] = GenCone(0.5f, 1f, 18);
        meshes[coarseSlot[(int)MeshKind.Sphere]] = GenSphere(0.5f, 6, 8);
        meshes[coarseSlot[(int)MeshKind.Cylinder]] = GenCylinder(0.5f, 1f, 9);
        meshes[coarseSlot[(int)MeshKind.Capsule]] = GenCapsule(0.5f, 1f, 4, 9);
        meshes[coarseSlot[(int)MeshKind.Cone]] = GenCone(0.5f, 1f, 9);
        for (int i = 0; i < Slots; i++)
        {
            batches[i] = new Matrix4x4[64];
            sortKeys[i] = new float[64];
            sortItems[i] = new int[64];
        }

        shader = LoadShaderFromMemory(RenderShaders.LitVs, RenderShaders.LitFs);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("the lit shader failed to compile (see the raylib log)");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogParams = GetShaderLocation(shader, "fogParams");
        material = LoadMaterialDefault();
        material.Shader = shader;

        var blob = GenImageGradientRadial(64, 64, 0f, new RColor(0, 0, 0, 140), new RColor(0, 0, 0, 0));
        blobTexture = LoadTextureFromImage(blob);
        UnloadImage(blob);
        SetTextureFilter(blobTexture, TextureFilter.Bilinear);
        var soft = GenImageGradientRadial(32, 32, 0.15f, RColor.White, new RColor(255, 255, 255, 0));
        softTexture = LoadTextureFromImage(soft);
        UnloadImage(soft);
        SetTextureFilter(softTexture, TextureFilter.Bilinear);

        // Later cameras clear depth only; rlgl offers colour and depth together, so ask GL directly.
        if (NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) && NativeLibrary.TryGetExport(gl, "glClear", out IntPtr clear))
            glClear = (delegate* unmanaged<uint, void>)clear;
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        for (int i = 0; i < Slots; i++) UnloadMesh(meshes[i]);
        UnloadTexture(blobTexture);
        UnloadTexture(softTexture);
        UnloadShader(shader);
    }

    /// <summary>Draws the active scene into the whole window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        DrawCalls = 0; MeshesDrawn = 0; MeshesCulled = 0;
        int fbW = GetRenderWidth(), fbH = GetRenderHeight();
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
        var dir = env.LightDirection;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        SetShaderValue(shader, locLightDir, Flip(dir), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locLightColor, Rgb(env.LightColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locAmbient, Rgb(env.AmbientColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locFogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locFogParams, new Vector3(MathF.Max(0f, env.FogDensity), env.FogStart, env.FogEnd), ShaderUniformDataType.Vec3);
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
        }
        visibleCount = 0;
        foreach (var r in all)
        {
            if (!r.IsActiveAndEnabled) continue;
            visible[visibleCount] = r;
            visibleWorld[visibleCount] = r.Transform.LocalToWorld;
            visibleCount++;
        }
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

        Rlgl.DrawRenderBatchActive();
        if (first)
        {
            // 2D drawing is in screen units, which differ from framebuffer pixels on high-density displays.
            float k = GetScreenWidth() / (float)Math.Max(1, fbW);
            DrawSky(env, fwd, fov, (int)(vx * k), (int)(vy * k), (int)MathF.Ceiling(vw * k), (int)MathF.Ceiling(vh * k));
        }
        else if (glClear != null) glClear(0x100);   // GL_DEPTH_BUFFER_BIT

        var rayCam = new Camera3D(Flip(pos), Flip(pos + fwd), Flip(up), fov, CameraProjection.Perspective);
        Begin3D(rayCam, vx, fbH - vy - vh, vw, vh, near, far);
        SetShaderValue(shader, locViewPos, Flip(pos), ShaderUniformDataType.Vec3);

        // Culling against the view's side planes, in our space.
        float tanY = MathF.Tan(fov * MathF.PI / 360f), tanX = tanY * vw / vh;
        float cosY = 1f / MathF.Sqrt(1f + tanY * tanY), cosX = 1f / MathF.Sqrt(1f + tanX * tanX);
        int transparent = 0;
        for (int k = 0; k < Slots; k++) batchCount[k] = 0;
        float pixelsPerUnit = vh * 0.5f / tanY;
        for (int i = 0; i < visibleCount; i++)
        {
            var r = visible[i];
            ref var w = ref visibleWorld[i];
            int kind = (int)r.Mesh;
            if ((uint)kind >= Kinds) continue;
            var centre = new Vector3(w.M41, w.M42, w.M43);
            float radius = kindRadius[kind] * MaxScale(w);
            if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) { MeshesCulled++; continue; }   // a broken pose draws nothing
            var d = centre - pos;
            float z = Vector3.Dot(d, fwd);
            if (z < near - radius || z > far + radius
                || (MathF.Abs(Vector3.Dot(d, right)) - z * tanX) * cosX > radius
                || (MathF.Abs(Vector3.Dot(d, up)) - z * tanY) * cosY > radius)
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
            int slot = kind;
            if (coarseSlot[kind] >= 0 && z > radius && radius * pixelsPerUnit < CoarseBelowPixels * z) slot = coarseSlot[kind];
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
            int k = slotOrder[o];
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
            DrawMeshInstanced(meshes[k], material, batch, count);
            DrawCalls++;
            MeshesDrawn += batchCount[k];
        }

        DrawBlobShadows(engine, pos, fwd, far);
        if (transparent > 0) DrawTransparent(transparent);
        DrawEffects(engine, pos, right, up);
        EndMode3D();
    }

    void DrawSky(SceneEnvironment env, Vector3 fwd, float fov, int vx, int vy, int vw, int vh)
    {
        // The horizon's height on screen follows the camera's pitch; the top takes the colour of its elevation.
        float halfFov = fov * MathF.PI / 360f;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float horizon = vh * 0.5f * (1f + MathF.Tan(Math.Clamp(pitch, -1.4f, 1.4f)) / MathF.Tan(halfFov));
        float topElevation = (pitch + halfFov) * 180f / MathF.PI;
        var horizonColour = ToRay(env.SkyHorizonColor);
        var topColour = ToRay(PColor.Lerp(env.SkyHorizonColor, env.SkyTopColor, topElevation / 50f));
        // Below the horizon the window was already cleared to the horizon colour.
        if (horizon > 0) DrawRectangleGradientV(vx, vy, vw, (int)MathF.Min(horizon, vh) + 1, topColour, horizonColour);
        Rlgl.DrawRenderBatchActive();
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
                DrawMeshInstanced(meshes[runKind], material, runBuffer, n);
                DrawCalls++;
                MeshesDrawn += n;
                runStart = i;
            }
        }
        Rlgl.EnableDepthMask();
    }

    void DrawBlobShadows(Engine engine, Vector3 camPos, Vector3 fwd, float far)
    {
        bool any = false;
        for (int i = 0; i < visibleCount; i++)
        {
            var r = visible[i];
            if (!r.CastsBlobShadow || r.Mesh == MeshKind.Plane) continue;
            ref var w = ref visibleWorld[i];
            var centre = new Vector3(w.M41, w.M42, w.M43);
            if (Vector3.Dot(centre - camPos, fwd) > far) continue;
            int kind = (int)r.Mesh;
            // World extents of the unit shape along each axis (rows of the matrix are the local axes).
            float hh = kindHalfHeight[kind];
            float ey = 0.5f * (MathF.Abs(w.M12) + MathF.Abs(w.M32)) + hh * MathF.Abs(w.M22);
            float ex = 0.5f * (MathF.Abs(w.M11) + MathF.Abs(w.M31)) + hh * MathF.Abs(w.M21);
            float ez = 0.5f * (MathF.Abs(w.M13) + MathF.Abs(w.M33)) + hh * MathF.Abs(w.M23);
            var from = new Vector3(centre.X, centre.Y - ey, centre.Z);
            // Probe the ground only when the object moved.
            if (r.DrawCache is not ShadowProbe probe) r.DrawCache = probe = new ShadowProbe();
            if (from != probe.From)
            {
                probe.From = from;
                probe.HasGround = FindGround(engine, r.Owner, from, MathF.Min(0.25f, ey), out float groundY);
                probe.GroundY = groundY;
            }
            if (!probe.HasGround) continue;
            float height = from.Y - probe.GroundY;
            float fade = 1f - height / 8f;
            if (fade <= 0.02f) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(blobTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            float sx = ex * 1.35f + 0.15f, sz = ez * 1.35f + 0.15f;
            float y = probe.GroundY + 0.02f;
            Rlgl.Color4ub(255, 255, 255, (byte)(255 * Math.Clamp(fade, 0f, 1f)));
            QuadXZ(centre.X, y, centre.Z, sx, sz);
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The ground under an object's underside: the first surface below that is not the object's
    /// own collider, else y = 0 when the object is above it.</summary>
    static bool FindGround(Engine engine, SceneObject self, Vector3 underside, float lift, out float groundY)
    {
        // Start a little inside the object so a surface it rests on is not missed.
        var origin = underside + new Vector3(0, lift, 0);
        for (int tries = 0; tries < 3; tries++)
        {
            if (!engine.Physics.Raycast(origin, -Vector3.UnitY, 40f, out var hit)) break;
            if (hit.Collider.Owner != self) { groundY = hit.Point.Y; return true; }
            origin = hit.Point - new Vector3(0, 0.01f, 0);
        }
        groundY = 0f;
        return underside.Y >= -0.05f;
    }

    sealed class ShadowProbe
    {
        public Vector3 From = new(float.NaN);
        public float GroundY;
        public bool HasGround;
    }

    static void QuadXZ(float x, float y, float z, float hx, float hz)
    {
        // Counter-clockwise seen from above in raylib space (z mirrored).
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - hx, y, -(z + hz));
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - hx, y, -(z - hz));
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + hx, y, -(z - hz));
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + hx, y, -(z + hz));
    }

    void DrawEffects(Engine engine, Vector3 camPos, Vector3 right, Vector3 up)
    {
        var fx = engine.Effects;
        if (fx.Lines.Count == 0 && fx.Billboards.Count == 0 && fx.Emitters.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        // Lines: flat strips turned towards the camera.
        if (fx.Lines.Count > 0)
        {
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            foreach (var line in fx.Lines) DrawLine(line, camPos);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // Alpha-blended glows and particles first, then the additive ones.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            if (additive) { Rlgl.DrawRenderBatchActive(); BeginBlendMode(BlendMode.Additive); }
            Rlgl.SetTexture(softTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var b in fx.Billboards)
            {
                if (b.Additive != additive || !b.IsActiveAndEnabled) continue;
                var t = b.Transform;
                var s = t.LossyScale;
                var c = b.Color;
                var m = b.Material.Color;
                Sprite(t.Position, right * (b.Size.X * s.X * 0.5f), up * (b.Size.Y * s.Y * 0.5f), new PColor(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A));
            }
            foreach (var e in fx.Emitters)
            {
                if (e.Additive != additive || !e.IsActiveAndEnabled) continue;
                var m = e.Material.Color;
                var ps = e.Particles;
                for (int p = 0; p < ps.Length; p++)
                {
                    ref readonly var q = ref ps[p];
                    float h = q.Size * 0.5f;
                    if (h <= 0f) continue;
                    var c = q.Color;
                    Sprite(q.Position, right * h, up * h, new PColor(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A));
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (additive) EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawLine(LineRenderer line, Vector3 camPos)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        var m = line.Material.Color;
        for (int i = 0; i < n - 1; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition(i + 1);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
            var sa = side * (line.WidthAt(t0) * 0.5f);
            var sb = side * (line.WidthAt(t1) * 0.5f);
            var ca = line.ColorAt(t0); var cb = line.ColorAt(t1);
            Vertex(a - sa, ca, m); Vertex(a + sa, ca, m); Vertex(b + sb, cb, m); Vertex(b - sb, cb, m);
        }
    }

    static void Vertex(Vector3 p, PColor c, PColor tint)
    {
        Rlgl.Color4ub(Byte(c.R * tint.R), Byte(c.G * tint.G), Byte(c.B * tint.B), Byte(c.A * tint.A));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    static void Sprite(Vector3 centre, Vector3 halfRight, Vector3 halfUp, PColor c)
    {
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        var a = centre - halfRight + halfUp; var b = centre - halfRight - halfUp;
        var d = centre + halfRight - halfUp; var e = centre + halfRight + halfUp;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, -a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, -b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, -d.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(e.X, e.Y, -e.Z);
    }

    // ---- the one place our space meets raylib's ----

    /// <summary>A point or direction of our space in raylib's (z mirrored).</summary>
    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Our world matrix as raylib wants it: mirrored in z on both sides (so the mesh keeps its winding:
    /// every built-in mesh is symmetric in z) and transposed to raylib's memory layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 w)
    {
        var m = w;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The raylib matrix of an instance with its colour, emission and alpha in the bottom row:
    /// each slot holds colour + 256 × emission in 0..255 steps, and the last one the alpha.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, PColor colour, PColor emission)
    {
        var m = ToRaylib(world);
        m.M41 = Q(colour.R) + 256f * Q(emission.R);
        m.M42 = Q(colour.G) + 256f * Q(emission.G);
        m.M43 = Q(colour.B) + 256f * Q(emission.B);
        m.M44 = Math.Clamp(colour.A, 0f, 1f);
        return m;
    }

    static float Q(float v) => MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
    static byte Byte(float v) => (byte)Q(v);
    static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);
    public static RColor ToRay(PColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static float MaxScale(in Matrix4x4 w)
    {
        float a = w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13;
        float b = w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23;
        float c = w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33;
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }

    // ---- meshes ----

    // Round meshes are built indexed: raylib's generators repeat every vertex of every triangle, and under
    // software GL the vertex shader runs once per vertex of every instance (a sphere cost five times more).

    static Mesh GenSphere(float radius, int rings, int slices)
    {
        var rows = new (float Y, float R, float NY, float NR)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            rows[i] = (radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi));
        }
        return Lathe(rows, slices);
    }

    /// <summary>A cylinder along y, centred, with both caps.</summary>
    static Mesh GenCylinder(float radius, float height, int slices)
    {
        float h = height / 2;
        return Lathe(new[] { (h, 0f, 1f, 0f), (h, radius, 1f, 0f), (h, radius, 0f, 1f), (-h, radius, 0f, 1f), (-h, radius, -1f, 0f), (-h, 0f, -1f, 0f) }, slices);
    }

    /// <summary>A cone along y, centred, apex up, with its base.</summary>
    static Mesh GenCone(float radius, float height, int slices)
    {
        float h = height / 2, len = MathF.Sqrt(height * height + radius * radius);
        float ny = radius / len, nr = height / len;
        return Lathe(new[] { (h, 0f, ny, nr), (-h, radius, ny, nr), (-h, radius, -1f, 0f), (-h, 0f, -1f, 0f) }, slices);
    }

    /// <summary>A capsule along y, centred: <paramref name="height"/> of cylinder between two half spheres.</summary>
    static Mesh GenCapsule(float radius, float height, int rings, int slices)
    {
        if (rings % 2 != 0) rings++;
        var rows = new (float Y, float R, float NY, float NR)[rings + 2];   // the equator row twice: the cylinder part
        for (int r = 0; r < rows.Length; r++)
        {
            int ring = r <= rings / 2 ? r : r - 1;
            float phi = MathF.PI * ring / rings, yOff = r <= rings / 2 ? height / 2 : -height / 2;
            rows[r] = (MathF.Cos(phi) * radius + yOff, MathF.Sin(phi) * radius, MathF.Cos(phi), MathF.Sin(phi));
        }
        return Lathe(rows, slices);
    }

    /// <summary>Turns a profile about the y axis: rows from top to bottom, each a height, a radius and the
    /// normal's up and outward parts; a row of radius 0 closes the shape there.</summary>
    static Mesh Lathe((float Y, float R, float NY, float NR)[] rows, int slices)
    {
        int cols = slices + 1, tris = 0;
        for (int r = 0; r + 1 < rows.Length; r++) tris += slices * ((rows[r].R > 0 ? 1 : 0) + (rows[r + 1].R > 0 ? 1 : 0));
        var mesh = new Mesh(rows.Length * cols, tris);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>(), n = mesh.NormalsAs<Vector3>();
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        int k = 0;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            for (int c = 0; c < cols; c++, k++)
            {
                float th = 2 * MathF.PI * c / slices, cos = MathF.Cos(th), sin = MathF.Sin(th);
                v[k] = new Vector3(row.R * cos, row.Y, row.R * sin);
                n[k] = Vector3.Normalize(new Vector3(row.NR * cos, row.NY, row.NR * sin));
                uv[k] = new((float)c / slices, (float)r / (rows.Length - 1));
            }
        }
        int t = 0;
        for (int r = 0; r + 1 < rows.Length; r++)
            for (int c = 0; c < slices; c++)
            {
                // Counter-clockwise seen from outside; a triangle with two corners on a closed row is skipped.
                ushort a = (ushort)(r * cols + c), b = (ushort)(a + cols);
                if (rows[r].R > 0) { idx[t++] = a; idx[t++] = (ushort)(a + 1); idx[t++] = b; }
                if (rows[r + 1].R > 0) { idx[t++] = (ushort)(a + 1); idx[t++] = (ushort)(b + 1); idx[t++] = b; }
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
