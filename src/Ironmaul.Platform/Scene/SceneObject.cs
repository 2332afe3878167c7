using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, a transform and components.
/// Objects are created through <see cref="Scene.CreateObject"/> (or by spawning a template) and live
/// until destroyed; afterwards <see cref="Exists"/> is false for every holder of a reference.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed, destroyPending;
    // Spawn pools: a template whose clones are kept, the template a kept clone came from, and the timed
    // destroys of the clone's present use.
    internal bool pooled;
    internal SceneObject? pooledFrom;
    internal List<Scheduler.Handle>? timedDestroys;

    /// <summary>
    /// How many times a kept clone has been taken into use again (0 for any other object). A holder that
    /// must not mistake the clone's next use for its own keeps the count it saw (see <see cref="SpawnRef"/>).
    /// </summary>
    public int Uses { get; internal set; }

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    int layer;
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Scene.Engine.Physics.LayerChanged(this);
        }
    }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Engine Engine => Scene.Engine;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>True once the object has been destroyed; <c>obj.Exists()</c> reads better in game code.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Switches the object on or off; its children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (destroyed || activeSelf == active) return;
        activeSelf = active;
        Engine.Lifecycle.RefreshActive(this);
    }

    internal void OnParentChanged()
    {
        if (destroyed) return;
        Scene.RootChanged(this);
        Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>An inactive object kept as a template: its clones start active.</summary>
    public bool IsTemplate { get; set; }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        c.Owner = this;
        components.Add(c);
        Engine.Lifecycle.ComponentAdded(this, c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of a type on this object or a descendant (active ones only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only children would box an enumerator per object visited.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!includeInactive && !child.Owner.activeSelf) continue;
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As the one above, into a list the caller keeps (for a search made in play).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- named messages ----
    /// <summary>Calls the named method on every component of this object, with the argument when the
    /// method takes one. No receiver is required; inactive objects receive nothing.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        if (destroyed || !activeInHierarchy) return;
        Engine.Messages.DeliverToAll(components, method, argument);
    }

    /// <summary>Looks up now what <see cref="SendMessage"/> with this name will call on the components the
    /// object has, so the first message in play costs no more than the next (the game prepares the
    /// messages it sends as it builds its scene).</summary>
    public void PrepareMessage(string method) => Messages.Prepare(components, method);

    /// <summary>As <see cref="SendMessage"/>, then on every active descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        SendMessage(method, argument);
        // The children as they were before the calls: a receiver may reparent or add some.
        var messages = Engine.Messages;
        int start = messages.HoldChildren(Transform);
        for (int i = start; i < messages.HeldCount; i++) messages.HeldChild(i).Owner.BroadcastMessage(method, argument);
        messages.Release(start);
    }

    // ---- creating children (for scene builders) ----
    public SceneObject CreateChild(string name) => Scene.CreateObject(name, Transform);

    public SceneObject CreateChild(string name, Vector3 localPosition)
    {
        var o = Scene.CreateObject(name, Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    internal void SetActiveSilently(bool active) => activeSelf = active;

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>
/// Null-safe existence checks: a reference that is empty, or that points at something destroyed,
/// reports itself gone.
/// </summary>
/// <summary>
/// A reference to one use of a spawned object: it stops existing when that use ends, even though a
/// kept clone comes back for the next spawn of its template.
/// </summary>
public readonly record struct SpawnRef(SceneObject? Object, int Use)
{
    public static SpawnRef Of(SceneObject? o) => new(o, o?.Uses ?? 0);
    public bool Exists => Object.Exists() && Object!.Uses == Use;
}

public static class ExistenceExtensions
{
    public static bool Exists(this SceneObject? o) => o != null && !o.destroyed;
    public static bool Exists(this Transform? t) => t != null && !t.Owner.destroyed;
    public static bool Exists(this Component? c) => c != null && !c.destroyed && c.Owner != null && !c.Owner.destroyed;
}
