using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>What a minimap marker stands for.</summary>
public enum MinimapIcon { Dot, Player, Enemy, Tank, Helicopter, Car, Objective }

/// <summary>The game's minimap markers: each kind of target in its own colour.</summary>
public static class MinimapIcons
{
    public static Color Colour(MinimapIcon icon) => icon switch
    {
        MinimapIcon.Player => Palette.Hero,
        MinimapIcon.Enemy => Palette.Enemy,
        MinimapIcon.Tank => Palette.Tank,
        MinimapIcon.Helicopter => Palette.Helicopter,
        MinimapIcon.Car => Palette.Car,
        _ => Color.Red,
    };

    /// <summary>
    /// How a marker looks on the map. With colour-blind markers each kind of target has a shape of its own
    /// (enemies round, tanks square, helicopters a ring, cars a diamond) in colours that stay apart under
    /// every common colour blindness.
    /// </summary>
    public static (ImageShape Shape, Color Colour, float Rotation) Look(MinimapIcon icon, Color colour, bool colourBlind)
    {
        if (!colourBlind) return (ImageShape.Circle, colour, 0f);
        return icon switch
        {
            MinimapIcon.Enemy => (ImageShape.Circle, Palette.SafeVermilion, 0f),
            MinimapIcon.Tank => (ImageShape.Rectangle, Palette.SafeYellow, 0f),
            MinimapIcon.Helicopter => (ImageShape.Ring, Palette.SafeSkyBlue, 0f),
            MinimapIcon.Car => (ImageShape.Rectangle, Palette.SafeBluishGreen, 45f),
            _ => (ImageShape.Circle, colour, 0f),
        };
    }

    /// <summary>
    /// Marks <paramref name="target"/> on the minimap with a small child object, so that hiding the marker
    /// (a level that keeps a kind off the map) leaves the target itself alone.
    /// </summary>
    public static MinimapMarker Mark(SceneObject target, MinimapIcon icon)
    {
        var m = target.CreateChild("Minimap Marker", new Vector3(0f, 0.1f, 0f)).AddComponent<MinimapMarker>();
        m.Kind = (int)icon;
        m.Color = Colour(icon);
        return m;
    }
}
