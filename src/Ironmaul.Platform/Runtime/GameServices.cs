namespace Ironmaul.Platform;

/// <summary>
/// The game's own per-engine objects (its options, say), one per type: what the program hands to the game
/// travels with the engine, not in a static, so two engines never share it.
/// </summary>
public sealed class GameServices
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>Puts <paramref name="service"/> in, replacing any of the same type.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        byType[typeof(T)] = service;
    }

    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The one of this type, made with its defaults the first time it is asked for.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        byType[typeof(T)] = made;
        return made;
    }

    internal void SetAll(IEnumerable<object> services)
    {
        foreach (var s in services) byType[s.GetType()] = s;
    }
}
