using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A destructible prop (bench, bin, hydrant, cone, crate, small tree): it stands still until the hero or
/// his jump attack touches it, then flies off along the toucher's axes with a knock.
/// </summary>
public class ProbAI : Behaviour
{
    public const float TreeForce = 50f;
    public const float PropForce = 500f;

    public float force;

    protected override void OnFirstFrame() => force = Owner.CompareTag(GameTags.Tree) ? TreeForce : PropForce;

    protected override void OnContactBegin(Contact contact) => Touched(contact.Other);

    protected override void OnTriggerEnter(Collider other) => Touched(other.Owner);

    void Touched(SceneObject other)
    {
        if (!other.CompareTag(GameTags.Player) && !other.CompareTag(GameTags.HammerJump)) return;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            var t = other.Transform;
            body.AddForce(t.Up * force);
            body.AddForce(t.Forward * force);
            body.AddRelativeTorque(t.Forward * force);
        }
        Invoke(nameof(play_Hit_Sound), 0.1f);
    }

    public void play_Hit_Sound() => GetComponent<AudioSource>()?.Play();
}
