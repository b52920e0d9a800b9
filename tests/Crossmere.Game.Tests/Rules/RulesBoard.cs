using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Rules;

/// <summary>Boards written as text, row 8 first: "." empty, "#" blacked out, a digit the owner.</summary>
public static class RulesBoard
{
    /// <summary>
    /// A model of <paramref name="map"/> holding <paramref name="rows"/>, with play in the mini-grid
    /// at <paramref name="slot"/> and <paramref name="turn"/> to move. Symbols are placed directly, so
    /// each player's score is the worth of that player's runs.
    /// </summary>
    public static MatchRules From(int map, int players, string[] rows, int slot = 0, int turn = 0)
    {
        Assert.Equal(9, rows.Length);
        var rules = new MatchRules(map, players);
        for (var r = 0; r < 9; r++)
        {
            var y = 8 - r;
            for (var x = 0; x < 9; x++)
            {
                var c = rows[r][x];
                if (c == '#')
                    rules.BlackOut(MatchRules.Index(x, y));
                else if (c != '.')
                    rules.Place(x, y, c - '0');
            }
        }

        rules.CurrentSlot = slot;
        rules.GiveTurn(turn);
        return rules;
    }

    public static string[] Rows(MatchRules rules)
    {
        var rows = new string[9];
        for (var r = 0; r < 9; r++)
        {
            var line = new char[9];
            for (var x = 0; x < 9; x++)
            {
                var v = rules.At(x, 8 - r);
                line[x] = v == MatchRules.Blocked ? '#' : v == MatchRules.Empty ? '.' : (char)('0' + v);
            }

            rows[r] = new string(line);
        }

        return rows;
    }
}
