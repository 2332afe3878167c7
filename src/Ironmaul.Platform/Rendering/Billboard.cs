namespace Ironmaul.Platform;

/// <summary>A quad that always faces the camera (glows, muzzle flashes, markers), centred on its object.</summary>
public sealed class Billboard : Behaviour
{
    /// <summary>Width and height in metres (before the object's scale).</summary>
    public System.Numerics.Vector2 Size { get; set; } = new(1f, 1f);
    public Color Color { get; set; } = Color.White;
    public Material Material { get; set; } = new();
    /// <summary>Drawn by adding light (fire, flashes) instead of covering what is behind.</summary>
    public bool Additive { get; set; }

    protected internal override void OnActivate() => Engine.Effects.Billboards.Add(this);
    protected internal override void OnDeactivate() => Engine.Effects.Billboards.Remove(this);
}
