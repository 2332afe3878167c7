using System.Collections;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The missile launcher: on the camera's first arrival it raises its rack and, three seconds later,
/// sends off a missile; each press of "f" at its station sends the next, four in all.
/// </summary>
public class MissileFire : Behaviour
{
    /// <summary>Index of the last missile the rack may release (four in all).</summary>
    public const int LastMissile = 3;
    public const float DemoDelay = 3f;

    public List<missile> missileList = new();
    public int num;
    public Animator? anim;
    public bool didFire;

    bool AtStation => WeaponsController.Current?.atMissile ?? false;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    public void fireMissile()
    {
        if (!AtStation || num > LastMissile) return;
        StartSequence(iFireMissile());
    }

    public IEnumerator iFireMissile()
    {
        if (num < missileList.Count && missileList[num].Exists()) missileList[num].fire = true;
        num++;
        yield return null;
    }

    public void raiseRack() => anim?.SetBool(ShowcaseMoves.RaiseMissileRack, true);

    public void lowerRack() => anim?.SetBool(ShowcaseMoves.RaiseMissileRack, false);

    public void demoFire() => StartSequence(demoFireMissle());

    public IEnumerator demoFireMissle()
    {
        raiseRack();
        yield return Wait.Seconds(DemoDelay);
        fireMissile();
    }

    protected override void OnFrame()
    {
        if (AtStation && !didFire)
        {
            didFire = true;
            StartSequence(demoFireMissle());
        }
        if (Input.GetKeyDown(ShowcaseMoves.FireKey) && AtStation) fireMissile();
        if (AtStation) ShowcaseMoves.PointerAim(this);
    }
}
