/*
 * Checks how the physics world deals with bodies whose state has become unusable or too fast, and
 * with bodies switched to kinematic. Floor builds an engine with a static floor and two dynamic
 * boxes made by Body, and captures the log so that warnings can be read back. Each test disturbs
 * only "box", runs frames of 0.02 s and looks at its pose, its speed and the BodiesReset count; in
 * the fault test "other" shows that a reset stays limited to the bad body.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ironmaul.Platform.Tests;

/// <summary>A body gone bad is put back at rest where it last stood, with a warning, and the game goes on.</summary>
public class PhysicsGuardTests
{
    public enum Fault { Runaway, NaNVelocity, NaNSpin, NaNPosition }

    [Theory]
    [InlineData(Fault.Runaway)]
    [InlineData(Fault.NaNVelocity)]
    [InlineData(Fault.NaNSpin)]
    [InlineData(Fault.NaNPosition)]
    public void A_bad_body_is_reset_at_its_last_pose_and_a_warning_logged(Fault fault)
    {
        var (e, box, other) = Floor();
        // The box needs some good steps first, since the pose it is expected to return to is the
        // one it held before the fault.
        for (int i = 0; i < 20; i++) e.Frame(0.02f);
        var rb = box.GetComponent<RigidBody>()!;
        var rest = box.Transform.Position;
        var nan = new JVector(float.NaN, 0, 0);
        switch (fault)
        {
            // At 5000 m/s one step of 0.02 s covers 100 m, far past the edge of the floor 20 m
            // away, so the box cannot come back without a reset.
            case Fault.Runaway: rb.Velocity = new Vector3(5000f, 0, 0); break;
            // The NaN cases write to the Jitter body itself, so the bad value is already in the
            // simulation when the next step begins, without passing through the RigidBody
            // property.
            case Fault.NaNVelocity: rb.body!.Velocity = nan; break;
            case Fault.NaNSpin: rb.body!.AngularVelocity = nan; break;
            case Fault.NaNPosition: rb.body!.Position = nan; break;
        }

        for (int i = 0; i < 30; i++) e.Frame(0.02f);

        var p = box.Transform.Position;
        Assert.True(MathX.IsFinite(p) && Vector3.Distance(p, rest) < 0.05f, $"box at {p}, rested at {rest}");
        Assert.True(rb.Velocity.Length() < 0.1f);
        Assert.InRange(e.Physics.BodiesReset, 1, 2);
        Assert.Contains(e.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("\"box\""));
        Assert.True(Vector3.Distance(other.Transform.Position, new Vector3(3, 0.5f, 0)) < 0.05f, "the neighbour is left alone");
    }

    [Fact]
    public void A_body_over_its_own_speed_limit_is_slowed_to_it_without_a_reset()
    {
        var (e, box, _) = Floor();
        var rb = box.GetComponent<RigidBody>()!;
        rb.MaxSpeed = 5f;
        rb.Velocity = new Vector3(30f, 0f, 0f);
        e.Frame(0.02f);
        // The upper bound leaves room for rounding only; the lower one allows for speed lost to
        // friction on the floor during the step.
        Assert.InRange(rb.Velocity.Length(), 4f, 5.001f);
        Assert.Equal(0, e.Physics.BodiesReset);
    }

    // A ragdoll limb taken back by its animator is posed far from where it fell; driven there in one step
    // it would strike whatever lies between at tens of metres a second.
    [Fact]
    public void A_body_made_kinematic_jumps_to_its_new_pose_instead_of_being_driven_there()
    {
        var (e, box, _) = Floor();
        for (int i = 0; i < 10; i++) e.Frame(0.02f);
        var rb = box.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        // The new pose is 1 m up and 0.9 m along z, about 1.35 m away. Driven there in one step of
        // 0.02 s the body would move at some 67 m/s, so a velocity near zero proves that it was
        // placed.
        box.Transform.Position = new Vector3(0f, 1.5f, 0.9f);
        e.Frame(0.02f);
        Assert.True(((Vector3)rb.body!.Velocity).Length() < 0.01f, $"driven at {(Vector3)rb.body!.Velocity}");
        Assert.True(Vector3.Distance((Vector3)rb.body!.Position, new Vector3(0f, 1.5f, 0.9f)) < 0.01f);
    }

    static (Engine, SceneObject Box, SceneObject Other) Floor(float size = 1f, Vector3? otherAt = null)
    {
        var e = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false, Capture = true } });
        SceneObject box = null!, other = null!;
        e.LoadNow(new SceneEntry("t", 0, s =>
        {
            var floor = s.CreateObject("floor");
            // The floor is 1 m thick, so its centre at -0.5 puts the top at y = 0, and a box of
            // any size starts out resting on it at half its height.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            box = Body(s, "box", new Vector3(0, size / 2f, 0), size);
            other = Body(s, "other", otherAt ?? new Vector3(3, 0.5f, 0), size);
        }));
        return (e, box, other);
    }

    static SceneObject Body(Scene s, string name, Vector3 at, float size = 1f)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        o.AddComponent<RigidBody>();
        return o;
    }
}
