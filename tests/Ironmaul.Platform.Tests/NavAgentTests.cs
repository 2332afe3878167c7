/*
 * Drives NavAgent through whole engine runs in small box-built scenes. Load, Box and AddAgent
 * build the scene, the test sets a destination, and frames of Dt seconds are stepped until the
 * agent has had ample time to arrive. The checks look at where the agent ended, whether it ever
 * stood inside an obstacle, and how often it searched for a path. Load and Box also serve the
 * NavGrid tests.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

public class NavAgentTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Builds the scene before it returns, so variables assigned inside the builder can be used
    /// straight after. The log is kept off the console but captured.
    /// </summary>
    internal static Engine Load(Action<Scene> build)
    {
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false, Capture = true } });
        engine.LoadNow(new SceneEntry("t", 0, build));
        return engine;
    }

    /// <summary>
    /// The position is the middle of the box and the size its full extent, so a wall 3 m high has
    /// to sit at y = 1.5 to stand on the ground.
    /// </summary>
    internal static SceneObject Box(Scene s, string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A ground slab and a 10 m wall across the way from the origin to (0, 0, 10).</summary>
    static void WallScene(Scene s)
    {
        // The top of the slab lies at y = 0: centre -0.05 plus half of 0.1.
        Box(s, "ground", new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 60));
        Box(s, "wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.5f));
    }

    /// <summary>
    /// With these values the agent needs 4 / 10 = 0.4 s, or 20 frames, to reach full speed.
    /// </summary>
    static NavAgent AddAgent(Scene s, Vector3 at, float stopping = 0.5f)
    {
        var o = s.CreateObject("walker");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = 4f;
        a.Acceleration = 10f;
        a.StoppingDistance = stopping;
        return a;
    }

    /// <summary>
    /// The bare footprint of the wall in WallScene, x from -5 to 5 and z from 4.75 to 5.25, without
    /// any agent radius. Height is ignored.
    /// </summary>
    static bool InWall(Vector3 p) => MathF.Abs(p.X) < 5f && MathF.Abs(p.Z - 5f) < 0.25f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the object is moved from the desired velocity, as root motion would
    public void Walks_around_a_wall_and_stops_within_the_stopping_distance(bool updatePosition)
    {
        NavAgent agent = null!;
        // The start is 0.2 m above the goal's height so that the check on end.Y can show that
        // walking leaves the height alone.
        var engine = Load(s => { WallScene(s); agent = AddAgent(s, new Vector3(0, 0.2f, 0)); });
        agent.UpdatePosition = updatePosition;
        var goal = new Vector3(1, 0, 10);
        engine.Frame(Dt);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Three corners are the start, at least one bend and the goal.
        Assert.True(agent.Corners.Count >= 3, "the path bends round the wall");
        float planned = agent.RemainingDistance;
        // The straight line is about 10.05 m. Round the wall's end at (5, 5) it is about 7.07 +
        // 6.40 = 13.5 m, and the agent's radius adds a little.
        Assert.True(planned > 10f && planned < 16f, $"path length {planned}");

        bool crossed = false, sawSpeed = false;
        // 800 frames are 16 s, while a path of 16 m at 4 m/s takes about 4 s.
        for (int i = 0; i < 800; i++)
        {
            engine.Frame(Dt);
            var p = agent.Transform.Position;
            crossed |= InWall(p);
            sawSpeed |= agent.DesiredVelocity.Length() > 3.9f;
            Assert.True(agent.DesiredVelocity.Length() <= agent.Speed + 1e-3f);
            if (!updatePosition) agent.Transform.Position += agent.DesiredVelocity * Dt;
        }
        var end = agent.Transform.Position;
        Assert.False(crossed);
        Assert.True(sawSpeed);
        Assert.Equal(0.2f, end.Y);
        float flat = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(goal.X, goal.Z));
        // The agent stops 0.5 m short. The lower bound catches one that runs on towards the goal,
        // and height is left out because the two differ by 0.2 m.
        Assert.InRange(flat, 0.3f, 0.55f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        if (updatePosition)
        {
            Assert.Equal(Vector3.Zero, agent.Velocity);
            // It faces where it last went: roughly north.
            Assert.True(agent.Transform.Forward.Z > 0.5f, $"forward {agent.Transform.Forward}");
        }
    }

    [Fact]
    public void A_disabled_agent_wants_nothing_ignores_destinations_with_one_warning_and_goes_on_once_enabled()
    {
        NavAgent agent = null!;
        var engine = Load(s => { WallScene(s); agent = AddAgent(s, Vector3.Zero); });
        engine.Frame(Dt);
        agent.Destination = new Vector3(0, 0, 10);
        // Half a second at 4 m/s is at most 2 m, so the agent is still under way when it is
        // switched off.
        for (int i = 0; i < 25; i++) engine.Frame(Dt);
        Assert.NotEqual(Vector3.Zero, agent.DesiredVelocity);

        agent.Enabled = false;
        var held = agent.Transform.Position;
        int warnings = engine.Log.WarningCount;
        // This order and the assignment after it are both ignored, yet together they may add only
        // one warning.
        Assert.False(agent.SetDestination(new Vector3(20, 0, 20)));
        agent.Destination = new Vector3(-20, 0, 20);
        for (int i = 0; i < 50; i++) engine.Frame(Dt);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(warnings + 1, engine.Log.WarningCount);

        // Moved while off (a knock-down); enabled again it plans from where it is to the old destination.
        agent.Transform.Position = new Vector3(6, 0, 2);
        agent.Enabled = true;
        for (int i = 0; i < 600; i++) engine.Frame(Dt);
        // Both ignored destinations lie more than 20 m from this point, so arriving here shows
        // that the old one was kept. The limit is the stopping distance plus 5 cm.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 10)) <= 0.55f);
    }

    [Fact]
    public void Plans_again_only_when_the_goal_cell_changes_or_the_path_is_blocked()
    {
        NavAgent agent = null!;
        var engine = Load(s => { WallScene(s); agent = AddAgent(s, Vector3.Zero); });
        engine.Frame(Dt);
        agent.SetDestination(new Vector3(0.1f, 0, 10.1f));
        Assert.Equal(1, agent.PlanCount);

        // Chasing a target that wanders inside one cell: no new search, but the end point follows it.
        for (int i = 0; i < 30; i++)
        {
            agent.SetDestination(new Vector3(0.1f + i * 0.01f, 0, 10.1f + i * 0.01f));
            engine.Frame(Dt);
        }
        Assert.Equal(1, agent.PlanCount);
        // The last round has i = 29, so the goal has moved to 0.1 + 0.29 = 0.39 and 10.1 + 0.29 =
        // 10.39 without a new search.
        Assert.Equal(new Vector3(0.39f, 0, 10.39f), agent.Corners[^1], new Vector3Comparer(1e-4f));

        // A goal on this side of the wall, in another cell: a new search.
        agent.SetDestination(new Vector3(-3, 0, 1));
        Assert.Equal(2, agent.PlanCount);
        // Start and goal only: nothing stands in the way yet.
        Assert.Equal(2, agent.Corners.Count);

        // Re-baking an unchanged scene keeps the path; a new wall across it forces a new one.
        engine.Navigation.Rebake();
        engine.Frame(Dt);
        Assert.Equal(2, agent.PlanCount);
        var block = engine.ActiveScene.CreateObject("crate");
        // Covers x from -1 to 0 and z from -1 to 3, across the straight way to the goal at (-3, 0,
        // 1).
        block.Transform.Position = new Vector3(-0.5f, 1, 1);
        block.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
        engine.Navigation.Rebake();
        engine.Frame(Dt);
        Assert.Equal(3, agent.PlanCount);
        bool hitCrate = false;
        for (int i = 0; i < 400; i++)
        {
            engine.Frame(Dt);
            var p = agent.Transform.Position;
            // The crate's own footprint, written as distances from its centre (-0.5, 1).
            hitCrate |= MathF.Abs(p.X + 0.5f) < 0.5f && MathF.Abs(p.Z - 1) < 2f;
        }
        Assert.False(hitCrate);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-3, 0, 1)) <= 0.55f);
    }

    /// <summary>
    /// The yard's outer faces lie 2.25 m from the goal and the block's faces 1.5 m. The limits of
    /// 3.2 and 2.7 therefore leave about a metre for the agent's radius and the size of the grid
    /// cells.
    /// </summary>
    [Theory]
    [InlineData("inside a closed yard", 0f, 20f, 3.2f)]
    [InlineData("inside a solid block", 0f, 30f, 2.7f)]
    public void An_unreachable_goal_walks_to_the_nearest_reachable_place(string where, float x, float z, float within)
    {
        // Only labels the row in the test output; the goal comes from x and z.
        _ = where;
        NavAgent agent = null!;
        var engine = Load(s =>
        {
            Box(s, "ground", new Vector3(0, -0.05f, 10), new Vector3(80, 0.1f, 80));
            // A 4 x 4 m yard walled on all sides around (0, 20).
            Box(s, "yard-s", new Vector3(0, 1, 18), new Vector3(4.5f, 2, 0.5f));
            // The walls are 4.5 m long and stand 2 m from the yard's middle, so they overlap at
            // the corners and leave no gap.
            Box(s, "yard-n", new Vector3(0, 1, 22), new Vector3(4.5f, 2, 0.5f));
            Box(s, "yard-w", new Vector3(-2, 1, 20), new Vector3(0.5f, 2, 4.5f));
            Box(s, "yard-e", new Vector3(2, 1, 20), new Vector3(0.5f, 2, 4.5f));
            Box(s, "block", new Vector3(0, 1, 30), new Vector3(3, 2, 3));
            // With no stopping distance the agent walks to the very end of its path, so the
            // remaining distance can be checked against 0.
            agent = AddAgent(s, Vector3.Zero, stopping: 0f);
        });
        engine.Frame(Dt);
        var goal = new Vector3(x, 0, z);
        agent.SetDestination(goal);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        for (int i = 0; i < 1500; i++) engine.Frame(Dt);
        var p = agent.Transform.Position;
        Assert.InRange(Vector3.Distance(p, goal), 1.5f, within);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(0, engine.ExceptionCount);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance can't be turned into matching hash codes, so all vectors
        /// share one. Equal vectors then never differ in hash, which is the rule that has to hold.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
