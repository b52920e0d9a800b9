using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;

namespace Crossmere.Engine.Tests;

public class HostTests
{
    private sealed class TouchReader : Component
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Writes nothing in a frame without a touch, back key or text, so the list holds just the
        /// frames in which something was visible to a component.
        /// </summary>
        protected internal override void Update()
        {
            var input = Context.Input;
            if (input.TouchCount > 0)
                Seen.Add($"{input.GetTouch(0).Phase} {input.GetTouch(0).Position.X} down={input.PrimaryButtonDown}");
            if (input.BackKeyDown)
                Seen.Add("back");
            if (input.TypedText.Length > 0)
                Seen.Add("typed " + input.TypedText);
        }
    }

    [Fact]
    public void A_scripted_tap_reaches_components_as_touch_zero_and_the_primary_button()
    {
        TouchReader? reader = null;
        var host = Hosts.WithScene(s => reader = s.CreateObject("reader").AddComponent<TouchReader>());
        host.Tap(new Vector2(540, 960));
        host.Input.Press(new Vector2(10, 10));
        host.Input.Drag(new Vector2(20, 10));
        // These frames cover the press, the drag and one without news. In the last the finger is
        // still down, so it is reported as Stationary at the drag's position, 20.
        host.Step(3);
        host.Input.Release(new Vector2(20, 10));
        // No Step call follows, yet the reader sees the release, the key and the text. The host's
        // key and text helpers therefore run the frames that deliver them.
        host.PressKey(Key.Escape);
        host.TypeText("Ada");
        Assert.Equal(
            ["Began 540 down=True", "Ended 540 down=False", "Began 10 down=True", "Moved 20 down=False", "Stationary 20 down=False",
             "Ended 20 down=False", "back", "typed Ada"],
            reader!.Seen);
    }

    [Fact]
    public void After_a_press_frames_without_pointer_news_report_the_button_held_not_pressed_again()
    {
        var host = Hosts.WithScene(_ => { });
        var input = host.Context.Input;
        var seen = new List<string>();
        // Samples the button after a step, since the state of the last frame stays readable until
        // the next one runs.
        void Frame() => seen.Add($"held={input.PrimaryButton} down={input.PrimaryButtonDown}");

        host.Input.Press(new Vector2(10, 10));
        host.Step();
        Frame();
        host.Input.EnqueueIdle(); // a frame the script fills with nothing
        host.Step();
        Frame();
        // A frame with a key event but no pointer event takes a different route from an idle one,
        // and must likewise keep the button held without reporting a new press.
        host.Input.PressKey(Key.Tab); // news, but none of the pointer
        host.Step();
        Frame();

        Assert.Equal(["held=True down=True", "held=True down=False", "held=True down=False"], seen);
    }

    [Fact]
    public void Run_until_stops_as_soon_as_the_condition_holds()
    {
        var (host, _) = Hosts.WithOwner();
        // At 1/60 s a frame, 0.5 s of game time is reached after 30 frames, so a count of 30 shows
        // that no extra frame ran once the condition held.
        Assert.True(host.RunUntil(() => host.Time.Time >= 0.5));
        Assert.Equal(30, host.Time.FrameCount);
        // A condition that stays false ends at the frame limit, and the false result tells the
        // caller it was not met.
        Assert.False(host.RunUntil(() => false, maxFrames: 5));
    }

    [Theory]
    [InlineData("https://example.org/crossmere", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_are_opened(string url, bool opened)
    {
        var host = new Hosting.HeadlessHost();
        Assert.Equal(opened, host.WebLinks.Open(url));
        // Refused addresses must also leave no entry in Opened, so the return value and the record
        // agree.
        Assert.Equal(opened ? 1 : 0, host.WebLinks.Opened.Count);
    }

    [Fact]
    public void The_headless_share_sheet_and_ad_service_report_their_configured_results()
    {
        var host = new Hosting.HeadlessHost();
        var results = new List<ShareResult>();
        host.Share.Completed += results.Add;
        // The configured result is reported for both kinds of share, files and text, and each
        // request is recorded in call order; index 1 below is the text.
        host.Share.Result = ShareResult.Cancel;
        host.Share.ShareFiles(["/tmp/a.png"], "#crossmere", "#crossmere", "");
        host.Share.ShareText("1. Ada : 122. Bo : 7", host.Share.FacebookTarget);
        Assert.Equal([ShareResult.Cancel, ShareResult.Cancel], results);
        Assert.Equal("1. Ada : 122. Bo : 7", host.Share.Requests[1].Message);

        var ads = host.Ads;
        Assert.False(ads.IsReady());
        ads.Initialize("1234567", testMode: false);
        AdResult? got = null;
        // The callback has run by the time Show returns, so the result can be read on the next
        // line without stepping a frame.
        ads.Show("", r => got = r);
        Assert.Equal(AdResult.Finished, got);
        // With Ready off, Show still calls back, with Failed, so a caller waiting for an answer
        // gets one.
        ads.Ready = false;
        ads.Show("", r => got = r);
        Assert.Equal(AdResult.Failed, got);
    }
}
