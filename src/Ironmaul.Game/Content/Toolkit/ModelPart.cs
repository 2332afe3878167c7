using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>What solid shape a model part gets, if any.</summary>
public enum PartCollider
{
    None,
    /// <summary>A box for boxy meshes, a sphere for spheres: the shape that fits the mesh.</summary>
    Fitted,
}

/// <summary>
/// One row of a model's part table: a named child object placed in its parent's space. With a
/// <see cref="Shape"/> it is a coloured mesh of <see cref="Size"/>; without one it is a joint, an empty node
/// that animation turns and other parts hang from. <see cref="Parent"/> names an earlier row of the table
/// (or a node the model already has); null hangs the part from the model's root. Variants are made by
/// <c>with</c>: <c>chest with { Shape = MeshKind.Sphere, Size = ... }</c>.
/// </summary>
public sealed record ModelPart(string Name, MeshKind? Shape, Vector3 Position, Vector3 Size, Color Colour)
{
    public string? Parent { get; init; }
    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }
    public bool CastsShadow { get; init; }
    public PartCollider Collider { get; init; }

    /// <summary>A coloured mesh.</summary>
    public static ModelPart Mesh(string name, MeshKind shape, Vector3 position, Vector3 size, Color colour, string? parent = null) =>
        new(name, shape, position, size, colour) { Parent = parent };

    /// <summary>An empty node that animation turns (a hip, a shoulder) or that marks a point (a hand).</summary>
    public static ModelPart Joint(string name, Vector3 position, string? parent = null) =>
        new(name, null, position, Vector3.One, Color.White) { Parent = parent };

    /// <summary>The same part turned by local Euler angles in degrees.</summary>
    public ModelPart Turned(float x, float y, float z) => this with { Rotation = new Vector3(x, y, z) };

    /// <summary>The same part hung from another.</summary>
    public ModelPart Under(string parent) => this with { Parent = parent };
}

/// <summary>
/// A model built from part tables: its nodes by name. A table builds in its row order, so the objects are
/// made in that order; names need not be unique, but asking for (or hanging a part from) a name that two
/// nodes share is an error.
/// </summary>
public sealed class Model
{
    readonly Dictionary<string, SceneObject?> nodes = new(StringComparer.Ordinal);

    public Model(SceneObject root)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Add(root);
    }

    public SceneObject Root { get; }

    /// <summary>The node of this name, or an error naming the model when there is none or more than one.</summary>
    public SceneObject this[string name]
    {
        get
        {
            if (!nodes.TryGetValue(name, out var o))
                throw new KeyNotFoundException($"Model \"{Root.Name}\" has no part \"{name}\".");
            return o ?? throw new InvalidOperationException($"Model \"{Root.Name}\" has more than one part \"{name}\".");
        }
    }

    public Transform Transform(string name) => this[name].Transform;

    public bool Contains(string name) => nodes.ContainsKey(name);

    /// <summary>Makes a node built elsewhere (a ragdoll limb with its body and joint) available as a parent.</summary>
    public Model Add(SceneObject node)
    {
        // A second node of a name keeps the name but makes it ambiguous.
        nodes[node.Name] = nodes.ContainsKey(node.Name) ? null : node;
        return this;
    }

    /// <summary>Builds every row of a table, in order.</summary>
    public Model Add(IEnumerable<ModelPart> table)
    {
        foreach (var part in table) Add(part);
        return this;
    }

    public SceneObject Add(ModelPart part)
    {
        var parent = part.Parent == null ? Root : this[part.Parent];
        var o = parent.CreateChild(part.Name, part.Position);
        if (part.Rotation != Vector3.Zero) o.Transform.LocalEulerAngles = part.Rotation;
        if (part.Shape is MeshKind shape)
        {
            o.Transform.LocalScale = part.Size;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = shape;
            r.Material.Color = part.Colour;
            r.CastsBlobShadow = part.CastsShadow;
            if (part.Collider == PartCollider.Fitted)
            {
                if (shape == MeshKind.Sphere) o.AddComponent<SphereCollider>().Radius = 0.5f;
                else o.AddComponent<BoxCollider>();
            }
        }
        Add(o);
        return o;
    }

    /// <summary>Builds a table under <paramref name="root"/>.</summary>
    public static Model Build(SceneObject root, IEnumerable<ModelPart> table) => new Model(root).Add(table);
}

/// <summary>
/// Variants of part tables: the same rows with some changed by <c>with</c> or swapped for others, in the
/// table's order. Naming a row the table lacks is an error, so a renamed part cannot silently drop a change.
/// </summary>
public static class PartTable
{
    /// <summary>The table with every row of one of <paramref name="names"/> changed by <paramref name="change"/>.</summary>
    public static ModelPart[] Changing(this IReadOnlyList<ModelPart> table, Func<ModelPart, ModelPart> change, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(change);
        Require(table, names);
        var result = new ModelPart[table.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = Array.IndexOf(names, table[i].Name) >= 0 ? change(table[i]) : table[i];
        return result;
    }

    /// <summary>The table with the row <paramref name="name"/> replaced by <paramref name="rows"/> (none removes it).</summary>
    public static ModelPart[] Replacing(this IReadOnlyList<ModelPart> table, string name, params ModelPart[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        Require(table, name);
        var result = new List<ModelPart>(table.Count + rows.Length);
        foreach (var part in table)
        {
            if (part.Name == name) result.AddRange(rows);
            else result.Add(part);
        }
        return result.ToArray();
    }

    static void Require(IReadOnlyList<ModelPart> table, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var name in names)
        {
            bool found = false;
            foreach (var part in table) found |= part.Name == name;
            if (!found) throw new KeyNotFoundException($"The part table has no row \"{name}\" to change.");
        }
    }
}
