/*
 * Builds one physics load twice, as a scene of engine components and as bodies made directly in
 * Jitter2, and compares the cost of stepping them. The limb table, the position functions and the
 * ray list are shared by both builders, which keeps the two worlds alike. RunScale sets the static
 * counts, builds both sides, warms them up in step, then times them in alternation. Each side runs
 * its ray casts and overlap queries inside its own step and records their time, so query cost can
 * be subtracted. Hit counts are printed for both to show whether they found the same things.
 */
using System.Diagnostics;
using System.Numerics;
using Ironmaul.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Joint = Ironmaul.Platform.Joint;
using RigidBody = Ironmaul.Platform.RigidBody;

namespace Ironmaul.Bench;

/// <summary>
/// A city-sized physics load through our layer and the same bodies in raw Jitter2, stepped alternately:
/// 300 static buildings, 15 ragdolls of 11 limbs, 30 kinematic vehicles on circular roads, 10 props,
/// 50 ray casts and 10 overlap spheres per step. Both sides get the same bodies, damping, substeps,
/// filters and queries; they run in turns, the first side alternating, after a warm-up long enough for
/// the JIT to finish tiering. No body may sleep, so resting ragdolls are measured too.
/// `physics [STEPS] [MODE] [SCALE]` runs scales 1, 4 and 8 (about 200, 700 and 1,400 moving bodies) in turn,
/// or the one given.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    const float Dt = 0.02f;
    const int Buildings = 300, Vehicles = 30, Rays = 50, Overlaps = 10;
    // Scaled by the size being measured: 15 ragdolls and 10 props per step of scale.
    static int Ragdolls = 15, Props = 10;

    enum LimbShape { Box, Sphere, Capsule }

    /// <summary>One limb: where it sits relative to the ragdoll root, its shape and how it joins its parent.</summary>
    sealed record Limb(string Name, int Parent, Vector3 At, LimbShape Shape, Vector3 Dims, float Mass, JointKind Kind, Vector3 Anchor, Vector3 Axis, float A, float B);

    static readonly Limb[] Body = BuildLimbs();

    /// <summary>
    /// A parent must come before its children, since both builders look up limbs[d.Parent] while
    /// still filling that array. The pelvis has parent -1, so its joint values are not read.
    /// </summary>
    static Limb[] BuildLimbs()
    {
        var l = new List<Limb>
        {
            new("pelvis", -1, Vector3.Zero, LimbShape.Box, new(0.35f, 0.2f, 0.2f), 10, JointKind.BallSocket, default, default, 0, 0),
            new("torso", 0, new(0, 0.4f, 0), LimbShape.Box, new(0.4f, 0.5f, 0.22f), 20, JointKind.BallSocket, new(0, 0.12f, 0), Vector3.UnitY, 30, 20),
            new("head", 1, new(0, 0.85f, 0), LimbShape.Sphere, new(0.12f, 0, 0), 5, JointKind.BallSocket, new(0, 0.68f, 0), Vector3.UnitY, 40, 45),
        };
        // Each side adds four limbs, which with the first three makes 11. The left side takes
        // indices 3 to 6 and the right side 7 to 10.
        foreach (var s in new[] { -1f, 1f })
        {
            var sh = new Vector3(s * 0.27f, 0.6f, 0);
            var hip = new Vector3(s * 0.1f, -0.12f, 0);
            // Taken before the upper arm is added, so it is the index that limb will get and the
            // forearm can name it as parent.
            int ua = l.Count;
            l.Add(new("upperArm", 1, sh + new Vector3(0, -0.16f, 0), LimbShape.Capsule, new(0.05f, 0.2f, 0), 3, JointKind.BallSocket, sh, -Vector3.UnitY, 80, 60));
            // The elbow lies 0.31 below the shoulder, where the upper arm ends: centre 0.16 plus
            // half length 0.1 plus radius 0.05.
            l.Add(new("foreArm", ua, sh + new Vector3(0, -0.46f, 0), LimbShape.Capsule, new(0.045f, 0.2f, 0), 2, JointKind.Hinge, sh + new Vector3(0, -0.31f, 0), Vector3.UnitX, 0, 140));
            int th = l.Count;
            l.Add(new("thigh", 0, hip + new Vector3(0, -0.22f, 0), LimbShape.Capsule, new(0.07f, 0.28f, 0), 8, JointKind.BallSocket, hip, -Vector3.UnitY, 60, 30));
            // The knee range is the elbow's mirrored, -140 to 0 about the same axis, so legs and
            // arms fold in opposite directions.
            l.Add(new("shin", th, hip + new Vector3(0, -0.64f, 0), LimbShape.Capsule, new(0.06f, 0.28f, 0), 5, JointKind.Hinge, hip + new Vector3(0, -0.43f, 0), Vector3.UnitX, -140, 0));
        }
        return l.ToArray();
    }

    /// <summary>
    /// Rows of 20, 9 units apart: building 23 is at (-63, 1.5, -61). The height is half of the
    /// 3-unit box, so it stands on the ground.
    /// </summary>
    static Vector3 BuildingAt(int i) => new((i % 20) * 9f - 90f, 1.5f, (i / 20) * 9f - 70f);
    /// <summary>
    /// Rows of five, with z halfway between two building rows. Ragdoll 7 starts at (-63, 3, -56.5),
    /// above the ground, and falls during the warm-up.
    /// </summary>
    static Vector3 RagdollAt(int i) => new((i % 5) * 9f - 85.5f + 4.5f, 2.5f + (i % 3) * 0.5f, (i / 5) * 9f - 65.5f);
    /// <summary>
    /// Stacks of ten, each cube shifted 0.3 sideways and 1.1 up from the last, which leaves a gap
    /// of 0.1. Prop 12 is at (-77.4, 2.7, -61).
    /// </summary>
    static Vector3 PropAt(int i) => new(-81f + (i % 10) * 0.3f + (i / 10) * 3f, 0.5f + (i % 10) * 1.1f, -61f);
    static Vector3 VehicleAt(int i, float t)
    {
        // Dividing 8 by the radius gives all vehicles the same road speed of 8 on circles of
        // radius 20 to 36. Vehicle 7 has r = 20 + 2 * 4 = 28. The position depends only on index
        // and time, so both sides can follow the same path.
        float r = 20f + (i % 5) * 4f, a = i * 0.7f + t * (8f / r);
        return new Vector3(MathF.Cos(a) * r, 0.8f, MathF.Sin(a) * r);
    }

    static (Vector3 o, Vector3 d)[] RayList()
    {
        var rnd = new Random(7);
        var rays = new (Vector3, Vector3)[Rays];
        for (int i = 0; i < Rays; i++)
        {
            var o = new Vector3(rnd.NextSingle() * 180 - 90, 1.5f, rnd.NextSingle() * 140 - 70);
            float a = rnd.NextSingle() * MathF.Tau;
            // The slight fall of 0.05 brings a ray from height 1.5 to the ground after about 30
            // units, inside the 50-unit range. The direction is a little longer than 1; the raw
            // side normalises it before casting.
            rays[i] = (o, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
        }
        return rays;
    }

    static readonly (Vector3 o, Vector3 d)[] RayCasts = RayList();
    /// <summary>
    /// Centre 4 is at (-15, 1, -20): x advances by 15 and z cycles through -40, -20 and 0.
    /// </summary>
    static Vector3 OverlapAt(int i) => new(i * 15f - 75f, 1f, (i % 3) * 20f - 40f);

    // ---- our layer ----
    sealed class Driver : Behaviour
    {
        public int Index;
        float t;
        RigidBody? rb;
        /// <summary>
        /// Has to run before the first physics step, which uses the body without a null check.
        /// </summary>
        protected internal override void OnFirstFrame() => rb = GetComponent<RigidBody>();
        protected internal override void OnPhysicsStep()
        {
            // Each side keeps its own clock; the paths agree as long as both advance by Dt per
            // step.
            t += Time.DeltaTime;
            rb!.MovePosition(VehicleAt(Index, t));
        }
    }

    sealed class Prober : Behaviour
    {
        readonly List<Collider> found = new();
        /// <summary>
        /// Running totals, never reset here; RunScale takes a baseline after the warm-up and
        /// subtracts it.
        /// </summary>
        public int Hits, Overlapped;
        public double LastQueryMs;
        protected internal override void OnPhysicsStep()
        {
            // The timed span covers all rays and spheres of one step. The mask in the ray call
            // leaves out layer 9, the ragdoll limbs, while the sphere queries pass no mask.
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < RayCasts.Length; i++)
                if (Physics.Raycast(RayCasts[i].o, RayCasts[i].d, 50f, out _, PhysicsWorld.AllLayers & ~(1 << 9))) Hits++;
            for (int i = 0; i < Overlaps; i++) Overlapped += Physics.OverlapSphere(OverlapAt(i), 3f, found);
            LastQueryMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    static void BuildScene(Scene s)
    {
        var ground = s.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int i = 0; i < Buildings; i++)
        {
            var b = s.CreateObject("building" + i);
            b.Transform.Position = BuildingAt(i);
            b.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 2);
        }
        for (int r = 0; r < Ragdolls; r++)
        {
            var root = s.CreateObject("ragdoll" + r);
            root.Transform.Position = RagdollAt(r);
            // Filled in table order, so a limb's parent is already there when its joint is made.
            var limbs = new RigidBody[Body.Length];
            for (int k = 0; k < Body.Length; k++)
            {
                var d = Body[k];
                var o = root.CreateChild(d.Name, d.At);
                o.Layer = 9;
                switch (d.Shape)
                {
                    case LimbShape.Box: o.AddComponent<BoxCollider>().Size = d.Dims; break;
                    case LimbShape.Sphere: o.AddComponent<SphereCollider>().Radius = d.Dims.X; break;
                    default:
                        var c = o.AddComponent<CapsuleCollider>();
                        c.Radius = d.Dims.X;
                        // Height here includes the two round caps, while the raw CapsuleShape
                        // takes the straight part alone. An upper arm gets 0.2 + 2 * 0.05 = 0.3.
                        c.Height = d.Dims.Y + 2 * d.Dims.X;
                        break;
                }
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = d.Mass;
                rb.Drag = 0.1f;
                limbs[k] = rb;
                if (d.Parent < 0) continue;
                var j = o.AddComponent<Joint>();
                j.ConnectedBody = limbs[d.Parent];
                j.Kind = d.Kind;
                // Turns the root-relative anchor into one relative to the limb. For a forearm, y
                // is 0.29 - 0.14 = 0.15, just above its centre.
                j.Anchor = d.Anchor - d.At;
                j.Axis = d.Axis;
                if (d.Kind == JointKind.Hinge) { j.MinAngle = d.A; j.MaxAngle = d.B; }
                else { j.SwingLimit = d.A; j.TwistLimit = d.B; }
            }
        }
        for (int i = 0; i < Vehicles; i++)
        {
            var v = s.CreateObject("vehicle" + i);
            v.Transform.Position = VehicleAt(i, 0);
            v.AddComponent<BoxCollider>().Size = new Vector3(2, 1.4f, 4);
            // Kinematic, so that Driver decides its path and collisions do not push it off the
            // road.
            v.AddComponent<RigidBody>().IsKinematic = true;
            v.AddComponent<Driver>().Index = i;
        }
        for (int i = 0; i < Props; i++)
        {
            var p = s.CreateObject("prop" + i);
            p.Transform.Position = PropAt(i);
            p.AddComponent<BoxCollider>().Size = Vector3.One;
            p.AddComponent<RigidBody>().Mass = 5;
        }
        s.CreateObject("prober").AddComponent<Prober>();
    }

    // ---- raw Jitter2 ----
    sealed class RawFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Refuses a pair only when both bodies carry the same int tag, meaning limbs of one
        /// ragdoll. Limbs 1003 and 1004 may touch, and so may anything without a tag.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag is int ga && sb.RigidBody.Tag is int gb && ga == gb);
    }

    sealed class Raw
    {
        public readonly World W = new() { SubstepCount = 2 };
        readonly List<JBody> vehicles = new();
        readonly List<IDynamicTreeProxy> scratch = new();
        readonly List<JBody> found = new();
        readonly DynamicTree.RayCastFilterPre pre;
        float t;
        public int Hits, Overlapped;
        public double LastQueryMs;

        // What our layer gives a body with no drag and the default angular drag.
        static readonly (float, float) DefaultDamping = (0f, 0.05f * Dt / (1 + 0.05f * Dt));

        public Raw()
        {
            W.BroadPhaseFilter = new RawFilter();
            // The ragdoll limbs (tagged with their group) are left out of the rays, as our side masks their layer.
            pre = p => p is RigidBodyShape s && !(s.RigidBody.Tag is int g && g >= 1000);
            Static(new Vector3(0, -0.5f, 0), new BoxShape(400, 1, 400));
            for (int i = 0; i < Buildings; i++) Static(BuildingAt(i), new BoxShape(2, 3, 2));
            for (int r = 0; r < Ragdolls; r++)
            {
                var root = RagdollAt(r);
                var limbs = new JBody[Body.Length];
                for (int k = 0; k < Body.Length; k++)
                {
                    var d = Body[k];
                    var b = W.CreateRigidBody();
                    b.AddShape(d.Shape switch
                    {
                        LimbShape.Box => new BoxShape(d.Dims),
                        LimbShape.Sphere => new SphereShape(d.Dims.X),
                        _ => (RigidBodyShape)new CapsuleShape(d.Dims.X, d.Dims.Y),
                    });
                    b.Position = root + d.At;
                    // Comes after the shape is added, because the inertia is worked out from the
                    // shapes the body holds.
                    b.SetMassInertia(d.Mass);
                    // The same conversion as DefaultDamping, with linear drag 0.1 to match rb.Drag
                    // on the other side.
                    b.Damping = (0.1f * Dt / (1 + 0.1f * Dt), 0.05f * Dt / (1 + 0.05f * Dt));
                    // Read in two places: RawFilter compares tags for equality, and the ray filter
                    // skips tags from 1000 up.
                    b.Tag = 1000 + r;
                    limbs[k] = b;
                    if (d.Parent < 0) continue;
                    // World space here, unlike the limb-relative anchor in BuildScene. Both bodies
                    // must already be in position, since the constraints derive their local
                    // anchors from where the bodies are now.
                    JVector anchor = root + d.Anchor, axis = d.Axis;
                    if (d.Kind == JointKind.Hinge) _ = new HingeJoint(W, limbs[d.Parent], b, anchor, axis, AngularLimit.FromDegree(d.A, d.B));
                    else
                    {
                        // A limited ball joint takes three constraints: one holds the point, one
                        // limits swing and one limits twist. The torso gets a swing of 0 to 30
                        // degrees and a twist of -20 to 20.
                        W.CreateConstraint<BallSocket>(limbs[d.Parent], b).Initialize(anchor);
                        W.CreateConstraint<ConeLimit>(limbs[d.Parent], b).Initialize(axis, AngularLimit.FromDegree(0, d.A));
                        W.CreateConstraint<TwistAngle>(limbs[d.Parent], b).Initialize(axis, axis, AngularLimit.FromDegree(-d.B, d.B));
                    }
                }
            }
            for (int i = 0; i < Vehicles; i++)
            {
                var v = W.CreateRigidBody();
                v.AddShape(new BoxShape(2, 1.4f, 4));
                v.Position = VehicleAt(i, 0);
                v.MotionType = MotionType.Kinematic;
                v.Damping = DefaultDamping;
                vehicles.Add(v);
            }
            for (int i = 0; i < Props; i++)
            {
                var p = W.CreateRigidBody();
                p.AddShape(new BoxShape(1));
                p.Position = PropAt(i);
                p.SetMassInertia(5);
                p.Damping = DefaultDamping;
            }
        }

        /// <summary>
        /// Used for the ground and the buildings, which carry no tag and so stay visible to the
        /// rays.
        /// </summary>
        void Static(Vector3 at, RigidBodyShape shape)
        {
            var b = W.CreateRigidBody();
            b.AddShape(shape);
            b.Position = at;
            b.MotionType = MotionType.Static;
        }

        public void Step()
        {
            t += Dt;
            for (int i = 0; i < vehicles.Count; i++)
            {
                var v = vehicles[i];
                // The velocity that covers the remaining distance in one step. Measuring from the
                // body's actual position corrects any drift on the next step instead of letting it
                // build up.
                v.Velocity = (VehicleAt(i, t) - (Vector3)v.Position) * (1f / Dt);
            }
            // Queries run before the world is stepped but inside Step, so the caller's time for a
            // step includes them.
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < RayCasts.Length; i++)
                if (W.DynamicTree.RayCast(RayCasts[i].o, JVector.Normalize(RayCasts[i].d), 50f, pre, null, out _, out _, out _)) Hits++;
            var sphere = SupportPrimitives.CreateSphere(3f);
            var id = JQuaternion.Identity;
            for (int i = 0; i < Overlaps; i++)
            {
                JVector c = OverlapAt(i);
                scratch.Clear();
                found.Clear();
                // The tree query only finds shapes whose bounds touch the cube around the sphere;
                // the exact test below drops those in the corners.
                W.DynamicTree.Query(scratch, new JBoundingBox(c - new JVector(3f), c + new JVector(3f)));
                foreach (var p in scratch)
                {
                    if (p is not RigidBodyShape s) continue;
                    var b = s.RigidBody;
                    var q = b.Orientation; var pos = b.Position;
                    // Checking the list first avoids a second narrow-phase test for a body already
                    // found, and counts each body once.
                    if (!found.Contains(b) && NarrowPhase.Overlap(sphere, s, id, q, c, pos)) found.Add(b);
                }
                Overlapped += found.Count;
            }
            LastQueryMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The false turns off multithreading, so the step runs on the calling thread.
            W.Step(Dt, false);
        }
    }

    public int Run(string[] args)
    {
        // A missing or non-numeric step count falls back to 2000.
        int measured = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        // A solver mode as the second argument puts both sides on it, to price the game's deterministic
        // solve against the library's regular one; without it each side keeps its own.
        SolveMode? solve = null;
        if (args.Length > 1)
        {
            // TryParse also accepts any number as an enum value, so IsDefined is needed to reject
            // one that names no mode.
            if (!Enum.TryParse<SolveMode>(args[1], true, out var mode) || !Enum.IsDefined(mode))
            {
                Console.Error.WriteLine($"physics: unknown solver mode \"{args[1]}\" (regular or deterministic)");
                return 2;
            }
            solve = mode;
        }
        // A missing, non-numeric or non-positive scale selects the full series of three.
        int[] scales = args.Length > 2 && int.TryParse(args[2], out var k) && k > 0 ? new[] { k } : new[] { 1, 4, 8 };
        foreach (int scale in scales) RunScale(scale, measured, solve);
        return 0;
    }

    /// <summary>One size of the load: <paramref name="scale"/> times the ragdolls and props, the rest as is.</summary>
    static void RunScale(int scale, int measured, SolveMode? solve)
    {
        // Scale 1 gives 15 * 11 + 10 + 30 = 205 moving bodies and scale 8 gives 1,430; the
        // vehicles are not scaled.
        Ragdolls = 15 * scale;
        Props = 10 * scale;
        string p = $"s{scale}_";
        var engine = new Engine();
        engine.LoadNow(new SceneEntry("physics bench", 0, BuildScene));
        var prober = engine.Find("prober")!.GetComponent<Prober>()!;
        var raw = new Raw();
        // Set on both worlds before the warm-up, so no step runs under a different solver mode.
        // Without an argument neither world is touched.
        if (solve is { } both) engine.Physics.Native.SolveMode = raw.W.SolveMode = both;
        // Every body stays awake: resting ragdolls and props cost what they cost in a fight, not nothing.
        engine.Physics.Native.AllowDeactivation = raw.W.AllowDeactivation = false;
        Console.WriteLine($"solve_mode: {engine.Physics.Native.SolveMode} ours, {raw.W.SolveMode} raw");
        // Tiered JIT recompiles hot code a while after it first runs: warm up for wall time, not only steps.
        var warm = Stopwatch.StartNew();
        // Goes on until both limits are met, at least 300 steps and at least two seconds. Stepping
        // the two sides in the same loop gives them equal step counts, so they enter the
        // measurement at the same point.
        for (int i = 0; i < 300 || warm.Elapsed.TotalSeconds < 2.0; i++) { engine.Frame(Dt); raw.Step(); }

        var ours = new List<double>(measured);
        var rawMs = new List<double>(measured);
        var oursQuery = new List<double>(measured);
        var rawQuery = new List<double>(measured);
        // Baselines that take the warm-up's hits out of the totals printed at the end.
        int hits0 = prober.Hits, over0 = prober.Overlapped, rawHits0 = raw.Hits, rawOver0 = raw.Overlapped;
        long allocated = 0;
        for (int i = 0; i < measured; i++)
        {
            // Alternate the first side so neither always inherits the other's cache state.
            if ((i & 1) == 0) { Ours(); Theirs(); }
            else { Theirs(); Ours(); }
        }

        // Adds one entry to each of its two lists per call, which keeps step and query times
        // paired by index for Minus. Allocation covers the whole engine frame, whereas the
        // recorded time is the physics step alone.
        void Ours()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            ours.Add(engine.Physics.LastStepMs);
            oursQuery.Add(prober.LastQueryMs);
        }

        void Theirs()
        {
            long start = Stopwatch.GetTimestamp();
            raw.Step();
            rawMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            rawQuery.Add(raw.LastQueryMs);
        }

        int awake = 0, rawAwake = 0;
        // Skips static bodies in the active list, so the count covers limbs, props and the
        // kinematic vehicles.
        foreach (var b in engine.Physics.Native.RigidBodies.Active) if (b.MotionType != MotionType.Static) awake++;
        foreach (var b in raw.W.RigidBodies.Active) if (b.MotionType != MotionType.Static) rawAwake++;
        double m = Stats.Median(ours), r = Stats.Median(rawMs);
        Console.WriteLine($"scale: {scale} ({awake} moving bodies awake ours, {rawAwake} raw)");
        double qm = Stats.Median(oursQuery), qr = Stats.Median(rawQuery);
        Console.WriteLine($"{p}bodies: {engine.Physics.BodyCount} count");
        // Leaves out the null body that a Jitter2 world creates for itself. At scale 1 the rest
        // are 1 ground, 300 buildings and 205 moving bodies, 506 in all.
        Console.WriteLine($"{p}raw_bodies: {raw.W.RigidBodies.Count - 1} count");
        Console.WriteLine($"{p}step_ms_median: {m:F3} ms");
        Console.WriteLine($"{p}raw_step_ms_median: {r:F3} ms");
        Console.WriteLine($"{p}ratio_vs_raw: {m / r:F2} x");
        Console.WriteLine($"{p}query_ms_median: {qm:F3} ms");
        Console.WriteLine($"{p}raw_query_ms_median: {qr:F3} ms");
        Console.WriteLine($"{p}query_ratio_vs_raw: {qm / qr:F2} x");
        // Subtracts step by step and then takes the median, as the difference of two medians may
        // pair values from different steps.
        Console.WriteLine($"{p}rest_ms_median: {Stats.Median(Minus(ours, oursQuery)):F3} ms");
        Console.WriteLine($"{p}raw_rest_ms_median: {Stats.Median(Minus(rawMs, rawQuery)):F3} ms");
        // Both sides must find the same things, or the comparison is not like with like.
        Console.WriteLine($"{p}query_hits: {prober.Hits - hits0 + prober.Overlapped - over0} count");
        Console.WriteLine($"{p}raw_query_hits: {raw.Hits - rawHits0 + raw.Overlapped - rawOver0} count");
        Console.WriteLine($"{p}alloc_bytes_per_step: {allocated / measured} B");
    }

    /// <summary>
    /// Pairs entries by index, so b must be at least as long as a; a shorter b throws.
    /// </summary>
    static List<double> Minus(List<double> a, List<double> b)
    {
        var d = new List<double>(a.Count);
        for (int i = 0; i < a.Count; i++) d.Add(a[i] - b[i]);
        return d;
    }
}
