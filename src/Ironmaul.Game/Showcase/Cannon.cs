using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The cannon: a shot is its recoil, a muzzle flash for 0.2 s and a puff of smoke for a second. It fires
/// once on the camera's first arrival and on every press of "f" at its station; after its first shot it
/// idles in a slow spin until the camera leaves.
/// </summary>
public class Cannon : Behaviour
{
    public const float FlashTime = 0.2f;
    public const float SmokeTime = 1f;

    public static Cannon? instance;

    public Animator? anim;
    public ParticleEmitter? grenadeSmoke;
    public SceneObject? cannonFlash;
    public AudioSource? audio;
    public bool hasSound = true;
    public bool didFire;
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atCannon ?? false;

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
        cannonFlash?.SetActive(true);
        if (hasSound) audio?.Play();
        yield return Wait.Seconds(FlashTime);
        cannonFlash?.SetActive(false);
        grenadeSmoke?.Play();
        yield return Wait.Seconds(SmokeTime);
        grenadeSmoke?.Stop();
        rotating = true;
    }

    protected override void OnFrame()
    {
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        if (!didFire && AtStation) FireGrenade();
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) FireGrenade();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
