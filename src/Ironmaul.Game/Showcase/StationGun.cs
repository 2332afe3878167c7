using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// What the animated showcase guns share: a body animator and a guns animator put into the firing pose
/// together, a looping fire sound with a one-shot stop sound, and the arrival demo played once, the first
/// frame the camera reaches the gun's station. Each gun keeps its own names for fire and stop, and its
/// own rules for when they count.
/// </summary>
public abstract class StationGun : Behaviour
{
    public Animator? firingAnimation;
    public Animator? ThisAnim;
    public AudioClip? FiringSound;
    public AudioClip? stopfiringSound;
    public AudioSource? audio;
    public bool hasSound = true;
    public bool didFire;

    protected override void OnFirstFrame()
    {
        ThisAnim = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    /// <summary>Both animators into the firing pose, the fire loop on.</summary>
    protected void StartFiring()
    {
        ThisAnim?.SetBool(ShowcaseMoves.Firing, true);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
    }

    /// <summary>The stop sound (when asked for), then both animators out of the firing pose.</summary>
    protected void StopFiring(bool withSound)
    {
        if (withSound && hasSound) ShowcaseMoves.PlayStop(audio, stopfiringSound);
        ThisAnim?.SetBool(ShowcaseMoves.Firing, false);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }

    /// <summary>One shot of the guns: their fire trigger and the fire sound once.</summary>
    protected void FireOnce()
    {
        firingAnimation?.SetTrigger(ShowcaseMoves.Fire);
        if (hasSound && audio != null)
        {
            audio.Clip = FiringSound;
            audio.Play();
        }
    }

    /// <summary>The arrival demo, once: the demo trigger, with the fire loop when <paramref name="withSound"/>.</summary>
    protected void ArrivalDemo(bool atStation, bool withSound = true)
    {
        if (!atStation || didFire) return;
        didFire = true;
        if (withSound && hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
        ThisAnim?.SetTrigger(ShowcaseMoves.DemoFire);
    }

    /// <summary>The guns hold their firing pose while the fire key is down, wherever the camera is.</summary>
    protected void GunsFollowFireKey()
    {
        if (Input.GetKeyDown(ShowcaseMoves.FireKey)) firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (Input.GetKeyUp(ShowcaseMoves.FireKey)) firingAnimation?.SetBool(ShowcaseMoves.Firing, false);
    }
}
