namespace Ironmaul.Platform;

/// <summary>
/// The engine's clocks. Game time and frame time are scaled by <see cref="TimeScale"/>. The running clocks
/// are doubles: a float clock loses a frame's worth of precision within hours (after ten hours a 1/60 s
/// frame would advance it by 1/64 s), so delayed calls and waits would drift; frame lengths stay floats.
/// </summary>
public sealed class Time
{
    float timeScale = 1f;

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run; the rest of the accumulator is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedTime { get; internal set; }

    public int FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Shared by the whole game: 0 pauses, 0.2 is slow motion, 1 is normal.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Seconds since the scene was loaded (scaled).</summary>
    public double TimeSinceLevelLoad => GameTime - LevelLoadTime;
    internal double LevelLoadTime { get; set; }

    /// <summary>Sets every running clock to <paramref name="seconds"/>, as if the game had run that long
    /// (long-run checks start here instead of stepping hours of frames).</summary>
    internal void RunFor(double seconds)
    {
        GameTime = UnscaledTime = FixedTime = seconds;
        LevelLoadTime = seconds;
    }
    internal double Accumulator { get; set; }
}
