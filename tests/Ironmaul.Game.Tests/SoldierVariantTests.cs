/*
 * Checks the soldier built by BuildVariant, which can be handed a target to chase and whose limbs
 * stay kinematic. The tests reuse SoldierFixture and its timings, so a strike is expected after
 * about two seconds and a kill is counted about two seconds after death. They cover the choice of
 * target, a strike, a knock-down with its recovery, and death by a hammer that hits through the
 * physics and not through a direct getDamage call.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class SoldierVariantTests
{
    /// <summary>
    /// The soldier is built without a target; when one is wanted it is assigned before the first
    /// frame, so he never runs a frame without it.
    /// </summary>
    static SoldierFixture Variant(Vector3 player, bool assignTarget) =>
        new(s => Soldiers.BuildVariant(s, Vector3.Zero, null), player, x =>
        {
            if (assignTarget) x.AI.Target = x.Player.Transform;
        });

    [Theory]
    [InlineData(false)] // no target given: it takes the hero in play
    [InlineData(true)]
    public void Chases_the_target_it_is_given_or_else_the_hero_in_play(bool assigned)
    {
        var f = Variant(new Vector3(0f, 0f, 12f), assigned);
        f.Seconds(1f);
        Assert.True(f.AI.follow);
        Assert.True(f.Soldier.Controller.Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_target_switched_off_gives_way_to_the_hero_who_plays()
    {
        SceneObject other = null!;
        // The order matters: the fixture runs this builder first, which fills in other, and only
        // then the callback that switches it off.
        var f = new SoldierFixture(s =>
        {
            // The scene's target is robot 0, switched off because robot 1 plays.
            other = s.CreateObject("Robot 0");
            other.Tag = GameTags.Player;
            other.Transform.Position = new Vector3(0f, 0f, -12f);
            return Soldiers.BuildVariant(s, Vector3.Zero, other.Transform);
        }, new Vector3(0f, 0f, 12f), _ => other.SetActive(false));
        // Robot 0 stands at z = -12 and the hero at z = 12, so the sign of the soldier's z tells
        // which of them he went after.
        f.Seconds(1f);
        Assert.True(f.Soldier.Controller.Transform.Position.Z > 1f, "it chases the hero who plays");
    }

    [Fact]
    public void Never_releases_its_limbs_and_strikes_in_range_like_a_fighter()
    {
        var f = Variant(new Vector3(0f, 0f, 1f), true);
        // A strike begins just after 2 s, the attack value lasts about 0.3 s and the hand about
        // 0.6 s, so 2.2 s falls inside it.
        f.Seconds(2.2f);
        Assert.All(f.Limbs, rb => Assert.True(rb.IsKinematic));
        Assert.True(f.Animator.GetInteger("Attack") >= 0 || f.HandCollider.Enabled, "a strike came");
    }

    [Fact]
    public void A_knock_down_of_its_posed_body_rests_at_once_and_it_stands_up_after_the_delay()
    {
        var f = Variant(new Vector3(0f, 0f, 30f), true);
        f.Frames(1);
        var pelvis = f.AI.Pelvis!.Position;
        f.AI.getDamage(10);
        f.Frames(1);
        Assert.Equal(1, f.Count("Stand Up Dust"));
        // The looks come 0.1 s before the stand-up is due and 0.1 s after; a change to StandDelay
        // moves both along with it.
        f.Seconds(f.AI.StandDelay - 0.1f);
        Assert.False(f.AI.followAgent);
        Assert.Equal(pelvis, f.AI.Pelvis.Position);
        f.Seconds(0.2f);
        Assert.True(f.AI.followAgent);
        Assert.Equal(0f, f.Soldier.Controller.Transform.Position.Y);
    }

    [Fact]
    public void The_hammer_hurts_it_through_its_own_health_and_it_dies_like_a_fighter()
    {
        SceneObject hammer = null!;
        var f = Variant(new Vector3(0f, 0f, 30f), true);
        // Kept in a local because the controller is destroyed on death, and f.Health would then
        // search an object that is gone.
        var health = f.Health;
        health.HP = 30;
        var s = f.Engine.ActiveScene;
        hammer = s.CreateObject("Hammer Head");
        hammer.Tag = GameTags.Hammer;
        hammer.Transform.Position = new Vector3(3f, 1f, 0f);
        hammer.AddComponent<RigidBody>().IsKinematic = true;
        hammer.AddComponent<SphereCollider>().Radius = 0.2f;
        hammer.AddComponent<damageGiver>().DamageToGive = 30;
        f.Frames(2);
        // The hammer first spends two frames out of reach, so this jump creates a fresh contact.
        // Its 30 damage equals the health set above, so one touch kills.
        hammer.Transform.Position = new Vector3(0.45f, 1f, 0f);
        f.Frames(3);
        Assert.True(health.hp <= 0);
        Assert.Equal(1, f.Manager.CountDeadAI);
        Assert.False(f.Soldier.Controller.Exists());
        f.Seconds(2.1f);
        Assert.Equal(1, f.Handler.EnemyKillCount);
    }
}
