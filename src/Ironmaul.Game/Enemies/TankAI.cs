using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// An enemy tank: drives its patrol path until the hero comes within <see cref="pathrunnerStopDistance"/>,
/// then hunts him with its navigation agent until he is 20 m further off. A touch by the hero or another
/// tank stops its path for good; a hammer blow wrecks it.
/// </summary>
public class TankAI : VehicleAI
{
    /// <summary>How much further than the stop distance the hero must get before the patrol resumes.</summary>
    public const float ChaseSlack = 20f;

    public Transform[] tyres = Array.Empty<Transform>();
    public float pathrunnerStopDistance = 30f;
    public float distance;
    public bool isfollow;
    public NavAgent? agent;

    protected override Transform[] LaunchParts => tyres;
    protected override float PartForceCut => 200f;

    protected override void OnFirstFrame()
    {
        agent = GetComponent<NavAgent>();
        player = Engine.FindWithTag(GameTags.Player);
        force = LaunchForce;
    }

    protected override void OnFrame()
    {
        if (!player.Exists()) return;
        var target = player!.Transform;
        distance = Vector3.Distance(Transform.Position, target.Position);
        Spin(tyres, Time.DeltaTime);

        if (isfollow)
        {
            if (!IsMarkedDestroyed)
            {
                var parent = target.Parent;
                if (parent != null) FaceFlat(parent.Position);
                agent?.SetDestination(target.Position);
            }
        }
        else if (distance <= pathrunnerStopDistance)
        {
            Mover?.Pause();
            isfollow = true;
        }

        if (distance >= pathrunnerStopDistance + ChaseSlack)
        {
            Mover?.Resume();
            // The agent hands the tank back to its path: it must not keep driving to the old destination.
            if (isfollow && agent != null && agent.IsActiveAndEnabled) agent.ResetPath();
            isfollow = false;
        }
    }

    void FaceFlat(Vector3 at)
    {
        var d = at - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.LookAt(at);
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (other.CompareTag(GameTags.Player) || other.CompareTag(GameTags.Tank)) Mover?.Stop();
        if (other.CompareTag(GameTags.Hammer)) HammerHit();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(GameTags.Player)) Mover?.Stop();
        if (other.Owner.CompareTag(GameTags.Hammer)) HammerHit();
    }

    protected override void BeforeWreck()
    {
        var a = GetComponent<NavAgent>();
        if (a != null) a.Enabled = false;
    }

    protected override void AfterWreck() => GunOff();
}
