/*
 * Keeps each scene object's pose as local values under a parent and works out the world pose only
 * when it is read. A pose change writes the local fields and calls MarkDirty, which flags this
 * node and its whole subtree; the next world read goes through Refresh, which brings the ancestors
 * up to date first and then caches. World setters convert their value into the parent's space and
 * store it as a local one. SetParent edits both ends of the parent and child link, then tells the
 * owner, so that the scene's root list and the active state follow the tree.
 */
using System.Numerics;

namespace Ironmaul.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose derived
/// on demand and cached until the object or one of its ancestors moves.
/// Conventions: x right, y up, z forward; degrees in every public angle; Euler angles apply z, then x, then y.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    // World pose cache.
    bool dirty = true;
    Matrix4x4 world;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public string Name => Owner.Name;

    /// <summary>Grows every time this transform's world pose may have changed (it or an ancestor moved).</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on each write because the matrix built in Refresh assumes a unit quaternion, and
    /// repeated Rotate calls would otherwise let rounding errors build up.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation); set => LocalRotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // Solves parent * local = value for local: with a parent turned 30 degrees about y, a
            // world turn of 90 about y is stored as 60.
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>Scale of the whole chain (an approximation when rotated parents are scaled unevenly).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); }

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: p' = p * M).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return world; } }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // The same parent returns early, with no dirty marking and no notice to the owner.
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is caught too. A cycle
        // would make Root loop forever and MarkDirty recurse without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {newParent!.Name}");
        // Read before the links change: afterwards these getters could answer for the new parent
        // instead of the old one.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // The fields are written directly so that the subtree is marked once, below. When the
            // world pose is not kept, the local values stay as they are and the object moves with
            // its new parent.
            if (parent == null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localPosition = parent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        Owner.OnParentChanged();
    }

    /// <summary>
    /// A world scale of 6 under a parent scale of 2 gives 3; under 0 it stays 6, which avoids an
    /// infinite or NaN scale.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by name; a path "a/b" walks child by child.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only direct children are compared and the first match is taken without backtracking:
            // if two children are named "a" and only the second holds "b", "a/b" gives null.
            foreach (var c in t!.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name (depth first).</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a second child of that name.
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, since the walk begins here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target closer than about one millionth of a unit gives no usable direction, so the
        // rotation is left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates by Euler angles in degrees, about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product applies first: q on the right turns about
        // the object's own axes, q on the left about the world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathX.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathX.Deg2Rad);
        // Swings the offset from the point, then turns the object by the same angle: around the
        // origin, 90 degrees about y takes (0, 0, 2) to (2, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta is rotated but not scaled, so the distance moved is in world units whatever
        // the object's scale.
        if (space == Space.Self) Position += Vector3.Transform(delta, Rotation);
        else Position += delta;
    }

    public void Translate(float x, float y, float z, Space space = Space.Self) => Translate(new Vector3(x, y, z), space);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // The inverse is computed on every call; only the forward matrix is cached.
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>
    /// Does not stop at nodes that are already dirty, so Version grows on every change even if
    /// nobody read the pose in between.
    /// </summary>
    void MarkDirty()
    {
        dirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        // A clean node implies clean ancestors, because MarkDirty reaches all descendants and
        // Refresh updates the parent first; checking this one flag is therefore enough.
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            world = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            parent.Refresh();
            // Row vectors apply the left matrix first: local x 1 under an unrotated parent at x 5
            // with scale 2 lands at 1 * 2 + 5 = 7.
            world = local * parent.world;
            worldPosition = new Vector3(world.M41, world.M42, world.M43);
            // Composed from the quaternions rather than extracted from the matrix, where scale is
            // mixed in.
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        dirty = false;
    }

    /// <summary>Sets the local pose without re-parenting; used when cloning.</summary>
    internal void CopyLocal(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Unlinks one side only: the child keeps its parent reference, and neither dirty marking nor
    /// the owner's parent-change handling runs.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    public override string ToString() => $"Transform({Name})";
}
