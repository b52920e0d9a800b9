using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.UI;
using Crossmere.Game.Scoring;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

// The end of the match: fill the ranking of the picture, take it, keep the controller for the
// results screen and move on to "EndGame".
public sealed partial class GameManagerScript
{
    public const float EndGameDelay = 3f;
    public const string ResultsScene = "EndGame";

    /// <summary>One player's line of the end-of-match picture.</summary>
    public sealed record PunteggioScreenshot(string playerName, int score, Color playerColors, Sprite? playerSprites);

    /// <summary>Full path of this match's picture: set when it is taken (its file is written in the background, see PendingWrites); empty when there is none or its write failed.</summary>
    public string PercorsoScreenshot = "";

    private void EndMatch()
    {
        if (MatchOver)
            return;
        Rules.EndMatch();
        TimerPause = true;
        MatchEnded?.Invoke();
        PreparazionePreScreenshot();
        cameraScreenShot?.SetActive(true);
        StartSequence(GameOver());
    }

    /// <summary>Fills the picture's ranking rows, highest score first.</summary>
    public void PreparazionePreScreenshot()
    {
        if (canvasScreenShot == null)
            return;
        var rows = new List<SceneObject>(MAX_GIOCATORI);
        var records = new List<PunteggioScreenshot>(MAX_GIOCATORI);
        for (var i = 0; i < MAX_GIOCATORI; i++)
        {
            records.Add(new PunteggioScreenshot(playerNames[i], score[i], playerColors[i], playerSprites[i]));
            var row = canvasScreenShot.GetChild(i);
            rows.Add(row);
            row.SetActive(true);
        }

        var order = Ranking.Order(score);
        for (var i = 0; i < MAX_GIOCATORI; i++)
        {
            var r = records[order[i]];
            var row = rows[i];
            row.GetChild(1).GetComponent<TextLabel>()!.Text = ScoreText(r.score);
            row.GetChild(2).GetComponent<TextLabel>()!.Text = r.playerName;
            row.GetChild(0).GetComponent<UiImage>()!.Color = r.playerColors;
            row.GetChild(0).GetChild(0).GetComponent<UiImage>()!.Sprite = r.playerSprites;
        }
    }

    /// <summary>Keeps the controller alive for the results screen and loads it after a pause.</summary>
    public IEnumerator<Wait> GameOver()
    {
        Context.Scenes.KeepAcrossLoads(Object);
        yield return Wait.Seconds(EndGameDelay);
        if (Context.Scenes.IsRegistered(ResultsScene))
        {
            Context.Scenes.LoadScene(ResultsScene);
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
