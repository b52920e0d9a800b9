using System.Globalization;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Shell;

/// <summary>
/// Play credits: three each new day, one spent to enter match setup, a finished rewarded video in
/// place of one when none is left. Also the scene load that clears what a match left behind, and
/// the opening of the options overlay, for the scenes that hold it ("Start", "EndGame").
/// </summary>
public sealed class GestioneCrediti : Component
{
    public const int DailyCredits = 3;
    public const int InfiniteCredits = 9999;
    public const float NoticeSeconds = 5f;

    /// <summary>The score database; the run's own when the scene sets none.</summary>
    public DBManager? refDBManager;

    public SceneObject? cameraOptions;
    public SceneObject? iconaCrediti;
    public SceneObject? iconaVideo;
    public TextLabel? refTextCrediti;

    /// <summary>The line under the play button: how plays are paid today; optional.</summary>
    public TextLabel? refTextNota;

    public const string NoteWithCredits = "credits.note";
    public const string NoteWithoutCredits = "credits.noteNone";

    /// <summary>A line that tells the player, once, that the credits could not be kept on disk; optional.</summary>
    public TextLabel? refTextAvviso;

    public bool creditiInfiniti;
    public bool resetCreditiForEditor;

    public int crediti;
    public string dataUltimoAccesso = "";

    private ShellServices? _services;
    private bool _leaving;

    private ShellServices Services => _services ??= ShellServices.Of(Context);

    private CreditLedger Ledger => Services.Credits;

    private int Grant => creditiInfiniti ? InfiniteCredits : DailyCredits;

    private string Today => ScoreStatements.FormatDate(Context.Date.Now);

    protected override void Awake() => refDBManager ??= Services.Database;

    protected override void Start()
    {
        CreateMenu();
        AudioSettings.WriteMissing(Context.Settings);
        ReadCredits();
        // Said once, on the first screen that can: no result of this run will be kept.
        if (refDBManager?.FolderReadOnly == true)
            TellOnce();
    }

    /// <summary>The play button: a credit is spent, or the video is offered when none is left.</summary>
    public void CheckCredito()
    {
        if (_leaving || Context.Scenes.PendingLoad != null)
            return;
        if (!Context.Scenes.IsRegistered(SceneNames.SelectMap))
        {
            // Nothing to spend a credit on in a build without the setup screen.
            Context.Log.Warn($"There is no scene \"{SceneNames.SelectMap}\" in this build; play does nothing.");
            return;
        }

        // A count that could not be read at the start may be readable by now: it is what decides.
        if (!Ledger.Known && refDBManager != null && !creditiInfiniti)
            ReadCredits();

        if (crediti <= 0)
        {
            GuardaVideo();
            return;
        }

        if (!Ledger.Known && refDBManager != null)
        {
            // The stored count was never read this run: there is nothing sure to spend from or to
            // write (only infinite credits get here with a count).
            crediti--;
            LoadLevel(SceneNames.SelectMap);
            return;
        }

        var wasSaved = !Ledger.Unsaved;
        crediti--;
        Ledger.Set(crediti, dataUltimoAccesso, saved: false);
        // A count that cannot be written now is kept and written at the next scene start: the player
        // goes in, and the database's problem waits for the next screen to tell it.
        if (wasSaved ? refDBManager?.Execute(ScoreStatements.UpdateCredits(crediti)) == true : TrySave())
            Ledger.MarkSaved();
        LoadLevel(SceneNames.SelectMap);
    }

    /// <summary>Changes scene, taking the finished match's controller and, for a fresh setup, its settings with it.</summary>
    public void LoadLevel(string level)
    {
        _leaving = true;
        SceneFlow.LoadClearingMatch(Context, level);
    }

    /// <summary>Opens the options overlay over this scene.</summary>
    public void ShowMenu() => Manager_CanvasOptions.Open(this, cameraOptions);

    /// <summary>Adds the overlay's scene the first time a scene with credits starts.</summary>
    public void CreateMenu() => SceneFlow.EnsureOverlay(Context);

    private void ReadCredits()
    {
        if (Ledger.Unsaved)
            TrySave();
        var rows = Ledger.Unsaved ? null : refDBManager?.Query(ScoreStatements.SelectCredits);
        if (rows == null)
        {
            FromMemory();
            return;
        }

        if (rows.Count == 0)
        {
            crediti = Grant;
            dataUltimoAccesso = Today;
            Store(ScoreStatements.InsertCredits(crediti, dataUltimoAccesso));
            CambiaUICredito();
            return;
        }

        crediti = ParseCount(rows[0].Text(1));
        dataUltimoAccesso = rows[0].Text(2) ?? "";
        CheckNuovoGiorno();
    }

    private void CheckNuovoGiorno()
    {
        if (!CreditDate.TryParse(dataUltimoAccesso, out var day, out var month, out var year))
        {
            // A date the game cannot read: no credits today, and the date starts again from today.
            crediti = creditiInfiniti ? InfiniteCredits : 0;
            dataUltimoAccesso = Today;
            Store(ScoreStatements.UpdateCreditsAndDate(crediti, dataUltimoAccesso));
            CambiaUICredito();
            return;
        }

        if (!GrantsToday(day, month, year))
        {
            Ledger.Set(crediti, dataUltimoAccesso, saved: true);
            CambiaUICredito();
            return;
        }

        crediti = Grant;
        dataUltimoAccesso = Today;
        Store(ScoreStatements.UpdateCreditsAndDate(crediti, dataUltimoAccesso));
        CambiaUICredito();
    }

    /// <summary>
    /// A later day than the last grant's, or a grant dated after today: such a date comes from a
    /// clock that was wrong once, and must not hold back the daily plays until it comes round.
    /// </summary>
    private bool GrantsToday(int day, int month, int year)
    {
        var now = Context.Date.Now;
        if (resetCreditiForEditor || CreditDate.IsNewDay(day, month, year, now))
            return true;
        if (!CreditDate.IsAfterToday(day, month, year, now))
            return false;
        Context.Log.Warn(string.Create(CultureInfo.InvariantCulture,
            $"The last play grant is dated {day}-{month}-{year}, after today ({Today}): the clock was wrong, so today counts as a new day."));
        return true;
    }

    /// <summary>
    /// The database could not be read: go on with the count this run knows, granting a new day's
    /// credits in memory; nothing is written until the row can be read again. With no count read
    /// yet, the plays of today may already be spent: none are given (the video opens the play)
    /// until the row is read at a later scene start.
    /// </summary>
    private void FromMemory()
    {
        if (!Ledger.Known && refDBManager != null)
        {
            crediti = creditiInfiniti ? InfiniteCredits : 0;
            dataUltimoAccesso = Today;
            TellOnce();
            CambiaUICredito();
            return;
        }

        if (!Ledger.Known)
        {
            // No database at all: the day is played from memory alone.
            crediti = Grant;
            dataUltimoAccesso = Today;
        }
        else
        {
            crediti = Ledger.Credits;
            dataUltimoAccesso = Ledger.Date;
            if (resetCreditiForEditor
                || (CreditDate.TryParse(dataUltimoAccesso, out var d, out var m, out var y) && GrantsToday(d, m, y)))
            {
                crediti = Grant;
                dataUltimoAccesso = Today;
            }
        }

        Ledger.Set(crediti, dataUltimoAccesso, saved: Ledger.Known && !Ledger.Unsaved && crediti == Ledger.Credits && dataUltimoAccesso == Ledger.Date);
        TellOnce();
        CambiaUICredito();
    }

    private void Store(string statement)
    {
        Ledger.Set(crediti, dataUltimoAccesso, saved: false);
        if (refDBManager?.Execute(statement) == true)
            Ledger.MarkSaved();
        else
            TellOnce();
    }

    /// <summary>Writes the kept count: an update of the row, or its first insert when there is none.</summary>
    private bool TrySave()
    {
        var db = refDBManager;
        var rows = db?.Query(ScoreStatements.SelectCredits);
        if (db == null || rows == null)
            return false;
        var saved = rows.Count == 0
            ? db.Execute(ScoreStatements.InsertCredits(Ledger.Credits, Ledger.Date))
            : db.Execute(ScoreStatements.UpdateCreditsAndDate(Ledger.Credits, Ledger.Date));
        if (saved)
            Ledger.MarkSaved();
        return saved;
    }

    private void TellOnce()
    {
        if (refTextAvviso == null)
            return;
        var problem = refDBManager?.TakeProblem();
        string? message = problem?.Message(GameLanguage.Of(Context).Current);
        if (message == null && refDBManager == null && !Ledger.ToldNoDatabase)
        {
            Ledger.ToldNoDatabase = true;
            message = Texts.Get(Context, "credits.sessionOnly");
        }

        if (message == null)
            return;
        refTextAvviso.Text = message;
        refTextAvviso.Object.SetActive(true);
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), HideNotice, NoticeSeconds);
    }

    private void HideNotice() => refTextAvviso?.Object.SetActive(false);

    private static int ParseCount(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (int)Math.Clamp(n, int.MinValue, int.MaxValue) : 0;

    /// <summary>The credit icon with its counter while credits are left, the video icon when none is.</summary>
    private void CambiaUICredito()
    {
        if (crediti >= 1)
        {
            if (refTextCrediti != null)
                LocalText.Bind(refTextCrediti, language => Texts.In(language, "credits.count", crediti));
            iconaCrediti?.SetActive(true);
            iconaVideo?.SetActive(false);
        }
        else
        {
            iconaCrediti?.SetActive(false);
            iconaVideo?.SetActive(true);
        }

        if (refTextNota != null)
            refTextNota.Says(crediti >= 1 ? NoteWithCredits : NoteWithoutCredits);
    }

    private void GuardaVideo() => Object.GetComponent<AdManager>()?.ShowAd("");
}
