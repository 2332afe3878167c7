using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The showcase's station flags: which weapon the showcase camera rests at. Only <see cref="waypoints"/>
/// writes them; the turrets and launchers read them through <see cref="instance"/>.
/// </summary>
public class WeaponsController : Behaviour
{
    public static WeaponsController? instance;

    public bool atGuardian, atFlak, atGatling, atFlame, atGrenade, atDrone, atRockets, atLaser, atLightning, atCannon, atMissile;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The live controller of the running scene, or null when the scene has none.</summary>
    public static WeaponsController? Current => instance.Exists() ? instance : null;
}
