/*
 * Feeds recorded matches to MatchRecordReader and checks the story it returns or the refusal it
 * throws. Most tests load a good record as a list of lines, splice or spoil some of them, and read
 * the result. FirstLine finds the line to change, and its zero-based index plus one is the line
 * number a refusal should name.
 */
using Crossmere.Game.Match;

namespace Crossmere.Game.Tests.Match;

/// <summary>Records read back as stories: several matches in a file, undos, and the line that breaks the rules.</summary>
public class MatchRecordReaderTests
{
    /// <summary>
    /// Reads the copies beside the test build, and gives a fresh list each call, so a test may edit
    /// it freely.
    /// </summary>
    private static List<string> Lines(string file) =>
        [.. File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded", file))];

    /// <summary>
    /// The search includes the line at from, so callers pass the last hit plus one to move on. It
    /// matches the exact text without spaces and gives -1 when nothing is found.
    /// </summary>
    private static int FirstLine(List<string> lines, string evt, int from = 0) =>
        lines.FindIndex(from, l => l.Contains($"\"event\":\"{evt}\"", StringComparison.Ordinal));

    [Fact]
    public void The_nth_match_of_a_file_is_read_and_a_missing_one_is_refused()
    {
        // The empty line between the two records must not upset the reader or count as a match.
        List<string> lines = [.. Lines("map0-seed7.jsonl"), "", .. Lines("map2-seed9.jsonl")];
        Assert.Equal(0, MatchRecordReader.Read(lines, "two.jsonl").Story.Map);
        var second = MatchRecordReader.Read(lines, "two.jsonl", 2).Story;
        Assert.Equal(2, second.Map);
        Assert.Equal(3, second.Names.Length);
        var e = Assert.Throws<MatchRecordException>(() => MatchRecordReader.Read(lines, "two.jsonl", 3));
        Assert.Equal("two.jsonl: holds 2 matches; there is no match 3.", e.Message);
    }

    [Fact]
    public void An_undo_takes_its_placements_out_of_the_story_and_the_match_goes_on_from_before_them()
    {
        var lines = Lines("map0-seed40.jsonl");
        var original = MatchRecordReader.Read(lines, "x").Story;
        // Two placements put down and taken back (latest first, as the match writes them) before the third move.
        var at = FirstLine(lines, "place");
        // After the next two searches, at is the third placement's line, and the insertion goes
        // just before it.
        at = FirstLine(lines, "place", at + 1);
        at = FirstLine(lines, "place", at + 1);
        var p = original.Placements;
        // The inserted moves are the record's own third and fourth, so turn and cell are valid
        // when they are played. Once undone, the original lines play them again, which only works
        // if the undo really freed the cells and gave back the turn.
        lines.InsertRange(at, [
            $"{{\"event\":\"place\",\"player\":{p[2].Player},\"x\":{p[2].X},\"y\":{p[2].Y},\"time\":1}}",
            $"{{\"event\":\"place\",\"player\":{p[3].Player},\"x\":{p[3].X},\"y\":{p[3].Y},\"time\":2}}",
            $"{{\"event\":\"undo\",\"placements\":[{{\"player\":{p[3].Player},\"x\":{p[3].X},\"y\":{p[3].Y}}},{{\"player\":{p[2].Player},\"x\":{p[2].X},\"y\":{p[2].Y}}}]}}",
        ]);

        var story = MatchRecordReader.Read(lines, "x").Story;
        Assert.Equal(original.Placements.ToArray(), story.Placements.ToArray());
        var undo = Assert.Single(story.Undos);
        // The story keeps the undone placements in the order the record lists them, latest first.
        Assert.Equal([p[3], p[2]], undo.ToArray());
    }

    /// <summary>What to do to a good record, and the problem the refusal names on which line (1-based, 0 the file).</summary>
    public static TheoryData<string, string, string> Breakages() => new()
    {
        { "out of turn", "second place line names the first player", "places out of turn" },
        { "taken cell", "second place line repeats the first cell", "already holds a symbol" },
        { "outside the mini-grid", "first place line goes to the far corner", "is not in the mini-grid in play" },
        { "wrong score", "first score line claims 99", "the record says 99" },
        { "not JSON", "third line is cut short", "not JSON" },
        { "cut short", "the end and the last place are dropped", "ends before its last mini-grid is full" },
        { "end board", "the end line's board has a symbol moved", "final board's row 0" },
        { "undo of an older move", "an undo of the first placement after the second", "not the latest ones" },
    };

    /// <summary>
    /// The first argument only labels the case. The change text selects the switch branch and must
    /// match it letter for letter, since unmatched text falls to the default, the undo case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_record_that_breaks_the_rules_is_refused_naming_its_line(string _, string change, string problem)
    {
        var lines = Lines("map0-seed40.jsonl");
        var first = FirstLine(lines, "place");
        var second = FirstLine(lines, "place", first + 1);
        int expectedLine;
        switch (change)
        {
            case "second place line names the first player":
                // Relies on this record's second placement being player 0's; otherwise Replace
                // would change nothing and the record would stay good.
                lines[second] = lines[second].Replace("\"player\":0", "\"player\":1");
                expectedLine = second + 1;
                break;
            case "second place line repeats the first cell":
                // The copied line gets the second player's number, so the turn is right and only
                // the taken cell is wrong.
                lines[second] = lines[first].Replace("\"player\":1", "\"player\":0");
                expectedLine = second + 1;
                break;
            case "first place line goes to the far corner":
                // Player 1 is the one to move first here, which leaves the mini-grid as the only
                // rule broken.
                lines[first] = "{\"event\":\"place\",\"player\":1,\"x\":8,\"y\":0,\"time\":1}";
                expectedLine = first + 1;
                break;
            case "first score line claims 99":
                var score = FirstLine(lines, "score");
                lines[score] = System.Text.RegularExpressions.Regex.Replace(lines[score], "\"score\":\\d+", "\"score\":99");
                expectedLine = score + 1;
                break;
            case "third line is cut short":
                lines[2] = lines[2][..10];
                expectedLine = 3;
                break;
            case "the end and the last place are dropped":
                lines.RemoveRange(lines.Count - 3, 3);
                // No single line is at fault when the record just stops, so the refusal carries 0,
                // for the whole file.
                expectedLine = 0;
                break;
            case "the end line's board has a symbol moved":
                var end = lines.Count - 1;
                var row0 = System.Text.RegularExpressions.Regex.Match(lines[end], "\"board\":\\[\"([^\"]*)\"").Groups[1].Value;
                // Reversing the row spoils the board only if it does not read the same both ways,
                // so a replacement record needs an uneven row 0.
                lines[end] = lines[end].Replace("\"" + row0 + "\"", "\"" + new string(row0.Reverse().ToArray()) + "\"");
                expectedLine = end + 1;
                break;
            default:
                var p = lines[first].Replace("\"event\":\"place\",", "");
                lines.Insert(second + 1, "{\"event\":\"undo\",\"placements\":[" + p + "]}");
                expectedLine = second + 2;
                break;
        }

        var e = Assert.Throws<MatchRecordException>(() => MatchRecordReader.Read(lines, "m.jsonl"));
        Assert.Equal(expectedLine, e.Line);
        Assert.Contains(problem, e.Problem);
        // The line number appears in the message only when there is one; a refusal of the whole
        // file gives just the name.
        Assert.StartsWith(expectedLine > 0 ? $"m.jsonl:{expectedLine}: " : "m.jsonl: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_refused_with_its_name()
    {
        // A folder stands in for a file that exists but cannot be opened as one; the path below
        // does not exist at all. Both must surface as MatchRecordException, not as a bare file
        // error.
        var folder = Directory.CreateTempSubdirectory().FullName;
        var e = Assert.Throws<MatchRecordException>(() => MatchRecordReader.Read(folder));
        Assert.StartsWith(folder + ": cannot be read", e.Message);
        var missing = Path.Combine(folder, "none.jsonl");
        Assert.StartsWith(missing + ": cannot be read", Assert.Throws<MatchRecordException>(() => MatchRecordReader.Read(missing)).Message);
    }
}
