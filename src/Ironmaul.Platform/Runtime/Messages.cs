using System.Collections.Concurrent;
using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>
/// Named messages: a method called by name on a component, with or without an argument. The method is
/// resolved once per component type and name into delegates; a delivery only looks them up.
/// </summary>
internal sealed class Messages
{
    /// <summary>What a type does with one message name: its parameterless method and its one-argument
    /// method (the first declared, most derived first), either of which may be missing.</summary>
    sealed class Receiver
    {
        public Action<Component>? None;
        public Action<Component, object?>? One;
        public Type? OneTakes;
        public bool OneTakesNull;
    }

    static readonly ConcurrentDictionary<(Type, string), Receiver> receivers = new();
    static readonly MethodInfo noneOf = typeof(Messages).GetMethod(nameof(OpenNone), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo oneOf = typeof(Messages).GetMethod(nameof(OpenOne), BindingFlags.NonPublic | BindingFlags.Static)!;
    readonly Engine engine;

    // The receivers of deliveries under way, one stretch per delivery (they nest: a receiver may send
    // another message), so a delivery walks the components as they were when it began without a copy.
    readonly List<Component> heldComponents = new();
    readonly List<Transform> heldChildren = new();

    public Messages(Engine engine) { this.engine = engine; }

    /// <summary>Delivers to each of <paramref name="components"/> as they were at the call, skipping those
    /// destroyed by an earlier receiver meanwhile.</summary>
    public void DeliverToAll(List<Component> components, string method, object? argument)
    {
        int start = heldComponents.Count;
        heldComponents.AddRange(components);
        try
        {
            for (int i = start; i < heldComponents.Count; i++)
            {
                var c = heldComponents[i];
                if (!c.destroyed) Deliver(c, method, argument);
            }
        }
        finally { heldComponents.RemoveRange(start, heldComponents.Count - start); }
    }

    /// <summary>Holds the children of <paramref name="t"/> as they are now; returns where they start.</summary>
    public int HoldChildren(Transform t)
    {
        int start = heldChildren.Count;
        for (int i = 0; i < t.ChildCount; i++) heldChildren.Add(t.GetChild(i));
        return start;
    }

    public int HeldCount => heldChildren.Count;
    public Transform HeldChild(int i) => heldChildren[i];
    public void Release(int start) => heldChildren.RemoveRange(start, heldChildren.Count - start);

    /// <summary>Resolves now what a later delivery of <paramref name="method"/> finds on each component, so
    /// the first one in play (a soldier's death, an animation's event) does no reflection.</summary>
    public static void Prepare(List<Component> components, string method)
    {
        for (int i = 0; i < components.Count; i++) ReceiverOf(components[i], method);
    }

    static Receiver ReceiverOf(Component c, string method) =>
        receivers.GetOrAdd((c.GetType(), method), static key => Resolve(key.Item1, key.Item2));

    public void Deliver(Component c, string method, object? argument)
    {
        var r = ReceiverOf(c, method);
        try
        {
            if (argument != null && r.One != null && r.OneTakes!.IsInstanceOfType(argument)) r.One(c, argument);
            else if (r.None != null) r.None(c);
            else if (r.One != null && argument == null && r.OneTakesNull) r.One(c, null);
        }
        catch (Exception e) { engine.Lifecycle.Report(c, method, e); }
    }

    static Receiver Resolve(Type type, string method)
    {
        MethodInfo? none = null, one = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (mi.Name != method || mi.IsGenericMethod) continue;
                int n = mi.GetParameters().Length;
                if (n == 0) none ??= mi;
                else if (n == 1) one ??= mi;
            }
        }
        var r = new Receiver();
        if (none != null)
            r.None = none.ReturnType == typeof(void)
                ? (Action<Component>)noneOf.MakeGenericMethod(none.DeclaringType!).Invoke(null, new object[] { none })!
                : c => Reflected(none, c, null);
        if (one != null)
        {
            var takes = one.GetParameters()[0].ParameterType;
            r.OneTakes = takes;
            r.OneTakesNull = !takes.IsValueType;
            r.One = one.ReturnType == typeof(void) && !takes.IsByRef && !takes.IsPointer && !takes.IsByRefLike
                ? (Action<Component, object?>)oneOf.MakeGenericMethod(one.DeclaringType!, takes).Invoke(null, new object[] { one })!
                : (c, a) => Reflected(one, c, new[] { a });
        }
        return r;
    }

    // The rare receiver a typed delegate cannot reach (a result to drop, a by-reference parameter).
    static void Reflected(MethodInfo method, Component c, object?[]? args)
    {
        try { method.Invoke(c, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    static Action<Component> OpenNone<TOwner>(MethodInfo method) where TOwner : class
    {
        var call = method.CreateDelegate<Action<TOwner>>();
        return c => call((c as TOwner)!);
    }

    static Action<Component, object?> OpenOne<TOwner, TArg>(MethodInfo method) where TOwner : class
    {
        var call = method.CreateDelegate<Action<TOwner, TArg>>();
        return (c, a) => call((c as TOwner)!, (TArg)a!);
    }
}
