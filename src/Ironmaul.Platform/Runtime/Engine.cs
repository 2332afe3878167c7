using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ironmaul.Platform;

/// <summary>How to build an engine; everything has a headless default.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; } = 1;
    /// <summary>Settings file; null keeps settings in memory only.</summary>
    public string? SettingsPath { get; set; }
    public Log? Log { get; set; }
    public IAnalyticsSink? Analytics { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public SceneCatalogue? Catalogue { get; set; }
    /// <summary>The game's own objects for <see cref="Engine.Services"/>, each under its own type.</summary>
    public List<object> Services { get; } = new();
}

/// <summary>
/// Owns one running game: its clocks, scene, services and the frame loop. Nothing is global, so two
/// engines can run side by side.
///
/// Frame order: input → physics steps (behaviours' physics steps, the physics world, contact and trigger
/// calls; fixed steps of scaled time) → frame steps → the scheduler's entries due (delayed calls, then
/// sequences' timed waits) → sequences resumed → animators advanced (root motion) → after-animation steps
/// → end-of-frame sequences → timed destroys due, then destruction → settings written → scene change.
/// </summary>
public sealed class Engine
{
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<SceneObject> dyingObjects = new();
    readonly List<Component> dyingComponents = new();
    readonly Stopwatch physicsWatch = new();
    readonly Action<object> destroyWhenDue;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new Time();
        Log = options.Log ?? new Log();
        Log.Clock = () => Time.GameTime;
        Random = new GameRandom(options.Seed);
        Input = new Input();
        Settings = new SettingsStore(options.SettingsPath, Log);
        Analytics = options.Analytics ?? new AnalyticsRecorder();
        App = new AppServices(this);
        if (options.UrlOpener != null) App.UrlOpener = options.UrlOpener;
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(Time);
        DelayedCalls = new DelayedCalls(this);
        destroyWhenDue = target => { if (target is SceneObject o) Destroy(o); else Destroy((Component)target); };
        Sequences = new Sequences(this);
        Pools = new SpawnPools(this);
        Messages = new Messages(this);
        Scenes = new SceneManager(this) { Catalogue = options.Catalogue ?? new SceneCatalogue() };
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem();
        Audio = new AudioSystem(this);
        Navigation = new NavigationService(this);
        UI = new UISystem(this);
        Rendering = new RenderRegistry();
        Effects = new EffectRegistry();
        Services.SetAll(options.Services);
        ActiveScene = new Scene(this, "", -1);
    }

    public Time Time { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public Input Input { get; }
    public SettingsStore Settings { get; }
    public IAnalyticsSink Analytics { get; set; }
    public AppServices App { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public NavigationService Navigation { get; }
    public UISystem UI { get; }
    /// <summary>What there is to draw: renderers, cameras, environments.</summary>
    public RenderRegistry Rendering { get; }
    /// <summary>Effects to draw: lines, particles, billboards, minimap markers.</summary>
    public EffectRegistry Effects { get; }
    /// <summary>What the program hands to the game (its options), by type.</summary>
    public GameServices Services { get; } = new();
    internal AnimationSystem Animation { get; }
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal Sequences Sequences { get; }
    internal Messages Messages { get; }
    internal SpawnPools Pools { get; }

    /// <summary>Clones made for spawn pools since the scene loaded: steady once every pool has its fill.</summary>
    public int PooledClonesMade => Pools.Made;

    /// <summary>The scene being played (an empty one before the first load).</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Exceptions thrown by components and caught by the frame loop.</summary>
    public int ExceptionCount => Lifecycle.ExceptionCount;

    /// <summary>Sections the game adds to the run report, by name.</summary>
    public Dictionary<string, Func<JsonNode?>> ReportSections { get; } = new();

    /// <summary>Called after every frame, before drawing (the desktop hooks its UI input here).</summary>
    public event Action? FrameEnded;

    public int PendingDelayedCalls => DelayedCalls.PendingCount;
    public int RunningSequences => Sequences.Count;

    // ---- the frame ----
    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Frame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0) realDeltaTime = 0;
        realDeltaTime = Math.Min(realDeltaTime, 0.25f);
        var time = Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = realDeltaTime;
        time.UnscaledTime += realDeltaTime;
        float scaled = realDeltaTime * time.TimeScale;
        time.GameTime += scaled;

        Input.BeginFrame();
        UI.ProcessInput();
        Lifecycle.RunPendingStarts();

        // Physics steps of fixed length from the accumulated scaled time.
        physicsWatch.Restart();
        time.Accumulator += scaled;
        int steps = 0;
        float step = time.FixedDeltaTime;
        while (time.Accumulator >= step - 1e-6f && steps < time.MaxStepsPerFrame)
        {
            time.Accumulator -= step;
            time.InPhysicsStep = true;
            time.DeltaTime = step;
            Lifecycle.RunPendingStarts();
            Lifecycle.Run(Phase.Physics);
            // A fault in one step costs that step, not the game.
            try { Physics.Step(step); }
            catch (Exception e) { Log.Error($"physics step failed: {e}"); }
            Physics.DispatchEvents();
            time.FixedTime += step;
            steps++;
        }
        if (steps == time.MaxStepsPerFrame && time.Accumulator > step) time.Accumulator = 0;
        time.InPhysicsStep = false;
        Physics.LastStepMs = physicsWatch.Elapsed.TotalMilliseconds;
        time.DeltaTime = scaled;

        Lifecycle.RunPendingStarts();
        Lifecycle.Run(Phase.Frame);
        Scheduler.RunDue();
        Sequences.ResumeFrame();
        Animation.Advance(scaled);
        Lifecycle.Run(Phase.AfterAnimation);
        Sequences.ResumeEndOfFrame();
        RunDestruction();
        Audio.EndFrame();
        Settings.EndFrame();

        var next = Scenes.TakePending();
        if (next != null) LoadNow(next);
        FrameEnded?.Invoke();
    }

    // ---- scenes ----
    /// <summary>Replaces the current scene with a catalogue entry at once (hosts and the program use this
    /// for the first scene; the game goes through <see cref="Scenes"/>).</summary>
    public void LoadNow(SceneEntry entry)
    {
        UnloadActive();
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        ActiveScene = scene;
        Time.LevelLoadTime = Time.GameTime;
        Scenes.LoadCount++;
        scene.Building = true;
        try { entry.Build(scene); }
        catch (Exception e) { Log.Error($"building scene \"{entry.Name}\" failed: {e}"); }
        finally { scene.Building = false; }
        Pools.FillAll();
        // Nothing has joined the physics world yet: bodies join as the scene switches on.
        Physics.PrepareFor(CountBodies(scene));
        foreach (var root in scene.roots.ToArray()) Lifecycle.Awaken(root);
        MakeRoom(scene);
        Log.Info($"scene \"{entry.Name}\" loaded ({scene.CountObjects()} objects)");
    }

    /// <summary>
    /// The lists of live components sized for every component the scene holds, switched on or not, and its
    /// kept clones; delayed calls, the names they may call, and the shapes and bodies of colliders and rigid
    /// bodies switched off made ready: a wreck's fire coming on, a crowd's spawns, its first blows, a
    /// soldier's first strike or a kept bullet's first flight in a fight then find room.
    /// </summary>
    void MakeRoom(Scene scene)
    {
        var room = new Room();
        foreach (var root in scene.roots) Count(root, room);
        int resting = 0;
        foreach (var clone in Pools.Resting()) { Count(clone, room); resting++; }
        // Every kept clone may be out in the scene at once (a volley of bullets, a squad's stand-up dust).
        scene.roots.EnsureCapacity(scene.roots.Count + resting);
        Lifecycle.MakeRoom(room.Phases);
        Animation.EnsureCapacity(room.Animators);
        Rendering.Renderers.EnsureCapacity(room.Renderers);
        Effects.Emitters.EnsureCapacity(room.Emitters);
        Effects.Lines.EnsureCapacity(room.Lines);
        Effects.Billboards.EnsureCapacity(room.Billboards);
        Physics.MakeRoomForShapes(room.Shapes, room.Triggers);
        Audio.MakeRoom(room.Sounds + OneShotVoices);
        // About one delayed call, timed destroy or timed wait at once per behaviour, at most a few thousand.
        int waiting = Math.Min(room.Behaviours, 4096);
        DelayedCalls.Prepare(waiting);
        foreach (var type in room.BehaviourTypes) DelayedCalls.PrepareType(type);
        Scheduler.Prepare(waiting);
    }

    // Footsteps, blows and blasts played at a point, over the scene's own sources, sounding at once.
    const int OneShotVoices = 32;

    sealed class Room
    {
        public readonly int[] Phases = new int[4];
        public int Animators, Renderers, Emitters, Lines, Billboards, Behaviours, Shapes, Triggers, Sounds;
        public readonly HashSet<Type> BehaviourTypes = new();
    }

    static int CountBodies(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.roots) n += CountBodies(root);
        return n;
    }

    static int CountBodies(SceneObject o)
    {
        int n = 0;
        foreach (var c in o.components) if (c is RigidBody) n++;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) n += CountBodies(t.GetChild(i).Owner);
        return n;
    }

    void Count(SceneObject o, Room room)
    {
        foreach (var c in o.components)
        {
            Lifecycle.CountForRoom(c, room.Phases);
            if (c is Behaviour) { room.Behaviours++; room.BehaviourTypes.Add(c.GetType()); }
            if (c is Collider collider)
            {
                collider.PrepareShapes();
                room.Shapes += collider.ShapeCount;
                if (collider.IsTrigger) room.Triggers++;
            }
            else if (c is RigidBody body) Physics.PrepareParked(body);
            switch (c)
            {
                case Animator: room.Animators++; break;
                case MeshRenderer r:
                    room.Renderers++;
                    if (r.DrawCache == null && Rendering.NewDrawCache is { } make) r.DrawCache = make();
                    break;
                case ParticleEmitter: room.Emitters++; break;
                case LineRenderer: room.Lines++; break;
                case Billboard: room.Billboards++; break;
                case AudioSource: room.Sounds++; break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i).Owner, room);
    }

    public bool LoadNow(string nameOrIndex)
    {
        var e = Scenes.Catalogue.Resolve(nameOrIndex);
        if (e == null) { Log.Error($"scene \"{nameOrIndex}\" is not in the build"); return false; }
        LoadNow(e);
        return true;
    }

    void UnloadActive()
    {
        var old = ActiveScene;
        Pools.Closing = true;
        foreach (var root in old.roots.ToArray()) DestroyNow(root);
        Pools.Close();
        old.roots.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        Scheduler.Clear();
        DelayedCalls.Clear();
        Sequences.Clear();
        Lifecycle.Clear();
        Physics.Clear();
        Animation.Clear();
        Scenes.Clear();
        UI.Clear();
        Rendering.Clear();
        Effects.Clear();
    }

    /// <summary>Quit: every created component gets its quit call and the settings reach the disk.</summary>
    public void Shutdown()
    {
        Lifecycle.Quit(ActiveScene);
        Settings.Dispose(); // the last write, then the file is free for the next copy of the game
    }

    // ---- spawning ----
    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    public SceneObject Instantiate(SceneObject template, Transform parent)
    {
        var o = SpawnInternal(template, parent, null, null);
        return o;
    }

    /// <summary>Clones a template (its whole subtree, components and field values) at a world pose.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnInternal(template, parent, position, rotation);

    /// <summary>
    /// Keeps the clones of <paramref name="template"/> for reuse: destroying one puts it to rest, and a
    /// spawn takes a resting one before it clones anew (see <see cref="SpawnPools"/> for what a reused
    /// clone gets back). <paramref name="prepared"/> clones are made at rest once the scene is built, so
    /// play starts with them; the pool grows past that as the game needs. Only clones spawned without a
    /// parent are kept.
    /// </summary>
    public void KeepPooled(SceneObject template, int prepared = 0)
    {
        if (template == null || template.destroyed) throw new ArgumentException("cannot pool a destroyed template");
        Pools.Keep(template, Math.Max(0, prepared));
    }

    SceneObject SpawnInternal(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (template == null || template.destroyed) throw new ArgumentException("cannot spawn a destroyed template");
        if (template.pooled && parent == null)
        {
            var reused = Pools.TakeFor(template, position ?? template.Transform.Position, rotation ?? template.Transform.Rotation);
            if (reused != null) return reused;
        }
        Lifecycle.Suppress();
        SceneObject clone;
        try
        {
            clone = Cloner.Clone(ActiveScene, template, parent);
            if (template.IsTemplate) clone.SetActiveSilently(true);
            clone.IsTemplate = false;
            if (position.HasValue) clone.Transform.Position = position.Value;
            if (rotation.HasValue) clone.Transform.Rotation = rotation.Value;
        }
        finally { Lifecycle.Unsuppress(); }
        if (template.pooled && parent == null) Pools.Adopt(clone, template);
        if (!ActiveScene.Building) Lifecycle.Awaken(clone);
        return clone;
    }

    // ---- destruction ----
    /// <summary>Destroys an object (and its subtree) at the end of this frame, or after a delay of scaled time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.destroyed) return;
        if (delay > 0f) { DestroyLater(target, delay); return; }
        if (target.destroyPending) return;
        target.destroyPending = true;
        destroyQueue.Add(target);
    }

    public void Destroy(Component? target, float delay = 0f)
    {
        if (target == null || target.destroyed) return;
        if (delay > 0f) { DestroyLater(target, delay); return; }
        componentDestroyQueue.Add(target);
    }

    /// <summary>Destroys an object and its subtree at once.</summary>
    public void DestroyNow(SceneObject? target)
    {
        if (target == null || target.destroyed) return;
        if (target.pooledFrom != null && Pools.TryRest(target)) return;
        // The subtree and each object's components as they are now, held in shared lists by stretch
        // (a destruction call may destroy something else at once) so a destroy builds no lists of its own.
        int objectsFrom = dyingObjects.Count, componentsFrom = dyingComponents.Count;
        Collect(target, dyingObjects);
        int objectsTo = dyingObjects.Count;
        try
        {
            // Deactivation calls for the whole subtree first, then the destruction calls.
            for (int i = objectsFrom; i < objectsTo; i++)
            {
                int from = dyingComponents.Count;
                dyingComponents.AddRange(dyingObjects[i].components);
                for (int k = from; k < dyingComponents.Count; k++)
                {
                    var c = dyingComponents[k];
                    if (c is Behaviour b) Sequences.StopAll(b);
                    Lifecycle.Deactivate(c);
                }
                dyingComponents.RemoveRange(from, dyingComponents.Count - from);
            }
            for (int i = objectsFrom; i < objectsTo; i++)
            {
                var o = dyingObjects[i];
                // Each object's components as they are now, after the deactivation calls.
                dyingComponents.RemoveRange(componentsFrom, dyingComponents.Count - componentsFrom);
                dyingComponents.AddRange(o.components);
                for (int k = componentsFrom; k < dyingComponents.Count; k++) Lifecycle.DestroyComponent(dyingComponents[k]);
                o.destroyed = true;
                o.activeInHierarchy = false;
            }
        }
        finally
        {
            dyingObjects.RemoveRange(objectsFrom, dyingObjects.Count - objectsFrom);
            dyingComponents.RemoveRange(componentsFrom, dyingComponents.Count - componentsFrom);
        }
        var parent = target.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(target.Transform);
        else target.Scene.roots.Remove(target);
        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).Owner, into);
        }
    }

    public void DestroyNow(Component? target)
    {
        if (target == null || target.destroyed) return;
        Lifecycle.DestroyComponent(target);
        target.Owner?.components.Remove(target);
    }

    // A timed destroy comes due just before the frame's destruction and then goes as a plain destroy.
    void DestroyLater(object target, float delay)
    {
        var handle = Scheduler.At(Lane.BeforeDestruction, Time.GameTime + delay, destroyWhenDue, target);
        // A pooled clone's timed destroy belongs to this use: it must not end the clone's next one.
        if (target is SceneObject { pooledFrom: not null } o) (o.timedDestroys ??= new()).Add(handle);
    }

    internal void CancelTimedDestroys(SceneObject o)
    {
        var list = o.timedDestroys;
        if (list == null) return;
        foreach (var h in list) Scheduler.Cancel(h);
        list.Clear();
    }

    void RunDestruction()
    {
        Scheduler.RunBeforeDestruction();
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    // ---- finding ----
    public SceneObject? Find(string name) => ActiveScene.Find(name);
    public SceneObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) => ActiveScene.FindAllWithTag(tag);
    public T? FindComponent<T>(bool includeInactive = false) where T : class => ActiveScene.FindComponent<T>(includeInactive);
}
