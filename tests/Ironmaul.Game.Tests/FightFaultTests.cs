/*
 * Plays short fights and levels frame by frame and checks that button presses, knock-downs, the
 * hook, the thrown hammer, the pause and the district edges behave as a player expects. Tests of
 * the hero alone or with one soldier build a HeroFixture, add walls or soldiers through its scene
 * callback and call Settle before the first press. Tests of dialogs, cursor, camera or districts
 * load a LevelFixture and click Play before anything else. Input is then injected and frames run
 * until a condition holds or a frame budget ends, after which the animator, bodies, health or
 * dialogs are read.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

/// <summary>Presses that must not be lost, and the faults found in play, each mended.</summary>
public class FightFaultTests
{
    /// <summary>Strikes that came of a series of single-frame presses at a time scale, one every couple of seconds.</summary>
    static int StrikesTaken(float timeScale, int presses)
    {
        var f = new HeroFixture().Settle();
        // The scale changes only after Settle, so slow motion covers the presses and not the
        // settling.
        f.Engine.Time.TimeScale = timeScale;
        int taken = 0;
        for (int i = 0; i < presses; i++)
        {
            // Presses land in every phase of the physics clock: at 1/60 s frames and 0.2 a step comes every sixth frame.
            f.Engine.Frames(i % 7, 1f / 60f);
            // At scale 0.2 a frame advances the game by 1/300 s, so a 0.02 s physics step needs
            // six of them. The press itself lasts a single frame and has to survive until that
            // step.
            f.Input.PressButton("hit2");
            bool struck = false;
            // Ten frames cover the longest six-frame wait with some to spare. The loop stops at
            // the first Attack value from 1 to 3, because the value drops back to 0 shortly
            // afterwards and a later look would miss it.
            for (int k = 0; k < 10 && !struck; k++)
            {
                f.Engine.Frame(1f / 60f);
                struck = f.Animator.GetInteger("Attack") is >= 1 and <= 3;
            }
            // Counted once per press, however many frames the value stays up. In the wait that
            // follows, a 2.2 s freeze at scale 0.2 lasts 660 frames, well inside the guard of
            // 4000, which only keeps a stuck hero from hanging the run.
            if (struck) taken++;
            // Back on his feet and free before the next press.
            int guard = 0;
            while ((f.State != "Grounded" || f.Body.Constraints == BodyConstraints.FreezeAll) && guard++ < 4000) f.Engine.Frame(1f / 60f);
        }
        return taken;
    }

    /// <summary>
    /// Even at full speed a 1/60 s frame is shorter than a 0.02 s step, so some frames hold no step
    /// at all; at 0.2 five in six hold none. A press looked at only in its own frame's steps would
    /// be lost in both rows.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void Every_strike_press_is_taken_at_full_speed_and_in_slow_motion(float timeScale)
    {
        Assert.Equal(12, StrikesTaken(timeScale, 12));
    }

    [Fact]
    public void A_press_met_by_several_steps_in_one_frame_strikes_once()
    {
        var f = new HeroFixture().Settle();
        f.Press("hit2");
        f.Engine.Frame(0.1f);   // five physics steps
        // Brings the time since the press to 0.35 s, by when the Attack value must be back at 0
        // and no later step may have set it again.
        f.GameSeconds(0.25f);
        Assert.Equal(0, f.Animator.GetInteger("Attack"));
        // One strike: "reset1" frees the hero 2.2 s after it, not later.
        f.GameSeconds(2.05f);
        // 0.1 + 0.25 + 2.05 makes 2.4 s, which is 0.2 s past the release. A strike begun again
        // more than 0.2 s after the first would still hold him frozen here.
        Assert.NotEqual(BodyConstraints.FreezeAll, f.Body.Constraints);
    }

    [Fact]
    public void A_strike_or_throw_pressed_in_the_air_does_nothing_and_is_not_kept_for_the_landing()
    {
        var f = new HeroFixture().Settle();
        f.Press("Jump");
        // Asks for half a metre of height as well as leaving the ground, so the presses fall in
        // real flight and not on the frame of take-off.
        Assert.True(f.FramesUntil(() => !f.Character.m_IsGrounded && f.Hero.Transform.Position.Y > 0.5f, 30));
        f.Press("hit2");
        f.Frames(2);
        f.Press("hit1");
        f.Frames(2);
        Assert.Equal(0, f.Animator.GetInteger("Attack"));
        Assert.NotEqual(BodyConstraints.FreezeAll, f.Body.Constraints);
        Assert.True(f.FramesUntil(() => f.Character.m_IsGrounded, 200), "he lands");
        // A press stored in the air would only show once he can strike again, so ten grounded
        // frames run before the same two checks are repeated.
        f.Frames(10);
        Assert.Equal(0, f.Animator.GetInteger("Attack"));
        Assert.NotEqual(BodyConstraints.FreezeAll, f.Body.Constraints);
    }

    [Fact]
    public void A_dead_hero_neither_kicks_nor_slams()
    {
        var f = new HeroFixture().Settle();
        // A hit worth the full HeroHP kills him in one call.
        f.Health.OnHit(Robots.HeroHP);
        f.Frames(2);
        // Called directly, past the input, so that the refusal has to come from the specials
        // themselves.
        f.Specials.KickAttack();
        f.Specials.Jump_Attack();
        // A delay still at 0 shows that neither call got as far as starting one.
        Assert.Equal(0f, f.Specials.attack_Delay);
        f.GameSeconds(2.5f);
        Assert.NotEqual("kick", f.State);
        // Templates and inactive objects are left out, so only an effect really showing in the
        // scene fails the test.
        Assert.DoesNotContain(f.Engine.ActiveScene.AllObjects(), o => o.Name.StartsWith("Ground Slam Fx") && o.ActiveInHierarchy && !o.IsTemplate);
    }

    [Fact]
    public void A_fighter_shoved_just_out_of_reach_of_a_still_hero_steps_back_in_and_strikes()
    {
        SoldierParts? s = null;
        var f = new HeroFixture(scene => s = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, 5f), heading: 180f)).Settle();
        Assert.True(f.FramesUntil(() => Vector3.Distance(s!.Controller.Transform.Position, f.Hero.Transform.Position) <= Soldiers.StoppingDistance, 400));
        // Put him between the stopping distance and the chase band, as a strike's shove does.
        var away = Vector3.Normalize(HeroFixture.Flat(s!.Controller.Transform.Position - f.Hero.Transform.Position));
        // Placed 0.35 m beyond the stopping distance, on the line he already stood on, so only the
        // distance changes and not the side he comes from.
        s.Controller.Transform.Position = HeroFixture.Flat(f.Hero.Transform.Position) + away * (Soldiers.StoppingDistance + 0.35f);
        // Read after the shove, because a strike during the approach may already have cost the
        // hero health; only a new hit counts.
        int hp = f.Health.hp;
        // Dividing seconds of play by the frame length gives the frame budget FramesUntil takes.
        Assert.True(f.FramesUntil(() => f.Health.hp < hp, (int)(6f / HeroFixture.Dt)), "he strikes again within a few seconds");
    }

    [Fact]
    public void A_variant_gangster_is_hurt_and_knocked_down_by_a_held_strike()
    {
        SoldierParts? s = null;
        var f = new HeroFixture(scene => s = Soldiers.BuildVariant(scene, new Vector3(0f, 0f, 1.3f), null, heading: 180f).WithAlert(0f)).Settle();
        var health = s!.Controller.GetComponent<HealthManager>()!;
        // Up to three strikes, ending as soon as his health changes. The 2.4 s between presses
        // outlasts the 2.2 s for which a strike holds the hero, so each press finds him free.
        for (int i = 0; i < 3 && health.hp == Soldiers.SoldierHP; i++)
        {
            f.Press("hit2");
            f.GameSeconds(2.4f);
        }
        Assert.True(health.hp < Soldiers.SoldierHP, "the held hammer hurts him");
    }

    [Fact]
    public void The_pause_is_gone_once_a_level_is_won_and_cannot_hold_its_completion_back()
    {
        // SelectedLevel counts from zero, so 3 is the level whose button shows 4.
        var fx = new LevelFixture(st => st.SetInt(GameKeys.SelectedLevel, 3)).Load();
        fx.Frames(5);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.GameSeconds(0.6f);
        // The kills are counted by hand, so the level can be won without playing a fight.
        fx.Handler.EnemyKillCount = 2;
        fx.Handler.EnemyKillCount++;
        fx.Handler.OnLevelSuccess();
        Assert.False(fx.Dialogs.PauseBtn!.ActiveInHierarchy);
        fx.Manager.OnTapPause();                  // Escape or a stale click in the last two seconds
        // A scale still at 1 proves the tap was ignored. A pause here would set it to 0 and stop
        // the game clock on which the completion dialog is waiting.
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        // Just past the two-second delay between success and its dialog.
        fx.GameSeconds(2.1f);
        Assert.Equal("levelComplete", fx.Handler.OpenDialog);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);
        // Now the dialog itself has stopped the clock, so this tap must neither replace the dialog
        // nor start time again.
        fx.Manager.OnTapPause();
        Assert.Equal("levelComplete", fx.Handler.OpenDialog);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_pauses_play_and_frees_the_cursor_and_again_resumes()
    {
        var fx = new LevelFixture(st => st.SetInt(GameKeys.SelectedLevel, 3)).Load();
        fx.Frames(5);
        Assert.False(fx.Engine.Input.WantsCursorCaptured);   // the intro's play button wants clicking
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.Frames(3);
        Assert.True(fx.Engine.Input.WantsCursorCaptured);
        // The key goes in through the engine's input, so the whole path from Escape to the dialog
        // is tested and not just the manager's method.
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(1);
        Assert.Equal("paused", fx.Handler.OpenDialog);
        Assert.Equal(0f, fx.Engine.Time.TimeScale);
        Assert.False(fx.Engine.Input.WantsCursorCaptured);
        // Frames still run while the time scale is 0, which is how the second Escape can be read
        // although game time stands still.
        fx.Frames(2);
        fx.Engine.Input.PressKey(Key.Escape);
        fx.Frames(2);
        Assert.Equal("none", fx.Handler.OpenDialog);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        Assert.True(fx.Engine.Input.WantsCursorCaptured);
    }

    [Theory]
    [InlineData("Vark Scene")]
    [InlineData("Vark Scene 1")]
    public void The_camera_starts_behind_the_hero_in_both_districts(string scene)
    {
        var fx = new LevelFixture().Load(scene);
        fx.Frames(5);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.Frames(10);
        var hero = fx.Engine.FindWithTag(GameTags.Player)!.Transform;
        var cam = fx.Engine.FindWithTag(GameTags.MainCamera)!.Transform;
        var look = Vector3.Normalize(HeroFixture.Flat(cam.Forward));
        // A dot product above 0.95 allows about 18 degrees between the two flattened directions,
        // so the camera's downward tilt does not count against it.
        Assert.True(Vector3.Dot(look, Vector3.Normalize(HeroFixture.Flat(hero.Forward))) > 0.95f, $"camera looks {look}, hero faces {hero.Forward}");
        // Projecting the offset from camera to hero onto the view direction gives how far the
        // camera stands behind him; a camera in front would give a negative number.
        Assert.True(Vector3.Dot(HeroFixture.Flat(hero.Position - cam.Position), look) > 2f, "the camera is behind him");
    }

    [Fact]
    public void The_hook_pulls_the_hero_to_where_it_caught_then_reels_back_to_the_wrist_and_is_stowed()
    {
        var f = new HeroFixture(scene =>
        {
            var wall = scene.CreateObject("Wall");
            // One metre deep and centred on z = 14, so the near face is at 13.5; eight metres high
            // and centred on y = 4, so it stands on the ground.
            wall.Transform.Position = new Vector3(0f, 4f, 14f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 8f, 1f);
        }).Settle();
        var hook = WeaponHandler.instance!;
        var rope = hook.RopeObj!;
        // Remembered before the throw, because the rope has to hang from this same parent again at
        // the end.
        var wrist = rope.Parent;
        f.Press("Fire1");
        f.Frames(2);
        Assert.True(f.FramesUntil(() => hook.Caught, 200), "the hook catches on the wall");
        var caughtAt = rope.Position;
        // The range brackets the wall's near face at 13.5: up to 1 m short of it or 0.2 m into it.
        Assert.InRange(caughtAt.Z, 12.5f, 13.7f);

        // Held from here until the hook is stowed, unlike the short press that threw it.
        f.Input.SetButton("Fire1", true);
        Assert.True(f.FramesUntil(() => Vector3.Distance(f.Hero.Transform.Position, caughtAt) <= hook.ArriveDistance + 0.3f, 250),
            $"pulled to the hook: the hero is at {f.Hero.Transform.Position}");
        Assert.True(f.FramesUntil(() => hook.Stowed, 250), "the hook comes back to the wrist");
        f.Input.SetButton("Fire1", false);
        f.Frames(2);
        Assert.Equal(wrist, rope.Parent);
        // A kinematic body and an empty line mean that physics no longer moves the hook and no
        // rope is drawn.
        Assert.True(rope.Owner.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0, hook.Owner.GetComponent<LineRenderer>()!.PositionCount);
        // Stowed for good: the button neither throws nor pulls again.
        f.Press("Fire1");
        f.GameSeconds(1f);
        Assert.Equal(wrist, rope.Parent);
    }

    // A thin wall at the distances where one physics step used to carry the head into it and beyond.
    [Theory]
    [InlineData(2.6f)]
    [InlineData(2.8f)]
    [InlineData(3.0f)]
    [InlineData(3.2f)]
    [InlineData(3.4f)]
    public void A_thrown_hammer_never_ends_inside_or_beyond_a_thin_wall(float wallAt)
    {
        var f = new HeroFixture(scene =>
        {
            var wall = scene.CreateObject("Thin Wall");
            // The box is 0.2 m deep and centred 0.1 m beyond wallAt, so its near face lies exactly
            // at wallAt: 2.6 gives a wall from 2.6 to 2.8.
            wall.Transform.Position = new Vector3(0f, 2f, wallAt + 0.1f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 6f, 0.2f);
        }).Settle();
        var melee = f.Melee;
        var head = melee.Hammer!.Find("Hammer Flight")!;
        f.Press("hit1");
        Assert.True(f.FramesUntil(() => melee.HammerThrown, 100));
        // Starts below any position, so the first sample replaces it.
        float furthest = float.NegativeInfinity;
        for (int i = 0; i < 200 && melee.HammerThrown; i++)
        {
            f.Frames(1);
            furthest = MathF.Max(furthest, head.Position.Z);
        }
        // Compares the furthest point and not the last one, since a head that passed through the
        // wall and then flew back would otherwise go unnoticed.
        Assert.True(furthest < wallAt, $"the head reached z = {furthest:0.00} with the wall's face at {wallAt}");
        Assert.False(melee.HammerThrown, "the hammer came back to the hand");
    }

    [Fact]
    public void A_held_strike_sends_the_soldier_sliding_and_he_stands_up_only_once_slow()
    {
        SoldierParts? s = null;
        var f = new HeroFixture(scene => s = Soldiers.BuildFighter(scene, new Vector3(0f, 0f, 1.3f), heading: 180f).WithAlert(0f)).Settle();
        var ai = (SoldierController)s!.AI;
        var pelvis = ai.Pelvis!;
        var pelvisBody = pelvis.Owner.GetComponent<RigidBody>()!;
        for (int i = 0; i < 3 && ai.followAgent; i++)
        {
            f.Press("hit2");
            // The result is ignored on purpose: if this strike did not knock him down, the loop
            // presses again, up to three times, and the assertion after it decides.
            f.FramesUntil(() => !ai.followAgent, (int)(2.4f / HeroFixture.Dt));
        }
        Assert.False(ai.followAgent, "knocked down");
        var downAt = HeroFixture.Flat(pelvis.Position);
        float fastest = 0f;
        // The condition runs as the frames pass, so it also samples the pelvis speed and keeps the
        // peak between the fall and the standing up.
        bool stood = f.FramesUntil(() =>
        {
            fastest = MathF.Max(fastest, pelvisBody.Velocity.Length());
            return ai.followAgent;
        }, (int)(8f / HeroFixture.Dt));
        Assert.True(stood, "he gets up in the end");
        Assert.True(fastest > SoldierController.RestSpeed, $"the blow moved him: fastest {fastest:0.00} m/s");
        Assert.True(Vector3.Distance(HeroFixture.Flat(pelvis.Position), downAt) > 0.8f, "he slid away from the hero");
        // FramesUntil stopped when followAgent came back, so this is the speed at the moment he
        // stood up.
        Assert.True(pelvisBody.Velocity.Length() < SoldierController.RestSpeed, "not while sliding");
    }

    [Fact]
    public void A_hero_running_down_a_street_to_the_edge_of_the_district_is_stopped_by_its_wall()
    {
        var fx = new LevelFixture(st => st.SetInt(GameKeys.SelectedLevel, 3)).Load("Vark Scene");
        fx.Frames(5);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.GameSeconds(0.6f);
        var hero = fx.Engine.FindWithTag(GameTags.Player)!;
        var body = hero.GetComponent<RigidBody>()!;
        var start = new Vector3(CityLayout.Streets[0], 0.05f, CityLayout.HalfSize);
        // Transform and body are both moved, so that the scene and the physics agree on where he
        // starts.
        hero.Transform.Position = start;
        body.Position = start;
        fx.Engine.Input.SetAxis("Vertical", 1f, InputSource.Script);
        fx.Engine.Input.SetButton("Sprint", true, InputSource.Script);
        fx.GameSeconds(12f);
        var p = hero.Transform.Position;
        // Without this lower bound a hero who never left the starting point would pass the check
        // below.
        Assert.True(p.Z > start.Z + 5f, $"he ran on towards the edge: {p}");
        // The first bound catches a hero who ran out past the wall, the second one who fell off
        // the ground.
        Assert.True(p.Z < CityLayout.HalfSize + 40f && p.Y > -0.5f, $"he is still in the district: {p}");
    }

    // Keys and a mouse cannot aim the body finely: a soldier beside or behind the hero within arm's
    // reach is turned to as the strike starts, whichever swing it is.
    [Theory]
    [InlineData(90f, 1)]
    [InlineData(-90f, 2)]
    [InlineData(160f, 1)]
    [InlineData(-120f, 3)]
    public void A_strike_turns_the_hero_to_a_soldier_beside_or_behind_him(float angle, int clip)
    {
        SoldierParts soldier = null!;
        float rad = angle * MathF.PI / 180f;
        var f = new HeroFixture(scene =>
        {
            // Sine for x and cosine for z measure the angle from +Z towards +X: 90 puts him at
            // (1.3, 0, 0). Adding 180 to the heading makes him face the hero.
            soldier = Soldiers.BuildFighter(scene, new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 1.3f, heading: angle + 180f);
            soldier.AI.AlertArea = 0f;
        }).Settle();
        var health = soldier.Controller.GetComponent<HealthManager>()!;
        // Looks for a seed whose first draw from 1 to 3 (the upper bound 4 is excluded) is the
        // wanted swing, then gives it to the engine. This depends on the strike being the engine's
        // next draw after the reseed.
        for (int s = 0; ; s++)
            if (new System.Random(s).Next(1, 4) == clip) { f.Engine.Random.Reseed(s); break; }
        f.Press("hit2");
        Assert.True(f.FramesUntil(() => f.State.StartsWith("Melee"), 10));
        // The wait for a Melee state has to come first: he is Grounded before the strike too, so
        // this one alone would end at once.
        Assert.True(f.FramesUntil(() => f.State == "Grounded", 120));
        // Equality, so a swing that misses fails and so does one that hurts him twice.
        Assert.Equal(Soldiers.SoldierHP - Robots.HammerDamage, health.hp);
    }

    // Right after Play the hero is still settling onto the street: a strike then must not be lost.
    [Theory]
    [InlineData("Vark Scene", 2)]
    [InlineData("Vark Scene 1", 2)]
    [InlineData("Vark Scene 1", 20)]
    public void A_strike_right_after_play_is_taken(string scene, int framesAfterPlay)
    {
        var fx = new LevelFixture(st => st.SetInt(GameKeys.SelectedLevel, 3)).Load(scene);
        fx.Frames(5);
        Assert.True(fx.Engine.UI.ClickByText("Play"));
        fx.Frames(framesAfterPlay);
        var hero = fx.Engine.FindWithTag(GameTags.Player)!;
        var animator = hero.GetComponent<Animator>()!;
        fx.Engine.Input.PressButton("hit2");
        bool struck = false;
        for (int i = 0; i < 60 && !struck; i++)
        {
            fx.Frames(1);
            // Either sign is enough, because the Attack value can be back at 0 while the Melee
            // state is still playing.
            struck = animator.GetCurrentStateInfo(0).Name.StartsWith("Melee") || animator.GetInteger("Attack") is >= 1 and <= 3;
        }
        Assert.True(struck, $"{scene}: no strike {framesAfterPlay} frames after Play");
    }
}
