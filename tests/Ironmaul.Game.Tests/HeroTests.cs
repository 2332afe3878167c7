/*
 * Checks the hero's steering, jumping, crouching, start position and animator, first on a bare
 * floor and then in the loaded gameplay scene. The HeroTests methods set input on a HeroFixture,
 * run fixed 0.02 s frames and read the control, character, body or animator afterwards. Most
 * settle the hero first, since jumping and crouching depend on ground contact. Scene changes that
 * must exist before the first frame go in the fixture's callback, which runs after the hero and
 * camera rig are built. HeroSceneTests goes through LevelFixture instead, so the saved robot
 * choice decides which hero appears.
 */
using System.Numerics;
using Ironmaul.Game.Content;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class HeroTests
{
    // The rig looks north, so the camera's flat forward is +z and its right +x.
    [Theory]
    [InlineData(0f, 1f, false, 0f, 0.5f)]
    [InlineData(1f, 0f, false, 0.5f, 0f)]
    [InlineData(-0.6f, 0.8f, false, -0.3f, 0.4f)]
    [InlineData(0f, 0f, true, 0f, 1f)]
    [InlineData(1f, 0f, true, 0f, 1f)]
    public void Move_is_half_strength_on_the_stick_and_full_ahead_when_sprinting(float h, float v, bool sprint, float x, float z)
    {
        var f = new HeroFixture().Settle();
        f.Input.SetAxis("Horizontal", h);
        f.Input.SetAxis("Vertical", v);
        f.Input.SetButton("Sprint", sprint);
        f.Frames(2);
        // The stick is halved: (-0.6, 0.8) becomes (-0.3, 0, 0.4). Sprint ignores the stick's
        // direction, so even a full push to the right, or no push, gives (0, 0, 1).
        var move = f.UserControl.m_Move;
        Assert.Equal(x, move.X, 3);
        Assert.Equal(0f, move.Y, 3);
        Assert.Equal(z, move.Z, 3);
    }

    [Theory]
    [InlineData(false, 1.5f, 2.8f)]
    [InlineData(true, 5.5f, 7.5f)]
    public void Half_stick_walks_briskly_and_sprint_runs(bool sprint, float min, float max)
    {
        var f = new HeroFixture().Settle();
        f.Input.SetAxis("Vertical", 1f);
        f.Input.SetButton("Sprint", sprint);
        // Leaves time to reach a steady pace, so the next second measures the cruising speed and
        // not the start.
        f.GameSeconds(2.5f);
        var start = f.Hero.Transform.Position;
        f.GameSeconds(1f);
        // Distance covered in one second equals the speed in metres per second; Flat drops the
        // height so bobbing does not add to it.
        float speed = HeroFixture.Flat(f.Hero.Transform.Position - start).Length();
        Assert.InRange(speed, min, max);
        Assert.True(f.Hero.Transform.Position.Z > 3f, "the hero walks where the camera looks");
        Assert.Equal("Grounded", f.State);
    }

    [Fact]
    public void A_move_longer_than_one_is_shortened_and_a_zero_move_damps_to_rest()
    {
        var f = new HeroFixture().Settle();
        // Called directly because the stick is halved and cannot produce a move this long. A
        // length of 3 must be cut to 1, so the forward amount reads 1 and not 3.
        f.Character.Move(new Vector3(0f, 0f, 3f), false, false);
        Assert.Equal(1f, f.Character.m_ForwardAmount, 3);
        // The stick is at rest, so a second of zero moves lets the animator's damped Forward value
        // run down to 0.
        f.GameSeconds(1f);
        Assert.Equal(0f, f.Animator.GetFloat("Forward"), 2);
        Assert.Equal(1f, f.Animator.Speed);
    }

    [Fact]
    public void A_jump_press_is_latched_until_a_physics_step_takes_it_and_clears_a_car_bonnet()
    {
        var f = new HeroFixture().Settle();
        // Latch between steps: the frame step sets it, the next physics step consumes it.
        f.Input.PressButton("Jump");
        // A frozen time scale still runs the frame step that reads the button, so the latch can be
        // seen set before anything consumes it.
        f.Engine.Time.TimeScale = 0f;      // no physics steps while the press arrives
        f.Frames(1);
        Assert.True(f.UserControl.m_Jump);
        f.Engine.Time.TimeScale = 1f;
        f.Frames(1);
        Assert.False(f.UserControl.m_Jump);
        // The margin of 1 leaves room for what gravity takes off before the speed is read.
        Assert.True(f.Body.Velocity.Y > Robots.JumpPower - 1f);
        Assert.False(f.Character.m_IsGrounded);

        // Rising: the ground ray is nearly off; falling: back to its first-frame length.
        f.Frames(5);
        Assert.Equal(0.01f, f.Character.m_GroundCheckDistance);
        float top = 0f;
        // The condition also records the highest point as it is polled each frame. It stops once
        // the fall passes 1 m/s, which is after the peak, so top holds the full jump height.
        Assert.True(f.FramesUntil(() => { top = MathF.Max(top, f.Hero.Transform.Position.Y); return f.Body.Velocity.Y < -1f; }, 200));
        Assert.Equal(Robots.GroundCheck, f.Character.m_GroundCheckDistance);
        Assert.InRange(top, 1.2f, 2.2f);
        Assert.True(f.FramesUntil(() => f.Character.m_IsGrounded, 200), "lands again");
    }

    /// <summary>
    /// Each name selects a case in the switch below that puts the hero in a state where a jump must
    /// be refused.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "crouch", "airborne", "kick" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Jump_does_nothing_while_crouching_airborne_or_outside_the_grounded_state(string situation)
    {
        var f = new HeroFixture().Settle();
        switch (situation)
        {
            case "crouch": f.Input.SetButton("Crouch", true); f.Frames(5); break;
            // Lifts him clear of the floor; the three frames let the character notice it has lost
            // the ground.
            case "airborne": f.Hero.Transform.Position = new Vector3(0f, 6f, 0f); f.Frames(3); break;
            case "kick": f.Animator.Play("kick"); break;
        }
        float before = f.Body.Velocity.Y;
        f.Input.PressButton("Jump");
        f.Frames(3);
        // The allowance of 0.5 covers small upward jitter on the ground. In the air the earlier
        // speed is negative, so the limit is 0.5 there too, and a jump taken by mistake would
        // exceed it.
        Assert.True(f.Body.Velocity.Y <= MathF.Max(before, 0.5f), $"{situation}: vertical speed {f.Body.Velocity.Y}");
    }

    [Fact]
    public void Crouching_under_a_low_ceiling_keeps_the_capsule_short_until_the_ceiling_is_gone()
    {
        SceneObject? ceiling = null;
        var f = new HeroFixture(scene =>
        {
            ceiling = scene.CreateObject("Low Ceiling");
            ceiling.Transform.Position = new Vector3(0f, 1.6f, 0f);
            ceiling.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.3f, 4f);
            // Starts switched off so the hero can settle standing. Its underside is at 1.6 - 0.15
            // = 1.45 m, too low to stand up under once it is on.
            ceiling.SetActive(false);
        }).Settle();
        var capsule = f.Hero.GetComponent<CapsuleCollider>()!;
        f.Input.SetButton("Crouch", true);
        f.Frames(3);
        Assert.True(f.Character.m_Crouching);
        Assert.Equal(Robots.CapsuleHeight / 2f, capsule.Height, 3);
        // Halving the centre along with the height keeps the capsule's foot on the floor: a centre
        // at a quarter of the full height, less half of the halved height, is 0.
        Assert.Equal(Robots.CapsuleHeight / 4f, capsule.Center.Y, 3);
        Assert.True(f.Animator.GetBool("Crouch"));

        // The ceiling must appear while he is still crouched, before the button is released, or he
        // would stand up first.
        ceiling!.SetActive(true);
        f.Input.SetButton("Crouch", false);
        f.Frames(10);
        Assert.True(f.Character.m_Crouching);
        Assert.Equal(Robots.CapsuleHeight / 2f, capsule.Height, 3);

        ceiling.SetActive(false);
        f.Frames(2);
        Assert.False(f.Character.m_Crouching);
        Assert.Equal(Robots.CapsuleHeight, capsule.Height, 3);
    }

    [Fact]
    public void Without_a_main_camera_the_warning_is_logged_and_the_world_axes_steer()
    {
        // The callback runs after the rig is built, so the camera still exists and only its tag is
        // removed, which is enough for the lookup to fail.
        var f = new HeroFixture(scene => scene.Find("Main Camera")!.Tag = "Untagged").Settle();
        // Single also proves that the warning is not repeated on each of the 30 settling frames.
        Assert.Single(f.Logs, l => l == MyThirdPersonUserControl.NoCameraWarning);
        f.Input.SetButton("Sprint", true);
        f.Frames(2);
        Assert.Equal(Vector3.UnitZ, f.UserControl.m_Move);
    }

    [Fact]
    public void The_start_position_picks_one_of_five_points()
    {
        List<Transform>? points = null;
        var f = new HeroFixture(scene =>
        {
            points = Robots.StartPoints(scene, new Vector3(10f, 0f, 20f), 90f);
            // The points are handed over while the scene is being built, so player_Position has
            // them when it first runs.
            scene.FindWithTag(GameTags.Player)!.GetComponent<player_Position>()!.playerPos = points;
        });
        // One frame is enough to place him, and stopping there leaves no time for him to move off
        // the point.
        f.Frames(1);
        var start = f.Hero.GetComponent<player_Position>()!;
        Assert.InRange(start.posNo, 0, 4);
        Assert.Equal(points![start.posNo].Position.X, f.Hero.Transform.Position.X, 2);
        Assert.Equal(90f, f.Hero.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Both_robots_carry_the_tagged_parts_and_every_state_the_hero_plays()
    {
        foreach (int robot in new[] { 0, 1 })
        {
            var f = new HeroFixture(robot: robot);
            Assert.Equal(GameTags.Player, f.Hero.Tag);
            Assert.Equal(GameTags.Point, f.Hero.Transform.Find("Point")!.Owner.Tag);
            Assert.Equal(GameTags.Hammer, f.Melee.Hammer!.Owner.Tag);
            // Passing true includes inactive children, so the part is found even if it is switched
            // off until an attack.
            Assert.NotNull(f.Hero.GetComponentsInChildren<Collider>(true).Find(c => c.Owner.Tag == GameTags.HammerJump));
            var c = f.Animator.Controller!;
            foreach (var s in new[] { "Grounded", "Airborne", "Melee 1", "Melee 2", "Melee 3", "Hammer Throw", "Hammer Throw 0", "Hammer Throw 1",
                         "Catch", "die", "HitFront", "kick", "Jump", "JumpAttack" })
                Assert.True(c.FindState(s) != null, $"robot {robot} lacks {s}");
            // The names are checked against the controller itself, so a missing state or parameter
            // fails here by name rather than later as an animation that never plays.
            foreach (var p in new[] { "Forward", "Turn", "Jump", "JumpLeg", "Crouch", "OnGround", "die", "Catch", "Attack" })
                Assert.True(c.FindParameter(p) != null, $"robot {robot} lacks {p}");
            f.Frames(5);
            Assert.Equal(0, f.Engine.Log.WarningCount);
        }
    }
}

public class HeroSceneTests
{
    [Theory]
    [InlineData(0, "Robot")]
    [InlineData(1, "Robot 2")]
    public void The_gameplay_scene_plays_the_chosen_robot_and_reports_it(int robot, string name)
    {
        // The choice is written to the saved settings before Load, because the scene picks its
        // robot while it is being built.
        var f = new LevelFixture(s => s.SetInt(GameKeys.ActivePlayer, robot)).Load();
        f.Frames(30);
        var hero = f.Engine.FindWithTag(GameTags.Player)!;
        Assert.Equal(name, hero.Name);
        var rig = f.Engine.FindComponent<FreeLookCam>()!;
        Assert.Same(hero.Transform, rig.Target);
        Assert.Same(rig, hero.GetComponent<MeleeWeaponHandler>()!.PlayerCam);

        // A press in a frame without a physics step is lost, as the game has it: press until one lands.
        var animator = hero.GetComponent<Animator>()!;
        // Attack turning non-zero shows that a press was taken. Stopping there keeps a further
        // press from disturbing the swing.
        for (int i = 0; i < 5 && animator.GetInteger("Attack") == 0; i++)
        {
            f.Engine.Input.PressButton("hit2");
            f.Frames(2);
        }
        f.Frames(6);
        // Any of the three melee states will do, so only the prefix is compared.
        Assert.StartsWith("Melee ", hero.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);

        // The section is stored as a function and is called here, after play, so it describes the
        // hero as he is now.
        var game = f.Engine.ReportSections["game"]()!.AsObject();
        Assert.Equal(0, (int)game["level"]!);
        var report = game["hero"]!.AsObject();
        Assert.Equal(name, (string)report["name"]!);
        Assert.Equal(Robots.HeroHP, (int)report["hp"]!);
        Assert.True((bool)report["alive"]!);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
}
