namespace Ironmaul.Platform;

/// <summary>How a marker is drawn on the minimap.</summary>
public enum MinimapIcon { Dot, Player, Enemy, Tank, Helicopter, Car, Objective }

/// <summary>
/// Shows its object on the minimap. Hiding a marker clears its object's active flag (<see cref="Active"/>),
/// so it usually sits on a small child of the thing it marks; disabling the component hides it too.
/// </summary>
public sealed class MinimapMarker : Behaviour
{
    public Color Color { get; set; } = Color.Red;
    public MinimapIcon Icon { get; set; } = MinimapIcon.Dot;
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

/// <summary>Marks an object as carrying a minimap icon item; it has no behaviour of its own.</summary>
public sealed class MinimapIconItem : Component
{
}
