using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>The per-frame phases a component can take part in.</summary>
internal enum Phase { Physics = 0, Frame = 1, AfterAnimation = 2 }

/// <summary>
/// Creation, activation, first-frame and deactivation calls, and the lists of components that take
/// part in each per-frame phase. Exceptions thrown by a component are logged with its object's name
/// and counted; the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    readonly Engine engine;
    readonly LiveList<Component>[] phases = { new(), new(), new() };
    readonly List<Component> startQueue = new();
    readonly List<SceneObject> awakening = new();
    static readonly Dictionary<Type, int> phaseMasks = new();
    static readonly object maskGate = new();

    public Lifecycle(Engine engine) { this.engine = engine; }

    public int ExceptionCount { get; private set; }

    /// <summary>Number of components in the frame phase (for the debug overlay and tests).</summary>
    public int LiveCount => phases[1].Count + phases[0].Count;

    bool Suppressed(SceneObject o) => o.Scene.Building || suppressDepth > 0;
    int suppressDepth;

    /// <summary>While suppressed (spawning), lifecycle calls wait until <see cref="Awaken"/>.</summary>
    public void Suppress() => suppressDepth++;
    public void Unsuppress() => suppressDepth--;

    // ---- structure changes ----
    public void ObjectCreated(SceneObject o)
    {
        var p = o.Transform.Parent;
        o.activeInHierarchy = o.ActiveSelf && (p == null || p.Owner.activeInHierarchy);
    }

    public void ComponentAdded(SceneObject o, Component c)
    {
        if (Suppressed(o) || !o.activeInHierarchy) return;
        Create(c);
        if (c.EnabledSelf && !c.destroyed && o.activeInHierarchy) Activate(c);
    }

    public void EnabledChanged(Behaviour b)
    {
        var o = b.Owner;
        if (o == null || b.destroyed || Suppressed(o) || !o.activeInHierarchy || !b.created) return;
        if (b.Enabled) Activate(b); else Deactivate(b);
    }

    /// <summary>Recomputes the active-in-hierarchy flags of an object's subtree and makes the calls that follow.</summary>
    public void RefreshActive(SceneObject o)
    {
        var p = o.Transform.Parent;
        bool parentActive = p == null || p.Owner.activeInHierarchy;
        Propagate(o, parentActive, Suppressed(o));
    }

    void Propagate(SceneObject o, bool parentActive, bool suppressed)
    {
        bool now = o.ActiveSelf && parentActive;
        bool was = o.activeInHierarchy;
        o.activeInHierarchy = now;
        if (!suppressed && now != was)
        {
            if (now) WakeObject(o);
            else SleepObject(o);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].Owner, now, suppressed);
    }

    void WakeObject(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !o.activeInHierarchy) continue;
            Create(c);
            if (c.EnabledSelf && !c.destroyed && o.activeInHierarchy) Activate(c);
        }
    }

    void SleepObject(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) engine.Sequences.StopAll(b);
            Deactivate(c);
        }
    }

    /// <summary>Makes the creation and activation calls for a freshly built or spawned subtree.</summary>
    public void Awaken(SceneObject root)
    {
        // The subtree depth first, held by stretch in a shared list: the calls may spawn and awaken more.
        int from = awakening.Count;
        Collect(root, awakening);
        int to = awakening.Count;
        try
        {
            for (int k = from; k < to; k++) ObjectCreated(awakening[k]);
            // Creation for the whole subtree first, so every component sees its partners created.
            for (int k = from; k < to; k++)
            {
                var o = awakening[k];
                if (o.activeInHierarchy && !o.destroyed)
                    for (int i = 0; i < o.components.Count; i++) Create(o.components[i]);
            }
            for (int k = from; k < to; k++)
            {
                var o = awakening[k];
                if (o.activeInHierarchy && !o.destroyed)
                    for (int i = 0; i < o.components.Count; i++)
                    {
                        var c = o.components[i];
                        if (c.EnabledSelf && !c.destroyed && o.activeInHierarchy) Activate(c);
                    }
            }
        }
        finally { awakening.RemoveRange(from, awakening.Count - from); }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).Owner, into);
        }
    }

    void Create(Component c)
    {
        if (c.created || c.destroyed) return;
        c.created = true;
        try { c.OnCreate(); }
        catch (Exception e) { Report(c, "OnCreate", e); }
    }

    void Activate(Component c)
    {
        if (c.live || c.destroyed) return;
        c.live = true;
        int mask = MaskOf(c.GetType());
        for (int p = 0; p < 3; p++) if ((mask & (1 << p)) != 0) phases[p].Add(c);
        if (!c.started && !c.startPending && (mask & StartBit) != 0)
        {
            c.startPending = true;
            startQueue.Add(c);
        }
        try { c.OnActivate(); }
        catch (Exception e) { Report(c, "OnActivate", e); }
    }

    public void Deactivate(Component c)
    {
        if (!c.live) return;
        c.live = false;
        for (int p = 0; p < 3; p++) phases[p].Remove(c);
        try { c.OnDeactivate(); }
        catch (Exception e) { Report(c, "OnDeactivate", e); }
    }

    /// <summary>The destruction call; deactivates first when still live.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c);
        bool wasCreated = c.created;
        c.destroyed = true;
        if (c is Behaviour b)
        {
            engine.DelayedCalls.Cancel(b, null);
            engine.Sequences.StopAll(b);
        }
        if (wasCreated)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { Report(c, "OnDestroyed", e); }
        }
    }

    // ---- per-frame phases ----
    public void RunPendingStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startPending = false;
            if (c.destroyed || !c.live || c.started) continue;
            c.started = true;
            try { c.OnFirstFrame(); }
            catch (Exception e) { Report(c, "OnFirstFrame", e); }
        }
        startQueue.Clear();
    }

    /// <summary>Counts a component that may go live in this scene (for <see cref="MakeRoom"/>).</summary>
    internal void CountForRoom(Component c, int[] perPhase)
    {
        int mask = MaskOf(c.GetType());
        for (int p = 0; p < 3; p++) if ((mask & (1 << p)) != 0) perPhase[p]++;
        if ((mask & StartBit) != 0) perPhase[3]++;
    }

    /// <summary>Sizes the phase lists and the first-frame queue for the components counted.</summary>
    internal void MakeRoom(int[] perPhase)
    {
        for (int p = 0; p < 3; p++) phases[p].EnsureCapacity(perPhase[p]);
        startQueue.EnsureCapacity(perPhase[3]);
    }

    /// <summary>True if a component is waiting for its first-frame call.</summary>
    public bool HasPendingStarts => startQueue.Count > 0;

    public void Run(Phase phase)
    {
        // By slot rather than foreach: this loop runs over every live component three times a frame, and
        // the plain loop measured a little faster than the enumerator around the try below.
        var list = phases[(int)phase];
        int end = list.BeginWalk();
        for (int i = 0; i < end; i++)
        {
            var c = list.At(i);
            if (c == null || !c.started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Physics: c.OnPhysicsStep(); break;
                    case Phase.Frame: c.OnFrame(); break;
                    default: c.OnAfterAnimation(); break;
                }
            }
            catch (Exception e) { Report(c, phase.ToString(), e); }
        }
        list.EndWalk();
    }

    /// <summary>Every created component gets the quit call.</summary>
    public void Quit(Scene? scene)
    {
        if (scene == null) return;
        foreach (var o in scene.AllObjects().ToList())
            foreach (var c in o.components.ToArray())
            {
                if (!c.created || c.destroyed) continue;
                try { c.OnQuit(); }
                catch (Exception e) { Report(c, "OnQuit", e); }
            }
    }

    public void Report(Component c, string where, Exception e)
    {
        ExceptionCount++;
        engine.Log.Error($"{c.GetType().Name}.{where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", c.Owner);
    }

    public void Clear()
    {
        foreach (var p in phases) p.Clear();
        startQueue.Clear();
    }

    // ---- which hooks a type overrides ----
    const int StartBit = 1 << 3;

    static int MaskOf(Type t)
    {
        lock (maskGate)
        {
            if (phaseMasks.TryGetValue(t, out int m)) return m;
            m = 0;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= 1;
            if (Overrides(t, nameof(Component.OnFrame))) m |= 2;
            if (Overrides(t, nameof(Component.OnAfterAnimation))) m |= 4;
            if (Overrides(t, nameof(Component.OnFirstFrame))) m |= StartBit;
            // A component with steps still has a first frame before them; mark it started then.
            if ((m & 7) != 0) m |= StartBit;
            phaseMasks[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
