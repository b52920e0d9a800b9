using Crossmere.Game.Languages;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Setup;

/// <summary>
/// The names a seat gets when none is typed, in the language shown: "Player 2", "Computer (hard)".
/// The name is stored as shown (it is what the players read and share); a default from any
/// language still counts as untyped, so it follows the seat and the language.
/// </summary>
public static class SeatNames
{
    /// <summary>The key of the word for a computer seat's level; null for a person.</summary>
    public static string? LevelKey(SeatKind kind) => kind switch
    {
        SeatKind.Easy => "seats.level.easy",
        SeatKind.Medium => "seats.level.medium",
        SeatKind.Hard => "seats.level.hard",
        _ => null,
    };

    /// <summary>The name of seat <paramref name="index"/> with nothing typed: "Player 2", or "Computer (hard)".</summary>
    public static string Default(Language language, int index, SeatKind kind) =>
        LevelKey(kind) is { } level
            ? Texts.In(language, "seats.computerName", Texts.In(language, level).ToLower(language.Culture))
            : Texts.In(language, "seats.defaultName", index + 1);

    /// <summary>The name is seat <paramref name="index"/>'s default in some language, for a person or any level.</summary>
    public static bool IsDefault(string name, int index)
    {
        if (SeatKinds.IsDefaultName(name))
            return true;
        foreach (var language in Language.All)
            for (var kind = SeatKind.Person; kind <= SeatKind.Hard; kind++)
                if (name == Default(language, index, kind))
                    return true;
        return false;
    }
}
