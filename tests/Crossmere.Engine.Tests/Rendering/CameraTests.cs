/*
 * Checks the conversion between screen pixels and world positions for an orthographic camera, and
 * the lookup of the main camera. Screen coordinates start at the top left with y pointing down,
 * while world y points up, so the vertical axis is flipped in both directions. The orthographic
 * size is half the visible height in world units; the visible width follows from it and the aspect
 * ratio.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The object is in no scene; the conversions need just its position, the size and the screen
    /// size passed in.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size)
    {
        var obj = new SceneObject("Main Camera") { LocalPosition = position };
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f)]
    [InlineData(540f, 960f, 1080f, 1920f)]
    [InlineData(1079f, 3f, 1080f, 1920f)]
    [InlineData(200f, 600f, 400f, 640f)]
    public void Screen_to_world_and_back_is_the_same_pixel(float x, float y, float w, float h)
    {
        var cam = MakeCamera(new Vector3(4, 7, -10), 3.25f);
        var size = new Vector2(w, h);
        // The camera stands at z = -10, so a depth of 10 lands on the plane z = 0, which the last
        // assertion checks.
        var world = cam.ScreenToWorld(new Vector2(x, y), size, depth: 10);
        var back = cam.WorldToScreen(world, size);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(0f, world.Z, 5);
    }

    [Fact]
    public void World_y_goes_up_while_screen_y_goes_down()
    {
        var cam = MakeCamera(new Vector3(4, 7, -10), 3.25f);
        var size = new Vector2(1080, 1920);
        // The camera's own x and y map to the centre of the screen, giving 540 and 960 as
        // reference for the two comparisons below.
        Assert.Equal(new Vector2(540, 960), cam.WorldToScreen(new Vector3(4, 7, 0), size));
        var above = cam.WorldToScreen(new Vector3(4, 8, 0), size);
        var right = cam.WorldToScreen(new Vector3(5, 7, 0), size);
        Assert.True(above.Y < 960);
        Assert.True(right.X > 540);
        // The top edge of the view is the camera's y plus the orthographic size.
        Assert.Equal(7 + 3.25f, cam.ScreenToWorld(new Vector2(540, 0), size).Y, 4);
    }

    // The board zoom: 1920 / aspect / 1050 zoomed in, / 400 zoomed out; the visible width is fixed.
    [Theory]
    [InlineData(1050f, 3.2507f, 3.6571f)]
    [InlineData(400f, 8.5333f, 9.6f)]
    public void Zoom_sizes_show_the_board_width_they_promise(float factor, float expectedSize, float expectedWidth)
    {
        const float aspect = 1080f / 1920f;
        // Half the height is 1920 / 0.5625 / 1050 ≈ 3.2508. The width is twice that times the
        // aspect, which cancels the division: 2 × 1920 / 1050 ≈ 3.6571, whatever the screen's
        // shape. With 400 it is 9.6.
        var size = 1920f / aspect / factor;
        var cam = MakeCamera(new Vector3(4, 7, -10), size);
        Assert.Equal(expectedSize, cam.OrthographicSize, 3);
        var left = cam.ScreenToWorld(new Vector2(0, 960), new Vector2(1080, 1920));
        var right = cam.ScreenToWorld(new Vector2(1080, 960), new Vector2(1080, 1920));
        Assert.Equal(expectedWidth, right.X - left.X, 3);
        Assert.Equal(expectedWidth, 2 * cam.HalfWidth, 3);
    }

    [Fact]
    public void The_main_camera_is_found_only_while_shown()
    {
        var scene = new Scene("Game");
        var main = scene.CreateObject("Main Camera").AddComponent<Camera>();
        main.IsMain = true;
        // A second, visible camera without the main flag shows that the search does not fall back
        // to another camera: once the main one is hidden, the result is null.
        scene.CreateObject("Other").AddComponent<Camera>();
        Assert.Same(main, Camera.FindMain([scene]));
        main.Object.SetActive(false);
        Assert.Null(Camera.FindMain([scene]));
    }
}
