using System.Globalization;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Game.Languages;
using Crossmere.Engine.UI;
using Crossmere.Game.Scenes;
using Crossmere.Game.Scoring;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>
/// The results screen: shows the ranking of the match that just ended (the result its load was
/// handed), one row each with its place image, and stores the match. A match that
/// cannot be stored is kept by the database, tried again while the screen is up, and the player
/// is told once on this screen.
/// </summary>
public sealed class ScoreManagerScript : Component, IWaitsForTime
{
#pragma warning disable CS8981 // the game's own name for a ranked player
    /// <summary>A ranked player: the player number (the seat in turn order), name and score.</summary>
    public readonly record struct player(int number, string name, int score);
#pragma warning restore CS8981

    public const string CanvasName = "Canvas";
    public const string ScoresName = "Scores";

    /// <summary>Seconds between tries to store a match that was kept.</summary>
    public const float RetryInterval = 3f;

    public const string SavedLaterKey = "results.savedLater";
    public const string KeptKey = "results.pendingKept";

    /// <summary>The players in rank order, best first.</summary>
    public List<player> score = [];

    /// <summary>The match's result, handed over with the load; null when the screen was opened without a match.</summary>
    public MatchResult? Result;
    public SceneObject[] scoreDisplay = [];
    public int MAX_GIOCATORI;
    /// <summary>The score database the host opened; null for a run that keeps no files.</summary>
    public DBManager? refDBManager;

    /// <summary>The store link of the share text, as this run's service settings give it.</summary>
    public string StoreLink = "";

    /// <summary>Another match, the shell's way: given by the scene that made this screen.</summary>
    public Action? PlayAgainWay;

    /// <summary>Leaves for a scene the shell's way (the carried-over match and settings cleared as it says).</summary>
    public Action<string>? LeaveWay;

    /// <summary>True while an overlay over this screen has the back key (the options, open or closing this frame).</summary>
    public Func<bool>? BackKeyTakenElsewhere;

    /// <summary>Objects whose image is switched on after a two-player match.</summary>
    public SceneObject[] tasselliNeri = [];

    /// <summary>Place images for first, middle and last place, each indexed circle, cross, triangle.</summary>
    public Sprite?[] spritePrimoPosto = [];
    public Sprite?[] spriteSecondoPosto = [];
    public Sprite?[] spriteTerzoPosto = [];

    /// <summary>The line that tells the player about a result that could not be saved; hidden otherwise.</summary>
    public TextLabel? notice;

    /// <summary>The play-again control (the autoplay bot presses it).</summary>
    public Button? playAgainButton;

    /// <summary>The headline over the rows: who won, or a tie.</summary>
    public TextLabel? headline;

    /// <summary>The id the match was stored under, once it is.</summary>
    public int? StoredMatchId { get; private set; }

    /// <summary>True while this screen's match waits to be stored.</summary>
    public bool ResultKept { get; private set; }

    private SceneObject? _rows;
    private float _untilRetry;

    protected override void Awake()
    {
        _rows = Object.Scene?.Roots.FirstOrDefault(r => r.Name == CanvasName)?.FindChild(ScoresName);
        if (Result == null)
        {
            // Started on its own (a command line): there is no match to show or store.
            Context.Log.Warn("The results screen has no finished match to show.");
            if (_rows != null)
                RankingRow.HideFrom(_rows, 0);
            return;
        }

        MAX_GIOCATORI = Result.Ranking.Length;
        if (MAX_GIOCATORI <= 2)
            foreach (var tile in tasselliNeri)
                if (tile.GetComponent<UiImage>() is { } image)
                    image.Enabled = true;
        if (_rows != null)
            RankingRow.HideFrom(_rows, MAX_GIOCATORI);
        score = [.. Result.Ranking.Select(p => new player(p.Seat, p.Name, p.Score))];
        scoreDisplay = new SceneObject[MAX_GIOCATORI];
    }

    protected override void Start()
    {
        if (Result == null || _rows == null)
            return;
        for (var r = 0; r < MAX_GIOCATORI; r++)
        {
            var p = Result.Ranking[r];
            var row = _rows.GetChild(r);
            scoreDisplay[r] = row;
            var place = Places.Of(r, MAX_GIOCATORI);
            RankingRow.Fill(row, p.Name, p.Score.ToString(CultureInfo.InvariantCulture), place,
                p.Colour, RecuperaImmagineGiocatore(place, p.SymbolName));
        }

        if (headline != null)
            LocalText.Bind(headline, Headline);
        Store(Result.Rows());
    }

    /// <summary>"Ada wins!", or "It's a tie!" when the best score is shared.</summary>
    public string Headline(Language language) =>
        score.Count > 1 && score[0].score == score[1].score ? Texts.In(language, "results.tie")
        : score.Count > 0 ? Texts.In(language, "results.wins", score[0].name)
        : "";

    // All rows of the match go in one transaction under an id taken inside it: a crash between
    // rows cannot leave half a match, and two writers cannot share an id.
    private void Store(List<ScoreRow> rows)
    {
        if (refDBManager == null)
        {
            Context.Log.Info("This run keeps no files: the result is not stored.");
            return;
        }

        StoredMatchId = refDBManager.StoreMatch(rows, Result?.Story);
        ResultKept = StoredMatchId == null;
        _untilRetry = RetryInterval;
        var problem = refDBManager.TakeProblem();
        if (ResultKept && refDBManager.FolderReadOnly)
            Tell(DBManager.ReadOnlyFolderKey);
        else if (ResultKept)
            Tell(problem?.MessageKey ?? KeptKey);
        else if (problem != null)
            Tell(problem.MessageKey);
    }

    private void Tell(string messageKey)
    {
        if (notice == null)
            return;
        notice.Says(messageKey);
        notice.Object.SetActive(true);
    }

    protected override void OnEnable() => Context.Share.Completed += OnShareCompleted;

    protected override void OnDisable() => Context.Share.Completed -= OnShareCompleted;

    /// <summary>A kept result is tried again every few seconds, also while nobody touches the window.</summary>
    public double GameSecondsUntilDue => ResultKept && refDBManager != null ? Math.Max(0, _untilRetry) : double.PositiveInfinity;

    protected override void Update()
    {
        // Escape that the interface took this frame (ending an edit, say) or that closes the
        // options over this screen is not the back key.
        if (Context.Input.BackKeyDown && !Context.Ui.KeysTaken && BackKeyTakenElsewhere?.Invoke() != true)
        {
            LoadLevel(SceneNames.Start);
            return;
        }

        if (!ResultKept || refDBManager == null || refDBManager.FolderReadOnly)
            return;
        _untilRetry -= Context.Time.DeltaTime;
        if (_untilRetry > 0)
            return;
        _untilRetry = RetryInterval;
        if (refDBManager.RetryPending())
        {
            ResultKept = false;
            Tell(SavedLaterKey);
        }
    }

    /// <summary>The place image for a symbol name; a name the game never writes shows the circle's.</summary>
    public Sprite? RecuperaImmagineGiocatore(StatoImmagine statoImmagine, string nomeImmagine) =>
        Places.Image(statoImmagine, nomeImmagine, spritePrimoPosto, spriteSecondoPosto, spriteTerzoPosto);

    /// <summary>Shares the match picture with the hashtag and the store link; the text alone when there is no picture.</summary>
    public void ShareFacebook()
    {
        var text = ShareTexts.Results(StoreLink);
        var picture = Result?.PicturePath;
        if (SharedPicture.IsShareable(picture, Context.Folders))
            Context.Share.ShareFiles([picture!], text, text, "");
        else
            Context.Share.ShareText(text, "");
    }

    public void OnShareCompleted(ShareResult result) =>
        Context.Log.Info("OnShareCompleted Callback: " + result);

    /// <summary>
    /// Another match: through the credits' rule to match setup (a play credit, or the video when
    /// none is left) on a screen that holds the credits; without them, straight to setup, or at
    /// once with the same players, symbols and map in a build without setup.
    /// </summary>
    public void PlayAgain()
    {
        if (PlayAgainWay != null)
            PlayAgainWay();
        else
            LoadLevel(SceneNames.SelectMap);
    }

    /// <summary>
    /// Leaves the results screen by the credits' scene change: the carried-over controller goes,
    /// and so do the match settings when the player goes back to the menu or to setup.
    /// </summary>
    public void LoadLevel(string level)
    {
        if (!Context.Scenes.IsRegistered(level))
        {
            Context.Log.Warn($"There is no scene \"{level}\" in this build; the results screen stays.");
            return;
        }

        if (LeaveWay != null)
            LeaveWay(level);
        else
            Context.Scenes.LoadScene(level);
    }
}
