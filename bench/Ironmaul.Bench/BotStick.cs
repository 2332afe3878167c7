using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Bots;

/// <summary>
/// The left stick as the bots work it: a way in the world turned into the tilt that walks the hero that
/// way for the camera's present view. Shared by the bench's players and the bots of the game tests, which
/// compile this file too.
/// </summary>
static class BotStick
{
    /// <summary>A point or way on the ground plane.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The stick that moves the hero along <paramref name="direction"/> as the camera looks now.</summary>
    public static Vector2 Toward(Transform cam, Vector3 direction, float strength = 1f)
    {
        var f = MathX.NormalizedOrZero(Flat(cam.Forward));
        var r = MathX.NormalizedOrZero(Flat(cam.Right));
        direction = MathX.NormalizedOrZero(direction);
        return new Vector2(Vector3.Dot(direction, r), Vector3.Dot(direction, f)) * strength;
    }

    /// <summary>Writes the stick as a script would.</summary>
    public static void SetStick(Input input, Vector2 v)
    {
        input.SetAxis("Horizontal", v.X, InputSource.Script);
        input.SetAxis("Vertical", v.Y, InputSource.Script);
    }
}
