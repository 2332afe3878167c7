using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>Plays an animator controller on a parts-based model (placeholder until animation lands).</summary>
public sealed class Animator : Behaviour
{
    public Vector3 DeltaPosition { get; internal set; }
    public Quaternion DeltaRotation { get; internal set; } = Quaternion.Identity;
}

/// <summary>Advances every live animator once a frame.</summary>
internal sealed class AnimationSystem
{
    internal void Advance(float dt) { _ = dt; }
    internal void Clear() { }
}
