/*
 * Checks that a camera with a target picture draws into that picture alone and stays out of the
 * window frame. A HeadlessHost runs the scene through a SceneRenderer whose backend only records
 * draw commands, so the assertions read commands instead of drawn pixels. Load and Step must come
 * first, since they put a window frame into the recorder; RenderToPicture then reaches the same
 * backend through RenderToImage. The class sits in the "SortingLayers" collection because SetOrder
 * is a static call, and xUnit does not run tests of one collection in parallel.
 */
using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.Rendering;

[Collection("SortingLayers")]
public class PictureTests
{
    /// <summary>Keeps the lists it is given and returns a picture filled with the clear colour.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public ITextMeasurer Text { get; } = new FixedMeasurer();
        public List<DrawCommand[]> Frames { get; } = [];
        public (int W, int H, DrawCommand[] Commands)? Picture;

        /// <summary>
        /// ToArray takes a copy, so a recorded frame stays as it was when the list is filled again.
        /// </summary>
        public void DrawFrame(DrawList list) => Frames.Add(list.Commands.ToArray());

        public void RenderToImage(DrawList list, PixelImage into)
        {
            Picture = (into.Width, into.Height, list.Commands.ToArray());
            // The flat fill gives the pixel checks a known colour: the first red byte must be the
            // camera's background.
            for (var y = 0; y < into.Height; y++)
                for (var x = 0; x < into.Width; x++)
                    into.SetPixel(x, y, list.ClearColor);
        }
    }

    [Fact]
    public void A_camera_renders_alone_into_its_picture_with_its_own_canvas_and_the_window_does_not_show_it()
    {
        SortingLayers.SetOrder("Default", "Board");
        var host = new HeadlessHost();
        var backend = new RecordingRenderer();
        var sceneRenderer = new SceneRenderer(host.Context, backend);
        host.Loop.Renderer = sceneRenderer;
        Camera shot = null!;
        host.Register("Game", scene =>
        {
            var main = scene.CreateObject("Main Camera");
            main.LocalPosition = new Vector3(4, 4, -10);
            main.AddComponent<Camera>().IsMain = true;
            var board = scene.CreateObject("Quad");
            board.LocalPosition = new Vector3(4, 4, 0);
            board.AddComponent<SpriteRenderer>().SortingLayerName = "Board";

            var camObj = scene.CreateObject("cameraScreenShot");
            camObj.LocalPosition = new Vector3(4, 4, -10);
            shot = camObj.AddComponent<Camera>();
            shot.OrthographicSize = 6;
            shot.BackgroundColor = new Color(0.1f, 0.1f, 0.3f);
            // The picture and the canvas ReferenceSize are both 400 by 640, so canvas units and
            // pixels agree and the expected text position can be worked out in pixels.
            shot.TargetPicture = (400, 640);
            var canvasObj = scene.CreateObject("canvasScreenShot");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.ReferenceSize = new Vector2(400, 640);
            canvas.RenderCamera = shot;
            var row = canvasObj.AddChild("Row 0");
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(360, 80));
            row.AddComponent<TextLabel>().Text = "Ada 12";
        });
        host.Load("Game");
        host.Step();

        // The window shows the board camera only: one quad, no ranking row.
        var window = backend.Frames[^1];
        Assert.Equal([DrawKind.Quad], window.Select(c => c.Kind));

        var picture = shot.RenderToPicture(400, 640);
        Assert.NotNull(picture);
        Assert.Equal((400, 640), (picture!.Width, picture.Height));
        Assert.Equal(shot.BackgroundColor.R8, picture.Rgba[0]);
        var (_, _, commands) = backend.Picture!.Value;
        var text = Assert.Single(commands, c => c.Kind == DrawKind.Text);
        Assert.Equal("Ada 12", text.Text);
        // 36 * 1.2 / 2 is 21.6, so the top of the text is expected at 38.4. The factor 1.2 comes
        // from FixedMeasurer, and changing it there breaks this line.
        Assert.Equal(60f - 36f * 1.2f / 2, text.P0.Y, 3); // a 36-size line centred on the row, 60 from the top

        var rgb = PictureTools.ToRgb24(picture);
        Assert.Equal(400 * 640 * 3, rgb.Length);
        // Both ranges cover red, green and blue of the second pixel, which starts at byte 4 with
        // alpha and at byte 3 without.
        Assert.Equal(picture.Rgba[4..7], rgb[3..6]);
    }
}
