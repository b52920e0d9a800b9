/*
 * Checks the history panel against a real database file in a headless host. The constructor loads
 * an empty scene, opens the database and builds the panel hidden; each panel test then stores
 * matches, calls Show and reads the texts and rows, or presses buttons by name. The panel reaches
 * its surroundings through delegates, so the tests can announce cleared scores, collect the
 * stories sent to be watched and pretend that a match is in play. Matches should be stored before
 * Show, since showing is what reads them.
 */
using Crossmere.Game.Languages;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Storage;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Results;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Canvas = Crossmere.Engine.UI.Canvas;

namespace Crossmere.Game.Tests.Results;

public sealed class HistoryPanelTests : IDisposable
{
    private readonly DatabaseFolder _data = new();
    private readonly HeadlessHost _host;
    private readonly DBManager _db;
    private readonly StoricoPartite _panel;
    /// <summary>
    /// Holds the handler the panel registers while it is being built. Invoking it plays the part of
    /// the game announcing that the scores were cleared.
    /// </summary>
    private Action? _scoresCleared;
    private readonly List<MatchStory> _watched = [];
    /// <summary>
    /// Read through a lambda each time the panel asks, so a test can change it after the panel is
    /// built.
    /// </summary>
    private bool _matchInPlay;

    public HistoryPanelTests()
    {
        // Both data folders point at the test's folder, which also holds the database, so the
        // share test can put pictures where the game looks for them.
        _host = new HeadlessHost(new HeadlessHostOptions { Folders = new DataFolders(_data.Path, _data.Path) });
        _host.Register("Options", _ => { });
        _host.Load("Options");
        _host.Step();
        _db = _data.Open();
        _panel = Panel(_host, () => _db, handler => _scoresCleared += handler, _watched.Add, () => !_matchInPlay);
    }

    /// <summary>
    /// Closing the folder also closes _db, because the folder opened it.
    /// </summary>
    public void Dispose() => _data.Dispose();

    /// <summary>The history panel under a full-screen canvas of the active scene, as the options overlay would hold it.</summary>
    internal static StoricoPartite Panel(HeadlessHost host, Func<DBManager?> database, Action<Action>? whenScoresCleared = null,
        Action<MatchStory>? watch = null, Func<bool>? canWatchNow = null)
    {
        // The active scene must exist by now, so callers load one first. OverlayHistoryTests goes
        // through the real overlay instead.
        var parent = host.Scenes.ActiveScene!.CreateObject("Overlay Panel");
        parent.AddComponent(new Canvas { SortOrder = 10 });
        parent.AddComponent<RectTransform>().Stretch();
        var panel = HistoryPanel.Build(parent, database, whenScoresCleared, watch, canWatchNow);
        Assert.Equal(HistoryPanel.ObjectName, panel.Object.Name);
        // The panel is built hidden; tests have to activate it before it has anything to show.
        Assert.False(panel.Object.ActiveSelf);
        return panel;
    }

    private static ScoreRow Row(string name, int score, string image, string picture = "") => new(name, score, image, picture);

    /// <summary>
    /// Activating the panel makes it read the matches and go to page 1; the step then runs a frame,
    /// so that layout and buttons are ready for presses.
    /// </summary>
    private void Show()
    {
        _panel.Object.SetActive(true);
        _host.Step();
    }

    /// <summary>
    /// Looks under the content object, where the paging, watch and share buttons are. The close
    /// button sits directly under the panel, so its test finds it there.
    /// </summary>
    private void Press(string name) =>
        ResultsFixture.Press(_host, _panel.Object.FindChild(HistoryPanel.ContentName)!.FindChild(name)!);

    private string Counter => _panel.refNumeroPartite!.Text;

    private bool ContentShown => _panel.Object.GetChild(StoricoPartite.ContentIndex).ActiveSelf;

    /// <summary>
    /// Rows that a shorter match doesn't need are hidden rather than removed, so hidden ones are
    /// left out here.
    /// </summary>
    private string[] ShownNames() =>
        [.. _panel.scoreObject!.Children.Where(r => r.ActiveSelf).Select(ResultsFixture.Name)];

    [Fact]
    public void With_no_stored_match_the_message_shows_the_content_hides_and_paging_does_nothing()
    {
        Show();

        Assert.False(ContentShown);
        Assert.True(_panel.refTextNessunaPartita!.ActiveSelf);
        // The highest page index is the match count minus one, so an empty history gives -1, and
        // neither paging call may move the index off 0.
        Assert.Equal(-1, _panel.indiceMassimo);
        _panel.ProssimaPartita();
        _panel.PrecedentePartita();
        Assert.Equal(0, _panel.indice);
    }

    [Fact]
    public void Pages_run_oldest_first_with_the_counter_and_stop_at_both_ends()
    {
        _db.StoreMatch([Row("Ada", 3, "user_o"), Row("Bo", 1, "user_x")]);
        _db.StoreMatch([Row("Cy", 9, "user_triangolo"), Row("Ada", 4, "user_o"), Row("Bo", 2, "user_x")]);
        _db.StoreMatch([Row("Bo", 6, "user_x"), Row("Ada", 5, "user_o")]);
        Show();

        Assert.True(ContentShown);
        Assert.False(_panel.refTextNessunaPartita!.ActiveSelf);
        Assert.Equal("Match 1 of 3", Counter);
        Assert.Equal(["Ada", "Bo"], ShownNames());
        // Already on the first page, so the press must change nothing.
        Press(HistoryPanel.PreviousName);
        Assert.Equal("Match 1 of 3", Counter);

        Press(HistoryPanel.NextName);
        Assert.Equal("Match 2 of 3", Counter);
        Assert.Equal(["Cy", "Ada", "Bo"], ShownNames());
        // Two players after three: the third row goes.
        Press(HistoryPanel.NextName);
        Assert.Equal("Match 3 of 3", Counter);
        Assert.Equal(["Bo", "Ada"], ShownNames());
        Press(HistoryPanel.NextName);
        Assert.Equal("Match 3 of 3", Counter);
        // The index counts from 0 while the counter counts from 1: page 3 of 3 is index 2.
        Assert.Equal(2, _panel.indice);

        // Three players after two: all three rows again.
        Press(HistoryPanel.PreviousName);
        Assert.Equal(["Cy", "Ada", "Bo"], ShownNames());

        // Every showing starts again at page 1 and sees matches stored meanwhile.
        _panel.Object.SetActive(false);
        _db.StoreMatch([Row("Di", 1, "user_o"), Row("Ed", 0, "user_x")]);
        Show();
        Assert.Equal("Match 1 of 4", Counter);
    }

    private string Details => _panel.refDettagliPartita!.Text;

    private bool WatchUsable => _panel.refGuarda!.IsInteractable;

    /// <summary>
    /// The first match is stored without a story and the second with one, so one pass over the
    /// pages meets both kinds. The expected texts join counter and details with the panel's own
    /// separator.
    /// </summary>
    [Fact]
    public void A_match_with_its_moves_shows_map_and_end_and_opens_in_watch_and_an_older_one_says_its_moves_were_not_stored()
    {
        var story = StoredStoryTests.Story(map: 0);
        _db.StoreMatch([Row("Ada", 3, "user_o"), Row("Bo", 1, "user_x")]);
        _db.StoreMatch(StoredStoryTests.Played(story, 9, 4, 2), story);
        // Set before Show because the end of the match is written in the current culture.
        using var culture = new CultureScope("en-GB");
        Show();

        Assert.Equal("Match 1 of 2 · Older match · moves not stored", Counter + StoricoPartite.Separator + Details);
        Assert.False(WatchUsable);
        Assert.Equal(SelectableLook.Disabled, _panel.refGuarda!.CurrentLook);
        // The press goes to a disabled button, and the empty list shows that it did not reach the
        // watch callback.
        Press(HistoryPanel.WatchName);
        Assert.Empty(_watched);

        Press(HistoryPanel.NextName);
        Assert.Equal("Match 2 of 2 · Outer Ring · 24 Dec 2026, 18:02", Counter + StoricoPartite.Separator + Details);
        Assert.True(WatchUsable);
        Press(HistoryPanel.WatchName);
        StoredStoryTests.AssertSame(story, Assert.Single(_watched));

        // While a match is in play, watching would end it: the button waits.
        _matchInPlay = true;
        // Showing again returns to page 1, whose match has no moves and could not be watched
        // anyway. The Next press brings back the match with a story, so that only the match in
        // play can disable the button.
        _panel.Object.SetActive(false);
        Show();
        Press(HistoryPanel.NextName);
        Assert.False(WatchUsable);
    }

    /// <summary>
    /// Only the start of the text is compared, since the rest, such as what follows 6:02 in en-US,
    /// depends on the culture data. The stored form must keep its sortable shape under the same
    /// cultures.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "24 Dec 2026, 18:02")]
    [InlineData("en-US", "Dec 24, 2026, 6:02")]
    [InlineData("ja-JP", "2026 ")]
    public void The_end_is_written_the_desktop_s_way_and_the_stored_form_stays_the_same(string culture, string start)
    {
        // The seconds are not zero, so a display format that included them would be caught.
        var ended = new DateTime(2026, 12, 24, 18, 2, 31, DateTimeKind.Local);
        var shown = StoricoPartite.EndedText(ended, new System.Globalization.CultureInfo(culture));

        Assert.StartsWith(start, shown);
        Assert.DoesNotContain("18:02:31", shown);
        using (new CultureScope(culture))
            Assert.StartsWith("2026-12-24T18:02:31", StoredStories.FormatEnd(ended));
    }

    /// <summary>
    /// The sprite arrays are chosen by place and indexed by symbol: 0 is the circle and 2 the
    /// triangle. In first place the rectangle takes the tint and the symbol stays white; in the
    /// lower places the symbol itself is tinted.
    /// </summary>
    [Fact]
    public void Places_images_and_tints_come_from_the_stored_symbol_name()
    {
        _db.StoreMatch([Row("Ada", 9, "user_o"), Row("Bo", 5, "user_triangolo"), Row("Cy", 1, "user_zzz")]);
        Show();
        var rows = _panel.scoreObject!;

        Assert.Same(_panel.spritePrimoPosto[0], ResultsFixture.Symbol(rows.GetChild(0)).Sprite);
        Assert.Equal(Palette.Circle, ResultsFixture.Rectangle(rows.GetChild(0)).Color);
        Assert.Equal(Color.White, ResultsFixture.Symbol(rows.GetChild(0)).Color);
        Assert.Same(_panel.spriteSecondoPosto[2], ResultsFixture.Symbol(rows.GetChild(1)).Sprite);
        Assert.Equal(Palette.Triangle, ResultsFixture.Symbol(rows.GetChild(1)).Color);
        // A name the game never writes: the circle image of its place, the cross's tint.
        Assert.Same(_panel.spriteTerzoPosto[0], ResultsFixture.Symbol(rows.GetChild(2)).Sprite);
        Assert.Equal(Palette.Cross, ResultsFixture.Symbol(rows.GetChild(2)).Color);
        Assert.Equal("9", ResultsFixture.Score(rows.GetChild(0)));
    }

    [Fact]
    public void Equal_scores_keep_the_order_they_were_stored_in_even_when_an_index_would_reverse_them()
    {
        // Bo is stored before Ada with the same 5 points, so sorting by name or reading the newest
        // row first would both give another order.
        _db.StoreMatch([Row("Bo", 5, "user_x"), Row("Ada", 5, "user_o"), Row("Cy", 2, "user_triangolo")]);
        // Read through this index, equal scores come back newest first unless the query says otherwise.
        Assert.True(_db.Execute("CREATE INDEX score_order ON Punteggio (idPartita, punteggio)"));
        Show();

        Assert.Equal(["Bo", "Ada", "Cy"], ShownNames());
    }

    [Fact]
    public void Clearing_the_scores_while_the_panel_is_open_shows_the_empty_state_and_paging_reads_nothing()
    {
        _db.StoreMatch([Row("Ada", 3, "user_o"), Row("Bo", 1, "user_x")]);
        _db.StoreMatch([Row("Bo", 6, "user_x"), Row("Ada", 5, "user_o")]);
        Show();
        // Cleared through the database directly, so the panel still holds its old range of two
        // pages.
        Assert.True(_db.ClearAllScores());

        // Before the panel hears of it, a page of the old range has no rows: none is read or shown.
        _panel.ProssimaPartita();
        // The index moved to page 2, whose rows are gone. The rows and the screenshot path of page
        // 1 must not linger, or Share could send a match that no longer exists.
        Assert.Empty(ShownNames());
        Assert.Equal("", _panel.percorsoScreenshot);

        // Also fails if the panel registered no handler while being built, since the delegate
        // would be null.
        _scoresCleared!.Invoke();
        Assert.False(ContentShown);
        Assert.True(_panel.refTextNessunaPartita!.ActiveSelf);
        Assert.Equal(-1, _panel.indiceMassimo);
        _panel.ProssimaPartita();
        Assert.Equal(0, _panel.indice);
    }

    [Fact]
    public void Close_hides_the_panel()
    {
        Show();
        ResultsFixture.Press(_host, _panel.Object.FindChild(HistoryPanel.CloseName)!);
        Assert.False(_panel.Object.ActiveSelf);
    }

    /// <summary>
    /// Kept is the one case whose picture may be sent. Each of the others breaks one condition: no
    /// path, no file, the wrong folder, or a file that is not named as a picture.
    /// </summary>
    public enum PictureCase { Kept, EmptyPath, Deleted, OutsideTheFolder, NotAPicture }

    [Theory]
    [InlineData(PictureCase.Kept)]
    [InlineData(PictureCase.EmptyPath)]
    [InlineData(PictureCase.Deleted)]
    [InlineData(PictureCase.OutsideTheFolder)]
    [InlineData(PictureCase.NotAPicture)]
    public void Share_sends_the_ranking_one_entry_a_line_to_facebook_with_the_picture_only_from_the_games_folder(PictureCase picture)
    {
        var folder = Path.Combine(_data.Path, "Crossmere");
        Directory.CreateDirectory(folder);
        // Deleted uses the same path as Kept, so the two differ only in whether the file exists.
        var path = picture switch
        {
            PictureCase.EmptyPath => "",
            PictureCase.OutsideTheFolder => Path.Combine(_data.Path, "elsewhere.png"),
            PictureCase.NotAPicture => Path.Combine(folder, "notes.txt"),
            _ => Path.Combine(folder, "screen_400x640_2024-03-09_18-05-41.png"),
        };
        // All the files get the same three bytes, so Kept passes by its place and name and not by
        // real image content.
        if (path.Length > 0)
            File.WriteAllBytes(path, [1, 2, 3]);
        if (picture == PictureCase.Deleted)
            File.Delete(path);
        _db.StoreMatch([Row("Ada", 12, "user_o", path), Row("Bo", 7, "user_x", path)]);
        Show();

        Press(HistoryPanel.ShareName);

        var request = Assert.Single(_host.Share.Requests);
        // The message is sent in every case; a missing or refused picture only leaves the list of
        // paths empty.
        Assert.Equal("1. Ada : 12\n2. Bo : 7", request.Message);
        Assert.Equal(_host.Share.FacebookTarget, request.TargetApp);
        Assert.Equal(picture == PictureCase.Kept ? [path] : [], request.Paths);
    }

    [Fact]
    public void The_counter_and_the_match_line_follow_the_language_the_date_written_its_way()
    {
        var story = StoredStoryTests.Story(map: 0);
        _db.StoreMatch(StoredStoryTests.Played(story, 9, 4, 2), story);
        using var culture = new CultureScope("en-GB");
        Show();
        Assert.Equal("Match 1 of 1 · Outer Ring · 24 Dec 2026, 18:02", Counter + StoricoPartite.Separator + Details);

        // The culture stays en-GB and the panel is not shown again, so both the German month and
        // the new counter must come from the language change itself.
        GameLanguage.Of(_host.Context).Choose(Language.Find("de")!);
        _host.Step();
        Assert.Equal("Spiel 1 von 1 · " + Texts.In(Language.Find("de")!, "map.outerRing") + " · 24 Dez. 2026, 18:02",
            Counter + StoricoPartite.Separator + Details);
    }
}
