using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>What a match reads of its setup; the arrays are the setup's own, shared, not copied.</summary>
public interface IMatchSettings
{
    int playerNumber { get; }
    string[] playerNames { get; }
    Color[] playerColors { get; }
    Sprite?[] playerSprites { get; }
    Vector3[] playerDiceRot { get; }
    Template?[] cellImagePrefabs { get; }
    SeatKind[] playerSeats { get; }
    int mapNumber { get; }
    bool TimeAttackActive { get; }
}

/// <summary>The draw of who begins (and, with three players, who opens each new mini-grid).</summary>
public interface ITurnDraw
{
    int GetTurn();

    /// <summary>How many draws each player has won so far in this match.</summary>
    int[] turniCapitati { get; }
}

/// <summary>The computer's seats as the match sees them: which touches may reach a cell, and whether it is at work.</summary>
public interface ISeatGate
{
    bool AcceptsTouch(Vector2 point);

    /// <summary>The computer is at its turn (thinking or pausing); game time must run for it.</summary>
    bool Busy { get; }
}

/// <summary>Where the hint is asked for: the search lives with the computer players.</summary>
public interface IHint
{
    void Ask();
}

/// <summary>Told of each match the scene builder makes, for the watchers that outlive one match.</summary>
public interface IMatchWatcher
{
    void Watch(MatchSession session);
}

/// <summary>
/// One match, handed by the scene builder to every component that takes part in it: the settings,
/// the rules (the controller's), the seats, the dice and the recorder. Nothing finds the match
/// through a static or by name.
/// </summary>
public sealed class MatchSession(IMatchSettings? settings, GameManagerScript controller)
{
    public IMatchSettings? Settings { get; } = settings;

    /// <summary>Set when the match is a stored one watched again: its placements come from the story, not from seats.</summary>
    public ReplayRequest? Replay { get; init; }

    public GameManagerScript Controller { get; } = controller;

    public MatchRules Rules => Controller.Rules;

    public IReadOnlyList<SeatKind> Seats => Settings?.playerSeats ?? [];

    public ITurnDraw? Dice { get; set; }

    public ISeatGate? SeatGate { get; set; }

    /// <summary>The hint for the person on turn (its button and the H key ask it).</summary>
    public IHint? Hint { get; set; }

    /// <summary>The placements as they stand, with the undos and hints used: the story the match ends with.</summary>
    public MatchLog Log { get; } = new();

    /// <summary>The match's controller is still in its scene (not destroyed, not switched off).</summary>
    public bool Live => Controller.IsAlive && Controller.Object.IsAlive && Controller.IsActive;

    /// <summary>Opens the options overlay over the match; given by the scene builder, which knows the shell.</summary>
    public Action<SceneObject?, Action>? OpenOptions { get; set; }
}
