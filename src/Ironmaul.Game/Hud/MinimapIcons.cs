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
