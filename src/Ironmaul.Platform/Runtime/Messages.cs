using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>Named messages: a method called by name on a component, with or without an argument.</summary>
internal sealed class Messages
{
    static readonly Dictionary<(Type, string), (MethodInfo? none, MethodInfo? one)> cache = new();
    static readonly object gate = new();
    readonly Engine engine;

    public Messages(Engine engine) { this.engine = engine; }

    public void Deliver(Component c, string method, object? argument)
    {
        var (none, one) = Lookup(c.GetType(), method);
        MethodInfo? target;
        object?[]? args = null;
        if (argument != null && one != null && one.GetParameters()[0].ParameterType.IsInstanceOfType(argument))
        {
            target = one;
            args = new[] { argument };
        }
        else if (none != null) target = none;
        else if (one != null && argument == null && !one.GetParameters()[0].ParameterType.IsValueType)
        {
            target = one;
            args = new object?[] { null };
        }
        else return;
        try { target.Invoke(c, args); }
        catch (TargetInvocationException e) { engine.Lifecycle.Report(c, method, e.InnerException ?? e); }
    }

    static (MethodInfo?, MethodInfo?) Lookup(Type type, string method)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, method), out var r)) return r;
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
            return cache[(type, method)] = (none, one);
        }
    }
}
