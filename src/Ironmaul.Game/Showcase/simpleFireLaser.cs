using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The laser turret: on arrival a demo shot, its hum for a little over two seconds, then the idle spin.
/// Each press of "f" at its station fires one beam; releasing does nothing.
/// </summary>
public class simpleFireLaser : StationGun
{
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atLaser ?? false;

    /// <summary>Its body animator is set in the scene; only the audio source is its own.</summary>
    protected override void OnFirstFrame() => audio = GetComponent<AudioSource>();

    public void fireLaser()
    {
        if (AtStation) FireOnce();
    }

    public void stopFiring()
    {
        if (audio != null) audio.Loop = false;
    }

    public void rotate() => rotating = true;

    public IEnumerator demoFire()
    {
        ThisAnim?.SetTrigger(ShowcaseMoves.DemoFire);
        didFire = true;
        yield return Wait.Seconds(0.5f);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
        yield return Wait.Seconds(2.2f);
        if (audio != null) audio.Loop = false;
        rotating = true;
    }

    protected override void OnFrame()
    {
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        if (AtStation && !didFire) StartSequence(demoFire());
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireLaser();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
