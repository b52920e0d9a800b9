using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.UI;
using Crossmere.Engine.Storage;
using Crossmere.Game.Results;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

// The end of the match: rank the players once, fill the picture's ranking, take it, and hand the
// result to "EndGame" with its load.
public sealed partial class GameManagerScript
{
    public const float EndGameDelay = 3f;
    public const string ResultsScene = "EndGame";

    /// <summary>Full path of this match's picture: set when it is taken (its file is written in the background, see PendingWrites); empty when there is none or its write failed.</summary>
    /// <summary>The picture's slot the screenshot camera writes into.</summary>
    public Scoring.PictureSlot Picture { get; } = new();

    /// <summary>Full path of this match's picture; empty until its path is chosen, or when it could not be written.</summary>
    public string PercorsoScreenshot
    {
        get => Volatile.Read(ref Picture.Path);
        set => Volatile.Write(ref Picture.Path, value);
    }

    /// <summary>How the match ended, once it has: the ranking, and the picture's path once the results load.</summary>
    public MatchResult? Result { get; private set; }

    private void EndMatch()
    {
        if (MatchOver)
            return;
        Rules.EndMatch();
        // A replay ends on its board: nothing is ranked, pictured or stored again.
        if (IsReplay)
        {
            TimerPause = true;
            return;
        }

        var seats = PlayerNumber?.playerSeats ?? [];
        Result = MatchResult.Rank(playerNames, playerSprites, playerColors, seats, score) with
        {
            Story = Session?.Log.Story(Rules.Map, TimeAttack,
                [.. Enumerable.Range(0, MAX_GIOCATORI).Select(i => i < seats.Length ? seats[i] : SeatKind.Person)],
                [.. playerNames.Take(MAX_GIOCATORI).Select(n => n ?? "")], [.. playerSprites.Take(MAX_GIOCATORI).Select(s => s?.Name ?? "")],
                BlackedOut, Context.Date.Now),
        };
        TimerPause = true;
        MatchEnded?.Invoke();
        PreparazionePreScreenshot();
        cameraScreenShot?.SetActive(true);
        StartSequence(GameOver());
    }

    /// <summary>Fills the picture's ranking rows, highest score first.</summary>
    public void PreparazionePreScreenshot()
    {
        if (canvasScreenShot == null || Result == null)
            return;
        for (var i = 0; i < Result.Ranking.Length; i++)
        {
            var r = Result.Ranking[i];
            var row = canvasScreenShot.GetChild(i);
            row.SetActive(true);
            row.GetChild(1).GetComponent<TextLabel>()!.Text = ScoreText(r.Score);
            row.GetChild(2).GetComponent<TextLabel>()!.Text = r.Name;
            row.GetChild(0).GetComponent<UiImage>()!.Color = r.Colour;
            row.GetChild(0).GetChild(0).GetComponent<UiImage>()!.Sprite = r.Symbol;
        }
    }

    /// <summary>Loads the results after a pause, handing them the result; the controller goes along until they are left.</summary>
    public IEnumerator<Wait> GameOver()
    {
        Context.Scenes.KeepAcrossLoads(Object);
        yield return Wait.Seconds(EndGameDelay);
        if (Context.Scenes.IsRegistered(ResultsScene))
        {
            // The picture's file is written in the background; it is long done by now, but the
            // path stored with the match must name a file that exists.
            PendingWrites.WaitAll(TimeSpan.FromSeconds(1));
            Result = Result! with { PicturePath = PercorsoScreenshot ?? "" };
            Context.Scenes.LoadScene(ResultsScene, Result);
        }
        else
        {
            // Until the results screen exists the match simply ends here.
            Context.Log.Info("The match is over; there is no results scene \"EndGame\" to show yet.");
        }

        GameOverRequested?.Invoke();
    }

    /// <summary>Raised when the move to the results scene has been asked for.</summary>
    public event Action? GameOverRequested;
}
