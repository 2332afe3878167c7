/*
 * Pins down how a soldier chases, strikes, falls, stands up and dies, by stepping a SoldierFixture
 * and reading his state between frames. A soldier is a controller, which holds the agent and
 * health, and a separate ragdoll body that is posed by the animator or left to physics; many tests
 * check that the two change over together. Each test sets a distance or calls getDamage, advances
 * a known time and compares flags, positions or counters. Timed checks usually look just before
 * and just after the moment something is due. DeathProbe, at the end, records state from inside
 * the death call, which no check between frames could see.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class SoldierTests
{
    const float Stop = Soldiers.StoppingDistance;

    static Vector3 Ahead(float d) => new(0f, 0f, d);

    // One frame from a set-up: the chase flag and the speed after the first step at distance d.
    [Theory]
    [InlineData(Soldiers.FighterAlert + 1f, false, false, 3.5f)] // outside the alert radius nothing happens
    [InlineData(Soldiers.FighterAlert - 1f, false, true, 10f)]   // far inside it: chase at the far speed
    [InlineData(Stop + 5.5f, false, true, 10f)]
    [InlineData(Stop + 5f, false, true, 6f)]                     // the close band starts at stopping distance + 5
    [InlineData(Stop + 0.5f, false, true, 6f)]                   // the chase starts at stopping distance + 0.5
    [InlineData(Stop + 0.25f, false, false, 6f)]                 // between the bounds the flag is kept
    [InlineData(Stop + 0.25f, true, true, 6f)]
    [InlineData(Stop, true, false, 6f)]                          // exactly at the stopping distance: in range
    public void Chase_flag_and_speed_follow_the_distance_bands(float d, bool following, bool expectFollow, float expectSpeed)
    {
        // The flag is set before the first frame, so the two rows at Stop + 0.25 differ only in
        // the starting flag, and each must come out as it went in.
        var f = SoldierFixture.Fighter(Ahead(d), x => x.AI.follow = following);
        f.Frames(1);
        Assert.Equal(expectFollow, f.AI.follow);
        Assert.Equal(expectSpeed, f.Agent.Speed);
    }

    [Fact]
    public void A_fighter_waits_outside_the_alert_radius_and_once_chasing_keeps_going_when_the_player_leaves()
    {
        var f = SoldierFixture.Fighter(Ahead(Soldiers.FighterAlert + 2f));
        f.Seconds(1f);
        // Exact equality is meant: a waiting soldier must not drift at all in 60 frames.
        Assert.Equal(Vector3.Zero, f.Soldier.Controller.Transform.Position);

        f.Player.Transform.Position = Ahead(15f);
        f.Seconds(0.5f);
        Assert.True(f.AI.follow);
        float z1 = f.Soldier.Controller.Transform.Position.Z;
        Assert.True(z1 > 0.5f, $"soldier at {z1}");

        // At 60 the player is far beyond the alert radius, so only the chase flag already set can
        // keep the soldier moving.
        f.Player.Transform.Position = Ahead(60f);
        f.Seconds(1f);
        Assert.True(f.AI.follow);
        Assert.True(f.Soldier.Controller.Transform.Position.Z > z1 + 3f, "the chase goes on outside the alert radius");
        // The body is glued to the controller and animated forward.
        Assert.Equal(f.Soldier.Controller.Transform.Position, f.Soldier.Ragdoll.Transform.Position);
        Assert.True(f.Animator.GetFloat("Forward") > 0.3f);
    }

    [Fact]
    public void In_range_the_soldier_faces_the_player_and_strikes_every_two_seconds_with_a_short_hand_window()
    {
        // The soldier starts out facing +z and the player stands along +x, so he has a quarter
        // turn to make before the facing check below can pass.
        var f = SoldierFixture.Fighter(new Vector3(1f, 0f, 0f));
        var strikes = new List<float>();
        var handOn = new List<float>();
        var handOff = new List<float>();
        var attackReset = new List<float>();
        // Starting at -1, the idle value, keeps the first frame from being logged as a reset.
        int lastAttack = -1;
        bool lastHand = false;
        // Strikes fall at about 2, 4 and 6.1 s, and the third hand window closes near 6.7 s. So
        // 6.9 s holds three complete strikes and ends well before a fourth.
        for (int i = 0; i < (int)(6.9f / SoldierFixture.Dt); i++)
        {
            f.Frames(1);
            float t = (float)f.Engine.Time.GameTime;
            int a = f.Animator.GetInteger("Attack");
            // Only changes are logged: a value of 0 or 1 marks a strike, and the return to -1
            // marks its end.
            if (a != lastAttack) { if (a >= 0) strikes.Add(t); else attackReset.Add(t); }
            bool h = f.HandCollider.Enabled;
            if (h != lastHand) (h ? handOn : handOff).Add(t);
            Assert.InRange(a, -1, 1);
            lastAttack = a;
            lastHand = h;
        }
        Assert.True(Vector3.Dot(f.Soldier.Controller.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.False(f.AI.follow);
        Assert.Equal(3, strikes.Count);
        // Both lists hold frame times, so equality means the hand collider comes on in the very
        // frame the attack starts.
        Assert.Equal(handOn, strikes);
        // The first strike a little over two seconds in range, then two seconds and a frame apart.
        Assert.InRange(strikes[0], 2f, 2f + 3 * SoldierFixture.Dt);
        // One to two frames over two seconds is 2.017 to 2.033 s; the extra 1e-3 absorbs float
        // rounding in the game time.
        Assert.InRange(strikes[1] - strikes[0], 2f + SoldierFixture.Dt - 1e-3f, 2f + 2 * SoldierFixture.Dt + 1e-3f);
        for (int i = 0; i < 3; i++)
        {
            // A precision of 1 compares after rounding to one decimal, so a reset 0.32 s after the
            // strike still matches 0.3.
            Assert.Equal(0.3f, attackReset[i] - strikes[i], 1);
            Assert.Equal(0.6f, handOff[i] - strikes[i], 1);
        }
    }

    [Fact]
    public void A_second_hit_within_two_seconds_is_ignored_but_the_damageless_knock_down_never_is()
    {
        var f = SoldierFixture.Fighter(Ahead(30f));
        f.Frames(1);
        int hp = f.Health.hp;
        f.AI.getDamage(20);
        Assert.Equal(hp - 20, f.Health.hp);
        Assert.False(f.AI.followAgent);

        // Standing him up by hand sets followAgent again; otherwise the check after the guarded
        // hit could not tell whether that hit knocked him down.
        f.AI.StandUp();
        f.Seconds(1f);
        f.AI.getDamage(20);
        Assert.Equal(hp - 20, f.Health.hp);
        Assert.True(f.AI.followAgent, "a guarded hit does not knock down");

        f.AI.getDamage();
        Assert.False(f.AI.followAgent);
        Assert.Equal(hp - 20, f.Health.hp);

        // This is 2.1 s after the first hit but only 1.1 s after the guarded hit and the
        // knock-down. The damage counts, so neither of those two restarted the two-second guard.
        f.Seconds(1.1f);
        f.AI.getDamage(20);
        Assert.Equal(hp - 40, f.Health.hp);
    }

    [Fact]
    public void A_knock_down_drops_a_released_body_which_stands_up_after_coming_to_rest_and_chases()
    {
        // At 2 ahead the player is close enough for the limbs to be released within two frames,
        // which the fall below depends on; a body never released would stay posed.
        var f = SoldierFixture.Fighter(Ahead(2f));
        f.Frames(2);
        Assert.True(((CharacterAI)f.AI).isRB);
        float standingPelvis = f.AI.Pelvis!.Position.Y;

        f.AI.getDamage(10);
        // No frame has run since getDamage, so the change from posed to simulated must happen
        // inside the call itself.
        Assert.All(f.Limbs, rb => Assert.False(rb.IsKinematic));
        Assert.False(f.Agent.Enabled);
        Assert.False(f.Animator.Enabled);
        Assert.False(f.AI.follow);
        f.Seconds(1f);
        Assert.True(f.AI.Pelvis.Position.Y < standingPelvis - 0.4f, $"pelvis at {f.AI.Pelvis.Position.Y}");
        var p = f.AI.Pelvis.Position;
        // While the body lies loose, the controller is carried along under the pelvis, so that the
        // soldier gets up where he fell. Height is left out because the pelvis is above the
        // ground.
        Assert.Equal(new Vector2(p.X, p.Z), new Vector2(f.Soldier.Controller.Transform.Position.X, f.Soldier.Controller.Transform.Position.Z));

        Assert.True(f.Until(() => f.AI.followAgent, 4f), "stands up");
        Assert.True(f.Agent.Enabled);
        Assert.True(f.Animator.Enabled);
        Assert.True(f.AI.follow);
        Assert.Equal(1, f.Count("Stand Up Dust"));
        Assert.All(f.Limbs, rb => Assert.True(rb.IsKinematic, "posed again"));
        // Two more frames let the animator pose the body again, and the pelvis must then be back
        // within 5 cm of its standing height.
        f.Frames(2);
        Assert.InRange(f.AI.Pelvis.Position.Y, standingPelvis - 0.05f, standingPelvis + 0.05f);
    }

    // A body that is still posed rests at once. Without a stand-up effect every rest frame schedules a
    // stand-up, so a second knock-down right after standing up is undone by the stale calls.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Stand_up_with_and_without_a_stand_up_effect(bool withFx, bool quickSecondStand)
    {
        // The effect is removed before the first frame, so no stand-up can have used it yet.
        var f = SoldierFixture.Fighter(Ahead(30f), x => { if (!withFx) x.AI.StandFx = null; });
        f.Frames(1);
        f.AI.getDamage();
        f.Frames(1);
        Assert.Equal(withFx ? 1 : 0, f.Count("Stand Up Dust"));
        Assert.True(f.Until(() => f.AI.followAgent, f.AI.StandDelay + 0.1f));
        Assert.True(f.AI.follow, "after a stand-up the soldier chases even outside the alert radius");

        // Knocked down again 0.2 s after standing up and looked at 0.2 s later, the soldier with
        // the effect is still down, while the one without it has been stood up by calls left over
        // from the first fall.
        f.Seconds(0.2f);
        f.AI.getDamage();
        f.Seconds(0.2f);
        Assert.Equal(quickSecondStand, f.AI.followAgent);
    }

    [Fact]
    public void A_killing_hit_counts_the_dead_inside_the_health_call_then_still_knocks_down()
    {
        DeathProbe probe = null!;
        // With 15 health a hit of 20 overshoots zero, so the death must not depend on landing on
        // zero exactly.
        var f = SoldierFixture.Fighter(Ahead(30f), x =>
        {
            x.Health.HP = 15;
            probe = x.Soldier.Controller.AddComponent<DeathProbe>();
        });
        f.Frames(1);
        var fx = Soldiers.TemplatesOf(f.Engine.ActiveScene).MuzzleFlash;
        f.AI.getDamage(20, fx, new Vector3(0, 1, 0), Quaternion.Identity);

        // Checked before any further frame, so the dead must have been counted while getDamage was
        // still running.
        Assert.Equal(1, f.Manager.CountDeadAI);
        Assert.True(probe.AgentEnabledAtDeath, "death runs before the knock-down steps");
        // The probe reads 1 and not 0, so the count had already gone up when its OnDeath ran.
        Assert.Equal(1, probe.DeadCountAtDeath);
        Assert.False(f.Agent.Enabled);
        Assert.False(f.AI.followAgent);
        Assert.True(f.AI.damageTook);

        f.Frames(1);
        // One frame later the controller is gone but the body remains, so code that runs after a
        // death must not reach for the agent or the health through the controller.
        Assert.False(f.Soldier.Controller.Exists());
        Assert.True(f.Soldier.Ragdoll.Exists());
        Assert.All(f.Limbs, rb => Assert.True(rb.IsKinematic, "killed before any approach: the body stays posed"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_death_effect_counts_the_kill_two_seconds_after_death_and_the_body_goes_at_three(bool deathFx, int kills)
    {
        var f = SoldierFixture.Fighter(Ahead(30f), x =>
        {
            // Health equal to the hit shows that reaching exactly zero kills.
            x.Health.HP = 10;
            if (!deathFx) x.Soldier.Ragdoll.GetComponent<OnDeathCharacterAi>()!.DeathFx = null;
        });
        f.Frames(1);
        f.AI.getDamage(10);
        // The looks come at 1.9, 2.1 and 3.1 s after death, on either side of the effect at two
        // seconds and past the removal of the body at three.
        f.Seconds(1.9f);
        Assert.Equal(0, f.Handler.EnemyKillCount);
        Assert.Equal(0, f.Count("Death Smoke"));
        f.Seconds(0.2f);
        Assert.Equal(kills, f.Handler.EnemyKillCount);
        Assert.Equal(kills, f.Count("Death Smoke"));
        // This counter goes up in both rows, while EnemyKillCount needs the death effect: the two
        // are separate tallies.
        Assert.Equal(1, f.Manager.CountDeadAI);
        Assert.True(f.Soldier.Ragdoll.Exists());
        f.Seconds(1f);
        Assert.False(f.Soldier.Ragdoll.Exists());
    }

    // Simulated limbs that the animator also poses are teleported into the hero every step and the
    // solver flings both apart: released limbs stay kinematic until the animator stops.
    [Fact]
    public void Limbs_released_at_the_first_close_approach_stay_kinematic_while_posed()
    {
        // An alert area of 0 keeps the soldier from walking, so the distance changes only when the
        // test moves the player.
        var f = SoldierFixture.Fighter(Ahead(Stop + 2.5f), x => x.AI.AlertArea = 0f);
        var limbs = f.Soldier.Ragdoll.GetComponent<AnimatedLimbs>()!;
        f.Frames(2);
        Assert.False(limbs.Released);
        // Going from Stop + 2.5 to Stop + 1.9 brackets the release distance, which must lie
        // between the two.
        f.Player.Transform.Position = Ahead(Stop + 1.9f);
        f.Frames(1);
        Assert.True(((CharacterAI)f.AI).isRB);
        Assert.True(limbs.Released);
        Assert.All(f.Limbs, rb => Assert.True(rb.IsKinematic, "posed"));

        var pelvis = f.AI.Pelvis!.Owner.GetComponent<RigidBody>()!;
        // Simulates other code setting a limb loose while the animator is running; the next frame
        // must undo it.
        pelvis.IsKinematic = false;
        f.Frames(1);
        Assert.True(pelvis.IsKinematic, "a limb set loose while posed is taken back");

        f.Animator.Enabled = false;
        f.Frames(1);
        Assert.All(f.Limbs, rb => Assert.False(rb.IsKinematic));
    }

    // A soldier in range that snapped round to face the player swept its posed limbs at up to 100 m/s
    // through the crowd and into the hero. It turns on the ground, at its agent's pace, and stays upright.
    [Theory]
    [InlineData(0f, 0f, -1f)]   // the player steps round behind him
    [InlineData(0.8f, 0.8f, 0f)] // beside him, up on a ledge
    [InlineData(-0.8f, -0.8f, 0f)] // beside him, down below
    public void In_range_the_soldier_turns_to_the_player_without_sweeping_his_limbs(float x, float y, float z)
    {
        // Half a second at this range lets him settle facing +z, so the limb speeds measured below
        // come from the turn alone.
        var f = SoldierFixture.Fighter(Ahead(1f));
        f.Seconds(0.5f);
        Assert.False(f.AI.follow);
        f.Player.Transform.Position = new Vector3(x, y, z);

        var limbs = f.Limbs.Select(rb => rb.Transform).ToList();
        // Taken after the player has moved but before a frame has run, so the first step of the
        // turn is measured too.
        var last = limbs.Select(t => t.Position).ToList();
        float fastest = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            for (int k = 0; k < limbs.Count; k++)
            {
                // Distance per frame divided by 1/60 s gives metres per second: a limb that jumps
                // 0.4 m in one frame reads 24 and breaks the limit of 20.
                fastest = MathF.Max(fastest, Vector3.Distance(last[k], limbs[k].Position) / SoldierFixture.Dt);
                last[k] = limbs[k].Position;
            }
        }
        var forward = f.Soldier.Controller.Transform.Forward;
        Assert.True(fastest < 20f, $"a posed limb moved at {fastest:0.0} m/s");
        // The target may be 0.8 above or below him, yet the forward vector must stay level; the
        // expected direction further down drops the height for the same reason.
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(x, 0f, z))) > 0.99f, $"facing {forward}");
    }

    [Fact]
    public void A_shooter_never_chases_or_strikes()
    {
        var f = new SoldierFixture(s => Soldiers.BuildShooter(s, Vector3.Zero), Ahead(1f), x => x.AI.AlertArea = 20f);
        f.Seconds(3f);
        Assert.False(f.AI.follow);
        Assert.Equal(-1, f.Animator.GetInteger("Attack"));
        Assert.False(f.HandCollider.Enabled);
        // Height is left out, so only movement across the floor fails this.
        Assert.Equal(Vector2.Zero, new Vector2(f.Soldier.Controller.Transform.Position.X, f.Soldier.Controller.Transform.Position.Z));
    }
}

/// <summary>
/// Copies the agent's state and the dead count at the moment OnDeath runs, for the test to read
/// afterwards. It must sit on the object that carries the NavAgent and needs GameManager.instance
/// to be set, or OnDeath throws.
/// </summary>
public class DeathProbe : Behaviour
{
    public bool AgentEnabledAtDeath;
    public int DeadCountAtDeath;

    public void OnDeath()
    {
        AgentEnabledAtDeath = GetComponent<NavAgent>()!.Enabled;
        DeadCountAtDeath = GameManager.instance!.CountDeadAI;
    }
}
