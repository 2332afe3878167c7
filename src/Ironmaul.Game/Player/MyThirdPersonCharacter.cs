/*
 * Turns a move request into turning, jumping, crouching and animator parameters for the hero.
 * MyThirdPersonUserControl calls Move from its physics step, and Move refreshes the ground state
 * before the steps that depend on the grounded flag and normal. On the ground the animator's root
 * motion drives the body through OnAnimatorMove; in the air the body keeps its velocity and
 * gravity acts on it. OnDeath ends this by destroying the component along with the controls and
 * melee components.
 */
using System.Globalization;
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The hero's body: ground check, turning, jumping, extra gravity in the air, crouching with a shorter
/// capsule, the locomotion parameters of the animator, root motion turned into rigid-body velocity, and
/// the hero's death.
/// </summary>
public class MyThirdPersonCharacter : Behaviour
{
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;

    public RigidBody? m_Rigidbody;
    public Animator? m_Animator;
    public int HeadLayer;
    public int GroundLayer;
    public bool m_IsGrounded;
    /// <summary>
    /// Ray length as configured, copied on the first frame because m_GroundCheckDistance is
    /// overwritten during jumps and falls.
    /// </summary>
    public float m_OrigGroundCheckDistance;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public Vector3 m_GroundNormal;
    public float m_CapsuleHeight;
    public Vector3 m_CapsuleCenter;
    public CapsuleCollider? m_Capsule;
    public bool m_Crouching;

    const float DampTime = 0.1f;
    bool dead;

    protected override void OnFirstFrame()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<RigidBody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        // The standing size must be read before a crouch halves the capsule: standing up restores
        // it and the ceiling check measures with it.
        if (m_Capsule != null)
        {
            m_CapsuleHeight = m_Capsule.Height;
            m_CapsuleCenter = m_Capsule.Center;
        }
        if (m_Rigidbody != null) m_Rigidbody.Constraints = BodyConstraints.FreezeRotation;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    /// <summary>One physics step of movement; <paramref name="move"/> is world space, at most length 1.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        // Only longer vectors are shortened, so a half-strength walk of 0.5 stays 0.5.
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        move = Transform.InverseTransformDirection(move);
        CheckGroundStatus();
        move = MathX.ProjectOnPlane(move, m_GroundNormal);
        // Angle from the hero's own forward axis in radians, positive towards +X: (1, 0, 1) gives
        // π/4, and no input gives 0, so he does not turn.
        m_TurnAmount = MathF.Atan2(move.X, move.Z);
        m_ForwardAmount = move.Z;

        ApplyExtraTurnRotation();

        if (m_IsGrounded) HandleGroundedMovement(crouch, jump);
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();
        UpdateAnimator(move);
    }

    /// <summary>
    /// Casts down from 0.1 above the object's position, so the ray does not start in the floor he
    /// stands on. With no hit the normal falls back to straight up, which leaves a level move
    /// unchanged by the projection in Move.
    /// </summary>
    void CheckGroundStatus()
    {
        var from = Transform.Position + Vector3.UnitY * 0.1f;
        if (Physics.Raycast(from, -Vector3.UnitY, m_GroundCheckDistance, out var hit, GroundLayer, QueryTriggers.UseGlobal))
        {
            m_GroundNormal = hit.Normal;
            m_IsGrounded = true;
            if (m_Animator != null) m_Animator.ApplyRootMotion = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            if (m_Animator != null) m_Animator.ApplyRootMotion = false;
        }
    }

    void ApplyExtraTurnRotation()
    {
        float turnSpeed = MathX.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        // The turn amount is in radians and goes in as it is: the tuning of the turn speeds expects that.
        Transform.Rotate(0f, m_TurnAmount * turnSpeed * Time.DeltaTime, 0f);
    }

    void HandleGroundedMovement(bool crouch, bool jump)
    {
        // Crouching wins over jumping, and the animator must already be in its grounded state. A
        // refused press is lost, because the controls clear their latch after each Move.
        if (!jump || crouch || m_Animator == null || m_Rigidbody == null) return;
        if (!m_Animator.GetCurrentStateInfo(0).IsName(HeroStates.Grounded)) return;
        var v = m_Rigidbody.Velocity;
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        m_Animator.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    void HandleAirborneMovement()
    {
        if (m_Rigidbody == null) return;
        var g = Physics.Gravity;
        // As an acceleration, so the fall is m_GravityMultiplier × gravity whatever the hero weighs.
        m_Rigidbody.AddForce(g * m_GravityMultiplier - g, ForceMode.Acceleration);
        // The short ray while rising keeps the floor he has just left from counting as ground;
        // once he falls, the configured length returns so the landing is found.
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    void ScaleCapsuleForCrouching(bool crouch)
    {
        if (m_Capsule == null) return;
        if (m_IsGrounded && crouch)
        {
            // Halves once per crouch; without this return a held crouch would shrink the capsule
            // at each step: 1.8, 0.9, 0.45.
            if (m_Crouching) return;
            m_Capsule.Height /= 2f;
            m_Capsule.Center /= 2f;
            m_Crouching = true;
        }
        else
        {
            // Under a ceiling the capsule is left as it is, so a crouched hero stays low until
            // there is room.
            if (CeilingAbove())
            {
                m_Crouching = true;
                return;
            }
            m_Capsule.Height = m_CapsuleHeight;
            m_Capsule.Center = m_CapsuleCenter;
            m_Crouching = false;
        }
    }

    void PreventStandingInLowHeadroom()
    {
        if (!m_Crouching && CeilingAbove()) m_Crouching = true;
    }

    /// <summary>
    /// Sweeps a sphere of half the capsule's radius up to the standing height, even while the
    /// capsule is halved. With radius 0.4 and height 1.8 its centre travels 1.6, from 0.2 to 1.8.
    /// </summary>
    bool CeilingAbove()
    {
        if (m_Capsule == null) return false;
        float half = m_Capsule.Radius * 0.5f;
        var origin = (m_Rigidbody != null ? m_Rigidbody.Position : Transform.Position) + Vector3.UnitY * half;
        return Physics.SphereCast(origin, half, Vector3.UnitY, out _, m_CapsuleHeight - half, HeadLayer, QueryTriggers.Ignore);
    }

    void UpdateAnimator(Vector3 move)
    {
        if (m_Animator == null) return;
        float dt = Time.DeltaTime;
        m_Animator.SetFloat(HeroParams.Forward, m_ForwardAmount, DampTime, dt);
        m_Animator.SetFloat(HeroParams.Turn, m_TurnAmount, DampTime, dt);
        m_Animator.SetBool(HeroParams.Crouch, m_Crouching);
        m_Animator.SetBool(HeroParams.OnGround, m_IsGrounded);
        if (!m_IsGrounded && m_Rigidbody != null) m_Animator.SetFloat(HeroParams.Jump, m_Rigidbody.Velocity.Y);

        float t = m_Animator.GetCurrentStateInfo(0).NormalizedTime + m_RunCycleLegOffset;
        // Keeps the fraction of the loop: 2.45 plus an offset of 0.2 gives 0.65, the second half,
        // so jumpLeg is negative when he moves forward.
        float runCycle = t - MathF.Floor(t);
        float jumpLeg = (runCycle < 0.5f ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded) m_Animator.SetFloat(HeroParams.JumpLeg, jumpLeg);

        m_Animator.Speed = m_IsGrounded && move.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    protected override void OnAnimatorMove()
    {
        if (!m_IsGrounded || m_Animator == null || m_Rigidbody == null) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var v = m_Animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
        // The body's own vertical speed is kept, so root motion does not cancel gravity.
        v.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = v;
    }

    /// <summary>Receiver of "OnDeath" from the hero's health: the failure flow takes over.</summary>
    public void OnDeath()
    {
        // Health keeps announcing death on every further hit; the failure flow starts once.
        if (dead) return;
        dead = true;
        int level = Settings.GetInt(GameKeys.SelectedLevel, 0) + 1;
        CustomAnalytics.logLevelStarted(Engine, "GamePlay_Fail", level.ToString(CultureInfo.InvariantCulture));
        Log.Info("player dead");
        m_Animator?.SetTrigger(HeroParams.Die);
        GameManager.instance?.OnFailAfter(1.0f);
        // Once this component is gone PlayCursor.InPlay turns false, which frees the cursor.
        Destroy(GetComponent<MyThirdPersonUserControl>());
        Destroy(this);
        Destroy(GetComponent<MeleeWeaponHandler>());
    }
}
