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

    protected override void OnFrame() => HookMechanism();

    public void HookMechanism()
    {
        if (Input.GetButtonDown("Fire1") && !ropeThrown) StartHookForce = true;
        if (Input.GetButtonUp("Fire1") && !ropeThrown && StartHookForce)
        {
            StartHookForce = false;
            ropeThrown = true;
            Invoke(nameof(ThrowHook), 0.25f);
        }
        if (Input.GetButton("Fire1") && ropeThrown)
        {
            var rb = RopeBody;
            if (rb == null) return;
            var d = Transform.Position - RopeObj!.Position;
            float dist = d.Length();
            if (dist > 3000f || !(dist > 0f)) return;
            float pull = MathF.Min((dist - 3f) * 0.5f, 20f) + 10f;
            rb.Velocity += d / dist * pull * (Time.DeltaTime * 1.2f);
        }
        else if (Input.GetButton("Fire1") && !ropeThrown && StartHookForce)
        {
            forceToAdd = Math.Clamp(forceToAdd + Time.DeltaTime * ChargeRate, 0f, MaxCharge);
        }
    }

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
        }
        forceToAdd = 0f;
    }
}
