using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// The hint for the person on turn (its button, or H): the Hard player searches a copy of the
/// position on a worker, as it does for a computer seat, and the cell it would choose is framed in
/// the person's colour, pulsing, until the next placement or an undo. Nothing is placed, and the
/// window never waits for the search.
/// </summary>
public sealed class MatchHint : Component, IHint
{
    public const string ObjectName = "Hint";

    /// <summary>Pulses a second: slow enough to read as a suggestion, not an alarm.</summary>
    public const float PulsesPerSecond = 1.2f;

    public MatchSession? Session;

    /// <summary>The frame drawn around the hinted cell, and the drawing layer it goes on (the symbols').</summary>
    public Sprite? Frame;

    public string Layer = SortingLayers.Default;

    /// <summary>A soft glow under the frame, on a layer over the cells (the hinted cell is empty), so the hint reads from afar.</summary>
    public Sprite? Glow;

    public string GlowLayer = SortingLayers.Default;

    /// <summary>The match's hint button: usable only while a hint may be asked for.</summary>
    public Button? Button;

    /// <summary>Makes the searching player; tests may give it a smaller budget.</summary>
    public Func<IComputerPlayer> CreatePlayer = () => new HardPlayer();

    private SpriteRenderer? _sprite;
    private SpriteRenderer? _glow;
    private IComputerPlayer? _player;
    private MatchRules? _board;
    private SearchJob? _job;
    private (int Placements, int Undos, int Turn) _askedFor = (-1, -1, -1);
    private bool _searching;

    /// <summary>The hinted cell; -1 while none is shown.</summary>
    public int Cell { get; private set; } = -1;

    /// <summary>A search for a hint is running.</summary>
    public bool Searching => _searching;

    /// <summary>A person on turn may ask for a hint now: the match is at rest, and no hint is shown or coming.</summary>
    public bool CanAsk => Session?.Controller is { IsActive: true } gms && !gms.MatchOver && !gms.OverlayOpen && gms.AtRest
        && !_searching && (Cell < 0 || Position(gms) != _askedFor);

    protected override void Awake()
    {
        _sprite = Object.AddComponent(new SpriteRenderer
        {
            Sprite = Frame,
            Size = new Vector2(1.02f, 1.02f),
            SortingLayerName = Layer,
            SortingOrder = 6,
            Enabled = false,
        });
        _glow = Object.AddChild("Glow").AddComponent(new SpriteRenderer
        {
            Sprite = Glow,
            Size = new Vector2(1.6f, 1.6f),
            SortingLayerName = GlowLayer,
            SortingOrder = 1,
            Enabled = false,
        });
    }

    /// <summary>Asks for a hint for the person on turn; does nothing when <see cref="CanAsk"/> is false.</summary>
    public void Ask()
    {
        if (!CanAsk)
            return;
        var gms = Session!.Controller;
        _player ??= ComputerSeats.BoundInWindow(CreatePlayer(), Context)!;
        // A search dropped by a placement may still hold the last board and job: the new one takes fresh ones.
        var free = _job is not { IsCompleted: false };
        if (_board == null || !free)
            _board = gms.Rules.Clone();
        else
            gms.Rules.CopyTo(_board);
        SearchJob.Position(Session, _board, gms.turn);
        if (!free)
            _player = ComputerSeats.BoundInWindow(CreatePlayer(), Context)!;
        _job = free && _job != null ? _job : new SearchJob();
        _askedFor = Position(gms);
        _searching = true;
        HideFrame();
        Session.Log.CountHint(gms.turn);
        _job.Start(_player, _board, Seed(_askedFor.Placements));
    }

    /// <summary>The seed of a hint's tie-breaks: the same position always gets the same hint.</summary>
    public static int Seed(int placements) => placements;

    protected override void Update()
    {
        var gms = Session?.Controller;
        if (gms == null || !gms.IsActive || gms.Context != Context || _sprite == null)
            return;
        if (!Context.Ui.KeysTaken && Context.Input.KeyPressed(Key.H) && !Context.Input.ControlHeld)
            Ask();

        var current = Position(gms) == _askedFor && !gms.MatchOver;
        if (_searching && _job is { IsCompleted: true } job)
        {
            _searching = false;
            // A placement or an undo came first: the answer is for a position that has passed.
            if (current && job.Failure == null && gms.Rules.IsLegal(job.Result))
                Cell = job.Result;
            else if (job.Failure is { } e)
                Context.Log.Error($"The hint's search failed: {e}");
        }
        else if (_searching && !current)
        {
            _searching = false;
        }

        if (Cell >= 0 && !current)
            HideFrame();
        if (Cell >= 0)
            Pulse(gms);
        if (Button != null)
            ButtonAvailability.Show(Button, CanAsk);
    }

    private void Pulse(GameManagerScript gms)
    {
        var t = 0.5f + 0.5f * MathF.Sin((float)(Context.Time.Time * MathF.Tau * PulsesPerSecond));
        var size = 0.94f + 0.12f * t;
        Object.Position = new Vector3(MatchRules.X(Cell), MatchRules.Y(Cell), 0);
        _sprite!.Size = new Vector2(size, size);
        var colour = gms.playerColors[gms.turn];
        _sprite.Color = colour.WithAlpha(0.65f + 0.35f * t);
        _sprite.Enabled = true;
        if (_glow != null)
        {
            _glow.Color = colour.WithAlpha(0.35f + 0.3f * t);
            _glow.Enabled = Glow != null;
        }
    }

    private void HideFrame()
    {
        Cell = -1;
        if (_sprite != null)
            _sprite.Enabled = false;
        if (_glow != null)
            _glow.Enabled = false;
    }

    private static (int, int, int) Position(GameManagerScript gms) =>
        gms.Session is { } s ? (s.Log.Placements.Count, s.Log.Undos.Count, gms.turn) : (-1, -1, -1);
}
