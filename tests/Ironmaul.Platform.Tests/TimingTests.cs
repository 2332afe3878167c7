/*
 * Pins down when delayed calls, sequences, timed destroys and physics steps run, and what stops
 * them. Small behaviours note each thing that happens to them in a list or a frame number, and the
 * tests compare those notes with what is expected. A test builds an engine whose scene callback
 * hands the behaviour out through a captured local, schedules work, then moves time on with
 * explicit frames. Time advances only through those frames, so a delay and a step length together
 * fix the frame in which something falls due.
 */
namespace Ironmaul.Platform.Tests;

class Delayed : Behaviour
{
    public List<string> Calls = new();
    public void Ping() => Calls.Add($"Ping@{Time.GameTime:0.00}");
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "reached only by a delayed call by name")]
    void Pong() => Calls.Add("Pong");
    /// <summary>
    /// Asks for a zero-delay call from inside a delayed call, to show whether it runs in the same
    /// frame or the next.
    /// </summary>
    public void Again() { Calls.Add("Again"); Invoke("Ping", 0f); }
}

/// <summary>
/// Adds nothing of its own: reflection on a derived type does not return the private methods of its
/// base, so finding Pong from here takes a walk up the base types.
/// </summary>
class DelayedHeir : Delayed { }

class DestroyProbe : Behaviour
{
    /// <summary>
    /// Must be set before the object is destroyed, as OnDestroyed adds to it without a check.
    /// Probes share one list so that it shows their order.
    /// </summary>
    public List<string> Gone = null!;
    protected internal override void OnDestroyed() => Gone.Add(Name);
}

class Routine : Behaviour
{
    public List<string> Steps = new();
    /// <summary>
    /// Goes through each kind of wait in turn. With 0.1 s frames it resumes at 0.1 s, ends its
    /// one-second wait at 1.1 s and the inner half second at 1.6 s.
    /// </summary>
    public System.Collections.IEnumerator Waits()
    {
        Steps.Add("start");
        yield return null;
        Steps.Add($"frame {Time.FrameCount}");
        yield return Wait.Seconds(1f);
        Steps.Add("second");
        // A yielded enumerator starts at once, in the same frame, and this sequence goes on only
        // when it has finished.
        yield return Inner();
        Steps.Add("after inner");
        yield return Wait.EndOfFrame;
        Steps.Add("end of frame");
    }
    System.Collections.IEnumerator Inner()
    {
        Steps.Add("inner");
        yield return Wait.Seconds(0.5f);
        Steps.Add("inner done");
    }
}

public class DelayedCallTests
{
    static (Engine, Delayed) Make()
    {
        Delayed d = null!;
        var e = Fixture.Engine(s => d = s.CreateObject("d").AddComponent<Delayed>());
        return (e, d);
    }

    [Fact]
    public void RunsOnScaledTimeByExactName()
    {
        var (e, d) = Make();
        d.Invoke("Ping", 1f);
        d.Invoke("Pong", 0.5f);     // private methods are found too
        // At half speed 60 frames make 0.5 s of game time, enough for Pong but not for Ping,
        // though Ping was asked for first.
        e.Time.TimeScale = 0.5f;
        e.Frames(60, 1 / 60f);      // 0.5 s of game time
        Assert.Equal(new[] { "Pong" }, d.Calls);
        e.Frames(60, 1 / 60f);      // 1.0 s
        Assert.Equal(2, d.Calls.Count);
        e.Time.TimeScale = 0f;
        d.Invoke("Ping", 0.1f);
        e.Frames(100);
        Assert.Equal(2, d.Calls.Count);   // time stopped: never due
    }

    [Fact]
    public void WrongCaseNameWarnsOnceAndDoesNothing()
    {
        var (e, d) = Make();
        d.Invoke("ping", 0f);
        d.Invoke("ping", 0f);
        e.Frames(2);
        Assert.Empty(d.Calls);
        // Names match by exact case, and asking twice for the same missing name gives one warning.
        Assert.Single(e.Log.Entries, x => x.Level == LogLevel.Warning && x.Text.Contains("\"ping\""));
    }

    /// <summary>
    /// The flag tells whether the pending Ping still runs. A disabled or deactivated behaviour
    /// keeps its delayed calls; destroying it or cancelling drops them.
    /// </summary>
    [Theory]
    [InlineData("disable", true)]
    [InlineData("deactivate", true)]
    [InlineData("destroy", false)]
    [InlineData("cancel-name", false)]
    [InlineData("cancel-all", false)]
    public void SurvivesDisableAndDeactivateButNotDestroyOrCancel(string what, bool runs)
    {
        var (e, d) = Make();
        d.Invoke("Ping", 0.1f);
        switch (what)
        {
            case "disable": d.Enabled = false; break;
            case "deactivate": d.Owner.SetActive(false); break;
            case "destroy": e.Destroy(d); break;
            case "cancel-name": d.CancelInvoke("Ping"); break;
            case "cancel-all": d.CancelInvoke(); break;
        }
        // Asked before any frame has run. The destroy case is true on both sides, so it leaves
        // open what IsInvoking answers between the request and the end of the frame.
        Assert.Equal(what is "disable" or "deactivate" or "destroy", d.IsInvoking("Ping") || what == "destroy");
        e.Frames(20);
        Assert.Equal(runs ? 1 : 0, d.Calls.Count);
        Assert.False(d.IsInvoking("Ping"));
    }

    [Fact]
    public void ACallScheduledByACallWaitsForTheNextFrame()
    {
        var (e, d) = Make();
        d.Invoke("Again", 0f);
        // Ping is already due when Again asks for it, yet it must wait; otherwise a call that
        // keeps asking for itself with no delay could hold a frame forever.
        e.Frame(1 / 60f);
        Assert.Equal(new[] { "Again" }, d.Calls);
        e.Frame(1 / 60f);
        Assert.Equal(2, d.Calls.Count);
    }

    [Fact]
    public void RepeatingCallsKeepTheirBeatUntilCancelledAndInheritedMethodsAreFound()
    {
        DelayedHeir d = null!;
        var e = Fixture.Engine(s => d = s.CreateObject("d").AddComponent<DelayedHeir>());
        // First call after 0.1 s, then one each 0.2 s: five beats fit in the first second, and the
        // next is due at 1.1 s.
        d.InvokeRepeating("Ping", 0.1f, 0.2f);
        d.Invoke("Pong", 0f);                  // private in the base type
        e.Frames(50, 0.02f);                   // 1 s
        Assert.Equal(new[] { "Pong", "Ping@0.10", "Ping@0.30", "Ping@0.50", "Ping@0.70", "Ping@0.90" }, d.Calls);
        Assert.True(d.IsInvoking("Ping"));
        // A repeating call counts as one pending entry however often it has run; Pong's entry went
        // when it ran.
        Assert.Equal(1, e.PendingDelayedCalls);
        d.CancelInvoke("Ping");
        e.Frames(50, 0.02f);
        Assert.Equal(6, d.Calls.Count);
        Assert.Equal(0, e.PendingDelayedCalls);
    }

    [Fact]
    public void DelayedCallsWaitsAndTimedDestroysDueTogetherRunInFrameOrder()
    {
        Delayed d = null!;
        SceneObject first = null!, second = null!;
        var gone = new List<string>();
        var e = Fixture.Engine(s =>
        {
            d = s.CreateObject("d").AddComponent<Delayed>();
            // Created in the opposite order to the destroy requests below, so the result shows
            // that the order of asking decides, not the order of creation.
            second = s.CreateObject("second");
            first = s.CreateObject("first");
            foreach (var o in new[] { first, second }) o.AddComponent<DestroyProbe>().Gone = gone;
        });
        // Started before the Invoke below, yet it resumes after that call: the stage of the frame
        // decides, not who asked first.
        d.StartSequence(WaitThen(d, 0.5f, "wait"));
        d.Invoke("Ping", 0.5f);
        e.Destroy(first, 0.5f);
        e.Destroy(second, 0.5f);
        // 24 frames reach 0.48 s, so the next one brings everything due at 0.5 s into a single
        // frame.
        e.Frames(24, 0.02f);
        Assert.Empty(d.Calls);
        e.Frame(0.02f);
        // The call runs before the sequence resumes, both while the objects still stand; the destroys
        // follow at the end of the frame in the order they were asked for.
        Assert.Equal(new[] { "Ping@0.50", "wait alive" }, d.Calls);
        Assert.Equal(new[] { "first", "second" }, gone);
    }

    /// <summary>
    /// Notes whether "first" could still be found on resuming, which shows if the timed destroy had
    /// already taken effect.
    /// </summary>
    static System.Collections.IEnumerator WaitThen(Delayed d, float seconds, string what)
    {
        yield return Wait.Seconds(seconds);
        d.Calls.Add(what + (d.Engine.Find("first") != null ? " alive" : " gone"));
    }

    [Fact]
    public void PhysicsStepsAreFixedAndStopAtTimeScaleZero()
    {
        var e = Fixture.Engine(_ => { });
        var steps = new List<float>();
        int count = 0;
        // Inside a physics step DeltaTime reads as the fixed 0.02 s, not the length of the frame,
        // and the probe passes that value on.
        e.ActiveScene.CreateObject("p").AddComponent<StepProbe>().OnStep = dt => { steps.Add(dt); count++; };
        e.Frame(0.05f);                       // 2 steps, 0.01 left over
        Assert.Equal(2, count);
        Assert.All(steps, dt => Assert.Equal(0.02f, dt));
        e.Frame(0.01f);                       // the leftover completes a step
        Assert.Equal(3, count);
        e.Time.TimeScale = 0f;
        e.Frames(10, 0.05f);
        Assert.Equal(3, count);
        e.Time.TimeScale = 1f;
        // 0.25 s would hold 12 whole steps of 0.02 s, but only 8 run, taking the count from 3 to
        // 11.
        e.Frame(0.25f);                       // capped at 8 steps a frame
        Assert.Equal(11, count);
    }
}

class StepProbe : Behaviour
{
    /// <summary>
    /// May stay unset; the step is then ignored.
    /// </summary>
    public Action<float>? OnStep;
    protected internal override void OnPhysicsStep() => OnStep?.Invoke(Time.DeltaTime);
}

public class SequenceTests
{
    [Fact]
    public void WaitsForFramesSecondsNestedSequencesAndEndOfFrame()
    {
        Routine r = null!;
        var e = Fixture.Engine(s => r = s.CreateObject("r").AddComponent<Routine>());
        r.StartSequence(r.Waits());
        Assert.Equal(new[] { "start" }, r.Steps);    // runs to its first wait at once
        e.Frame(0.1f);
        Assert.Equal("frame 1", r.Steps[1]);
        e.Frames(8, 0.1f);                           // 0.9 s: not yet a second
        Assert.Equal(2, r.Steps.Count);
        // The wait began in the first frame, at 0.1 s, so it ends at 1.1 s, the eleventh frame.
        e.Frames(2, 0.1f);
        Assert.Equal(new[] { "start", "frame 1", "second", "inner" }, r.Steps);
        e.Frames(5, 0.1f);
        Assert.Equal("end of frame", r.Steps[^1]);
        Assert.Equal(0, e.RunningSequences);
    }

    [Theory]
    [InlineData("stop-one")]
    [InlineData("stop-all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void StoppedSequencesNeverResume(string how)
    {
        Routine r = null!;
        var e = Fixture.Engine(s => r = s.CreateObject("r").AddComponent<Routine>());
        var seq = r.StartSequence(r.Waits());
        switch (how)
        {
            case "stop-one": r.StopSequence(seq); break;
            case "stop-all": r.StopAllSequences(); break;
            case "deactivate": r.Owner.SetActive(false); break;
            case "destroy": e.Destroy(r.Owner); break;
        }
        // Ten seconds is far more than the 1.6 s the sequence needs, so a missing step means it
        // was stopped and not merely late.
        e.Frames(100, 0.1f);
        // Switching the object back on must not revive the sequence that deactivation ended.
        if (how == "deactivate") r.Owner.SetActive(true);
        e.Frames(10, 0.1f);
        // A destroyed object goes at the end of the frame, so that frame's resume still happens.
        Assert.Equal(how == "destroy" ? new[] { "start", "frame 1" } : new[] { "start" }, r.Steps);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void StoppingASequenceLeavesTheWaitsOfOthersAlone()
    {
        // Stopping a sequence whose own wait is long over must not cancel whatever wait came after it.
        Routine r = null!;
        var e = Fixture.Engine(s => r = s.CreateObject("r").AddComponent<Routine>());
        var early = r.StartSequence(WaitThenSpin(r, 0.1f, "early"));
        // 0.2 s passes, so the early sequence is past its wait and only spinning when the later
        // one starts its own.
        e.Frames(10, 0.02f);
        var later = r.StartSequence(WaitThenSpin(r, 0.1f, "later"));
        r.StopSequence(early);
        e.Frames(10, 0.02f);
        Assert.Equal(new[] { "early", "later" }, r.Steps);
        Assert.True(later.IsRunning);
    }

    /// <summary>
    /// Never ends by itself, so it is still running, and can be stopped, long after its wait is
    /// over.
    /// </summary>
    static System.Collections.IEnumerator WaitThenSpin(Routine r, float seconds, string what)
    {
        yield return Wait.Seconds(seconds);
        r.Steps.Add(what);
        while (true) yield return null;
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsSequencesRunning()
    {
        Routine r = null!;
        var e = Fixture.Engine(s => r = s.CreateObject("r").AddComponent<Routine>());
        r.StartSequence(r.Waits());
        // Unlike deactivating the object, which ends its sequences, disabling only the behaviour
        // leaves them to run to the end.
        r.Enabled = false;
        e.Frames(30, 0.1f);
        Assert.Equal("end of frame", r.Steps[^1]);
    }

    [Fact]
    public void SlowMotionStretchesWaits()
    {
        Routine r = null!;
        var e = Fixture.Engine(s => r = s.CreateObject("r").AddComponent<Routine>());
        r.StartSequence(r.Waits());
        e.Time.TimeScale = 0.2f;
        // Each frame adds 0.02 s of game time. The wait starts after the first frame and ends at
        // 1.02 s, between the 0.8 s reached here and the 1.2 s reached after 20 more.
        e.Frames(40, 0.1f);     // 4 real seconds = 0.8 s of game time
        Assert.Equal(2, r.Steps.Count);
        e.Frames(20, 0.1f);
        Assert.Contains("second", r.Steps);
    }
}

class LongRun : Behaviour
{
    /// <summary>
    /// -1 means not run yet; the test reads a negative value as still pending.
    /// </summary>
    public int PingFrame = -1, WaitFrame = -1, RealWaitFrame = -1;
    public void Ping() => PingFrame = Time.FrameCount;
    public System.Collections.IEnumerator Waits()
    {
        yield return Wait.Seconds(10f);
        WaitFrame = Time.FrameCount;
    }
    public System.Collections.IEnumerator RealWaits()
    {
        yield return Wait.RealSeconds(10f);
        RealWaitFrame = Time.FrameCount;
    }
}

public class LongRunClockTests
{
    /// <summary>Ten hours into a run, 10 s of 1/60 s frames still take 600 frames: delayed calls, waits of
    /// scaled and real time and timed destroys come due within one frame of where they should.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(36000.0)]
    public void TenSecondsStayTenSecondsAfterHoursOfPlay(double startAt)
    {
        LongRun l = null!;
        SceneObject doomed = null!;
        var e = Fixture.Engine(s =>
        {
            l = s.CreateObject("l").AddComponent<LongRun>();
            doomed = s.CreateObject("doomed");
        });
        // Ten hours is 36000 s, where single-precision values lie about 0.0039 s apart. A float
        // clock adding 1/60 s there would gain 0.015625 s a frame and need 640 frames for ten
        // seconds, which the checks below would catch.
        e.Time.RunFor(startAt);
        e.Frames(1);
        int from = e.Time.FrameCount;
        double gameFrom = e.Time.GameTime;
        l.Invoke("Ping", 10f);
        l.StartSequence(l.Waits());
        l.StartSequence(l.RealWaits());
        e.Destroy(doomed, 10f);

        // Two frames short of the 600 that make ten seconds, so nothing may have come due; the 12
        // frames after it go safely past that point.
        e.Frames(598);
        Assert.True(doomed.Exists() && l.PingFrame < 0 && l.WaitFrame < 0, "due too early");
        e.Frames(12);

        Assert.Equal(610 / 60.0, e.Time.GameTime - gameFrom, 3);
        // Something that never ran still holds -1 and lands far outside the one-frame tolerance,
        // so it fails here too.
        foreach (var (what, frame) in new[] { ("delayed call", l.PingFrame), ("wait", l.WaitFrame), ("real-time wait", l.RealWaitFrame) })
            Assert.True(Math.Abs(frame - from - 600) <= 1, $"{what} ran {frame - from} frames later, not 600");
        Assert.False(doomed.Exists());
    }
}
