/*
 * Runs FileLog against a real temporary folder and compares what reaches the log file with what
 * reaches the standard error writer. xUnit builds a new instance of the class for each test, so
 * the folder name and the captured text are not shared between tests. Most tests close the log in
 * a using block before they read the file, so that everything logged has been written and the file
 * released. FixedClock makes the time stamps exact, which lets whole lines be compared as plain
 * strings.
 */
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Tests.Services;

public sealed class FileLogTests : IDisposable
{
    /// <summary>
    /// Only a name is made here. The tests that don't create the folder themselves rely on FileLog
    /// to do it, and Dispose checks that it exists before deleting it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossmere-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _standardError = new();

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2031, 2, 3, 4, 5, 6, 789, TimeSpan.Zero);
        /// <summary>
        /// With the local zone set to UTC, GetLocalNow and GetUtcNow give the same clock reading,
        /// so the expected stamps hold in whatever zone the machine is set to.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("th-TH")]
    public void LinesGoToTheFileAndStandardErrorWithInvariantTimeAndLevel(string culture)
    {
        // The cultures differ in calendar and number formatting: with the Thai calendar, a
        // culture-sensitive format would write the year 2031 as 2574.
        using var _ = new CultureScope(culture);
        using (var log = new FileLog(_folder, _standardError, new FixedClock()))
        {
            log.Info("Took screenshot to: /tmp/a.png");
            log.Warn("two\nlines");
            log.Error("bad");
        }

        // Three calls make four lines, because the second half of the warning is indented by four
        // spaces and gets no stamp of its own.
        string[] expected =
        [
            "2031-02-03 04:05:06.789 INFO Took screenshot to: /tmp/a.png",
            "2031-02-03 04:05:06.789 WARN two",
            "    lines",
            "2031-02-03 04:05:06.789 ERROR bad",
        ];
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(_folder, FileLog.FileName)));
        Assert.Equal(expected, _standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ALineLoggedInPlayAllocatesNothingAndStandardErrorStillGetsOnlyTheFirstLine()
    {
        var shown = new StringWriter();
        using var log = new FileLog(_folder, new Crossmere.Desktop.Hosting.FirstLineWriter(TextWriter.Null), TimeProvider.System);
        const string Turn = "ON ENABLE TURN: 2";
        // These first calls absorb one-time costs such as JIT compilation, so that the measured
        // loop sees only the steady state.
        for (var i = 0; i < 3; i++)
            log.Info(Turn);

        // The counter covers the current thread alone, so tests running in parallel on other
        // threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            log.Info(Turn);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // This second log opens the same file while the first is still open.
        using (var firstLines = new FileLog(_folder, new Crossmere.Desktop.Hosting.FirstLineWriter(shown), new FixedClock()))
            firstLines.Error("It failed\n   at Somewhere()\r\n   at Elsewhere()");
        Assert.Equal(0, allocated);
        Assert.Equal("2031-02-03 04:05:06.789 ERROR It failed" + Environment.NewLine, shown.ToString());
        // The stack lines already start with three spaces and gain four, which makes seven. The
        // "\r\n" counts as one break, so no empty line appears between them.
        Assert.EndsWith("ERROR It failed\n       at Somewhere()\n       at Elsewhere()\n", File.ReadAllText(Path.Combine(_folder, FileLog.FileName)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void LaterRunsAppendToTheSameFile()
    {
        using (var first = new FileLog(_folder, _standardError, new FixedClock()))
            first.Info("one");
        using (var second = new FileLog(_folder, _standardError, new FixedClock()))
            second.Info("two");

        Assert.Equal(2, File.ReadAllLines(Path.Combine(_folder, FileLog.FileName)).Length);
    }

    [Fact]
    public void AnOversizedLogIsSetAsideAndAFreshOneBegun()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, FileLog.FileName);
        // ASCII text takes one byte a character, so the file is exactly one byte over the limit.
        File.WriteAllText(path, new string('x', (int)FileLog.MaxBytes + 1));

        using (var log = new FileLog(_folder, _standardError, new FixedClock()))
            log.Info("fresh");

        Assert.Single(File.ReadAllLines(path));
        Assert.True(new FileInfo(path + ".1").Length > FileLog.MaxBytes);
    }

    [Fact]
    public void AFolderThatCannotHoldTheLogLeavesStandardErrorOnly()
    {
        // A plain file where the data folder should be: no file mode tricks, so this holds for root too.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");

        using var log = new FileLog(blocker, _standardError, new FixedClock());
        log.Info("still heard");

        Assert.False(log.WritingToFile);
        var lines = _standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line reports that the file failed, and the other is the message itself.
        Assert.Equal(2, lines.Length);
        Assert.Contains("cannot be written", lines[0]);
        Assert.EndsWith("INFO still heard", lines[1]);
    }

    [Fact]
    public void LoggingAfterDisposeDoesNotThrow()
    {
        var log = new FileLog(_folder, _standardError, new FixedClock());
        log.Dispose();

        // Dispose ends the file output, but the writer handed in by the caller still receives the
        // line.
        log.Info("after the end");

        Assert.Contains("INFO after the end", _standardError.ToString());
    }
}
