using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// Plays the computer's seats of the match. When it is a computer's turn and a person could tap,
/// the seat's player searches a copy of the rules on a worker while the frames go on; after a short
/// pause, as a person would take, it taps the chosen cell at its screen point, so the move travels
/// the same path as a finger. Meanwhile the turn's score panel shows the thinking mark.
/// </summary>
public sealed class ComputerSeats : Component, ISeatGate
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    public const string ObjectName = "Computer Players";

    /// <summary>Game seconds between the moment a tap is possible and the computer's tap.</summary>
    public float Pause = 0.9f;

    /// <summary>
    /// The wall time a search may take in a run that need not replay from its seed, besides its
    /// budget of work: under a heavy load the work alone could keep the player waiting.
    /// </summary>
    public static readonly TimeSpan WindowThinkLimit = TimeSpan.FromMilliseconds(150);

    /// <summary>Makes the player of a seat; tests give the search a shorter budget.</summary>
    public Func<SeatKind, IComputerPlayer?> CreatePlayer = kind => kind.CreatePlayer();

    /// <summary>The mark on the turn's score panel, shown while the computer thinks.</summary>
    public SceneObject? ThinkingMark;

    private IComputerPlayer?[] _players = [];
    // Per seat, the copy of the rules its searches read; refilled for the next search once no
    // search holds it, so a move's hand-over makes no new board.
    private MatchRules?[] _boards = [];
    private GameManagerScript? _gms;
    private SearchJob? _search;
    private SearchJob? _spareSearch;
    private (int Placements, int Turn, int Grid) _searchedFor = (-1, -1, -1);
    private int _placements;
    private float _waited;
    private InjectedTap _tap;
    private long _tapFrame = -1;

    /// <summary>The thinking mark shows: the computer is choosing a move for the player on turn.</summary>
    public bool Thinking { get; private set; }

    /// <summary>The computer is at its turn (thinking or pausing); game time must run for it.</summary>
    public bool Busy { get; private set; }

    /// <summary>Raised when a search failed; the move falls back to any open cell.</summary>
    public event Action<Exception>? SearchFailed;

    /// <summary>The computer plays the seat whose turn it is in this match.</summary>
    public static bool IsComputerTurn(GameManagerScript gms) => gms.ComputerOnTurn;

    /// <summary>
    /// Whether a touch at <paramref name="point"/> may reach a cell now: on a person's turn any touch
    /// may; on the computer's turn only the computer's own, so a stray click places nothing for it.
    /// </summary>
    public bool AcceptsTouch(Vector2 point) =>
        _gms == null || !IsComputerTurn(_gms)
        || (Context.Time.FrameCount <= _tapFrame + 1 && Vector2.DistanceSquared(point, _tap.Point) < 0.01f);

    protected override void Update()
    {
        var gms = Session?.Controller;
        if (gms == null || !gms.IsActive || gms.Context != Context)
            return;
        if (!ReferenceEquals(gms, _gms))
            Watch(gms);
        var input = Context.Input;
        _tap.Lift(input);

        Busy = false;
        // Between a full mini-grid and the next one taps are not locked, but there is no cell to choose.
        if (!gms.MatchOver && IsComputerTurn(gms) && AutoplayBot.CanTap(gms) && !gms.Rules.IsGridFull(gms.Rules.CurrentSlot))
            Busy = Play(gms, input);
        else
            _waited = 0;
        // The mark stands beside the first panel: it shows once that panel has turned to the thinking player.
        ShowThinking(Busy && gms.symbol.Length > 0 && gms.symbol[0].Sprite == gms.playerSprites[gms.turn]);
    }

    /// <summary>Thinks about the move, and taps once it is chosen and the pause is over. True while still at it.</summary>
    private bool Play(GameManagerScript gms, InputState input)
    {
        var position = (_placements, gms.turn, gms.currentMinigriglia);
        if (position != _searchedFor)
        {
            _searchedFor = position;
            _waited = 0;
            StartSearch(gms);
        }

        _waited += Context.Time.DeltaTime;
        if (_waited < Pause)
            return true;
        // With fixed steps game time runs apart from the clock the search is timed by, so the
        // frame that ends the pause waits for the move: a seeded automated run plays the same.
        if (Context.Time.FixedStep && _search is { IsCompleted: false } running)
            running.Wait();
        if (_search is not { IsCompleted: true })
            return true;
        var cell = Chosen(gms);
        var quad = gms.quadArray[MatchRules.X(cell), MatchRules.Y(cell)];
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (quad == null || camera == null || quad.Object.GetComponent<BoxCollider2D>() is not { Enabled: true })
            return true;
        _tap.Press(input, camera.WorldToScreen(quad.Object.Position));
        _tapFrame = Context.Time.FrameCount;
        _search = null;
        return false;
    }

    /// <summary>The seat's player, bounded by the clock as well as by work unless the run must replay.</summary>
    private IComputerPlayer? MakePlayer(SeatKind kind) => BoundInWindow(CreatePlayer(kind), Context);

    /// <summary>A Hard player is bounded by the window's think limit too, unless the run must replay from its seed.</summary>
    internal static IComputerPlayer? BoundInWindow(IComputerPlayer? player, GameContext context)
    {
        if (player is HardPlayer hard && !context.Replayable)
            hard.TimeLimit ??= WindowThinkLimit;
        return player;
    }

    private void StartSearch(GameManagerScript gms)
    {
        var seat = gms.turn;
        // A search that is still running for a position that has passed keeps its player and its
        // board: the new one gets fresh ones.
        var stillRunning = _search is { IsCompleted: false };
        if (stillRunning || _players[seat] == null)
            _players[seat] = MakePlayer(gms.PlayerNumber!.playerSeats[seat]);
        var player = _players[seat]!;
        if (stillRunning || _boards[seat] == null)
            _boards[seat] = gms.Rules.Clone();
        else
            gms.Rules.CopyTo(_boards[seat]!);
        var rules = _boards[seat]!;
        SearchJob.Position(Session, rules, seat);
        // A search still running keeps its job; the new one takes another.
        var job = stillRunning || _spareSearch == null ? new SearchJob() : _spareSearch;
        _spareSearch = job;
        _search = job;
        job.Start(player, rules, Context.Random.Range(0, int.MaxValue));
    }

    /// <summary>The searched cell, or any open one if the search failed or names a cell that is not open.</summary>
    private int Chosen(GameManagerScript gms)
    {
        var search = _search!;
        if (search.Failure is null && gms.Rules.At(search.Result) == MatchRules.Empty
            && MatchRules.GridOf(search.Result) == gms.Rules.CurrentGrid)
            return search.Result;
        if (search.Failure is { } e)
        {
            Context.Log.Error($"The computer's search failed; it plays any open cell: {e}");
            SearchFailed?.Invoke(e);
        }

        Span<int> open = stackalloc int[9];
        var n = gms.Rules.LegalCells(open);
        return n > 0 ? open[Context.Random.Range(0, n)] : 0;
    }

    private void ShowThinking(bool thinking)
    {
        if (thinking == Thinking && ThinkingMark != null && ThinkingMark.ActiveSelf == thinking)
            return;
        Thinking = thinking;
        ThinkingMark?.SetActive(thinking);
    }

    private void Watch(GameManagerScript gms)
    {
        _gms = gms;
        _players = new IComputerPlayer?[gms.MAX_GIOCATORI];
        _boards = new MatchRules?[gms.MAX_GIOCATORI];
        _searchedFor = (-1, -1, -1);
        _search = null;
        _spareSearch = null;
        // Each computer seat's player, board and search are made with the match, not by its first move.
        if (gms.PlayerNumber?.playerSeats is { } seats && Array.Exists(seats, seat => seat.IsComputer()))
        {
            for (var seat = 0; seat < seats.Length && seat < _players.Length; seat++)
                if (seats[seat].IsComputer())
                {
                    _players[seat] = MakePlayer(seats[seat]);
                    _boards[seat] = gms.Rules.Clone();
                }
            _spareSearch = new SearchJob();
            _spareSearch.Prime();
        }
        gms.Placed += (_, _, _) => _placements++;
        // A position an undo went back to is a new one: a search begun before it is not used.
        gms.Undone += _ => _placements++;
    }
}
