/*
 * Draws lines, billboards and particles as quads facing the camera, through Rlgl's vertex batch.
 * DrawEffects sets the render state, sends line segments through DrawLine and Vertex, then goes
 * over billboards and emitters twice, alpha-blended and then additive, handing each one in view to
 * Sprite. Queued vertices are drawn with the state in force when the batch is flushed, so flushes
 * bracket the state changes, and the depth mask and culling are put back at the end.
 */
using System.Numerics;
using Ironmaul.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ironmaul.Platform.Color;

namespace Ironmaul.Desktop;

// The effects pass: line strips, billboards and particles, drawn after the meshes without writing depth;
// sprites out of view are not sent.
public sealed partial class Renderer
{
    // Particles and glows fade out as they come within a few metres of the eye: smoke drifting past the
    // camera would otherwise grey out the view (and cost a software rasteriser most of its frame).
    const float NearFadeFrom = 1f, NearFadeTo = 3f;

    /// <summary>
    /// Measures depth along the view direction, not distance: 2 m ahead gives (2 - 1) / (3 - 1) =
    /// 0.5. At 1 m or nearer, or behind the eye, it gives 0 and callers skip the sprite.
    /// </summary>
    static float NearFade(Vector3 at, Vector3 camPos, Vector3 fwd) =>
        Math.Clamp((Vector3.Dot(at - camPos, fwd) - NearFadeFrom) / (NearFadeTo - NearFadeFrom), 0f, 1f);

    void DrawEffects(Engine engine, in ViewVolume view)
    {
        Vector3 camPos = view.Eye, fwd = view.Forward, right = view.Right, up = view.Up;
        var fx = engine.Effects;
        if (fx.Lines.Count == 0 && fx.Billboards.Count == 0 && fx.Emitters.Count == 0) return;
        // Sends what is already queued while culling and depth writes are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // At least 1, or the particle loop would not advance; 2 draws particles 0, 2, 4 and so on.
        int step = Math.Max(1, quality.ParticleStep);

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
                var at = t.Position;
                float near = NearFade(at, camPos, fwd);
                if (near <= 0f) continue;
                var s = t.LossyScale;
                float halfX = b.Size.X * s.X * 0.5f, halfY = b.Size.Y * s.Y * 0.5f;
                // The octagon's corners lie about 1.08 radii out, so a half size of 1 is tested as
                // 1.08. Abs keeps the radius positive under a mirrored scale.
                if (!view.Sees(at, MathF.Max(MathF.Abs(halfX), MathF.Abs(halfY)) * OctagonReach, out _)) continue;
                var c = b.Color;
                var m = b.Material.Color;
                Sprite(at, right * halfX, up * halfY, new PColor(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A * near));
            }
            foreach (var e in fx.Emitters)
            {
                if (e.Additive != additive || !e.IsActiveAndEnabled) continue;
                var m = e.Material.Color;
                var ps = e.Particles;
                for (int p = 0; p < ps.Length; p += step)
                {
                    ref readonly var q = ref ps[p];
                    float h = q.Size * 0.5f;
                    if (h <= 0f) continue;
                    float near = NearFade(q.Position, camPos, fwd);
                    if (near <= 0f || !view.Sees(q.Position, h * OctagonReach, out _)) continue;
                    var c = q.Color;
                    Sprite(q.Position, right * h, up * h, new PColor(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A * near));
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (additive) EndBlendMode();
        }
        // The last sprites must be drawn before depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Gives each pair of neighbouring points its own quad, widened at right angles to both the
    /// segment and the sight line to its middle.
    /// </summary>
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
            // Near zero when the segment points at the eye: it has no width direction then, and
            // normalising would give NaN.
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            // Position along the line by point index, not length: three points give 0, 0.5 and 1.
            // The early return keeps n - 1 above zero.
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
        // Z changes sign only here, on the way to Rlgl, as in Corner; the maths before it stays in
        // the game's space.
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    static void Sprite(Vector3 centre, Vector3 halfRight, Vector3 halfUp, PColor c)
    {
        // Set once, the colour holds for all twelve vertices Disc sends.
        Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        Disc(centre, halfRight, halfUp);
    }
}
