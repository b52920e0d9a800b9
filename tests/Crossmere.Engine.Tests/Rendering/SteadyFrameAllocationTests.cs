/*
 * Checks that a scene at rest costs no managed memory per frame, in pointer routing as well as in
 * building the draw list. The scene mixes sprites, a line, a die, text and UI, so that many
 * drawing paths run. Frame repeats one full turn of input, UI and drawing over objects that are
 * created once; a few warm-up turns come first, then the thread's allocation counter is compared
 * before and after a measured run. The "SortingLayers" collection keeps the static SetOrder call
 * apart from other tests in it.
 */
using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.Rendering;

[Collection("SortingLayers")]
public class SteadyFrameAllocationTests
{
    [Fact]
    public void Drawing_and_routing_the_pointer_over_a_steady_scene_allocates_nothing()
    {
        SortingLayers.SetOrder("Default", "Board", "Symbols", "Lines", "Dice", "Popups");
        // 8 pixels at 8 per unit make the sprite one unit wide, which fills the grid step of the
        // loops below.
        var cell = new Sprite(new PixelImage(8, 8), pixelsPerUnit: 8);
        var scene = new Scene("Game");
        var camObj = scene.CreateObject("Main Camera");
        camObj.LocalPosition = new Vector3(4, 4, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = 3.25f;
        for (var x = 0; x < 9; x++)
        {
            for (var y = 0; y < 9; y++)
            {
                var quad = scene.CreateObject($"Quad {x} {y}");
                quad.LocalPosition = new Vector3(x, y, 0);
                var sr = quad.AddComponent<SpriteRenderer>();
                sr.Sprite = cell;
                sr.SortingLayerName = "Board";
                var symbol = quad.AddChild("user_o").AddComponent<SpriteRenderer>();
                symbol.Sprite = cell;
                symbol.SortingLayerName = "Symbols";
                symbol.SortingOrder = 1;
            }
        }

        var line = scene.CreateObject("ScoreLine").AddComponent<LineRenderer>();
        line.SetPosition(1, new Vector3(3, 3, -1));
        var dice = scene.CreateObject("dice");
        dice.LocalPosition = new Vector3(4, 4, -2);
        dice.LocalEulerAngles = new Vector3(30, 45, 0);
        dice.AddComponent<DiceModel>().SortingLayerName = "Dice";
        var popup = scene.CreateObject("ScoreAnimation");
        popup.AddComponent<TextLabel>().Text = "+3";

        var canvas = scene.CreateObject("[UI]");
        canvas.AddComponent<Canvas>();
        var button = canvas.AddChild("ButtonZoom");
        // On a canvas of 1080 by 1920 this puts the centre 960 from the left and 1800 from the
        // top, which is where Frame holds the pointer.
        button.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-120, 120), new Vector2(160, 160));
        button.AddComponent<UiImage>();
        button.AddComponent<Button>();
        var score = canvas.AddChild("Score");
        score.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(200, -100), new Vector2(300, 100));
        score.AddComponent<TextLabel>().Text = "Player 1  12";
        var toggle = canvas.AddChild("Toggle");
        toggle.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 90));
        toggle.AddComponent<UiImage>();
        toggle.AddComponent<Toggle>();

        // The list is made once out here, since building it inside Frame would count as an
        // allocation.
        IReadOnlyList<Scene> scenes = [scene];
        var drawing = new SceneDrawing(new FixedMeasurer());
        var ui = new UiEventSystem();
        var input = new InputState();
        var list = new DrawList();

        // The input must be set before ui.Process reads it. The pointer moves between y 1798 and
        // 1800, so it changes from frame to frame yet stays on the button. Frame is called
        // directly and not through a delegate, so its captured variables need no heap object.
        void Frame(int i)
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(960, 1800 - i % 3), held: false, wentDown: false, wentUp: false);
            ui.Process(input, scenes, 1f / 60f);
            drawing.BuildWindowFrame(scenes, list);
        }

        // Warm-up: buffers that grow and caches that fill on first use do so before the
        // measurement.
        for (var i = 0; i < 10; i++)
            Frame(i);
        Assert.True(list.Count > 40); // the board cells in view, their symbols, the line, the dice and the UI
        Assert.True(ui.IsPointerOverUi); // the pointer rests on the zoom button

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Even one small object in one of the 100 frames fails the test.
        Assert.Equal(0, allocated);
    }
}
