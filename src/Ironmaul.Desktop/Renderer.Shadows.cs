using System.Numerics;
using Ironmaul.Platform;
using Raylib_cs;

namespace Ironmaul.Desktop;

// Blob shadows: a soft dark disc on the ground under each renderer that asks for one.
public sealed partial class Renderer
{
    void DrawBlobShadows(Engine engine, in ViewVolume view)
    {
        bool any = false;
        for (int i = 0; i < visibleCount; i++)
        {
            var r = visible[i];
            if (!r.CastsBlobShadow || r.Mesh == MeshKind.Plane) continue;
            ref var w = ref visibleWorld[i];
            var centre = new Vector3(w.M41, w.M42, w.M43);
            if (Vector3.Dot(centre - view.Eye, view.Forward) > view.Far) continue;
            var e = HalfExtentsInWorld(r.Mesh, w);
            float ex = e.X, ey = e.Y, ez = e.Z;
            float sx = ex * 1.35f + 0.15f, sz = ez * 1.35f + 0.15f;
            // A disc out of view is not sent (nor its ground looked for): first wherever the ground may be
            // (a shadow fades out 8 m down), then where it is.
            float reach = MathF.Max(sx, sz) * OctagonReach;
            if (!view.Sees(centre, reach + ey + 8f, out _)) continue;
            var from = new Vector3(centre.X, centre.Y - ey, centre.Z);
            // Probe the ground only when the object moved.
            var probe = StaticBake.StateOf(r);
            if (from != probe.ShadowFrom)
            {
                probe.ShadowFrom = from;
                probe.HasGround = FindGround(engine, r.Owner, from, MathF.Min(0.25f, ey), out float groundY);
                probe.GroundY = groundY;
            }
            if (!probe.HasGround) continue;
            float height = from.Y - probe.GroundY;
            float fade = 1f - height / 8f;
            if (fade <= 0.02f) continue;
            float y = probe.GroundY + 0.02f;
            if (!view.Sees(new Vector3(centre.X, y, centre.Z), reach, out _)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(blobTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            Rlgl.Color4ub(255, 255, 255, (byte)(255 * Math.Clamp(fade, 0f, 1f)));
            Disc(new Vector3(centre.X, y, centre.Z), new Vector3(sx, 0f, 0f), new Vector3(0f, 0f, sz));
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
}
