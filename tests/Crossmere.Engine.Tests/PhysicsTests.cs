/*
 * Checks point queries against box colliders: which edges belong to a box, which colliders take
 * part, and how the box follows its object's transform. The tests share a scene of two
 * neighbouring cells under one parent and ask the physics world directly after changing something.
 * Apart from what the scene helper does, no frame is stepped, so the answers must reflect the
 * current state of objects and colliders.
 */
using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Two boxes of default size, one unit wide, centred at x = 0 and x = 1. They meet at x = 0.5,
    /// which is the edge the queries probe.
    /// </summary>
    private static (HeadlessHost Host, BoxCollider2D Left, BoxCollider2D Right) TwoCells()
    {
        BoxCollider2D? left = null, right = null;
        var host = Hosts.WithScene(s =>
        {
            var grid = s.CreateObject("Minigriglia 0");
            var a = grid.AddChild("Quad 0");
            a.LocalPosition = new Vector3(0, 0, 0);
            left = a.AddComponent<BoxCollider2D>();
            var b = grid.AddChild("Quad 1");
            b.LocalPosition = new Vector3(1, 0, 0);
            right = b.AddComponent<BoxCollider2D>();
        });
        return (host, left!, right!);
    }

    /// <summary>
    /// A box covers its lower edge up to but not including its upper one, here -0.5 ≤ x &lt; 0.5.
    /// Touching cells therefore never both claim a point: 0.4999 is in Quad 0 and 0.5 in Quad 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "Quad 0")]
    [InlineData(-0.5f, 0f, "Quad 0")] // the lower and left edges belong to the box
    [InlineData(-0.5001f, 0f, null)]
    [InlineData(0f, -0.5f, "Quad 0")]
    [InlineData(0f, 0.4999f, "Quad 0")]
    [InlineData(0f, 0.5f, null)] // the upper edge does not
    [InlineData(0.4999f, 0f, "Quad 0")]
    [InlineData(0.5f, 0f, "Quad 1")] // the shared edge belongs to exactly one cell
    [InlineData(1.4999f, 0.2f, "Quad 1")]
    [InlineData(1.5f, 0.2f, null)]
    public void The_point_query_finds_the_box_on_each_side_of_an_edge(float x, float y, string? expected)
    {
        var (host, _, _) = TwoCells();
        Assert.Equal(expected, host.Context.Physics.OverlapPoint(new Vector2(x, y))?.Object.Name);
    }

    [Fact]
    public void Disabled_colliders_and_hidden_or_destroyed_objects_are_never_hit()
    {
        var (host, left, right) = TwoCells();
        var physics = host.Context.Physics;
        left.Enabled = false;
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        left.Enabled = true;
        Assert.Same(left, physics.OverlapPoint(Vector2.Zero));
        // Hiding the parent is enough: the collider and its own object are still switched on, but
        // the query must look up the chain.
        left.Object.Parent!.SetActive(false);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        left.Object.Parent.SetActive(true);
        // The object leaves the queries as soon as destruction is requested, without a frame being
        // run.
        host.Scenes.Destroy(right.Object);
        Assert.Null(physics.OverlapPoint(new Vector2(1, 0)));
    }

    [Fact]
    public void A_collider_follows_its_object_world_position_scale_and_offset()
    {
        var (host, left, _) = TwoCells();
        var grid = left.Object.Parent!;
        // Moving and scaling the parent after the collider was made shows that the bounds come
        // from the world transform. The offset is scaled too: 0.25 × 2 = 0.5.
        grid.LocalPosition = new Vector3(3, 6, 0);
        grid.LocalScale = new Vector3(2, 2, 1);
        left.Offset = new Vector2(0.25f, 0);
        // centre (3 + 0.5, 6), half size 1
        Assert.Equal((new Vector2(2.5f, 5f), new Vector2(4.5f, 7f)), left.Bounds);
        Assert.Same(left, host.Context.Physics.OverlapPoint(new Vector2(2.5f, 5f)));
        // x = 4.5 is the left box's upper edge and so outside it. The right box, now centred at x
        // = 5 and covering 4 to 6, contains the point, hence NotSame and not Null.
        Assert.NotSame(left, host.Context.Physics.OverlapPoint(new Vector2(4.5f, 6f)));
    }

    [Fact]
    public void A_collider_in_a_scene_that_is_not_loaded_is_not_in_the_world()
    {
        var host = new HeadlessHost();
        var loose = new SceneObject("loose");
        loose.AddComponent<BoxCollider2D>();
        Assert.Null(host.Context.Physics.OverlapPoint(Vector2.Zero));
    }
}
