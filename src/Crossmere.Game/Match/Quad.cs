using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>One board cell: the view of a cell index of the rules, and where its taps go.</summary>
public sealed class Quad : Component
{
    /// <summary>The cell index in the rules' board (y * 9 + x); -1 until the match binds it.</summary>
    public int Cell { get; private set; } = -1;

    public GameManagerScript? GMSinstance { get; private set; }

    /// <summary>Blacked out (map 1): never playable, counts as filled.</summary>
    public bool disabilitata => At == MatchRules.Blocked;

    /// <summary>No symbol has been placed here.</summary>
    public bool empty => At < 0;

    /// <summary>The owner's player index; meaningful only once <see cref="empty"/> is false.</summary>
    public int turn => Math.Max(At, 0);

    private int At => GMSinstance?.Rules is { } rules && Cell >= 0 ? rules.At(Cell) : MatchRules.Empty;

    /// <summary>The match that shows this cell, and which cell of its board it is.</summary>
    public void Bind(GameManagerScript match, int cell)
    {
        GMSinstance = match;
        Cell = cell;
    }

    /// <summary>The cell was tapped: claim it for the current player unless it is taken or play is locked.</summary>
    public void OnTap()
    {
        var gms = GMSinstance;
        if (!empty || gms == null || gms.BloccoInterazione)
            return;
        gms.AddCell(MatchRules.X(Cell), MatchRules.Y(Cell));
    }
}
