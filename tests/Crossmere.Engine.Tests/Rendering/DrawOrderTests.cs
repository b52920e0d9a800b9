/*
 * Checks the order and position of the draw commands built from whole scenes: sprites, lines,
 * canvases and several cameras. Small helpers add cameras and sprites, with a number hidden in the
 * sprite's red tint; after a frame is built into a draw list, those numbers are read back in
 * command order. World content is sorted by layer, then order, then place in the scene, and
 * canvases follow it. The layer order is static state shared by the process, so it is set before
 * each test and the class runs in a collection of its own.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.Rendering;

[Collection("SortingLayers")]
public class DrawOrderTests
{
    private static readonly PixelImage Pixel = new(1, 1);

    /// <summary>
    /// xUnit makes a new instance for each test, so this restores the layer order even after a test
    /// that sets its own.
    /// </summary>
    public DrawOrderTests() => SortingLayers.SetOrder("Default", "Board", "Symbols", "Lines", "Dice", "Popups");

    private static Camera AddCamera(Scene scene, float depth = 0, Vector3? position = null)
    {
        var obj = scene.CreateObject("Camera");
        obj.LocalPosition = position ?? new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        // Half height 5 shows 10 units on 1920 pixels, or 192 pixels per unit, and about 2.8 units
        // to either side of the centre.
        cam.OrthographicSize = 5;
        cam.Depth = depth;
        return cam;
    }

    // Each sprite's tint tells which one a command came from.
    private static SpriteRenderer AddSprite(Scene scene, string layer, int order, float id, Vector3? at = null)
    {
        var obj = scene.CreateObject("S" + id);
        obj.LocalPosition = at ?? Vector3.Zero;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(Pixel, pixelsPerUnit: 1);
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        // The number is stored as tenths of red, so it must stay within 0 to 10 to remain a usable
        // colour value.
        sr.Color = new Color(id / 10f, 0, 0);
        return sr;
    }

    private static float[] Ids(DrawList list)
    {
        var ids = new List<float>();
        foreach (var c in list.Commands)
            if (c.Kind == DrawKind.Quad)
                ids.Add(MathF.Round(c.Tint.R * 10f));
        return [.. ids];
    }

    [Fact]
    public void Sprites_sort_by_layer_then_order_then_scene_order()
    {
        var scene = new Scene("Game");
        AddCamera(scene);
        AddSprite(scene, "Symbols", 1, 1);
        AddSprite(scene, "Board", 5, 2);
        AddSprite(scene, "Symbols", 0, 3);
        AddSprite(scene, "Popups", -3, 4);
        AddSprite(scene, "Symbols", 1, 5); // same layer and order as 1: later in the scene, on top
        AddSprite(scene, "Board", 5, 6);
        var list = new DrawList();
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame([scene], list);
        // Board comes first with 2 and 6 in scene order, then Symbols with order 0 (3) before
        // order 1 (1, 5). Sprite 4 has the lowest order, -3, but its layer is last, so it is on
        // top: the layer outweighs the order.
        Assert.Equal([2, 6, 3, 1, 5, 4], Ids(list));
    }

    [Fact]
    public void A_game_order_of_layers_is_honoured_and_culling_layers_and_hidden_objects_leave_things_out()
    {
        // Puts Popups below Board, the reverse of the constructor's order, so the result [2, 1]
        // cannot come from that order or from the scene order.
        SortingLayers.SetOrder("Popups", "Board");
        var scene = new Scene("Game");
        var cam = AddCamera(scene);
        AddSprite(scene, "Board", 0, 1);
        AddSprite(scene, "Popups", 0, 2);
        AddSprite(scene, "Board", 0, 3).Object.SetActive(false);
        AddSprite(scene, "Board", 0, 4).Enabled = false;
        AddSprite(scene, "Board", 0, 5, at: new Vector3(50, 0, 0)); // off screen
        var drawing = new SceneDrawing(new FixedMeasurer());
        var list = new DrawList();
        drawing.BuildWindowFrame([scene], list);
        Assert.Equal([2, 1], Ids(list));

        cam.CullingLayers = ["Board"];
        // The same list is filled again; the result holds just the new frame, so building one
        // replaces the earlier commands.
        drawing.BuildWindowFrame([scene], list);
        Assert.Equal([1], Ids(list));
    }

    [Fact]
    public void Scenes_draw_in_their_order_within_a_layer_and_cameras_by_depth()
    {
        var game = new Scene("Game");
        var overlay = new Scene("MenuOptions");
        var back = AddCamera(game, depth: 0);
        back.BackgroundColor = new Color(0, 0, 0.5f);
        AddSprite(game, "Board", 0, 1);
        AddSprite(overlay, "Board", 0, 2);
        var front = AddCamera(overlay, depth: 5);
        front.BackgroundColor = new Color(0.9f, 0, 0);
        // The back camera has no such limit and draws Popups as well, which is why sprite 3
        // appears twice in the result: once before the clearing quad and once after it.
        front.CullingLayers = ["Popups"];
        AddSprite(overlay, "Popups", 0, 3);

        var list = new DrawList();
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame([game, overlay], list);
        // The back camera clears the frame and draws everything; the front one clears with a
        // full-target quad (id 9) and draws its own layer.
        Assert.Equal(back.BackgroundColor, list.ClearColor);
        Assert.Equal([1, 2, 3, 9, 3], Ids(list));
        // The front camera's clear must be a quad covering the full 1080 × 1920 target, since a
        // real clear would have set the frame's single clear colour. Its red of 0.9 is read as 9.
        var clear = list.Commands[3];
        Assert.Equal(Vector2.Zero, clear.P0);
        Assert.Equal(new Vector2(1080, 1920), clear.P2);
    }

    [Fact]
    public void A_sprite_lands_on_the_pixels_of_its_cell()
    {
        var scene = new Scene("Game");
        // The camera is centred on the sprite's cell, so the sprite's middle is at (540, 960).
        // Half height 3.25 makes one unit 1920 / 6.5 ≈ 295.4 pixels, and the edges lie half of
        // that away.
        AddCamera(scene, position: new Vector3(4, 7, -10)).OrthographicSize = 3.25f;
        var sr = AddSprite(scene, "Board", 0, 1, at: new Vector3(4, 7, 0));
        sr.FlipX = true;
        var list = new DrawList();
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame([scene], list);
        var c = Assert.Single(list.Commands.ToArray());
        var ppu = 1920f / 6.5f;
        Assert.Equal(540 - ppu / 2, c.P0.X, 2);
        Assert.Equal(960 - ppu / 2, c.P0.Y, 2);
        Assert.Equal(540 + ppu / 2, c.P2.X, 2);
        Assert.Equal(960 + ppu / 2, c.P2.Y, 2);
        // Flipping swaps the picture coordinates and leaves the corners where they were, so the
        // position checks above hold for a flipped sprite too.
        Assert.Equal((1f, 0f), (c.U0, c.U1)); // flipped
    }

    [Fact]
    public void Lines_are_drawn_in_pixels_with_their_material_colour_and_canvases_come_after_the_world()
    {
        var scene = new Scene("Game");
        var cam = AddCamera(scene);
        var line = scene.CreateObject("ScoreLine").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(-1, 0, -1));
        line.SetPosition(1, new Vector3(1, 0, -1));
        line.Width = 0.5f;
        line.Color = new Color(1, 0, 0, 0.5f);
        line.SortingLayerName = "Lines";

        var camCanvas = scene.CreateObject("Canvas Camera").AddComponent<Canvas>();
        // A canvas with a camera is drawn by that camera and depends on it; the second canvas
        // below has none and is an overlay on the finished picture.
        camCanvas.RenderCamera = cam;
        camCanvas.Object.AddChild("Panel").AddComponent<RectTransform>();
        camCanvas.Object.GetChild(0).AddComponent<UiImage>().Color = new Color(0.2f, 0, 0);
        var overlayCanvas = scene.CreateObject("[UI]").AddComponent<Canvas>();
        overlayCanvas.Object.AddChild("Panel").AddComponent<RectTransform>();
        overlayCanvas.Object.GetChild(0).AddComponent<UiImage>().Color = new Color(0.7f, 0, 0);
        // Added last but in the world: still drawn before both canvases.
        AddSprite(scene, "Board", 0, 1);

        var list = new DrawList();
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame([scene], list);
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        Assert.Equal([DrawKind.Quad, DrawKind.Line, DrawKind.Quad, DrawKind.Quad], kinds);
        var l = list.Commands[1];
        // At 192 pixels per unit the end at x = -1 lies 192 left of the centre, and a width of 0.5
        // units becomes 96 pixels.
        Assert.Equal(new Vector2(540 - 192, 960), l.P0);
        Assert.Equal(96f, l.Size, 3);
        Assert.Equal(line.Color, l.Tint);
        // The camera's canvas (2) comes before the overlay (7), which therefore covers it.
        Assert.Equal(2f, MathF.Round(list.Commands[2].Tint.R * 10f));
        Assert.Equal(7f, MathF.Round(list.Commands[3].Tint.R * 10f));

        // Hiding the camera hides the canvas it draws; the overlay stays.
        cam.Object.SetActive(false);
        new SceneDrawing(new FixedMeasurer()).BuildWindowFrame([scene], list);
        // The world sprite disappears too, because no other camera is left to draw it.
        Assert.Equal([7f], Ids(list));
    }
}

/// <summary>
/// Keeps these tests from running alongside other collections, since changing the static layer
/// order would alter the sorting in tests running at the same time.
/// </summary>
[CollectionDefinition("SortingLayers", DisableParallelization = true)]
public class SortingLayersCollection
{
}
