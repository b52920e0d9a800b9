/*
 * Draws the share panel and the house video through the real renderer and judges the image by its
 * colours. Each drawing test opens a panel in a headless SharePanelHarness, advances its clock,
 * and calls Draw, which renders the scene inside the shared WindowSession. The tests then compare
 * single pixels with Near or count matching ones in a rectangle with CountNear. The image has the
 * size of the view, so one view unit is one pixel and the coordinates below depend on the layout.
 */
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Services.Ads;
using Crossmere.Desktop.Services.Share;
using Crossmere.Desktop.Tests.Window;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Color = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Desktop.Tests.Services;

/// <summary>
/// The share panel and the house video drawn by the real window's renderer. Set
/// CROSSMERE_PANEL_PICTURES to a folder to keep the pictures for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SharePanelWindowTests(WindowSession session) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crossmere-panel-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static PixelImage Draw(SharePanelHarness game, WindowSession session, string name)
    {
        // The scene is built with the text measurer of the same renderer that draws it, so text is
        // laid out with the fonts it is drawn in.
        var picture = session.Run((w, r) =>
        {
            var list = new DrawList();
            var size = game.Host.Context.View.Size;
            new SceneDrawing(r.Text).BuildWindowFrame(game.Host.Scenes.Loaded, list, size);
            return r.RenderToImage(list, (int)size.X, (int)size.Y);
        });
        // An unset or empty variable keeps nothing. The folder must already exist, because
        // WriteAllBytes does not create it.
        if (Environment.GetEnvironmentVariable("CROSSMERE_PANEL_PICTURES") is { Length: > 0 } keep)
            File.WriteAllBytes(Path.Combine(keep, name + ".png"), PngEncoder.Encode(picture));
        return picture;
    }

    /// <summary>
    /// Compares each channel on its own and ignores alpha. The default tolerance of 0.06 is about
    /// 15 steps out of 255, which leaves room for blending and rounding.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 0.06f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looks at every second pixel in both directions, so a count stands for about four times as
    /// many pixels. A rectangle of 400 x 900 gives at most 200 x 450 = 90,000 hits. The right and
    /// lower edges are not included.
    /// </summary>
    private static int CountNear(PixelImage p, Color c, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var q = p.GetPixel(x, y);
                if (MathF.Abs(q.R - c.R) < 0.08f && MathF.Abs(q.G - c.G) < 0.08f && MathF.Abs(q.B - c.B) < 0.08f)
                    n++;
            }

        return n;
    }

    // A 400 x 640 match picture coloured by row, shared with its text and the aimed target.
    private void ShareAPicture(SharePanelHarness game, Func<int, Color> rowColour)
    {
        var pictureFile = Path.Combine(_folder, "match.png");
        var shot = new PixelImage(400, 640);
        for (var y = 0; y < 640; y++)
            for (var x = 0; x < 400; x++)
                shot.SetPixel(x, y, rowColour(y));
        File.WriteAllBytes(pictureFile, PngEncoder.Encode(shot));
        // The real decoder is used here, so the picture goes through PNG encoding, Raylib's
        // decoding and the renderer before its colours are counted.
        var sheet = new DesktopShareSheet(game.Panels, new FakeLinks(), new FakePaths(), new FakeClipboard(), new RaylibPictureDecoder(game.Log),
            "https://example.com/crossmere");
        sheet.ShareFiles([pictureFile], "#crossmere https://example.com/crossmere", "#crossmere https://example.com/crossmere", sheet.FacebookTarget);
    }

    /// <summary>
    /// Leaves the video at a chosen moment after Show, once the warm-up has passed. The caller
    /// draws that frame, so the pixel counts belong to that time.
    /// </summary>
    private static void PlayTheVideoFor(SharePanelHarness game, double seconds)
    {
        var ads = new DesktopRewardedVideo(game.Panels);
        ads.Initialize("1", testMode: false);
        game.Host.RunFor(DesktopRewardedVideo.WarmUpSeconds);
        ads.Show("", null);
        game.Host.RunFor(seconds);
    }

    [WindowFact]
    public void TheShareCardShowsThePictureTheTextAndItsButtons()
    {
        var game = new SharePanelHarness();
        ShareAPicture(game, y => y < 320 ? Color.FromBytes(30, 136, 229) : Color.FromBytes(229, 57, 53));
        game.Host.Step(2);

        var picture = Draw(game, session, "share-sheet");

        // The card is on the dark theme, the dimmed game shows around it, and the preview keeps its colours.
        Near(Color.Lerp(Color.White, PanelLook.Scrim with { A = 1f }, PanelLook.Scrim.A), picture.GetPixel(20, 960));
        // The rectangle yields 460 x 860 = 395,600 samples, so roughly a tenth must show the
        // card's own colour; the picture, texts and buttons may cover the rest.
        Assert.True(CountNear(picture, PanelLook.DarkCard, 80, 100, 1000, 1820) > 40_000);
        Assert.True(CountNear(picture, Color.FromBytes(30, 136, 229), 340, 100, 740, 1000) > 5_000);
        Assert.True(CountNear(picture, PanelLook.TextLight, 80, 100, 1000, 400) > 100, "the title is drawn");
    }

    [WindowFact]
    public void TheHouseVideoShowsTheTitleTheGridAndTheLine()
    {
        var game = new SharePanelHarness();
        PlayTheVideoFor(game, 4.9);

        var picture = Draw(game, session, "rewarded-video");

        // A pixel near the edge has the plain background colour, so the video fills the screen
        // instead of dimming the game as the share card does.
        Near(PanelLook.Background, picture.GetPixel(20, 1900));
        Assert.True(CountNear(picture, PanelLook.Circle, 200, 600, 880, 1300) > 3_000, "the circles of the line");
        Assert.True(CountNear(picture, PanelLook.Cross, 200, 600, 880, 1300) > 1_000, "an opponent's crosses");
        Assert.True(CountNear(picture, PanelLook.TextLight, 40, 200, 1040, 480) > 2_000, "the title");
        // The band gives 450 x 8 = 3,600 samples. More than 500 asks for about a seventh of the
        // bar to be filled, which depends on the 4.9 seconds played.
        Assert.True(CountNear(picture, PanelLook.Accent, 90, 1812, 990, 1828) > 500, "the progress bar");
    }

    [WindowFact]
    public void InAWideWindowTheShareCardPutsThePictureBesideTheActionsAndTheVideoItsGridBesideTheTitle()
    {
        var game = new SharePanelHarness(new System.Numerics.Vector2(1920, 1080));
        ShareAPicture(game, _ => Color.FromBytes(30, 136, 229));
        game.Host.Step(2);
        var share = Draw(game, session, "share-sheet-wide");
        // Shows that the wide view is drawn at its full width, which the left and right halves
        // used below rely on.
        Assert.Equal(1920, share.Width);
        Assert.True(CountNear(share, Color.FromBytes(30, 136, 229), 240, 100, 960, 1000) > 20_000, "the picture, left of centre");
        Assert.True(CountNear(share, PanelLook.DarkCard, 960, 100, 1700, 1000) > 20_000, "the card goes on right of centre");
        // The share is ended first, so that the second image shows the video without the card.
        game.Press(SharePanel.Cancel);
        game.Host.Step(2);

        PlayTheVideoFor(game, 4.9);
        var video = Draw(game, session, "rewarded-video-wide");
        // Both lower corners are checked, so the background has to reach across the whole wide
        // window.
        Near(PanelLook.Background, video.GetPixel(20, 1060));
        Near(PanelLook.Background, video.GetPixel(1900, 1060));
        Assert.True(CountNear(video, PanelLook.Circle, 100, 150, 960, 950) > 3_000, "the line's circles, left");
        Assert.True(CountNear(video, PanelLook.TextLight, 980, 100, 1900, 400) > 2_000, "the title, right");
    }

    [WindowFact]
    public void TheWindowClipboardTakesTheSharedTextExactly()
    {
        // The escapes are Latin letters outside ASCII and Thai letters with combining marks, which
        // a wrong encoding or length would damage.
        const string text = "1. Ada : 122. Bo : 7 \u00e5\u00e4\u00f6 \u0e2a\u0e27\u0e31\u0e2a\u0e14\u0e35";

        Assert.True(session.Run((w, r) => new WindowClipboard(new Clipboard()).TrySetText(text)));
        // A second Clipboard object reads the text back, so it must have reached the window's
        // clipboard and not just the first object.
        Assert.Equal(text, session.Run((w, r) => new Clipboard().GetText()));
    }
}
