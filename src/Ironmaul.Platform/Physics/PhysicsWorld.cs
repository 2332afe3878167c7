namespace Ironmaul.Platform;

/// <summary>The rigid-body world of a scene (placeholder until the physics layer lands).</summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;
    internal PhysicsWorld(Engine engine) { this.engine = engine; }
    public int BodyCount => 0;
    /// <summary>Milliseconds the last frame's physics steps took (debug overlay).</summary>
    public double LastStepMs { get; internal set; }
    internal void Step(float dt) { _ = engine; _ = dt; }
    internal void DispatchEvents() { }
    internal void Clear() { }
}
