using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The hero's hammer: turns the attack buttons into animator requests, arms the hammer's collider only
/// while a strike plays, spawns the punch effect, throws the hammer (slow motion and a hammer-following
/// camera when the throw has a long free path) and pulls it back into the hand.
/// </summary>
public class MeleeWeaponHandler : Behaviour
{
    public Transform? Hammer;
    public Transform? Axe;
    public Transform? HammerParent;
    public Transform? HammerRefOnThrow;
    public Transform? HammerRefOnRest;
    public float HammerThrowForce = 2000f;
    public Transform? InDirectionOf;
    public float pullForce = 30f;
    public float pullMagnitude = 5f;
    public float MinDistToPull = 1.5f;
    public float MaxDistToPull = 150f;
    public bool allowReturn;
    public bool StartPulling;
    public bool HammerThrown;
    public int SlowMolayer;
    public bool EnableCamMove = true;
    public FreeLookCam? PlayerCam;
    public Transform? PlayerIniTarget;
    public SceneObject? HammerPunchFx;
    public string HammerPunchAnimationName = HeroStates.Punch;
    public Vector3 PositionOffset;
    public float HPAnimDelay = 0.4f;
    public SceneObject? HPAFx;
    public Animator? m_Animator;
    public int TotalHitType = 3;
    public List<string> HitStateNames = new();
    public bool levelSelection;
    public List<SceneObject> leftRight = new();

    /// <summary>Normalised time of the throw animation at which the hammer leaves the hand.</summary>
    public const float ReleaseTime = 0.67f;
    public const float SlowMotionScale = 0.2f;
    public const float SlowMotionMinDistance = 4f;

    static readonly string[] HammerArmedStates = { HeroStates.Melee1, HeroStates.Melee2, HeroStates.Melee3, HeroStates.PunchWindUp, HeroStates.Punch };

    protected override void OnFirstFrame()
    {
        StartPulling = false;
        allowReturn = false;
        m_Animator = GetComponent<Animator>();
        if (PlayerCam.Exists()) PlayerIniTarget = PlayerCam!.Target;
        // A rig that has not found the hero yet (he is switched on in the same frame) would leave the
        // camera stranded on the hammer after a throw: the hero is what it follows.
        if (PlayerCam.Exists() && !PlayerIniTarget.Exists()) PlayerIniTarget = Transform;
    }

    protected override void OnActivate()
    {
        if (!levelSelection) return;
        Invoke(nameof(tryit), 1f);
        for (int i = 0; i < 2 && i < leftRight.Count; i++) leftRight[i]?.SetActive(false);
        Invoke(nameof(waitagain), 6f);
    }

    /// <summary>Points along the hammer, grip to head, whose paths are swept, and how thick they are.</summary>
    public Vector3[] SweepPoints = { new(0f, 0.3f, 0f), new(0f, 0.82f, 0f) };
    public float SweepRadius = 0.22f;

    // The head travels further in one step than a limb is thick: the path between poses is checked too.
    Vector3[]? lastSweep;
    bool sweeping;
    // Room for what a swing passes through in a crowd (a ring of soldiers' limbs), from the first swing.
    readonly HashSet<Collider> sweptThisSwing = new(256);
    readonly List<Collider> sweepScratch = new(128);

    protected override void OnPhysicsStep()
    {
        ArmColliders();
        SweepHead();
        AttackLogic();
        if (allowReturn) HammerReturn();
        if (StartPulling) Pulling();
    }

    RigidBody? HammerBody => Hammer.Exists() ? Hammer!.Owner.GetComponent<RigidBody>() : null;
    RigidBody? Body => GetComponent<RigidBody>();

    void ArmColliders()
    {
        if (m_Animator == null) return;
        var state = m_Animator.GetCurrentStateInfo(0);
        bool hammerArmed = false;
        foreach (var s in HammerArmedStates) if (state.IsName(s)) { hammerArmed = true; break; }
        SetCollider(Hammer, hammerArmed);
        SetCollider(Axe, state.IsName(HeroStates.HammerThrow));
    }

    /// <summary>
    /// While the hammer is armed in the hand, every body part the head passed through since the last
    /// step gets the trigger entry it would have had from an overlap; each part once per swing.
    /// </summary>
    void SweepHead()
    {
        var col = Hammer.Exists() ? Hammer!.Owner.GetComponent<MeshCollider>() : null;
        if (col == null || !col.Enabled || HammerThrown)
        {
            sweeping = false;
            sweptThisSwing.Clear();
            return;
        }
        if (!sweeping || lastSweep == null || lastSweep.Length != SweepPoints.Length)
        {
            // The head's points where this swing starts (the array is kept from swing to swing).
            if (lastSweep == null || lastSweep.Length != SweepPoints.Length) lastSweep = new Vector3[SweepPoints.Length];
            for (int p = 0; p < SweepPoints.Length; p++) lastSweep[p] = Hammer!.TransformPoint(SweepPoints[p]);
            sweeping = true;
        }
        for (int p = 0; p < SweepPoints.Length; p++)
        {
            var to = Hammer!.TransformPoint(SweepPoints[p]);
            var from = lastSweep[p];
            lastSweep[p] = to;
            int samples = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(from, to) / (SweepRadius * 0.5f)), 0, 64);
            for (int i = 0; i <= samples; i++)
            {
                var at = samples == 0 ? to : Vector3.Lerp(from, to, i / (float)samples);
                Physics.OverlapSphere(at, SweepRadius, sweepScratch, GameLayers.World, QueryTriggers.Collide);
                foreach (var other in sweepScratch)
                {
                    if (other.Owner.GetComponent<HitBox>() == null || !sweptThisSwing.Add(other)) continue;
                    Physics.SendTriggerEntry(other, col);
                }
            }
        }
    }

    static void SetCollider(Transform? weapon, bool on)
    {
        if (!weapon.Exists()) return;
        var c = weapon!.Owner.GetComponent<MeshCollider>();
        if (c != null && c.Enabled != on) c.Enabled = on;
    }

    void AttackLogic()
    {
        if (m_Animator == null) return;
        var state = m_Animator.GetCurrentStateInfo(0);
        foreach (var n in HitStateNames)
        {
            if (!state.IsName(n)) continue;
            // Presses during a strike are dropped, not kept for after it.
            strikePress.Take(Input, Time.FrameCount);
            throwPress.Take(Input, Time.FrameCount);
            specialPress.Take(Input, Time.FrameCount);
            return;
        }

        if (!HammerThrown && state.IsName(HeroStates.HammerThrow) && state.NormalizedTime > ReleaseTime) ThrowHammer();

        if (!HPAFx.Exists() && HammerPunchFx.Exists() && state.IsName(HammerPunchAnimationName) && state.NormalizedTime > HPAnimDelay && Hammer.Exists())
        {
            var at = Hammer!.Position + Transform.Forward * PositionOffset.Z + Transform.Up * PositionOffset.Y + Transform.Right * PositionOffset.X;
            HPAFx = Instantiate(HammerPunchFx!, at, HammerPunchFx!.Transform.Rotation);
            Destroy(HPAFx, 1.5f);
        }

        // Each press is used up here, so a press dropped for standing in the air is not kept for later.
        bool strike = strikePress.Take(Input, Time.FrameCount);
        bool throwIt = throwPress.Take(Input, Time.FrameCount);
        bool special = specialPress.Take(Input, Time.FrameCount);
        // A strike or throw roots the hero: in the air that would hang him there, so it does nothing.
        bool grounded = Character == null || Character.m_IsGrounded;
        if (strike && grounded)
        {
            FaceNearestFoe();
            m_Animator.SetInteger(HeroParams.Attack, Random.Range(1, TotalHitType + 1));
            SetFrozen(true);
            Invoke(nameof(reset1), 2.2f);
            Invoke(nameof(resetHit), 0.2f);
        }
        else if (throwIt && grounded && !strike)
        {
            m_Animator.SetInteger(HeroParams.Attack, TotalHitType + 1);
            Invoke(nameof(resetHit), 0.2f);
        }
        else if (special && !strike && !throwIt)
        {
            m_Animator.SetInteger(HeroParams.Attack, 6);
            Invoke(nameof(resetHit), 0.2f);
            Invoke(nameof(PlayAttackAudiio), 1.2f);
        }
    }

    /// <summary>A soldier this close when a strike starts is turned to, so the swing meets him.</summary>
    public float StrikeAssistRange = 2.4f;

    /// <summary>
    /// Turns the hero to the nearest soldier within arm's reach (any side): with keys and a mouse a player
    /// cannot aim the body finely, and a soldier who stepped round beside him would never be hit.
    /// </summary>
    readonly List<SoldierController> foes = new();

    void FaceNearestFoe()
    {
        var me = Transform.Position;
        Transform? best = null;
        float bestD = StrikeAssistRange * StrikeAssistRange;
        foes.Clear();
        Engine.ActiveScene.FindComponents(foes);
        foreach (var s in foes)
        {
            if (!s.IsActiveAndEnabled) continue;
            var at = s.ThisRagdol.Exists() && !s.followAgent && s.Pelvis.Exists() ? s.Pelvis! : s.Transform;
            var d = at.Position - me;
            d.Y = 0f;
            float dd = d.LengthSquared();
            if (dd < bestD && dd > 1e-4f) { bestD = dd; best = at; }
        }
        foes.Clear();
        if (best == null) return;
        var look = best.Position - me;
        look.Y = 0f;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    readonly ButtonLatch strikePress = new("hit2"), throwPress = new("hit1"), specialPress = new("hit3");

    MyThirdPersonCharacter? Character => GetComponent<MyThirdPersonCharacter>();

    // After the frame's physics steps: presses that met no step wait for the next one.
    protected override void OnFrame()
    {
        strikePress.Frame(Input, Time.FrameCount);
        throwPress.Frame(Input, Time.FrameCount);
        specialPress.Frame(Input, Time.FrameCount);
    }

    void SetFrozen(bool frozen)
    {
        var rb = Body;
        if (rb != null) rb.Constraints = frozen ? BodyConstraints.FreezeAll : BodyConstraints.FreezeRotation;
    }

    static string Seconds(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Lets the hammer go along <see cref="InDirectionOf"/>.</summary>
    public void ThrowHammer()
    {
        if (!Hammer.Exists()) return;
        Log.Debug(Owner.Name);
        SetFrozen(true);
        Log.Debug($"hammer threw: {Seconds(Time.GameTime)}");

        Hammer!.SetParent(null, true);
        if (HammerRefOnThrow.Exists()) Hammer.Rotation = HammerRefOnThrow!.Rotation;

        var dir = InDirectionOf.Exists() ? InDirectionOf!.Forward : Transform.Forward;
        var rb = HammerBody;
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.AddForce(dir * HammerThrowForce, ForceMode.Force);
            Hammer.Owner.GetComponent<HammerFlight>()?.Launched(Transform.Position + Vector3.UnitY * 1.3f);
        }
        HammerThrown = true;

        if (Physics.Raycast(Hammer.Position, dir, 100f, out var hit, SlowMolayer, QueryTriggers.UseGlobal))
        {
            if (hit.Distance > SlowMotionMinDistance)
            {
                Time.TimeScale = SlowMotionScale;
                if (CameraCanFollow) PlayerCam!.SetTarget(Hammer);
            }
            Invoke(nameof(ResetSlowMo), 1.2f);
        }
        Invoke(nameof(AllowReturning), 0.5f);
    }

    bool CameraCanFollow => EnableCamMove && PlayerCam.Exists() && PlayerIniTarget.Exists();

    public void wait() => ThrowHammer();

    public void AllowReturning() => allowReturn = true;

    public void HammerReturn()
    {
        if (!HammerThrown) return;
        var rb = HammerBody;
        if (rb == null) return;
        float speed = rb.Velocity.Length();
        if (speed > pullMagnitude)
        {
            Log.Debug($"{speed.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        if (StartPulling) return;
        Log.Debug($"hammer pull: {Seconds(Time.GameTime)}");
        allowReturn = false;
        StartPulling = true;
    }

    /// <summary>The pull added per second at a distance from the hand.</summary>
    public float PullAt(float dist) => MathF.Min((dist - 3f) * 0.5f, 20f) + pullForce;

    public void Pulling()
    {
        if (!Hammer.Exists() || !HammerRefOnRest.Exists()) return;
        var d = HammerRefOnRest!.Position - Hammer!.Position;
        float dist = d.Length();
        if (dist > MaxDistToPull) return;
        if (dist > MinDistToPull)
        {
            var rb = HammerBody;
            if (rb != null) rb.Velocity += d / dist * PullAt(dist) * (Time.DeltaTime * 1.2f);
        }
        else if (dist < MinDistToPull)
        {
            ResetHammer();
            m_Animator?.SetTrigger(HeroParams.Catch);
        }
    }

    public void ResetHammer()
    {
        Log.Debug($"hammer reset: {Seconds(Time.GameTime)}");
        if (Hammer.Exists())
        {
            var rb = HammerBody;
            if (rb != null)
            {
                rb.Velocity = Vector3.Zero;
                rb.IsKinematic = true;
            }
            if (HammerParent.Exists()) Hammer!.SetParent(HammerParent, true);
            if (HammerRefOnRest.Exists()) Hammer!.SetPositionAndRotation(HammerRefOnRest!.Position, HammerRefOnRest.Rotation);
        }
        HammerThrown = false;
        allowReturn = false;
        StartPulling = false;
        Log.Debug("hammer reset:  done ");
        Invoke(nameof(getfree), 1.5f);
    }

    public void ResetSlowMo()
    {
        Time.TimeScale = 1f;
        if (CameraCanFollow) PlayerCam!.SetTarget(PlayerIniTarget);
    }

    public void resetHit() => m_Animator?.SetInteger(HeroParams.Attack, 0);

    public void reset1() => SetFrozen(false);

    public void getfree() => SetFrozen(false);

    public void PlayAttackAudiio()
    {
        var clip = GetComponent<HealthManager>()?.PlayerAttack;
        if (clip != null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void tryit()
    {
        m_Animator?.SetInteger(HeroParams.Attack, 4);
        Invoke(nameof(resetHit), 0.2f);
        // The showcase's follow-up throw is spelled with a capital and so finds no method: it stays a no-op.
        Invoke("Wait", 1f);
    }

    public void waitagain()
    {
        for (int i = 0; i < 2 && i < leftRight.Count; i++) leftRight[i]?.SetActive(true);
    }
}

/// <summary>An empty marker the hammer's model carries.</summary>
public class MeleeWeapon : Behaviour { }

/// <summary>Developer rig for trying the hammer's physics with the mouse.</summary>
public class HammerTest : Behaviour
{
    public Transform? Target;
    public Vector3 Offset;
    public RigidBody? hammer;

    protected override void OnFrame()
    {
        var cam = Engine.FindWithTag(GameTags.MainCamera);
        var c = cam?.GetComponent<Camera>();
        if (Input.GetPointerDown(0) && c != null)
        {
            var (origin, dir) = c.ScreenPointToRay(Input.PointerPosition, Input.ScreenSize);
            if (Physics.Raycast(origin, dir, 100f, out var hit, PhysicsWorld.AllLayers & ~(1 << PhysicsWorld.IgnoreRaycastLayer)) && Target.Exists())
            {
                Target!.Position = hit.Point + Offset;
                if (hammer != null) hammer.Position = Target.Position;
            }
        }
        if (Input.GetPointerDown(1) && cam != null && hammer != null)
            hammer.AddForce(cam.Transform.Forward * 100f, ForceMode.Force);
    }
}
