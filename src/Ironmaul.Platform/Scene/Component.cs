using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>
/// Anything attached to a scene object. The engine calls the lifecycle hooks below at fixed moments of
/// the frame (see <see cref="Engine"/>); a component overrides only the ones it needs.
/// </summary>
public abstract class Component
{
    internal bool created, started, destroyed, live;
    internal bool startPending;
    // The first of its pending delayed calls, chained through them.
    internal DelayedCalls.Call? delayedCalls;

    /// <summary>The object this component is attached to (null only on a detached clone being built).</summary>
    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public Engine Engine => Owner.Engine;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    // Services of the engine that owns this object.
    public Time Time => Engine.Time;
    public PhysicsWorld Physics => Engine.Physics;
    public Input Input => Engine.Input;
    public SceneManager Scenes => Engine.Scenes;
    public SettingsStore Settings => Engine.Settings;
    public Log Log => Engine.Log;
    public GameRandom Random => Engine.Random;
    public AudioSystem Audio => Engine.Audio;
    public AppServices App => Engine.App;
    public NavigationService Navigation => Engine.Navigation;
    public UISystem UI => Engine.UI;

    /// <summary>True once the component or its object has been destroyed (see <c>Exists()</c>).</summary>
    public bool IsDestroyed => destroyed || Owner == null || Owner.destroyed;

    /// <summary>Behaviours switch this off; plain components are always enabled.</summary>
    public virtual bool EnabledSelf => true;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !destroyed && EnabledSelf && Owner != null && Owner.ActiveInHierarchy;

    // ---- lifecycle hooks ----
    /// <summary>Once, when the object is first active (or at once for a component added to an active object).</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnActivate() { }
    /// <summary>Once, before the first physics or frame step after the first activation.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every fixed physics step (0.02 s of scaled time), before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame, after animators advanced.</summary>
    protected internal virtual void OnAfterAnimation() { }
    /// <summary>Each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDeactivate() { }
    /// <summary>Once, when the component or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>When the application quits.</summary>
    protected internal virtual void OnQuit() { }
    /// <summary>A collision of this object's colliders with another began. Delivered to disabled behaviours too.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }
    /// <summary>A collider entered one of this object's trigger colliders, or this object entered a trigger.
    /// Delivered to disabled behaviours too.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A 2D collider of this object began touching another (wheel pointer and segments). Delivered to disabled behaviours too.</summary>
    protected internal virtual void OnContactBegin2D(Collider2D other) { }
    /// <summary>The animator on this object advanced; root motion waits in <see cref="Animator.DeltaPosition"/>.
    /// A component that overrides this takes over applying the root motion.</summary>
    protected internal virtual void OnAnimatorMove() { }

    // ---- conveniences the game's components use everywhere ----
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => Owner.GetComponentsInChildren(results, includeInactive);
    public void SendMessage(string method, object? argument = null) => Owner.SendMessage(method, argument);

    public SceneObject Instantiate(SceneObject template) => Engine.Instantiate(template);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);
    public SceneObject Instantiate(SceneObject template, Transform parent) => Engine.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of this frame, or after a delay in seconds of scaled time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f) => Engine.Destroy(target, delay);
    public void Destroy(Component? target, float delay = 0f) => Engine.Destroy(target, delay);

    public override string ToString() => $"{GetType().Name}({Owner?.Name})";

    /// <summary>Copy of this component's fields for a spawned clone; the engine fixes up references.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.created = c.started = c.destroyed = c.live = c.startPending = false;
        c.delayedCalls = null;
        c.Owner = null!;
        c.OnCloned();
        return c;
    }

    /// <summary>Called on the fresh copy after cloning, for platform components that own native state.</summary>
    internal virtual void OnCloned() { }

    /// <summary>A pooled clone is made ready or taken for another use: platform components drop what the
    /// last use left (particles, velocities), take back the settings of <paramref name="template"/>, their
    /// counterpart on the template, and make what a use needs (buffers), so a use allocates nothing.</summary>
    internal virtual void OnReused(Component template) { }
}

/// <summary>A component with an enabled flag, delayed calls and timed sequences.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.Engine.Lifecycle.EnabledChanged(this);
        }
    }

    public override bool EnabledSelf => enabled;

    /// <summary>For a pooled clone at rest, which makes no calls.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    // ---- delayed calls: a parameterless method of this component, named exactly ----
    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string method, float delay) => Engine.DelayedCalls.Schedule(this, method, delay, -1f);
    /// <summary>Calls the named method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string method, float delay, float repeatRate) => Engine.DelayedCalls.Schedule(this, method, delay, repeatRate);
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string method) => Engine.DelayedCalls.Cancel(this, method);
    public bool IsInvoking(string method) => Engine.DelayedCalls.IsPending(this, method);
    public bool IsInvoking() => Engine.DelayedCalls.IsPending(this, null);

    // ---- timed sequences ----
    /// <summary>Runs an iterator as a timed sequence: yield <see cref="Wait"/> values, null for one frame,
    /// or another iterator / sequence to wait for it.</summary>
    public Sequence StartSequence(System.Collections.IEnumerator routine) => Engine.Sequences.Start(this, routine);
    public void StopSequence(Sequence? sequence) => Engine.Sequences.Stop(sequence);
    public void StopAllSequences() => Engine.Sequences.StopAll(this);
}
