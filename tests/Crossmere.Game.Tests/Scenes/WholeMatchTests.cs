/*
 * Lets the bot play seeded matches to the end and checks the result from two sides. The final
 * scores are compared with RunsReference, which counts the board afresh, and the event file
 * written during play is compared with the final board and scores. Autoplay and recording are
 * attached before the scene loads, and the file is read after the record object is destroyed.
 */
using System.Text.Json;
using Crossmere.Game.Match;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Scenes;

public class WholeMatchTests
{
    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(1, false, 11)]
    [InlineData(2, true, 5)]
    public void The_bot_plays_a_whole_match_to_its_end(int map, bool timeAttack, int seed)
    {
        // A fresh name for each case keeps runs from sharing a file.
        var record = Path.Combine(Path.GetTempPath(), $"crossmere-record-{Guid.NewGuid():N}.jsonl");
        var quit = false;
        var m = new MatchFixture(map, timeAttack, seed, beforeLoad: host =>
        {
            MatchAutomation.AddAutoplay(host.Context, 1, () => quit = true);
            MatchAutomation.AddRecord(host.Context, record, seed);
        });
        try
        {
            // The bound of 72,000 makes a stuck match fail instead of hanging the run.
            Assert.True(m.Host.RunUntil(() => quit, 60 * 60 * 20), "the match never ended");
            var gms = m.Gms;
            Assert.True(gms.MatchOver);
            for (var p = 0; p < gms.MAX_GIOCATORI; p++)
                Assert.Equal(RunsReference.Score(gms.quadArray, p), gms.score[p]);
            var rows = gms.BoardRows();
            var playedCells = string.Concat(rows).Count(c => c is '0' or '1' or '2');
            var dark = string.Concat(rows).Count(c => c == '#');
            // On map 0 eight of the nine mini-grids are filled, 8 * 9 = 72; on the others each
            // cell that is not dark gets a symbol.
            Assert.Equal(map == 0 ? 72 : 81 - dark, playedCells);
            if (map == 1)
                Assert.InRange(dark, 11, 15);
            Assert.Contains("The match is over", string.Join("\n", m.Host.Log.Lines));

            m.Host.Scenes.Destroy(m.Host.Scenes.Find("Match Record"));
            m.Host.Step();
            var lines = File.ReadAllLines(record);
            var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal("start", events[0].GetProperty("event").GetString());
            Assert.Equal(map, events[0].GetProperty("map").GetInt32());
            Assert.Equal(dark, events[0].GetProperty("blackedOut").GetArrayLength());
            Assert.Equal(playedCells, events.Count(e => e.GetProperty("event").GetString() == "place"));
            var end = events[^1];
            Assert.Equal("end", end.GetProperty("event").GetString());
            Assert.Equal(gms.score, end.GetProperty("scores").EnumerateArray().Select(s => s.GetInt32()));
            Assert.Equal(rows, end.GetProperty("board").EnumerateArray().Select(s => s.GetString()));
            // The last score line of each player is the final score.
            for (var p = 0; p < gms.MAX_GIOCATORI; p++)
            {
                // A player who never scored has no such event, and the default JsonElement then
                // has the kind Undefined, which counts as a score of 0.
                var last = events.LastOrDefault(e => e.GetProperty("event").GetString() == "score" && e.GetProperty("player").GetInt32() == p);
                Assert.Equal(gms.score[p], last.ValueKind == JsonValueKind.Undefined ? 0 : last.GetProperty("score").GetInt32());
            }
        }
        finally
        {
            File.Delete(record);
        }
    }
}
