using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// What both soldier controllers share: the controller object (moved by its navigation agent) glues the
/// ragdoll body to itself, chases the player inside the alert radius, strikes with the hand collider in
/// range, is knocked down by hits, stands up after the body comes to rest, and dies through the
/// named message "OnDeath" of its health component.
/// </summary>
public abstract class SoldierController : Behaviour
{
    public const float CloseSpeed = 6f;
    public const float FarSpeed = 10f;
    /// <summary>Beyond stopping distance + this the speed is <see cref="FarSpeed"/>.</summary>
    public const float CloseBand = 5f;
    /// <summary>A soldier in range chases again once it is this much beyond the stopping distance.</summary>
    public const float ChaseBand = 0.5f;
    public const float AttackPeriod = 2f;
    public const float AttackAnimTime = 0.3f;
    public const float HandLiveAfterAnim = 0.3f;
    public const float HitGuard = 2f;
    public const float RestSpeed = 2f;
    public const float DeathEffectDelay = 2f;
    public const float BodyLifetime = 3f;

    public int forwardHash;
    public int turnHash;
    public Transform? Target;
    public Animator? m_animator;
    public Transform? ThisRagdol;
    public Transform? Pelvis;
    public float maxMovementSpeed = 10f;
    public float animationDampTime = 0.15f;
    public float AlertArea;
    public NavAgent? agent;
    public bool follow;
    public bool followAgent;
    public float attcktime;
    public bool damageTook;
    public Transform? Hand;
    public SceneObject? StandFx;
    public Vector3 StandOffset;
    public SceneObject? StandFx_Ref;
    // The dust is a kept clone that other soldiers' stand-ups reuse: only this soldier's use of it counts.
    SpawnRef standFxUse;
    public float StandDelay = 1.5f;

    /// <summary>Only fighters set a destination and strike.</summary>
    protected abstract bool Fights { get; }

    /// <summary>The one-way switch that makes the body's limbs simulated at the first close approach.</summary>
    protected virtual void ReleaseLimbs(float distance) { }

    /// <summary>The body's limb switch: kinematic while posed, simulated once released and not posed.</summary>
    protected AnimatedLimbs? Limbs => ThisRagdol.Exists() ? ThisRagdol!.Owner.GetComponent<AnimatedLimbs>() : null;

    protected void LookUpPartners()
    {
        forwardHash = Animator.StringToHash(SoldierAnim.Forward);
        turnHash = Animator.StringToHash(SoldierAnim.Turn);
        agent = GetComponent<NavAgent>();
        followAgent = true;
    }

    float StoppingDistance => agent?.StoppingDistance ?? 0f;

    protected override void OnAfterAnimation()
    {
        // A target that is gone or switched off (robot 0 when robot 1 plays) gives way to the hero in play.
        if (!Target.Exists() || !Target!.Owner.ActiveInHierarchy) Target = Engine.FindWithTag(GameTags.Player)?.Transform ?? Target;
        bool hasTarget = Target.Exists() && Target!.Owner.ActiveInHierarchy;
        float d = hasTarget ? Vector3.Distance(Target!.Position, Transform.Position) : float.PositiveInfinity;
        float stop = StoppingDistance;

        UpdateAnimator();

        if (Fights && follow && hasTarget && agent != null && agent.IsActiveAndEnabled) agent.Destination = Target!.Position;

        ReleaseLimbs(d);

        if (followAgent)
        {
            if (ThisRagdol.Exists()) ThisRagdol!.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            if (d < AlertArea)
            {
                if (agent != null) agent.Speed = d <= stop + CloseBand ? CloseSpeed : FarSpeed;
                if (Fights)
                {
                    if (d <= stop)
                    {
                        TurnToward(Target!.Position);
                        follow = false;
                        AttackTimer();
                    }
                    else if (d >= stop + ChaseBand) follow = true;
                    // Shoved just out of reach of a hero who stands still, it steps back in rather
                    // than wait beside him: the agent stops again on the stopping line.
                    else if (!follow && agent != null && agent.IsActiveAndEnabled) agent.Destination = Target!.Position;
                }
            }
        }
        else if (Pelvis.Exists())
        {
            // Follow the body along the ground; keeping our own height stops a soldier that falls while
            // still posed (limbs not yet released) from standing up a pelvis height higher each time.
            var p = Pelvis!.Position;
            Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
            var body = Pelvis.Owner.GetComponent<RigidBody>();
            float speed = body != null ? body.Velocity.Length() : 0f;
            if (speed < RestSpeed && !(StandFx_Ref.Exists() && standFxUse.Exists))
            {
                Invoke(nameof(StandUp), StandDelay);
                if (StandFx != null) StandFx_Ref = Instantiate(StandFx, p + StandOffset, Quaternion.Identity);
                standFxUse = SpawnRef.Of(StandFx_Ref);
            }
        }
    }

    /// <summary>How fast a soldier without an agent turns to face the player.</summary>
    public const float TurnSpeed = 540f;

    /// <summary>
    /// Turns to face a point on the ground, no faster than the agent turns. Snapped round (or tipped
    /// towards a player above or below) the posed body would sweep its limbs at many times running
    /// speed through whoever stands beside it, and the player caught between them would be flung.
    /// </summary>
    void TurnToward(Vector3 point)
    {
        var to = point - Transform.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f) return;
        var fwd = Transform.Forward;
        float current = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
        float wanted = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float rate = agent != null && agent.AngularSpeed > 0f ? agent.AngularSpeed : TurnSpeed;
        float max = rate * Time.DeltaTime;
        float heading = current + Math.Clamp(MathX.Wrap180(wanted - current), -max, max);
        Transform.Rotation = MathX.Euler(0f, heading, 0f);
    }

    void AttackTimer()
    {
        if (attcktime > AttackPeriod)
        {
            m_animator?.SetInteger(SoldierAnim.Attack, Random.Range(0, 2));
            SetHand(true);
            Invoke(nameof(ResetAttackAnim), AttackAnimTime);
            attcktime = 0f;
        }
        else attcktime += Time.DeltaTime;
    }

    void SetHand(bool on)
    {
        if (!Hand.Exists()) return;
        var c = Hand!.Owner.GetComponent<SphereCollider>();
        if (c != null) c.Enabled = on;
    }

    public void UpdateAnimator()
    {
        if (m_animator == null || !ThisRagdol.Exists()) return;
        var v = agent != null ? agent.DesiredVelocity : Vector3.Zero;
        float max = maxMovementSpeed > 0f ? maxMovementSpeed : 1f;
        m_animator.SetFloat(forwardHash, Vector3.Dot(ThisRagdol!.Forward, v) / max, animationDampTime, Time.DeltaTime);
        m_animator.SetFloat(turnHash, Vector3.Dot(ThisRagdol.Right, v) / max, animationDampTime, Time.DeltaTime);
    }

    // ---- hits ----
    public void getDamage(int Damage, SceneObject fx, Vector3 pos, Quaternion rot)
    {
        if (damageTook) return;
        GetComponent<HealthManager>()?.OnHit(Damage, fx, pos, rot);
        KnockDown();
        GuardHits();
    }

    public void getDamage(int Damage)
    {
        if (damageTook) return;
        GetComponent<HealthManager>()?.OnHit(Damage);
        KnockDown();
        GuardHits();
    }

    /// <summary>A knock-down without damage and without the hit guard.</summary>
    public void getDamage() => KnockDown();

    void KnockDown()
    {
        if (m_animator != null) m_animator.Enabled = false;
        follow = false;
        followAgent = false;
        if (agent != null) agent.Enabled = false;
        Limbs?.Refresh();
    }

    void GuardHits()
    {
        damageTook = true;
        Invoke(nameof(ResetDamageTook), HitGuard);
    }

    public void ResetDamageTook() => damageTook = false;

    /// <summary>Speed a blow gives the limbs along the ground, and upwards.</summary>
    public const float PushSpeed = 2.5f, PushLift = 1.5f;

    /// <summary>Sends the knocked-down body sliding along <paramref name="away"/> (flattened).</summary>
    public void Push(Vector3 away)
    {
        if (!ThisRagdol.Exists()) return;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : ThisRagdol!.Forward * -1f;
        var kick = away * PushSpeed + Vector3.UnitY * PushLift;
        pushed.Clear();
        ThisRagdol!.Owner.GetComponentsInChildren(pushed);
        foreach (var rb in pushed)
            if (!rb.IsKinematic) rb.Velocity += kick;
        pushed.Clear();
    }

    // Room for every limb of a body from the start: the first blow a soldier takes grows nothing.
    readonly List<RigidBody> pushed = new(32);

    float PelvisSpeed => Pelvis.Exists() && Pelvis!.Owner.GetComponent<RigidBody>() is { } b ? b.Velocity.Length() : 0f;

    public void StandUp()
    {
        // Still sliding from a blow: not yet. Once the body is slow again a new stand-up is set going.
        if (!followAgent && PelvisSpeed >= RestSpeed)
        {
            StandFx_Ref = null;
            return;
        }
        followAgent = true;
        if (agent != null) agent.Enabled = true;
        if (m_animator != null) m_animator.Enabled = true;
        Limbs?.Refresh();
        follow = true;
    }

    public void ResetAttackAnim()
    {
        m_animator?.SetInteger(SoldierAnim.Attack, -1);
        Invoke(nameof(resetCol), HandLiveAfterAnim);
    }

    public void resetCol() => SetHand(false);

    // ---- death ----
    /// <summary>Reached as the named message "OnDeath" from the health component.</summary>
    public void OnDeath()
    {
        var gm = GameManager.instance;
        // Deaths before play begins (the intro squad knocked about under the menu) count for nothing.
        if (gm.Exists() && gm!.GamePlayed)
        {
            gm.CountDeadAI++;
            // Only the current mission's own enemies decide a mission win; level targets just count.
            // While a level objective is in play the level decides: a mission win there would stop
            // the clock under the level and its completion would never come.
            if (IsCurrentMissionEnemy() && !LevelInPlay) gm.OnDeadAI();
        }
        if (m_animator != null) m_animator.Enabled = false;
        Limbs?.Refresh();
        Destroy(Owner);
        if (ThisRagdol.Exists())
        {
            ThisRagdol!.Owner.GetComponent<OnDeathCharacterAi>()?.OnDeathEffect(DeathEffectDelay);
            Destroy(ThisRagdol.Owner, BodyLifetime);
        }
    }

    static bool LevelInPlay => GameHandler.handler.Exists() && GameHandler.handler!.LevelInPlay;

    bool IsCurrentMissionEnemy()
    {
        var list = MissionHandler.GetInstance(Engine)?.MissionList;
        int m = Settings.GetInt(GameKeys.CurrentMission, 1);
        if (list == null || m < 1 || m > list.Count) return false;
        foreach (var ai in list[m - 1].AIs) if (ai.Controller == Owner) return true;
        return false;
    }
}
