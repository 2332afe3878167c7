/*
 * Turns a robot design into an animation state machine that is steered through the HeroParams
 * parameters. The machine starts in Grounded, a blend of idle, walk and run, moves to Airborne
 * while OnGround is false and comes back on landing. Strikes start from Grounded by the Attack
 * number, play once and return there, while Die and Catch can cut in from any state. The states
 * are created first because the transitions below them need both ends to exist.
 */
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
        c.AddFloat(HeroParams.Forward).AddFloat(HeroParams.Turn).AddFloat(HeroParams.Jump).AddFloat(HeroParams.JumpLeg);
        // OnGround starts true so that a new controller stays in Grounded instead of dropping into
        // Airborne before the first ground check is written.
        c.AddBool(HeroParams.Crouch).AddBool(HeroParams.OnGround, true);
        c.AddTrigger(HeroParams.Die).AddTrigger(HeroParams.Catch);
        c.AddInteger(HeroParams.Attack);

        var idle = new AnimationClip("Idle", 2.4f, true, Idle);
        var walk = new AnimationClip("Walk", 1.0f * heavy, true, Walk).WithRootMotion(new Vector3(0f, 0f, WalkSpeed));
        // Heaviness stretches the cycle but not the root motion: at 1.12 the run lasts about 0.69
        // instead of 0.62 with the same RunSpeed, which is what lengthens the stride.
        var run = new AnimationClip("Run", 0.62f * heavy, true, Run).WithRootMotion(new Vector3(0f, 0f, RunSpeed));
        var locomotion = new BlendTree(HeroParams.Forward).Add(idle, 0f).Add(walk, 0.5f).Add(run, 1f);
        var grounded = c.AddState(HeroStates.Grounded, locomotion);
        c.DefaultState = grounded;

        var rise = new AnimationClip("Rise", 0.6f, true, Rise);
        var fall = new AnimationClip("Fall", 0.6f, true, Fall);
        // Jump picks the air pose: -6 is the full fall, 6 the full rise, with a blend between
        // them.
        var airborne = c.AddState(HeroStates.Airborne, new BlendTree(HeroParams.Jump).Add(fall, -6f).Add(rise, 6f));

        var melee1 = c.AddState(HeroStates.Melee1, new AnimationClip(HeroStates.Melee1, 0.85f * heavy, false, Melee1));
        var melee2 = c.AddState(HeroStates.Melee2, new AnimationClip(HeroStates.Melee2, 0.8f * heavy, false, Melee2));
        var melee3 = c.AddState(HeroStates.Melee3, new AnimationClip(HeroStates.Melee3, 1.0f * heavy, false, Melee3));
        var throwState = c.AddState(HeroStates.HammerThrow, new AnimationClip(HeroStates.HammerThrow, 1.0f, false, Throw));
        var windUp = c.AddState(HeroStates.PunchWindUp, new AnimationClip(HeroStates.PunchWindUp, 0.6f * heavy, false, WindUp));
        var punch = c.AddState(HeroStates.Punch, new AnimationClip(HeroStates.Punch, 0.9f * heavy, false, Punch));
        var catchState = c.AddState(HeroStates.Catch, new AnimationClip(HeroStates.Catch, 0.55f, false, Catch));
        var die = c.AddState(HeroStates.Die, new AnimationClip(HeroStates.Die, 1.4f, false, Die));
        var hitFront = c.AddState(HeroStates.HitFront, new AnimationClip(HeroStates.HitFront, 0.5f, false, HitFront));
        var kick = c.AddState(HeroStates.Kick, new AnimationClip(HeroStates.Kick, 0.8f * heavy, false, Kick));
        var leap = c.AddState(HeroStates.Leap, new AnimationClip(HeroStates.Leap, 2.0f, false, Leap));
        var slam = c.AddState(HeroStates.Slam, new AnimationClip(HeroStates.Slam, 1.0f, false, Slam));

        grounded.AddTransition(airborne).IfNot(HeroParams.OnGround).WithDuration(0.15f);
        airborne.AddTransition(grounded).If(HeroParams.OnGround).WithDuration(0.1f);
        // Attack is an integer, not a trigger, and nothing here resets it. A value left at 1 when
        // Melee1 returns to Grounded starts the strike again, so the code that sets it must also
        // clear it.
        grounded.AddTransition(melee1).IsEqual(HeroParams.Attack, 1).WithDuration(0.05f);
        grounded.AddTransition(melee2).IsEqual(HeroParams.Attack, 2).WithDuration(0.05f);
        grounded.AddTransition(melee3).IsEqual(HeroParams.Attack, 3).WithDuration(0.05f);
        grounded.AddTransition(throwState).IsEqual(HeroParams.Attack, 4).WithDuration(0.05f);
        grounded.AddTransition(windUp).IsEqual(HeroParams.Attack, 6).WithDuration(0.05f);
        // The wind-up plays to its end and leads into the punch, so it is left out of the loop
        // below that sends finished moves back to Grounded.
        windUp.AddTransition(punch).WithExitTime(1f).WithDuration(0.04f);
        foreach (var s in new[] { melee1, melee2, melee3, throwState, punch, catchState, hitFront, kick, leap, slam })
            s.AddTransition(grounded).WithExitTime(1f).WithDuration(0.2f);
        // Die gets no transition back to Grounded, so the body is not stood up again when the clip
        // ends.
        c.AddAnyStateTransition(die).If(HeroParams.Die).WithDuration(0.1f);
        c.AddAnyStateTransition(catchState).If(HeroParams.Catch).WithDuration(0.08f);
        return c;
    }
}
