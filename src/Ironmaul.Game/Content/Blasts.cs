using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The blasts effect templates carry: the hero's ground slam throws, knocks down and wrecks.</summary>
public static class Blasts
{
    public const float SlamRadius = 11f;
    /// <summary>The slam's sphere sits above the ground so it reaches a helicopter hovering over the hero.</summary>
    public static readonly Vector3 SlamCentre = new(0f, 5f, 0f);
    public const float SlamPush = 20f;

    /// <summary>What a blast of the hero's own never touches: the hero, his weapons, bullets and the ray-blind layer.</summary>
    public const int NotTheHero = ~((1 << GameLayers.Hero) | (1 << GameLayers.Hammer) | (1 << GameLayers.Bullet) | (1 << PhysicsWorld.IgnoreRaycastLayer));

    /// <summary>Gives a ground-slam template its upward blast (once, however often it is asked).</summary>
    public static SceneObject WithSlamBlast(this SceneObject template)
    {
        if (template.GetComponent<Explosion>() != null) return template;
        var e = template.AddComponent<Explosion>();
        e.forceDirection = Explosion.forceDirections.Up;
        e.Radius = SlamRadius;
        e.CenterOffset = SlamCentre;
        e.pushForce = SlamPush;
        e.DetectLayer = NotTheHero;
        e.ExplosionDelay = 0f;
        // The landing of the jump attack: the boom of the hammer driven into the street.
        var boom = template.AddComponent<AudioSource>();
        boom.Clip = SoundBank.Slam;
        boom.SpatialBlend = 1f;
        boom.MinDistance = 8f;
        boom.PlayOnAwake = true;
        return template;
    }
}
