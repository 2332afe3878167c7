/*
 * Eases the camera towards a point behind and above the active tagged hero each frame, after
 * animation has posed him, and holds still when none is found.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Keeps the main camera behind whichever hero is active until the hero's own camera takes over.
/// </summary>
public class HeroChaseCamera : Behaviour
{
    public float Distance = 9f;
    public float Height = 5f;
    public float Damping = 4f;
    Transform? hero;

    protected override void OnAfterAnimation()
    {
        if (!hero.Exists() || !hero!.Owner.ActiveInHierarchy) hero = Engine.FindWithTag(GameTags.Player)?.Transform;
        if (hero == null) return;
        var back = hero.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var wanted = hero.Position - back * Distance + new Vector3(0f, Height, 0f);
        // Unscaled time keeps the follow speed through slow motion; the clamp stops overshoot, so
        // at Damping 4 a frame of 0.25 s or longer lands exactly on the wanted point.
        float k = MathX.Clamp01(Damping * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(hero.Position + new Vector3(0f, 1.5f, 0f));
    }
}
