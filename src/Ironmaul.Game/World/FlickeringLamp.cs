using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>A street light that its flicker animation switches off and on, only while it is lit (at night).</summary>
public class FlickeringLamp : Behaviour
{
    bool dimmed;

    public void FlickerOff()
    {
        var lamp = GetComponent<StreetLamp>();
        if (lamp == null || !lamp.Lit) return;
        lamp.SetLit(false);
        dimmed = true;
    }

    public void FlickerOn()
    {
        if (!dimmed) return;
        dimmed = false;
        GetComponent<StreetLamp>()?.SetLit(true);
    }
}
