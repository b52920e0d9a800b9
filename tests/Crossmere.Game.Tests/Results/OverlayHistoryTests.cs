/*
 * Checks the match history as it is reached through the options overlay of the whole game shell.
 * Each test loads the start scene, opens the menu and then the history, and follows what happens:
 * scores cleared under the open panel, a replay watched and left again, or the history put away.
 * Actions run through InFrame, so that they happen inside a frame as they would in play.
 */
using Crossmere.Engine.Input;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Shell;
using Crossmere.Game.Tests.Shell;

namespace Crossmere.Game.Tests.Results;

public class OverlayHistoryTests
{
    [Fact]
    public void The_options_history_reads_the_live_database_and_clearing_while_it_is_open_shows_no_matches()
    {
        using var shell = new ShellFixture();
        shell.Database!.StoreMatch([new ScoreRow("Ada", 3, "user_o", ""), new ScoreRow("Bo", 1, "user_x", "")]);
        shell.Database.StoreMatch([new ScoreRow("Bo", 6, "user_x", ""), new ScoreRow("Ada", 5, "user_o", "")]);
        shell.Load(SceneNames.Start);
        var overlay = shell.Overlay!;
        shell.InFrame(() => overlay.ShowMenu(null));
        shell.InFrame(overlay.ShowHistory);
        shell.Host.Step();

        var history = overlay.HistoryPanel!.GetComponent<StoricoPartite>()!;
        Assert.True(history.IsActive);
        Assert.Equal("Match 1 of 2", history.refNumeroPartite!.Text);
        shell.InFrame(history.ProssimaPartita);
        Assert.Equal("Match 2 of 2", history.refNumeroPartite.Text);

        // The panel hears of this through the overlay's own wiring, with no handler called by hand
        // as in HistoryPanelTests. It was on page 2, so it must also let go of a page that no
        // longer exists.
        shell.InFrame(overlay.ConfirmClearAllScores);

        Assert.Equal(-1, history.indiceMassimo);
        Assert.True(history.refTextNessunaPartita!.ActiveSelf);
        Assert.False(history.Object.GetChild(StoricoPartite.ContentIndex).ActiveSelf);
    }

    /// <summary>
    /// Follows one match from play to results, replay and back. Watching is refused during play and
    /// still refused just after the end, because the match is stored when the results scene loads.
    /// </summary>
    [Fact]
    public void Watch_over_the_results_leaves_for_the_replay_told_to_come_back_and_coming_back_stores_nothing_twice()
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Start);
        shell.Load(SceneNames.SelectMap);
        shell.StartMatch();
        shell.WaitForPlay();
        shell.InFrame(() => shell.Overlay!.ShowMenu(null));
        shell.InFrame(shell.Overlay!.ShowHistory);
        Assert.False(shell.Overlay.CanWatch);
        shell.InFrame(shell.Overlay.HideMenu);
        shell.EndMatch();
        // Over, but stored only once its results load.
        Assert.False(shell.Overlay.CanWatch);
        Assert.True(shell.Host.RunUntil(() => shell.ActiveScene == SceneNames.EndGame, 60 * 10));
        shell.Host.Step(2);
        var result = (MatchResult)shell.Scenes.ActiveScene!.Handoff!;
        // Ids start at 0, so a highest id of 0 means exactly one match has been stored.
        Assert.Equal(0, shell.Database!.HighestMatchId());

        var overlay = shell.Overlay!;
        shell.InFrame(() => overlay.ShowMenu(null));
        shell.InFrame(overlay.ShowHistory);
        var history = overlay.HistoryPanel!.GetComponent<StoricoPartite>()!;
        Assert.True(history.CanWatch);
        shell.InFrame(history.Guarda);
        shell.Host.Step();

        Assert.False(overlay.IsOpen);
        Assert.Equal(ReplayRequest.Scene, shell.ActiveScene);
        var request = Assert.IsType<ReplayRequest>(shell.Scenes.ActiveScene!.Handoff);
        Assert.Equal(SceneNames.EndGame, request.ReturnScene);
        // The same result object travels with the request, so the results scene can be loaded
        // again with what it had before.
        Assert.Same(result, request.ReturnHandoff);
        Assert.Equal(result.Story!.Placements.ToArray(), request.Story.Placements.ToArray());

        // The replay itself plays the stored moves through, then Escape goes back.
        var replay = shell.Scenes.FindObjectOfType<MatchReplay>()!;
        Assert.Equal(result.Story.Placements.Length, replay.MoveCount);
        // The position counts the moves played, so it equals the move count once the last one is
        // on the board.
        Assert.True(shell.Host.RunUntil(() => replay.Position == replay.MoveCount, 60 * 60 * 10), "the replay never reached its end");
        shell.Host.PressKey(Key.Escape);
        Assert.True(shell.Host.RunUntil(() => shell.ActiveScene == SceneNames.EndGame, 60 * 5), "Escape did not lead back to the results");
        // The results scene has now loaded a second time with the same result. Storing it again
        // would have raised the highest id to 1.
        Assert.Equal(0, shell.Database!.HighestMatchId());
    }

    /// <summary>
    /// Three ways of putting the history away must all leave the options card showing and the
    /// overlay open.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("back key")]
    [InlineData("overlay closed")]
    public void The_history_card_stands_in_the_options_card_s_place_until_it_is_put_away(string how)
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Start);
        var overlay = shell.Overlay!;
        var card = overlay.Panel.FindChild(Manager_CanvasOptions.OptionsCardName)!;
        shell.InFrame(() => overlay.ShowMenu(null));
        shell.InFrame(overlay.ShowHistory);
        Assert.False(card.ActiveSelf);

        switch (how)
        {
            case "close":
                ResultsFixture.Press(shell.Host, overlay.HistoryPanel!.FindChild(HistoryPanel.CloseName)!);
                shell.Host.Step(2);
                break;
            case "back key":
                shell.PressKey(Key.Escape);
                break;
            default:
                // Closing the overlay hides the history with it, so the menu has to be opened
                // again, and it must come back with the options card instead of the history.
                shell.InFrame(overlay.HideMenu);
                shell.InFrame(() => overlay.ShowMenu(null));
                break;
        }

        Assert.False(overlay.HistoryPanel!.ActiveSelf);
        Assert.True(card.ActiveSelf);
        Assert.True(overlay.IsOpen);
    }
}
