namespace Ironmaul.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        Index = index;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; internal set; }
    public int DefaultInt { get; internal set; }
    public bool DefaultBool { get; internal set; }
    internal int Index { get; }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test a transition makes on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    internal int Index { get; init; }
    internal AnimatorParameterType Type { get; init; }
}

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an exit
/// time, once the source state's normalised time has reached it. The blend lasts <see cref="Duration"/>
/// seconds of animator time.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state from which the transition may fire.</summary>
    public float ExitTime { get; set; }
    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; set; } = 0.25f;
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: may fire while the destination already plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        var p = controller.FindParameter(parameter)
            ?? throw new ArgumentException($"controller {controller.Name} has no parameter \"{parameter}\"");
        bool ok = mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            _ => p.Type == AnimatorParameterType.Int,
        };
        if (!ok) throw new ArgumentException($"condition {mode} does not apply to {p.Type} parameter \"{parameter}\"");
        conditions.Add(new AnimatorCondition(mode, parameter, threshold) { Index = p.Index, Type = p.Type });
        controller.Touch();
        return this;
    }

    public AnimatorTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);
    public AnimatorTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);
    public AnimatorTransition Greater(string parameter, float threshold) => When(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(AnimatorConditionMode.Less, parameter, threshold);
    public AnimatorTransition IsEqual(string parameter, int value) => When(AnimatorConditionMode.Equals, parameter, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(AnimatorConditionMode.NotEqual, parameter, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 1f;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}

/// <summary>A state of the base layer: what it plays, how fast, and where it can go.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorController controller, string name, Motion? motion, int index)
    {
        this.controller = controller;
        Name = name;
        Hash = Animator.StringToHash(name);
        Motion = motion;
        Index = index;
    }

    public string Name { get; }
    public int Hash { get; }
    public Motion? Motion { get; set; }
    /// <summary>Playback speed of the state (negative plays backwards).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Optional float parameter the speed is multiplied by.</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set { speedParameter = value; SpeedParameterHash = value == null ? 0 : Animator.StringToHash(value); }
    }
    string? speedParameter;
    internal int SpeedParameterHash { get; private set; }
    internal int Index { get; }

    /// <summary>A state without a motion lasts one second and does not loop.</summary>
    public bool Loop => Motion?.Loop ?? false;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!controller.Owns(destination)) throw new ArgumentException($"state {destination.Name} belongs to another controller");
        var t = new AnimatorTransition(controller, this, destination);
        transitions.Add(t);
        controller.Touch();
        return t;
    }

    public AnimatorState WithSpeed(float speed, string? parameter = null)
    {
        Speed = float.IsFinite(speed) ? speed : 1f;
        SpeedParameter = parameter;
        return this;
    }

    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>
/// Parameters, states and transitions of one base layer, built in code. Many animators share one
/// controller; what changes while playing (values, current state, times) lives in each animator.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();
    readonly Dictionary<int, AnimatorParameter> parametersByHash = new();
    readonly Dictionary<int, AnimatorState> statesByHash = new();
    AnimatorState? defaultState;

    public AnimatorController(string name = "Animator Controller") { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>Grows with every structural change, so animators can catch up.</summary>
    internal int Version { get; private set; }
    internal void Touch() => Version++;

    /// <summary>The state an animator starts in (the first state added unless set).</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value != null && !Owns(value)) throw new ArgumentException($"state {value.Name} belongs to another controller");
            defaultState = value;
            Touch();
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        Add(name, AnimatorParameterType.Float).DefaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInteger(string name, int defaultValue = 0)
    {
        Add(name, AnimatorParameterType.Int).DefaultInt = defaultValue;
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Add(name, AnimatorParameterType.Bool).DefaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Add(name, AnimatorParameterType.Trigger);
        return this;
    }

    AnimatorParameter Add(string name, AnimatorParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a parameter needs a name");
        var p = new AnimatorParameter(name, type, parameters.Count);
        if (parametersByHash.TryGetValue(p.Hash, out var old))
            throw new ArgumentException(old.Name == name
                ? $"controller {Name} already has a parameter \"{name}\""
                : $"parameter names \"{name}\" and \"{old.Name}\" share a hash");
        parameters.Add(p);
        parametersByHash[p.Hash] = p;
        Touch();
        return p;
    }

    public AnimatorState AddState(string name, Motion? motion = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name");
        var s = new AnimatorState(this, name, motion, states.Count) { Speed = float.IsFinite(speed) ? speed : 1f };
        if (statesByHash.TryGetValue(s.Hash, out var old))
            throw new ArgumentException(old.Name == name
                ? $"controller {Name} already has a state \"{name}\""
                : $"state names \"{name}\" and \"{old.Name}\" share a hash");
        states.Add(s);
        statesByHash[s.Hash] = s;
        defaultState ??= s;
        Touch();
        return s;
    }

    /// <summary>A transition that may fire whatever state plays (checked before the state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!Owns(destination)) throw new ArgumentException($"state {destination.Name} belongs to another controller");
        var t = new AnimatorTransition(this, null, destination);
        anyState.Add(t);
        Touch();
        return t;
    }

    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name), name);
    public AnimatorParameter? FindParameter(int hash) => parametersByHash.TryGetValue(hash, out var p) ? p : null;
    AnimatorParameter? FindParameter(int hash, string name) =>
        parametersByHash.TryGetValue(hash, out var p) && p.Name == name ? p : null;

    public AnimatorState? FindState(string name)
    {
        if (name.StartsWith(Animator.BaseLayerPrefix, StringComparison.Ordinal)) name = name[Animator.BaseLayerPrefix.Length..];
        return statesByHash.TryGetValue(Animator.StringToHash(name), out var s) && s.Name == name ? s : null;
    }

    public AnimatorState? FindState(int hash) => statesByHash.TryGetValue(hash, out var s) ? s : null;

    internal bool Owns(AnimatorState s) => s.Index < states.Count && states[s.Index] == s;

    public override string ToString() => $"AnimatorController({Name})";
}
