using System.Collections.Concurrent;
using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a parts-based model: keeps the parameter values and the
/// current state, poses the named descendant parts once a frame (rest pose × blended clip rotations)
/// and computes the root motion, which goes to the object's <c>OnAnimatorMove</c> receivers or, with
/// <see cref="ApplyRootMotion"/>, to its transform. A disabled animator writes nothing.
/// </summary>
public sealed partial class Animator : Behaviour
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

    protected internal override void OnActivate()
    {
        Engine.Animation.Register(this);
        PrepareEvents();
    }

    /// <summary>The events of the controller's clips reach this object as messages: looked up once, here.</summary>
    void PrepareEvents()
    {
        if (controller == null) return;
        var states = controller.States;
        for (int i = 0; i < states.Count; i++) PrepareEvents(states[i].Motion);
    }

    void PrepareEvents(Motion? motion)
    {
        if (motion is AnimationClip clip)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++) Owner.PrepareMessage(events[i].Message);
        }
        else if (motion is BlendTree tree)
            for (int i = 0; i < tree.children.Count; i++) PrepareEvents(tree.children[i].motion);
    }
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
}
