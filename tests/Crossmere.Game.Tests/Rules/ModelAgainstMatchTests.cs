using System.Text.Json;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Rules;

/// <summary>The model and the real match, move for move: the same player places and the scores agree after every move.</summary>
public class ModelAgainstMatchTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 8)]
    [InlineData(1, 3)]
    [InlineData(1, 21)]
    [InlineData(2, 4)]
    [InlineData(2, 17)]
    public void A_seeded_match_and_the_model_agree_after_every_move(int map, int seed)
    {
        var quit = false;
        var m = new MatchFixture(map, seed: seed, beforeLoad: host => MatchAutomation.AddAutoplay(host.Context, 1, () => quit = true));
        var gms = m.Gms;
        var rules = new MatchRules(map, gms.MAX_GIOCATORI);
        foreach (var (x, y) in gms.BlackedOut)
            rules.BlackOut(MatchRules.Index(x, y));
        var moves = 0;
        gms.Placed += (player, x, y) =>
        {
            // Raised as the symbol goes down: the previous move is over on both sides.
            Assert.Equal(rules.Scores, gms.score);
            if (rules.AwaitsDice)
                rules.GiveTurn(player);
            Assert.Equal(rules.Turn, player);
            rules.Play(MatchRules.Index(x, y));
            moves++;
        };
        Assert.True(m.Host.RunUntil(() => quit, 60 * 60 * 20), "the match never ended");
        Assert.Equal(rules.Scores, gms.score);
        Assert.True(rules.IsOver);
        Assert.Equal(gms.BoardRows(), RulesBoard.Rows(rules));
        Assert.True(moves >= 64);
    }

    public static TheoryData<string> RecordedMatches() =>
        [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded"), "*.jsonl").Select(f => Path.GetFileName(f)).Order()];

    /// <summary>Matches recorded from the real scene, read back as stories: every move replayed on the model gives the recorded scores and board.</summary>
    [Theory]
    [MemberData(nameof(RecordedMatches))]
    public void Recorded_matches_replay_on_the_model_with_the_same_scores(string file) =>
        Replay(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded", file)), file);

    /// <summary>A match with undos, recorded from the real scene: its placements less those taken back give the end.</summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(2, 9)]
    public void A_record_with_undos_replays_on_the_model(int map, int seed)
    {
        var path = Path.Combine(Path.GetTempPath(), $"crossmere-undo-{Guid.NewGuid():N}.jsonl");
        try
        {
            var quit = false;
            var m = new MatchFixture(map, seed: seed, beforeLoad: host =>
            {
                MatchAutomation.AddRecord(host.Context, path, seed);
                MatchAutomation.AddAutoplay(host.Context, 1, () => quit = true);
            });
            var gms = m.Gms;
            // Undo at a few moments, among them one right after a mini-grid filled (9 placements in).
            var undoAt = new Queue<int>([3, 9, 9, 30, 31]);
            var undos = 0;
            Assert.True(m.Host.RunUntil(() =>
            {
                if (undoAt.Count > 0 && gms.Session!.Log.Placements.Count >= undoAt.Peek() && gms.CanUndo && gms.Undo())
                {
                    undoAt.Dequeue();
                    undos++;
                }

                return quit;
            }, 60 * 60 * 30), "the match never ended");
            m.Host.Scenes.Destroy(m.Host.Scenes.Find("Match Record"));
            m.Host.Step();

            var lines = File.ReadAllLines(path);
            Assert.Equal(undos, lines.Count(l => l.Contains("\"event\":\"undo\"", StringComparison.Ordinal)));
            Assert.True(undos >= 4);
            Replay(lines, path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void Replay(IReadOnlyList<string> lines, string file)
    {
        // The reader refuses a score or end line the board does not bear out, and an undo of anything but the latest placements, naming the line.
        var recorded = MatchRecordReader.Read(lines, file);
        var story = recorded.Story;
        var rules = new MatchRules(story.Map, story.Names.Length);
        foreach (var (x, y) in story.BlackedOut)
            rules.BlackOut(MatchRules.Index(x, y));
        for (var i = 0; i < story.Placements.Length; i++)
        {
            var p = story.Placements[i];
            if (rules.AwaitsDice)
                rules.GiveTurn(p.Player);
            Assert.Equal(rules.Turn, p.Player);
            rules.Play(MatchRules.Index(p.X, p.Y));
            Assert.Equal(recorded.ScoresAfter[i].ToArray(), rules.Scores);
        }

        Assert.True(rules.IsOver);
        var end = JsonDocument.Parse(lines.Last(l => l.Contains("\"end\"", StringComparison.Ordinal))).RootElement;
        Assert.Equal(end.GetProperty("scores").EnumerateArray().Select(s => s.GetInt32()), rules.Scores);
        Assert.Equal(end.GetProperty("board").EnumerateArray().Select(s => s.GetString()), RulesBoard.Rows(rules));
    }
}
