using Crossmere.Desktop.Input;

namespace Crossmere.Desktop.Tests.Input;

public class LostClicksTests
{
    // Frames separated by spaces: the server's press count, then p when the window showed a
    // press and h when the button was held (or released) in that frame. The answer lists the
    // frames that play a lost click as a tap.
    [Theory]
    [InlineData("1ph 0", "")] // an ordinary click: both saw it in the same frame
    [InlineData("1 0ph 0 0", "")] // the server's count came a frame before the window's
    [InlineData("0ph 1 0 0", "")] // and a frame after
    [InlineData("1 0 0", "1")] // down and up within one frame: the window never showed it
    [InlineData("1 0h 0", "2")] // played once the button the player holds is up again
    [InlineData("2 0 0h 0 0", "1 3")] // two within one frame: one tap after the other
    [InlineData("1ph 1 0 0", "2")] // a quick second click right after a seen one
    [InlineData("0ph 0 0 1 0", "4")] // a press the server never counted does not swallow a later one for good
    public void A_press_the_window_never_showed_becomes_one_tap_and_a_seen_one_none(string frames, string taps)
    {
        var clicks = new LostClicks();
        var played = new List<int>();
        var steps = frames.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (clicks.Frame(step[0] - '0', step.Contains('p'), step.Contains('h')))
                played.Add(i);
        }

        Assert.Equal(taps, string.Join(' ', played));
        Assert.False(clicks.Pending);
    }

    // The server reports raw presses by physical button; the player's map says which is primary.
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, 1, true)]
    [InlineData(new byte[] { 1, 2, 3 }, 3, false)]
    [InlineData(new byte[] { 3, 2, 1 }, 3, true)] // left-handed: the right-hand button is primary
    [InlineData(new byte[] { 3, 2, 1 }, 1, false)]
    [InlineData(new byte[] { }, 1, true)] // no map read: the first button
    public void A_raw_press_is_a_lost_click_only_for_the_button_the_map_makes_primary(byte[] map, int physical, bool tap)
    {
        var clicks = new LostClicks();
        var presses = RawClicks.IsPrimary(map, physical) ? 1 : 0;

        Assert.Equal(tap, clicks.Frame(presses, false, false) || clicks.Frame(0, false, false));
    }

    [Fact]
    public void A_press_not_yet_matched_keeps_the_window_awake()
    {
        var clicks = new LostClicks();
        Assert.False(clicks.Frame(1, false, false));
        Assert.True(clicks.Pending);
    }
}
