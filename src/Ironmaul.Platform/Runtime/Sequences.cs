using System.Collections;
using System.Collections.Concurrent;

namespace Ironmaul.Platform;

/// <summary>What a timed sequence may yield besides null (one frame) and another iterator or sequence.</summary>
public abstract class Wait
{
    /// <summary>Resume after this many seconds of scaled time.</summary>
    public static Wait Seconds(float seconds) => Timed(seconds, scaled: true);
    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Timed(seconds, scaled: false);
    /// <summary>Resume at the end of this frame.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    /// <summary>Resume next frame (the same as yielding null).</summary>
    public static readonly Wait Frame = new WaitFrame();
    /// <summary>Resume once the condition holds (checked every frame).</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    // A timed wait is a value: one per duration serves every sequence, so a sequence that waits a second
    // at a time makes nothing per wait. Durations drawn at random would fill the table for ever: past its
    // size they are made anew.
    const int KeptDurations = 1024;
    static readonly ConcurrentDictionary<(float, bool), Wait> timed = new();

    static Wait Timed(float seconds, bool scaled)
    {
        if (timed.TryGetValue((seconds, scaled), out var wait)) return wait;
        wait = new WaitSeconds(seconds, scaled);
        if (timed.Count < KeptDurations) timed.TryAdd((seconds, scaled), wait);
        return wait;
    }
}

internal sealed class WaitSeconds(float seconds, bool scaled) : Wait
{
    public readonly float Duration = seconds;
    public readonly bool Scaled = scaled;
}
internal sealed class WaitEndOfFrame : Wait { }
internal sealed class WaitFrame : Wait { }
internal sealed class WaitUntil(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }

/// <summary>A running timed sequence; pass it to StopSequence to end it.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner) { Owner = owner; }
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal enum Until { Frame, Time, EndOfFrame, Other, Condition }
    internal Until Mode;
    /// <summary>The scheduler entry of a timed wait, and whether it has come due.</summary>
    internal Scheduler.Handle Timer;
    internal bool TimeUp;
    internal int LastStepFrame;
    internal Sequence? Awaited;
    internal Func<bool>? Condition;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs the timed sequences of every behaviour at the frame's two resume points. A timed wait is an entry
/// of the engine's scheduler that marks its sequence due; the sequence itself resumes at the next resume
/// point, in the order sequences started, like every other kind of wait.
/// </summary>
internal sealed class Sequences
{
    static readonly Action<object> timeUp = s => ((Sequence)s).TimeUp = true;
    readonly Engine engine;
    readonly List<Sequence> running = new();

    public Sequences(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence(owner);
        if (owner.destroyed || owner.Owner == null || !owner.Owner.ActiveInHierarchy)
        {
            engine.Log.Warning($"{owner.GetType().Name}: a timed sequence cannot start on an inactive object", owner.Owner);
            s.IsRunning = false;
            return s;
        }
        s.Stack.Push(routine);
        running.Add(s);
        Step(s);
        // A sequence that ended before its first wait must not linger in the running list.
        if (!s.IsRunning) running.Remove(s);
        return s;
    }

    public void Stop(Sequence? s)
    {
        if (s == null || !s.IsRunning) return;
        End(s);
        running.Remove(s);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var s = running[i];
            if (s.Owner != owner) continue;
            End(s);
            running.RemoveAt(i);
        }
    }

    /// <summary>After the delayed calls: resumes sequences waiting on a frame, a time or another sequence.</summary>
    public void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>At the very end of the frame: resumes sequences waiting for it.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        int frame = engine.Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            bool ready;
            if (endOfFrame) ready = s.Mode == Sequence.Until.EndOfFrame && s.LastStepFrame <= frame;
            else ready = s.Mode switch
            {
                Sequence.Until.Frame => s.LastStepFrame < frame,
                Sequence.Until.Time => s.TimeUp && s.LastStepFrame < frame,
                Sequence.Until.Other => s.Awaited == null || !s.Awaited.IsRunning,
                Sequence.Until.Condition => SafeCondition(s),
                _ => false,
            };
            if (!ready) continue;
            Step(s);
            if (!s.IsRunning)
            {
                int at = running.IndexOf(s);
                if (at >= 0) { running.RemoveAt(at); if (at <= i) { i--; count--; } }
            }
        }
    }

    bool SafeCondition(Sequence s)
    {
        try { return s.Condition!(); }
        catch (Exception e) { engine.Lifecycle.Report(s.Owner, "sequence condition", e); s.IsRunning = false; return false; }
    }

    /// <summary>Advances a sequence to its next wait.</summary>
    void Step(Sequence s)
    {
        s.LastStepFrame = engine.Time.FrameCount;
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                engine.Lifecycle.Report(s.Owner, "timed sequence", e);
                s.IsRunning = false;
                break;
            }
            if (!s.IsRunning) return;   // stopped from inside
            if (!more) { s.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    s.Mode = Sequence.Until.Frame; return;
                case WaitSeconds w:
                    var lane = w.Scaled ? Lane.Scaled : Lane.Real;
                    s.Mode = Sequence.Until.Time;
                    s.TimeUp = false;
                    s.Timer = engine.Scheduler.At(lane, engine.Scheduler.Now(lane) + w.Duration, timeUp, s);
                    return;
                case WaitEndOfFrame:
                    s.Mode = Sequence.Until.EndOfFrame; return;
                case WaitUntil u:
                    s.Mode = Sequence.Until.Condition; s.Condition = u.Condition; return;
                case IEnumerator nested:
                    s.Stack.Push(nested); continue;
                case Sequence other:
                    s.Mode = Sequence.Until.Other; s.Awaited = other; return;
                default:
                    s.Mode = Sequence.Until.Frame; return;
            }
        }
        if (s.Stack.Count == 0) s.IsRunning = false;
    }

    void End(Sequence s)
    {
        s.IsRunning = false;
        engine.Scheduler.Cancel(s.Timer);
    }

    public void Clear()
    {
        foreach (var s in running) End(s);
        running.Clear();
    }
}
