namespace Ironmaul.Platform;

/// <summary>How to build a headless host; everything has a test-friendly default.</summary>
public sealed class HeadlessHostOptions
{
    public int Seed { get; set; } = 1;
    /// <summary>Settings file; null keeps settings in memory.</summary>
    public string? SettingsPath { get; set; }
    public SceneCatalogue? Catalogue { get; set; }
    /// <summary>The log to use; by default one that captures every line and writes nothing to stderr.</summary>
    public Log? Log { get; set; }
    /// <summary>Where analytics go; by default an <see cref="AnalyticsRecorder"/>.</summary>
    public IAnalyticsSink? Analytics { get; set; }
    /// <summary>The game's own objects for <see cref="Engine.Services"/>.</summary>
    public List<object> Services { get; } = new();
    /// <summary>Seconds of real time each frame takes.</summary>
    public float FrameTime { get; set; } = 1f / 60f;
}

/// <summary>
/// Runs the game without a window: one engine, a fixed frame time, an optional input script applied
/// before every frame. The same seed and the same script give the same run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    InputScript? script;
    Func<Engine, string, bool>? clickHandler;
    bool shutDown;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        if (!float.IsFinite(options.FrameTime) || options.FrameTime <= 0f || options.FrameTime > 0.25f)
            throw new ArgumentOutOfRangeException(nameof(options), options.FrameTime, "the frame time must be in (0, 0.25] seconds");
        FrameTime = options.FrameTime;
        var log = options.Log ?? new Log { Capture = true, WriteToConsole = false };
        var engineOptions = new EngineOptions
        {
            Seed = options.Seed,
            SettingsPath = options.SettingsPath,
            Catalogue = options.Catalogue,
            Log = log,
            Analytics = options.Analytics ?? new AnalyticsRecorder(),
        };
        engineOptions.Services.AddRange(options.Services);
        Engine = new Engine(engineOptions);
        clickHandler = static (engine, text) => engine.UI.ClickByText(text);
    }

    public HeadlessHost(SceneCatalogue catalogue, int seed = 1)
        : this(new HeadlessHostOptions { Catalogue = catalogue, Seed = seed }) { }

    public Engine Engine { get; }
    public Input Input => Engine.Input;
    public Log Log => Engine.Log;
    public Time Time => Engine.Time;
    public Scene Scene => Engine.ActiveScene;
    public float FrameTime { get; }

    /// <summary>Frames this host has run.</summary>
    public int Frames { get; private set; }

    public bool QuitRequested => Engine.App.QuitRequested;

    /// <summary>
    /// Answers a script's "click TEXT": true when a button was clicked. By default the top-most active,
    /// usable button whose label or object name is the text; while null, clicks only warn.
    /// </summary>
    public Func<Engine, string, bool>? ClickHandler
    {
        get => clickHandler;
        set { clickHandler = value; if (Player != null) Player.Click = value; }
    }

    /// <summary>The script applied before every frame; setting one starts it at the next frame.</summary>
    public InputScript? Script
    {
        get => script;
        set { script = value; Player = value?.Start(clickHandler); }
    }

    public InputScriptPlayer? Player { get; private set; }

    /// <summary>Loads a catalogue scene by name or build index at once.</summary>
    /// <exception cref="ArgumentException">The scene is not in the catalogue.</exception>
    public Scene Load(string nameOrIndex)
    {
        if (!TryLoad(nameOrIndex))
            throw new ArgumentException($"scene \"{nameOrIndex}\" is not in the build", nameof(nameOrIndex));
        return Scene;
    }

    public bool TryLoad(string nameOrIndex)
    {
        var entry = Engine.Scenes.Catalogue.Resolve(nameOrIndex);
        if (entry == null) return false;
        Engine.LoadNow(entry);
        return true;
    }

    /// <summary>Loads a scene built on the spot (test fixtures need no catalogue).</summary>
    public Scene Load(Action<Scene> build, string name = "Fixture", int buildIndex = -1)
    {
        Engine.LoadNow(new SceneEntry(name, buildIndex, build));
        return Scene;
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> each, applying the script before each.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++)
        {
            Player?.Apply(Engine);
            Engine.Frame(FrameTime);
            Frames++;
        }
    }

    /// <summary>Steps until the condition holds (checked before the first frame and after each),
    /// at most <paramref name="maxFrames"/> frames. Returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition()) return true;
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps as many frames as <paramref name="seconds"/> of real time hold; returns them.</summary>
    public int Seconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(frames);
        return frames;
    }

    /// <summary>Quits the game: components get their quit call, settings reach the disk. Once only.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Engine.Shutdown();
    }

    public void Dispose() => Shutdown();
}
