using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>
/// Plays the match as a person would: when a tap is possible, it waits a moment so the
/// animations are seen, then touches a random open cell of the mini-grid in play at its screen
/// point. The touch goes into the next frame's input, so it travels the real tap path.
/// </summary>
public sealed class AutoplayBot : Component, IMatchWatcher
{
    private MatchSession? _session;

    /// <summary>The scene builder hands over each new match; it is taken up once its controller runs.</summary>
    public void Watch(MatchSession session) => _session = session;

    /// <summary>Game seconds the bot waits once a tap is possible.</summary>
    public float Pause = 0.6f;

    /// <summary>Matches to play before asking to quit; 0 plays on.</summary>
    public int Matches;

    public int MatchesPlayed { get; private set; }

    /// <summary>Asked when the last match is over: its picture written and the results scene requested.</summary>
    public event Action? QuitRequested;

    /// <summary>Asked when a match is over and another is to be played.</summary>
    public event Action? NextMatchRequested;

    private readonly List<Vector3> _open = new(9);
    private GameManagerScript? _watched;
    private float _waited;
    private InjectedTap _tap;

    protected override void Update()
    {
        var gms = _session?.Controller;
        if (gms == null || !gms.IsActive)
            return;
        if (!ReferenceEquals(gms, _watched))
            Follow(gms);
        var input = Context.Input;
        if (_tap.Lift(input))
            return;

        // The computer plays its own seats.
        if (gms.MatchOver || !CanTap(gms) || gms.ComputerOnTurn)
        {
            _waited = 0;
            return;
        }

        _waited += Context.Time.DeltaTime;
        if (_waited < Pause)
            return;
        _waited = 0;
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (camera == null || !CollectOpenCells(gms))
            return;
        var target = _open[Context.Random.Range(0, _open.Count)];
        _tap.Press(input, camera.WorldToScreen(target));
    }

    /// <summary>Exactly when a person's tap would count: no lock, no banner, no dice.</summary>
    public static bool CanTap(GameManagerScript gms) =>
        !gms.BloccoInterazione
        && gms.TurnCanvas is not { ActiveSelf: true }
        && gms.DiceCanvas is not { ActiveSelf: true };

    private bool CollectOpenCells(GameManagerScript gms)
    {
        _open.Clear();
        var grid = gms.arrayMinigriglie[gms.currentMinigriglia];
        if (grid == null)
            return false;
        for (var i = 0; i < 9 && i < grid.ChildCount; i++)
        {
            var cell = grid.GetChild(i);
            var q = cell.GetComponent<Quad>();
            var collider = cell.GetComponent<BoxCollider2D>();
            if (q is { empty: true } && collider is { Enabled: true })
                _open.Add(cell.Position);
        }

        return _open.Count > 0;
    }

    private void Follow(GameManagerScript gms)
    {
        _watched = gms;
        _waited = 0;
        gms.GameOverRequested += OnMatchOver;
    }

    private void OnMatchOver()
    {
        MatchesPlayed++;
        if (Matches > 0 && MatchesPlayed >= Matches)
            QuitRequested?.Invoke();
        else
            NextMatchRequested?.Invoke();
    }
}
