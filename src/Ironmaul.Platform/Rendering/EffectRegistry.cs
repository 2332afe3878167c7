namespace Ironmaul.Platform;

/// <summary>
/// The effect components of one engine that are active and enabled right now, so the renderer draws
/// them without walking the scene. Components add and remove themselves as they activate and deactivate.
/// </summary>
public sealed class EffectRegistry
{
    public LiveList<LineRenderer> Lines { get; } = new();
    public LiveList<ParticleEmitter> Emitters { get; } = new();
    public LiveList<Billboard> Billboards { get; } = new();
    /// <summary>Markers to draw on the minimap (object active, marker enabled).</summary>
    public LiveList<MinimapMarker> Markers { get; } = new();

    internal void Clear()
    {
        Lines.Clear();
        Emitters.Clear();
        Billboards.Clear();
        Markers.Clear();
    }
}
