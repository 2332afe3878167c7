/*
 * Each frame steps the spin, then the one-time demo, then the fire key and pointer drag, all gated
 * by the station flag that `waypoints` writes. Firing starts or stops sound, emitter and animator
 * together through two public methods, which check the flag again for outside callers. Components
 * are looked up on the first frame.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The flame thrower: one animator, and a flame emitter that burns while it fires. It behaves as the
/// gatling turret does at its own station.
/// </summary>
public class flameThrower : Behaviour
{
    public AudioSource? audio;
    public AudioClip? FiringSound;
    public bool hasSound = true;
    public AudioClip? stopfiringSound;
    public bool didFire;
    public bool rotating;
    public Animator? anim;
    public ParticleEmitter? flames;

    /// <summary>
    /// With no live controller this is false, as if the camera were away.
    /// </summary>
    bool AtStation => WeaponsController.Current?.atFlame ?? false;

    protected override void OnFirstFrame()
    {
        audio = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
    }

    public void shootFire()
    {
        if (!AtStation) return;
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
        flames?.Play();
        anim?.SetBool(ShowcaseMoves.Firing, true);
    }

    public void stopShootingFire()
    {
        if (!AtStation) return;
        // Reuses the loop's audio source, so the stop clip replaces the loop and plays once.
        if (hasSound) ShowcaseMoves.PlayStop(audio, stopfiringSound);
        flames?.Stop();
        anim?.SetBool(ShowcaseMoves.Firing, false);
    }

    public void rotate() => rotating = true;

    protected override void OnFrame()
    {
        // At 0.02 s per frame a spin turns 60 * 0.02 = 1.2 degrees.
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        if (AtStation && !didFire)
        {
            // Nothing here clears this, so later arrivals skip the demo.
            didFire = true;
            if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
            flames?.Play();
            anim?.SetTrigger(ShowcaseMoves.DemoFire);
        }
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) shootFire();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopShootingFire();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
