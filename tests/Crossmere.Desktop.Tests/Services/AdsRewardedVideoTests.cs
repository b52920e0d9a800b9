/*
 * Plays the rewarded video against a simulated game whose host moves time on frame by frame, and
 * checks which AdResult reaches the caller and when. The usual path is Initialize, a warm-up, Show
 * with a callback that adds to a list, then running the host to the end or to a skip. Results are
 * kept in lists, not a single value, so a callback that fires twice or too early is caught. The
 * harness's counters show whether input during the video reached the game.
 */
using Crossmere.Desktop.Services.Ads;
using Crossmere.Engine.Input;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Tests.Services;

public sealed class AdsRewardedVideoTests
{
    private readonly SharePanelHarness _game = new();
    private readonly List<AdResult> _results = [];
    private readonly DesktopRewardedVideo _ads;

    public AdsRewardedVideoTests() => _ads = new DesktopRewardedVideo(_game.Panels);

    private void InitializeAndWarmUp()
    {
        _ads.Initialize("1234567", testMode: false);
        _game.Host.RunFor(DesktopRewardedVideo.WarmUpSeconds);
        Assert.True(_ads.IsReady());
    }

    [Fact]
    public void ItIsReadyOnlyOnceInitialisedAndWarmedUp()
    {
        // Time that passes before Initialize does not count towards the warm-up.
        _game.Host.Step(60);
        Assert.False(_ads.IsReady());

        _ads.Initialize("1234567", testMode: false);
        Assert.True(_ads.IsInitialized);
        Assert.False(_ads.IsReady());
        // The warm-up ends exactly on the 30th frame: 29 are too few.
        _game.Host.Step(29);
        Assert.False(_ads.IsReady(""));
        _game.Host.Step();
        Assert.True(_ads.IsReady(""));
        Assert.True(_ads.IsReady("rewardedVideo"));
    }

    [Fact]
    public void WatchedToTheEndOnRealTimeItReportsFinishedOnceEvenWithGameTimeStopped()
    {
        InitializeAndWarmUp();
        // Game time stands still from here, so the video can only end if it follows real time.
        _game.Host.Time.TimeScale = 0f;

        _ads.Show("", _results.Add);
        Assert.True(_ads.IsShowing);
        Assert.False(_ads.IsReady());

        // A tap 0.1 seconds before the end must neither close the video nor count as a click in
        // the game.
        _game.Host.RunFor(HouseAdPanel.LengthSeconds - 0.1);
        _game.TapScreen();
        Assert.True(_ads.IsShowing);
        Assert.Empty(_results);

        // This goes to 0.1 seconds past the end.
        _game.Host.RunFor(0.2);
        Assert.Equal([AdResult.Finished], _results);
        Assert.False(_ads.IsShowing);
        Assert.Equal(0, _game.GameClicks);
        Assert.Equal(0, _game.Watcher.TouchesBegun);

        // Many more frames bring no second report, and the next video is ready without another
        // Initialize.
        _game.Host.Step(120);
        Assert.Equal([AdResult.Finished], _results);
        Assert.Empty(_game.Buttons);
        Assert.True(_ads.IsReady());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipCanBeUsedAfterTwoSecondsAndReportsSkipped(bool backKey)
    {
        InitializeAndWarmUp();
        _ads.Show("", _results.Add);

        void Skip()
        {
            if (backKey)
                _game.Host.PressKey(Key.Escape);
            else
                _game.Press(HouseAdPanel.SkipText);
        }

        _game.Host.RunFor(1.5);
        Assert.False(_ads.Panel!.SkipButton.IsInteractable);
        // The countdown rounds up: with half a second of the two left it still says 1.
        Assert.Contains("Skip in 1", _game.Texts);
        Skip();
        Assert.True(_ads.IsShowing);
        Assert.Empty(_results);

        // The wait ends exactly at the limit, where skipping must already work.
        _game.Host.RunFor(HouseAdPanel.SkipAfterSeconds - 1.5);
        Skip();
        Assert.Equal([AdResult.Skipped], _results);
        Assert.False(_ads.IsShowing);
        // The Back key that closed the video must not be passed on to the game as well.
        Assert.Equal(0, _game.Watcher.BackKeys);
    }

    [Fact]
    public void ShowWhenNotReadyReportsFailedInTheNextFrame()
    {
        _ads.Show("", _results.Add);
        // The callback does not run inside Show, so a caller can finish its own work before the
        // result arrives.
        Assert.Empty(_results);
        _game.Host.Step();
        Assert.Equal([AdResult.Failed], _results);

        _ads.Initialize("1234567", testMode: true);
        // Ten frames are short of the 30 needed, and test mode does not shorten the warm-up.
        _game.Host.Step(10);
        _ads.Show("", _results.Add);
        _game.Host.Step();
        Assert.Equal([AdResult.Failed, AdResult.Failed], _results);
        Assert.False(_ads.IsShowing);
    }

    [Fact]
    public void ASecondShowWhileOnePlaysFailsAndTheFirstPlaysOn()
    {
        InitializeAndWarmUp();
        // A list of its own shows which caller gets which result: the refused one Failed, the
        // first one only Finished.
        var second = new List<AdResult>();
        _ads.Show("", _results.Add);
        _game.Host.Step();
        _ads.Show("", second.Add);
        _game.Host.Step();

        Assert.Equal([AdResult.Failed], second);
        Assert.True(_ads.IsShowing);
        _game.Host.RunFor(HouseAdPanel.LengthSeconds);
        Assert.Equal([AdResult.Finished], _results);
    }
}
