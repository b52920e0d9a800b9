namespace Crossmere.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle hooks at fixed moments of
/// the frame; a component never calls them itself.
/// </summary>
public abstract class Component
{
    /// <summary>The object this component is attached to; set once when attached.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>False after the component or its object was destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Awoken;
    internal bool Started;

    /// <summary>True while the component's object is active in the hierarchy and alive.</summary>
    public bool IsActive => IsAlive && Object.ActiveInHierarchy;

    /// <summary>Runs once, when the object is first active in a loaded scene, before any Start.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, before the component's first Update.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }
}
