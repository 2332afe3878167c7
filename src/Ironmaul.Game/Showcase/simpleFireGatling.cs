using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The gatling turret: on the camera's first arrival at its station it plays its firing demo; there the
/// viewer holds "f" to fire and drags to turn it. A spin, once started, runs until the camera leaves.
/// </summary>
public class simpleFireGatling : StationGun
{
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atGatling ?? false;

    public void fireGuardian()
    {
        if (AtStation) StartFiring();
    }

    public void stopFiringGuardian()
    {
        if (AtStation) StopFiring(withSound: true);
    }

    public void rotate() => rotating = true;

    protected override void OnFrame()
    {
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        ArrivalDemo(AtStation);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireGuardian();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopFiringGuardian();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
