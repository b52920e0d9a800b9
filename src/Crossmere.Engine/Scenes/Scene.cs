namespace Crossmere.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in scene order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    public Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a new root object to this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        Add(obj);
        return obj;
    }

    /// <summary>Makes an existing object (and its descendants) a root of this scene.</summary>
    public void Add(SceneObject obj)
    {
        obj.SetSceneRecursive(this);
        obj.SetParent(null);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active)
    {
        // Filled by the lifecycle: OnEnable / OnDisable for the components below obj.
    }

    internal void OnComponentAdded(Component component)
    {
        // Filled by the lifecycle: a component added to a live scene awakes like the others.
    }
}
