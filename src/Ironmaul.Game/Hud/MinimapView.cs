using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A north-up minimap: every shown minimap marker becomes a dot placed by its world position relative to
/// the active hero; markers beyond the range stick to the edge.
/// </summary>
public class MinimapView : Behaviour
{
    public const int MaxDots = 64;
    /// <summary>Metres from the centre to the map's edge.</summary>
    public float Range = 130f;
    /// <summary>Side of the map in canvas units.</summary>
    public float Size = 176f;
    public List<Image> Dots = new();
    public Image? HeroDot;
    public List<SceneObject> Heroes = new();

    SceneObject? ActiveHero()
    {
        foreach (var h in Heroes) if (h.Exists() && h.ActiveInHierarchy) return h;
        return null;
    }

    protected override void OnFrame()
    {
        var hero = ActiveHero();
        var markers = Engine.Effects.Markers;
        Vector3 centre = hero != null ? hero.Transform.Position : Vector3.Zero;
        float half = Size / 2f - 6f;
        float k = half / Range;
        int used = 0;
        bool colourBlind = PlayerOptions.Get(Settings, PlayerOptions.ColourBlindMarkers) == 1;
        for (int i = 0; i < markers.Count && used < Dots.Count; i++)
        {
            var m = markers[i];
            if (!m.IsShown || (hero != null && m.Transform.IsChildOf(hero.Transform))) continue;
            var rel = new Vector2(m.Transform.Position.X - centre.X, m.Transform.Position.Z - centre.Z) * k;
            if (rel.Length() > half) rel = Vector2.Normalize(rel) * half;
            var dot = Dots[used++];
            if (!dot.Owner.ActiveSelf) dot.Owner.SetActive(true);
            var (shape, colour, turn) = MinimapIcons.Look((MinimapIcon)m.Kind, m.Color, colourBlind);
            dot.Shape = shape;
            dot.Color = colour;
            dot.Rotation = turn;
            // Canvas y grows downward; north is up on the map.
            dot.AnchoredPosition = new Vector2(rel.X, -rel.Y);
        }
        for (int i = used; i < Dots.Count; i++)
            if (Dots[i].Owner.ActiveSelf) Dots[i].Owner.SetActive(false);
        if (HeroDot != null && HeroDot.Owner.ActiveSelf != (hero != null)) HeroDot.Owner.SetActive(hero != null);
    }
}
