using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Draws a wheel's turn on screen: the wheel image follows the z angle of <see cref="Source"/> (a physical
/// wheel or the fortune wheel's graphic), and each segment's label rides round with its segment, upright.
/// Segment i sits i steps anticlockwise from the top at angle 0.
/// </summary>
public sealed class WheelFace : Behaviour
{
    public Transform? Source;
    public Image? Face;
    /// <summary>One label or icon per segment, placed at the wheel's centre.</summary>
    public List<UIElement> SegmentArt = new();
    /// <summary>Distance of the art from the centre, as a fraction of the wheel's radius.</summary>
    public float ArtRadius = 0.68f;

    protected override void OnAfterAnimation()
    {
        if (Face == null || Source == null) return;
        int n = Math.Max(1, Face.Segments);
        float angle = Source.LocalEulerAngles.Z;
        // The drawn sectors start at the top, so half a sector back puts sector 0's middle there.
        Face.Rotation = -angle - 180f / n;
        float r = Face.Size.X * 0.5f * ArtRadius;
        for (int i = 0; i < SegmentArt.Count; i++)
        {
            float a = (i * 360f / n + angle) * MathF.PI / 180f;
            SegmentArt[i].AnchoredPosition = new Vector2(-MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
    }
}
