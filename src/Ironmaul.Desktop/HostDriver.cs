using Ironmaul.Platform;

namespace Ironmaul.Desktop;

/// <summary>
/// What a run in a window and a run without one do differently: their clock, what they present each
/// frame and their devices. Everything else (checks, log, analytics, settings, scene, script, report,
/// game options) is <see cref="GameHost"/>'s, the same for both.
/// </summary>
public abstract class HostDriver : IDisposable
{
    /// <summary>A reason this run cannot start (no display, no frame count), or null; checked before
    /// anything is opened or written.</summary>
    public abstract string? Check(ProgramOptions options);

    /// <summary>Opens the window and devices, before the engine is built.</summary>
    public virtual void Open(ProgramOptions options, Log log) { }

    /// <summary>Hands the devices to a freshly built engine (sound, screen size, the web opener).</summary>
    public virtual void Attach(Engine engine) { }

    /// <summary>The sound card as a sink for the game's mix; null when the run has none (headless, no card).</summary>
    public virtual IAudioSink? OpenSoundCard(Log log) => null;

    /// <summary>False once the player closed the window.</summary>
    public virtual bool Running => true;

    /// <summary>Reads the devices into the engine's input and returns this frame's real seconds.</summary>
    public abstract float BeginFrame(Engine engine);

    /// <summary>Shows the frame just run (frames count from 1).</summary>
    public virtual void Present(Engine engine, int frame, float frameSeconds) { }

    /// <summary>Something the run was asked to make and could not (a --screenshot), as a message; null when all went well.</summary>
    public string? Failure { get; protected set; }

    /// <summary>Closes what <see cref="Open"/> opened; safe to call when it never ran.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>No window: a fixed frame time, nothing shown, no devices (the script is the only input).</summary>
public sealed class HeadlessDriver : HostDriver
{
    public float FrameTime { get; init; } = 1f / 60f;

    public override string? Check(ProgramOptions options) =>
        options.Frames <= 0 ? "a headless run needs --frames N with N above 0" : null;

    public override float BeginFrame(Engine engine) => FrameTime;
}
