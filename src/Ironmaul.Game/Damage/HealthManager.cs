using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// Health of a damageable actor (the hero, the soldiers). Takes damage from contacts with objects tagged
/// <see cref="EnemyTag"/> and from direct calls, plays a hit sound at the listener, spawns the hit effect,
/// keeps an optional bar filled and announces "OnDeath" to its own object whenever health is at or below 0.
/// </summary>
public class HealthManager : Behaviour
{
    public const float ContactCooldown = 1f;

    public Image? HealthBar;
    public string EnemyTag = "";
    public int HP = 100;
    public int hp;
    public List<AudioClip> clips = new();
    public AudioClip? Shoot;
    public AudioClip? PlayerAttack;
    public bool Took;

    /// <summary>Raised when a damaging contact hurts the actor, with where the blow came from.</summary>
    public event Action<Vector3>? Hurt;

    protected override void OnActivate() => Owner.PrepareMessage(DeathMessage);

    const string DeathMessage = "OnDeath";

    protected override void OnFirstFrame()
    {
        hp = HP;
        RefreshBar();
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (Took) return;
        if (contact.Other.Tag != EnemyTag) return;
        OnHit(contact);
        Took = true;
        Invoke(nameof(ResetTook), ContactCooldown);
        var animator = GetComponent<Animator>();
        if (animator != null && animator.GetCurrentStateInfo(0).IsName(HeroStates.Grounded) && contact.Other.Layer != GameLayers.Bullet)
            animator.Play(HeroStates.HitFront);
    }

    /// <summary>Damage from a contact with a damaging object.</summary>
    public void OnHit(Contact col)
    {
        var other = col.Other;
        if (other.GetComponent<DestroyBullet>() != null) PlaySound(Shoot);
        else if (clips.Count > 0) PlaySound(clips[Random.Range(0, clips.Count - 1)]);   // the last clip is left out here
        var giver = other.GetComponent<damageGiver>();
        if (giver != null)
        {
            if (giver.HitFx.Exists())
                Instantiate(giver.HitFx!, col.Points.Count > 0 ? col.Points[0] : col.Point, col.OtherTransform.Rotation);
            hp -= giver.DamageToGive;
            RefreshBar();
            Log.Debug($"{Owner.Name} hurt {giver.DamageToGive} by {other.Name}, {hp} left");
            // A bullet has already reached the actor: it came from back along its flight.
            var from = col.OtherTransform.Position;
            var v = col.RigidBody?.Velocity ?? Vector3.Zero;
            if (v.LengthSquared() > 1f) from -= Vector3.Normalize(v) * 5f;
            Hurt?.Invoke(from);
        }
        if (hp <= 0) Die();
    }

    /// <summary>Direct damage with an effect (the soldiers' hit boxes). The bar is left as it is.</summary>
    public void OnHit(int dmg, SceneObject fx, Vector3 pos, Quaternion rot)
    {
        PlayDirectSound();
        hp -= dmg;
        if (fx.Exists()) Instantiate(fx, pos, rot);
        if (hp <= 0) Die();
    }

    /// <summary>Direct damage only. The bar is left as it is.</summary>
    public void OnHit(int dmg)
    {
        PlayDirectSound();
        hp -= dmg;
        if (hp <= 0) Die();
    }

    public void Die() => SendMessage(DeathMessage);

    public void ResetTook() => Took = false;

    public bool IsAlive => hp > 0;

    void PlayDirectSound()
    {
        if (clips.Count > 0) PlaySound(clips[Random.Range(0, clips.Count)]);
    }

    void PlaySound(AudioClip? clip)
    {
        if (clip == null) return;
        // At the listener, so a hit sounds the same wherever the actor stands.
        var cam = Engine.FindWithTag(GameTags.MainCamera);
        Audio.PlayClipAtPoint(clip, cam != null ? cam.Transform.Position : Transform.Position, 1f);
    }

    void RefreshBar()
    {
        if (HealthBar.Exists() && HP != 0) HealthBar!.FillAmount = hp / (float)HP;
    }
}
