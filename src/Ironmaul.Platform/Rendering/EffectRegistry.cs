using System.Runtime.CompilerServices;

namespace Ironmaul.Platform;

/// <summary>
/// The effect components of one engine that are active and enabled right now, so the renderer draws
/// them without walking the scene. Components add and remove themselves as they activate and deactivate.
/// </summary>
public sealed class EffectRegistry
{
    static readonly ConditionalWeakTable<Engine, EffectRegistry> registries = new();

    readonly List<LineRenderer> lines = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<Billboard> billboards = new();
    readonly List<MinimapMarker> markers = new();

    public static EffectRegistry Of(Engine engine) => registries.GetValue(engine, _ => new EffectRegistry());

    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<Billboard> Billboards => billboards;
    /// <summary>Markers to draw on the minimap (object active, marker enabled).</summary>
    public IReadOnlyList<MinimapMarker> Markers => markers;

    internal void Add(LineRenderer c) => AddOnce(lines, c);
    internal void Remove(LineRenderer c) => lines.Remove(c);
    internal void Add(ParticleEmitter c) => AddOnce(emitters, c);
    internal void Remove(ParticleEmitter c) => emitters.Remove(c);
    internal void Add(Billboard c) => AddOnce(billboards, c);
    internal void Remove(Billboard c) => billboards.Remove(c);
    internal void Add(MinimapMarker c) => AddOnce(markers, c);
    internal void Remove(MinimapMarker c) => markers.Remove(c);

    static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
