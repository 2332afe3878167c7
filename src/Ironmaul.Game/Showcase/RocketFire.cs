using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The rocket rack: each press of "f" at its station sends off the next of its twelve rockets; once all
/// have gone the rack stays empty. Its spin runs only when the scene starts it spinning.
/// </summary>
public class RocketFire : Behaviour
{
    /// <summary>Index of the last rocket a rack may release (twelve in all).</summary>
    public const int LastRocket = 11;

    public List<Rocket> RocketList = new();
    public int num;
    public bool didFire;
    public Animator? anim;
    public bool rotating;

    bool AtStation => WeaponsController.Current?.atRockets ?? false;

    public void fireRocket()
    {
        if (!AtStation || num > LastRocket) return;
        StartSequence(iFireRocket());
    }

    public IEnumerator iFireRocket()
    {
        // A rack holding fewer rockets than requests simply has nothing left to send.
        if (num < RocketList.Count && RocketList[num].Exists()) RocketList[num].fire = true;
        num++;
        yield return null;
    }

    /// <summary>Kept for the scene's controls; the rack's spin is set up in the scene.</summary>
    public void rotate() { }

    protected override void OnFrame()
    {
        if (AtStation && !didFire)
        {
            didFire = true;
            anim?.SetTrigger(ShowcaseMoves.DemoFire);
        }
        ShowcaseMoves.IdleSpin(this, ref rotating, AtStation);
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireRocket();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
