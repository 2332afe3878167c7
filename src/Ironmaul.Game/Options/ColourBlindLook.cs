using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Shapes of the HUD that take the colour-blind colours while the player has them on: the counters' icons
/// (the same colours as the minimap's markers for the same kind) and the health bar. A change on the
/// Options screen shows at the next frame, paused or not.
/// </summary>
public class ColourBlindLook : Behaviour
{
    readonly List<(Image Image, Color Usual, Color Safe)> images = new();
    int shown = -1;

    /// <summary>Gives an image its colour-blind colour; its colour now is the usual one.</summary>
    public void Add(Image image, Color safe) => images.Add((image, image.Color, safe));

    // Shown again, it looks at the option before it is drawn.
    protected override void OnActivate()
    {
        shown = -1;
        OnFrame();
    }

    protected override void OnFrame()
    {
        int on = PlayerOptions.Get(Settings, PlayerOptions.ColourBlindMarkers);
        if (on == shown) return;
        shown = on;
        foreach (var (image, usual, safe) in images)
            if (image.Exists()) image.Color = on == 1 ? safe : usual;
    }
}
