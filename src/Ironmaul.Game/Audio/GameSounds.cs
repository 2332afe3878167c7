using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Which moves sound, and how loud: the hero's and the soldiers' animator states with their clips.</summary>
public static class GameSounds
{
    /// <summary>The hero's moves: the hammer's swings, the throw and catch, the kick, punch and slam, his fall.</summary>
    public static IReadOnlyList<StateSound> Hero => new StateSound[]
    {
        // The three swings of the hammer, each a little heavier than the last.
        new(HeroStates.Melee1, SoundBank.Swoosh, 0.55f),
        new(HeroStates.Melee2, SoundBank.Swoosh, 0.65f),
        new(HeroStates.Melee3, SoundBank.SwooshHeavy, 0.75f),
        new(HeroStates.HammerThrow, SoundBank.Throw, 0.8f),
        new(HeroStates.Catch, SoundBank.Catch, 0.8f),
        new(HeroStates.Kick, SoundBank.Kick, 0.9f),
        new(HeroStates.Punch, SoundBank.Slam, 0.9f),
        new(HeroStates.Slam, SoundBank.Slam, 1f),
        // The jump attack's leap whooshes; its landing booms with the ground-slam effect.
        new(HeroStates.Leap, SoundBank.Throw, 0.6f),
        new(HeroStates.Die, SoundBank.Death, 0.9f),
    };

    /// <summary>The soldiers' strikes: a swish for each blow thrown.</summary>
    public static IReadOnlyList<StateSound> Soldier => new StateSound[]
    {
        new(SoldierAnim.Jab, SoundBank.Swoosh, 0.35f),
        new(SoldierAnim.Swing, SoundBank.SwooshHeavy, 0.5f),
    };
}
