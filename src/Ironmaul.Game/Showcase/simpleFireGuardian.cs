using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The guardian turret: a silent arrival demo, then it patrols (sweeps) while the camera stays at its
/// station; "f" fires as on the gatling turret. Releasing fire always drops the firing pose, even away.
/// </summary>
public class simpleFireGuardian : Behaviour
{
    public Animator? firingAnimation;
    public Animator? ThisAnim;
    public AudioClip? FiringSound;
    public AudioClip? stopfiringSound;
    public AudioSource? audio;
    public bool hasSound = true;
    public bool didFire;
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atGuardian ?? false;

    protected override void OnFirstFrame()
    {
        ThisAnim = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    public void fireGuardian()
    {
        if (!AtStation) return;
        ThisAnim?.SetBool(ShowcaseMoves.Firing, true);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
    }

    public void stopFiringGuardian()
    {
        if (hasSound && AtStation) ShowcaseMoves.PlayStop(audio, stopfiringSound);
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
            ThisAnim?.SetTrigger(ShowcaseMoves.DemoFire);
        }
        if (AtStation) ShowcaseMoves.PointerAim(this);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireGuardian();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopFiringGuardian();
        if (AtStation && didFire) ThisAnim?.SetBool(ShowcaseMoves.Patrol, true);
        if (!AtStation) ThisAnim?.SetBool(ShowcaseMoves.Patrol, false);
    }
}
