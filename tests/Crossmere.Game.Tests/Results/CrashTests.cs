using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Crossmere.Game.Results;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Crossmere.Game.Tests.Results;

/// <summary>
/// The power can go at any moment of a store: a writer process storing matches exactly as the
/// results screen does is killed with SIGKILL again and again, and the file must still hold only
/// whole matches under dense ids.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 60;
    private readonly DatabaseFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Killed_at_random_moments_the_writer_leaves_only_whole_matches_under_dense_ids()
    {
        var writer = typeof(CrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "CrashWriterPath").Value!;
        Assert.True(File.Exists(writer), $"the crash writer was not built at {writer}");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var kills = 0;

        for (var run = 0; run < Kills && clock.Elapsed < TimeSpan.FromSeconds(45); run++)
        {
            using var child = StartWriter(writer, random.Next());
            // Most kills land while matches are being stored; every fourth lands anywhere from
            // start-up through the open check and the first backups.
            if (run % 4 == 3)
            {
                await Task.Delay(random.Next(0, 250));
            }
            else
            {
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Equal("ready", ready);
                await Task.Delay(random.Next(1, 60));
            }

            Assert.False(child.HasExited, $"the writer stopped by itself (exit {(child.HasExited ? child.ExitCode : 0)})");
            child.Kill();
            await child.WaitForExitAsync();
            kills++;
        }

        // The backup is only ever renamed into place whole; it is checked before the open below
        // refreshes it.
        var backedUp = CheckWholeMatches(_folder.DatabasePath + ".bak");
        // A kill inside a transaction leaves a hot journal, which only a connection that may write
        // can roll back: the file is opened as the game's next start opens it, then checked.
        using var db = _folder.Open();
        Assert.True(db.Open());
        var matches = CheckWholeMatches(_folder.DatabasePath);
        output.WriteLine($"{kills} kills, {matches} matches checked ({backedUp} in the backup), seed {seed}, {clock.Elapsed.TotalSeconds:F1} s");

        Assert.True(matches >= kills / 2, $"only {matches} matches were stored in {kills} runs");
        Assert.DoesNotContain(_folder.FileNames(), f => f.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(matches, db.StoreMatch(Matches.Of(2, 1)));
    }

    private Process StartWriter(string writer, int seed)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(_folder.DatabasePath);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    // Every match id from 0 to the highest has exactly the rows its writer wrote, in order:
    // "P1/n" to "Pn/n" with the screenshot "match-n.png". Returns the number of matches.
    private static int CheckWholeMatches(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        Assert.Equal("ok", Assert.Single(Matches.Rows(connection, "PRAGMA integrity_check"))[0]);
        var rows = Matches.Rows(connection,
            "SELECT idPartita, nomeGiocatore, screenshot FROM Punteggio ORDER BY idPartita, idPunteggio");

        var matches = rows.GroupBy(r => (long)r[0]!).ToList();
        Assert.Equal(Enumerable.Range(0, matches.Count).Select(i => (long)i), matches.Select(m => m.Key));
        foreach (var match in matches)
        {
            var names = match.Select(r => (string)r[1]!).ToArray();
            var players = int.Parse(names[0][(names[0].IndexOf('/') + 1)..], CultureInfo.InvariantCulture);
            Assert.Equal(Enumerable.Range(1, players).Select(i => $"P{i}/{players}"), names);
            Assert.All(match, r => Assert.Equal($"match-{players}.png", r[2]));
        }

        return matches.Count;
    }
}
