using System.Numerics;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ironmaul.Platform.Color;

namespace Ironmaul.Desktop;

// The sky: a gradient from the top of the view down to the horizon, drawn after the opaque meshes on the
// far plane with the depth test, so only the pixels nothing stands in front of are shaded. Below the
// horizon the view was cleared to the horizon colour.
public sealed partial class Renderer
{
    Shader skyShader;

    void LoadSky()
    {
        skyShader = LoadShaderFromMemory(RenderShaders.SkyVs, RenderShaders.SkyFs);
        if (!IsShaderValid(skyShader)) throw new InvalidOperationException("the sky shader failed to compile (see the raylib log)");
    }

    void UnloadSky() => UnloadShader(skyShader);

    /// <summary>Draws the sky of the current 3D view with <paramref name="shader"/> (the sky shaders);
    /// call inside it, after the opaque meshes, with blending off.</summary>
    internal static void DrawSky(Shader shader, SceneEnvironment env, Vector3 fwd, float fov, int viewHeight)
    {
        // The horizon's height on screen follows the camera's pitch; the top takes the colour of its elevation.
        float halfFov = fov * MathF.PI / 360f;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float horizon = viewHeight * 0.5f * (1f + MathF.Tan(Math.Clamp(pitch, -1.4f, 1.4f)) / MathF.Tan(halfFov));
        if (horizon <= 0) return;
        float topElevation = (pitch + halfFov) * 180f / MathF.PI;
        var horizonColour = ToRay(env.SkyHorizonColor);
        var topColour = ToRay(PColor.Lerp(env.SkyHorizonColor, env.SkyTopColor, topElevation / 50f));
        // The gradient ends one pixel below the horizon (or the view's bottom), as a band of whole pixels.
        float bottom = 1f - 2f * (MathF.Min(horizon, viewHeight) + 1f) / viewHeight;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(topColour.R, topColour.G, topColour.B, 255);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Color4ub(horizonColour.R, horizonColour.G, horizonColour.B, 255);
        Rlgl.Vertex3f(-1f, bottom, 0f);
        Rlgl.Vertex3f(1f, bottom, 0f);
        Rlgl.Color4ub(topColour.R, topColour.G, topColour.B, 255);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        EndShaderMode();      // draws the batch with the sky shader
        Rlgl.EnableDepthMask();
    }
}
