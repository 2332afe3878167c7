using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>
/// Delayed calls: a parameterless method of a behaviour, named exactly (case-sensitive), called after a
/// delay of scaled game time. They keep running while the behaviour is disabled or its object inactive,
/// and are dropped when the behaviour is destroyed.
/// </summary>
internal sealed class Scheduler
{
    sealed class Call
    {
        public Behaviour Target = null!;
        public string Method = "";
        public Action Action = null!;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    readonly Engine engine;
    readonly PriorityQueue<Call, (double, long)> queue = new();
    readonly List<Call> pending = new();
    readonly HashSet<(Type, string)> warned = new();
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();
    static readonly object methodGate = new();
    long order;

    public Scheduler(Engine engine) { this.engine = engine; }

    public int PendingCount => pending.Count;

    public void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        if (target.destroyed) return;
        var action = Resolve(target, method);
        if (action == null) return;
        var call = new Call
        {
            Target = target,
            Method = method,
            Action = action,
            Due = engine.Time.GameTime + Math.Max(0f, float.IsFinite(delay) ? delay : 0f),
            Repeat = repeat,
            Order = order++,
        };
        pending.Add(call);
        queue.Enqueue(call, (call.Due, call.Order));
    }

    Action? Resolve(Behaviour target, string method)
    {
        target.delayedTargets ??= new Dictionary<string, Action?>();
        if (target.delayedTargets.TryGetValue(method, out var cached)) return cached;
        var mi = FindMethod(target.GetType(), method);
        Action? action = mi == null ? null : (Action)mi.CreateDelegate(typeof(Action), target);
        if (action == null && warned.Add((target.GetType(), method)))
            engine.Log.Warning($"delayed call: {target.GetType().Name} has no parameterless method \"{method}\"", target.Owner);
        target.delayedTargets[method] = action;
        return action;
    }

    internal static MethodInfo? FindMethod(Type type, string method)
    {
        lock (methodGate)
        {
            if (methods.TryGetValue((type, method), out var mi)) return mi;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (mi != null && mi.ReturnType == typeof(void)) break;
                mi = null;
            }
            methods[(type, method)] = mi;
            return mi;
        }
    }

    public void Cancel(Behaviour target, string? method)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var c = pending[i];
            if (c.Target != target || (method != null && c.Method != method)) continue;
            c.Cancelled = true;
            pending.RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour target, string? method)
    {
        foreach (var c in pending)
            if (c.Target == target && (method == null || c.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every call due by now; calls scheduled meanwhile wait for a later frame.</summary>
    public void RunDue()
    {
        double now = engine.Time.GameTime;
        long limit = order;
        while (queue.TryPeek(out var call, out var key))
        {
            if (key.Item1 > now + 1e-6 || key.Item2 >= limit) break;
            queue.Dequeue();
            if (call.Cancelled) continue;
            if (call.Target.destroyed) { pending.Remove(call); continue; }
            if (call.Repeat > 0f)
            {
                call.Due += call.Repeat;
                call.Order = order++;
                queue.Enqueue(call, (call.Due, call.Order));
            }
            else pending.Remove(call);
            try { call.Action(); }
            catch (Exception e) { engine.Lifecycle.Report(call.Target, call.Method, e); }
        }
    }

    public void Clear()
    {
        foreach (var c in pending) c.Cancelled = true;
        pending.Clear();
        queue.Clear();
    }
}
