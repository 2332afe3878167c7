namespace Ironmaul.Game;

/// <summary>
/// The drone: an arrival demo at its station, and its guns fire while "f" is held, wherever the camera is.
/// It neither spins nor turns under the pointer.
/// </summary>
public class simpleFireDrone : StationGun
{
    bool AtStation => WeaponsController.Current?.atDrone ?? false;

    public void fireDrone()
    {
        if (AtStation) StartFiring();
    }

    public void stopFiringDrone()
    {
        if (AtStation) StopFiring(withSound: true);
    }

    protected override void OnFrame()
    {
        ArrivalDemo(AtStation);
        GunsFollowFireKey();
    }
}
