/*
 * Builds the two state machines that pose soldiers, one for fighters and one for shooters, each
 * made on first request and then shared by the soldiers that use it. Every clip is a function of
 * the phase t, which runs from 0 to 1 over the clip, and writes angles to limbs by name, so the
 * names here must match those in Skeleton. A blend tree of idle, gait and sidestep clips is the
 * default state; the strikes and the shot return to it when they end.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The soldiers' animator controllers: locomotion, strikes and the shot.</summary>
public static partial class Soldiers
{
    // ---- animator controllers ----
    static AnimatorController? fighterController, shooterController;
    public static AnimatorController FighterController => fighterController ??= BuildController(shooter: false);
    public static AnimatorController ShooterController => shooterController ??= BuildController(shooter: true);

    /// <summary>
    /// The limbs that Skeleton builds. The hands are left out because they are joints hung from the
    /// arms and follow them.
    /// </summary>
    static readonly string[] AllParts =
        { "Pelvis", "Chest", "Head", "Arm R", "Arm L", "Thigh R", "Thigh L", "Shin R", "Shin L" };

    static AnimatorController BuildController(bool shooter)
    {
        var c = new AnimatorController(shooter ? "Shooter" : "Soldier");
        // Attack starts at -1 because 0 and 1 each select a strike, so a new soldier begins in
        // locomotion.
        c.AddFloat(SoldierAnim.Forward).AddFloat(SoldierAnim.Turn).AddInteger(SoldierAnim.Attack, -1);

        var idle = new AnimationClip(shooter ? "Aim" : "Idle", 2.4f, true, (p, t) =>
        {
            float b = MathF.Sin(t * MathF.Tau);
            // Clears the whole body first, since idle sets no leg angles of its own. The chest,
            // head and arm poses must come after it, or this reset would wipe them.
            foreach (var part in AllParts) p.SetRotation(part, Quaternion.Identity);
            p.SetEuler("Chest", 2f * b, 0f, 0f);
            // The head's turn runs at half the breath's frequency: over one loop it goes 4 degrees
            // to one side and back to 0, so the loop closes without a jump.
            p.SetEuler("Head", -1.5f * b, 4f * MathF.Sin(t * MathF.Tau * 0.5f), 0f);
            if (shooter)
            {
                p.SetEuler("Arm R", -88f, -8f, 0f);
                p.SetEuler("Arm L", -80f, 30f, 0f);
            }
            else
            {
                p.SetEuler("Arm R", -12f - 3f * b, 0f, 8f);
                p.SetEuler("Arm L", -12f - 3f * b, 0f, -8f);
            }
        });
        var walk = Gait("Walk", 0.9f, 28f, 25f, 18f, 4f, 0.03f, shooter);
        var run = Gait("Run", 0.6f, 45f, 60f, 40f, 12f, 0.06f, shooter);
        var back = Gait("Walk Back", 1f, -22f, 20f, 12f, -3f, 0.02f, shooter);
        var sideR = Side("Side Right", 1f, shooter);
        var sideL = Side("Side Left", -1f, shooter);

        // Clips sit on a plane of Forward and Turn with idle at the origin. Forward 0.75 with Turn
        // 0, for example, lies midway between walk and run.
        var tree = new BlendTree(SoldierAnim.Forward, SoldierAnim.Turn)
            .Add(idle, 0f, 0f).Add(walk, 0.5f, 0f).Add(run, 1f, 0f).Add(back, -0.5f, 0f)
            .Add(sideR, 0f, 0.5f).Add(sideL, 0f, -0.5f);
        var locomotion = c.AddState(SoldierAnim.Locomotion, tree);

        var jab = new AnimationClip(SoldierAnim.Jab, 0.6f, false, (p, t) =>
        {
            float k = JabReach[t];
            p.SetEuler("Arm R", -95f * k, 0f, 0f);
            p.SetEuler("Arm L", -40f, 0f, -10f);
            p.SetEuler("Chest", 6f * k, -25f * k, 0f);
            p.SetEuler("Thigh R", 10f * k, 0f, 0f);
            p.SetEuler("Thigh L", -18f * k, 0f, 0f);
        });
        var swing = new AnimationClip(SoldierAnim.Swing, 0.7f, false, (p, t) =>
        {
            // Wind up over the head, then swing down and across.
            float up = SwingUp[t];
            float down = SwingDown[t];
            // The (1 - down) factor hands the arm from the wind-up to the blow: at t = 0.3 it is
            // at -160 degrees, and at t = 0.6 the wind-up term is zero and the arm is at -70.
            p.SetEuler("Arm R", -160f * up * (1f - down) - 70f * down, 0f, 20f * down);
            p.SetEuler("Chest", 12f * down, 20f * up * (1f - down) - 30f * down, 0f);
            p.SetEuler("Arm L", -25f, 0f, -15f);
            p.SetEuler("Thigh L", -20f * down, 0f, 0f);
        });
        var shoot = new AnimationClip(SoldierAnim.Shoot, 0.35f, false, (p, t) =>
        {
            float kick = ShotKick[t];
            // With no kick these arm angles equal the shooter's idle aim, so the shot starts from
            // that pose and settles back into it. Change both clips together.
            p.SetEuler("Arm R", -88f - 14f * kick, -8f, 0f);
            p.SetEuler("Arm L", -80f - 10f * kick, 30f, 0f);
            p.SetEuler("Chest", -4f * kick, 0f, 0f);
            p.SetEuler("Head", -3f * kick, 0f, 0f);
        });

        var a0 = c.AddState(SoldierAnim.Jab, jab);
        var a1 = c.AddState(SoldierAnim.Swing, swing);
        var sh = c.AddState(SoldierAnim.Shoot, shoot);
        // Attack is compared, not consumed: nothing in this controller puts it back to -1. The
        // shot has no Attack value, only a way out.
        c.AddAnyStateTransition(a0).IsEqual(SoldierAnim.Attack, 0).WithDuration(0.05f);
        c.AddAnyStateTransition(a1).IsEqual(SoldierAnim.Attack, 1).WithDuration(0.05f);
        a0.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.15f);
        a1.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.15f);
        sh.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.1f);
        c.DefaultState = locomotion;
        return c;
    }

    /// <summary>
    /// One sine drives the whole stride. Each knee bends only in its own half of the cycle: for the
    /// walk at t = 0.25 the right thigh is at -28 and its shin at 25, while the left thigh is at 28
    /// and its shin straight. A negative legSwing reverses the thighs for walking backwards.
    /// </summary>
    static AnimationClip Gait(string name, float length, float legSwing, float knee, float armSwing, float lean, float bob, bool shooter) =>
        new(name, length, true, (p, t) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            // Peaks twice per cycle, when the legs pass each other, and is 0 at the widest stride;
            // raising the pelvis carries every other limb with it.
            float lift = MathF.Abs(MathF.Cos(t * MathF.Tau));
            p.SetEuler("Thigh R", -legSwing * s, 0f, 0f);
            p.SetEuler("Thigh L", legSwing * s, 0f, 0f);
            p.SetEuler("Shin R", knee * MathX.Clamp01(s), 0f, 0f);
            p.SetEuler("Shin L", knee * MathX.Clamp01(-s), 0f, 0f);
            p.SetEuler("Chest", lean, 3f * s, 0f);
            p.SetOffset("Pelvis", new Vector3(0f, bob * lift, 0f));
            if (shooter)
            {
                p.SetEuler("Arm R", -70f, -8f, 0f);
                p.SetEuler("Arm L", -65f, 30f, 0f);
            }
            else
            {
                p.SetEuler("Arm R", armSwing * s - 8f, 0f, 6f);
                p.SetEuler("Arm L", -armSwing * s - 8f, 0f, -6f);
            }
        });

    static AnimationClip Side(string name, float dir, bool shooter) =>
        new(name, 0.8f, true, (p, t) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            p.SetEuler("Thigh R", 0f, 0f, 18f * s * dir);
            p.SetEuler("Thigh L", 0f, 0f, 18f * s * dir);
            p.SetEuler("Chest", 0f, 0f, -3f * dir);
            if (shooter) { p.SetEuler("Arm R", -80f, -8f, 0f); p.SetEuler("Arm L", -75f, 30f, 0f); }
        });

    // The strikes' and the shot's envelopes: 0 at rest, 1 at full reach.
    static readonly Curve JabReach = new((0f, 0f), (0.35f, 1f), (1f, 0f));
    static readonly Curve SwingUp = new((0f, 0f), (0.3f, 1f));
    /// <summary>
    /// Stays at 0 until 0.3, the moment SwingUp reaches 1, so the blow cannot begin before the
    /// wind-up is complete.
    /// </summary>
    static readonly Curve SwingDown = new((0f, 0f), (0.3f, 0f), (0.6f, 1f), (1f, 0.1f));
    static readonly Curve ShotKick = new((0f, 0f), (0.15f, 1f), (1f, 0f));
}
