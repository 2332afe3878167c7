using System.Numerics;

namespace Ironmaul.Desktop;

/// <summary>What one camera sees, in our space: a sphere is drawn only if it reaches inside the view's side
/// planes and between its near plane and the draw distance.</summary>
readonly struct ViewVolume
{
    public readonly Vector3 Eye, Forward, Right, Up;
    public readonly float Near, Far, TanX, TanY;
    readonly float cosX, cosY;

    /// <param name="fov">The vertical field of view, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float fov, float aspect, float near, float far)
    {
        Eye = eye; Forward = forward; Right = right; Up = up; Near = near; Far = far;
        TanY = MathF.Tan(fov * MathF.PI / 360f);
        TanX = TanY * aspect;
        cosY = 1f / MathF.Sqrt(1f + TanY * TanY);
        cosX = 1f / MathF.Sqrt(1f + TanX * TanX);
    }

    /// <summary>Whether the sphere may show; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var d = centre - Eye;
        depth = Vector3.Dot(d, Forward);
        return !(depth < Near - radius || depth > Far + radius
            || (MathF.Abs(Vector3.Dot(d, Right)) - depth * TanX) * cosX > radius
            || (MathF.Abs(Vector3.Dot(d, Up)) - depth * TanY) * cosY > radius);
    }
}
