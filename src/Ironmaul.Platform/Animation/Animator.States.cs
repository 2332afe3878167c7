namespace Ironmaul.Platform;

// Which state plays: playing and blending to states, what game code reads of them, and keeping up with a changed controller.
public sealed partial class Animator
{
    /// <summary>Switches to a state at once. Without a time, a state already playing carries on and another
    /// starts from 0. An unknown state logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        Sync();
        var s = controller?.FindState(stateName ?? "");
        if (s == null) { Warn(WarnKind.State, stateName ?? ""); return; }
        PlayState(s.Index, normalizedTime);
    }

    public void Play(int stateHash, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        Sync();
        var s = controller?.FindState(stateHash);
        if (s == null) { Warn(WarnKind.StateHash, "", stateHash); return; }
        PlayState(s.Index, normalizedTime);
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds. A state that already plays (or
    /// is being blended to) is left alone unless a time is given.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        Sync();
        var s = controller?.FindState(stateName ?? "");
        if (s == null) { Warn(WarnKind.State, stateName ?? ""); return; }
        bool timeGiven = float.IsFinite(normalizedTime);
        if (!timeGiven && (inTransition ? next.State == s.Index : current.State == s.Index)) return;
        StartTransition(s.Index, float.IsFinite(duration) ? duration : 0f, timeGiven ? normalizedTime : 0f);
    }

    public bool HasState(int layer, int stateHash) { Sync(); return layer == 0 && controller?.FindState(stateHash) != null; }

    void PlayState(int index, float normalizedTime)
    {
        float t;
        if (float.IsFinite(normalizedTime)) t = normalizedTime;
        else if (inTransition && next.State == index) t = next.Time;
        else if (!inTransition && current.State == index) return;
        else if (current.State == index) t = current.Time;
        else t = 0f;
        inTransition = false;
        Enter(ref current, index, t);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        Sync();
        return layer == 0 ? Info(current) : default;
    }

    /// <summary>The state being blended to; empty when no transition runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        Sync();
        return layer == 0 && inTransition ? Info(next) : default;
    }

    public bool IsInTransition(int layer) { Sync(); return layer == 0 && inTransition; }

    AnimatorStateInfo Info(in Slot s)
    {
        if (s.State < 0 || controller == null) return default;
        var st = controller.States[s.State];
        return new AnimatorStateInfo(st.Name, st.Hash, s.Time, LengthOf(st.Motion), StateRate(st), st.Loop);
    }

    /// <summary>Puts every part back at rest and binds the parts afresh on the next advance.</summary>
    public void Rebind()
    {
        rig?.RestoreRest();
        rig?.Clear();
    }

    void Sync()
    {
        var c = controller;
        if (c == synced && (c == null || c.Version == syncedVersion)) return;
        if (c != synced)
        {
            // A new controller: parts go back to rest, values to defaults, the default state plays.
            rig?.RestoreRest();
            rig?.Clear();
            ResetPlayback();
            synced = c;
        }
        syncedVersion = c?.Version ?? 0;
        if (c == null) return;
        int old = floats.Length, n = c.Parameters.Count;
        if (n > old)
        {
            Array.Resize(ref floats, n);
            Array.Resize(ref dampVelocity, n);
            Array.Resize(ref ints, n);
            Array.Resize(ref bools, n);
            for (int i = old; i < n; i++)
            {
                var p = c.Parameters[i];
                floats[i] = p.DefaultFloat;
                ints[i] = p.DefaultInt;
                bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
            }
        }
        if (current.State < 0 && c.DefaultState != null) Enter(ref current, c.DefaultState.Index, 0f);
        if (rig != null) rig.Discovered = false;
    }

    void Enter(ref Slot s, int index, float t)
    {
        var st = controller!.States[index];
        if (!float.IsFinite(t)) t = 0f;
        if (!st.Loop) t = Math.Clamp(t, 0f, 1f);
        s = new Slot { State = index, Time = t, Prev = t, EventFrom = t - EventEpsilon, Length = LengthOf(st.Motion) };
    }

    void StartTransition(int destination, float duration, float offset)
    {
        // An interrupted blend: its destination carries on as the source of the new one.
        if (inTransition) { current = next; inTransition = false; }
        if (!(duration > 0f) || current.State < 0) { Enter(ref current, destination, offset); return; }
        Enter(ref next, destination, offset);
        transitionElapsed = 0f;
        transitionDuration = duration;
        inTransition = true;
    }

    float StateRate(AnimatorState st)
    {
        float r = st.Speed;
        if (st.SpeedParameterHash != 0)
        {
            if (TryNumber(st.SpeedParameterHash, out float m)) r *= m;
            else Warn(WarnKind.Parameter, st.SpeedParameter!);
        }
        return float.IsFinite(r) ? r : 0f;
    }

    float LengthOf(Motion? m)
    {
        switch (m)
        {
            case AnimationClip clip: return clip.Length;
            case BlendTree tree when tree.Count > 0:
                Span<float> w = stackalloc float[tree.Count];
                TreeWeights(tree, w);
                float len = 0f;
                for (int i = 0; i < tree.Count; i++) if (w[i] > 0f) len += w[i] * LengthOf(tree.children[i].motion);
                return MathF.Max(0.001f, len);
            default: return 1f;
        }
    }

    void TreeWeights(BlendTree tree, Span<float> into)
    {
        if (!TryNumber(tree.HashX, out float x)) Warn(WarnKind.Parameter, tree.ParameterX);
        float y = 0f;
        if (tree.Kind == BlendTreeKind.Freeform2D && !TryNumber(tree.HashY, out y))
            Warn(WarnKind.Parameter, tree.ParameterY!);
        tree.Weights(x, y, into);
    }
}
