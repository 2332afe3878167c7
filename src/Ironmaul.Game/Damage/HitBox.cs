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
        bool guarded = AI!.damageTook;
        if (giver.HitFx != null) AI!.getDamage(damage, giver.HitFx, pos, other.Transform.Rotation);
        else AI!.getDamage(damage);
        // A hammer swung in the hand has no momentum of its own to hand over (a thrown one does, by
        // contact): the blow itself sends the body sliding away from the one who swung it.
        if (guarded || !AI.damageTook) return;
        var swung = other.GetComponentInParent<RigidBody>();
        if (swung != null && !swung.IsKinematic) return;
        var by = other.Transform.Root.Position;
        AI.Push(AI.Transform.Position - by);
    }
}
