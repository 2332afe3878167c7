using System.Runtime.CompilerServices;

namespace Ironmaul.Platform;

/// <summary>
/// The built-in meshes. Each fits the unit box centred on its object (-0.5..0.5), except the capsule,
/// which is 1 wide and 2 tall like the default capsule collider; the plane is flat at y = 0 facing up.
/// </summary>
public enum MeshKind { Cube, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// Draws one built-in mesh with its object's world transform. The material belongs to this renderer
/// alone (spawned copies get their own), so tinting one object never tints another. Shown while the
/// component is enabled and its object active.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshKind Mesh { get; set; } = MeshKind.Cube;
    public Material Material { get; set; } = new();
    /// <summary>A soft dark disc on the ground below the object.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>What the drawing derived for this renderer (such as where its shadow landed); not copied
    /// when the object is spawned.</summary>
    [NotCloned] public object? DrawCache;

    protected internal override void OnActivate() => RenderRegistry.Of(Engine).Renderers.Add(this);
    protected internal override void OnDeactivate() => RenderRegistry.Of(Engine).Renderers.Remove(this);
}

/// <summary>
/// The renderers, cameras and environments of one engine that are active and enabled now, so drawing
/// walks short lists instead of the scene. Components add and remove themselves.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<Engine, RenderRegistry> registries = new();

    public static RenderRegistry Of(Engine engine) => registries.GetValue(engine, _ => new RenderRegistry());

    public ActiveSet<MeshRenderer> Renderers { get; } = new();
    /// <summary>Few, so a plain list.</summary>
    public List<Camera> Cameras { get; } = new();
    /// <summary>In activation order: the last one is the environment in force.</summary>
    public List<SceneEnvironment> Environments { get; } = new();

    internal static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>A set with constant-time add and remove; removal moves the last item into the gap.</summary>
public sealed class ActiveSet<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);
    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
    }
}
