namespace Ironmaul.Platform;

/// <summary>
/// The renderers, cameras and environments of one engine that are active and enabled now, so drawing
/// walks short lists instead of the scene. Components add and remove themselves.
/// </summary>
public sealed class RenderRegistry
{
    public LiveList<MeshRenderer> Renderers { get; } = new();
    public LiveList<Camera> Cameras { get; } = new();
    /// <summary>In activation order: the last one is the environment in force.</summary>
    public LiveList<SceneEnvironment> Environments { get; } = new();
    /// <summary>How much to draw (the player's Quality option); kept across scene loads.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;
    /// <summary>Makes what the drawing keeps on one renderer (<see cref="MeshRenderer.DrawCache"/>). Set by the
    /// window's renderer before a scene loads, so the load makes it for every renderer the scene holds,
    /// switched on or not: a clone out of its pool or a wreck's part shown in a fight finds it ready.</summary>
    public Func<object>? NewDrawCache { get; set; }

    internal void Clear()
    {
        Renderers.Clear();
        Cameras.Clear();
        Environments.Clear();
    }
}
