namespace Ironmaul.Platform;

/// <summary>A loaded scene: its name, build index and the tree of objects it holds.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True while the scene's builder runs: lifecycle calls wait until it returns.</summary>
    public bool Building { get; internal set; }

    /// <summary>Creates an empty, active object (under a parent when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent == null) roots.Add(o);
        else
        {
            roots.Add(o);            // SetParent moves it out of the roots
            o.Transform.SetParent(parent, false);
        }
        Engine.Lifecycle.ObjectCreated(o);
        return o;
    }

    internal void RootChanged(SceneObject o)
    {
        bool isRoot = o.Transform.Parent == null;
        int i = roots.IndexOf(o);
        if (isRoot && i < 0 && !o.destroyed) roots.Add(o);
        else if (!isRoot && i >= 0) roots.RemoveAt(i);
    }

    /// <summary>Every object of the scene, depth first (active and inactive).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.Owner;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public int CountObjects()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r.Transform);
        return n;
        static int Count(Transform t) { int c = 1; for (int i = 0; i < t.ChildCount; i++) c += Count(t.GetChild(i)); return c; }
    }

    /// <summary>The first active object with this name (a path "a/b" starts at a root).</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var first = name[..name.IndexOf('/')];
            foreach (var r in roots)
                if (r.Name == first && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(name[(name.IndexOf('/') + 1)..]);
                    if (t != null && t.Owner.ActiveInHierarchy) return t.Owner;
                }
            return null;
        }
        var byName = new NamedActive(name);
        return First(ref byName);
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var byTag = new TaggedActive(tag);
        return First(ref byTag);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>The first component of a type on any active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var holding = new Holding<T>(includeInactive);
        First(ref holding);
        return holding.Found;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of a type on the (active) objects to <paramref name="results"/>, depth
    /// first: for a search every frame, into a list the caller keeps.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) CollectUnder(roots[i].Transform, results, includeInactive);
    }

    static void CollectUnder<T>(Transform t, List<T> results, bool includeInactive) where T : class
    {
        var o = t.Owner;
        if (includeInactive || o.ActiveInHierarchy) o.GetComponents(results);
        for (int i = 0; i < t.ChildCount; i++) CollectUnder(t.GetChild(i), results, includeInactive);
    }

    // The finds walk the tree depth first like AllObjects, but by recursion and without an enumerator or
    // a stack to allocate: the game runs them every frame over thousands of objects.
    interface IObjectMatch { bool Matches(SceneObject o); }

    SceneObject? First<TMatch>(ref TMatch match) where TMatch : struct, IObjectMatch
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FirstUnder(roots[i].Transform, ref match);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FirstUnder<TMatch>(Transform t, ref TMatch match) where TMatch : struct, IObjectMatch
    {
        if (match.Matches(t.Owner)) return t.Owner;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FirstUnder(t.GetChild(i), ref match);
            if (found != null) return found;
        }
        return null;
    }

    readonly struct NamedActive(string name) : IObjectMatch
    {
        public bool Matches(SceneObject o) => o.Name == name && o.ActiveInHierarchy;
    }

    readonly struct TaggedActive(string tag) : IObjectMatch
    {
        public bool Matches(SceneObject o) => o.Tag == tag && o.ActiveInHierarchy;
    }

    struct Holding<T>(bool includeInactive) : IObjectMatch where T : class
    {
        public T? Found;
        public bool Matches(SceneObject o) => (includeInactive || o.ActiveInHierarchy) && (Found = o.GetComponent<T>()) != null;
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
