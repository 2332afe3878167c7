namespace Ironmaul.Game;

/// <summary>Tags the game compares or searches for.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Hammer = "Hammer";
    public const string HammerJump = "HammerJump";
    public const string Tank = "tank";
    public const string Traffic = "traffic";
    public const string Tree = "tree";
    public const string Probs = "probs";
    public const string Point = "Point";
    public const string MainCamera = "MainCamera";
    /// <summary>The soldiers' striking hands and bullets: the hero's health takes damage from them.</summary>
    public const string EnemyWeapon = "EnemyWeapon";
}
