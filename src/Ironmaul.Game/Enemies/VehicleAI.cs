using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// What tanks, helicopters and traffic cars share: the hammer hit, the destruction that runs whenever
/// the component is switched off (by a hit, by an upward explosion or with its object), the wreck launch
/// with its flying parts, the vehicle camera on the wreck and the delayed "ResetCamera", "destroyObj"
/// and "Set_Destroyed_Color".
/// </summary>
public abstract class VehicleAI : Behaviour
{
    public const float CameraTime = 5f;
    public const float MarkTime = 1f;
    public const float LaunchForce = 1500f;

    public SceneObject? player;
    public float afterAttackDestroyTime = 6f;
    public float force;
    public SceneObject? VehicleCam;
    public MeshRenderer? Body;

    PathMover? mover;
    RigidBody? rb;
    AudioSource? audioSource;
    bool destroyedOnce;

    protected PathMover? Mover => mover ??= GetComponent<PathMover>();
    protected RigidBody? Rigid => rb ??= GetComponent<RigidBody>();
    protected AudioSource? OwnAudio => audioSource ??= GetComponent<AudioSource>();
    public Change_Color? BodyColor => Body.Exists() ? Body!.Owner.GetComponent<Change_Color>() : null;
    public bool IsMarkedDestroyed => BodyColor?.isDestroy == true;
    /// <summary>True once the destruction has run (the component was switched off).</summary>
    public bool IsWrecked => destroyedOnce;

    /// <summary>The parts the wreck launch throws off, and with how much less than <see cref="force"/>.</summary>
    protected abstract Transform[] LaunchParts { get; }
    protected abstract float PartForceCut { get; }
    /// <summary>Whose up and forward axes the launch follows.</summary>
    protected virtual Transform? LaunchFrame => player.Exists() ? player!.Transform : null;
    /// <summary>Tanks and helicopters make their own collider solid on the destroyed mark.</summary>
    protected virtual bool SolidOnMark => true;

    /// <summary>Lets the explosion switch a vehicle off through the same path as a hit.</summary>
    public void SetEnabled(bool on) => Enabled = on;

    /// <summary>The tyres (or rotor parts) turn backwards at 100 degrees per second.</summary>
    protected static void Spin(Transform[] tyres, float dt)
    {
        for (int i = 0; i < tyres.Length; i++)
            if (tyres[i].Exists()) tyres[i].Rotate(Vector3.UnitX, -100f * dt, Space.Self);
    }

    protected static bool IsTag(SceneObject o, string tag) => o.CompareTag(tag);

    // ---- the hit ----
    /// <summary>The shared hammer hit: stop for good, switch off (the destruction runs), fall, sound, launch.</summary>
    protected void HammerHit()
    {
        Log.Info("Hammer Attack", Owner);
        StopPath();
        Enabled = false;
        if (Rigid != null) Rigid.IsKinematic = false;
        OwnAudio?.Play();
        explosion();
    }

    protected void StopPath()
    {
        var m = Mover;
        if (m == null) return;
        m.Stop();
        m.Enabled = false;
    }

    // ---- the destruction ----
    protected override void OnDeactivate()
    {
        // Destruction (a scene being torn down) switches components off while they are still enabled on
        // an active object: that is no wreck. A hit disables the component; a switch-off clears the object.
        if (Owner.IsDestroyed || (Enabled && Owner.ActiveInHierarchy)) return;
        destroyedOnce = true;
        BeforeWreck();
        var t = Transform;
        if (t.ChildCount > 0) t.GetChild(0).Owner.SetActive(true);
        ShowOnCamera();
        AfterWreck();
        Invoke(nameof(ResetCamera), CameraTime);
        Invoke(nameof(destroyObj), afterAttackDestroyTime);
        Invoke(nameof(Set_Destroyed_Color), MarkTime);
    }

    /// <summary>Before the first child is switched on (the tank's agent goes off here).</summary>
    protected virtual void BeforeWreck() { }
    /// <summary>After the camera is on (guns off, the helicopter's destroy sound).</summary>
    protected virtual void AfterWreck() { }

    protected void GunOff()
    {
        var gun = GetComponent<ShootingAI>();
        if (gun != null) gun.Enabled = false;
    }

    void ShowOnCamera()
    {
        if (!VehicleCam.Exists()) return;
        VehicleCam!.SetActive(true);
        var follow = VehicleCam.GetComponent<SmoothFollow>();
        if (follow != null) follow.target = Transform;
    }

    /// <summary>The wreck launch: the body and its parts thrown up and along the launch frame.</summary>
    public void explosion()
    {
        ShowOnCamera();
        var frame = LaunchFrame;
        var u = frame?.Up ?? Vector3.UnitY;
        var f = frame?.Forward ?? Transform.Forward;
        var body = Rigid;
        if (body != null)
        {
            body.AddForce(u * force);
            body.AddForce(f * force);
            body.AddRelativeTorque(f * force);
        }
        float partForce = force - PartForceCut;
        foreach (var part in LaunchParts)
        {
            if (!part.Exists()) continue;
            var prb = part.Owner.GetComponent<RigidBody>();
            if (prb != null) prb.IsKinematic = false;
            var box = part.Owner.GetComponent<BoxCollider>();
            if (box != null) box.IsTrigger = false;
            if (prb == null) continue;
            prb.AddForce(u * partForce);
            prb.AddForce(f * partForce);
            prb.AddRelativeTorque(f * partForce);
        }
        Invoke(nameof(ResetCamera), CameraTime);
    }

    public void ResetCamera() => VehicleCam?.SetActive(false);

    public void destroyObj() => Owner.SetActive(false);

    public void Set_Destroyed_Color()
    {
        if (SolidOnMark)
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) box.IsTrigger = false;
        }
        var mark = BodyColor;
        if (mark != null) mark.isDestroy = true;
    }
}
