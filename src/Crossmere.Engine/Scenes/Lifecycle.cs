namespace Crossmere.Engine.Scenes;

/// <summary>
/// The component lifecycle, in one place. A component should be enabled exactly when it is alive,
/// its object is active in the hierarchy and its scene is loaded; every change of activity,
/// parent or scene reconciles the components concerned against that rule, so Awake runs once on
/// the first activation, OnEnable and OnDisable alternate, and sequences die with the activation.
/// </summary>
internal static class Lifecycle
{
    // Callbacks may change the hierarchy under the walk, so each walk works on a snapshot taken
    // from a small pool (reconciles nest when an Awake shows or hides other objects).
    [ThreadStatic]
    private static Stack<List<Component>>? _buffers;

    private static bool ShouldBeEnabled(Component c) =>
        c.IsAlive && c.Object.ActiveInHierarchy && c.Object.Scene is { IsLoaded: true };

    public static void Reconcile(SceneObject root)
    {
        var buffer = Rent();
        Collect(root, buffer);
        foreach (var c in buffer)
            Reconcile(c);
        Return(buffer);
    }

    public static void Reconcile(Component c)
    {
        if (ShouldBeEnabled(c))
        {
            if (!c.Awoken)
            {
                c.Awoken = true;
                Call(c, Hook.Awake);
                if (!ShouldBeEnabled(c))
                    return;
            }

            if (!c.HooksEnabled)
            {
                c.HooksEnabled = true;
                Call(c, Hook.OnEnable);
            }
        }
        else if (c.HooksEnabled)
        {
            c.HooksEnabled = false;
            c.Object.Scene?.Context?.Scheduler.StopAll(c);
            Call(c, Hook.OnDisable);
        }
    }

    /// <summary>Destroys an object and its descendants now: OnDisable, then OnDestroy, then dead.</summary>
    public static void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
            return;
        var buffer = Rent();
        Collect(obj, buffer);
        MarkDead(obj);
        foreach (var c in buffer)
            Finish(c);
        Return(buffer);
        var scene = obj.Scene;
        if (obj.Parent is { } parent)
            parent.RemoveChildInternal(obj);
        else
            scene?.RemoveRoot(obj);
        scene?.Context?.Scenes.MarkStructureChanged();
    }

    public static void DestroyNow(Component c)
    {
        if (!c.IsAlive)
            return;
        Finish(c);
        c.Object.RemoveComponent(c);
        c.Object.Scene?.Context?.Scenes.MarkStructureChanged();
    }

    private static void Finish(Component c)
    {
        if (c.HooksEnabled)
        {
            c.HooksEnabled = false;
            Call(c, Hook.OnDisable);
        }

        var context = c.Object.Scene?.Context;
        context?.Scheduler.Forget(c);
        if (c.Awoken && c.IsAlive)
            Call(c, Hook.OnDestroy);
        c.IsAlive = false;
    }

    private static void MarkDead(SceneObject obj)
    {
        obj.IsAlive = false;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            MarkDead(children[i]);
    }

    /// <summary>Every component of the object and its descendants, depth first in scene order.</summary>
    // Indexed walks: a foreach over the read-only views would box an enumerator per object, and
    // this runs whenever the hierarchy changes in play.
    public static void Collect(SceneObject obj, List<Component> into)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            into.Add(components[i]);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], into);
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        OnDisable,
        OnDestroy,
    }

    private static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (c.Object.Scene?.Context is { } context && context.Handle(e, c, hook.ToString()))
        {
        }
    }

    private static List<Component> Rent()
    {
        _buffers ??= new Stack<List<Component>>();
        return _buffers.Count > 0 ? _buffers.Pop() : new List<Component>(32);
    }

    private static void Return(List<Component> buffer)
    {
        buffer.Clear();
        _buffers!.Push(buffer);
    }
}
