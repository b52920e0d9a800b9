using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Match;

// What a scored line looks like: its symbols turn one by one, a stroke sweeps along it, and a
// popup flies the points to the scorer's panel. The symbols, strokes, popups and the routines
// that move them are made with the match and reused, so a move allocates nothing.
public sealed partial class GameManagerScript
{
    public const float RowStep = 0.25f;
    public const float StrokeSeconds = 0.25f;

    // A move scores at most four lines (one per axis) and its animations are over long before the
    // next move's: four of each are made up front.
    private const int LinesMadeUpFront = 4;

    private readonly RoutinePool<RowSweep> _rowSweeps = new(LinesMadeUpFront);
    private readonly RoutinePool<StrokeSweep> _strokeSweeps = new(LinesMadeUpFront);
    private readonly List<LineRenderer> _strokes = new(LinesMadeUpFront);
    private readonly List<ScoreAnimScript> _popups = new(LinesMadeUpFront);

    /// <summary>The hidden symbols the moves take.</summary>
    public SymbolStock Symbols { get; private set; } = null!;

    /// <summary>Makes the match's symbols, strokes, popups and undo states while it loads.</summary>
    private void FillStocks()
    {
        Symbols = new SymbolStock(Object.Scene!, cellImagePrefab, SymbolStock.RoundCounts(OpenCellsPerGrid(), MAX_GIOCATORI));
        foreach (var cell in cellArray)
            cell?.EnsureChildCapacity(1);
        MakeUndoPoints();
        for (var i = 0; i < LinesMadeUpFront; i++)
        {
            if (scoreLine != null)
                PutAway(MakeStroke(scoreLine));
            if (ScoreAnimation != null)
                PutAway(MakePopup(ScoreAnimation));
        }
    }

    /// <summary>Turns an accepted line's symbols into the line look one by one, with a stroke along it.</summary>
    public void RowAnimation(List<SceneObject> tempList) => StartSequence(_rowSweeps.Rent().Begin(this, tempList));

    /// <summary>A stroke that grows from one cell to the other, then shrinks into the far end.</summary>
    public void LineAnimation(SceneObject startPosition, SceneObject endPosition)
    {
        if (scoreLine == null)
            return;
        var near = new Vector3(0, 0, -1);
        var line = TakeStroke();
        line.Color = playerColors[turn].WithAlpha(0.5f);
        StartSequence(_strokeSweeps.Rent().Begin(this, line, startPosition.Position + near, endPosition.Position + near));
    }

    /// <summary>The line's cells, copied: the list it came in is cleared as soon as the line is judged.</summary>
    private sealed class RowSweep : Routine
    {
        private readonly List<SceneObject> _cells = new(MAX_COLONNE);
        private GameManagerScript? _owner;
        private int _next;

        public RowSweep Begin(GameManagerScript owner, List<SceneObject> cells)
        {
            _owner = owner;
            _cells.Clear();
            _cells.AddRange(cells);
            _next = -1;
            return this;
        }

        public override bool MoveNext()
        {
            if (_next < 0)
            {
                _owner!.LineAnimation(_cells[0], _cells[^1]);
                _next = 0;
            }

            if (_next >= _cells.Count)
                return false;
            SymbolOf(_cells[_next++])?.rowState();
            Current = Wait.Seconds(RowStep);
            return true;
        }

        protected override void Ended()
        {
            _cells.Clear();
            _owner = null;
        }
    }

    private sealed class StrokeSweep : Routine
    {
        private GameManagerScript? _owner;
        private LineRenderer? _line;
        private Vector3 _from, _to;
        private bool _shrinking;
        private float _j;

        public StrokeSweep Begin(GameManagerScript owner, LineRenderer line, Vector3 from, Vector3 to)
        {
            _owner = owner;
            _line = line;
            _from = from;
            _to = to;
            _shrinking = false;
            _j = 0;
            line.SetPosition(0, from);
            line.SetPosition(1, from);
            return this;
        }

        public override bool MoveNext()
        {
            if (_j >= 1)
            {
                if (_shrinking)
                    return false;
                _shrinking = true;
                _j = 0;
            }

            _j += _owner!.Context.Time.DeltaTime / StrokeSeconds;
            var t = Math.Clamp(_j, 0, 1);
            if (_shrinking)
                _line!.SetPosition(0, Vector3.Lerp(_line.GetPosition(0), _to, t));
            else
                _line!.SetPosition(1, Vector3.Lerp(_from, _to, t));
            Current = Wait.Frame;
            return true;
        }

        // At the end, or when the sequence is stopped: the stroke goes back unseen.
        protected override void Ended()
        {
            if (_line != null)
                PutAway(_line);
            _line = null;
            _owner = null;
        }
    }

    /// <summary>Panel slot i shows player (i + turn) mod the player count: the current player first.</summary>
    public void UpdateScoreGUI()
    {
        for (var i = 0; i < MAX_GIOCATORI; i++)
        {
            var p = (i + turn) % MAX_GIOCATORI;
            scoreText[i].Text = ScoreText(score[p]);
            symbolBackground[i].Color = playerColors[p];
            symbol[i].Sprite = playerSprites[p];
        }
    }

    private void SpawnScorePopup(int amount, Vector3 position)
    {
        if (ScoreAnimation == null)
            return;
        var anim = TakePopup();
        var popup = anim.Object;
        popup.Position = position;
        popup.LocalEulerAngles = Vector3.Zero;
        popup.LocalScale = Vector3.One;
        anim.ScoreToShow = amount;
        anim.PositionToGo = UiToWorld(scoreText[0].Object.Parent!, position.Z);
        anim.SymbolBackground = symbolBackground[0].Object;
        anim.ScoreTextParent = scoreText[0].Object.Parent;
        popup.SetActive(true);
        anim.Launch(FontSizeScoreAnimation);
    }
}

public sealed partial class GameManagerScript
{
    /// <summary>
    /// Where a window-overlay UI element appears in the world, seen through the main camera, at
    /// depth <paramref name="z"/>: the popup flies from the board to the panel on screen.
    /// </summary>
    private Vector3 UiToWorld(SceneObject element, float z)
    {
        var rect = element.GetComponent<Crossmere.Engine.UI.RectTransform>();
        var canvas = element.GetComponentInParent<Crossmere.Engine.UI.Canvas>();
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (rect == null || canvas == null || camera == null)
            return element.Position;
        var target = canvas.GetMapping(camera.TargetSize).ToTarget(rect.CanvasCenter);
        var world = camera.ScreenToWorld(target);
        return new Vector3(world.X, world.Y, z);
    }

    /// <summary>A stroke put away earlier, or a new one when all are out.</summary>
    private LineRenderer TakeStroke()
    {
        foreach (var stroke in _strokes)
        {
            if (stroke.Object.ActiveSelf)
                continue;
            stroke.Object.SetActive(true);
            stroke.Enabled = true;
            return stroke;
        }

        return MakeStroke(scoreLine!);
    }

    private static void PutAway(LineRenderer stroke)
    {
        stroke.Enabled = false;
        stroke.Object.SetActive(false);
    }

    /// <summary>A new stroke object like the "ScoreLine" model: same width and drawing layer.</summary>
    private LineRenderer MakeStroke(SceneObject model)
    {
        var copy = new SceneObject(model.Name + " (copy)");
        var source = model.GetComponent<LineRenderer>();
        var line = copy.AddComponent<LineRenderer>();
        if (source != null)
        {
            line.Width = source.Width;
            line.SortingLayerName = source.SortingLayerName;
            line.SortingOrder = source.SortingOrder;
        }

        Object.Scene!.Add(copy);
        _strokes.Add(line);
        return line;
    }

    /// <summary>
    /// A popup that has landed, or a new one when all are in flight. The one made first is taken
    /// first, so popups of one move keep the order they were shown in.
    /// </summary>
    private ScoreAnimScript TakePopup()
    {
        foreach (var popup in _popups)
            if (!popup.Object.ActiveSelf)
                return popup;
        return MakePopup(ScoreAnimation!);
    }

    private static void PutAway(ScoreAnimScript popup) => popup.Object.SetActive(false);

    private ScoreAnimScript MakePopup(Template template)
    {
        var obj = template.Build();
        // Hidden before it joins the scene: a popup waiting its turn never runs or draws.
        obj.SetActive(false);
        Object.Scene!.Add(obj);
        var popup = obj.GetComponent<ScoreAnimScript>()!;
        popup.ScoreLanded = _updateScoreGui;
        _popups.Add(popup);
        return popup;
    }
}
