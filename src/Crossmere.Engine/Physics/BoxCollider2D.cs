using System.Numerics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Physics;

/// <summary>
/// An axis-aligned box for the point query. It follows its object's world position and scale
/// (rotation is ignored: the board's boxes never turn).
/// </summary>
public sealed class BoxCollider2D : Component
{
    private Physics2D? _world;

    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A disabled collider is never hit.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The world-space box: its lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var scale = Object.LossyScale;
            var s = new Vector2(scale.X, scale.Y);
            var p = Object.Position;
            var centre = new Vector2(p.X, p.Y) + Offset * s;
            var half = Vector2.Abs(Size * s) / 2f;
            return (centre - half, centre + half);
        }
    }

    /// <summary>
    /// Whether the world point lies in the box: the lower and left edges belong to it, the upper
    /// and right ones do not, so a point on the edge shared by two neighbouring cells hits one.
    /// </summary>
    public bool Contains(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X < max.X && point.Y >= min.Y && point.Y < max.Y;
    }

    protected internal override void Awake()
    {
        _world = Context.Physics;
        _world.Register(this);
    }

    protected internal override void OnDestroy() => _world?.Unregister(this);
}
