using Crossmere.Tests.Shared;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>--replay without a window: a good record plays to its end, a bad one is refused in one line naming its line.</summary>
public sealed class ReplayRunTests
{
    private static string Recorded(string file) => Path.Combine(AppContext.BaseDirectory, "Recorded", file);

    [Fact]
    public void A_good_record_plays_to_its_end_and_writes_nothing_into_the_data_folder()
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.GamePath, window: false,
            ["--data-dir", folder.Path, "--headless", "--replay", Recorded("map1-seed41.jsonl")]);

        // It ends by itself once the last placement has been shown.
        Assert.Equal(0, run.Code);
        // Only what every start writes: the log and the default settings. No database, no picture, no record.
        var written = Directory.GetFileSystemEntries(folder.Path).Select(p => Path.GetFileName(p)!).Order().ToArray();
        Assert.Equal(new[] { "crossmere.log", "services.json", "settings.json" }, written);
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        // What is wrong with the record, and what the one line says after "crossmere: --replay: FILE".
        { "missing", ": cannot be read" },
        { "second match", ": holds 1 match; there is no match 2." },
        { "match 0", ": there is no match 0; matches count from 1." },
        { "illegal move", ":3: player 0 places out of turn" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_record_that_cannot_be_watched_exits_with_code_2_naming_the_line(string what, string says)
    {
        using var folder = new TempFolder();
        var file = folder["match.jsonl"];
        var lines = File.ReadAllLines(Recorded("map0-seed7.jsonl"));
        if (what == "illegal move")
            lines[2] = lines[2].Replace("\"player\":1", "\"player\":0");
        if (what != "missing")
            File.WriteAllLines(file, lines);
        var arg = what switch { "second match" => file + ":2", "match 0" => file + ":0", _ => file };

        var run = ChildProgram.Run(ChildProgram.GamePath, window: false, ["--data-dir", folder.Path, "--headless", "--replay", arg]);

        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("crossmere: --replay: " + file + says, line);
        Assert.False(File.Exists(folder["crossmere.db"]));
    }
}
