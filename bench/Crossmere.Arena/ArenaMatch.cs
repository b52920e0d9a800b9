using System.Diagnostics;
using Crossmere.Engine.Services;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Arena;

/// <summary>One headless match on the rules model: the seats' players choose, the dice draws as in the match.</summary>
public static class ArenaMatch
{
    /// <summary>Positions the Hard seats have searched, for the speed line of the report.</summary>
    public static long HardNodes;

    /// <summary>The depths the Hard seats' searches completed, summed, and how many searches there were.</summary>
    public static long HardDepths, HardSearches;

    /// <summary>Plays a match of <paramref name="map"/>; returns the final scores, and each move's think time per seat.</summary>
    public static int[] Play(int map, IComputerPlayer[] seats, int seed, List<double>[] thinkMs)
    {
        var draws = new SeededRandom(seed);
        var rules = MatchRules.ForMap(map, seats.Length, draws);
        var random = new Random(seed ^ 0x5eed);
        var clock = new Stopwatch();
        while (!rules.IsOver)
        {
            if (rules.AwaitsDice)
            {
                rules.RollDice(draws);
                continue;
            }

            var seat = rules.Turn;
            clock.Restart();
            var cell = seats[seat].ChooseCell(rules, random);
            thinkMs[seat].Add(clock.Elapsed.TotalMilliseconds);
            if (seats[seat] is HardPlayer hard)
            {
                Interlocked.Add(ref HardNodes, hard.LastNodes);
                Interlocked.Add(ref HardDepths, hard.LastDepth);
                Interlocked.Increment(ref HardSearches);
            }
            rules.Play(cell);
        }

        return rules.Scores;
    }
}
