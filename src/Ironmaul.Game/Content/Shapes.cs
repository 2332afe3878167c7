using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>Primitive building pieces for the game's scene builders: a coloured mesh, optionally solid.</summary>
public static class Shapes
{
    /// <summary>A box of a size at a world centre, with a box collider unless asked otherwise.</summary>
    public static SceneObject Box(Transform parent, string name, Vector3 center, Vector3 size, Color color, bool collider = true, bool shadow = true) =>
        Shape(parent, name, MeshKind.Cube, center, size, color, collider, shadow);

    public static SceneObject Shape(Transform parent, string name, MeshKind kind, Vector3 center, Vector3 size, Color color, bool collider = true, bool shadow = true)
    {
        var o = parent.Owner.CreateChild(name);
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material.Color = color;
        r.CastsBlobShadow = shadow;
        if (collider)
        {
            switch (kind)
            {
                case MeshKind.Sphere: o.AddComponent<SphereCollider>().Radius = 0.5f; break;
                default: o.AddComponent<BoxCollider>(); break;
            }
        }
        return o;
    }
}
