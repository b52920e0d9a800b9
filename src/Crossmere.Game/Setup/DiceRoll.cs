using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Setup;

/// <summary>Draws who begins, capping how many draws one player may win in a match.</summary>
public sealed class DiceRoll : Component, ITurnDraw
{
    public MatchSession? Session;

    public int MAX_GIOCATORI;
    public int MAX_TURNI_PER_GIOCATORE = 3;
    public int[] turniCapitati { get; set; } = [];

    // Must run before the controller's first draw: the scene puts "Dice" ahead of "Game Manager".
    protected override void Start()
    {
        MAX_GIOCATORI = Session?.Settings?.playerNumber ?? 2;
        turniCapitati = new int[MAX_GIOCATORI];
    }

    public int GetTurn() =>
        DiceDraw.Resolve(Context.Random.Range(0, MAX_GIOCATORI), turniCapitati, MAX_TURNI_PER_GIOCATORE);
}
