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

    protected internal override void OnActivate() => Engine.Rendering.Renderers.Add(this);
    protected internal override void OnDeactivate() => Engine.Rendering.Renderers.Remove(this);
}
