using System.Numerics;

namespace Crossmere.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a place in the hierarchy, a transform and a list of components.
/// Positions are in world units; y grows upward. Rotation is Euler angles in degrees (z for 2D).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEulerAngles;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>The scene this object belongs to; null until it is added to one.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once the object has been destroyed (it may still be referenced).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Set when the object should live on through scene loads.</summary>
    public bool SurvivesLoads { get; internal set; }

    // ---- hierarchy ----

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The direct child of that name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.Name == name)
                return child;
        return null;
    }

    /// <summary>Puts this object under <paramref name="parent"/> (null: a root of its scene), as the last child.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var world = Position;
        var oldScene = Scene;
        Detach();
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene)
                SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (keepWorldPosition)
            Position = world;
        MarkWorldDirty();
        NotifyHierarchyChanged(oldScene);
    }

    /// <summary>Makes this object a root of <paramref name="scene"/>, keeping its world placement.</summary>
    internal void MoveToScene(Scene scene)
    {
        var world = Position;
        var oldScene = Scene;
        Detach();
        Parent = null;
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        Position = world;
        MarkWorldDirty();
        NotifyHierarchyChanged(oldScene);
    }

    private void Detach()
    {
        if (Parent != null)
            Parent._children.Remove(this);
        else
            Scene?.RemoveRoot(this);
    }

    private void NotifyHierarchyChanged(Scene? oldScene)
    {
        // The old scene learns of the move too: an object leaving a loaded scene for one that is
        // not loaded must disable there.
        if (oldScene != null && oldScene != Scene)
            oldScene.OnHierarchyChanged(this);
        Scene?.OnHierarchyChanged(this);
    }

    /// <summary>Makes room for <paramref name="count"/> children, so adding them later in play allocates nothing.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (_children.Capacity < count)
            _children.Capacity = count;
    }

    /// <summary>Creates a child object with the given name.</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    /// <summary>The path from the root, names joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => IsAlive && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>Shows or hides the object and its descendants.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        var after = ActiveInHierarchy;
        if (before != after)
            Scene?.OnActiveInHierarchyChanged(this, after);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null)
            throw new InvalidOperationException("A component belongs to one object.");
        component.Object = this;
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    /// <summary>The first component of that type on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>The live components of that type on this object, in order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive)
                result.Add(t);
        return result;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive)
                return t;
        return null;
    }

    /// <summary>The component on this object or, failing that, on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>Components of this object and all its descendants, depth first in scene order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>The same components, into <paramref name="results"/> (cleared first): a list kept for reuse allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectComponents(results, includeInactive);
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive)
                into.Add(t);
        foreach (var child in _children)
            child.CollectComponents(into, includeInactive);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation in degrees about x, y and z, applied in the order z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set { _localEulerAngles = value; MarkWorldDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationZ(Radians(_localEulerAngles.Z))
        * Matrix4x4.CreateRotationX(Radians(_localEulerAngles.X))
        * Matrix4x4.CreateRotationY(Radians(_localEulerAngles.Y))
        * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }

            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Product of the scales from the root down, ignoring rotation.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    private void MarkWorldDirty()
    {
        if (_worldDirty && _children.Count == 0)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkWorldDirty();
    }

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    public override string ToString() => Path;
}
