namespace Ironmaul.Platform;

/// <summary>
/// The navigation grids of the engine's active scene, baked lazily on the first request after a scene
/// load (one grid per distinct <see cref="NavBakeSettings"/>), and re-baked on request.
/// </summary>
public sealed class NavigationService
{
    readonly Engine engine;
    readonly List<NavGrid> grids = new();
    Scene? bakedFor;

    internal NavigationService(Engine engine) { this.engine = engine; }

    /// <summary>Grows whenever the grids are dropped (scene change or <see cref="Rebake"/>); agents then
    /// fetch their grid again and check their paths against it.</summary>
    public int Version { get; private set; }

    /// <summary>Grids baked since the engine started.</summary>
    public int BakeCount { get; private set; }

    /// <summary>The grid for these settings in the active scene, baked now if there is none yet.</summary>
    public NavGrid GetGrid(in NavBakeSettings settings)
    {
        var scene = engine.ActiveScene;
        if (!ReferenceEquals(scene, bakedFor))
        {
            grids.Clear();
            bakedFor = scene;
            Version++;
        }
        for (int i = 0; i < grids.Count; i++)
            if (grids[i].Settings == settings) return grids[i];
        var grid = NavGrid.Bake(scene, settings.LayerMask, settings, engine.Log);
        BakeCount++;
        // A scene still being built has not got all its obstacles yet: bake again once it has.
        if (!scene.Building) grids.Add(grid);
        return grid;
    }

    /// <summary>Drops every grid; the next request bakes from the scene as it is now (for obstacles
    /// that were added, moved or removed).</summary>
    public void Rebake()
    {
        grids.Clear();
        Version++;
    }
}
