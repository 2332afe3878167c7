using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

public static partial class Robots
{
    /// <summary>The hero's controller: locomotion, air, strikes, the throw, the catch, specials, hits and death.</summary>
    public static AnimatorController BuildController(int robotIndex) => BuildController(Design(robotIndex));

    static AnimatorController BuildController(RobotDesign design)
    {
        // A heavier robot takes longer strides and swings slower.
        float heavy = design.Heaviness;
        var c = new AnimatorController(design.Name);
        c.AddFloat("Forward").AddFloat("Turn").AddFloat("Jump").AddFloat("JumpLeg");
        c.AddBool("Crouch").AddBool("OnGround", true);
        c.AddTrigger("die").AddTrigger("Catch");
        c.AddInteger("Attack");

        var idle = new AnimationClip("Idle", 2.4f, true, Idle);
        var walk = new AnimationClip("Walk", 1.0f * heavy, true, Walk).WithRootMotion(new Vector3(0f, 0f, WalkSpeed));
        var run = new AnimationClip("Run", 0.62f * heavy, true, Run).WithRootMotion(new Vector3(0f, 0f, RunSpeed));
        var locomotion = new BlendTree("Forward").Add(idle, 0f).Add(walk, 0.5f).Add(run, 1f);
        var grounded = c.AddState("Grounded", locomotion);
        c.DefaultState = grounded;

        var rise = new AnimationClip("Rise", 0.6f, true, Rise);
        var fall = new AnimationClip("Fall", 0.6f, true, Fall);
        var airborne = c.AddState("Airborne", new BlendTree("Jump").Add(fall, -6f).Add(rise, 6f));

        var melee1 = c.AddState("Melee 1", new AnimationClip("Melee 1", 0.85f * heavy, false, Melee1));
        var melee2 = c.AddState("Melee 2", new AnimationClip("Melee 2", 0.8f * heavy, false, Melee2));
        var melee3 = c.AddState("Melee 3", new AnimationClip("Melee 3", 1.0f * heavy, false, Melee3));
        var throwState = c.AddState("Hammer Throw", new AnimationClip("Hammer Throw", 1.0f, false, Throw));
        var windUp = c.AddState("Hammer Throw 0", new AnimationClip("Hammer Throw 0", 0.6f * heavy, false, WindUp));
        var punch = c.AddState("Hammer Throw 1", new AnimationClip("Hammer Throw 1", 0.9f * heavy, false, Punch));
        var catchState = c.AddState("Catch", new AnimationClip("Catch", 0.55f, false, Catch));
        var die = c.AddState("die", new AnimationClip("die", 1.4f, false, Die));
        var hitFront = c.AddState("HitFront", new AnimationClip("HitFront", 0.5f, false, HitFront));
        var kick = c.AddState("kick", new AnimationClip("kick", 0.8f * heavy, false, Kick));
        var leap = c.AddState("Jump", new AnimationClip("Jump", 2.0f, false, Leap));
        var slam = c.AddState("JumpAttack", new AnimationClip("JumpAttack", 1.0f, false, Slam));

        grounded.AddTransition(airborne).IfNot("OnGround").WithDuration(0.15f);
        airborne.AddTransition(grounded).If("OnGround").WithDuration(0.1f);
        grounded.AddTransition(melee1).IsEqual("Attack", 1).WithDuration(0.05f);
        grounded.AddTransition(melee2).IsEqual("Attack", 2).WithDuration(0.05f);
        grounded.AddTransition(melee3).IsEqual("Attack", 3).WithDuration(0.05f);
        grounded.AddTransition(throwState).IsEqual("Attack", 4).WithDuration(0.05f);
        grounded.AddTransition(windUp).IsEqual("Attack", 6).WithDuration(0.05f);
        windUp.AddTransition(punch).WithExitTime(1f).WithDuration(0.04f);
        foreach (var s in new[] { melee1, melee2, melee3, throwState, punch, catchState, hitFront, kick, leap, slam })
            s.AddTransition(grounded).WithExitTime(1f).WithDuration(0.2f);
        c.AddAnyStateTransition(die).If("die").WithDuration(0.1f);
        c.AddAnyStateTransition(catchState).If("Catch").WithDuration(0.08f);
        return c;
    }
}
