using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The flak cannon: on the camera's first arrival at its station it plays its firing demo; there the
/// viewer holds "f" to fire and drags to turn it. A spin, once started, runs until the camera leaves.
/// </summary>
public class simpleFireFlak : StationGun
{
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atFlak ?? false;

    public void fireFlak()
    {
        if (AtStation) StartFiring();
    }

    public void stopFiringFlak()
    {
        if (AtStation) StopFiring(withSound: true);
    }

    public void rotate() => rotating = true;

    protected override void OnFrame()
    {
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        ArrivalDemo(AtStation);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireFlak();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopFiringFlak();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
