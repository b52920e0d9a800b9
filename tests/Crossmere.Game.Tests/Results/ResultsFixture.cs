using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Storage;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Results;

/// <summary>
/// A real match of "Game" ended with the scores a test gives, then the real "EndGame" it loads,
/// with the data folder and its score database in a folder of the test's own.
/// </summary>
internal sealed class ResultsFixture : IDisposable
{
    public ResultsFixture(Action<HeadlessHost>? beforeLoad = null)
    {
        Folders = new DataFolders(Data.Path, Data.Path);
        Host = new HeadlessHost(new HeadlessHostOptions { Folders = Folders });
        Host.Register(SceneNames.Game, new GameScene().Build);
        Host.Register(SceneNames.EndGame, new EndGameScene().Build);
        beforeLoad?.Invoke(Host);
    }

    public DatabaseFolder Data { get; } = new();
    public DataFolders Folders { get; }
    public HeadlessHost Host { get; }
    public DBManager Database => Data.Open();

    public ScoreManagerScript? Screen => Host.Scenes.FindObjectOfType<ScoreManagerScript>();

    /// <summary>Plays "Game" with <paramref name="players"/> (map 0 for two, 2 for three) to the given scores, and waits for the results.</summary>
    public ScoreManagerScript Finish((string, string)[] players, int[] scores, string? picture = null)
    {
        MatchLaunch.CreateSettings(Host.Context, players.Length == 3 ? 2 : 0, players, false);
        Host.Load(SceneNames.Game);
        Host.Step();
        return EndMatch(scores, picture);
    }

    /// <summary>Ends the match in play with the given scores and waits for the results screen's first frame.</summary>
    public ScoreManagerScript EndMatch(int[] scores, string? picture = null)
    {
        var gms = GameManagerScript.Live(Host.Context)!;
        Assert.True(Host.RunUntil(() => gms.IsActive && gms.score.Length == scores.Length, 600));
        scores.CopyTo(gms.score, 0);
        MatchFixture.EndNow(gms);
        Host.Step();
        if (picture != null)
            gms.PercorsoScreenshot = picture;
        Assert.True(Host.RunUntil(() => Screen is { IsActive: true } && Host.Scenes.IsLoaded(SceneNames.EndGame), 60 * 5),
            "the results screen never came");
        Host.Step();
        return Screen!;
    }

    public SceneObject Rows => Host.Scenes.Find("Canvas/" + ScoreManagerScript.ScoresName)!;

    public static string Name(SceneObject row) => Label(row, RankingRow.NameLabel);

    public static string Score(SceneObject row) => Label(row, RankingRow.ScoreLabel);

    private static string Label(SceneObject row, string name) =>
        row.FindChild(RankingRow.Background)!.FindChild(name)!.GetComponent<TextLabel>()!.Text;

    public static UiImage Rectangle(SceneObject row) => row.FindChild(RankingRow.Rectangle)!.GetComponent<UiImage>()!;

    public static UiImage Symbol(SceneObject row) =>
        row.FindChild(RankingRow.Rectangle)!.FindChild(RankingRow.PlayerImage)!.GetComponent<UiImage>()!;

    /// <summary>The names on the rows that are shown, top to bottom.</summary>
    public string[] ShownNames() =>
        [.. Rows.Children.Where(r => r.ActiveSelf).Select(Name)];

    /// <summary>Every stored row as (match id, name, score, symbol name, picture), in the order it was stored.</summary>
    public List<(long Match, string Name, long Score, string Image, string Picture)> Stored()
    {
        using var connection = Data.Connect();
        return [.. Matches.Rows(connection, "SELECT idPartita, nomeGiocatore, punteggio, immagine, screenshot FROM Punteggio ORDER BY idPunteggio")
            .Select(r => ((long)r[0]!, (string)r[1]!, (long)r[2]!, (string)r[3]!, (string)r[4]!))];
    }

    /// <summary>Presses a control of the loaded scenes by a touch at its centre on screen.</summary>
    public void Press(string path) => Press(Host, Host.Scenes.Find(path) ?? throw new InvalidOperationException($"no '{path}'"));

    public static void Press(HeadlessHost host, SceneObject control)
    {
        var rect = control.GetComponent<RectTransform>()!;
        var canvas = control.GetComponentInParent<Canvas>()!;
        host.Tap(canvas.GetMapping(host.Context.Ui.ScreenSize).ToTarget(rect.CanvasCenter));
    }

    /// <summary>An end-of-match picture file in the game's picture folder.</summary>
    public string Picture(string name = "screen_400x640_2024-03-09_18-05-41.png")
    {
        var folder = Path.Combine(Data.Path, "Crossmere");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        return path;
    }

    public void Dispose() => Data.Dispose();
}
