/*
 * Opens each panel in a headless game at many window sizes, lets it settle, then passes its
 * controls and its drawn texts to ScreenChecks. Both theories run through Check; a null language
 * leaves out the tests for cut and overlapping texts. The panel names are plain strings that Check
 * compares: "Video" and "Share" have their own branches and any other name shares text only, so a
 * new name in the case lists needs a branch there too.
 */
using System.Numerics;
using Crossmere.Desktop.Services.Ads;
using Crossmere.Desktop.Services.Share;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;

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
        // The smallest windows are included for the sake of the controls. Where a window can't
        // hold the text size, Check stops before it looks at the texts.
        var data = new TheoryData<string, int, int>();
        foreach (var panel in new[] { "Share", "Share text only", "Video" })
            foreach (var (w, h) in ScreenChecks.Windows.Concat(ScreenChecks.SmallestWindows))
                data.Add(panel, w, h);
        return data;
    }

    public static TheoryData<string, string, int, int> LanguageCases()
    {
        // Windows that can't hold the text size are left out, because Check would return before it
        // reached the language checks and the case would prove nothing about them.
        var data = new TheoryData<string, string, int, int>();
        foreach (var language in Language.All)
            foreach (var panel in new[] { "Share", "Share text only", "Video" })
                foreach (var (w, h) in ScreenChecks.Windows.Where(s => ScreenChecks.HoldsTextSize(s.W, s.H)))
                    data.Add(language.Code, panel, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_fits_and_every_text_is_readable(string panel, int width, int height) => Check(panel, width, height, null);

    /// <summary>In every language each text also fits its box whole and clear of the others.</summary>
    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void In_every_language_every_text_fits_its_box_whole(string language, string panel, int width, int height) =>
        Check(panel, width, height, Language.Find(language));

    private void Check(string panel, int width, int height, Language? language)
    {
        var game = new SharePanelHarness(new Vector2(width, height));
        // The language is set before a panel is opened, so that the panel's texts are made in it.
        if (language != null)
            game.Host.Context.Settings.SetText(LanguageChoice.SettingsKey, language.Code);
        game.Host.Step(2);
        if (panel == "Video")
        {
            var ads = new DesktopRewardedVideo(game.Panels);
            ads.Initialize("1", testMode: false);
            // Show is called only after the warm-up time has run on the host's clock. The order is
            // initialise, wait, show.
            game.Host.RunFor(DesktopRewardedVideo.WarmUpSeconds);
            ads.Show("", null);
            // Everything has come in by then and the skip can be used.
            game.Host.RunFor(5.8);
        }
        else
        {
            // The file mainly has to exist: FakePictures never decodes it and returns a 40 x 64
            // image for whatever path is present.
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
        // Confirms that the view has chosen the layout meant for this window, so the checks below
        // judge the right arrangement.
        Assert.Equal(ScreenLayouts.ForWindow(width, height), view.Layout);
        var selectables = game.Panels.Root!.GetComponentsInChildren<Selectable>();
        Assert.NotEmpty(selectables);
        // Only controls that can be used are held to the rules on fit and size. The disabled ones
        // are collected further down and passed to the text check.
        var controls = selectables.Where(c => c.IsInteractable)
            .Select(c => (c, ScreenChecks.ViewRect(c.Object.GetComponent<RectTransform>()!, view.Size))).ToList();
        ScreenChecks.AssertControlsFit(controls, view.Size);
        var scale = ScreenChecks.WindowScale(view.Size, width, height);
        ScreenChecks.AssertControlsLargeEnough(controls, scale);
        // The controls have been checked by now, so a very small window skips the text checks
        // alone.
        if (!ScreenChecks.HoldsTextSize(width, height))
            return;

        var list = new DrawList();
        var measurer = new ScreenChecks.Measurer();
        new SceneDrawing(measurer).BuildWindowFrame(game.Host.Scenes.Loaded, list, view.Size);
        var inactive = selectables.Where(c => !c.IsInteractable)
            .Select(c => ScreenChecks.ViewRect(c.Object.GetComponent<RectTransform>()!, view.Size)).ToList();
        var problems = ScreenChecks.TextProblems(list, measurer, scale, view.Size, inactive);
        // Proves that the language took effect. Without this, a panel that stayed in English could
        // pass the fit checks in each language.
        if (language != null)
            Assert.Contains(Texts.In(language, panel == "Video" ? "video.rewardNote" : "share.cancel"),
                game.Panels.Root.GetComponentsInChildren<TextLabel>().Select(l => l.Text));
        // These findings join the same list, so one failure message names every problem of the
        // window together.
        if (language != null)
            problems.AddRange(ScreenChecks.CutTexts(game.Panels.Root.GetComponentsInChildren<TextLabel>()).Concat(ScreenChecks.TextOverlaps(list, measurer)));
        Assert.True(problems.Count == 0, $"in a {width} x {height} window: " + string.Join("; ", problems));
    }
}
