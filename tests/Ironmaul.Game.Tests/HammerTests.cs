/*
 * Follows the hero's hammer through strike, throw, return and special, using a HeroFixture. A
 * press sets the animator's Attack integer: "hit2" gives 1 to 3 for a strike, "hit1" gives 4 for
 * the throw and "hit3" gives 6 for the special. The animator's state then decides when the hammer
 * is released and which weapon collider is on. A thrown hammer passes through HammerThrown,
 * allowReturn and StartPulling until the catch clears them, and the hero's body stays frozen until
 * some time after that.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class HammerTests
{
    /// <summary>
    /// The box is 1 deep and its centre is set half a unit further out, so the near face is exactly
    /// at the given distance: for 30 the centre is at 30.5 and the face at 30.
    /// </summary>
    static void Wall(Scene scene, float distance)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, distance + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 6f, 1f);
    }

    [Fact]
    public void A_throw_flies_is_watched_pulled_caught_and_frees_the_hero_later()
    {
        var f = new HeroFixture().Settle();
        var melee = f.Melee;
        var hammer = melee.Hammer!;
        var hammerBody = hammer.Owner.GetComponent<RigidBody>()!;

        f.Press("hit1");
        f.Frames(1);
        Assert.Equal(4, f.Animator.GetInteger("Attack"));
        Assert.True(f.FramesUntil(() => f.State == "Hammer Throw", 5));

        // Released once the throw passes 0.67 of its length, not before.
        Assert.True(f.FramesUntil(() => melee.HammerThrown, 80));
        Assert.True(f.Animator.GetCurrentStateInfo(0).NormalizedTime > MeleeWeaponHandler.ReleaseTime);
        // In flight the hammer has no parent and its body is not kinematic, so physics moves it
        // instead of the hand.
        Assert.Null(hammer.Parent);
        Assert.False(hammerBody.IsKinematic);
        Assert.Equal(BodyConstraints.FreezeAll, f.Body.Constraints);
        Assert.Contains(f.Logs, l => l.StartsWith("hammer threw: "));
        f.Frames(1);
        Assert.True(Vector3.Dot(hammerBody.Velocity, Vector3.UnitZ) > 30f, $"flies fast: {hammerBody.Velocity}");
        Assert.Equal(1f, f.Engine.Time.TimeScale);   // nothing on the line within 100 m

        // Watched from 0.5 s on, pulled once it has slowed down.
        f.GameSeconds(0.45f);
        Assert.False(melee.allowReturn);
        f.GameSeconds(0.1f);
        Assert.True(melee.allowReturn);
        Assert.True(f.FramesUntil(() => melee.StartPulling, 400));
        Assert.True(hammer.Position.Z > 40f, $"a long street away: {hammer.Position}");
        // The pull waits until the hammer has slowed to pullMagnitude; the extra 1 is tolerance
        // for the step in which it is measured.
        Assert.True(hammerBody.Velocity.Length() <= melee.pullMagnitude + 1f);

        // Comes back and is caught in the hand.
        Assert.True(f.FramesUntil(() => !melee.HammerThrown, 600));
        // The catch undoes the release: parent and kinematic body are restored and the flags
        // cleared, leaving the hammer as it was before the throw.
        Assert.Equal(melee.HammerParent, hammer.Parent);
        Assert.True(hammerBody.IsKinematic);
        Assert.False(melee.StartPulling || melee.allowReturn);
        // The trigger may already have been consumed by the time this runs, so a transition that
        // has started towards Catch counts too.
        Assert.True(f.Animator.IsTriggerSet("Catch") || f.Animator.GetNextStateInfo(0).IsName("Catch"));
        Assert.True(f.FramesUntil(() => f.State == "Catch", 10));

        // Free to move 1.5 s after the catch.
        f.GameSeconds(1.4f);
        Assert.Equal(BodyConstraints.FreezeAll, f.Body.Constraints);
        f.GameSeconds(0.15f);
        Assert.Equal(BodyConstraints.FreezeRotation, f.Body.Constraints);
    }

    /// <summary>
    /// The cases fit half a unit of force for each unit of distance beyond 3, added to pullForce: 2
    /// gives -0.5 and 13 gives 5. At 50 that would be 23.5, which is held at 20. NaN marks the
    /// cases where no pull is expected.
    /// </summary>
    [Theory]
    [InlineData(2f, -0.5f, false)]
    [InlineData(13f, 5f, false)]
    [InlineData(50f, 20f, false)]
    [InlineData(200f, float.NaN, false)]   // beyond reach: left lying
    [InlineData(1f, float.NaN, true)]      // inside the catch distance
    public void The_pull_grows_with_distance_up_to_a_cap(float distance, float aboveBase, bool caught)
    {
        var f = new HeroFixture().Settle();
        var melee = f.Melee;
        var hammer = melee.Hammer!;
        var body = hammer.Owner.GetComponent<RigidBody>()!;
        hammer.SetParent(null);
        body.IsKinematic = false;
        // The state of a hammer on its way back is set by hand, which allows any distance without
        // a real throw.
        melee.HammerThrown = true;
        melee.StartPulling = true;
        hammer.Position = melee.HammerRefOnRest!.Position + new Vector3(distance, 0f, 0f);
        f.Frames(1);
        // The frame before has given the engine a DeltaTime but may also have moved the hammer.
        // Clearing the velocity leaves only what the single Pulling call adds.
        body.Velocity = Vector3.Zero;

        melee.Pulling();
        if (caught)
        {
            Assert.False(melee.HammerThrown);
            Assert.Equal(melee.HammerParent, hammer.Parent);
            return;
        }
        if (float.IsNaN(aboveBase))
        {
            Assert.Equal(Vector3.Zero, body.Velocity);
            Assert.True(melee.StartPulling);
            return;
        }
        Assert.Equal(melee.pullForce + aboveBase, melee.PullAt(distance), 4);
        // The speed gained is the pull times the frame's DeltaTime times 1.2. The hammer lies on
        // the +x side of the hand, so it shows up as negative X.
        float expected = (melee.pullForce + aboveBase) * f.Engine.Time.DeltaTime * 1.2f;
        Assert.Equal(-expected, body.Velocity.X, 3);   // towards the hand
    }

    /// <summary>
    /// Slow motion needs something in the hammer's way, but far enough off: a wall at 30 triggers
    /// it and one at 2.5 does not.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(2.5f, false)]
    public void A_long_free_path_slows_time_and_the_camera_follows_the_hammer(float wall, bool slow)
    {
        var f = new HeroFixture(scene => Wall(scene, wall)).Settle();
        var melee = f.Melee;
        Assert.Equal(f.Hero.Transform, melee.PlayerIniTarget);
        f.Press("hit1");
        Assert.True(f.FramesUntil(() => melee.HammerThrown, 100));
        // The reset is scheduled with or without slow motion, so its being pending does not show
        // that time was slowed.
        Assert.True(melee.IsInvoking("ResetSlowMo"));
        if (!slow)
        {
            Assert.Equal(1f, f.Engine.Time.TimeScale);
            Assert.Equal(f.Hero.Transform, f.Rig.Rig.Target);
            return;
        }
        Assert.Equal(MeleeWeaponHandler.SlowMotionScale, f.Engine.Time.TimeScale);
        Assert.Equal(melee.Hammer, f.Rig.Rig.Target);
        // The two waits bracket the reset: still slow after 1.15 game seconds, back to normal by
        // 1.25, with the camera on the hero again.
        f.GameSeconds(1.15f);
        Assert.Equal(MeleeWeaponHandler.SlowMotionScale, f.Engine.Time.TimeScale);
        f.GameSeconds(0.1f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(f.Hero.Transform, f.Rig.Rig.Target);
    }

    [Theory]
    [InlineData("Melee 1", true, false)]
    [InlineData("Melee 2", true, false)]
    [InlineData("Melee 3", true, false)]
    [InlineData("Hammer Throw 0", true, false)]
    [InlineData("Hammer Throw 1", true, false)]
    [InlineData("Hammer Throw", false, true)]
    [InlineData("Grounded", false, false)]
    [InlineData("kick", false, false)]
    [InlineData("Catch", false, false)]
    public void The_weapons_are_armed_only_in_their_states(string state, bool hammer, bool axe)
    {
        var f = new HeroFixture().Settle();
        // Play enters the state directly, without a press, so the colliders can only be following
        // the animator's state.
        f.Animator.Play(state);
        f.Frames(1);
        Assert.Equal(state, f.State);
        Assert.Equal(hammer, f.Melee.Hammer!.Owner.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(axe, f.Melee.Axe!.Owner.GetComponent<MeshCollider>()!.Enabled);
    }

    [Fact]
    public void Strike_and_throw_in_one_step_asks_for_the_strike_only_and_freezes_the_hero()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            var f = new HeroFixture().Settle();
            // A new seed each round varies the strike pick; over the 12 rounds all three strikes
            // must have come up.
            f.Engine.Random.Reseed(i);
            f.Press("hit1");
            f.Press("hit2");
            f.Frames(1);
            int attack = f.Animator.GetInteger("Attack");
            // The throw would be 4, so a value from 1 to 3 shows that the strike wins when both
            // are pressed.
            Assert.InRange(attack, 1, 3);
            seen.Add(attack);
            Assert.Equal(BodyConstraints.FreezeAll, f.Body.Constraints);
            f.GameSeconds(0.25f);
            // The request is cleared while the strike is still playing.
            Assert.Equal(0, f.Animator.GetInteger("Attack"));
            Assert.StartsWith("Melee ", f.State);
            f.GameSeconds(2f);
            Assert.Equal(BodyConstraints.FreezeRotation, f.Body.Constraints);   // "reset1"
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Presses_during_a_strike_are_dropped_and_the_special_spawns_one_punch_effect()
    {
        var f = new HeroFixture().Settle();
        f.Animator.Play("Melee 1");
        f.Frames(1);
        f.Press("hit1");
        f.Frames(2);
        Assert.Equal(0, f.Animator.GetInteger("Attack"));

        // The strike has to end first, since a press during it would be dropped like the one
        // above.
        f.GameSeconds(1.5f);
        Assert.Equal("Grounded", f.State);
        f.Press("hit3");
        f.Frames(1);
        Assert.Equal(6, f.Animator.GetInteger("Attack"));
        Assert.True(f.FramesUntil(() => f.State == "Hammer Throw 1", 60));
        Assert.True(f.FramesUntil(() => f.Melee.HPAFx.Exists(), 60));
        var fx = f.Melee.HPAFx;
        f.Frames(10);
        // Ten frames later it must still be the same object, so the effect is not spawned anew on
        // each frame of the state. The count below leaves out templates.
        Assert.Same(fx, f.Melee.HPAFx);
        Assert.Single(f.Engine.ActiveScene.Roots, r => r.Name == "Hammer Punch Fx" && !r.IsTemplate);
        // The attack sound 1.2 s after the press.
        Assert.Contains(f.Engine.Audio.Recorder!.Played, p => p.Clip == SoundBank.Swoosh.Name);
    }

    [Fact]
    public void A_strike_reaches_a_soldier_in_front_and_a_thrown_hammer_one_down_the_street()
    {
        SoldierParts? near = null, far = null;
        var f = new HeroFixture(scene =>
        {
            // Calm soldiers that stay where they stand.
            near = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, 1.3f), heading: 180f).WithAlert(0f);
            far = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, 15f), heading: 180f).WithAlert(0f);
        }).Settle();
        var nearHp = near!.Controller.GetComponent<HealthManager>()!;
        var farHp = far!.Controller.GetComponent<HealthManager>()!;

        f.Animator.Play("Melee 1");
        f.GameSeconds(1f);
        Assert.Equal(Soldiers.SoldierHP - Robots.HammerDamage, nearHp.hp);
        Assert.Equal(Soldiers.SoldierHP, farHp.hp);

        // The near soldier and its ragdoll both stand in the line of the throw, so both are
        // removed to let the hammer reach the far one.
        near!.Controller.SetActive(false);
        near.Ragdoll.SetActive(false);
        // Gives the strike time to finish, as a throw pressed during it would be ignored.
        f.GameSeconds(2f);
        f.Press("hit1");
        Assert.True(f.FramesUntil(() => f.Melee.HammerThrown, 100));
        f.GameSeconds(1f);
        Assert.Equal(Soldiers.SoldierHP - Robots.HammerDamage, farHp.hp);
        Assert.True(f.FramesUntil(() => !f.Melee.HammerThrown, 1500), "comes back after the hit");
    }
}
