using System.Collections.Concurrent;
using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>
/// Delayed calls by name: a parameterless method of a behaviour, named exactly (case-sensitive), called
/// after a delay of scaled game time. The name is resolved once per behaviour type to a delegate, which
/// then rides the engine's <see cref="Scheduler"/>. Calls keep running while the behaviour is disabled or
/// its object inactive, and are dropped when the behaviour is destroyed.
/// </summary>
internal sealed class DelayedCalls
{
    /// <summary>One pending call; it stays in its behaviour's chain while it may still run (chained, so a
    /// behaviour's first call makes no list of its own).</summary>
    internal sealed class Call
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action<Behaviour> Method = null!;
        public float Repeat;
        public double Due;
        public Scheduler.Handle Handle;
        public Call? Next;
        public bool Linked;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> methods = new();
    static readonly MethodInfo openOf = typeof(DelayedCalls).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    readonly Engine engine;
    readonly HashSet<(Type, string)> warned = new();
    // Calls that ran or were cancelled, for the next ones: a call costs no allocation once the game has
    // had as many pending at once before.
    readonly Stack<Call> spare = new();
    readonly Action<object> fire;

    public DelayedCalls(Engine engine)
    {
        this.engine = engine;
        fire = state => Fire((Call)state);
    }

    /// <summary>Calls waiting to run, over every behaviour.</summary>
    public int PendingCount { get; private set; }

    public void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        if (target.destroyed) return;
        var type = target.GetType();
        var method = methods.GetOrAdd((type, name), static key => Resolve(key.Item1, key.Item2));
        if (method == null)
        {
            if (warned.Add((type, name)))
                engine.Log.Warning($"delayed call: {type.Name} has no parameterless method \"{name}\"", target.Owner);
            return;
        }
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Owner = target;
        call.Name = name;
        call.Method = method;
        call.Repeat = repeat;
        call.Due = engine.Time.GameTime + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        call.Handle = engine.Scheduler.At(Lane.Scaled, call.Due, fire, call);
        call.Next = target.delayedCalls;
        call.Linked = true;
        target.delayedCalls = call;
        PendingCount++;
    }

    /// <summary>Calls made ready as a scene loads, about as many as its behaviours keep waiting at once in
    /// a fight, so the first blows of a crowd make none.</summary>
    public void Prepare(int count)
    {
        while (spare.Count < count) spare.Push(new Call());
    }

    static readonly ConcurrentDictionary<Type, bool> typesPrepared = new();

    /// <summary>
    /// Resolves now every name a behaviour of the game's <paramref name="type"/> could be called by later
    /// (its parameterless methods), once per type in the process, so a first delayed call in play (a
    /// soldier's first stand-up, a wreck's first blast) does no reflection. The engine's own types are
    /// left to resolve as they are called: the game does not call them by name.
    /// </summary>
    public static void PrepareType(Type type)
    {
        if (type.Assembly == typeof(Behaviour).Assembly || !typesPrepared.TryAdd(type, true)) return;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.ReturnType == typeof(void) && !mi.IsSpecialName && !mi.IsGenericMethodDefinition && mi.GetParameters().Length == 0)
                    methods.GetOrAdd((type, mi.Name), static key => Resolve(key.Item1, key.Item2));
    }

    static bool Unlink(Call call)
    {
        if (!call.Linked) return false;
        var owner = call.Owner;
        if (owner.delayedCalls == call) owner.delayedCalls = call.Next;
        else
            for (var c = owner.delayedCalls; c != null; c = c.Next)
                if (c.Next == call) { c.Next = call.Next; break; }
        call.Next = null;
        call.Linked = false;
        return true;
    }

    void Fire(Call call)
    {
        var (owner, name, method) = (call.Owner, call.Name, call.Method);
        if (owner.destroyed) { Drop(call); return; }
        if (call.Repeat > 0f)
        {
            call.Due += call.Repeat;
            call.Handle = engine.Scheduler.At(Lane.Scaled, call.Due, fire, call);
        }
        else Drop(call);
        try { method(owner); }
        catch (Exception e) { engine.Lifecycle.Report(owner, name, e); }
    }

    void Drop(Call call)
    {
        if (!Unlink(call)) return;
        PendingCount--;
        Recycle(call);
    }

    void Recycle(Call call)
    {
        call.Owner = null!;
        call.Method = null!;
        call.Name = "";
        call.Handle = default;
        spare.Push(call);
    }

    /// <summary>Cancels a behaviour's calls of one name, or all of them when the name is null.</summary>
    public void Cancel(Behaviour target, string? name)
    {
        var c = target.delayedCalls;
        while (c != null)
        {
            var next = c.Next;
            if (name == null || c.Name == name)
            {
                engine.Scheduler.Cancel(c.Handle);
                Unlink(c);
                PendingCount--;
                Recycle(c);
            }
            c = next;
        }
    }

    public bool IsPending(Behaviour target, string? name)
    {
        for (var c = target.delayedCalls; c != null; c = c.Next)
            if (name == null || c.Name == name) return true;
        return false;
    }

    /// <summary>A new scene: the old scene's behaviours are destroyed by now, so no call is left.</summary>
    public void Clear() => PendingCount = 0;

    /// <summary>The most derived parameterless method of that name returning nothing, as a delegate that
    /// takes the behaviour; null when there is none.</summary>
    static Action<Behaviour>? Resolve(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi == null || mi.ReturnType != typeof(void) || mi.IsGenericMethodDefinition) continue;
            return (Action<Behaviour>)openOf.MakeGenericMethod(t).Invoke(null, new object[] { mi })!;
        }
        return null;
    }

    static Action<Behaviour> Open<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((b as T)!);
    }
}
