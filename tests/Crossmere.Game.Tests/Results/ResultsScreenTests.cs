/*
 * Drives the results screen through real matches on a headless host: ranking and ties, images and
 * colours, headline, storage with retry, sharing, navigation by touch and key, and language
 * changes. A test usually calls Finish on the fixture, which plays a match to the given scores and
 * returns the screen, then presses controls or keys and steps the host so that the effect can be
 * seen. Which scenes a test registers matters, because the screen's buttons and the back key
 * depend on the scenes that exist. Expected values are read from the scene objects, the stored
 * rows and the host's log and share records.
 */
using Crossmere.Game.Languages;
using Crossmere.Game.Rules;
using System.Numerics;
using Crossmere.Game.Players;
using Crossmere.Engine.Input;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Results;

public sealed class ResultsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with an empty
    /// database and match ids begin at 0.
    /// </summary>
    private readonly ResultsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly (string, string)[] Two = MatchFixture.TwoPlayers;
    private static readonly (string, string)[] Three = MatchFixture.ThreePlayers;

    // Players are Ada, Bo, Cy in setup order.
    [Theory]
    [InlineData(new[] { 5, 5 }, "Bo,Ada")]
    [InlineData(new[] { 5, 5, 5 }, "Cy,Bo,Ada")]
    [InlineData(new[] { 5, 5, 3 }, "Ada,Bo,Cy")]
    [InlineData(new[] { 3, 3, 5 }, "Cy,Bo,Ada")]
    [InlineData(new[] { 5, 3, 5 }, "Cy,Ada,Bo")]
    [InlineData(new[] { 3, 5, 3 }, "Bo,Cy,Ada")]
    [InlineData(new[] { 3, 5, 5 }, "Cy,Bo,Ada")]
    [InlineData(new[] { 5, 3, 3 }, "Ada,Cy,Bo")]
    public void Ties_rank_the_same_on_the_screen_in_the_database_and_in_the_history(int[] scores, string expected)
    {
        // Neither seat order alone satisfies the cases. Equal scores mostly put the later seat
        // first, as [3, 5, 3] gives Bo, Cy, Ada, yet [5, 5, 3] keeps Ada before Bo. The screen,
        // the stored rows and the history must agree on this order, so a change to the tie rule
        // has to reach all three.
        _f.Finish(scores.Length == 2 ? Two : Three, scores);

        Assert.Equal(expected, string.Join(",", _f.ShownNames()));
        Assert.Equal(expected, string.Join(",", _f.Stored().Select(r => r.Name)));
        var history = HistoryPanelTests.Panel(_f.Host, () => _f.Database);
        // The panel is activated before its list is read, as it is when a player opens the
        // history.
        history.Object.SetActive(true);
        Assert.Equal(expected, string.Join(",", history.risultatiClassifica.Select(r => r.Name)));
    }

    [Fact]
    public void Two_players_show_two_rows_and_the_empty_slot_the_winner_first_the_loser_last()
    {
        var screen = _f.Finish(Two, [4, 9]);
        var gms = GameManagerScript.Live(_f.Host.Context)!;
        var rows = _f.Rows;

        Assert.Equal(["Bo", "Ada"], _f.ShownNames());
        // The third row still exists for two players but is hidden, and the empty slot's image is
        // enabled instead.
        Assert.False(rows.GetChild(2).ActiveSelf);
        Assert.True(_f.Host.Scenes.Find(EndGameScene.EmptySlotName)!.GetComponent<UiImage>()!.Enabled);
        Assert.Equal(["9", "4"], new[] { ResultsFixture.Score(rows.GetChild(0)), ResultsFixture.Score(rows.GetChild(1)) });
        // The winner's colour is on the rectangle behind a first-place image; the loser's on the symbol.
        Assert.Same(screen.spritePrimoPosto[1], ResultsFixture.Symbol(rows.GetChild(0)).Sprite);
        Assert.Equal(gms.playerColors[1], ResultsFixture.Rectangle(rows.GetChild(0)).Color);
        // Sprites and colours are indexed by seat, not by rank. Ada sits in seat 0 and came last,
        // so she gets entry 0 of the third-place set even though only two played.
        Assert.Same(screen.spriteTerzoPosto[0], ResultsFixture.Symbol(rows.GetChild(1)).Sprite);
        Assert.Equal(gms.playerColors[0], ResultsFixture.Symbol(rows.GetChild(1)).Color);
        Assert.Equal(RankingRow.NeutralRectangle, ResultsFixture.Rectangle(rows.GetChild(1)).Color);
        Assert.Equal("Bo wins!", screen.headline!.Text);
    }

    [Fact]
    public void Three_players_take_first_middle_and_last_place_images_and_no_empty_slot()
    {
        var screen = _f.Finish(Three, [2, 8, 5]);
        var rows = _f.Rows;

        Assert.Equal(["Bo", "Cy", "Ada"], _f.ShownNames());
        Assert.False(_f.Host.Scenes.Find(EndGameScene.EmptySlotName)!.GetComponent<UiImage>()!.Enabled);
        // Scores [2, 8, 5] rank the seats 1, 2, 0, which are the indexes expected in the first,
        // second and third-place sets.
        Assert.Same(screen.spritePrimoPosto[1], ResultsFixture.Symbol(rows.GetChild(0)).Sprite);
        Assert.Same(screen.spriteSecondoPosto[2], ResultsFixture.Symbol(rows.GetChild(1)).Sprite);
        Assert.Same(screen.spriteTerzoPosto[0], ResultsFixture.Symbol(rows.GetChild(2)).Sprite);
        Assert.Equal(Palette.Triangle, ResultsFixture.Symbol(rows.GetChild(1)).Color);
        // Stored rows follow the ranking, so the symbols come out as those of Bo, Cy and Ada
        // rather than in setup order.
        Assert.Equal(["user_x", "user_triangolo", "user_o"], _f.Stored().Select(r => r.Image));
    }

    // Players are Ada, Bo, Cy in setup order; only a shared best score is a tie.
    [Theory]
    [InlineData(new[] { 5, 5 }, "It's a tie!")]
    [InlineData(new[] { 0, 0 }, "It's a tie!")]
    [InlineData(new[] { 5, 4 }, "Ada wins!")]
    [InlineData(new[] { 4, 5 }, "Bo wins!")]
    [InlineData(new[] { 6, 6, 1 }, "It's a tie!")]
    [InlineData(new[] { 1, 6, 6 }, "It's a tie!")]
    [InlineData(new[] { 3, 3, 3 }, "It's a tie!")]
    [InlineData(new[] { 6, 1, 1 }, "Ada wins!")]
    [InlineData(new[] { 1, 2, 3 }, "Cy wins!")]
    public void The_headline_names_the_winner_or_a_tie_for_first(int[] scores, string expected)
    {
        // Two zeros share the best score and so tie, while [6, 1, 1] has a winner because the
        // equal scores are below the best.
        var screen = _f.Finish(scores.Length == 2 ? Two : Three, scores);
        Assert.Equal(expected, screen.headline!.Text);
    }

    [Fact]
    public void The_match_hands_the_results_its_ranking_once_with_seats_symbols_and_the_picture()
    {
        var screen = _f.Finish(Two, [2, 6], picture: "");
        var gms = GameManagerScript.Live(_f.Host.Context)!;

        // The screen must hold the very object the match built. An equal copy would fail, so the
        // ranking cannot be worked out a second time for the screen.
        Assert.Same(gms.Result, screen.Result);
        // Seat keeps the setup position after sorting: Bo is first in the ranking but still seat
        // 1, which is also the index of his colour below.
        Assert.Equal([(1, "Bo", 6, "user_x", SeatKind.Person), (0, "Ada", 2, "user_o", SeatKind.Person)],
            screen.Result!.Ranking.Select(p => (p.Seat, p.Name, p.Score, p.SymbolName, p.Kind)));
        Assert.Equal(gms.playerColors[1], screen.Result.Ranking[0].Colour);
        Assert.Equal("", screen.Result.PicturePath);
    }

    [Fact]
    public void Matches_are_numbered_from_zero_and_play_again_brings_the_next_match_with_the_same_players()
    {
        var first = _f.Finish(Two, [3, 1]);
        Assert.Equal(0, first.StoredMatchId);
        // A match without a picture is stored with an empty path on every row.
        Assert.All(_f.Stored(), r => Assert.Equal("", r.Picture));

        // No setup scene is registered here, so play again loads the game scene directly with the
        // settings of the first match.
        _f.Press("Canvas/" + EndGameScene.PlayAgainName);
        Assert.True(_f.Host.RunUntil(() => _f.Host.Scenes.IsLoaded(SceneNames.Game), 10));
        Assert.Null(_f.Screen);
        // EndMatch is used instead of Finish because the match is already in play. Finish would
        // create new settings and hide whether the old players were carried over.
        var second = _f.EndMatch([2, 7], picture: "");

        Assert.Equal(1, second.StoredMatchId);
        Assert.Equal([(0L, "Ada"), (0L, "Bo"), (1L, "Bo"), (1L, "Ada")], _f.Stored().Select(r => (r.Match, r.Name)));
        // The first match's manager must be gone once the second match runs, otherwise two would
        // be found.
        Assert.Single(_f.Host.Scenes.FindObjectsOfType<GameManagerScript>());
    }

    [Fact]
    public void With_the_setup_screen_in_the_build_play_again_goes_there_and_the_old_match_and_settings_go()
    {
        // Registering this scene is what changes the target of play again from the game to the
        // setup screen.
        _f.Host.Register(SceneNames.SelectMap, scene => scene.CreateObject("Setup Screen"));
        _f.Finish(Three, [3, 1, 2]);

        _f.Press("Canvas/" + EndGameScene.PlayAgainName);
        _f.Host.Step();

        Assert.True(_f.Host.Scenes.IsLoaded(SceneNames.SelectMap));
        Assert.Null(_f.Host.Scenes.Find(GameManagerScript.ObjectName));
        Assert.Null(_f.Host.Scenes.Find(PlayerNumberScript.ObjectName));
        // Leaving the screen must not store the result a second time, so Ada still has one row.
        Assert.Single(_f.Stored(), r => r.Name == "Ada");
    }

    [Fact]
    public void A_result_that_cannot_be_stored_leaves_no_row_is_told_once_and_is_stored_when_the_file_takes_it()
    {
        // A trigger refuses the second player's row, after the first one went in.
        _f.Database.Open();
        using (var connection = _f.Data.Connect())
        using (var command = connection.CreateCommand())
        {
            // RAISE(ABORT) undoes only the statement that fired it. Bo's row, inserted just
            // before, can vanish only because the whole match is stored in one transaction.
            command.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON Punteggio WHEN NEW.nomeGiocatore = 'Ada' BEGIN SELECT RAISE(ABORT, 'refused'); END";
            command.ExecuteNonQuery();
        }

        // With scores 1 and 5 Bo ranks first, which makes Ada's the second insert and the one
        // refused.
        var screen = _f.Finish(Two, [1, 5]);

        Assert.Empty(_f.Stored());
        Assert.True(screen.ResultKept);
        Assert.Null(screen.StoredMatchId);
        Assert.True(screen.notice!.Object.ActiveSelf);
        // Kept so that the next failed try can be checked to leave the same words on the screen.
        var told = screen.notice.Text;
        Assert.False(string.IsNullOrWhiteSpace(told));

        // A window left alone wakes for the next try.
        Assert.InRange(screen.GameSecondsUntilDue, 0, ScoreManagerScript.RetryInterval);

        // Still refused at the next try: nothing new to say.
        _f.Host.RunFor(ScoreManagerScript.RetryInterval + 0.1);
        Assert.Equal(told, screen.notice.Text);
        Assert.Empty(_f.Stored());

        // The cause is removed through a separate connection, so the next try succeeds without any
        // action on the screen itself.
        using (var connection = _f.Data.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "DROP TRIGGER refuse";
            command.ExecuteNonQuery();
        }

        // The extra tenth of a second carries the clock past the due time, so one more try has
        // been made.
        _f.Host.RunFor(ScoreManagerScript.RetryInterval + 0.1);
        Assert.False(screen.ResultKept);
        // Infinity means that nothing is due any more, so an idle window need not wake for a
        // retry.
        Assert.Equal(double.PositiveInfinity, screen.GameSecondsUntilDue);
        Assert.Equal("Saved: this result is now in the match history.", screen.notice.Text);
        // The match still gets id 0, since the refused tries used up no number.
        Assert.Equal([(0L, "Bo"), (0L, "Ada")], _f.Stored().Select(r => (r.Match, r.Name)));
    }

    /// <summary>
    /// What the match's picture path points to when share is pressed.
    /// </summary>
    public enum PictureCase { Written, EmptyPath, Deleted, OutsideTheFolder }

    [Theory]
    [InlineData(PictureCase.Written)]
    [InlineData(PictureCase.EmptyPath)]
    [InlineData(PictureCase.Deleted)]
    [InlineData(PictureCase.OutsideTheFolder)]
    public void Share_hands_over_the_picture_only_when_it_is_there_with_the_hashtag_and_the_store_link(PictureCase picture)
    {
        // Deleted takes the default arm, so its file exists when the match ends. OutsideTheFolder
        // names the database file, which lies beside the picture folder and not in it.
        var path = picture switch
        {
            PictureCase.EmptyPath => "",
            PictureCase.OutsideTheFolder => Path.Combine(_f.Data.Path, "crossmere.db"),
            _ => _f.Picture(),
        };
        _f.Finish(Two, [1, 2], path);
        // Deleting after the results are up shows that the file is looked for when share is
        // pressed, not when the screen opens.
        if (picture == PictureCase.Deleted)
            File.Delete(path);

        _f.Press("Canvas/" + EndGameScene.ShareName);

        var request = Assert.Single(_f.Host.Share.Requests);
        const string text = "#crossmere https://crossmere.app/";
        Assert.Equal(text, request.Message);
        Assert.Equal("", request.TargetApp);
        if (picture == PictureCase.Written)
        {
            Assert.Equal([path], request.Paths);
            Assert.Equal(text, request.Subject);
        }
        else
        {
            // Without a usable picture the share still goes out, with the text alone.
            Assert.Empty(request.Paths);
        }
    }

    [Fact]
    public void The_end_of_a_share_is_logged_only_while_the_results_screen_is_up()
    {
        var screen = _f.Finish(Two, [1, 2]);
        // Sets the outcome that the host's share service reports, so the callback has a known
        // value to log.
        _f.Host.Share.Result = ShareResult.Cancel;
        screen.ShareFacebook();
        Assert.Contains("OnShareCompleted Callback: Cancel", _f.Host.Log.Lines);

        screen.Object.SetActive(false);
        _f.Host.Share.ShareText("elsewhere");
        // The count stays at one although a second share was made: a hidden screen must no longer
        // react to shares started elsewhere.
        Assert.Single(_f.Host.Log.Lines, l => l.Contains("OnShareCompleted Callback"));
    }

    [Fact]
    public void The_back_key_goes_to_the_start_scene_and_the_match_and_its_settings_go_with_the_results()
    {
        // The back key leaves the results only if a start scene exists, so a minimal one is
        // registered.
        _f.Host.Register(SceneNames.Start, scene => scene.CreateObject("Start Screen"));
        _f.Finish(Two, [1, 2]);

        _f.Host.PressKey(Key.Escape);
        _f.Host.Step();

        Assert.True(_f.Host.Scenes.IsLoaded(SceneNames.Start));
        Assert.Null(_f.Host.Scenes.Find(GameManagerScript.ObjectName));
        Assert.Null(_f.Host.Scenes.Find(PlayerNumberScript.ObjectName));
    }

    [Fact]
    public void An_escape_that_ends_an_edit_stays_on_the_results_and_the_next_one_goes_to_the_start()
    {
        // Filled in by the scene builder below, so it stays null until Finish has loaded the
        // results scene.
        TextInput? field = null;
        using var f = new ResultsFixture(host =>
        {
            host.Register(SceneNames.Start, scene => scene.CreateObject("Start Screen"));
            // A control that takes Escape for itself while it has the focus.
            host.Register(SceneNames.EndGame, scene =>
            {
                // This registration comes after the fixture's own for the same scene and takes its
                // place, so the real screen is built first and the field added to it.
                new EndGameScene().Build(scene);
                var box = scene.Roots.Single(r => r.Name == ScoreManagerScript.CanvasName).AddChild("Note");
                box.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 300), new Vector2(600, 100));
                box.AddComponent<UiImage>();
                field = box.AddComponent<TextInput>();
                field.TextComponent = box.AddChild("Text").AddComponent<TextLabel>();
            });
        });
        f.Finish(Two, [1, 2]);
        f.Host.Context.Ui.SetFocus(field);
        Assert.True(field!.IsFocused);

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.False(field.IsFocused);
        // The focused field used up the first Escape, so the same key press must not reach the
        // screen as well.
        Assert.False(f.Host.Scenes.IsLoaded(SceneNames.Start));

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.True(f.Host.Scenes.IsLoaded(SceneNames.Start));
    }

    [Fact]
    public void With_the_options_open_the_back_key_only_closes_them_and_the_results_stay()
    {
        _f.Host.Register(SceneNames.Start, scene => scene.CreateObject("Start Screen"));
        // The options overlay comes from a scene of its own, and the options button has nothing to
        // open unless it is registered.
        _f.Host.Register(SceneNames.MenuOptions, new MenuOptionsScene().Build);
        _f.Finish(Two, [1, 2]);
        _f.Host.Step(2);
        _f.Press("Canvas/" + EndGameScene.OptionsName);
        var overlay = _f.Host.Scenes.FindObjectOfType<Crossmere.Game.Shell.Manager_CanvasOptions>()!;
        Assert.True(overlay.IsOpen);

        // While the overlay is open it takes the key, and the results screen below must ignore
        // that same press.
        _f.Host.PressKey(Key.Escape);
        _f.Host.Step(2);
        Assert.False(overlay.IsOpen);
        Assert.True(_f.Host.Scenes.IsLoaded(SceneNames.EndGame));

        // The next Escape is the screen's own again.
        _f.Host.PressKey(Key.Escape);
        _f.Host.Step();
        Assert.True(_f.Host.Scenes.IsLoaded(SceneNames.Start));
    }

    [Fact]
    public void Without_a_start_scene_the_back_key_keeps_the_results_and_there_is_no_menu_button()
    {
        _f.Finish(Two, [1, 2]);

        _f.Host.PressKey(Key.Escape);
        _f.Host.Step(2);

        Assert.True(_f.Host.Scenes.IsLoaded(SceneNames.EndGame));
        // The match's manager goes only when the results are left, so a back key with nowhere to
        // go must keep it.
        Assert.NotNull(_f.Host.Scenes.Find(GameManagerScript.ObjectName));
        Assert.Null(_f.Host.Scenes.Find("Canvas/" + EndGameScene.MenuName));
    }

    [Fact]
    public void Tab_goes_through_the_controls_and_enter_presses_the_focused_one()
    {
        _f.Finish(Two, [1, 2]);
        var focused = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _f.Host.PressKey(Key.Tab);
            // An empty string stands for no focus, so a Tab that lands nowhere fails the
            // comparison below instead of throwing.
            focused.Add(_f.Host.Context.Ui.Focused?.Object.Name ?? "");
        }

        // Rows from the top: the options, then play again and share (no menu without a start scene).
        Assert.Equal([EndGameScene.OptionsName, EndGameScene.PlayAgainName, EndGameScene.ShareName], focused);
        // The third Tab left the focus on share, so Enter makes the one share request.
        _f.Host.PressKey(Key.Enter);
        Assert.Single(_f.Host.Share.Requests);

        // Round again to play again, and Enter: the next match.
        _f.Host.PressKey(Key.Tab);
        // The first Tab wraps from share to the options and this one reaches play again. It works
        // only if pressing share left the focus where it was.
        _f.Host.PressKey(Key.Tab);
        _f.Host.PressKey(Key.Enter);
        Assert.True(_f.Host.RunUntil(() => _f.Host.Scenes.IsLoaded(SceneNames.Game), 10));
    }

    [Fact]
    public void A_language_chosen_over_the_results_rewrites_them_and_arabic_reads_the_rows_from_the_right()
    {
        var screen = _f.Finish(Two, [4, 9]);
        var language = GameLanguage.Of(_f.Host.Context);

        // The language changes while the screen is up, so the existing labels must be rewritten
        // without loading the scene again.
        language.Choose(Language.Find("fr")!);
        _f.Host.Step();
        Assert.Equal("Bo gagne !", screen.headline!.Text);
        Assert.Equal("REJOUER", _f.Host.Scenes.Find(EndGameScene.PlayAgainName)!.FindChild("Text")!.GetComponent<TextLabel>()!.Text);

        var row = _f.Rows.GetChild(0);
        // These transforms are taken before the switch to Arabic and read again after it, so the
        // row must be re-anchored in place and not rebuilt.
        var symbol = row.FindChild(RankingRow.Rectangle)!.GetComponent<RectTransform>()!;
        var name = row.FindChild(RankingRow.Background)!.FindChild(RankingRow.NameLabel)!.GetComponent<RectTransform>()!;
        Assert.Equal((0f, 0f), (symbol.AnchorMin.X, name.AnchorMin.X));
        language.Choose(Language.Find("ar")!);
        _f.Host.Step();
        Assert.Equal("Bo يفوز!", screen.headline.Text);
        // An anchor of 0 is the left edge and 1 the right, so both parts of the row have changed
        // sides.
        Assert.Equal((1f, 1f), (symbol.AnchorMin.X, name.AnchorMin.X));
    }
}
