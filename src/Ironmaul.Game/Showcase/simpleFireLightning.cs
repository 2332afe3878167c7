using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The lightning tower: an arrival demo, "f" held at its station throws the arc, dragging turns it.
/// It has no idle spin; its animator and audio source are set in the scene.
/// </summary>
public class simpleFireLightning : StationGun
{
    bool AtStation => WeaponsController.Current?.atLightning ?? false;

    /// <summary>Nothing to look up: the scene gives it its animator and audio source.</summary>
    protected override void OnFirstFrame() { }

    public void fireLightning()
    {
        if (AtStation) StartFiring();
    }

    public void stopLightning() => StopFiring(withSound: true);

    protected override void OnFrame()
    {
        ArrivalDemo(AtStation);
        if (AtStation) ShowcaseMoves.PointerAim(this);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireLightning();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopLightning();
    }
}
