using System.Numerics;
using Jitter2;
using Jitter2.Collision;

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
