/*
 * Checks that stored settings and atomic file writes survive restarts, damage and failures without
 * losing data. Opening the same path again plays the part of a new launch: each Set call has to
 * reach the disk by itself, as no test calls a save method. Damaged content is moved aside under a
 * dated name, with a fixed date source making that name predictable. The tests also list the
 * folder, so a forgotten temporary file makes them fail.
 */
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;

namespace Crossmere.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one works in an empty folder of its
    /// own, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crossmere-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, StoredSettings.FileName);

    [Fact]
    public void Settings_are_kept_across_launches_and_a_missing_key_reads_its_default()
    {
        var log = new MemoryLog();
        var first = StoredSettings.Open(SettingsPath, log);
        Assert.False(first.HasKey("music"));
        Assert.Equal(0, first.GetInt("music"));
        Assert.Equal(1, first.GetInt("music", 1));
        first.SetInt("music", 1);
        // A stored 0 equals the default of GetInt, so only HasKey can show that it was kept.
        first.SetInt("turns", 0);
        first.SetInt("sfx", -7);

        var second = StoredSettings.Open(SettingsPath, log);
        Assert.Equal(1, second.GetInt("music"));
        Assert.Equal(-7, second.GetInt("sfx"));
        Assert.True(second.HasKey("turns"));
        Assert.Empty(log.Lines);
        Assert.Equal([StoredSettings.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName)); // no temporary file left
    }

    [Fact]
    public void Texts_are_kept_beside_numbers_exactly_as_given_and_a_key_holds_one_kind()
    {
        var log = new MemoryLog();
        var first = StoredSettings.Open(SettingsPath, log);
        first.SetInt("music", 1);
        first.SetText("name0", "سارة \"Ada\"\n");
        first.SetText("flip", "text");
        // The number replaces the text under the same key, so GetText("flip") later returns its
        // default, the empty string.
        first.SetInt("flip", 3);

        var second = StoredSettings.Open(SettingsPath, log);
        Assert.Equal(1, second.GetInt("music"));
        Assert.Equal("سارة \"Ada\"\n", second.GetText("name0"));
        Assert.Equal("fallback", second.GetText("missing", "fallback"));
        Assert.Equal(3, second.GetInt("flip"));
        Assert.Equal("", second.GetText("flip"));
        second.DeleteKey("name0");
        // Opening the file again proves that the removal was written, not just made in memory.
        Assert.False(StoredSettings.Open(SettingsPath, log).HasKey("name0"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"music\": 1, \"sfx\":")] // cut short
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"music\": true}")]
    [InlineData("{\"names\": [\"Ada\"]}")]
    [InlineData("{\"music\": 1.5}")]
    [InlineData("{\"\xff\xfe\": 1}")] // a key that is not UTF-8
    [InlineData("{\"music\": \"\xc3\"}")]
    public void A_damaged_file_is_moved_aside_once_with_a_log_line_and_the_defaults_apply(string content)
    {
        // \xNN in the cases above stands for that raw byte, so broken UTF-8 can be written.
        var bytes = content.Select(c => (byte)c).ToArray();
        File.WriteAllBytes(SettingsPath, bytes);
        var log = new MemoryLog();
        // The date becomes the suffix 20240309-180541, year to second with leading zeros.
        var date = new FixedDateSource(new DateTime(2024, 3, 9, 18, 5, 41));

        var settings = StoredSettings.Open(SettingsPath, log, date);

        Assert.Equal(1, settings.GetInt("music", 1));
        var aside = SettingsPath + ".damaged-20240309-180541";
        // The old bytes must be moved untouched, so that a user's data can still be rescued by
        // hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Contains("damaged") && l.Contains(aside));

        // A fresh file took its place at once: the next start reads it and moves nothing.
        var next = new MemoryLog();
        Assert.Equal(1, StoredSettings.Open(SettingsPath, next, date).GetInt("music", 1));
        Assert.Empty(next.Lines);
        // The object that met the damage must still be able to save.
        settings.SetInt("music", 0);
        Assert.Equal(0, StoredSettings.Open(SettingsPath, log, date).GetInt("music", 1));
        // Two entries, the settings file and the one moved aside: the later openings added no
        // further copy.
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir).Length);
    }

    [Fact]
    public void A_folder_in_the_settings_place_is_moved_aside_and_replaced_by_a_file()
    {
        // This makes a folder at the settings path itself with another inside it; finding "inner"
        // later shows that the folder was moved whole.
        Directory.CreateDirectory(Path.Combine(SettingsPath, "inner"));
        var log = new MemoryLog();
        var settings = StoredSettings.Open(SettingsPath, log, new FixedDateSource(new DateTime(2024, 3, 9, 18, 5, 41)));

        settings.SetInt("music", 0);

        Assert.True(Directory.Exists(SettingsPath + ".damaged-20240309-180541/inner"));
        Assert.Equal(0, StoredSettings.Open(SettingsPath, new MemoryLog()).GetInt("music", 1));
        Assert.Contains(log.Lines, l => l.Contains("folder"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        // The first three bytes are the UTF-8 byte order mark. It is not part of JSON, so it has
        // to be skipped before parsing, or a good file would count as damaged.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"music\": 0, \"sfx\": 1}"u8]);
        var log = new MemoryLog();

        var settings = StoredSettings.Open(SettingsPath, log);

        Assert.Equal(0, settings.GetInt("music", 1));
        Assert.Equal(1, settings.GetInt("sfx"));
        Assert.Empty(log.Lines);
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Theory]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    public void The_name_of_a_damaged_file_uses_western_digits_and_years_on_any_desktop(string culture)
    {
        // Thai dates use the Buddhist calendar and Iranian ones the Persian, so formatting 2024 by
        // the current culture would give 2567 or 1402. The name must not depend on it.
        using var scope = new CultureScope(culture);
        File.WriteAllText(SettingsPath, "damaged");

        StoredSettings.Open(SettingsPath, new MemoryLog(), new FixedDateSource(new DateTime(2024, 3, 9, 18, 5, 41)));

        Assert.True(File.Exists(SettingsPath + ".damaged-20240309-180541"));
    }

    [Fact]
    public void Saving_replaces_the_file_in_one_step_and_never_writes_into_the_old_one()
    {
        var settings = StoredSettings.Open(SettingsPath, new MemoryLog());
        settings.SetInt("music", 1);
        // A reader that has the old file open must go on seeing it whole: a write in place
        // would change (or cut) what it reads; a rename leaves it untouched.
        using var old = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reader is not disposed, because that would close the stream, which is needed again
        // below. Sharing with Delete lets Windows replace the file while it is open here.
        var before = new StreamReader(old).ReadToEnd();

        settings.SetInt("music", 0);
        settings.SetInt("sfx", 12345);

        old.Position = 0;
        Assert.Equal(before, new StreamReader(old).ReadToEnd());
        Assert.Equal(0, StoredSettings.Open(SettingsPath, new MemoryLog()).GetInt("music", 1));
        // Two saves must leave one entry, with no temporary or backup file beside it.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // Both openings get the same second, so the two names collide and the later one must take
        // the suffix "-2".
        var date = new FixedDateSource(new DateTime(2024, 3, 9, 18, 5, 41));
        File.WriteAllText(SettingsPath, "first");
        StoredSettings.Open(SettingsPath, new MemoryLog(), date);
        // The first opening put a fresh settings file in place; this overwrites it with new
        // damage.
        File.WriteAllText(SettingsPath, "second");
        StoredSettings.Open(SettingsPath, new MemoryLog(), date);
        Assert.Equal("first", File.ReadAllText(SettingsPath + ".damaged-20240309-180541"));
        Assert.Equal("second", File.ReadAllText(SettingsPath + ".damaged-20240309-180541-2"));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_creates_its_folder()
    {
        var path = Path.Combine(_dir, "Crossmere", "screen_400x640.png");
        AtomicFile.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        // The second content is shorter on purpose: writing over the old file without cutting it
        // would leave 9, 2, 3, 4, 5.
        AtomicFile.WriteAllBytes(path, [9]);
        Assert.Equal([9], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_failed_atomic_write_leaves_the_old_file_and_no_temporary_one()
    {
        var path = Path.Combine(_dir, "target");
        Directory.CreateDirectory(path); // a folder in the way: the rename must fail
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1]));
        // GetFiles does not list folders, so the target folder is ignored and only a leftover
        // temporary file could appear.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}

/// <summary>
/// Covers the wait for background writes: it must give up when the time is over, return once the
/// writes have ended, and not be upset by one that failed.
/// </summary>
public class PendingWritesTests
{
    [Fact]
    public void Waiting_returns_when_the_writes_end_and_reports_one_that_outlasts_the_timeout()
    {
        using var release = new ManualResetEventSlim();
        var done = 0;
        // This write blocks until release is set, so the first wait is sure to run out of time
        // whatever the speed of the machine.
        var slow = PendingWrites.Start(() =>
        {
            release.Wait();
            Interlocked.Increment(ref done);
        });
        var failing = PendingWrites.Start(() => throw new IOException("disk full"));

        Assert.False(PendingWrites.WaitAll(TimeSpan.FromMilliseconds(50)));
        // This must come before the second wait, which would otherwise use up its 30 seconds and
        // return false.
        release.Set();
        // A failed write counts as over: it has reported itself.
        Assert.True(PendingWrites.WaitAll(TimeSpan.FromSeconds(30)));
        // The counter shows that the slow write had really finished when WaitAll returned.
        Assert.Equal(1, done);
        // The exception stays on the task that Start returned; WaitAll does not throw it.
        Assert.True(slow.IsCompletedSuccessfully && failing.IsFaulted);
    }
}
