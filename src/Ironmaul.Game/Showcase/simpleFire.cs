using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A plain turret belonging to no station: its guns fire while "f" is held, wherever the camera is.
/// Its fire operations are there for animation events and controls.
/// </summary>
public class simpleFire : Behaviour
{
    public Animator? firingAnimation;
    public Animator? ThisAnim;
    public AudioClip? FiringSound;
    public AudioClip? stopfiringSound;
    public AudioSource? audio;
    public bool hasSound = true;

    protected override void OnFirstFrame()
    {
        ThisAnim = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    public void fireGuardian()
    {
        ThisAnim?.SetBool(ShowcaseMoves.Firing, true);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
    }

    public void stopFiringGuardian()
    {
        if (hasSound) ShowcaseMoves.PlayStop(audio, stopfiringSound);
        ThisAnim?.SetBool(ShowcaseMoves.Firing, false);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }

    public void fireLaser()
    {
        firingAnimation?.SetTrigger(ShowcaseMoves.Fire);
        if (hasSound && audio != null)
        {
            audio.Clip = FiringSound;
            audio.Play();
        }
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ShowcaseMoves.FireKey)) firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (Input.GetKeyUp(ShowcaseMoves.FireKey)) firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }
}
