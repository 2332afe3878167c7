using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ironmaul.Platform;

/// <summary>
/// The rigid-body world of a scene, on Jitter2. Keeps bodies and transforms in step, filters pairs by
/// layer, raises contact-begin and trigger-entry calls after each step, and answers ray, sphere and
/// overlap queries. Its parts live beside this file, one concept each: layers, registration, the step,
/// contacts, triggers, joints, queries (Queries.cs) and the 2D colliders (Physics2D.cs).
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;

    readonly Engine engine;
    World world;

    readonly List<RigidBody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    bool bodiesDirty;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < 32; i++) layerMasks[i] = ~0u;
        pairMayTouch = PairMayTouch;
        world = NewWorld();
        rayPre = AcceptProxy;
        sweepPre = AcceptProxy;
        sweepPost = AcceptSweepResult;
        beginHandler = OnBeginCollide;
        endHandler = OnEndCollide;
    }

    World NewWorld()
    {
        // Deterministic solving orders contacts and constraints by creation, not by the order the library's
        // hash sets happen to hold them in (which changes from process to process), so a replay of the same
        // seed and input gives the same game in any process.
        var w = new World { SubstepCount = 2, BroadPhaseFilter = this, SolveMode = SolveMode.Deterministic };
        w.SolverIterations = (6, 4);
        w.DynamicTree.Filter = pairMayTouch;
        return w;
    }

    /// <summary>
    /// A scene about to join the world with <paramref name="bodies"/> rigid bodies: a crowded one (a
    /// fight's worth of soldiers and vehicles) has the new world rehearse a crowd's contacts first. A
    /// quiet scene (the menu, most tests) skips it, and so does a world that already holds a body.
    /// </summary>
    internal void PrepareFor(int bodies)
    {
        if (bodies < CrowdedScene || world.RigidBodies.Count > 1) return;
        Rehearse(world, engine.Log);
    }

    // Rigid bodies from which a scene counts as crowded: a squad of soldiers has about a hundred limbs.
    const int CrowdedScene = 100;

    /// <summary>
    /// Plays a crowd's worth of contacts and joints through an empty world once, before the scene has a body
    /// in it: a square of balls on a slab, each touching and joined to its neighbours, and lone balls beside
    /// it, stepped twice and taken away again. The library keeps what that made it grow (its pools of
    /// contacts and islands, its contact table, the lists it sorts contacts, joints and islands in), so a
    /// fight's busiest moment later finds them ready instead of growing them in play. Its balls get the room
    /// the scene's bodies get, so the islands they leave in the library's pool (which later splits of a
    /// crowd take up) have it too. The world is empty again afterwards; only the library's running body
    /// numbers moved on, the same way in every process.
    /// </summary>
    static void Rehearse(World w, Log log)
    {
        var pile = new List<Jitter2.Dynamics.RigidBody>(RehearsalSide * RehearsalSide + 1);
        var slab = w.CreateRigidBody();
        slab.AddShape(new BoxShape(RehearsalSide + 2f, 1f, 3f * RehearsalSide));
        slab.Position = new JVector(0f, -0.5f, 0f);
        slab.MotionType = MotionType.Static;
        pile.Add(slab);
        float start = -(RehearsalSide - 1) * RehearsalSpacing * 0.5f;
        for (int x = 0; x < RehearsalSide; x++)
            for (int z = 0; z < RehearsalSide; z++)
            {
                var b = w.CreateRigidBody();
                JitterRoom.MakeRoom(b, log);
                b.AddShape(new SphereShape(0.5f));
                b.Position = new JVector(start + x * RehearsalSpacing, 0.45f, start + z * RehearsalSpacing);
                pile.Add(b);
                // Joined to the balls before it in its row and column as a ragdoll's limbs are (a swinging
                // joint one way, a hinge the other).
                if (z > 0) Swing(w, pile[^2], b);
                if (x > 0) Hinge(w, pile[^(RehearsalSide + 1)], b);
            }
        // Each an island of its own, resting on the slab: as many islands at once as a crowd knocked apart.
        for (int i = 0; i < RehearsalIslands; i++)
        {
            var b = w.CreateRigidBody();
            JitterRoom.MakeRoom(b, log);
            b.AddShape(new SphereShape(0.25f));
            b.Position = new JVector(start + i % RehearsalSide * RehearsalSpacing, 0.2f, -start + 2f + i / RehearsalSide * RehearsalSpacing);
            pile.Add(b);
        }
        // Contacts are what is wanted, not a good solve: one pass keeps it to a few milliseconds.
        var (substeps, iterations) = (w.SubstepCount, w.SolverIterations);
        w.SubstepCount = 1;
        w.SolverIterations = (1, 0);
        for (int i = 0; i < 2; i++) w.Step(0.02f, false);
        w.SubstepCount = substeps;
        w.SolverIterations = iterations;
        for (int i = pile.Count - 1; i >= 0; i--) w.Remove(pile[i]);
    }

    static void Swing(World w, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        var axis = JVector.Normalize(b.Position - a.Position);
        w.CreateConstraint<BallSocket>(a, b).Initialize((a.Position + b.Position) * 0.5f);
        w.CreateConstraint<ConeLimit>(a, b).Initialize(axis, AngularLimit.FromDegree(0f, 45f));
        w.CreateConstraint<TwistAngle>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(-30f, 30f));
    }

    static void Hinge(World w, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b) =>
        _ = new HingeJoint(w, a, b, (a.Position + b.Position) * 0.5f, JVector.UnitY, AngularLimit.FromDegree(-30f, 30f));

    // About 550 contacts and 1,200 joints' constraints at once, and 120 islands: more than a ring of 64
    // soldiers around the hero makes (under 400 contacts, about 1,000 constraints, under 128 islands).
    const int RehearsalSide = 14;
    const int RehearsalIslands = 112;
    const float RehearsalSpacing = 0.95f;

    /// <summary>Number of bodies in the world (rigid bodies and static colliders).</summary>
    public int BodyCount => world.RigidBodies.Count - 1 - parkedBodies.Count;

    /// <summary>Milliseconds the last frame's physics steps took (debug overlay).</summary>
    public double LastStepMs { get; internal set; }

    /// <summary>Speed in m/s beyond which a dynamic body counts as run away and is reset at rest.</summary>
    public float MaxBodySpeed { get; set; } = 150f;

    /// <summary>Bodies put back at rest by the guard against bad states since the world was made.</summary>
    public int BodiesReset { get; private set; }

    internal float StepLength { get; private set; } = 0.02f;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            world.Gravity = value;
            foreach (var rb in bodies) rb.Wake();
        }
    }

    /// <summary>What <see cref="QueryTriggers.UseGlobal"/> means for queries.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>The underlying Jitter world (benchmarks and diagnostics).</summary>
    internal World Native => world;

    internal void Clear()
    {
        foreach (var rb in bodies.ToArray()) { rb.body = null; rb.world = null; rb.colliders.Clear(); rb.childColliders = 0; }
        foreach (var rb in parkedBodies) { rb.parked = null; rb.parkedIn = null; }
        parkedBodies.Clear();
        foreach (var rb in pokedBodies) rb.poked = false;
        pokedBodies.Clear();
        foreach (var rb in bodiesWithChildColliders) rb.listedForChildColliders = false;
        bodiesWithChildColliders.Clear();
        writeBack.Clear();
        Array.Clear(bodySlots);
        Array.Clear(staticSlots);
        Array.Clear(kinematicSlots);
        staticSlotCount = kinematicCount = 0;
        staticsDirty = false;
        jointsPending = false;
        foreach (var c in staticColliders.ToArray()) { c.staticBody = null; c.world = null; c.shapes.Clear(); }
        foreach (var j in joints) j.Unbuilt();
        bodies.Clear();
        staticColliders.Clear();
        triggers.Clear();
        joints.Clear();
        shapesById.Clear();
        touching.Clear();
        pendingContacts.Clear();
        pendingTriggers.Clear();
        triggerNow.Clear();
        triggerPrev.Clear();
        Clear2D();
        var old = world;
        var gravity = old.Gravity;
        world = NewWorld();
        world.Gravity = gravity;
        old.Dispose();
    }

    internal World JitterWorld => world;
}
