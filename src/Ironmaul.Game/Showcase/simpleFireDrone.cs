using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The drone: an arrival demo at its station, and its guns fire while "f" is held, wherever the camera is.
/// It neither spins nor turns under the pointer.
/// </summary>
public class simpleFireDrone : Behaviour
{
    public Animator? firingAnimation;
    public Animator? ThisAnim;
    public AudioClip? FiringSound;
    public AudioClip? stopfiringSound;
    public AudioSource? audio;
    public bool hasSound = true;
    public bool didFire;

    bool AtStation => WeaponsController.Current?.atDrone ?? false;

    protected override void OnFirstFrame()
    {
        ThisAnim = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    public void fireDrone()
    {
        if (!AtStation) return;
        ThisAnim?.SetBool(ShowcaseMoves.Firing, true);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
    }

    public void stopFiringDrone()
    {
        if (!AtStation) return;
        if (hasSound) ShowcaseMoves.PlayStop(audio, stopfiringSound);
        ThisAnim?.SetBool(ShowcaseMoves.Firing, false);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }

    protected override void OnFrame()
    {
        if (AtStation && !didFire)
        {
            didFire = true;
            if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
            ThisAnim?.SetTrigger(ShowcaseMoves.DemoFire);
        }
        if (Input.GetKeyDown(ShowcaseMoves.FireKey)) firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (Input.GetKeyUp(ShowcaseMoves.FireKey)) firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }
}
