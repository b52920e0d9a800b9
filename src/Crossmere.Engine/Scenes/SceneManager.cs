
namespace Crossmere.Engine.Scenes;

/// <summary>Fills a fresh scene with its objects.</summary>
public interface ISceneBuilder
{
    string Name { get; }

    void Build(Scene scene);
}

/// <summary>
/// The loaded scenes: loading by name, adding a scene beside the current ones, survival across
/// loads, destruction and the lookups components use to find each other.
/// Loads and destructions asked for during a frame take effect at the end of that frame, so every
/// lookup in the rest of the frame still sees the scene being left.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The scene that holds objects marked to survive loads.</summary>
    public const string SurvivorsSceneName = "Survivors";

    private readonly GameContext _context;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = [];
    private readonly List<Scene> _all = [];
    private readonly List<(bool Replace, string Name, object? Handoff)> _pendingLoads = [];
    private readonly List<SceneObject> _pendingObjectDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];
    // Room for a match scene's components, its stock of hidden symbols and popups included, so the
    // first frame of a match does not grow the list.
    private readonly List<Component> _order = new(1024);
    private Scene? _survivors;
    private bool _orderDirty = true;
    private bool _applying;

    internal SceneManager(GameContext context) => _context = context;

    /// <summary>Loaded scenes in load order, the survivors' scene last.</summary>
    public IReadOnlyList<Scene> Loaded => _all;

    /// <summary>The scene of the latest load (not of an added scene).</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>True between a frame's start and the end-of-frame step.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>The name of a load asked for in this frame, or null.</summary>
    public string? PendingLoad
    {
        get
        {
            for (var i = _pendingLoads.Count - 1; i >= 0; i--)
                if (_pendingLoads[i].Replace)
                    return _pendingLoads[i].Name;
            return null;
        }
    }

    /// <summary>A load, an addition or a destruction waits for the frame's end: the next frame will look different.</summary>
    internal bool ChangesPending =>
        _pendingLoads.Count > 0 || _pendingObjectDestroys.Count > 0 || _pendingComponentDestroys.Count > 0;

    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    /// <summary>
    /// Asked when a load names a scene that has no builder. True: the host has dealt with it (told
    /// the log) and the load is dropped. Unset or false: the load throws.
    /// </summary>
    public Func<string, bool>? UnknownSceneRequested { get; set; }

    // ---- registry ----

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
    }

    public void Register(ISceneBuilder builder) => Register(builder.Name, builder.Build);

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    // ---- loading ----

    /// <summary>Replaces the current scenes with a fresh copy of <paramref name="name"/>; survivors move on.</summary>
    public void LoadScene(string name) => RequestLoad(true, name, null);

    /// <summary>
    /// Loads <paramref name="name"/> as <see cref="LoadScene(string)"/> does, handing its builder
    /// <paramref name="handoff"/> as <see cref="Scene.Handoff"/>: what the scene before it leaves it.
    /// </summary>
    public void LoadScene(string name, object handoff) => RequestLoad(true, name, handoff);

    /// <summary>Adds a fresh copy of <paramref name="name"/> beside the current scenes.</summary>
    public void AddScene(string name) => RequestLoad(false, name, null);

    public bool IsLoaded(string name) => GetScene(name) != null;

    /// <summary>True while an addition of <paramref name="name"/> asked for in this frame waits for the frame's end.</summary>
    public bool IsAddPending(string name)
    {
        foreach (var (replace, pending, _) in _pendingLoads)
            if (!replace && pending == name)
                return true;
        return false;
    }

    public Scene? GetScene(string name)
    {
        foreach (var scene in _all)
            if (scene.Name == name)
                return scene;
        return null;
    }

    private void RequestLoad(bool replace, string name, object? handoff)
    {
        if (!_builders.ContainsKey(name))
        {
            if (UnknownSceneRequested?.Invoke(name) == true)
                return;
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        }

        _pendingLoads.Add((replace, name, handoff));
        if (!InFrame)
            Drain();
    }

    // ---- survival and destruction ----

    /// <summary>Marks the object's root to live on through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null)
            root = root.Parent;
        if (!root.IsAlive || root.SurvivesLoads)
            return;
        root.SurvivesLoads = true;
        _survivors ??= CreateSurvivorsScene();
        _survivors.Add(root);
    }

    /// <summary>The narrowest landscape the surviving objects (the options overlay and its cards) are laid out for.</summary>
    public const float SurvivorsLandscapeMinWidth = 1280f;

    private Scene CreateSurvivorsScene()
    {
        // What survives (the overlay, the panels, objects with no screen) lays itself out in both
        // designs, its cards centred and narrow enough for a 5:4 landscape.
        var scene = new Scene(SurvivorsSceneName)
        {
            Context = _context,
            IsLoaded = true,
            HasLandscapeLayout = true,
            LandscapeMinWidth = SurvivorsLandscapeMinWidth,
        };
        _all.Add(scene);
        return scene;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame (at once between frames). Null does nothing.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive)
            return;
        if (!_pendingObjectDestroys.Contains(obj))
            _pendingObjectDestroys.Add(obj);
        if (!InFrame)
            Drain();
    }

    /// <summary>Removes one component at the end of the frame (at once between frames).</summary>
    public void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive)
            return;
        if (!_pendingComponentDestroys.Contains(component))
            _pendingComponentDestroys.Add(component);
        if (!InFrame)
            Drain();
    }

    /// <summary>The end-of-frame step: destroyed objects go, then requested loads take effect.</summary>
    internal void EndFrame()
    {
        InFrame = false;
        Drain();
    }

    private void Drain()
    {
        if (_applying)
            return;
        _applying = true;
        try
        {
            while (true)
            {
                if (_pendingComponentDestroys.Count > 0)
                {
                    var c = _pendingComponentDestroys[0];
                    _pendingComponentDestroys.RemoveAt(0);
                    Lifecycle.DestroyNow(c);
                }
                else if (_pendingObjectDestroys.Count > 0)
                {
                    var obj = _pendingObjectDestroys[0];
                    _pendingObjectDestroys.RemoveAt(0);
                    Lifecycle.DestroyNow(obj);
                }
                else if (_pendingLoads.Count > 0)
                {
                    var (replace, name, handoff) = _pendingLoads[0];
                    _pendingLoads.RemoveAt(0);
                    Apply(replace, name, handoff);
                }
                else
                {
                    break;
                }
            }
        }
        finally
        {
            _applying = false;
        }
    }

    private void Apply(bool replace, string name, object? handoff)
    {
        if (replace)
        {
            foreach (var old in _scenes.ToArray())
            {
                foreach (var root in old.Roots.ToArray())
                    Lifecycle.DestroyNow(root);
                old.IsLoaded = false;
                _scenes.Remove(old);
                _all.Remove(old);
            }
        }

        var scene = new Scene(name) { Context = _context, Handoff = handoff };
        _builders[name](scene);
        _scenes.Add(scene);
        _all.Insert(_scenes.Count - 1, scene);
        if (replace)
            ActiveScene = scene;
        scene.IsLoaded = true;
        MarkStructureChanged();
        foreach (var root in scene.Roots.ToArray())
            Lifecycle.Reconcile(root);
    }

    // ---- lookups ----

    /// <summary>
    /// The first active object of that name in the loaded scenes, in scene order; a name with "/"
    /// is a path from a root ("[UI]/Canvas Generico/ButtonZoom/Image"). Null when none is found.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Trim('/').Split('/');
            foreach (var scene in _all)
            {
                var roots = scene.Roots;
                for (var i = 0; i < roots.Count; i++)
                    if (FindPath(roots[i], parts, 0) is { } hit)
                        return hit;
            }

            return null;
        }

        foreach (var scene in _all)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                if (FindByName(roots[i], nameOrPath) is { } hit)
                    return hit;
        }

        return null;
    }

    // Lookups walk by index: a foreach over the read-only views would box an enumerator per object.
    private static SceneObject? FindPath(SceneObject obj, string[] parts, int index)
    {
        if (obj.Name != parts[index] || !obj.ActiveInHierarchy)
            return null;
        if (index == parts.Length - 1)
            return obj;
        for (var i = 0; i < obj.ChildCount; i++)
            if (FindPath(obj.GetChild(i), parts, index + 1) is { } hit)
                return hit;
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name)
            return obj;
        for (var i = 0; i < obj.ChildCount; i++)
            if (FindByName(obj.GetChild(i), name) is { } hit)
                return hit;
        return null;
    }

    /// <summary>The first live component of that type on an active object, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in _all)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].GetComponentInChildren<T>() is { } found)
                    return found;
        }

        return null;
    }

    /// <summary>Every live component of that type on active objects, in scene order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var scene in _all)
            foreach (var root in scene.Roots)
                result.AddRange(root.GetComponentsInChildren<T>());
        return result;
    }

    // ---- the order the frame walks ----

    internal void MarkStructureChanged() => _orderDirty = true;

    /// <summary>Every component of the loaded scenes in scene order; rebuilt only after a change.</summary>
    internal List<Component> UpdateOrder()
    {
        if (_orderDirty)
        {
            _order.Clear();
            foreach (var scene in _all)
            {
                var roots = scene.Roots;
                for (var i = 0; i < roots.Count; i++)
                    Lifecycle.Collect(roots[i], _order);
            }
            _orderDirty = false;
        }

        return _order;
    }
}
