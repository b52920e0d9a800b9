using System.Numerics;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Input;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;
using Crossmere.Game.Rules;
using Crossmere.Game.Scoring;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Match;

// Turns: the start of the match, the tap that places a symbol, the end-of-move check, the
// passing of the turn and the panel slide that marks it.
public sealed partial class GameManagerScript
{
    /// <summary>Runs once the whole scene exists: reset the board, open the first mini-grid, roll the dice.</summary>
    private void StartMatch()
    {
        if (PlayerNumber is { TimeAttackActive: true } && TimerText != null)
            TimerText.Object.Parent?.SetActive(true);
        if (Context.Settings.GetInt("music", 0) == 1 && Object.GetComponent<AudioSource>() is { } music)
        {
            music.Clip ??= Art.GameMusic.Match;
            music.Play();
        }
        foreach (var q in quadArray)
        {
            var collider = q?.Object.GetComponent<BoxCollider2D>();
            if (collider != null)
                collider.Enabled = false;
        }

        if (StartReplayPartWay())
            return;
        OpenGrid(arrayMinigriglie.Length > 0 ? arrayMinigriglie[0] : null);
        NextTurn(DrawTurn(), true, true, false);
        DiceCanvas?.SetActive(true);
    }

    private int DrawTurn() => Session?.Dice?.GetTurn() ?? 0;

    /// <summary>The first touch, in the frame it began, reaches the cell under it.</summary>
    private void HandleTap()
    {
        var input = Context.Input;
        if (input.TouchCount == 0 || IsReplay)
            return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
            return;
        if (Seats != null && !Seats.AcceptsTouch(touch.Position))
            return;
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (camera == null)
            return;
        var world = camera.ScreenToWorld(touch.Position);
        var hit = Context.Physics.OverlapPoint(new Vector2(world.X, world.Y));
        hit?.Object.GetComponentInParent<Quad>()?.OnTap();
    }

    /// <summary>Places the current player's symbol in (x, y) and shows what the rules say it did.</summary>
    public void AddCell(int x, int y)
    {
        RememberBeforePlacement();
        TimerPause = true;
        cellImage = PutSymbol(turn, x, y);
        cellImage.GetComponent<CellStates>()?.idleState();
        Placed?.Invoke(turn, x, y);
        Session?.Log.Placed(turn, x, y);
        FromLastToFirstCell(Rules.PlaceTraced(x, y));
    }

    /// <summary>The end of a move: pass the turn, move on to the next mini-grid, or end the match.</summary>
    public void CheckForCameraMovement()
    {
        if (MatchOver)
            return;
        var next = Rules.NextStep();
        if (next == MoveNext.NextTurn && arrayMinigriglie[currentMinigriglia] != null)
        {
            NextTurn(-1, InibitoreAnimTurno, true, true);
            return;
        }

        TimerPause = true;
        if (next != MoveNext.MatchOver)
            MoveCamera(currentMinigriglia);
        else
            EndMatch();
    }

    /// <summary>
    /// Passes the turn (<paramref name="turn"/> −1) or gives it to a chosen player; shows the banner
    /// unless told not to, in which case a time-attack countdown may restart at once.
    /// </summary>
    public void NextTurn(int turn, bool inibisciAnimazioneTurno, bool sbloccaInterazione, bool activeTimer)
    {
        if (turn == -1)
        {
            Rules.GiveTurn(Rules.NextPlayer(this.turn));
            UpdateTurnGUI();
        }
        else
        {
            Rules.GiveTurn(turn);
        }

        if (!inibisciAnimazioneTurno)
            TurnCanvas?.SetActive(true);
        else if (TimeAttack && activeTimer)
            ResetTimer();
        if (sbloccaInterazione)
            BloccoInterazione = false;
    }

    /// <summary>Slides the score panels out (they come back refreshed) and tints the highlight frame.</summary>
    public void UpdateTurnGUI()
    {
        for (var i = 0; i < MAX_GIOCATORI; i++)
        {
            var back = PanelPart(symbolBackground[i].Object);
            ForceToEnd(back);
            back?.TweenAnchoredPosition(new Vector2(-150, 0), 0.3f).SetEase(Ease.Linear);
            var holder = PanelPart(scoreText[i].Object.Parent);
            ForceToEnd(holder);
            var slide = holder?.TweenAnchoredPosition(new Vector2(-100, 0), 0.3f).SetEase(Ease.Linear);
            if (i == 0)
                slide?.OnComplete(_slideOutDone);
        }

        var focus = grigliaFocus?.GetComponent<SpriteRenderer>();
        if (focus != null)
            focus.Color = playerColors[this.turn].WithAlpha(0.7f);
    }

    private bool _forcingPanels;

    private static RectTransform? PanelPart(SceneObject? obj) => obj?.GetComponent<RectTransform>();

    /// <summary>Brings a panel part's running tweens to their end without running their actions.</summary>
    private void ForceToEnd(RectTransform? part)
    {
        if (part == null)
            return;
        _forcingPanels = true;
        Context.Tweens.Complete(part);
        _forcingPanels = false;
    }

    private void SlideOutDone()
    {
        if (!_forcingPanels)
            RicomparsaUI();
    }

    /// <summary>Refreshes the panels and bounces them back in.</summary>
    public void RicomparsaUI()
    {
        UpdateScoreGUI();
        for (var i = 0; i < MAX_GIOCATORI; i++)
        {
            var back = PanelPart(symbolBackground[i].Object);
            ForceToEnd(back);
            back?.TweenAnchoredPosition(Vector2.Zero, 1f).SetEase(Ease.OutBounce);
            var holder = PanelPart(scoreText[i].Object.Parent);
            ForceToEnd(holder);
            holder?.TweenAnchoredPosition(new Vector2(i == 0 ? 130 : 80, 0), 1f).SetEase(Ease.OutBounce);
        }
    }
}
