using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>What an animator state plays: a procedural clip or a blend tree of motions.</summary>
public abstract class Motion
{
    protected Motion(string name) { Name = name ?? ""; }

    public string Name { get; }

    /// <summary>True when the motion repeats; its state's normalised time then grows past 1.</summary>
    public abstract bool Loop { get; }
}

/// <summary>A named message sent to the animated object when a clip passes a moment of its loop.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Message, object? Argument);

/// <summary>
/// A procedural clip: a pose function of normalised time (0..1 within one loop) that sets local rotations
/// and offsets of named parts relative to their rest pose, the velocity the clip moves its root with,
/// and timed events.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly List<AnimationEvent> events = new();
    bool loop;

    public AnimationClip(string name, float length, bool loop, Action<ClipPose, float>? pose = null) : base(name)
    {
        Length = length;
        this.loop = loop;
        Pose = pose;
    }

    /// <summary>Seconds one pass of the clip lasts at speed 1 (never below a millisecond).</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) ? MathF.Max(0.001f, value) : 1f;
    }
    float length = 1f;

    public override bool Loop => loop;
    public void SetLoop(bool value) => loop = value;

    /// <summary>Sets part rotations and offsets for a normalised time in [0, 1].</summary>
    public Action<ClipPose, float>? Pose { get; set; }

    /// <summary>Metres per second the clip moves its root, in the object's local space.</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Degrees per second the clip turns its root about its up axis (positive turns forward towards right).</summary>
    public float RootAngularVelocity { get; set; }

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Sends <paramref name="message"/> to the object each time playback passes the moment (0..1).</summary>
    public AnimationClip AddEvent(float normalizedTime, string message, object? argument = null)
    {
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), message, argument);
        int i = events.Count;
        while (i > 0 && events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        events.Insert(i, e);
        return this;
    }

    public AnimationClip WithRootMotion(Vector3 velocity, float angularVelocity = 0f)
    {
        RootVelocity = velocity;
        RootAngularVelocity = angularVelocity;
        return this;
    }

    public override string ToString() => $"AnimationClip({Name})";
}

public enum BlendTreeKind { Simple1D, Freeform2D }

/// <summary>
/// Blends child motions by one float parameter (neighbouring thresholds) or two (gradient bands over
/// child positions). Children play in step: they share the state's normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    internal readonly List<(Motion motion, Vector2 position)> children = new();

    /// <summary>A one-parameter blend; add children with thresholds.</summary>
    public BlendTree(string parameter) : base("Blend Tree")
    {
        Kind = BlendTreeKind.Simple1D;
        ParameterX = parameter;
        HashX = Animator.StringToHash(parameter);
    }

    /// <summary>A two-parameter blend; add children at positions.</summary>
    public BlendTree(string parameterX, string parameterY) : base("Blend Tree")
    {
        Kind = BlendTreeKind.Freeform2D;
        ParameterX = parameterX;
        ParameterY = parameterY;
        HashX = Animator.StringToHash(parameterX);
        HashY = Animator.StringToHash(parameterY);
    }

    public BlendTreeKind Kind { get; }
    public string ParameterX { get; }
    public string? ParameterY { get; }
    internal int HashX { get; }
    internal int HashY { get; }
    public int Count => children.Count;

    public override bool Loop
    {
        get
        {
            for (int i = 0; i < children.Count; i++) if (children[i].motion.Loop) return true;
            return false;
        }
    }

    /// <summary>Adds a child of a one-parameter blend (kept in threshold order).</summary>
    public BlendTree Add(Motion motion, float threshold)
    {
        if (Kind != BlendTreeKind.Simple1D) throw new InvalidOperationException($"blend tree {Name} blends by two parameters: give a position");
        Check(motion);
        int i = children.Count;
        while (i > 0 && children[i - 1].position.X > threshold) i--;
        children.Insert(i, (motion, new Vector2(threshold, 0f)));
        return this;
    }

    /// <summary>Adds a child of a two-parameter blend at (x, y).</summary>
    public BlendTree Add(Motion motion, float x, float y)
    {
        if (Kind != BlendTreeKind.Freeform2D) throw new InvalidOperationException($"blend tree {Name} blends by one parameter: give a threshold");
        Check(motion);
        children.Add((motion, new Vector2(x, y)));
        return this;
    }

    void Check(Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (children.Count >= MaxChildren) throw new InvalidOperationException($"blend tree {Name} holds at most {MaxChildren} motions");
        if (motion == this || (motion is BlendTree t && t.Contains(this)))
            throw new InvalidOperationException($"blend tree {Name} cannot contain itself");
    }

    bool Contains(BlendTree tree)
    {
        foreach (var (m, _) in children)
            if (m == tree || (m is BlendTree t && t.Contains(tree))) return true;
        return false;
    }

    internal const int MaxChildren = 32;

    /// <summary>Weights of the children for the parameter values; they sum to 1 (when there are children).</summary>
    internal void Weights(float x, float y, Span<float> into)
    {
        int n = children.Count;
        if (n == 0) return;
        into.Slice(0, n).Clear();
        if (Kind == BlendTreeKind.Simple1D)
        {
            if (!float.IsFinite(x)) x = 0f;
            if (n == 1 || x <= children[0].position.X) { into[0] = 1f; return; }
            if (x >= children[n - 1].position.X) { into[n - 1] = 1f; return; }
            for (int i = 0; i < n - 1; i++)
            {
                float a = children[i].position.X, b = children[i + 1].position.X;
                if (x < a || x >= b) continue;
                float f = b - a < 1e-6f ? 1f : (x - a) / (b - a);
                into[i] = 1f - f;
                into[i + 1] = f;
                return;
            }
            into[n - 1] = 1f;
            return;
        }

        if (!float.IsFinite(x)) x = 0f;
        if (!float.IsFinite(y)) y = 0f;
        var p = new Vector2(x, y);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = children[i].position;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var pij = children[j].position - pi;
                float d2 = pij.LengthSquared();
                if (d2 < 1e-10f) continue;
                float h = 1f - Vector2.Dot(p - pi, pij) / d2;
                w = MathF.Min(w, Math.Clamp(h, 0f, 1f));
            }
            into[i] = w;
            sum += w;
        }
        if (sum > 1e-6f)
        {
            for (int i = 0; i < n; i++) into[i] /= sum;
            return;
        }
        // Outside every band (or coincident children): the nearest child plays alone.
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(p, children[i].position);
            if (d < bestD) { bestD = d; best = i; }
        }
        into[best] = 1f;
    }
}

/// <summary>
/// What a clip's pose function writes into: rotations (relative to each part's rest pose) and local
/// position offsets of named descendant parts. Parts a clip does not set stay at rest in that clip.
/// </summary>
public sealed class ClipPose
{
    readonly Animator animator;
    internal ClipPose(Animator animator) { this.animator = animator; }

    /// <summary>The animator being posed (its parameters may shape the pose).</summary>
    public Animator Animator => animator;

    public void SetRotation(string part, Quaternion rotation) => animator.PoseRotation(part, rotation);

    /// <summary>Rotation from Euler angles in degrees (applied z, x, y).</summary>
    public void SetEuler(string part, float x, float y, float z) => animator.PoseRotation(part, MathX.Euler(x, y, z));
    public void SetEuler(string part, Vector3 degrees) => animator.PoseRotation(part, MathX.Euler(degrees));

    /// <summary>Local position offset from the part's rest position.</summary>
    public void SetOffset(string part, Vector3 offset) => animator.PoseOffset(part, offset);

    public float GetFloat(string parameter) => animator.GetFloat(parameter);
    public bool GetBool(string parameter) => animator.GetBool(parameter);
    public int GetInteger(string parameter) => animator.GetInteger(parameter);
}
