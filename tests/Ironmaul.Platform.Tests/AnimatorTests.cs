/*
 * Tests the animator through a real engine: state changes, blending, root motion, poses, clip
 * events, cloning and allocations. Most tests build a controller, pass it to Make for an engine
 * holding one animated object, then step frames by hand and read the state back. Time moves only
 * through those explicit steps, so the expected values can be worked out from clip lengths and
 * step sizes. The two small behaviours at the top record what the animator sends to its object. A
 * controller may be shared by several animators, while played state and parameter values belong to
 * each animator.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

/// <summary>Takes the root motion over, as the hero does with its rigid body.</summary>
class AnimMoveReceiver : Behaviour
{
    /// <summary>
    /// Filled in by the test after Make returns, since the receiver is added before the animator
    /// exists. It must be set before the first frame, because OnAnimatorMove reads it.
    /// </summary>
    public Animator Animator = null!;
    public int Calls;
    public Vector3 Total;
    protected internal override void OnAnimatorMove()
    {
        Calls++;
        Total += Animator.DeltaPosition;
    }
}

/// <summary>
/// Its public methods are the targets of clip events, which name them by string: renaming Footstep
/// or Hit here means changing the AddEvent calls too. Got keeps the order of arrival.
/// </summary>
class AnimEventReceiver : Behaviour
{
    public List<string> Got = new();
    public void Footstep() => Got.Add("Footstep");
    public void Hit(string what) => Got.Add($"Hit {what}");
}

/// <summary>
/// xunit does not run classes of one collection in parallel with each other, which matters for the
/// allocation count in the last test.
/// </summary>
[Collection(AllocationChecks.Name)]
public class AnimatorTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a scene with one object and returns its engine and animator. The dress callback runs
    /// before the animator is added, so child parts, rest poses and receivers are already in place.
    /// The animator is assigned inside the scene callback, so LoadNow has to run that callback
    /// before it returns.
    /// </summary>
    static (Engine engine, Animator animator) Make(AnimatorController controller, Action<SceneObject>? dress = null)
    {
        Animator a = null!;
        var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false, Capture = true } });
        engine.LoadNow(new SceneEntry("t", 0, scene =>
        {
            var o = scene.CreateObject("model");
            dress?.Invoke(o);
            a = o.AddComponent<Animator>();
            a.Controller = controller;
        }));
        return (engine, a);
    }

    static void Run(Engine e, float seconds, float dt = Dt)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a frame: 1 s
        // at 1/60 gives 60 steps, 2.2 s gives 132.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) e.Frame(dt);
    }

    /// <summary>
    /// A clip without pose, root motion or events, for tests that look only at states and timing.
    /// </summary>
    static AnimationClip Clip(string name, float length = 1f, bool loop = true) => new(name, length, loop);

    [Fact]
    public void ATriggerFiresOneTransitionAndWaitsWhileNoTransitionWantsIt()
    {
        var c = new AnimatorController().AddTrigger("Hit").AddTrigger("Catch");
        var idle = c.AddState("Idle", Clip("idle"));
        var strike = c.AddState("Strike", Clip("strike", 0.5f, loop: false));
        var thrown = c.AddState("Thrown", Clip("thrown"));
        var caught = c.AddState("Caught", Clip("caught"));
        // With a zero duration there is no blend, so one frame after the trigger Strike is already
        // the current state.
        idle.AddTransition(strike).If("Hit").WithDuration(0f);
        // Carries no condition: Strike returns to Idle by itself after 0.5 s, well inside the 1 s
        // run below.
        strike.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        thrown.AddTransition(caught).If("Catch").WithDuration(0f);
        var (e, a) = Make(c);

        a.SetTrigger("Hit");
        e.Frame(Dt);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Strike"));
        Assert.False(a.IsTriggerSet("Hit"));
        Run(e, 1f);
        // IsName takes the name with its layer in front as well as the bare name used elsewhere.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));   // consumed: no second strike

        a.SetTrigger("Catch");   // nothing in Idle tests it
        Run(e, 1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(a.IsTriggerSet("Catch"));
        // The trigger set a second ago in Idle is still waiting, so Thrown moves on to Caught in
        // its first frame and uses it up.
        a.Play("Thrown");
        e.Frame(Dt);
        Assert.Equal("Caught", a.GetCurrentStateInfo(0).Name);
        Assert.False(a.IsTriggerSet("Catch"));
    }

    [Fact]
    public void AnyStateTransitionsInterruptBlendsButDoNotRestartTheirOwnState()
    {
        var c = new AnimatorController().AddInteger("Attack").AddTrigger("die");
        var grounded = c.AddState("Grounded", Clip("g"));
        var melee1 = c.AddState("Melee 1", Clip("m1", 0.5f, loop: false));
        var melee2 = c.AddState("Melee 2", Clip("m2", 0.5f, loop: false));
        var death = c.AddState("Death", Clip("death", 1f, loop: false));
        grounded.AddTransition(melee1).IsEqual("Attack", 1).WithDuration(0.2f);
        grounded.AddTransition(melee2).IsEqual("Attack", 2).WithDuration(0.2f);
        c.AddAnyStateTransition(death).If("die").WithDuration(0.1f);
        var (e, a) = Make(c);

        a.SetInteger("Attack", 2);
        e.Frame(Dt);
        // One frame into a 0.2 s blend, Grounded is still current and Melee 2 is the state being
        // blended in.
        Assert.Equal("Melee 2", a.GetNextStateInfo(0).Name);
        a.SetTrigger("die");
        e.Frame(Dt);
        Assert.Equal("Melee 2", a.GetCurrentStateInfo(0).Name);   // the interrupted blend's target carries on
        Assert.Equal("Death", a.GetNextStateInfo(0).Name);
        // Half a second outlasts the 0.1 s blend but leaves the 1 s Death clip short of its end,
        // so its time can still grow. A restart would show as a smaller value than t.
        Run(e, 0.5f);
        float t = a.GetCurrentStateInfo(0).NormalizedTime;
        a.SetTrigger("die");
        e.Frame(Dt);
        Assert.Equal("Death", a.GetCurrentStateInfo(0).Name);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > t);
        // The transition into the state already playing was not taken, so the trigger was not
        // consumed.
        Assert.True(a.IsTriggerSet("die"));
    }

    [Theory]
    // A clip that stops: past the exit time the transition fires as soon as its condition holds.
    [InlineData(false, 0.0f, 0.85f, 0.95f)]
    [InlineData(false, 1.2f, 1.15f, 1.25f)]
    // A looping clip passes its exit time once per loop: a condition met after 0.9 waits for 1.9.
    [InlineData(true, 0.0f, 0.85f, 0.95f)]
    [InlineData(true, 1.0f, 1.85f, 1.95f)]
    public void AnExitTimeTransitionWaitsForItsMoment(bool loop, float goAt, float stillBefore, float movedBy)
    {
        var c = new AnimatorController().AddBool("Go");
        var a0 = c.AddState("A", Clip("a", 1f, loop));
        var b = c.AddState("B", Clip("b"));
        a0.AddTransition(b).If("Go").WithExitTime(0.9f).WithDuration(0f);
        var (e, a) = Make(c);
        float t = 0f, dt = 0.05f;
        // t is a running sum of 0.05 steps and collects rounding error; the 1e-4 margins keep
        // comparisons on the intended frame.
        while (t < movedBy - 1e-4f)
        {
            // The condition is set before the frame that starts at goAt. In the last case it
            // arrives at 1.0, after the 0.9 mark of the first loop, so A must hold up to 1.85 and
            // B must be reached by 1.95.
            if (t >= goAt - 1e-4f) a.SetBool("Go", true);
            e.Frame(dt);
            t += dt;
            // Frames between the two limits are not checked, which leaves one step of freedom
            // around the exact exit moment.
            if (t < stillBefore + 1e-4f) Assert.Equal("A", a.GetCurrentStateInfo(0).Name);
        }
        Assert.Equal("B", a.GetCurrentStateInfo(0).Name);
    }

    [Theory]
    [InlineData(true, 1f, 1.5f)]    // halfway through the second loop
    [InlineData(false, 1f, 1f)]     // stops at the end
    [InlineData(true, 2f, 3f)]      // state speed 2 doubles the pace
    public void NormalisedTimeGrowsPastOneOnlyWhenLooping(bool loop, float stateSpeed, float expected)
    {
        var c = new AnimatorController();
        c.AddState("S", Clip("s", 2f, loop), stateSpeed);
        var (e, a) = Make(c);
        // 60 steps of 0.05 s over a 2 s clip: 3 / 2 = 1.5 loops, held at 1 without looping, or 3
        // at double speed.
        Run(e, 3f, 0.05f);
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(expected, info.NormalizedTime, 3);
        // The reported length is that of the clip, and state speed does not shorten it.
        Assert.Equal(2f, info.Length);
        Assert.Equal(loop, info.Loop);
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        var c = new AnimatorController().AddFloat("Forward");
        c.AddState("Grounded", Clip("g"));
        c.AddState("Jump", Clip("j"));
        var (e, a) = Make(c);
        a.Play("Jump");
        Run(e, 0.5f);
        // Three different mistakes, each made three times, must add up to 3 warnings, not 9.
        for (int i = 0; i < 3; i++)
        {
            a.Play("Fly");
            a.SetFloat("Forwad", 1f);
            a.SetBool("Forward", true);   // wrong kind of parameter
            e.Frame(Dt);
        }
        Assert.Equal("Jump", a.GetCurrentStateInfo(0).Name);
        // 0.5 s plus three frames is about 0.55, so the failed Play calls did not restart Jump.
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 0.5f);
        Assert.Equal(0f, a.GetFloat("Forward"));
        Assert.Equal(3, e.Log.WarningCount);
        Assert.Equal(0, e.ExceptionCount);
    }

    [Fact]
    public void DampedFloatApproachesItsTargetWithoutOvershoot()
    {
        var c = new AnimatorController().AddFloat("Forward");
        c.AddState("S", Clip("s"));
        var (_, a) = Make(c);
        // A parameter can be addressed by hash or by name; below, the value is written by hash and
        // read back by name.
        int hash = Animator.StringToHash("Forward");
        Assert.Equal(hash, Animator.StringToHash("Forward"));
        float last = 0f;
        for (int i = 0; i < 60; i++)
        {
            a.SetFloat(hash, 1f, 0.1f, Dt);
            float v = a.GetFloat("Forward");
            // Using the previous value as the lower bound checks both that the value never falls
            // back and that it never passes the target of 1.
            Assert.InRange(v, last, 1f);
            if (i == 0) Assert.InRange(v, 0.001f, 0.5f);   // damped, not a jump
            // By i = 30 there have been 31 steps, about 0.52 s or five times the 0.1 s damping
            // time.
            if (i == 30) Assert.True(v > 0.95f, $"after half a second only {v}");
            last = v;
        }
        a.SetFloat("Forward", 0.2f, 0.1f, 0f);   // no time passed: no change
        Assert.Equal(last, a.GetFloat("Forward"));
        // The overload without damping sets the value at once.
        a.SetFloat("Forward", 0.2f);
        Assert.Equal(0.2f, a.GetFloat("Forward"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(1.5f, 0f, 4f)]
    [InlineData(9f, 0f, 6f)]       // beyond the last threshold: the last clip alone
    [InlineData(0.5f, 90f, 1f)]    // turned to face +x: the motion follows the object
    public void ABlendTreeMixesNeighbouringClipsRootVelocities(float forward, float heading, float expectedSpeed)
    {
        // The clips are added with thresholds 2, 0, 1 on purpose, so the tree may not rely on the
        // order of adding. At 1.5 it mixes walk and run equally: (2 + 6) / 2 = 4.
        var c = new AnimatorController().AddFloat("Forward");
        var tree = new BlendTree("Forward")
            .Add(Clip("run", 0.6f).WithRootMotion(new Vector3(0, 0, 6)), 2f)
            .Add(Clip("idle", 2f), 0f)
            .Add(Clip("walk", 1f).WithRootMotion(new Vector3(0, 0, 2)), 1f);
        c.AddState("Grounded", tree);
        var (e, a) = Make(c, o => o.Transform.Rotation = MathX.Euler(0, heading, 0));
        a.SetFloat("Forward", forward);
        e.Frame(Dt);
        // Clip root motion is given relative to the object, while Velocity is in world space, so
        // the expected vector is turned by the same heading.
        var expected = Vector3.Transform(new Vector3(0, 0, expectedSpeed), MathX.Euler(0, heading, 0));
        Assert.True(Vector3.Distance(expected, a.Velocity) < 1e-3f, $"{a.Velocity} vs {expected}");
    }

    [Fact]
    public void RootMotionGoesToAReceiverElseToTheTransform()
    {
        var c = new AnimatorController();
        c.AddState("Walk", Clip("walk").WithRootMotion(new Vector3(0, 0, 3), 90f));
        AnimMoveReceiver r = null!;
        Animator plain = null!;
        // The receiver sits on the animator's own object; the second object below has none, so its
        // transform is moved directly.
        var (e, a) = Make(c, o => r = o.AddComponent<AnimMoveReceiver>());
        a.ApplyRootMotion = true;
        r.Animator = a;
        var other = e.ActiveScene.CreateObject("plain");
        plain = other.AddComponent<Animator>();
        plain.Controller = c;
        plain.ApplyRootMotion = true;

        Run(e, 1f);
        Assert.Equal(60, r.Calls);
        Assert.Equal(Vector3.Zero, a.Transform.Position);            // the receiver applies it, not the animator
        // The object itself is never turned, so its steps all point along +z and add up to the
        // full 3 m despite the clip's turning.
        Assert.InRange(r.Total.Z, 2.99f, 3.01f);
        // Turning 90 degrees a second while walking 3 m/s traces a quarter circle of radius 3 / (pi / 2).
        float radius = 3f / (MathF.PI / 2f);
        // The radius is about 1.91, and a quarter circle starting along +z ends at (1.91, 0,
        // 1.91). The 0.05 margin allows for the path being made of 60 short steps.
        Assert.True(Vector3.Distance(new Vector3(radius, 0, radius), plain.Transform.Position) < 0.05f, plain.Transform.Position.ToString());
        Assert.InRange(MathX.ToEuler(plain.Transform.Rotation).Y, 89f, 91f);

        // Paused time and a disabled animator move nothing.
        var at = plain.Transform.Position;
        e.Time.TimeScale = 0f;
        Run(e, 0.5f);
        Assert.Equal(at, plain.Transform.Position);
        // Time must run again before the animator is disabled, or the last check would pass merely
        // because of the pause.
        e.Time.TimeScale = 1f;
        plain.Enabled = false;
        Run(e, 0.5f);
        Assert.Equal(at, plain.Transform.Position);
    }

    [Fact]
    public void PosesAreWrittenOnNamedPartsOverTheirRestAndBlendInCrossFades()
    {
        var restRot = MathX.Euler(0, 0, 10);
        var restPos = new Vector3(0.3f, 1.2f, 0);
        // Clip poses are relative to the rest pose: SetEuler turns a part from its rest rotation
        // and SetOffset shifts it from its rest position.
        var up = new AnimationClip("up", 1f, true, (p, t) => { p.SetEuler("Arm", 90, 0, 0); p.SetOffset("Arm", new Vector3(0, 0.5f, 0)); });
        var down = new AnimationClip("down", 1f, true, (p, t) => p.SetEuler("Arm", -90 * t, 0, 0));
        var c = new AnimatorController();
        c.AddState("Up", up);
        c.AddState("Down", down);
        Transform arm = null!;
        var (e, a) = Make(c, o =>
        {
            // Arm lies two levels down and is addressed by its bare name. Its rest values are set
            // here, before the animator is added.
            arm = o.CreateChild("Body").CreateChild("Arm", restPos).Transform;
            arm.LocalRotation = restRot;
        });

        e.Frame(Dt);
        // The rest rotation comes first in the product, so the clip's turn happens in the part's
        // own rested axes.
        Assert.True(MathX.Angle(restRot * MathX.Euler(90, 0, 0), arm.LocalRotation) < 0.01f);
        Assert.True(Vector3.Distance(restPos + new Vector3(0, 0.5f, 0), arm.LocalPosition) < 1e-5f);

        // Halfway through a cross-fade into a state that leaves the arm at rest (t = 0): 45 degrees up.
        a.Play("Up", 0, 0f);
        a.CrossFade("Down", 0.5f, 0, 0f);
        // A single 0.25 s step is half of the 0.5 s fade, which gives the blend weight of 0.5 used
        // below.
        e.Frame(0.25f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Down", a.GetNextStateInfo(0).Name);
        // Down may itself have advanced during the step, so its angle is taken from its reported
        // time. At 0.25 that would be -22.5 degrees, and the midpoint with 90 would be 33.75.
        float downAngle = -90f * a.GetNextStateInfo(0).NormalizedTime;
        var halfway = Quaternion.Slerp(MathX.Euler(90, 0, 0), MathX.Euler(downAngle, 0, 0), 0.5f);
        Assert.True(MathX.Angle(restRot * halfway, arm.LocalRotation) < 0.5f);
        Run(e, 0.5f);
        Assert.False(a.IsInTransition(0));
        // A part that the current clip does not move goes back to its rest position instead of
        // keeping the last offset.
        Assert.Equal(restPos, arm.LocalPosition);   // "Down" sets no offset

        // A disabled animator leaves its parts to others (a falling ragdoll limb).
        a.Enabled = false;
        arm.LocalRotation = MathX.Euler(0, 45, 0);
        Run(e, 0.2f);
        Assert.True(MathX.Angle(MathX.Euler(0, 45, 0), arm.LocalRotation) < 0.01f);
    }

    [Fact]
    public void ClipEventsReachTheObjectOncePerPass()
    {
        var walk = Clip("walk", 1f).AddEvent(0.5f, "Footstep");
        var swing = Clip("swing", 0.5f, loop: false).AddEvent(0f, "Hit", "start").AddEvent(1f, "Hit", "end");
        var c = new AnimatorController();
        c.AddState("Walk", walk);
        c.AddState("Swing", swing);
        AnimEventReceiver r = null!;
        var (e, a) = Make(c, o => r = o.AddComponent<AnimEventReceiver>());
        // The event sits at 0.5 of a 1 s loop, so 2.2 s passes it at 0.5 and 1.5 but not yet at
        // 2.5.
        Run(e, 2.2f);
        Assert.Equal(new[] { "Footstep", "Footstep" }, r.Got);
        r.Got.Clear();
        a.Play("Swing");
        // Swing lasts 0.5 s and then stays at its end for the other half second. Events on the
        // very first and last moment must still arrive, and the one at the end must not repeat.
        Run(e, 1f);
        Assert.Equal(new[] { "Hit start", "Hit end" }, r.Got);
    }

    [Fact]
    public void SpawnedClonesPlayOnTheirOwnParts()
    {
        // The clip is shared, but the pose reads Lift from the animator that plays it, so each
        // clone can show a different angle.
        var wave = new AnimationClip("wave", 1f, true, (p, t) => p.SetEuler("Arm", p.GetFloat("Lift"), 0, 0));
        var c = new AnimatorController().AddFloat("Lift");
        c.AddState("Wave", wave);
        SceneObject template = null!;
        var e = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        e.LoadNow(new SceneEntry("t", 0, s =>
        {
            template = s.CreateObject("soldier");
            template.CreateChild("Arm");
            var own = template.AddComponent<Animator>();
            own.Controller = c;
            own.SetFloat("Lift", 10f);   // the template has played state of its own
            template.SetActive(false);
            template.IsTemplate = true;
        }));
        // Cloned from an inactive template, both copies must still play, and on their own Arm
        // rather than the template's.
        var one = e.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var two = e.Instantiate(template, Vector3.One, Quaternion.Identity);
        one.GetComponent<Animator>()!.SetFloat("Lift", 30f);
        two.GetComponent<Animator>()!.SetFloat("Lift", 60f);
        e.Frame(Dt);
        Assert.InRange(MathX.ToEuler(one.Transform.Find("Arm")!.LocalRotation).X, 29.9f, 30.1f);
        Assert.InRange(MathX.ToEuler(two.Transform.Find("Arm")!.LocalRotation).X, 59.9f, 60.1f);
        // The clones' frames left the template's part and its own Lift value untouched.
        Assert.Equal(Quaternion.Identity, template.Transform.Find("Arm")!.LocalRotation);
        Assert.Equal(10f, template.GetComponent<Animator>()!.GetFloat("Lift"));
    }

    [Fact]
    public void AdvancingAllocatesNothingOnceRunning()
    {
        var c = new AnimatorController().AddFloat("Forward").AddFloat("Turn").AddInteger("Attack");
        Action<ClipPose, float> swing = (p, t) => { p.SetEuler("Arm", 60 * MathF.Sin(t * 6.28f), 0, 0); p.SetEuler("Leg", -30 * t, 0, 0); };
        // A tree with two parameters places each clip at a point: Turn is the first coordinate and
        // Forward the second.
        var tree = new BlendTree("Turn", "Forward")
            .Add(new AnimationClip("idle", 2f, true, swing), 0, 0)
            .Add(new AnimationClip("walk", 1f, true, swing).WithRootMotion(new Vector3(0, 0, 2)), 0, 1)
            .Add(new AnimationClip("left", 1f, true, swing), -1, 1)
            .Add(new AnimationClip("right", 1f, true, swing), 1, 1);
        var grounded = c.AddState("Grounded", tree);
        var melee = c.AddState("Melee", new AnimationClip("melee", 0.4f, false, swing));
        grounded.AddTransition(melee).IsEqual("Attack", 1).WithDuration(0.1f);
        melee.AddTransition(grounded).WithExitTime(0.9f).WithDuration(0.1f);
        var (e, a) = Make(c, o => { o.CreateChild("Arm"); o.CreateChild("Leg"); });
        a.ApplyRootMotion = true;
        // Warms up first: steps 0, 50 and 100 start attacks, so both transitions, the blends and
        // the single warning have happened before anything is measured.
        for (int i = 0; i < 120; i++) Step(i);
        int frame = 120;
        // The frame counter carries on from the warm-up. Any 160 steps in a row include at least
        // three attacks, so transitions are measured as well as steady blending.
        Assert.Equal(0, Fixture.SteadyAllocations(() => { for (int i = 0; i < 160; i++) Step(frame++); }));
        Assert.Equal(1, e.Log.WarningCount);

        void Step(int i)
        {
            // The Forward target climbs from 0 to 0.99 and drops back, while Turn swings between
            // -1 and 1, so the blend weights keep changing.
            a.SetFloat("Forward", (i % 100) / 100f, 0.1f, Dt);
            a.SetFloat("Turn", MathF.Sin(i * 0.1f));
            a.SetInteger("Attack", i % 50 == 0 ? 1 : 0);
            a.SetFloat("Speed", 1f);   // a misspelt name costs one warning, not garbage every frame
            // Only the animation system is advanced, not a whole engine frame, so the count covers
            // the animator's own work and the parameter calls above.
            e.Animation.Advance(Dt);
        }
    }
}
