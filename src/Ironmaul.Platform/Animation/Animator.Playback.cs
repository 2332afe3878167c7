/*
 * Runs one frame of the state machine. Advance steps the current slot, and the next one during a
 * transition, then tests transitions, poses the rig, hands over root motion and finally sends clip
 * events. The order matters: Evaluate fills each slot's velocity, turn and dominant clip, which
 * root motion and event dispatch then read. A slot's Time is normalised, so 1 is one full pass,
 * and Prev and EventFrom mark where this frame's progress and the unsent events begin.
 */
using System.Numerics;
using System.Reflection;

namespace Ironmaul.Platform;

// One advance of the animator: states stepped, transitions taken, root motion handed over, clip events sent.
public sealed partial class Animator
{
    internal void Advance(float dt)
    {
        Sync();
        // Cleared before the early return, so an animator with nothing to play does not keep
        // reporting the last frame's motion.
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        lastDeltaTime = dt;
        var c = controller;
        if (c == null || current.State < 0) return;
        rig ??= new Rig(this);
        if (!rig.Discovered) rig.Discover(c);

        float sdt = dt * speed;
        Step(ref current, sdt);
        if (inTransition)
        {
            Step(ref next, sdt);
            // The absolute value lets a transition finish even when a negative speed plays the
            // states backwards.
            transitionElapsed += MathF.Abs(sdt);
            // Finishing before CheckTransitions lets the newly entered state's own transitions be
            // tested in this same frame.
            if (transitionElapsed >= transitionDuration) { current = next; inTransition = false; }
        }
        CheckTransitions(c);

        // Pose: the fading-out state and the one blended in, each weighted.
        float wNext = inTransition ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 0f;
        rig.Begin();
        // With 0.1 s elapsed of a 0.25 s transition, wNext is 0.4, so the current state gets 0.6.
        Evaluate(ref current, 1f - wNext);
        if (inTransition) Evaluate(ref next, wNext);
        rig.Write();

        // Root motion of the progress each state made this advance.
        Vector3 local = Vector3.Zero;
        float turn = 0f;
        Accumulate(current, 1f - wNext, ref local, ref turn);
        if (inTransition) Accumulate(next, wNext, ref local, ref turn);
        if (!MathX.IsFinite(local)) local = Vector3.Zero;
        if (!float.IsFinite(turn)) turn = 0f;
        var tr = Transform;
        DeltaPosition = local == Vector3.Zero ? Vector3.Zero : Vector3.Transform(local, tr.Rotation);
        DeltaRotation = turn == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(tr.Up, turn * MathX.Deg2Rad);
        HandOverRootMotion();

        // Events last: their receivers may change anything, this animator included.
        var curClip = current.Dominant; float curFrom = current.EventFrom, curTo = current.Time;
        // Moved forward before anything is sent, so the same stretch is not sent again; the locals
        // keep the range even if a receiver changes the slots.
        current.EventFrom = current.Time;
        AnimationClip? nextClip = null; float nextFrom = 0f, nextTo = 0f;
        if (inTransition)
        {
            nextClip = next.Dominant; nextFrom = next.EventFrom; nextTo = next.Time;
            next.EventFrom = next.Time;
        }
        Dispatch(curClip, curFrom, curTo);
        Dispatch(nextClip, nextFrom, nextTo);
    }

    /// <summary>
    /// Turns seconds into normalised progress: 0.5 s at rate 1 in a 2 s motion adds 0.25. Length is
    /// kept in the slot so that Accumulate can turn progress back into seconds.
    /// </summary>
    void Step(ref Slot s, float sdt)
    {
        var st = controller!.States[s.State];
        s.Length = LengthOf(st.Motion);
        s.Prev = s.Time;
        float t = s.Time + sdt * StateRate(st) / s.Length;
        if (!float.IsFinite(t)) t = s.Time;
        // A looping state's time runs on past 1, so whole loops can be counted; any other state
        // stops at 0 or 1 and then makes no more progress.
        s.Time = st.Loop ? t : Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// Any-state transitions come first and may interrupt a running transition; the current state's
    /// own wait until none is running. In each list the first that passes wins, so list order is
    /// priority.
    /// </summary>
    void CheckTransitions(AnimatorController c)
    {
        var any = c.anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            int d = t.Destination.Index;
            // During a transition, "self" is the state being entered, so the transition does not
            // restart towards its own target each frame.
            if (!t.CanTransitionToSelf && d == (inTransition ? next.State : current.State)) continue;
            if (Passes(t)) { Fire(t); return; }
        }
        if (inTransition) return;
        var own = c.States[current.State].transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) { Fire(own[i]); return; }
    }

    /// <summary>
    /// Every condition must hold; with no conditions and no exit time the transition passes at
    /// once.
    /// </summary>
    bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime)) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var k = conds[i];
            int p = k.Index;
            bool ok = k.Mode switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => (k.Type == AnimatorParameterType.Int ? ints[p] : floats[p]) > k.Threshold,
                AnimatorConditionMode.Less => (k.Type == AnimatorParameterType.Int ? ints[p] : floats[p]) < k.Threshold,
                AnimatorConditionMode.Equals => ints[p] == (int)MathF.Round(k.Threshold),
                _ => ints[p] != (int)MathF.Round(k.Threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>A looping state passes an exit time below 1 once per loop; otherwise the time is a threshold.</summary>
    bool ExitReached(float exit)
    {
        var st = controller!.States[current.State];
        if (!st.Loop) return current.Time >= MathF.Min(exit, 1f);
        if (exit >= 1f) return current.Time >= exit;
        // Finds the first exit point after Prev. For exit 0.75, moving from 1.7 to 1.8 gives mark
        // 1.75, which is reached; moving from 1.8 to 1.9 gives 2.75, which is not.
        float mark = MathF.Floor(current.Prev - exit) + 1f + exit;
        return mark <= current.Time;
    }

    void Fire(AnimatorTransition t)
    {
        // Only triggers tested as set are consumed; one tested with IfNot was not set, and other
        // triggers keep waiting.
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Type == AnimatorParameterType.Trigger && conds[i].Mode == AnimatorConditionMode.If)
                bools[conds[i].Index] = false;
        StartTransition(t.Destination.Index, t.Duration, t.Offset);
    }

    void HandOverRootMotion()
    {
        var comps = Owner.components;
        bool handled = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c == this || c.destroyed || !c.live || c.startPending) continue;
            if (!ReceivesMove(c.GetType())) continue;
            // Set before the call, so a receiver that throws still counts as having taken over and
            // the default motion below is skipped.
            handled = true;
            try { c.OnAnimatorMove(); }
            catch (Exception e) { Engine.Lifecycle.Report(c, nameof(OnAnimatorMove), e); }
        }
        if (handled || !ApplyRootMotion) return;
        var tr = Transform;
        if (DeltaPosition != Vector3.Zero) tr.Position += DeltaPosition;
        if (DeltaRotation != Quaternion.Identity) tr.Rotation = DeltaRotation * tr.Rotation;
    }

    static bool ReceivesMove(Type t) => moveReceivers.GetOrAdd(t, static type =>
    {
        var mi = type.GetMethod(nameof(OnAnimatorMove), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The method declared on Component itself does not count; only a type that declares or
        // inherits its own version receives the move. The answer is cached per type.
        return mi != null && mi.DeclaringType != typeof(Component);
    });

    void Dispatch(AnimationClip? clip, float from, float to)
    {
        // The range excludes from and includes to, so an event on a frame boundary is sent once.
        // Standing still or playing backwards sends nothing.
        if (clip == null || to <= from) return;
        var events = clip.Events;
        if (events.Count == 0) return;
        if (!clip.Loop)
        {
            // Time can pass 1 when a non-looping clip sits in a looping blend tree; its events are
            // then sent in the first pass only.
            to = MathF.Min(to, 1f);
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].NormalizedTime;
                if (at > from && at <= to) Send(events[i]);
            }
            return;
        }
        // A looping clip passes each event once per loop (a long frame fires at most a few loops' worth).
        float k0 = MathF.Max(MathF.Floor(from), MathF.Floor(to) - 3f);
        // From 0.2 to 10.5, k0 is 7, so loops 7 to 10 are sent and the earlier ones dropped.
        for (int loop = 0; loop < 5; loop++)
        {
            float k = k0 + loop;
            if (k > to) break;
            for (int i = 0; i < events.Count; i++)
            {
                float at = k + events[i].NormalizedTime;
                if (at > from && at <= to) Send(events[i]);
            }
        }
    }

    void Send(in AnimationEvent e)
    {
        // Checked before each event, because the receiver of an earlier one may have disabled this
        // animator.
        if (!IsActiveAndEnabled) return;
        Owner.SendMessage(e.Message, e.Argument);
    }
}
