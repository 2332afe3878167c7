using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// A perspective view from its object, looking along the object's forward axis. Enabled cameras on
/// active objects are drawn in ascending <see cref="Depth"/>, each over the last: later cameras clear only
/// depth, so a vehicle or intro camera shows over the main one.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    public float Depth { get; set; }
    /// <summary>Part of the window drawn into, as fractions (x, y from the top left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The ray through a window pixel (origin at the camera, unit direction), for picking.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        var t = Transform;
        float w = MathF.Max(1f, screenSize.X * Viewport.Z), h = MathF.Max(1f, screenSize.Y * Viewport.W);
        float nx = ((pixel.X - screenSize.X * Viewport.X) / w) * 2f - 1f;
        float ny = 1f - ((pixel.Y - screenSize.Y * Viewport.Y) / h) * 2f;
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = t.Forward + t.Right * (nx * tanY * w / h) + t.Up * (ny * tanY);
        return (t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a world point shows in the window, and whether it is in front of the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, Vector2 screenSize, out Vector2 pixel)
    {
        var t = Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        pixel = default;
        if (z <= 1e-4f) return false;
        float w = screenSize.X * Viewport.Z, h = screenSize.Y * Viewport.W;
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = Vector3.Dot(d, t.Right) / (z * tanY * w / MathF.Max(1f, h));
        float ny = Vector3.Dot(d, t.Up) / (z * tanY);
        pixel = new Vector2(screenSize.X * Viewport.X + (nx + 1f) * 0.5f * w, screenSize.Y * Viewport.Y + (1f - ny) * 0.5f * h);
        return true;
    }

    protected internal override void OnActivate() => Engine.Rendering.Cameras.Add(this);
    protected internal override void OnDeactivate() => Engine.Rendering.Cameras.Remove(this);
}
