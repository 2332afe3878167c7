namespace Ironmaul.Game;

/// <summary>The parameters of the hero's animator controller, shared by the controller and the components that drive it.</summary>
public static class HeroParams
{
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    /// <summary>Vertical speed while airborne: rising above 0, falling below.</summary>
    public const string Jump = "Jump";
    /// <summary>Which leg leads a jump (the sign of the stride when the feet left the ground).</summary>
    public const string JumpLeg = "JumpLeg";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string Die = "die";
    public const string Catch = "Catch";
    /// <summary>The strike to play: 1 to 3 the melee strikes, 4 the throw, 6 the wind-up of the hammer punch, 0 none.</summary>
    public const string Attack = "Attack";
}

/// <summary>The states of the hero's animator controller.</summary>
public static class HeroStates
{
    public const string Grounded = "Grounded";
    public const string Airborne = "Airborne";
    public const string Melee1 = "Melee 1";
    public const string Melee2 = "Melee 2";
    public const string Melee3 = "Melee 3";
    public const string HammerThrow = "Hammer Throw";
    /// <summary>The hammer punch: its wind-up, then the blow into the ground.</summary>
    public const string PunchWindUp = "Hammer Throw 0";
    public const string Punch = "Hammer Throw 1";
    public const string Catch = "Catch";
    public const string Die = "die";
    public const string HitFront = "HitFront";
    public const string Kick = "kick";
    /// <summary>The jump attack's leap, then its slam.</summary>
    public const string Leap = "Jump";
    public const string Slam = "JumpAttack";
}

/// <summary>The parameters and states of the soldiers' animator controllers.</summary>
public static class SoldierAnim
{
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    /// <summary>The strike to play: 0 the jab, 1 the swing, -1 none.</summary>
    public const string Attack = "Attack";

    public const string Locomotion = "Locomotion";
    public const string Jab = "Attack 0";
    public const string Swing = "Attack 1";
    public const string Shoot = "Shoot";
}
