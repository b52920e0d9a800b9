/*
 * Runs a scripted session in a real desktop window and leaves pictures and a state file for a
 * caller to inspect. Main queues the input, registers the "Probe" scene and runs the host; Build
 * creates the objects when that scene loads and adds a ProbeDriver last. The driver waits until
 * the script is used up, records the results once and quits on its following update. The exit code
 * depends on state.json, which is written after both pictures.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Crossmere.Desktop.CommandLine;
using Crossmere.Desktop.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Storage;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;
using Canvas = Crossmere.Engine.UI.Canvas;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.HostProbe;

/// <summary>
/// Opens the game's real window through <see cref="DesktopHost"/> with a scene of sprites, a
/// label, a button, a switch, a text input, a running tween and the dice; plays a script of
/// clicks and keys through the window's input; writes the window as window.png (while the
/// button is still held), the off-screen camera as camera.png and what the controls hold as
/// state.json into the folder given as the first argument.
/// </summary>
public static class Program
{
    // Design-canvas points of the controls (origin top-left, y down).
    public static readonly Vector2 ButtonAt = new(270, 1150);
    public static readonly Vector2 ToggleAt = new(810, 1150);
    public static readonly Vector2 InputAt = new(540, 1350);

    public static int Main(string[] args)
    {
        var folder = Path.GetFullPath(args[0]);
        // The folder serves as both the session's data directory and the output folder. The frame
        // limit bounds the run should the script never drain.
        var session = GameSession.Start(new LaunchOptions { DataDirectory = folder, FixedStep = true, MaxFrames = 600 });
        try
        {
            using var host = new DesktopHost(session, new DesktopHostOptions { Size = (540, 960), RememberPlace = false });
            var script = new ScriptedInput();
            // Idle entries give the scene frames to load and start before the first tap needs its
            // controls.
            for (var i = 0; i < 5; i++)
                script.EnqueueIdle();
            script.Tap(ToggleAt);
            // The field has to be tapped before the typing so that it has the focus. "Hi" loses
            // its last letter to Backspace and gains "ey", so the recorded text should be "Hey".
            script.Tap(InputAt);
            script.TypeText("Hi");
            script.PressKey(Key.Backspace);
            script.TypeText("ey");
            // There is deliberately no release: the drags at the same point keep the button held
            // while the queue empties, so both the picture and buttonPressed show it down.
            // Anything queued after this would break that.
            script.Press(ButtonAt);
            for (var i = 0; i < 4; i++)
                script.Drag(ButtonAt);

            host.Context.Scenes.Register("Probe", scene => Build(scene, host, script, folder, session));
            host.Context.Scenes.LoadScene("Probe");
            host.Window.Input.Script = script;
            host.Run();
            // Returns 0 when the state file is there and 3 when it is not.
            return File.Exists(Path.Combine(folder, "state.json")) ? 0 : 3;
        }
        finally
        {
            // The using inside the try has disposed the host by now, so the session outlives the
            // host built on it.
            session.Dispose();
        }
    }

    private static PixelImage Solid(Color c, int size = 100)
    {
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                image.SetPixel(x, y, c);
        return image;
    }

    private static SceneObject SpriteAt(Scene scene, string name, Vector3 at, Color c)
    {
        var obj = scene.CreateObject(name);
        obj.LocalPosition = at;
        obj.AddComponent(new SpriteRenderer { Sprite = new Sprite(Solid(c)) });
        return obj;
    }

    private static SceneObject Box(SceneObject canvas, string name, Vector2 centre, Vector2 size)
    {
        var obj = canvas.AddChild(name);
        // Callers give centres with y down from the top, while the rectangle is placed from the
        // bottom-left corner with y up. ButtonAt (270, 1150) therefore becomes (270, 770).
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(centre.X, 1920 - centre.Y), size);
        return obj;
    }

    private static void Build(Scene scene, DesktopHost host, ScriptedInput script, string folder, GameSession session)
    {
        var main = scene.CreateObject("Main Camera");
        main.LocalPosition = new Vector3(0, 0, -10);
        // A half-height of 5 shows 10 world units over 1920 canvas pixels, which is where 192 a
        // unit comes from: red lies at 540 - 1.5 * 192 = 252 across and 960 - 3 * 192 = 384 down.
        // Changing the size moves all such points.
        main.AddComponent(new Camera { IsMain = true, OrthographicSize = 5, BackgroundColor = Color.FromBytes(20, 30, 60) });

        // 192 canvas pixels a world unit: the red sprite's centre is at (252, 384), the green one's at (828, 384).
        SpriteAt(scene, "Red", new Vector3(-1.5f, 3, 0), Color.Red);
        SpriteAt(scene, "Green", new Vector3(1.5f, 3, 0), Color.FromBytes(30, 200, 60));
        var mover = SpriteAt(scene, "Mover", new Vector3(-2, 0, 0), Color.Yellow);

        var dice = scene.CreateObject("Dice");
        dice.LocalPosition = new Vector3(0, -3, 0);
        // The tilt on two axes turns more than one face towards the camera.
        dice.LocalEulerAngles = new Vector3(20, 35, 0);
        var model = dice.AddComponent(new DiceModel { Size = 1.5f });
        for (var f = 0; f < 6; f++)
            model.SetFace((DiceFace)f, Solid(Color.FromBytes(40, 90, 255), 64));

        // The off-screen camera looks far to the right, at a magenta sprite no window camera sees.
        var shotObject = scene.CreateObject("cameraScreenShot");
        shotObject.LocalPosition = new Vector3(20, 0, -10);
        // A half-height of 3.2 makes 6.4 units over 640 pixels, or 100 pixels a unit. The magenta
        // centre, one unit above the middle, lands at (200, 220). The picture size must agree with
        // the one passed to RenderCameraToImage.
        var shot = shotObject.AddComponent(new Camera { OrthographicSize = 3.2f, BackgroundColor = Color.FromBytes(10, 80, 40), TargetPicture = (400, 640) });
        SpriteAt(scene, "Magenta", new Vector3(20, 1, 0), Color.FromBytes(230, 20, 200));

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = Box(canvas, "Title", new Vector2(540, 120), new Vector2(900, 120));
        title.AddComponent(new TextLabel { Text = "Crossmere", FontSize = 80, Color = Color.White, AlignH = TextAlignH.Center, AlignV = TextAlignV.Middle });

        var buttonObject = Box(canvas, "Button", ButtonAt, new Vector2(300, 120));
        var buttonImage = buttonObject.AddComponent(new UiImage { Color = Color.White });
        // The dark pressed colour on a white image makes the held state visible in window.png.
        var button = buttonObject.AddComponent(new Button { TargetGraphic = buttonImage, PressedColor = new Color(0.3f, 0.3f, 0.3f) });

        var toggleObject = Box(canvas, "Switch", ToggleAt, new Vector2(300, 120));
        var toggleImage = toggleObject.AddComponent(new UiImage { Color = Color.Red });
        var toggle = toggleObject.AddComponent(new Toggle { TargetGraphic = toggleImage, OnColor = Color.FromBytes(30, 200, 60), OffColor = Color.Red, HighlightedColor = Color.White });

        var inputObject = Box(canvas, "Input", InputAt, new Vector2(800, 120));
        inputObject.AddComponent(new UiImage { Color = Color.White });
        var textObject = inputObject.AddChild("Text");
        textObject.AddComponent<RectTransform>().Stretch(20, 0, 20, 0);
        var inputText = textObject.AddComponent(new TextLabel { FontSize = 70, Color = Color.Black, AlignV = TextAlignV.Middle });
        // A blink interval far longer than the run keeps the caret from changing between frames,
        // so the picture does not depend on timing.
        var input = inputObject.AddComponent(new TextInput { TextComponent = inputText, CaretBlinkSeconds = 1000 });

        canvas.AddComponent(new ProbeDriver(host, script, folder, session, mover, shot, button, toggle, input));
    }

    private sealed class ProbeDriver(DesktopHost host, ScriptedInput script, string folder, GameSession session,
        SceneObject mover, Camera shot, Button button, Toggle toggle, TextInput input) : Component
    {
        /// <summary>
        /// Set on the first update with an empty script; it keeps the capture to a single time and
        /// makes the next update quit.
        /// </summary>
        private bool _captured;

        protected override void Start() =>
            // Ten seconds from x = -2 to x = 2 at an even pace: still running when the pictures are taken.
            mover.TweenLocalPosition(new Vector3(2, 0, 0), 10f).SetEase(Ease.Linear);

        protected override void Update()
        {
            if (_captured)
            {
                // Quitting waits for the update after the capture, because the window picture is
                // only delivered with the next rendered frame.
                session.Quit();
                return;
            }

            if (script.Pending > 0)
                return;
            _captured = true;
            var picture = host.Scenes.RenderCameraToImage(shot, 400, 640);
            AtomicFile.WriteAllBytes(Path.Combine(folder, "camera.png"), PngEncoder.Encode(picture, PngColorType.Rgb));
            // Values are read now, not in the callback, so they belong to this update. While the
            // tween runs, moverX is about -2 + 0.4 for each second since it started.
            var state = new Dictionary<string, object>
            {
                ["frame"] = Context.Time.FrameCount,
                ["time"] = Context.Time.Time,
                ["moverX"] = mover.LocalPosition.X,
                ["buttonPressed"] = button.IsPressed,
                ["toggleOn"] = toggle.IsOn,
                ["inputText"] = input.Text,
                ["errors"] = Context.ErrorCount,
            };
            host.Renderer.CaptureNextFrame(window =>
            {
                AtomicFile.WriteAllBytes(Path.Combine(folder, "window.png"), PngEncoder.Encode(window, PngColorType.Rgb));
                // Written last, so the file's presence means that both pictures were written
                // before it.
                AtomicFile.WriteAllText(Path.Combine(folder, "state.json"), JsonSerializer.Serialize(state));
            });
        }
    }
}
