using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// On a body part of an enemy soldier: a hammer touch (contact or trigger) reaches the soldier's
/// <see cref="SoldierController.getDamage(int)"/> with the hammer's damage value and hit effect. The soldier's
/// own hit guard, not this, makes a swing across several parts count once.
/// </summary>
public class HitBox : Behaviour
{
    /// <summary>The soldier the body part belongs to (either controller: the variant's parts are struck too).</summary>
    public SoldierController? AI;

    protected override void OnContactBegin(Contact contact) =>
        Forward(contact.Other, contact.Point);

    protected override void OnTriggerEnter(Collider other) =>
        Forward(other.Owner, other.Transform.Position);

    void Forward(SceneObject other, Vector3 pos)
    {
        if (!other.CompareTag(GameTags.Hammer)) return;
        if (!AI.Exists()) return;
        var giver = other.GetComponent<damageGiver>();
        if (giver == null) return;
        int damage = giver.DamageToGive;
        if (giver.HitFx != null) AI!.getDamage(damage, giver.HitFx, pos, other.Transform.Rotation);
        else AI!.getDamage(damage);
    }
}
