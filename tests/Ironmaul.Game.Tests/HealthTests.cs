/*
 * Checks how the hero loses health, what the hit looks and sounds like, and what death removes.
 * Each test builds its own HeroFixture, lets the hero settle, then throws a ball at him or calls
 * OnHit directly. The two routes follow different rules: contacts pass a one-second cool-down and
 * move the health bar, direct hits do neither. Balls stay in the fixture's Extras until Gone
 * destroys them, so a test that throws repeatedly clears the old ball before the next.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class HealthTests
{
    /// <summary>A weightless ball that flies into the hero's chest from in front.</summary>
    static SceneObject Throw(HeroFixture f, int damage, string tag = GameTags.EnemyWeapon, int layer = 0, bool bullet = false, bool giver = true)
    {
        // The ball starts 1.4 m ahead and moves 8 m/s, which is 0.16 m per 0.02 s frame. It covers
        // the gap in about nine frames, so the 15 frames the tests wait are enough for one hit.
        var ball = f.Engine.ActiveScene.CreateObject("Fist");
        ball.Tag = tag;
        ball.Layer = layer;
        ball.Transform.Position = f.Hero.Transform.Position + new Vector3(0f, 1.4f, 1.4f);
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 0.2f;
        ball.AddComponent<SphereCollider>().Radius = 0.15f;
        if (giver) ball.AddComponent<damageGiver>().DamageToGive = damage;
        if (bullet) ball.AddComponent<DestroyBullet>();
        rb.Velocity = new Vector3(0f, 0f, -8f);
        f.Extras.Add(ball);
        return ball;
    }

    /// <summary>
    /// Removes the thrown balls so that an old one, still drifting without gravity, cannot touch
    /// the hero again and count as the next hit.
    /// </summary>
    static void Gone(HeroFixture f)
    {
        foreach (var e in f.Extras) f.Engine.Destroy(e);
        f.Extras.Clear();
    }

    [Fact]
    public void Contacts_within_a_second_count_once_and_the_bar_follows_contact_damage_only()
    {
        var f = new HeroFixture().Settle();
        var health = f.Health;
        Assert.Equal(Robots.HeroHP, health.hp);
        Throw(f, 10);
        f.Frames(15);
        Assert.Equal(90, health.hp);
        Assert.True(health.Took);
        Assert.Equal(0.9f, f.Rig.HealthBar.FillAmount, 3);
        Gone(f);
        Throw(f, 10);
        f.Frames(15);
        Assert.Equal(90, health.hp);   // inside the cool-down: ignored entirely

        Gone(f);
        // The cool-down began at the first contact, so a full second from here is sure to outlast
        // it.
        f.GameSeconds(1f);
        Assert.False(health.Took);
        Throw(f, 10);
        f.Frames(15);
        Assert.Equal(80, health.hp);

        // This comes within 15 frames of the last contact, so a direct hit must get through the
        // running cool-down. Health drops from 80 to 65 while the bar keeps the 0.8 of that
        // contact.
        health.OnHit(15);
        Assert.Equal(65, health.hp);
        Assert.Equal(0.8f, f.Rig.HealthBar.FillAmount, 3);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(GameLayers.Bullet, false)]
    public void A_grounded_hero_flinches_unless_the_hit_comes_from_layer_14(int layer, bool flinch)
    {
        // Without a damageGiver the ball takes no health, so the flinch is shown to depend on the
        // contact and its layer, not on lost health.
        var f = new HeroFixture().Settle();
        Throw(f, 5, layer: layer, giver: false);
        f.Frames(15);
        Assert.True(f.Health.Took);
        Assert.Equal(Robots.HeroHP, f.Health.hp);    // no damage value: sound and cool-down only
        Assert.Equal(flinch ? "HitFront" : "Grounded", f.State);
    }

    [Fact]
    public void Contact_hits_never_play_the_last_clip_direct_hits_play_any_and_bullets_play_their_own()
    {
        var f = new HeroFixture().Settle();
        var health = f.Health;
        // The laser clip is put last on purpose: a contact must never choose it, while a direct
        // hit may.
        health.clips = new List<AudioClip> { SoundBank.Hit, SoundBank.MetalClang, SoundBank.Laser };
        health.Shoot = SoundBank.Shot;
        var played = f.Engine.Audio.Recorder!.Played;
        for (int i = 0; i < 12; i++)
        {
            // Zero damage keeps health full through all the throws, so the closing check can
            // expect exactly one loss of 7.
            Throw(f, 0);
            f.Frames(15);
            Gone(f);
            // Waits out the cool-down; otherwise the next throw would be ignored and play nothing.
            f.GameSeconds(1f);
        }
        var contact = played.Select(p => p.Clip).ToList();
        Assert.Contains(SoundBank.Hit.Name, contact);
        Assert.Contains(SoundBank.MetalClang.Name, contact);
        Assert.DoesNotContain(SoundBank.Laser.Name, contact);

        played.Clear();
        // Thirty calls in a row give the last clip many chances to be chosen, and no wait is
        // needed because direct hits skip the cool-down.
        for (int i = 0; i < 30; i++) health.OnHit(0);
        f.Frames(1);
        Assert.Contains(played, p => p.Clip == SoundBank.Laser.Name);

        played.Clear();
        Throw(f, 7, bullet: true);
        f.Frames(15);
        // Single also fails on a second sound, so the bullet's own clip must replace the usual hit
        // clip, not join it.
        Assert.Equal(SoundBank.Shot.Name, Assert.Single(played).Clip);
        Assert.Equal(Robots.HeroHP - 7, health.hp);
    }

    [Fact]
    public void Death_runs_the_failure_flow_once_and_leaves_the_hero_without_controls()
    {
        var f = new HeroFixture().Settle();
        var analytics = (AnalyticsRecorder)f.Engine.Analytics;
        var health = f.Health;
        // Five points against a damage of 10 make the first contact deadly.
        health.hp = 5;
        Throw(f, 10);
        f.Frames(15);
        Assert.True(health.hp <= 0);
        Assert.Equal(new[] { "level_started_GamePlay_Fail_1" }, analytics.Events);
        Assert.Contains("player dead", f.Logs);
        Assert.True(GameManager.instance!.IsInvoking("OnFail"));
        // Movement, stick control and melee are gone after death, but Custam_Attacks stays on the
        // hero.
        Assert.Null(f.Hero.GetComponent<MyThirdPersonCharacter>());
        Assert.Null(f.Hero.GetComponent<MyThirdPersonUserControl>());
        Assert.Null(f.Hero.GetComponent<MeleeWeaponHandler>());
        Assert.NotNull(f.Hero.GetComponent<Custam_Attacks>());
        Assert.True(f.FramesUntil(() => f.State == "die", 20));

        // Hit again: health announces death again; the hero's receiver is gone, so nothing repeats.
        health.OnHit(3);
        f.Frames(5);
        Assert.Single(analytics.Events);
        Assert.Single(f.Logs, l => l == "player dead");
        // Full stick for a second must leave him within 0.2 m; a living hero would walk well over
        // a metre.
        f.Input.SetAxis("Vertical", 1f);
        var at = f.Hero.Transform.Position;
        f.GameSeconds(1f);
        Assert.True(HeroFixture.Flat(f.Hero.Transform.Position - at).Length() < 0.2f);
    }

    [Fact]
    public void A_damage_value_without_an_effect_deals_damage_and_spawns_nothing()
    {
        var f = new HeroFixture().Settle();
        // Counted before the throw, so the one extra object allowed at the end is the ball itself
        // and any spawned effect would break the sum.
        int before = f.Engine.ActiveScene.CountObjects();
        Throw(f, 12);
        f.Frames(15);
        Assert.Equal(Robots.HeroHP - 12, f.Health.hp);
        Assert.Equal(before + 1, f.Engine.ActiveScene.CountObjects());
    }
}
