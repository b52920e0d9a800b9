namespace Crossmere.Engine.Scenes;

/// <summary>
/// A template object: a factory that builds a fresh object tree each time it is copied. Copies
/// share nothing with each other, so there is no deep clone to get wrong.
/// </summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a fresh tree that belongs to no scene yet.</summary>
    public SceneObject Build()
    {
        var obj = build();
        if (obj.Scene != null || obj.Parent != null)
            throw new InvalidOperationException($"Template '{Name}' must build a new object, not return one already placed.");
        return obj;
    }

    /// <summary>
    /// Copies the template as the last child of <paramref name="parent"/>, keeping the template's
    /// local placement. In a loaded scene the copy awakes at once, so the caller can set its fields
    /// before its Start.
    /// </summary>
    public SceneObject Instantiate(SceneObject parent)
    {
        var obj = Build();
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>Copies the template as a new root of <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene)
    {
        var obj = Build();
        scene.Add(obj);
        return obj;
    }

    public override string ToString() => Name;
}
