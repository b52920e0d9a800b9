using Crossmere.Game.Results;
using Microsoft.Data.Sqlite;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>The whole game in its window from a bare start: the menus, the setup, the matches and the results.</summary>
public sealed class ShellWindowTests
{
    private static List<object?[]> Rows(string database, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }

        return rows;
    }

    private static int MatchPictures(TempFolder folder) =>
        Directory.GetFiles(Path.Combine(folder.Path, "Crossmere"), "screen_400x640_*.png").Length;

    [ChildWindowFact]
    public void Two_matches_from_a_bare_start_go_through_every_scene_each_paid_with_a_credit_then_the_video_lets_the_next_in()
    {
        using var folder = new TempFolder();
        // The smallest window: the software renderer of the virtual screen draws it fastest.
        File.WriteAllText(folder["window.json"], "{\"X\":0,\"Y\":0,\"Width\":270,\"Height\":480}");
        string[] args = ["--data-dir", folder.Path, "--seed", "5", "--autoplay", "--fixed-step", "--snapshots", folder["snaps"]];
        var day = DateTime.Now.Date;
        var run = ChildProgram.Run(ChildProgram.GamePath, window: true, [.. args, "--matches", "2"], timeoutSeconds: 900);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.DoesNotContain("   at ", run.Error);

        var snapshots = Directory.GetFiles(folder["snaps"]).Select(Path.GetFileName).ToArray();
        foreach (var scene in new[] { "Splash", "Start", "Game" })
            Assert.Contains(snapshots, n => n!.EndsWith($"-{scene}.png", StringComparison.Ordinal));
        // The setup screen may be done within its first second; its bot says each time it sets a match up.
        Assert.Equal(2, File.ReadAllLines(folder["crossmere.log"]).Count(l => l.Contains("The setup bot heads for map", StringComparison.Ordinal)));
        Assert.Equal(2, MatchPictures(folder));
        var database = folder["crossmere.db"];
        // A run that went past midnight was granted a new day's plays on the way.
        if (DateTime.Now.Date == day)
            Assert.Equal(1L, Rows(database, "SELECT crediti FROM Generale").Single()[0]);

        // Today's plays are used up: the next run gets in through the house video, watched to its end.
        // The grant is dated today, as the clock now reads it, so that midnight between the runs
        // does not hand out new plays.
        using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE Generale SET crediti = 0, dataUltimoAccesso = $today";
            command.Parameters.AddWithValue("$today", ScoreStatements.FormatDate(DateTime.Now));
            command.ExecuteNonQuery();
        }

        var again = ChildProgram.Run(ChildProgram.GamePath, window: true, [.. args, "--matches", "1"], timeoutSeconds: 600);
        Assert.True(again.Code == 0, $"exit {again.Code}: {again.Error}");
        Assert.Contains("rewarded video 'rewardedVideo': Finished.", File.ReadAllText(folder["crossmere.log"]));
        Assert.Equal(3, MatchPictures(folder));
        Assert.Equal(0L, Rows(database, "SELECT crediti FROM Generale").Single()[0]);
    }
}
