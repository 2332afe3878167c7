using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// A step sound every stride its object covers on the ground, louder at a run: read from how far the
/// object moved, so the hero, the soldiers and anything walking share it.
/// </summary>
public class Footsteps : Behaviour
{
    public float Stride = 1.3f;
    public float Volume = 0.45f;
    /// <summary>Faster than this (m/s) sounds at full volume.</summary>
    public float RunSpeed = 6f;
    /// <summary>Heard at full volume within this many metres.</summary>
    public float HeardFully = 1f;
    /// <summary>Above the ground by more than this, nothing sounds.</summary>
    public float MaxHeight = 0.3f;

    Vector3 last;
    float travelled;
    bool started;
    IReadOnlyList<AudioClip>? steps;
    int nextStep;

    // The step sounds are looked up as the walker is made (the scene's load), not at its first step.
    protected override void OnCreate() => steps = SoundBank.Footsteps;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        if (!started) { last = at; started = true; steps ??= SoundBank.Footsteps; return; }
        var step = at - last;
        last = at;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float flat = new Vector2(step.X, step.Z).Length();
        // A jump, a fall or a teleport is no step.
        if (MathF.Abs(step.Y) > MaxHeight || flat > 3f) { travelled = 0f; return; }
        travelled += flat;
        if (travelled < Stride) return;
        travelled -= Stride;
        float speed = flat / dt;
        // Each walker steps through the variants in turn (no draw on the game's random for a sound).
        var clip = steps![nextStep++ % steps.Count];
        Audio.PlayClipAtPoint(clip, at, Volume * Math.Clamp(0.4f + 0.6f * speed / RunSpeed, 0.4f, 1f), HeardFully);
    }
}
