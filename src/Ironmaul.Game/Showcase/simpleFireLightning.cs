using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The lightning tower: an arrival demo, "f" held at its station throws the arc, dragging turns it.
/// It has no idle spin; its animator and audio source are set in the scene.
/// </summary>
public class simpleFireLightning : Behaviour
{
    public Animator? firingAnimation;
    public Animator? ThisAnim;
    public AudioClip? FiringSound;
    public AudioClip? stopfiringSound;
    public AudioSource? audio;
    public bool hasSound = true;
    public bool didFire;

    bool AtStation => WeaponsController.Current?.atLightning ?? false;

    public void fireLightning()
    {
        if (!AtStation) return;
        ThisAnim?.SetBool(ShowcaseMoves.Firing, true);
        firingAnimation?.SetBool(ShowcaseMoves.Firing, true);
        if (hasSound) ShowcaseMoves.PlayLoop(audio, FiringSound);
    }

    public void stopLightning()
    {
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
        if (AtStation) ShowcaseMoves.PointerAim(this);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireLightning();
        if (Input.GetKeyUp(ShowcaseMoves.FireKey) && AtStation) stopLightning();
    }
}
