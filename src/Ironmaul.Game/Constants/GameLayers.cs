using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>The physics layers the game puts objects on, and the masks made of them.</summary>
public static class GameLayers
{
    /// <summary>The hero's body and the jump-attack volume.</summary>
    public const int Hero = 8;
    /// <summary>The hammer, the axe and the hook: they pass through the hero that holds them.</summary>
    public const int Hammer = 9;
    /// <summary>
    /// The soldiers' bodies: they meet the hero, his weapons, vehicles and the world but pass through each
    /// other. Fallen bodies would otherwise heap up round the hero, kicked about by the posed legs of those
    /// still standing, never come to rest (so never stand up), squeeze him and cost the physics most of a frame.
    /// </summary>
    public const int Soldier = 12;
    /// <summary>The soldiers' bullets: never meet each other, and a hit from one never makes anyone flinch.</summary>
    public const int Bullet = 14;
    /// <summary>Tanks, helicopters and traffic; their own guns' bullets pass through them.</summary>
    public const int Vehicle = 16;

    /// <summary>Ground, ceilings and slow-motion stops: everything but the hero, his weapons and the ray-blind layer.</summary>
    public const int World = ~((1 << Hero) | (1 << Hammer) | (1 << PhysicsWorld.IgnoreRaycastLayer));
}
