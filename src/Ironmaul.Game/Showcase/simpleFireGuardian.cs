using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The guardian turret: a silent arrival demo, then it patrols (sweeps) while the camera stays at its
/// station; "f" fires as on the gatling turret. Releasing fire always drops the firing pose, even away.
/// </summary>
public class simpleFireGuardian : StationGun
{
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atGuardian ?? false;

    public void fireGuardian()
    {
        if (AtStation) StartFiring();
    }

    public void stopFiringGuardian() => StopFiring(withSound: AtStation);

    public void rotate() => rotating = true;

    protected override void OnFrame()
    {
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        ArrivalDemo(AtStation, withSound: false);
        if (AtStation) ShowcaseMoves.PointerAim(this);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireGuardian();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopFiringGuardian();
        if (AtStation && didFire) ThisAnim?.SetBool(ShowcaseMoves.Patrol, true);
        if (!AtStation) ThisAnim?.SetBool(ShowcaseMoves.Patrol, false);
    }
}
