
namespace Crossmere.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in scene order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    public Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// The scene's builder laid it out for a wide window too (its layout sets say where things go
    /// there). A scene without one is shown in the portrait design, letterboxed, and so is every
    /// scene shown with it.
    /// </summary>
    public bool HasLandscapeLayout { get; set; }

    /// <summary>
    /// The narrowest landscape design, in design pixels at 1080 high, the scene's layout still
    /// works in. The view narrows from 1920 towards the window's shape down to the widest of the
    /// loaded scenes' minimums; a scene laid out only for 16:9 keeps the default.
    /// </summary>
    public float LandscapeMinWidth { get; set; } = FullLandscapeWidth;

    /// <summary>The width of the full landscape design (1920 x 1080).</summary>
    public const float FullLandscapeWidth = 1920f;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The engine running this scene; null until the scene is loaded.</summary>
    public GameContext? Context { get; internal set; }

    /// <summary>The value the load of this scene was asked with; null for a plain load.</summary>
    public object? Handoff { get; internal set; }

    /// <summary>
    /// True once the scene is loaded: from then on objects that become active awake and enable at
    /// once. While a builder fills a fresh scene it is false, so the whole scene awakes together,
    /// in scene order, when the load completes.
    /// </summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Adds a new root object to this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        Add(obj);
        return obj;
    }

    /// <summary>Makes an existing object (and its descendants) a root of this scene.</summary>
    public void Add(SceneObject obj) => obj.MoveToScene(this);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active) => Lifecycle.Reconcile(obj);

    internal void OnComponentAdded(Component component)
    {
        Context?.Scenes.MarkStructureChanged();
        Lifecycle.Reconcile(component);
    }

    internal void OnHierarchyChanged(SceneObject obj)
    {
        Context?.Scenes.MarkStructureChanged();
        Lifecycle.Reconcile(obj);
    }

    public override string ToString() => Name;
}
