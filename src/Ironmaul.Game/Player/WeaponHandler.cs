using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The grappling hook: holding "Fire1" charges the throw, releasing it throws the rope end along the
/// shoot point a quarter second later, and holding it again reels the rope end back in. One throw per scene.
/// </summary>
public class WeaponHandler : Behaviour
{
    public static WeaponHandler? instance;

    public Transform? RopeObj;
    public bool StartHookForce;
    public float forceToAdd;
    public Transform? ShootPoint;
    public bool ropeThrown;

    public const float MaxCharge = 1000f;
    public const float ChargeRate = 450f;
    public const float BaseForce = 1000f;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Layers the thrown hook catches on.</summary>
    public int CatchMask = GameLayers.World;
    /// <summary>The hero stops being pulled this close to where the hook caught.</summary>
    public float ArriveDistance = 2f;
    /// <summary>The hook is back on the wrist this close to the hand.</summary>
    public float StowDistance = 1f;

    /// <summary>The hook has caught on something and holds there.</summary>
    public bool Caught { get; private set; }
    /// <summary>The hook is back on the wrist after a throw.</summary>
    public bool Stowed { get; private set; }
    /// <summary>The charge as a share of a full one, for the charge meter.</summary>
    public float Charge => StartHookForce && !ropeThrown ? forceToAdd / MaxCharge : 0f;

    Transform? restParent;
    Vector3 restPosition;
    Quaternion restRotation;
    Vector3 lastRopePosition;
    bool flying, pullingHero, reelingBack;
    float flown;

    protected override void OnFirstFrame()
    {
        if (!RopeObj.Exists()) return;
        restParent = RopeObj!.Parent;
        restPosition = RopeObj.LocalPosition;
        restRotation = RopeObj.LocalRotation;
    }

    protected override void OnFrame()
    {
        HookMechanism();
        Catch();
    }

    public void HookMechanism()
    {
        if (Input.GetButtonDown("Fire1") && !ropeThrown) StartHookForce = true;
        if (Input.GetButtonUp("Fire1") && !ropeThrown && StartHookForce)
        {
            StartHookForce = false;
            ropeThrown = true;
            Invoke(nameof(ThrowHook), 0.25f);
        }
        pullingHero = false;
        if (Input.GetButton("Fire1") && ropeThrown)
        {
            var rb = RopeBody;
            if (rb == null || Stowed) return;
            // Caught and still far off: the rope pulls the hero to the hook. Arrived, or caught on
            // nothing, it lets go and comes back to the wrist.
            if (Caught && Hero != null && Vector3.Distance(Hero.Position, RopeObj!.Position) > ArriveDistance)
            {
                pullingHero = true;
                return;
            }
            if (Caught || !reelingBack) LetGo(rb);
            var d = Transform.Position - RopeObj!.Position;
            float dist = d.Length();
            if (dist > 3000f || !(dist > 0f)) return;
            if (dist < StowDistance)
            {
                Stow(rb);
                return;
            }
            float pull = MathF.Min((dist - 3f) * 0.5f, 20f) + 10f;
            rb.Velocity += d / dist * pull * (Time.DeltaTime * 1.2f);
        }
        else if (Input.GetButton("Fire1") && !ropeThrown && StartHookForce)
        {
            forceToAdd = Math.Clamp(forceToAdd + Time.DeltaTime * ChargeRate, 0f, MaxCharge);
        }
    }

    // The hero's body is moved in the physics steps, where his own root motion cannot undo it.
    protected override void OnPhysicsStep()
    {
        if (!pullingHero || !Caught || Hero == null || !RopeObj.Exists()) return;
        var body = Hero.Owner.GetComponent<RigidBody>();
        if (body == null || body.IsKinematic || body.Constraints == BodyConstraints.FreezeAll) return;
        var d = RopeObj!.Position - Hero.Position;
        float dist = d.Length();
        if (!(dist > ArriveDistance)) return;
        // The reel's pull, as a speed: 10 m/s close in, up to 30 m/s from afar, lifted a little off the ground.
        float speed = MathF.Min((dist - 3f) * 0.5f, 20f) + 10f;
        var want = d / dist * MathF.Min(speed, dist / MathF.Max(Time.DeltaTime, 1e-3f));
        want.Y = MathF.Max(want.Y, 1.5f);
        body.Velocity = Vector3.Lerp(body.Velocity, want, 0.35f);
    }

    /// <summary>A flying hook catches on the first thing it meets, or where it comes to rest.</summary>
    void Catch()
    {
        var rb = RopeBody;
        if (!flying || rb == null || Caught || reelingBack) return;
        var at = RopeObj!.Position;
        var step = at - lastRopePosition;
        float len = step.Length();
        RaycastHit h = default;
        bool hit = len > 1e-4f && Physics.Raycast(lastRopePosition, step / len, len + 0.2f, out h, CatchMask);
        lastRopePosition = at;
        flown += Time.DeltaTime;
        // Resting counts only once it has been under way a moment (the throw's push comes a step late).
        if (!hit && (flown < 0.3f || rb.Velocity.LengthSquared() > 0.25f)) return;
        if (hit) RopeObj.Position = h.Point;
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        Caught = true;
        flying = false;
    }

    void LetGo(RigidBody rb)
    {
        Caught = false;
        flying = false;
        reelingBack = true;
        rb.IsKinematic = false;
        rb.UseGravity = false;
    }

    void Stow(RigidBody rb)
    {
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        rb.UseGravity = true;
        reelingBack = false;
        Stowed = true;
        if (restParent.Exists()) RopeObj!.SetParent(restParent, false);
        RopeObj!.LocalPosition = restPosition;
        RopeObj.LocalRotation = restRotation;
    }

    /// <summary>The hero the hook belongs to: the body it hangs under.</summary>
    Transform? Hero => Owner.GetComponentInParent<RigidBody>()?.Transform;

    RigidBody? RopeBody => RopeObj.Exists() ? RopeObj!.Owner.GetComponent<RigidBody>() : null;

    public void ThrowHook()
    {
        var rb = RopeBody;
        if (rb != null)
        {
            // Off the hand first: a body under a moving parent would be dragged along with it.
            RopeObj!.SetParent(null, true);
            rb.IsKinematic = false;
            var dir = ShootPoint.Exists() ? ShootPoint!.Forward : Transform.Forward;
            rb.AddForce(dir * (forceToAdd + BaseForce), ForceMode.Force);
            lastRopePosition = RopeObj.Position;
            flying = true;
            flown = 0f;
        }
        forceToAdd = 0f;
    }
}
