/*
 * Drives PathMover through engine frames and checks where it goes, which way it faces and which
 * waypoints it reports. Setup builds an engine with one object, "car", on the path in Square, and
 * hands back the mover and a list that fills through WaypointReached. Each test then alternates
 * Run with calls such as Pause, Stop or StartMoving and compares positions with what 5 m/s gives
 * for the time passed. Every Setup call builds its own engine, so nothing but the constant path is
 * shared between tests.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

public class PathMoverTests
{
    const float Dt = 0.02f;

    // Legs of 10 m, 10 m and (closing the loop) 14.1 m; at 5 m/s the first two take 2 s each.
    static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10) };

    /// <summary>
    /// The mover is set up inside the scene callback, so its path, speed and PlayOnStart are in
    /// place before the first frame. The listener is attached only after loading, yet the tests
    /// expect waypoint 0 in the list: arriving at the start must be reported during a frame, not
    /// during the load.
    /// </summary>
    static (Engine engine, PathMover mover, List<int> reached) Setup(PathLoop loop, bool playOnStart = true, bool kinematicBody = false)
    {
        PathMover mover = null!;
        var engine = NavAgentTests.Load(s =>
        {
            var o = s.CreateObject("car");
            if (kinematicBody) o.AddComponent<RigidBody>().IsKinematic = true;
            mover = o.AddComponent<PathMover>();
            mover.Waypoints = Square.ToList();
            mover.Speed = 5f;
            mover.Loop = loop;
            mover.PlayOnStart = playOnStart;
        });
        var reached = new List<int>();
        mover.WaypointReached = reached.Add;
        return (engine, mover, reached);
    }

    /// <summary>
    /// Rounds to whole frames because a float quotient can fall just under the integer and a plain
    /// cast would drop a frame: 0.5 s is meant to be 25 frames.
    /// </summary>
    static void Run(Engine engine, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) engine.Frame(Dt);
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(PathLoop.Loop, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(PathLoop.PingPong, new[] { 0, 1, 2, 1, 0, 1 })]
    [InlineData(PathLoop.Once, new[] { 0, 1, 2 })]
    public void Visits_the_waypoints_in_the_order_of_its_loop_mode(PathLoop loop, int[] order)
    {
        var (engine, mover, reached) = Setup(loop);
        // 11 s is 55 m. Loop needs 10 + 10 + 14.1 + 10 + 10 = 54.1 m for its sixth waypoint, so a
        // shorter run would fail; PingPong has it after 50 m and is by then heading from 1 to 2
        // again.
        Run(engine, 11f);
        Assert.Equal(order, reached.Take(order.Length));
        if (loop == PathLoop.Once)
        {
            Assert.Equal(order.Length, reached.Count);
            Assert.True(mover.IsFinished);
            Assert.False(mover.IsPlaying);
            Near(Square[2], mover.Transform.Position, 1e-4f);
        }
        else Assert.True(mover.IsPlaying);
        // Faces the way it goes (or last went): from waypoint 1 towards 2, north.
        if (loop != PathLoop.Loop) Near(Vector3.UnitZ, mover.Transform.Forward, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // moved in the physics steps through its kinematic body
    public void Pause_keeps_its_place_and_resume_goes_on_from_there(bool kinematicBody)
    {
        var (engine, mover, reached) = Setup(PathLoop.Loop, kinematicBody: kinematicBody);
        Run(engine, 1f);
        Near(new Vector3(5, 0, 0), mover.Transform.Position, 0.15f);
        mover.Pause();
        var held = mover.Transform.Position;
        Run(engine, 3f);
        Assert.True(mover.IsPaused);
        Assert.Equal(held, mover.Transform.Position);
        Assert.Equal(1, mover.CurrentWaypoint);

        mover.Resume();
        Run(engine, 1.5f);
        Assert.Equal(new[] { 0, 1 }, reached);
        // The 1 s before the pause and the 1.5 s after it make 12.5 m: 10 m use up the first leg
        // and the remaining 2.5 m lie along z. Time spent paused must add nothing.
        Near(new Vector3(10, 0, held.X + 7.5f - 10f), mover.Transform.Position, 0.15f);
    }

    [Fact]
    public void Stop_is_for_good_until_it_is_started_anew_from_the_first_waypoint()
    {
        var (engine, mover, reached) = Setup(PathLoop.Loop);
        Run(engine, 3f);
        mover.Stop();
        var held = mover.Transform.Position;
        // The tank's rules tell it to resume every frame far from the player; a stopped path stays put.
        mover.Resume();
        mover.Pause();
        mover.Resume();
        for (int i = 0; i < 100; i++) { mover.Resume(); engine.Frame(Dt); }
        Assert.Equal(held, mover.Transform.Position);
        Assert.True(mover.IsStopped);
        Assert.False(mover.IsPlaying);

        mover.StartMoving();
        Run(engine, 0.5f);
        Assert.Equal(0, mover.CurrentWaypoint);
        // Stopped after 15 m at (10, 0, 5), the car is 11.2 m from waypoint 0. Starting anew
        // drives it there from where it stands instead of placing it there, so 0.5 s brings it 2.5
        // m nearer and waypoint 0 is not reported again yet.
        Assert.True(Vector3.Distance(mover.Transform.Position, Square[0]) < Vector3.Distance(held, Square[0]) - 2f);
        Assert.Equal(new[] { 0, 1 }, reached);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_a_mover_waits_to_be_started()
    {
        var (engine, mover, _) = Setup(PathLoop.Loop);
        Run(engine, 1f);
        mover.Enabled = false;
        var held = mover.Transform.Position;
        Run(engine, 2f);
        Assert.Equal(held, mover.Transform.Position);
        mover.Enabled = true;
        Run(engine, 0.5f);
        Near(held + new Vector3(2.5f, 0, 0), mover.Transform.Position, 0.15f);

        var (engine2, waiting, _) = Setup(PathLoop.Loop, playOnStart: false);
        waiting.Transform.Position = new Vector3(0, 0, -5);
        Run(engine2, 1f);
        Assert.False(waiting.IsPlaying);
        Assert.Equal(new Vector3(0, 0, -5), waiting.Transform.Position);
        waiting.StartMoving();
        Run(engine2, 0.5f);
        // Started away from its path, the mover first travels to waypoint 0: 2.5 m of the 5 m in
        // half a second.
        Near(new Vector3(0, 0, -2.5f), waiting.Transform.Position, 0.15f);
    }
}
