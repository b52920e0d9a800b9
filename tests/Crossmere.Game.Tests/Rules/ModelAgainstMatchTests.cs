using System.Text.Json;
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

    /// <summary>Matches recorded from the real scene: every move replayed on the model gives the recorded scores.</summary>
    [Theory]
    [MemberData(nameof(RecordedMatches))]
    public void Recorded_matches_replay_on_the_model_with_the_same_scores(string file)
    {
        var events = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded", file))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var start = events[0];
        var players = start.GetProperty("players").GetArrayLength();
        var rules = new MatchRules(start.GetProperty("map").GetInt32(), players);
        foreach (var cell in start.GetProperty("blackedOut").EnumerateArray())
            rules.BlackOut(MatchRules.Index(cell[0].GetInt32(), cell[1].GetInt32()));
        var recorded = new int[players];
        foreach (var e in events.Skip(1))
        {
            switch (e.GetProperty("event").GetString())
            {
                case "place":
                    Assert.Equal(recorded, rules.Scores);
                    var player = e.GetProperty("player").GetInt32();
                    if (rules.AwaitsDice)
                        rules.GiveTurn(player);
                    Assert.Equal(rules.Turn, player);
                    rules.Play(MatchRules.Index(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32()));
                    break;
                case "score":
                    recorded[e.GetProperty("player").GetInt32()] = e.GetProperty("score").GetInt32();
                    break;
                case "end":
                    Assert.Equal(e.GetProperty("scores").EnumerateArray().Select(s => s.GetInt32()), rules.Scores);
                    Assert.Equal(e.GetProperty("board").EnumerateArray().Select(s => s.GetString()), RulesBoard.Rows(rules));
                    break;
            }
        }

        Assert.True(rules.IsOver);
    }
}
