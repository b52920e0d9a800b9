/*
 * Checks the options overlay over the start screen and over a running match: its switches, its two
 * confirmation dialogs, the web link, the notices, and the way it holds the countdown of a match.
 * OnStart and InMatch bring a fixture to the wanted state through the same buttons a player
 * presses, and the tests then press controls by path or call the overlay directly. Outcomes are
 * read from the stored settings, the score table, the active scene and the live GameManagerScript.
 * A scene change needs host steps before it can be seen.
 */
using Crossmere.Engine.Audio;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;
using Crossmere.Game.Tests.Results;

namespace Crossmere.Game.Tests.Shell;

public class OverlayTests
{
    private const string Card = "Canvas_Opzioni/Panel/Card/";

    /// <summary>
    /// Takes a fixture the test has prepared, or makes one, and returns the same object, so there
    /// is only ever one to dispose.
    /// </summary>
    private static ShellFixture OnStart(ShellFixture? shell = null)
    {
        shell ??= new ShellFixture();
        shell.Load(SceneNames.Start);
        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);
        Assert.True(shell.Overlay!.IsOpen);
        return shell;
    }

    /// <summary>
    /// Goes through the start screen and setup, not straight to the game scene, and returns only
    /// once the match is in play, so the countdown and the menu can be used at once.
    /// </summary>
    private static ShellFixture InMatch(bool timeAttack = false)
    {
        var shell = new ShellFixture(timeAttack: timeAttack);
        shell.Load(SceneNames.Start);
        shell.Press("[UI]/Canvas Start/" + StartScene.PlayButtonName);
        shell.StartMatch();
        shell.WaitForPlay();
        return shell;
    }

    private static AudioSource ClickSource(ShellFixture shell) => shell.Overlay!.refCheckPlayAudio!.localAudioSource!;

    [Fact]
    public void The_first_start_writes_the_defaults_and_the_overlay_shows_them()
    {
        using var shell = OnStart();
        var settings = shell.Host.Context.Settings;
        // The fallback of -1 shows that the defaults were really written: a missing "turns" would
        // read as -1, not 0.
        Assert.Equal((1, 1, 0), (settings.GetInt("music", -1), settings.GetInt("sfx", -1), settings.GetInt("turns", -1)));
        Assert.True(shell.Overlay!.toggleMusic!.IsOn);
        Assert.True(shell.Overlay.toggleSfx!.IsOn);
        Assert.False(shell.Overlay.toggleTurns!.IsOn);
        Assert.True(shell.Scenes.FindObjectOfType<PersistentMenuMusic>()!.IsPlaying);
    }

    [Fact]
    public void Opening_over_a_stored_setting_keeps_it_and_the_overlay_hides_the_scene_camera()
    {
        using var shell = new ShellFixture();
        // Set before the first load, because that is when the defaults are written; they may fill
        // only the keys that are missing.
        shell.Host.Context.Settings.SetInt("music", 0);
        OnStart(shell);
        Assert.False(shell.Overlay!.toggleMusic!.IsOn);
        Assert.Equal(0, shell.Host.Context.Settings.GetInt("music", -1));
        Assert.False(shell.Scenes.FindObjectOfType<PersistentMenuMusic>()!.IsPlaying);
        // The two cameras swap: while the overlay is open only its own is active, and closing must
        // bring the scene's back.
        Assert.False(shell.Overlay.cameraMain!.ActiveSelf);
        Assert.True(shell.Overlay.cameraOptions!.ActiveSelf);

        shell.Press(Card + "ButtonClose");
        Assert.False(shell.Overlay.IsOpen);
        Assert.True(shell.Overlay.cameraMain.ActiveSelf);
        Assert.False(shell.Overlay.cameraOptions.ActiveSelf);
    }

    [Fact]
    public void Switching_effects_off_clicks_once_and_switching_them_on_is_silent()
    {
        using var shell = OnStart();
        var click = ClickSource(shell);
        shell.Press(Card + "Effects/Toggle");
        Assert.Equal(0, shell.Host.Context.Settings.GetInt("sfx", -1));
        // The click answers the press that turns effects off, so it sounds although the setting
        // already reads 0.
        Assert.True(click.IsPlaying);

        // Without this stop, the click from the first press could still be playing and pass for
        // one from the second.
        click.Stop();
        shell.Press(Card + "Effects/Toggle");
        Assert.Equal(1, shell.Host.Context.Settings.GetInt("sfx", -1));
        Assert.False(click.IsPlaying);
    }

    [Fact]
    public void The_music_switch_stops_the_menu_music_and_restarts_it_from_the_beginning()
    {
        using var shell = OnStart();
        var music = shell.Scenes.FindObjectOfType<PersistentMenuMusic>()!;
        // A second of play moves the music off its beginning, so a time below 0.2 after the switch
        // proves a restart and not a resume.
        shell.Host.RunFor(1);
        shell.Press(Card + "Music/Toggle");
        Assert.False(music.IsPlaying);
        Assert.Equal(0, shell.Host.Context.Settings.GetInt("music", -1));

        shell.Press(Card + "Music/Toggle");
        Assert.True(music.IsPlaying);
        Assert.True(music.Object.GetComponent<AudioSource>()!.Time < 0.2);
    }

    [Fact]
    public void In_a_match_the_music_and_banner_switches_act_at_once()
    {
        using var shell = InMatch();
        var gms = GameManagerScript.Live(shell.Host.Context)!;
        // Silences the match by hand and stores the matching setting, so the press below turns the
        // music on and has something to start.
        shell.Host.Context.Settings.SetInt("music", 0);
        gms.MatchMusic!.Stop();
        gms.ShowMenu();
        shell.Host.Step();

        shell.Press(Card + "Music/Toggle");
        Assert.True(gms.MatchMusic.IsPlaying);
        // This flag is the reverse of the "turns" setting: true while the banner is off, which is
        // the default. Each press must flip both.
        Assert.True(gms.InibitoreAnimTurno);
        shell.Press(Card + "Turns/Toggle");
        Assert.False(gms.InibitoreAnimTurno);
        Assert.Equal(1, shell.Host.Context.Settings.GetInt("turns", -1));
        shell.Press(Card + "Turns/Toggle");
        Assert.True(gms.InibitoreAnimTurno);
    }

    [Fact]
    public void Clearing_the_scores_asks_first_and_cancel_keeps_them()
    {
        using var shell = OnStart();
        // The match has two players and each gets a score row, hence the count of 2 after
        // cancelling.
        shell.Database!.StoreMatch(Matches.Of(5, 3));
        var cleared = 0;
        shell.Overlay!.ScoresCleared += () => cleared++;

        shell.Press(Card + "ButtonClear");
        Assert.True(shell.Overlay.confirmClear!.ActiveSelf);
        shell.Press("Canvas_Opzioni/Panel/Conferma/Card/ButtonCancel");
        Assert.False(shell.Overlay.confirmClear.ActiveSelf);
        Assert.Equal(2, ScoreCount(shell));

        shell.Press(Card + "ButtonClear");
        shell.Press("Canvas_Opzioni/Panel/Conferma/Card/ButtonConfirm");
        Assert.Equal(0, ScoreCount(shell));
        Assert.Equal(1, cleared);
        // The table is emptied in place: the overlay goes on with the same database object, so
        // others that hold it stay valid.
        Assert.Same(shell.Database, shell.Overlay.Database);

        // Again on an empty table: nothing changes, nothing fails.
        shell.Overlay.ConfirmClearAllScores();
        Assert.Equal(0, ScoreCount(shell));
        // The event is raised again although there was nothing left to delete, so listeners must
        // cope with a clear that changes nothing.
        Assert.Equal(2, cleared);
    }

    [Fact]
    public void The_back_key_cancels_the_confirmation_before_it_closes_the_overlay()
    {
        using var shell = OnStart();
        shell.Press(Card + "ButtonClear");
        // Escape closes the innermost layer first: one press for the dialog, a second for the
        // overlay.
        shell.PressKey(Engine.Input.Key.Escape);
        Assert.False(shell.Overlay!.confirmClear!.ActiveSelf);
        Assert.True(shell.Overlay.IsOpen);
        shell.PressKey(Engine.Input.Key.Escape);
        Assert.False(shell.Overlay.IsOpen);
    }

    [Theory]
    [InlineData("https://crossmere.app/", true)]
    [InlineData("http://example.org/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("crossmere.app", false)]
    [InlineData("; rm -rf ~", false)]
    public void The_web_link_hands_only_web_addresses_to_the_system(string url, bool opened)
    {
        using var shell = OnStart();
        shell.Overlay!.OpenWebLink(url);
        // Only the http and https cases arrive here. A bare host name is refused too, for want of
        // a scheme.
        Assert.Equal(opened, shell.Host.WebLinks.Opened.Contains(url));
    }

    [Fact]
    public void The_link_button_opens_the_configured_address()
    {
        using var shell = OnStart();
        shell.Press(Card + "ButtonLink");
        Assert.Equal(["https://crossmere.app/"], shell.Host.WebLinks.Opened);
    }

    [Fact]
    public void Closing_the_overlay_resumes_the_countdown_where_it_stood()
    {
        using var shell = InMatch(timeAttack: true);
        var gms = GameManagerScript.Live(shell.Host.Context)!;
        // Lets the countdown leave its starting value, so a reset on closing could not pass for a
        // resume.
        shell.Host.RunFor(1);
        var before = gms.timeGame;
        gms.ShowMenu();
        shell.Host.RunFor(10);
        // The last argument is the number of decimals compared: ten seconds under the overlay must
        // not move the countdown. The later check allows one decimal only, since a second of
        // frames is not exact.
        Assert.Equal(before, gms.timeGame, 2);
        var turn = gms.turn;

        shell.Overlay!.HideMenu();
        shell.Host.RunFor(1);
        Assert.Equal(before - 1, gms.timeGame, 1);
        Assert.Equal(turn, gms.turn);
    }

    [Fact]
    public void The_overlay_opened_during_a_scored_line_does_not_start_the_countdown_a_turn_early()
    {
        using var shell = InMatch(timeAttack: true);
        var gms = GameManagerScript.Live(shell.Host.Context)!;
        var turns = new List<int>();
        gms.TurnExpired += turns.Add;
        // Stand in for the hold after a scored line: the countdown is paused and the end-of-move check is due.
        gms.TimerPause = true;
        gms.ShowMenu();
        shell.Host.RunFor(0.5);
        shell.Overlay!.HideMenu();
        // Longer than a whole turn, so a countdown started by closing the overlay would run out
        // here and be recorded. HideMenu has to leave in place a pause that was there before
        // ShowMenu.
        shell.Host.RunFor(GameManagerScript.TurnSeconds + 1);
        Assert.True(gms.TimerPause);
        Assert.Empty(turns);
    }

    [Fact]
    public void Once_the_match_is_over_the_countdown_stays_stopped()
    {
        using var shell = InMatch(timeAttack: true);
        var gms = GameManagerScript.Live(shell.Host.Context)!;
        var expired = 0;
        gms.TurnExpired += _ => expired++;
        gms.ShowMenu();
        // The match ends under the open overlay. Closing it and resetting the timer are two ways
        // the countdown could start again, and neither may do so.
        shell.EndMatch();
        shell.Overlay!.HideMenu();
        gms.ResetTimer();
        // Three turns' worth of time, so a countdown left running would expire at least once.
        shell.Host.RunFor(GameManagerScript.TurnSeconds * 3);
        Assert.Equal(0, expired);
        Assert.Equal(SceneNames.EndGame, shell.ActiveScene);
    }

    [Theory]
    [InlineData("ButtonRestart", SceneNames.Game)]
    [InlineData("ButtonQuit", SceneNames.Start)]
    public void Restart_and_quit_in_a_match_in_play_ask_first_with_cancel_focused(string button, string lands)
    {
        using var shell = InMatch();
        // Kept so that IsAlive can tell whether this very match was ended. After a restart the
        // scene name is the same, so the name alone would not show it.
        var old = GameManagerScript.Live(shell.Host.Context)!;
        old.ShowMenu();
        shell.Host.Step();
        const string dialog = "Canvas_Opzioni/Panel/" + MenuOptionsScene.AbandonName + "/Card/";

        shell.Press(Card + button);
        Assert.True(shell.Overlay!.confirmAbandon!.ActiveSelf);
        Assert.Equal(Texts.In(Language.English, Manager_CanvasOptions.AbandonQuestion), shell.Scenes.Find(dialog + "Question")!.GetComponent<Engine.UI.TextLabel>()!.Text);
        // The focus must start on cancel, so that Enter pressed without looking keeps the match.
        Assert.Same(shell.Overlay.abandonCancel, shell.Host.Context.Ui.Focused);
        // Enter on the focused cancel, then Escape: the match goes on both times.
        shell.PressKey(Engine.Input.Key.Enter);
        Assert.False(shell.Overlay.confirmAbandon.ActiveSelf);
        shell.Press(Card + button);
        shell.PressKey(Engine.Input.Key.Escape);
        Assert.False(shell.Overlay.confirmAbandon.ActiveSelf);
        Assert.True(shell.Overlay.IsOpen);
        // Gives a scene change wrongly asked for by either cancel the time to happen before the
        // checks look for it.
        shell.Host.Step(2);
        Assert.Equal(SceneNames.Game, shell.ActiveScene);
        Assert.True(old.IsAlive);

        shell.Press(Card + button);
        // Only this button ends the match. The steps after it let the new scene load and the old
        // one go.
        shell.Press(dialog + "ButtonConfirm");
        shell.Host.Step(2);
        Assert.Equal(lands, shell.ActiveScene);
        Assert.False(old.IsAlive);
        Assert.False(shell.Overlay.IsOpen);
    }

    [Fact]
    public void Clearing_the_scores_and_a_link_that_cannot_open_say_so_on_screen_for_a_moment()
    {
        using var shell = OnStart();
        var notice = shell.Overlay!.notice!;
        shell.Press(Card + "ButtonClear");
        shell.Press("Canvas_Opzioni/Panel/Conferma/Card/ButtonConfirm");
        Assert.True(notice.Showing);
        Assert.Equal(Texts.In(Language.English, Manager_CanvasOptions.ScoresClearedNotice), notice.Text);
        // It outlives the overlay it was shown in, then goes by itself.
        shell.Press(Card + "ButtonClose");
        Assert.True(notice.Showing);
        // Just past the notice's own time, and with the overlay closed, so the notice must keep
        // counting outside it.
        shell.Host.RunFor(Notice.Seconds + 0.1);
        Assert.False(notice.Showing);

        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);
        // An address the web link refuses brings up the failure notice without anything being
        // handed to the system.
        shell.InFrame(() => shell.Overlay.OpenWebLink("file:///etc/passwd"));
        Assert.Equal(Texts.In(Language.English, Manager_CanvasOptions.LinkFailedNotice), notice.Text);
        Assert.True(notice.Showing);
    }

    [Fact]
    public void Restart_and_quit_are_usable_only_in_a_match()
    {
        using var shell = OnStart();
        // Over the start screen there is no match to restart or leave. The press on quit below
        // must therefore do nothing: the overlay stays open and the scene stays the same.
        Assert.False(shell.Overlay!.toggleRestart!.Interactable);
        shell.Press(Card + "ButtonQuit");
        Assert.Equal(SceneNames.Start, shell.ActiveScene);
        Assert.True(shell.Overlay.IsOpen);
    }

    [Fact]
    public void Asking_for_the_overlay_twice_in_one_frame_adds_it_once()
    {
        using var shell = new ShellFixture();
        // A scene with one empty object, so nothing in it brings in the overlay before the test
        // asks for it.
        shell.Host.Register("Bare", scene => scene.CreateObject("Nothing"));
        shell.Load("Bare");
        Assert.False(shell.Scenes.IsLoaded(SceneNames.MenuOptions));

        var services = shell.Scenes.FindObjectOfType<ShellServices>()!;
        // Both requests fall in the same frame, when the overlay's scene may not be loaded yet.
        // The second must still count as the same request, or two overlays would lie on top of
        // each other.
        shell.InFrame(() =>
        {
            Manager_CanvasOptions.Open(services, null);
            Manager_CanvasOptions.Open(services, null);
        });

        Assert.Single(shell.Scenes.Loaded, s => s.Name == SceneNames.MenuOptions);
        Assert.Equal(1, shell.Count<Manager_CanvasOptions>());
        Assert.True(shell.Overlay!.IsOpen);
    }

    /// <summary>
    /// The count comes back as an untyped 64-bit value, so it is converted before it is compared
    /// with an int.
    /// </summary>
    private static int ScoreCount(ShellFixture shell) =>
        Convert.ToInt32(shell.Database!.Query("SELECT COUNT(*) FROM Punteggio")![0][0]);
}
