namespace Ironmaul.Game;

/// <summary>What a level does with the minimap markers of one kind of object.</summary>
public enum MarkerTreatment
{
    /// <summary>Markers stay as the scene has them.</summary>
    Kept,
    /// <summary>Each marker's object is switched off.</summary>
    Hidden,
    /// <summary>The marker component itself is disabled.</summary>
    ComponentOff,
    /// <summary>Hidden, but only on objects that carry a minimap icon item.</summary>
    HiddenOnIconItems,
}

/// <summary>The kinds of target a level can ask for.</summary>
[Flags]
public enum LevelTargets
{
    None = 0,
    Tanks = 1,
    Cars = 2,
    Helicopters = 4,
    Enemies = 8,
}

/// <summary>One row of the level table.</summary>
public sealed record LevelRow(
    string Objective,
    int[] Panels,
    LevelTargets Targets,
    MarkerTreatment Helicopters,
    MarkerTreatment Tanks,
    int EnemyGroup,
    MarkerTreatment EnemyChildren,
    MarkerTreatment Cars,
    bool CarsBeforeEnemies = false);

/// <summary>The ten levels: objective text, counter panels, targets and marker treatment.</summary>
public static class LevelTable
{
    /// <summary>Counter panel indices in <c>KillsShowObj</c>.</summary>
    public const int TankPanel = 0, CarPanel = 1, HeliPanel = 2, EnemyPanel = 3;

    /// <summary>Kills each counter needs.</summary>
    public const int TankTarget = 3, CarTarget = 5, HeliTarget = 4, EnemyTarget = 3;

    const MarkerTreatment K = MarkerTreatment.Kept, H = MarkerTreatment.Hidden;
    const LevelTargets T = LevelTargets.Tanks, C = LevelTargets.Cars, He = LevelTargets.Helicopters, E = LevelTargets.Enemies;

    public static readonly LevelRow[] Levels =
    {
        new("Destory Any 4 Helicopters In Enviornment", new[] { 2 }, He, K, H, 0, H, H),
        new("Find and Destory Any 3 Tanks In Enviornment", new[] { 0 }, T, H, K, 0, H, H),
        new("Find and Destory Any 5 Cars In Enviornment", new[] { 1 }, C, H, MarkerTreatment.ComponentOff, 0, H, K, CarsBeforeEnemies: true),
        new("Find and Destory Any 3 Enemies In Enviornment", new[] { 3 }, E, H, H, 3, K, H),
        new("Destory Any 4 Helicopters And 5 Cars In Enviornment", new[] { 2, 1 }, He | C, K, H, 4, H, K),
        new("Find and Destory Any 3 Tanks In Enviornment And Kill 3 Enemies", new[] { 0, 3 }, T | E, H, K, 0, K, H),
        new("Destory Any 4 Helicopters, 3 Tanks And 5 Cars In Enviornment", new[] { 2, 0, 1 }, He | T | C, K, K, 4, MarkerTreatment.HiddenOnIconItems, K),
        new("Destory Any 4 Helicopters, 3 Tanks And Kill 3 Enemies In Enviornment", new[] { 2, 0, 3 }, He | T | E, K, K, 3, K, H),
        new("Destory Any 5 Cars, 3 Tanks And Kill 3 Enemies In Enviornment", new[] { 0, 3, 1 }, T | E | C, H, K, 2, K, K),
        new("Destory Any 5 Cars, 3 Tanks, 4 Helicopters And Kill 3 Enemies In Enviornment", new[] { 0, 1, 2, 3 }, T | C | He | E, K, K, 1, K, K),
    };

    /// <summary>The row of a level index, or null outside 0 to 9.</summary>
    public static LevelRow? At(int level) => level >= 0 && level < Levels.Length ? Levels[level] : null;

    /// <summary>True when every counter the level names has reached its target; never for an unknown level.</summary>
    public static bool IsComplete(int level, int tanks, int cars, int helicopters, int enemies)
    {
        var row = At(level);
        if (row == null) return false;
        // Masks, not HasFlag: this runs a few times a level, too rarely to be optimised, and an
        // unoptimised HasFlag boxes both of its enums at every kill.
        var t = row.Targets;
        return ((t & LevelTargets.Tanks) == 0 || tanks >= TankTarget)
            && ((t & LevelTargets.Cars) == 0 || cars >= CarTarget)
            && ((t & LevelTargets.Helicopters) == 0 || helicopters >= HeliTarget)
            && ((t & LevelTargets.Enemies) == 0 || enemies >= EnemyTarget);
    }
}
