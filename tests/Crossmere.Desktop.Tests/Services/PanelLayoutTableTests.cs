using System.Numerics;
using Crossmere.Desktop.Services.Ads;
using Crossmere.Desktop.Services.Share;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Tests.Services;

/// <summary>
/// The share card and the house video at the window sizes players have: every control inside
/// the window and clear of the others, every text at 14 px of line height or more and clear of
/// what is behind it.
/// </summary>
public sealed class PanelLayoutTableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crossmere-panel-table-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var panel in new[] { "Share", "Share text only", "Video" })
            foreach (var (w, h) in ScreenChecks.Windows.Concat(ScreenChecks.SmallestWindows))
                data.Add(panel, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_fits_and_every_text_is_readable(string panel, int width, int height)
    {
        var game = new SharePanelHarness(new Vector2(width, height));
        game.Host.Step(2);
        if (panel == "Video")
        {
            var ads = new DesktopRewardedVideo(game.Panels);
            ads.Initialize("1", testMode: false);
            game.Host.RunFor(DesktopRewardedVideo.WarmUpSeconds);
            ads.Show("", null);
            // Everything has come in by then and the skip can be used.
            game.Host.RunFor(5.8);
        }
        else
        {
            var picture = Path.Combine(_folder, "match.png");
            File.WriteAllBytes(picture, PngEncoder.Encode(new PixelImage(400, 640)));
            var sheet = new DesktopShareSheet(game.Panels, new FakeLinks(), new FakePaths(), new FakeClipboard(), new FakePictures(),
                "https://example.com/crossmere");
            if (panel == "Share")
                sheet.ShareFiles([picture], "#crossmere https://example.com/crossmere", "#crossmere https://example.com/crossmere", sheet.FacebookTarget);
            else
                sheet.ShareText("#crossmere https://example.com/crossmere");
            game.Host.Step(2);
        }

        var view = game.Host.Context.View;
        Assert.Equal(ScreenLayouts.ForWindow(width, height), view.Layout);
        var selectables = game.Panels.Root!.GetComponentsInChildren<Selectable>();
        Assert.NotEmpty(selectables);
        var controls = selectables.Where(c => c.IsInteractable)
            .Select(c => (c, ScreenChecks.ViewRect(c.Object.GetComponent<RectTransform>()!, view.Size))).ToList();
        ScreenChecks.AssertControlsFit(controls, view.Size);
        var scale = ScreenChecks.WindowScale(view.Size, width, height);
        ScreenChecks.AssertControlsLargeEnough(controls, scale);
        if (!ScreenChecks.HoldsTextSize(width, height))
            return;

        var list = new DrawList();
        var measurer = new ScreenChecks.Measurer();
        new SceneDrawing(measurer).BuildWindowFrame(game.Host.Scenes.Loaded, list, view.Size);
        var inactive = selectables.Where(c => !c.IsInteractable)
            .Select(c => ScreenChecks.ViewRect(c.Object.GetComponent<RectTransform>()!, view.Size)).ToList();
        var problems = ScreenChecks.TextProblems(list, measurer, scale, view.Size, inactive);
        Assert.True(problems.Count == 0, $"in a {width} x {height} window: " + string.Join("; ", problems));
    }
}
