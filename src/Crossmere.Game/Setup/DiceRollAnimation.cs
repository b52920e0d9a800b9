using System.Globalization;
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Game.Match;

namespace Crossmere.Game.Setup;

/// <summary>The dice that spins two turns and stops on the drawn player's face, then hands over to the banner.</summary>
public sealed class DiceRollAnimation : Component
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    public const int SpinFrames = 24;
    public const float SpinStep = 30f;

    public int turn;
    public GameManagerScript? gms;
    public SceneObject? turnCanvas;
    public Vector3[] playerDiceRot = [];

    protected override void Awake()
    {
        gms = Session?.Controller;
        if (gms == null)
            return;
        playerDiceRot = gms.playerDiceRot;
        // The dice shows only the symbols of this match's players.
        var model = Object.GetComponent<DiceModel>();
        if (model != null)
        {
            var symbols = new List<int>(gms.playerSprites.Length);
            foreach (var sprite in gms.playerSprites)
                if (sprite != null && SymbolTable.IndexOf(sprite.Name) is >= 0 and var index)
                    symbols.Add(index);
            SymbolTable.PaintDice(model, symbols);
        }
    }

    protected override void OnEnable()
    {
        if (gms == null)
            return;
        turn = gms.turn;
        Context.Log.Info(TurnLines[turn]);
        StartSequence(_spins.Rent().Begin(this));
    }

    // The diagnostic line of each player, made once: the dice is shown at every mini-grid.
    private static readonly string[] TurnLines =
        ["ON ENABLE TURN: 0", "ON ENABLE TURN: 1", "ON ENABLE TURN: 2"];

    private readonly RoutinePool<Spin> _spins = new(1);

    /// <summary>Two turns of spin, a stop on the drawn face, a second to see it, then the banner.</summary>
    private sealed class Spin : Routine
    {
        private DiceRollAnimation? _dice;
        private int _frame;

        public Spin Begin(DiceRollAnimation dice)
        {
            _dice = dice;
            _frame = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var d = _dice!;
            var obj = d.Object;
            if (_frame < SpinFrames)
            {
                var e = obj.LocalEulerAngles;
                obj.LocalEulerAngles = e with { X = (e.X + SpinStep) % 360f };
                _frame++;
                Current = Wait.Frame;
                return true;
            }

            if (_frame == SpinFrames)
            {
                obj.LocalEulerAngles = d.playerDiceRot[d.turn];
                _frame++;
                Current = Wait.RealSeconds(1f);
                return true;
            }

            obj.Parent?.SetActive(false);
            d.gms?.UpdateTurnGUI();
            d.turnCanvas?.SetActive(true);
            return false;
        }

        protected override void Ended() => _dice = null;
    }
}
