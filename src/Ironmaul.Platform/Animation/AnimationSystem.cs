namespace Ironmaul.Platform;

/// <summary>Advances every live animator once a frame, after the delayed calls and sequences.</summary>
internal sealed class AnimationSystem
{
    readonly LiveList<Animator> live = new();
    readonly HashSet<(object?, int, string, int)> warned = new();

    public int Count => live.Count;

    internal void Register(Animator a) => live.Add(a);

    internal void EnsureCapacity(int count) => live.EnsureCapacity(count);

    internal void Unregister(Animator a) => live.Remove(a);

    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        foreach (var a in live)
        {
            if (a.destroyed || !a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { a.Engine.Lifecycle.Report(a, "animation", e); }
        }
    }

    /// <summary>True the first time a warning of this kind and key is asked for.</summary>
    internal bool FirstWarning(object? controller, int kind, string key, int number) => warned.Add((controller, kind, key, number));

    internal void Clear() => live.Clear();
}
