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
    public void Recorded_matches_replay_on_the_model_with_the_same_scores(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded", file);
        // The reader refuses a score or end line the board does not bear out, naming it.
        var recorded = MatchRecordReader.Read(path);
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
        var end = JsonDocument.Parse(File.ReadLines(path).Last(l => l.Contains("\"end\"", StringComparison.Ordinal))).RootElement;
        Assert.Equal(end.GetProperty("scores").EnumerateArray().Select(s => s.GetInt32()), rules.Scores);
        Assert.Equal(end.GetProperty("board").EnumerateArray().Select(s => s.GetString()), RulesBoard.Rows(rules));
    }
}
