using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A north-up minimap: every shown minimap marker becomes a dot placed by its world position, and the
/// hero is an arrow that turns with his facing. With <see cref="FixedArea"/> the map shows the whole
/// district around <see cref="Centre"/> (its streets drawn under the dots by the builder); otherwise
/// it is centred on the hero. Markers beyond the range stick to the edge.
/// </summary>
public class MinimapView : Behaviour
{
    public const int MaxDots = 64;
    /// <summary>Metres from the centre to the map's edge.</summary>
    public float Range = 130f;
    /// <summary>Side of the map in canvas units.</summary>
    public float Size = 176f;
    /// <summary>The map stays on the district (centred on <see cref="Centre"/>) instead of following the hero.</summary>
    public bool FixedArea;
    public Vector3 Centre;
    public List<Image> Dots = new();
    public Image? HeroDot;
    public List<SceneObject> Heroes = new();

    SceneObject? ActiveHero()
    {
        foreach (var h in Heroes) if (h.Exists() && h.ActiveInHierarchy) return h;
        return null;
    }

    /// <summary>Where a world point shows on the map, in canvas units from its centre (y down).</summary>
    public Vector2 MapPoint(Vector3 world, Vector3 centre)
    {
        float half = Size / 2f - 6f;
        var rel = new Vector2(world.X - centre.X, world.Z - centre.Z) * (half / Range);
        if (rel.Length() > half) rel = Vector2.Normalize(rel) * half;
        // Canvas y grows downward; north is up on the map.
        return new Vector2(rel.X, -rel.Y);
    }

    protected override void OnFrame()
    {
        var hero = ActiveHero();
        var markers = Engine.Effects.Markers;
        Vector3 centre = FixedArea ? Centre : hero != null ? hero.Transform.Position : Vector3.Zero;
        int used = 0;
        bool colourBlind = PlayerOptions.Get(Settings, PlayerOptions.ColourBlindMarkers) == 1;
        for (int i = 0; i < markers.Count && used < Dots.Count; i++)
        {
            var m = markers[i];
            if (!m.IsShown || (hero != null && m.Transform.IsChildOf(hero.Transform))) continue;
            var dot = Dots[used++];
            if (!dot.Owner.ActiveSelf) dot.Owner.SetActive(true);
            var (shape, colour, turn) = MinimapIcons.Look((MinimapIcon)m.Kind, m.Color, colourBlind);
            dot.Shape = shape;
            dot.Color = colour;
            dot.Rotation = turn;
            dot.AnchoredPosition = MapPoint(m.Transform.Position, centre);
        }
        for (int i = used; i < Dots.Count; i++)
            if (Dots[i].Owner.ActiveSelf) Dots[i].Owner.SetActive(false);
        if (HeroDot == null) return;
        if (HeroDot.Owner.ActiveSelf != (hero != null)) HeroDot.Owner.SetActive(hero != null);
        if (hero == null) return;
        HeroDot.AnchoredPosition = MapPoint(hero.Transform.Position, centre);
        // The arrow points right at 0° and turns clockwise on screen: north (heading 0) is up.
        HeroDot.Rotation = MathX.Wrap180(hero.Transform.EulerAngles.Y) - 90f;
    }
}
