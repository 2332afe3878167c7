using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The grenade launcher: shots as the cannon's, and on the camera's first arrival two of them a second
/// apart (the second only if the camera is still there); it spins from the moment of arrival.
/// </summary>
public class GrenadeLauncher : Behaviour
{
    public const float DemoGap = 1f;

    public static GrenadeLauncher? instance;

    public Animator? anim;
    public ParticleEmitter? grenadeSmoke;
    public SceneObject? grenadeFlash;
    public AudioSource? audio;
    public bool didFire;
    public bool hasSound = true;
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atGrenade ?? false;

    protected override void OnCreate()
    {
        instance = this;
        anim = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void FireGrenade()
    {
        if (AtStation) StartSequence(iFireGrenade());
    }

    public IEnumerator iFireGrenade()
    {
        didFire = true;
        anim?.SetTrigger(ShowcaseMoves.Fire);
        grenadeFlash?.SetActive(true);
        if (hasSound) audio?.Play();
        yield return Wait.Seconds(Cannon.FlashTime);
        grenadeFlash?.SetActive(false);
        grenadeSmoke?.Play();
        yield return Wait.Seconds(Cannon.SmokeTime);
        grenadeSmoke?.Stop();
    }

    public IEnumerator iFireGrenadeDemo()
    {
        FireGrenade();
        yield return Wait.Seconds(DemoGap);
        FireGrenade();
    }

    protected override void OnFrame()
    {
        if (AtStation && !didFire)
        {
            rotating = true;
            didFire = true;
            StartSequence(iFireGrenadeDemo());
        }
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) FireGrenade();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
