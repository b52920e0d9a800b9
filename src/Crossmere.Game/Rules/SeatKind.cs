namespace Crossmere.Game.Rules;

/// <summary>Who sits in a player's seat: a person, or the computer at one of its levels.</summary>
public enum SeatKind
{
    Person,
    Easy,
    Medium,
    Hard,
}

public static class SeatKinds
{
    /// <summary>The words for the levels, as the command line and the setup screen write them.</summary>
    public static readonly IReadOnlyList<string> LevelWords = ["easy", "medium", "hard"];

    public static bool IsComputer(this SeatKind kind) => kind != SeatKind.Person;

    /// <summary>"easy", "medium" or "hard"; "person" for a person.</summary>
    public static string Word(this SeatKind kind) => kind == SeatKind.Person ? "person" : LevelWords[(int)kind - 1];

    /// <summary>Reads a level word in any letter case.</summary>
    public static bool TryParseLevel(string word, out SeatKind kind)
    {
        for (var i = 0; i < LevelWords.Count; i++)
        {
            if (string.Equals(word.Trim(), LevelWords[i], StringComparison.OrdinalIgnoreCase))
            {
                kind = (SeatKind)(i + 1);
                return true;
            }
        }

        kind = SeatKind.Person;
        return false;
    }

    /// <summary>Reads what <see cref="Word"/> writes: "person", or a level word.</summary>
    public static bool TryParseWord(string? word, out SeatKind kind)
    {
        kind = SeatKind.Person;
        return word == SeatKind.Person.Word() || (word != null && TryParseLevel(word, out kind));
    }

    /// <summary>The name a computer seat gets when none is typed: "Computer (hard)".</summary>
    public static string DefaultName(this SeatKind kind) => "Computer (" + kind.Word() + ")";

    /// <summary>The seat after <paramref name="kind"/> for a switch that cycles: person, easy, medium, hard, person.</summary>
    public static SeatKind Next(this SeatKind kind) => (SeatKind)(((int)kind + 1) % 4);

    /// <summary>The name is one a computer seat gets by default.</summary>
    public static bool IsDefaultName(string name)
    {
        for (var k = SeatKind.Easy; k <= SeatKind.Hard; k++)
            if (name == k.DefaultName())
                return true;
        return false;
    }
}
