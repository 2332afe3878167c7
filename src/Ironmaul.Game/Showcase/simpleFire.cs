namespace Ironmaul.Game;

/// <summary>
/// A plain turret belonging to no station: its guns fire while "f" is held, wherever the camera is.
/// Its fire operations are there for animation events and controls.
/// </summary>
public class simpleFire : StationGun
{
    public void fireGuardian() => StartFiring();

    public void stopFiringGuardian() => StopFiring(withSound: true);

    public void fireLaser() => FireOnce();

    protected override void OnFrame() => GunsFollowFireKey();
}
