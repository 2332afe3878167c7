/*
 * Tests the timing of the hero's special attacks: the shared cooldown, the shorter block set by
 * the attack sound, the delayed ground slam and the control bridge that passes button presses on.
 * Each test settles a HeroFixture, calls an attack, and checks just before and just after a limit
 * in game time. The animation state shows whether an attack was accepted, and a refused one must
 * leave no trace.
 */
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class SpecialTests
{
    /// <summary>
    /// Templates are skipped, so only slams really spawned into the scene are counted.
    /// </summary>
    static int Slams(HeroFixture f) => f.Engine.ActiveScene.Roots.Count(r => r.Name == "Ground Slam Fx" && !r.IsTemplate);

    [Fact]
    public void One_special_attack_blocks_the_next_until_four_seconds_have_counted_down()
    {
        var f = new HeroFixture().Settle();
        var s = f.Specials;
        s.KickAttack();
        f.Frames(1);
        Assert.Equal("kick", f.State);
        Assert.Equal(Custam_Attacks.AttackCooldown, s.attack_Delay, 1);

        f.GameSeconds(3.9f);
        s.Jump_Attack();
        // A refused jump must not schedule its slam either, or the ground would shake with no leap
        // to explain it.
        Assert.False(s.IsInvoking(nameof(Custam_Attacks.Apply_Explosion_Force)));
        Assert.NotEqual("Jump", f.State);

        // This passes the four seconds counted from the kick, so the refused jump did not start
        // the countdown again.
        f.GameSeconds(0.15f);
        Assert.True(s.attack_Delay <= 0f);
        s.Jump_Attack();
        f.Frames(1);
        Assert.Equal("Jump", f.State);
        Assert.True(s.IsInvoking(nameof(Custam_Attacks.Apply_Explosion_Force)));
        // Special attacks leave the body free.
        Assert.Equal(BodyConstraints.FreezeRotation, f.Body.Constraints);
    }

    [Fact]
    public void The_attack_sound_blocks_for_three_seconds_only()
    {
        var f = new HeroFixture().Settle();
        var s = f.Specials;
        s.EarthAttackAudio();
        f.GameSeconds(2.9f);
        s.KickAttack();
        f.Frames(1);
        Assert.NotEqual("kick", f.State);
        Assert.Contains(f.Engine.Audio.Recorder!.Played, p => p.Clip == SoundBank.Swoosh.Name);
        // Now 3.1 s after the sound; the kick refused at 2.9 s added no delay of its own.
        f.GameSeconds(0.2f);
        s.KickAttack();
        f.Frames(1);
        Assert.Equal("kick", f.State);
    }

    [Fact]
    public void Each_jump_attack_slams_the_ground_two_seconds_later_and_a_live_slam_is_not_doubled()
    {
        var f = new HeroFixture().Settle();
        var s = f.Specials;
        s.Jump_Attack();
        f.GameSeconds(1.95f);
        Assert.Equal(0, Slams(f));
        f.GameSeconds(0.1f);
        Assert.Equal(1, Slams(f));
        // Called by hand while the first slam is still live, so the count must stay at one.
        s.Apply_Explosion_Force();
        f.Frames(1);
        Assert.Equal(1, Slams(f));
        f.GameSeconds(1.1f);
        Assert.Equal(0, Slams(f));

        // About 4.2 s have now passed since the first leap, so the cooldown is over and the second
        // jump is accepted.
        f.GameSeconds(1f);
        s.Jump_Attack();
        f.GameSeconds(2.05f);
        Assert.Equal(1, Slams(f));
    }

    [Fact]
    public void The_bridge_finds_the_hero_after_a_second_and_takes_the_desktop_buttons()
    {
        var f = new HeroFixture();
        var controls = f.Rig.Controls;
        f.Frames(5);
        controls.OnKick();
        // Five frames in, the bridge has no hero yet, so the kick is dropped: no cooldown starts
        // and nothing is thrown.
        Assert.Equal(0f, f.Specials.attack_Delay);

        f.GameSeconds(1f);
        Assert.Same(f.Specials, controls.custam_Attack);
        f.Press("Kick");
        f.Frames(2);
        Assert.Equal("kick", f.State);
        f.GameSeconds(4.1f);
        f.Press("JumpAttack");
        f.Frames(2);
        Assert.Equal("Jump", f.State);
    }
}
