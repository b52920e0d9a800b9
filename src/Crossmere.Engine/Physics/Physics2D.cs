using System.Numerics;

namespace Crossmere.Engine.Physics;

/// <summary>The 2D point query over the box colliders of the loaded scenes.</summary>
public sealed class Physics2D
{
    private readonly List<BoxCollider2D> _colliders = new(128);

    internal Physics2D()
    {
    }

    internal void Register(BoxCollider2D collider) => _colliders.Add(collider);

    internal void Unregister(BoxCollider2D collider) => _colliders.Remove(collider);

    /// <summary>
    /// The enabled collider on an active object that contains the world point, or null. Where
    /// boxes overlap, the one that awoke first wins.
    /// </summary>
    public BoxCollider2D? OverlapPoint(Vector2 worldPoint)
    {
        foreach (var c in _colliders)
            if (c.Enabled && c.IsActive && c.Contains(worldPoint))
                return c;
        return null;
    }
}
