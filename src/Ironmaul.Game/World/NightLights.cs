using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Sits on the night environment: while it is active, every street light of the city glows.</summary>
public class NightLights : Behaviour
{
    protected override void OnActivate() => SetAll(true);
    protected override void OnDeactivate() => SetAll(false);

    void SetAll(bool lit)
    {
        foreach (var lamp in Engine.ActiveScene.FindComponents<StreetLamp>()) lamp.SetLit(lit);
    }
}
