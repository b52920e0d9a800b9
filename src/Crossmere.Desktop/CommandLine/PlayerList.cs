using Crossmere.Game.Rules;
using Crossmere.Game.Players;
using Crossmere.Game.Setup;

namespace Crossmere.Desktop.CommandLine;

/// <summary>
/// Reads a player list such as "Ada:circle,Cpu:x:hard". Names may hold any letters, spaces and
/// apostrophes; an empty name gets the default "Player N", as on the setup screen, or for a
/// computer seat its level, "Computer (hard)".
/// </summary>
public static class PlayerList
{
    /// <summary>Players per map: the outer ring and the blacked-out board are for two, the full board for three.</summary>
    public static int PlayersForMap(int map) => map == 2 ? 3 : 2;

    public static string DefaultName(int index) => "Player " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Parses <paramref name="text"/> for <paramref name="map"/>; on failure returns null and one line in <paramref name="error"/>.</summary>
    public static IReadOnlyList<PlayerChoice>? TryParse(string text, int map, out string? error)
    {
        var entries = text.Split(',');
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = entries[i].Trim();
            if (entries[i].Length == 0)
            {
                error = "--players has an empty entry; write it like Ada:circle,Bo:x.";
                return null;
            }
        }

        var expected = PlayersForMap(map);
        if (entries.Length != expected)
        {
            error = $"--players: map {map} is for {expected} players, but {entries.Length} {(entries.Length == 1 ? "was" : "were")} given.";
            return null;
        }

        var players = new List<PlayerChoice>(entries.Length);
        var holder = new int[SymbolNames.All.Count];
        Array.Fill(holder, -1);
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];

            // The symbol follows the last colon, so a name may itself hold one.
            var colon = entry.LastIndexOf(':');
            if (colon < 0)
            {
                error = $"--players: '{entry}' has no symbol; write NAME:SYMBOL, like Ada:circle.";
                return null;
            }

            var name = entry[..colon].Trim();
            var word = entry[(colon + 1)..].Trim();
            // An optional level follows the symbol: NAME:SYMBOL:LEVEL.
            var seat = SeatKind.Person;
            var symbolColon = name.LastIndexOf(':');
            if (symbolColon >= 0 && SeatKinds.TryParseLevel(word, out var level))
            {
                seat = level;
                word = name[(symbolColon + 1)..].Trim();
                name = name[..symbolColon].Trim();
            }

            if (!SymbolNames.TryParseWord(word, out var symbol))
            {
                if (symbolColon >= 0 && seat == SeatKind.Person && SymbolNames.TryParseWord(name[(symbolColon + 1)..].Trim(), out _))
                {
                    error = $"--players: '{word}' is not a computer level; use easy, medium or hard, like Cpu:x:hard.";
                    return null;
                }

                error = word.Length == 0
                    ? $"--players: '{entry}' has no symbol; use circle (o), cross (x) or triangle."
                    : $"--players: '{word}' is not a symbol; use circle (o), cross (x) or triangle.";
                return null;
            }

            if (name.Any(char.IsControl))
            {
                error = $"--players: the name of player {i + 1} holds a control character.";
                return null;
            }

            if (holder[symbol] >= 0)
            {
                error = $"--players: {SymbolWord(symbol)} is taken by players {holder[symbol] + 1} and {i + 1}; each player needs a symbol of their own.";
                return null;
            }

            holder[symbol] = i;
            players.Add(new PlayerChoice(name.Length != 0 ? name : seat.IsComputer() ? seat.DefaultName() : DefaultName(i), symbol, seat));
        }

        error = null;
        return players;
    }

    private static string SymbolWord(int symbol) => symbol switch
    {
        0 => "circle",
        1 => "cross",
        _ => "triangle",
    };
}
