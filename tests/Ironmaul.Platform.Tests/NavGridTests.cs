/*
 * Checks NavGrid on its own, without an agent: which colliders a bake turns into blocked cells,
 * and whether the paths found between them can be walked. Scenes go through Bake, while plain
 * boxes go straight into Build. The random test compares FindPath with Reachable, a simple flood
 * fill that must allow exactly the same moves as the search. AssertWalkable and PathLength then
 * judge the corners that come back.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

public class NavGridTests
{
    /// <summary>
    /// Layers 0 and 8, so the wall on layer 3 has to be left out of the bake.
    /// </summary>
    const int Mask = (1 << 0) | (1 << 8);

    [Theory]
    [InlineData("wall", 0f, true)]
    [InlineData("wall", 0.4f, true)]     // within the agent radius of its face
    [InlineData("wall", 0.8f, false)]
    [InlineData("wall on layer 8", 0f, true)]
    [InlineData("wall on layer 3", 0f, false)]
    [InlineData("floor slab", 0f, false)]
    [InlineData("kerb", 0f, false)]
    [InlineData("overhead beam", 0f, false)]
    [InlineData("trigger", 0f, false)]
    [InlineData("on a rigid body", 0f, false)]
    [InlineData("disabled collider", 0f, false)]
    [InlineData("inactive object", 0f, false)]
    public void Bakes_only_solid_static_obstacles_of_the_chosen_layers_between_step_and_head_height(string kind, float beside, bool blocked)
    {
        var engine = NavAgentTests.Load(s =>
        {
            NavAgentTests.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // Something else solid far away, so the grid covers the probe whatever the case.
            NavAgentTests.Box(s, "far", new Vector3(-15, 1, -15), new Vector3(1, 2, 1));
            // With the ground's top at y = 0, the slab and the kerb reach only 0.1 and 0.2 m, and
            // the beam starts at 2.5 m. The walls fill 0 to 2 m and so stand in an agent's way.
            var (center, size, layer) = kind switch
            {
                "floor slab" => (new Vector3(0, 0.05f, 0), new Vector3(4, 0.1f, 4), 0),
                "kerb" => (new Vector3(0, 0.1f, 0), new Vector3(2, 0.2f, 2), 0),
                "overhead beam" => (new Vector3(0, 3f, 0), new Vector3(2, 1f, 2), 0),
                "wall on layer 8" => (new Vector3(0, 1, 0), new Vector3(2, 2, 2), 8),
                "wall on layer 3" => (new Vector3(0, 1, 0), new Vector3(2, 2, 2), 3),
                _ => (new Vector3(0, 1, 0), new Vector3(2, 2, 2), 0),
            };
            var o = NavAgentTests.Box(s, kind, center, size, layer);
            var c = o.GetComponent<BoxCollider>()!;
            switch (kind)
            {
                case "trigger": c.IsTrigger = true; break;
                // Even a kinematic body is not static, so its collider must not block cells.
                case "on a rigid body": o.AddComponent<RigidBody>().IsKinematic = true; break;
                case "disabled collider": c.Enabled = false; break;
                case "inactive object": o.SetActive(false); break;
            }
        });
        var grid = NavGrid.Bake(engine.ActiveScene, Mask, new NavBakeSettings { AgentRadius = 0.5f });
        // The box ends at x = 1, so the probe stands at 1.01, 1.41 or 1.81. The first two are
        // outside the box but within 0.5 m of its face, and the third is clear of it.
        Assert.Equal(blocked, grid.IsBlocked(new Vector3(1f + beside + 0.01f, 0, 0.1f)));
        // The far box must be blocked and open ground free in each case, so a bake that found
        // nothing or blocked everything can't pass.
        Assert.True(grid.IsBlocked(new Vector3(-15, 0, -15)));
        Assert.False(grid.IsBlocked(new Vector3(8, 0, 8)));
    }

    [Fact]
    public void Paths_never_squeeze_between_two_blocks_that_touch_at_a_corner()
    {
        // With no radius the blocks keep their own size and meet only at the point (1, 1), which
        // the straight line from a to b runs through.
        var s = new NavBakeSettings { CellSize = 1f, AgentRadius = 0f };
        var grid = NavGrid.Build(new[]
        {
            new Bounds(new Vector3(0, 0, 0), new Vector3(1, 2, 1)),
            new Bounds(new Vector3(1, 0, 1), new Vector3(2, 2, 2)),
        }, s);
        var a = new Vector3(0.5f, 0, 1.5f);
        var b = new Vector3(1.5f, 0, 0.5f);
        Assert.False(grid.HasLineOfSight(a, b));
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(a, b, corners));
        // Straight through would be 1.41 m. The shortest way round a block, hugging its corners,
        // is 0.71 + 1 + 1 + 0.71 = 3.41 m.
        Assert.True(PathLength(corners) > 3f, $"went through the corner: {string.Join(" ", corners)}");
        AssertWalkable(grid, corners);
    }

    /// <summary>Seeded random block fields: every path is walkable segment by segment, ends at the goal
    /// exactly when the goal's cell is reachable, and never beats the straight line.</summary>
    [Fact]
    public void Random_fields_give_walkable_paths_that_are_complete_exactly_when_the_goal_is_reachable()
    {
        // The fixed seed makes a failure repeat. Boxes, starts and goals all draw from this one
        // sequence, so an extra draw changes every layout after it.
        var rng = new Random(7);
        var corners = new List<Vector3>();
        int partial = 0, complete = 0;
        for (int layout = 0; layout < 40; layout++)
        {
            var boxes = new List<Bounds>();
            for (int i = 0; i < 45; i++)
            {
                var c = new Vector3(rng.NextSingle() * 30 - 15, 1, rng.NextSingle() * 30 - 15);
                // Half sizes run from 0.3 to 3.3 m, so boxes overlap and can close off pockets,
                // which is where partial paths come from.
                var half = new Vector3(0.3f + rng.NextSingle() * 3, 1, 0.3f + rng.NextSingle() * 3);
                boxes.Add(new Bounds(c - half, c + half));
            }
            var grid = NavGrid.Build(boxes, new NavBakeSettings { AgentRadius = 0.4f });
            for (int trial = 0; trial < 5; trial++)
            {
                var start = RandomFree(grid, rng);
                var goal = RandomFree(grid, rng);
                var status = grid.FindPath(start, goal, corners);
                // The expected answer comes from the flood fill and not from the search that is
                // being tested.
                bool reachable = Reachable(grid, grid.ClampedCellIndex(start), grid.ClampedCellIndex(goal));
                Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, status);
                // The list is reused from trial to trial, so this also fails if FindPath adds to
                // the old corners instead of replacing them.
                Assert.Equal(start, corners[0]);
                AssertWalkable(grid, corners);
                if (reachable)
                {
                    complete++;
                    Assert.Equal(goal, corners[^1]);
                    // No path can be shorter than the straight line; the small allowance is for
                    // float rounding.
                    Assert.True(PathLength(corners) >= Vector3.Distance(start, goal) - 1e-3f);
                }
                else partial++;
            }
        }
        // Of 200 trials more than half must be complete and at least one partial, so neither
        // branch can go untested unnoticed.
        Assert.True(complete > 100 && partial > 0, $"{complete} complete, {partial} partial");
    }

    /// <summary>
    /// Draws points from a 36 m square until one is free. It returns only if the grid leaves some
    /// of that square open.
    /// </summary>
    static Vector3 RandomFree(NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18);
            if (!grid.IsBlocked(p)) return p;
        }
    }

    /// <summary>
    /// Checks each pair of neighbouring corners. The flag is true for the first leg only, the one
    /// that begins at the start position. A list with fewer than two corners passes unchecked.
    /// </summary>
    static void AssertWalkable(NavGrid grid, List<Vector3> corners)
    {
        for (int i = 0; i + 1 < corners.Count; i++)
            Assert.True(grid.HasLineOfSight(corners[i], corners[i + 1], i == 0), $"leg {i} {corners[i]} -> {corners[i + 1]} is blocked");
    }

    /// <summary>
    /// Adds up the legs, so a list of no corners or one gives 0.
    /// </summary>
    static float PathLength(List<Vector3> corners)
    {
        float sum = 0;
        for (int i = 0; i + 1 < corners.Count; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
        return sum;
    }

    /// <summary>Flood fill over free cells with the same moves the search allows.</summary>
    static bool Reachable(NavGrid grid, int from, int to)
    {
        int w = grid.Width;
        var seen = new bool[grid.CellCount];
        var queue = new Queue<int>();
        queue.Enqueue(from);
        seen[from] = true;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == to) return true;
            // Cells are numbered row by row: with a width of 10, cell 23 is x = 3, z = 2.
            int x = c % w, z = c / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!grid.InGrid(nx, nz) || grid.IsBlocked(nx, nz)) continue;
                    // A diagonal step needs both cells beside it free. Without this the fill would
                    // slip between blocks that touch at a corner and call goals reachable that the
                    // search rightly can't reach.
                    if (dx != 0 && dz != 0 && (grid.IsBlocked(x + dx, z) || grid.IsBlocked(x, z + dz))) continue;
                    int n = nz * w + nx;
                    if (seen[n]) continue;
                    // Marked when queued and not when taken out, so a cell enters the queue only
                    // once.
                    seen[n] = true;
                    queue.Enqueue(n);
                }
        }
        return false;
    }
}
