using System.Globalization;
using Crossmere.Engine.Storage;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Setup;

/// <summary>
/// The names and seats of the last match set up, kept in the stored settings when it starts, so
/// the next setup opens with them. Symbols are not kept: each setup takes them afresh.
/// </summary>
public static class RememberedPlayers
{
    public const int MaxPlayers = 3;

    public static string NameKey(int index) => "lastName" + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static string SeatKey(int index) => "lastSeat" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps the names and seats of the players of a match about to start.</summary>
    public static void Remember(StoredSettings settings, IReadOnlyList<string> names, IReadOnlyList<SeatKind> seats)
    {
        for (var i = 0; i < names.Count && i < MaxPlayers; i++)
        {
            settings.SetText(NameKey(i), names[i]);
            settings.SetText(SeatKey(i), (i < seats.Count ? seats[i] : SeatKind.Person).Word());
        }
    }

    /// <summary>The kept name and seat of player <paramref name="index"/>; false when none was kept (or it does not read).</summary>
    public static bool TryRecall(StoredSettings settings, int index, out string name, out SeatKind seat)
    {
        name = settings.GetText(NameKey(index));
        seat = SeatKind.Person;
        return !string.IsNullOrWhiteSpace(name) && SeatKinds.TryParseWord(settings.GetText(SeatKey(index)), out seat);
    }
}
