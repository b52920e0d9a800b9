/*
 * Checks what the game does when its data folder cannot be written: the start and results screens
 * show the same notice, the new match gets no stored id, and the earlier history can still be
 * read. The test stores a match while the folder is writable, then mounts the folder read-only
 * over itself and opens the database again through the game's handle. ReadOnlyMount runs the
 * system's mount programs and undoes the mount on Dispose. Its probe, run once per process,
 * decides whether ReadOnlyMountFactAttribute skips the test.
 */
using System.Diagnostics;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Shell;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Results;

public sealed class ReadOnlyFolderTests
{
    [ReadOnlyMountFact]
    public void A_read_only_data_folder_is_told_on_the_start_and_results_screens_and_the_history_stays_readable()
    {
        // Declared before the mount, so it is disposed after it: the unmount has been requested by
        // the time the fixture's own Dispose runs.
        using var f = new ResultsFixture(host => host.Register(SceneNames.Start, new StartScene().Build));
        var earlier = DBManager.ForFile(f.Data.DatabasePath, f.Host.Log);
        Assert.Equal(0, earlier.StoreMatch([new ScoreRow("Ada", 3, "user_o", ""), new ScoreRow("Bo", 1, "user_x", "")]));
        earlier.Dispose();

        // Files modes say nothing to root: the folder is made read-only by mounting it so.
        using var mount = ReadOnlyMount.Over(f.Data.Path);
        var db = DBManager.ForDataFolder(f.Folders, f.Host.Log);
        ShellServices.Install(f.Host.Context, db);

        f.Host.Load(SceneNames.Start);
        f.Host.Step(2);
        var credits = f.Host.Scenes.FindObjectOfType<GestioneCrediti>()!;
        Assert.Equal(DBManager.ReadOnlyFolderMessage, credits.refTextAvviso!.Text);
        Assert.True(credits.refTextAvviso.Object.ActiveSelf);
        Assert.Single(f.Host.Log.Lines, l => l.Contains(DBManager.ReadOnlyFolderMessage));

        var screen = f.Finish(MatchFixture.TwoPlayers, [2, 5]);
        Assert.Null(screen.StoredMatchId);
        Assert.Equal(DBManager.ReadOnlyFolderMessage, screen.notice!.Text);
        Assert.True(screen.notice.Object.ActiveSelf);
        // Only the earlier match is there. The refused one, with scores 2 and 5, would have added
        // Bo and Ada.
        Assert.Equal(["Ada", "Bo"], f.Stored().Select(r => r.Name));
        // The history reads through the game's own handle.
        Assert.Equal(2, db.Query("SELECT nomeGiocatore FROM Punteggio")!.Count);
        db.Dispose();
    }
}

/// <summary>A folder mounted read-only over itself for the life of the value.</summary>
internal sealed class ReadOnlyMount : IDisposable
{
    private readonly string _path;

    private ReadOnlyMount(string path) => _path = path;

    public static ReadOnlyMount Over(string path)
    {
        // The bind turns the folder into a mount point of its own, because a remount can only
        // change an existing mount.
        Assert.True(Run("mount", "--bind", path, path) && Run("mount", "-o", "remount,ro,bind", path), "the folder could not be mounted read-only");
        return new ReadOnlyMount(path);
    }

    /// <summary>True where this process may mount (root with the right to, as in CI's container).</summary>
    public static bool Possible { get; } = Probe();

    /// <summary>
    /// Tries a real mount on a temporary folder, since being root does not prove the right to
    /// mount.
    /// </summary>
    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return false;
        var folder = Directory.CreateTempSubdirectory("crossmere-mount-").FullName;
        try
        {
            if (!Run("mount", "--bind", folder, folder))
                return false;
            var remounted = Run("mount", "-o", "remount,ro,bind", folder);
            // Must come before the delete below, which cannot remove a folder that is still a
            // mount point.
            Run("umount", folder);
            return remounted;
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    public void Dispose() => Run("umount", "-l", _path);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit(10_000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, which counts as a
            // failed run.
            return false;
        }
    }
}

/// <summary>A test that needs a read-only mount; skipped where this process cannot mount.</summary>
public sealed class ReadOnlyMountFactAttribute : FactAttribute
{
    public ReadOnlyMountFactAttribute()
    {
        if (!ReadOnlyMount.Possible)
            Skip = "no right to mount a folder read-only here";
    }
}
