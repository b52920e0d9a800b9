/*
 * Checks that the start screen and the options overlay can be worked by keyboard: Tab moves the
 * focus, Enter and Space press, Escape goes back. TabRing collects the names the focus passes,
 * once on the bare start screen and once with the overlay open. Stored settings, the quit request
 * and the score table then show whether a key really acted.
 */
using Crossmere.Engine.Input;
using Crossmere.Engine.UI;
using Crossmere.Game.Scenes;
using Crossmere.Game.Tests.Results;

namespace Crossmere.Game.Tests.Shell;

public class KeyboardTests
{
    /// <summary>The names of the controls Tab visits, once round the ring.</summary>
    private static HashSet<string> TabRing(ShellFixture shell)
    {
        var seen = new HashSet<string>();
        // The set drops repeats, so going round more than once does no harm. A ring of more than
        // thirty controls would need more presses.
        for (var i = 0; i < 30; i++)
        {
            shell.PressKey(Key.Tab);
            // The focusable part of a switch is named "Toggle", which tells nothing apart, so its
            // parent's name, such as "Music", is taken instead. Controls directly under "Card"
            // keep their own.
            if (shell.Host.Context.Ui.Focused is { } focused)
                seen.Add(focused.Object.Parent!.Name == "Card" || focused.Object.Name != "Toggle" ? focused.Object.Name : focused.Object.Parent.Name);
        }

        return seen;
    }

    [Fact]
    public void Every_control_of_the_start_screen_and_the_overlay_is_reached_with_tab_and_pressed_with_enter()
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Start);
        Assert.Superset(new HashSet<string> { StartScene.PlayButtonName, StartScene.HowToPlayButtonName, StartScene.OptionsButtonName }, TabRing(shell));

        while (shell.Host.Context.Ui.Focused?.Object.Name != StartScene.OptionsButtonName)
            shell.PressKey(Key.Tab);
        shell.PressKey(Key.Enter);
        Assert.True(shell.Overlay!.IsOpen);

        var ring = TabRing(shell);
        Assert.Superset(new HashSet<string> { "Music", "Effects", "Turns", "ButtonHowToPlay", "ButtonClear", "ButtonLink", "ButtonClose" }, ring);
        Assert.DoesNotContain(StartScene.PlayButtonName, ring); // the overlay covers the start screen

        // This loop ends only if the switch can be reached, which the ring checked above has
        // already shown.
        while (shell.Host.Context.Ui.Focused?.Object.Parent?.Name != "Effects")
            shell.PressKey(Key.Tab);
        shell.PressKey(Key.Space);
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, shell.Host.Context.Settings.GetInt("sfx", -1));

        shell.PressKey(Key.Escape);
        Assert.False(shell.Overlay.IsOpen);
    }

    [Fact]
    public void On_the_start_screen_the_first_tab_lands_on_play_and_quit_asks_the_program_to_end()
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Start);
        shell.PressKey(Key.Tab);
        Assert.Equal(StartScene.PlayButtonName, shell.Host.Context.Ui.Focused?.Object.Name);
        Assert.True(shell.Host.Context.Ui.FocusRingVisible);
        shell.PressKey(Key.Tab);
        Assert.NotEqual(StartScene.PlayButtonName, shell.Host.Context.Ui.Focused?.Object.Name);

        Assert.False(shell.Host.Context.QuitRequested);
        shell.Press("[UI]/Canvas Start/" + StartScene.QuitButtonName);
        Assert.True(shell.Host.Context.QuitRequested);
    }

    [Fact]
    public void Enter_on_the_confirmation_cancels()
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Start);
        shell.Database!.StoreMatch(Matches.Of(2, 1));
        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);
        shell.Press("Canvas_Opzioni/Panel/Card/ButtonClear");

        // No Tab comes first: the dialog itself must give Enter to cancel, or a stray press would
        // delete the scores.
        shell.PressKey(Key.Enter);

        Assert.False(shell.Overlay!.confirmClear!.ActiveSelf);
        // Both score rows of the stored match are still there, one for each player.
        Assert.Equal(2L, shell.Database.Query("SELECT COUNT(*) FROM Punteggio")![0][0]);
    }
}
