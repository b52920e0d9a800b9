using Crossmere.Engine.Timing;

namespace Crossmere.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle hooks at fixed moments of
/// the frame; a component never calls them itself.
/// </summary>
public abstract class Component : ITimedOwner
{
    /// <summary>The object this component is attached to; set once when attached.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>False after the component or its object was destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Awoken;
    internal bool Started;

    // OnEnable ran and OnDisable has not yet: the lifecycle reconciles against this, so a hook
    // never runs twice in a row whatever order activity and hierarchy changes come in.
    internal bool HooksEnabled;

    /// <summary>True while the component's object is active in the hierarchy and alive.</summary>
    public bool IsActive => IsAlive && Object.ActiveInHierarchy;

    string ITimedOwner.OwnerName => Object.Name;

    /// <summary>The running engine: time, input, scenes, settings, audio and the platform services.</summary>
    public GameContext Context =>
        Object?.Scene?.Context
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Object?.Name}' is not in a loaded scene.");

    /// <summary>Runs once, when the object is first active in a loaded scene, before any Start.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, before the component's first Update.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    // ---- timed sequences and delayed calls owned by this component ----

    /// <summary>
    /// Starts a timed sequence: its first step runs at once, later steps after each wait it yields.
    /// It stops when this component's object is hidden or destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Context.Scheduler.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every timed sequence this component started.</summary>
    public void StopAllSequences() => Object?.Scene?.Context?.Scheduler.StopAll(this);

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now, under <paramref name="name"/>.</summary>
    public DelayedCall Invoke(string name, Action action, float seconds) =>
        Context.Scheduler.Invoke(this, name, action, seconds);

    /// <summary>True while a delayed call of that name from this component is pending.</summary>
    public bool IsInvoking(string name) => Object?.Scene?.Context?.Scheduler.IsInvoking(this, name) ?? false;

    /// <summary>True while any delayed call from this component is pending.</summary>
    public bool IsInvoking() => Object?.Scene?.Context?.Scheduler.IsInvoking(this, null) ?? false;

    public void CancelInvoke(string name) => Object?.Scene?.Context?.Scheduler.Cancel(this, name);

    public void CancelInvoke() => Object?.Scene?.Context?.Scheduler.Cancel(this, null);
}
