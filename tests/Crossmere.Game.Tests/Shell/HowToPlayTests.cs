/*
 * Checks the how-to-play pages as a player reaches them, through the button on the start screen.
 * Open does that walk and returns the component that holds the pages and their arrows; one test
 * then turns the pages by key, the other reads their wording.
 */
using Crossmere.Engine.Input;
using Crossmere.Engine.UI;
using Crossmere.Game.Scenes;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Tests.Shell;

public class HowToPlayTests
{
    private static HowToPlay Open(ShellFixture shell)
    {
        shell.Load(SceneNames.Start);
        shell.Press("[UI]/Canvas Start/" + StartScene.HowToPlayButtonName);
        return shell.Overlay!.howToPlay!;
    }

    [Fact]
    public void Left_and_right_turn_the_pages_and_an_arrow_that_leads_nowhere_is_not_shown()
    {
        using var shell = new ShellFixture();
        var howTo = Open(shell);
        var last = howTo.pages.Length - 1;
        Assert.Equal(0, howTo.Page);
        Assert.False(howTo.previous!.IsActive);
        Assert.True(howTo.next!.IsActive);

        shell.PressKey(Key.Left);
        Assert.Equal(0, howTo.Page);
        // Two presses more than it takes to get from page 0 to the last one, so wrapping round or
        // running past the end would show.
        for (var i = 0; i < last + 2; i++)
            shell.PressKey(Key.Right);
        Assert.Equal(last, howTo.Page);
        Assert.True(howTo.previous.IsActive);
        Assert.False(howTo.next.IsActive);

        shell.PressKey(Key.Left);
        Assert.Equal(last - 1, howTo.Page);
        Assert.True(howTo.next.IsActive);
    }

    [Fact]
    public void The_pages_speak_of_clicks_and_keys_the_computer_and_a_banner_that_starts_off()
    {
        using var shell = new ShellFixture();
        var howTo = Open(shell);
        // Pages not on show are inactive, so their labels must be asked for explicitly.
        var text = string.Join(" ", howTo.pages.SelectMany(p => p.GetComponentsInChildren<TextLabel>(includeInactive: true)).Select(l => l.Text));

        Assert.DoesNotContain("tap", text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("click", text);
        Assert.Contains("computer (easy, medium or hard)", text);
        Assert.Contains("F11", text);
        Assert.Contains("banner, off at first", text);
    }
}
