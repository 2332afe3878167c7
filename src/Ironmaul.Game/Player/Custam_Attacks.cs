using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The hero's special attacks: kick, jump attack with a ground slam, a delayed jump-attack animation and
/// a delayed attack sound. They share one cool-down, so one special attack blocks the next for a while.
/// </summary>
public class Custam_Attacks : Behaviour
{
    public SceneObject? HammerPunchFx;
    public Transform? FxPos;
    public SceneObject? HPAFx;
    public Animator? m_Animator;
    public float attack_Delay;
    public SceneObject? Attack_Cam;

    public const float AttackCooldown = 4f;
    public const float AudioCooldown = 3f;

    protected override void OnFirstFrame()
    {
        attack_Delay = 0f;
        m_Animator = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (attack_Delay > 0f) attack_Delay -= Time.DeltaTime;
    }

    /// <summary>Starts the cool-down when none is running; false when the attack is refused.</summary>
    bool Begin(float cooldown)
    {
        if (attack_Delay > 0f) return false;
        // A dead hero lies still: his body keeps this component, not the fight.
        var health = GetComponent<HealthManager>();
        if (health != null && !health.IsAlive) return false;
        attack_Delay = cooldown;
        return true;
    }

    public void KickAttack()
    {
        if (Begin(AttackCooldown)) m_Animator?.Play(HeroStates.Kick);
    }

    public void Jump_Attack()
    {
        if (!Begin(AttackCooldown)) return;
        m_Animator?.Play(HeroStates.Leap);
        Invoke(nameof(Apply_Explosion_Force), 2f);
    }

    public void Jump_Attack2()
    {
        if (Begin(AttackCooldown)) Invoke(nameof(Jump_Attack_Anim), 0.15f);
    }

    public void Jump_Attack_Anim() => m_Animator?.Play(HeroStates.Slam);

    public void EarthAttackAudio()
    {
        if (Begin(AudioCooldown)) Invoke(nameof(PlayAttackAudiio), 2f);
    }

    /// <summary>The ground slam: the effect template does any pushing itself.</summary>
    public void Apply_Explosion_Force()
    {
        if (HPAFx.Exists() || !HammerPunchFx.Exists()) return;
        var at = FxPos.Exists() ? FxPos!.Position : Transform.Position;
        HPAFx = Instantiate(HammerPunchFx!, at, HammerPunchFx!.Transform.Rotation);
        Destroy(HPAFx, 1f);
    }

    public void PlayAttackAudiio()
    {
        var clip = GetComponent<HealthManager>()?.PlayerAttack;
        if (clip != null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void Disable_Attack_Cam() => Attack_Cam?.SetActive(false);
}

/// <summary>
/// The bridge the on-screen special-attack buttons call; it finds the hero itself a second after the
/// scene starts. The desktop's "Kick" and "JumpAttack" buttons come in here too.
/// </summary>
public class Controls : Behaviour
{
    public Custam_Attacks? custam_Attack;

    protected override void OnFirstFrame() => Invoke(nameof(GetPlayer), 1f);

    protected override void OnFrame()
    {
        if (Input.GetButtonDown("Kick")) OnKick();
        if (Input.GetButtonDown("JumpAttack")) JumpAttack();
    }

    public void GetPlayer() => custam_Attack = Engine.FindWithTag(GameTags.Player)?.GetComponent<Custam_Attacks>();

    public void OnKick()
    {
        if (custam_Attack.Exists()) custam_Attack!.KickAttack();
    }

    public void JumpAttack()
    {
        if (custam_Attack.Exists()) custam_Attack!.Jump_Attack();
    }
}
