using Crossmere.Engine.Hosting;
using Crossmere.Engine.Storage;
using Crossmere.Engine.UI;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Microsoft.Data.Sqlite;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>Matches played by the bot in the real window, then their history read back page by page.</summary>
[Collection(ChildWindowCollection.Name)]
public sealed class ResultsWindowTests
{
    private sealed record StoredRow(long Match, string Name, long Score, string Image, string Picture);

    private static List<StoredRow> Stored(string database)
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT idPartita, nomeGiocatore, punteggio, immagine, screenshot FROM Punteggio ORDER BY idPunteggio";
        using var reader = command.ExecuteReader();
        var rows = new List<StoredRow>();
        while (reader.Read())
            rows.Add(new StoredRow(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4)));
        return rows;
    }

    // The end-of-match picture's ranking: row i is centred 470 + 60 i pixels down, its symbol tile
    // (the player's colour) just inside the row's left end.
    private static (byte R, byte G, byte B) TileColour(PngDecoder png, int rank)
    {
        var i = ((470 + 60 * rank) * png.Width + 26) * 3;
        return (png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2]);
    }

    [ChildWindowFact]
    public void From_a_bare_start_three_matches_end_on_the_results_screen_and_the_history_pages_through_them_as_stored_and_pictured()
    {
        using var folder = new TempFolder();
        // The smallest window the game opens at: three whole matches draw a quarter of the pixels.
        File.WriteAllText(folder["window.json"], """{"X": 40, "Y": 40, "Width": 270, "Height": 480}""");
        var run = ChildProgram.Run(ChildProgram.GamePath, window: true,
        [
            "--data-dir", folder.Path, "--seed", "21", "--autoplay", "--matches", "3", "--fixed-step", "--snapshots", folder["snaps"],
        ], timeoutSeconds: 900);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.DoesNotContain("   at ", run.Error);
        Assert.Equal(3, Directory.GetFiles(folder["snaps"], "*-EndGame.png").Length);

        var stored = Stored(folder["crossmere.db"]);
        // Splash, start, setup, match, results; play again pays with a credit and leads through setup,
        // whose bot may seat two or three.
        Assert.Equal([0L, 1L, 2L], stored.Select(r => r.Match).Distinct());
        Assert.All(stored.GroupBy(r => r.Match), g => Assert.InRange(g.Count(), 2, 3));
        var pictures = stored.GroupBy(r => r.Match).Select(g => Assert.Single(g.Select(r => r.Picture).Distinct())).ToArray();
        Assert.Equal(3, pictures.Distinct().Count());

        var host = new HeadlessHost(new HeadlessHostOptions { Folders = new DataFolders(folder.Path, folder.Path) });
        host.Register("Options", _ => { });
        host.Load("Options");
        host.Step();
        var parent = host.Scenes.ActiveScene!.CreateObject("Overlay Panel");
        parent.AddComponent(new Canvas());
        parent.AddComponent<RectTransform>().Stretch();
        var history = HistoryPanel.Build(parent);
        history.Object.SetActive(true);
        host.Step();
        try
        {
            for (var page = 0; page < 3; page++)
            {
                Assert.Equal($"Match {page + 1} of 3", history.refNumeroPartite!.Text);
                var rows = stored.Where(r => r.Match == page).ToList();
                Assert.Equal(rows.Select(r => (r.Name, r.Score.ToString())),
                    history.risultatiClassifica.Select(r => (r.Name, r.Score.ToString(System.Globalization.CultureInfo.InvariantCulture))));
                Assert.Equal(pictures[page], history.percorsoScreenshot);

                var png = PngDecoder.Decode(File.ReadAllBytes(history.percorsoScreenshot));
                Assert.Equal((400, 640), (png.Width, png.Height));
                for (var rank = 0; rank < rows.Count; rank++)
                {
                    // The picture ranks as the page does: circle tiles are blue, cross tiles red, triangle tiles yellow.
                    var (r, g, b) = TileColour(png, rank);
                    var looks = rows[rank].Image switch
                    {
                        "user_o" => b > r + 60,
                        "user_x" => r > b + 60 && r > g + 60,
                        _ => r > b + 60 && g > b + 60,
                    };
                    Assert.True(looks, $"match {page}, rank {rank} ({rows[rank].Name}, {rows[rank].Image}): tile ({r}, {g}, {b}) in {history.percorsoScreenshot}");
                }

                history.ProssimaPartita();
            }

            Assert.Equal("Match 3 of 3", history.refNumeroPartite!.Text);
        }
        finally
        {
            DBManager.ForDataFolder(new DataFolders(folder.Path, folder.Path), host.Log).Dispose();
        }
    }
}
