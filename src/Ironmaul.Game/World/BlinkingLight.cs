/*
 * Shows a blinking red lamp: BlinkOn and BlinkOff both go through Set, which updates IsOn even
 * when Lamp is null.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A red aircraft light whose blink animation lights and darkens its lamp.</summary>
public class BlinkingLight : Behaviour
{
    public static readonly Color Red = Color.FromHex("#ff3b30");
    public MeshRenderer? Lamp;

    public bool IsOn { get; private set; }

    public void BlinkOn() => Set(true);

    public void BlinkOff() => Set(false);

    void Set(bool on)
    {
        IsOn = on;
        if (Lamp == null) return;
        var m = Lamp.Material;
        m.Color = on ? Red : Red * 0.45f;
        // Written in both states; only the keyword below switches emission on or off.
        m.SetColor("_EmissionColor", Red * 1.6f);
        if (on) m.EnableKeyword("_EMISSION"); else m.DisableKeyword("_EMISSION");
    }
}
