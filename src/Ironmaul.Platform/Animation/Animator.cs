using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Ironmaul.Platform;

/// <summary>What a layer of an animator is playing, as game code reads it.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? name;

    internal AnimatorStateInfo(string name, int hash, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        NameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name ("" when nothing plays).</summary>
    public string Name => name ?? "";
    public int NameHash { get; }
    public int ShortNameHash => NameHash;
    /// <summary>Passes through the state: 1.5 is halfway through the second loop; a clip that does not
    /// loop stops at 1.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at speed 1 (blended for a blend tree).</summary>
    public float Length { get; }
    /// <summary>The state's speed including its speed parameter.</summary>
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>True for the state's name, with or without the "Base Layer." prefix.</summary>
    public bool IsName(string stateName)
    {
        if (name == null || stateName == null) return false;
        if (stateName.Length == name.Length) return stateName == name;
        return stateName.Length == name.Length + Animator.BaseLayerPrefix.Length
            && stateName.StartsWith(Animator.BaseLayerPrefix, StringComparison.Ordinal)
            && stateName.EndsWith(name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a parts-based model: keeps the parameter values and the
/// current state, poses the named descendant parts once a frame (rest pose × blended clip rotations)
/// and computes the root motion, which goes to the object's <c>OnAnimatorMove</c> receivers or, with
/// <see cref="ApplyRootMotion"/>, to its transform. A disabled animator writes nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayerPrefix = "Base Layer.";
    const int NoState = -1;
    const float EventEpsilon = 1e-4f;

    struct Slot
    {
        public int State;
        public float Time, Prev, EventFrom, Length;
        public Vector3 Velocity;
        public float Turn;
        public AnimationClip? Dominant;
        public float DominantWeight;
    }

    AnimatorController? controller;
    float speed = 1f;

    // Playback state; a spawned clone starts afresh (see OnCloned).
    [NotCloned] AnimatorController? synced;
    int syncedVersion;
    [NotCloned] float[] floats = Array.Empty<float>();
    [NotCloned] float[] dampVelocity = Array.Empty<float>();
    [NotCloned] int[] ints = Array.Empty<int>();
    [NotCloned] bool[] bools = Array.Empty<bool>();
    Slot current = new() { State = NoState }, next = new() { State = NoState };
    bool inTransition;
    float transitionElapsed, transitionDuration;
    float lastDeltaTime;
    [NotCloned] Rig? rig;

    static readonly ConcurrentDictionary<Type, bool> moveReceivers = new();

    public AnimatorController? Controller
    {
        get => controller;
        set { if (value != controller) controller = value; }
    }

    /// <summary>Playback speed of the whole animator (states, transitions and root motion).</summary>
    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    /// <summary>Move the transform by the root motion when no component on the object receives it.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>World-space displacement of the root in the last advance.</summary>
    public Vector3 DeltaPosition { get; internal set; }
    /// <summary>World-space turn of the root in the last advance.</summary>
    public Quaternion DeltaRotation { get; internal set; } = Quaternion.Identity;
    /// <summary>Root motion of the last advance per second of frame time.</summary>
    public Vector3 Velocity => lastDeltaTime > 0f ? DeltaPosition / lastDeltaTime : Vector3.Zero;

    /// <summary>Stable hash of a parameter or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }
        return (int)h;
    }

    // ---- lifecycle ----
    protected internal override void OnActivate() => Engine.Animation.Register(this);
    protected internal override void OnDeactivate() => Engine.Animation.Unregister(this);

    /// <summary>Parameter values back to nothing and no state playing (a clone, or a new controller).</summary>
    void ResetPlayback()
    {
        floats = Array.Empty<float>();
        dampVelocity = Array.Empty<float>();
        ints = Array.Empty<int>();
        bools = Array.Empty<bool>();
        current = new Slot { State = NoState };
        next = new Slot { State = NoState };
        inTransition = false;
    }

    internal override void OnCloned()
    {
        synced = null;
        syncedVersion = 0;
        ResetPlayback();
        rig = null;
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
    }

    // ---- parameters ----
    public void SetFloat(string name, float value) => SetFloatAt(Param(name, AnimatorParameterType.Float), value);
    public void SetFloat(int id, float value) => SetFloatAt(Param(id, AnimatorParameterType.Float), value);

    /// <summary>Moves the parameter towards <paramref name="value"/> with critically damped smoothing that
    /// takes about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Param(name, AnimatorParameterType.Float), value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Param(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i < 0 ? 0f : floats[i]; }
    public float GetFloat(int id) { int i = Param(id, AnimatorParameterType.Float); return i < 0 ? 0f : floats[i]; }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i < 0 ? 0 : ints[i]; }
    public int GetInteger(int id) { int i = Param(id, AnimatorParameterType.Int); return i < 0 ? 0 : ints[i]; }

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && bools[i]; }
    public bool GetBool(int id) { int i = Param(id, AnimatorParameterType.Bool); return i >= 0 && bools[i]; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = false; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = false; }
    /// <summary>True while a trigger waits to be consumed.</summary>
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && bools[i]; }

    void SetFloatAt(int i, float value)
    {
        if (i < 0 || !float.IsFinite(value)) return;
        floats[i] = value;
        dampVelocity[i] = 0f;
    }

    void DampFloatAt(int i, float value, float dampTime, float deltaTime)
    {
        if (i < 0 || !float.IsFinite(value)) return;
        if (!(dampTime > 0f)) { SetFloatAt(i, value); return; }
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        float v = dampVelocity[i];
        float r = MathX.SmoothDamp(floats[i], value, ref v, dampTime, deltaTime);
        if (!float.IsFinite(r) || !float.IsFinite(v)) { r = value; v = 0f; }
        floats[i] = r;
        dampVelocity[i] = v;
    }

    int Param(string name, AnimatorParameterType type)
    {
        Sync();
        var p = controller?.FindParameter(name ?? "");
        if (p == null) { Warn(WarnKind.Parameter, name ?? ""); return -1; }
        if (p.Type != type) { Warn(WarnKind.ParameterType, p.Name, (int)type); return -1; }
        return p.Index;
    }

    int Param(int hash, AnimatorParameterType type)
    {
        Sync();
        var p = controller?.FindParameter(hash);
        if (p == null) { Warn(WarnKind.ParameterHash, "", hash); return -1; }
        if (p.Type != type) { Warn(WarnKind.ParameterType, p.Name, (int)type); return -1; }
        return p.Index;
    }

    /// <summary>A float or int parameter by hash, for blend trees and speed multipliers.</summary>
    bool TryNumber(int hash, out float value)
    {
        var p = controller!.FindParameter(hash);
        if (p != null)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Float: value = floats[p.Index]; return true;
                case AnimatorParameterType.Int: value = ints[p.Index]; return true;
            }
        }
        value = 0f;
        return false;
    }

    // ---- states ----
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

    // ---- keeping up with the controller ----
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

    // ---- the frame ----
    internal void Advance(float dt)
    {
        Sync();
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
            transitionElapsed += MathF.Abs(sdt);
            if (transitionElapsed >= transitionDuration) { current = next; inTransition = false; }
        }
        CheckTransitions(c);

        // Pose: the fading-out state and the one blended in, each weighted.
        float wNext = inTransition ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 0f;
        rig.Begin();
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

    void Step(ref Slot s, float sdt)
    {
        var st = controller!.States[s.State];
        s.Length = LengthOf(st.Motion);
        s.Prev = s.Time;
        float t = s.Time + sdt * StateRate(st) / s.Length;
        if (!float.IsFinite(t)) t = s.Time;
        s.Time = st.Loop ? t : Math.Clamp(t, 0f, 1f);
    }

    void CheckTransitions(AnimatorController c)
    {
        var any = c.anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            int d = t.Destination.Index;
            if (!t.CanTransitionToSelf && d == (inTransition ? next.State : current.State)) continue;
            if (Passes(t)) { Fire(t); return; }
        }
        if (inTransition) return;
        var own = c.States[current.State].transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) { Fire(own[i]); return; }
    }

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
        float mark = MathF.Floor(current.Prev - exit) + 1f + exit;
        return mark <= current.Time;
    }

    void Fire(AnimatorTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Type == AnimatorParameterType.Trigger && conds[i].Mode == AnimatorConditionMode.If)
                bools[conds[i].Index] = false;
        StartTransition(t.Destination.Index, t.Duration, t.Offset);
    }

    void Evaluate(ref Slot s, float weight)
    {
        s.Velocity = Vector3.Zero;
        s.Turn = 0f;
        s.Dominant = null;
        s.DominantWeight = 0f;
        var st = controller!.States[s.State];
        // A state with nothing to play holds every part at rest for its weight.
        if (st.Motion == null) rig!.HoldRest(weight);
        else EvaluateMotion(st.Motion, weight, 1f, s.Time, ref s);
    }

    void EvaluateMotion(Motion m, float weight, float local, float t, ref Slot s)
    {
        if (m is AnimationClip clip)
        {
            float ct = clip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
            if (weight > 1e-5f) rig!.PoseClip(clip, weight, ct);
            s.Velocity += clip.RootVelocity * local;
            s.Turn += clip.RootAngularVelocity * local;
            if (local > s.DominantWeight) { s.Dominant = clip; s.DominantWeight = local; }
            return;
        }
        var tree = (BlendTree)m;
        int n = tree.Count;
        if (n == 0) { if (weight > 1e-5f) rig!.HoldRest(weight); return; }
        Span<float> w = stackalloc float[n];
        TreeWeights(tree, w);
        for (int i = 0; i < n; i++)
            if (w[i] > 1e-5f) EvaluateMotion(tree.children[i].motion, weight * w[i], local * w[i], t, ref s);
    }

    static void Accumulate(in Slot s, float weight, ref Vector3 local, ref float turn)
    {
        float seconds = (s.Time - s.Prev) * s.Length;
        if (seconds == 0f || weight <= 0f) return;
        local += s.Velocity * (seconds * weight);
        turn += s.Turn * seconds * weight;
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
        return mi != null && mi.DeclaringType != typeof(Component);
    });

    void Dispatch(AnimationClip? clip, float from, float to)
    {
        if (clip == null || to <= from) return;
        var events = clip.Events;
        if (events.Count == 0) return;
        if (!clip.Loop)
        {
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
        if (!IsActiveAndEnabled) return;
        Owner.SendMessage(e.Message, e.Argument);
    }

    // ---- posing parts (called from ClipPose inside pose functions) ----
    internal void PoseRotation(string part, Quaternion rotation) => rig?.SetRotation(part, rotation);
    internal void PoseOffset(string part, Vector3 offset) => rig?.SetOffset(part, offset);

    enum WarnKind { Parameter, ParameterHash, ParameterType, State, StateHash, Part }

    /// <summary>One warning per controller, kind and name; the text is built only then.</summary>
    void Warn(WarnKind kind, string key, int number = 0)
    {
        if (Owner == null || !Engine.Animation.FirstWarning(controller, (int)kind, key, number)) return;
        string text = kind switch
        {
            WarnKind.Parameter => $"animator has no parameter \"{key}\"",
            WarnKind.ParameterHash => $"animator has no parameter with hash {number}",
            WarnKind.ParameterType => $"animator parameter \"{key}\" is not a {(AnimatorParameterType)number}",
            WarnKind.State => $"animator has no state \"{key}\"",
            WarnKind.StateHash => $"animator has no state with hash {number}",
            _ => $"animator finds no part \"{key}\" under {Name}",
        };
        Log.Warning(text, Owner);
    }

    /// <summary>
    /// The parts an animator poses: named descendants bound once, their rest poses, and the weighted sums
    /// of the clips' rotations and offsets for the frame being built.
    /// </summary>
    sealed class Rig
    {
        readonly Animator animator;
        readonly ClipPose pose;
        readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
        Transform?[] parts = new Transform?[8];
        Quaternion[] restRotation = new Quaternion[8];
        Vector3[] restPosition = new Vector3[8];
        Vector4[] sumRotation = new Vector4[8];
        Vector3[] sumOffset = new Vector3[8];
        Quaternion[] clipRotation = new Quaternion[8];
        Vector3[] clipOffset = new Vector3[8];
        int[] stamp = new int[8];
        int[] touched = new int[8];
        int count, touchedCount, clipStamp;
        float totalWeight;
        bool discovering, inClip;

        public bool Discovered;

        public Rig(Animator animator)
        {
            this.animator = animator;
            pose = new ClipPose(animator);
        }

        /// <summary>Runs every clip's pose once so that all parts are bound (and their rest poses taken) up front.</summary>
        public void Discover(AnimatorController c)
        {
            Discovered = true;
            discovering = true;
            try
            {
                foreach (var s in c.States) DiscoverMotion(s.Motion);
            }
            finally { discovering = false; }
        }

        void DiscoverMotion(Motion? m)
        {
            if (m is AnimationClip clip)
            {
                if (clip.Pose == null) return;
                try { clip.Pose(pose, 0f); }
                catch (Exception e) { animator.Engine.Lifecycle.Report(animator, $"pose of {clip.Name}", e); }
            }
            else if (m is BlendTree tree)
                foreach (var (child, _) in tree.children) DiscoverMotion(child);
        }

        int Part(string name)
        {
            if (index.TryGetValue(name, out int i)) return i;
            i = count++;
            if (i == parts.Length) Grow();
            var t = animator.Transform.FindDeep(name);
            parts[i] = t;
            if (t != null)
            {
                restRotation[i] = t.LocalRotation;
                restPosition[i] = t.LocalPosition;
            }
            else animator.Warn(WarnKind.Part, name);
            stamp[i] = 0;
            sumRotation[i] = Vector4.Zero;
            sumOffset[i] = Vector3.Zero;
            index[name] = i;
            return i;
        }

        void Grow()
        {
            int n = parts.Length * 2;
            Array.Resize(ref parts, n);
            Array.Resize(ref restRotation, n);
            Array.Resize(ref restPosition, n);
            Array.Resize(ref sumRotation, n);
            Array.Resize(ref sumOffset, n);
            Array.Resize(ref clipRotation, n);
            Array.Resize(ref clipOffset, n);
            Array.Resize(ref stamp, n);
            Array.Resize(ref touched, n);
        }

        public void Begin()
        {
            Array.Clear(sumRotation, 0, count);
            Array.Clear(sumOffset, 0, count);
            totalWeight = 0f;
        }

        public void HoldRest(float weight) => totalWeight += weight;

        public void PoseClip(AnimationClip clip, float weight, float t)
        {
            totalWeight += weight;
            if (clip.Pose == null) return;
            clipStamp++;
            touchedCount = 0;
            inClip = true;
            try { clip.Pose(pose, t); }
            catch (Exception e) { animator.Engine.Lifecycle.Report(animator, $"pose of {clip.Name}", e); }
            finally { inClip = false; }
            // Sum (q - identity) so that parts this clip leaves alone count as rest for its weight.
            for (int k = 0; k < touchedCount; k++)
            {
                int i = touched[k];
                var q = clipRotation[i];
                if (q.W < 0f) q = Quaternion.Negate(q);
                sumRotation[i] += new Vector4(q.X, q.Y, q.Z, q.W - 1f) * weight;
                sumOffset[i] += clipOffset[i] * weight;
            }
        }

        int Touch(string part)
        {
            int i = Part(part);
            if (stamp[i] != clipStamp)
            {
                stamp[i] = clipStamp;
                touched[touchedCount++] = i;
                clipRotation[i] = Quaternion.Identity;
                clipOffset[i] = Vector3.Zero;
            }
            return i;
        }

        public void SetRotation(string part, Quaternion rotation)
        {
            if (discovering) { Part(part); return; }
            if (!inClip) return;
            clipRotation[Touch(part)] = rotation;
        }

        public void SetOffset(string part, Vector3 offset)
        {
            if (discovering) { Part(part); return; }
            if (!inClip) return;
            clipOffset[Touch(part)] = offset;
        }

        public void Write()
        {
            if (totalWeight <= 0f) return;
            for (int i = 0; i < count; i++)
            {
                var t = parts[i];
                if (t == null || t.Owner.destroyed) continue;
                var v = sumRotation[i];
                v.W += totalWeight;
                float len = v.Length();
                var q = len > 1e-6f && float.IsFinite(len) ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : Quaternion.Identity;
                var rot = Quaternion.Normalize(restRotation[i] * q);
                var off = sumOffset[i] / totalWeight;
                var pos = MathX.IsFinite(off) ? restPosition[i] + off : restPosition[i];
                if (t.LocalRotation != rot) t.LocalRotation = rot;
                if (t.LocalPosition != pos) t.LocalPosition = pos;
            }
        }

        public void RestoreRest()
        {
            for (int i = 0; i < count; i++)
            {
                var t = parts[i];
                if (t == null || t.Owner.destroyed) continue;
                t.LocalRotation = restRotation[i];
                t.LocalPosition = restPosition[i];
            }
        }

        public void Clear()
        {
            index.Clear();
            Array.Clear(parts, 0, count);
            count = 0;
            Discovered = false;
        }
    }
}

/// <summary>Advances every live animator once a frame, after the delayed calls and sequences.</summary>
internal sealed class AnimationSystem
{
    readonly LiveList<Animator> live = new();
    readonly HashSet<(object?, int, string, int)> warned = new();

    public int Count => live.Count;

    internal void Register(Animator a) => live.Add(a);

    internal void Unregister(Animator a) => live.Remove(a);

    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        foreach (var a in live)
        {
            if (a.destroyed || !a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { a.Engine.Lifecycle.Report(a, "animation", e); }
        }
    }

    /// <summary>True the first time a warning of this kind and key is asked for.</summary>
    internal bool FirstWarning(object? controller, int kind, string key, int number) => warned.Add((controller, kind, key, number));

    internal void Clear() => live.Clear();
}
