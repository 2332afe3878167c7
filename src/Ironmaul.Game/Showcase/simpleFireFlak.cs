using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The flak cannon: on the camera's first arrival at its station it plays its firing demo; there the
/// viewer holds "f" to fire and drags to turn it. A spin, once started, runs until the camera leaves.
/// </summary>
public class simpleFireFlak : Behaviour
{
    public Animator? firingAnimation;
    public Animator? ThisAnim;
    public AudioClip? FiringSound;
    public AudioClip? stopfiringSound;
    public AudioSource? audio;
    public bool hasSound = true;
    public bool didFire;
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atFlak ?? false;

    protected override void OnFirstFrame()
    {
        ThisAnim = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    public void fireFlak()
    {
        if (!AtStation) return;
        ThisAnim?.SetBool(ShowcaseMoves.Firing, true);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
    }

    public void stopFiringFlak()
    {
        if (!AtStation) return;
        if (hasSound) ShowcaseMoves.PlayStop(audio, stopfiringSound);
        ThisAnim?.SetBool(ShowcaseMoves.Firing, false);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }

    public void rotate() => rotating = true;

    protected override void OnFrame()
    {
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        if (AtStation && !didFire)
        {
            didFire = true;
            if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
            ThisAnim?.SetTrigger(ShowcaseMoves.DemoFire);
        }
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireFlak();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopFiringFlak();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
