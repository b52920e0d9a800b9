using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Rules;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Match;

/// <summary>
/// Keyboard play in the match. The arrow keys move a frame over the open cells of the mini-grid
/// in play, skipping filled and blacked-out cells; at the edge of the mini-grid it stops (it does
/// not wrap). Enter or Space taps the framed cell through the real tap path, Z switches the zoom, Ctrl+Z
/// takes the last move back.
/// The frame starts on the centre (or the open cell nearest it), follows play to the next
/// mini-grid, and hides while the mouse is used.
/// </summary>
public sealed class KeyboardCursor : Component
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    public const string ObjectName = "Keyboard Cursor";

    public Sprite? Frame;

    private SpriteRenderer? _sprite;
    private int _x = -1;
    private int _y = -1;
    private int _slot = -1;
    private bool _inUse;
    private InjectedTap _tap;
    private Vector2 _pointer = new(float.NaN);

    /// <summary>The framed cell; (-1, -1) when there is none.</summary>
    public (int X, int Y) Cell => (_x, _y);

    /// <summary>The frame is on screen.</summary>
    public bool Visible => _sprite is { Enabled: true };

    protected override void Awake()
    {
        _sprite = Object.AddComponent(new SpriteRenderer
        {
            Sprite = Frame,
            Size = new Vector2(1.02f, 1.02f),
            SortingLayerName = SymbolTable.SymbolLayer,
            SortingOrder = 5,
            Enabled = false,
        });
    }

    protected override void Update()
    {
        var gms = Session?.Controller;
        if (gms == null || !gms.IsActive || gms.Context != Context || _sprite == null)
            return;
        var input = Context.Input;
        _tap.Lift(input);

        // The mouse takes over: the frame goes until a key is pressed again.
        if (input.PrimaryButtonDown || (!float.IsNaN(_pointer.X) && input.PointerPosition != _pointer))
            _inUse = false;
        _pointer = input.PointerPosition;

        var rules = gms.Rules;
        if (rules.CurrentSlot != _slot)
        {
            _slot = rules.CurrentSlot;
            var (cx, cy) = BoardLayout.GridCentre(rules.CurrentGrid);
            Nearest(rules, (int)cx, (int)cy);
        }
        else if (!IsOpen(rules, _x, _y))
        {
            Nearest(rules, _x, _y);
        }

        // Keys that pressed a focused control (Tab's ring) are not the board's.
        var keys = !Context.Ui.KeysTaken;
        if (keys && input.KeyPressed(Key.Z))
        {
            if (input.ControlHeld)
                gms.Undo();
            else
                Camera.FindMain(Context.Scenes.Loaded)?.Object.GetComponent<PinchToZoom>()?.ToggleZoomUI();
        }

        var moved = keys && (Step(input, Key.Left, -1, 0) | Step(input, Key.Right, 1, 0) | Step(input, Key.Up, 0, 1) | Step(input, Key.Down, 0, -1));
        if (moved)
        {
            _inUse = true;
            // The arrows take the keyboard back to the board from the controls' ring.
            if (Context.Ui.FocusRingVisible)
                Context.Ui.SetFocus(Context.Ui.Focused, showRing: false);
        }

        if (keys && !Context.Ui.FocusRingVisible && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)))
        {
            // The first press only shows where the frame is; a cell is never taken unseen.
            if (_inUse)
                Tap(gms);
            _inUse = true;
        }

        var show = _inUse && !gms.MatchOver && _x >= 0 && !Context.Ui.FocusRingVisible;
        _sprite.Enabled = show;
        if (show)
        {
            Object.Position = new Vector3(_x, _y, 0);
            _sprite.Color = gms.playerColors[gms.turn];
        }
    }

    private bool Step(InputState input, Key key, int dx, int dy)
    {
        if (!input.KeyPressed(key))
            return false;
        // Only a key that finds the frame already shown moves it.
        if (_inUse)
            Move(Session!.Rules, dx, dy);
        return true;
    }

    /// <summary>
    /// To the open cell that lies that way: on the same line first, over filled cells, else the
    /// nearest line over; nothing that way leaves the frame where it is.
    /// </summary>
    public void Move(MatchRules rules, int dx, int dy)
    {
        if (_x < 0)
            return;
        var best = -1;
        var bestKey = int.MaxValue;
        foreach (var cell in MatchRules.CellsOf(rules.CurrentGrid))
        {
            if (rules.At(cell) != MatchRules.Empty)
                continue;
            int ox = MatchRules.X(cell) - _x, oy = MatchRules.Y(cell) - _y;
            var along = ox * dx + oy * dy;
            if (along <= 0)
                continue;
            var across = Math.Abs(ox * dy - oy * dx);
            var key = across * 16 + along;
            if (key < bestKey)
            {
                bestKey = key;
                best = cell;
            }
        }

        if (best >= 0)
            (_x, _y) = (MatchRules.X(best), MatchRules.Y(best));
    }

    private void Nearest(MatchRules rules, int x, int y)
    {
        var best = -1;
        var bestDistance = int.MaxValue;
        foreach (var cell in MatchRules.CellsOf(rules.CurrentGrid))
        {
            if (rules.At(cell) != MatchRules.Empty)
                continue;
            int ox = MatchRules.X(cell) - x, oy = MatchRules.Y(cell) - y;
            var distance = ox * ox + oy * oy;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = cell;
            }
        }

        (_x, _y) = best >= 0 ? (MatchRules.X(best), MatchRules.Y(best)) : (-1, -1);
    }

    private static bool IsOpen(MatchRules rules, int x, int y) =>
        MatchRules.OnBoard(x, y) && rules.At(x, y) == MatchRules.Empty && MatchRules.GridOf(MatchRules.Index(x, y)) == rules.CurrentGrid;

    /// <summary>A touch at the framed cell's screen point, down now and up in the next frame.</summary>
    private void Tap(GameManagerScript gms)
    {
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (camera == null || _x < 0)
            return;
        _tap.Press(Context.Input, camera.WorldToScreen(new Vector3(_x, _y, 0)));
    }
}
