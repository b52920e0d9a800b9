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
    public const int SpinFrames = 24;
    public const float SpinStep = 30f;

    public int turn;
    public GameManagerScript? gms;
    public SceneObject? turnCanvas;
    public Vector3[] playerDiceRot = [];

    protected override void Awake()
    {
        gms = Context.Scenes.Find(GameManagerScript.ObjectName)?.GetComponent<GameManagerScript>();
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
        Context.Log.Info("ON ENABLE TURN: " + turn.ToString(CultureInfo.InvariantCulture));
        StartSequence(RotateDice());
    }

    private IEnumerator<Wait> RotateDice()
    {
        for (var i = 0; i < SpinFrames; i++)
        {
            var e = Object.LocalEulerAngles;
            Object.LocalEulerAngles = e with { X = (e.X + SpinStep) % 360f };
            yield return Wait.Frame;
        }

        Object.LocalEulerAngles = playerDiceRot[turn];
        yield return Wait.RealSeconds(1f);
        var overlay = Object.Parent;
        overlay?.SetActive(false);
        gms?.UpdateTurnGUI();
        turnCanvas?.SetActive(true);
    }
}
