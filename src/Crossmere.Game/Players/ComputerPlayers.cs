using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

public static class ComputerPlayers
{
    /// <summary>The player that plays a computer seat; null for a person.</summary>
    public static IComputerPlayer? CreatePlayer(this SeatKind kind) => kind switch
    {
        SeatKind.Easy => new EasyPlayer(),
        SeatKind.Medium => new MediumPlayer(),
        SeatKind.Hard => new HardPlayer(),
        _ => null,
    };
}
