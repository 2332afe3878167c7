namespace Ironmaul.Platform;

/// <summary>
/// Shows its object on the minimap. Hiding a marker clears its object's active flag (<see cref="Active"/>),
/// so it usually sits on a small child of the thing it marks; disabling the component hides it too.
/// </summary>
public sealed class MinimapMarker : Behaviour
{
    public Color Color { get; set; } = Color.Red;
    /// <summary>The game's own kind of icon for this marker (what it stands for); kept for the game's map to read.</summary>
    public int Kind { get; set; }
    /// <summary>Size on the minimap in pixels at the reference resolution.</summary>
    public float Size { get; set; } = 12f;
    /// <summary>Turn the icon with the object's heading.</summary>
    public bool RotateWithObject { get; set; }

    /// <summary>The marker's active flag: its own object's active state.</summary>
    public bool Active
    {
        get => Owner.ActiveSelf;
        set => Owner.SetActive(value);
    }

    /// <summary>Drawn now: object active in the hierarchy and the component enabled.</summary>
    public bool IsShown => IsActiveAndEnabled;

    protected internal override void OnActivate() => Engine.Effects.Markers.Add(this);
    protected internal override void OnDeactivate() => Engine.Effects.Markers.Remove(this);
}
