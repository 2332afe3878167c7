using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A car of the city traffic: follows its lane under the path mover and chases no one. Running into the
/// hero or another traffic car stops it for good as a loose physics body; a hammer blow wrecks it.
/// </summary>
public class vehicle_Trafic : VehicleAI
{
    public Transform[] tyres = Array.Empty<Transform>();

    protected override Transform[] LaunchParts => tyres;
    protected override float PartForceCut => 200f;
    protected override bool SolidOnMark => false;

    protected override void OnFirstFrame()
    {
        player = Engine.FindWithTag(GameTags.Player);
        force = LaunchForce;
    }

    protected override void OnFrame() => Spin(tyres, Time.DeltaTime);

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (other.CompareTag(GameTags.Player) || other.CompareTag(GameTags.Traffic)) StopHere();
        if (other.CompareTag(GameTags.Hammer)) HammerHit();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(GameTags.Player)) StopHere();
        if (other.Owner.CompareTag(GameTags.Hammer))
        {
            Log.Info("Hammer Trigger", Owner);
            HammerHit();
        }
    }

    void StopHere()
    {
        Mover?.Stop();
        if (Rigid != null) Rigid.IsKinematic = false;
    }
}
