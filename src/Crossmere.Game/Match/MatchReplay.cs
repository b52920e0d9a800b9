using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>
/// Plays a stored match again on the match scene: each placement of the story goes through the
/// controller's own path when the board is ready for it, so lines, scores, the camera and the dice
/// look as they did. Play and pause, a step either way, 1x/2x/4x and a jump to any move; a step
/// back or a jump builds the position at once, in a fresh load of the scene.
/// </summary>
public sealed class MatchReplay : Component
{
    public const string ObjectName = "Replay";

    /// <summary>Game seconds the board rests between placements, as a player's moment to choose.</summary>
    public const float RestSeconds = 0.7f;

    public static readonly int[] Speeds = [1, 2, 4];

    public MatchSession? Session;

    /// <summary>The options overlay holds the back key while it is open; given by the scene builder.</summary>
    public Func<bool>? BackKeyTakenElsewhere;

    private ReplayRequest _request = null!;
    private float _rested;
    private int _shown = -1;

    public bool Playing { get; private set; }

    public int Speed { get; private set; } = 1;

    public MatchStory Story => _request.Story;

    public int MoveCount => _request.Story.Placements.Length;

    /// <summary>How many of the story's placements are on the board.</summary>
    public int Position => Session?.Log.Placements.Count ?? 0;

    /// <summary>Raised when what the controls show changes: playing, speed or position.</summary>
    public event Action? Changed;

    protected override void Awake()
    {
        _request = Session?.Replay ?? throw new InvalidOperationException("A replay needs the match it shows.");
        Playing = _request.Playing;
        Speed = Array.IndexOf(Speeds, _request.Speed) >= 0 ? _request.Speed : 1;
        Context.Time.TimeScale = Speed;
    }

    protected override void OnDestroy() => Context.Time.TimeScale = 1;

    protected override void Update()
    {
        var gms = Session?.Controller;
        if (gms == null || !gms.IsActive)
            return;
        ReadKeys();
        if (Playing && Ready(gms))
        {
            _rested += Context.Time.DeltaTime;
            if (_rested >= RestSeconds)
                PlayNext(gms);
        }
        else
        {
            _rested = 0;
        }

        if (Position == MoveCount && Settled(gms))
        {
            if (Playing)
            {
                Playing = false;
                Changed?.Invoke();
            }

            if (_request.QuitAtEnd)
                Context.RequestQuit();
        }

        // Steps come from keys, buttons and the match itself: the controls hear of every one.
        if (_shown != Position)
        {
            _shown = Position;
            Changed?.Invoke();
        }
    }

    private void ReadKeys()
    {
        var input = Context.Input;
        if (Context.Ui.KeysTaken)
            return;
        if (input.KeyPressed(Key.Space))
            TogglePlay();
        if (input.KeyPressed(Key.Left))
            StepBack();
        if (input.KeyPressed(Key.Right))
            StepForward();
        if (input.KeyPressed(Key.Home))
            JumpTo(0);
        if (input.KeyPressed(Key.End))
            JumpTo(MoveCount);
        if (input.BackKeyDown && BackKeyTakenElsewhere?.Invoke() != true)
            Leave();
    }

    /// <summary>The board waits for the next placement: no lock, no banner, no dice, and the story's cell is open.</summary>
    private bool Ready(GameManagerScript gms)
    {
        if (Position >= MoveCount || !AutoplayBot.CanTap(gms) || gms.IsInvoking(nameof(GameManagerScript.CheckForCameraMovement)))
            return false;
        var next = Story.Placements[Position];
        if (!MatchRules.OnBoard(next.X, next.Y))
            return false;
        return gms.Rules.IsLegal(MatchRules.Index(next.X, next.Y));
    }

    /// <summary>The last placement has been shown to its end: the match is over on the board.</summary>
    private static bool Settled(GameManagerScript gms) => gms.MatchOver;

    private void PlayNext(GameManagerScript gms)
    {
        _rested = 0;
        gms.PlayStoryPlacement(Story.Placements[Position]);
    }

    public void TogglePlay()
    {
        // Play at the end starts again from the first move.
        if (!Playing && Position >= MoveCount)
        {
            Reload(0, playing: true);
            return;
        }

        Playing = !Playing;
        _rested = 0;
        Changed?.Invoke();
    }

    /// <summary>The next placement, with its animations when the board is ready for it, else at once.</summary>
    public void StepForward()
    {
        if (Position >= MoveCount)
            return;
        var gms = Session!.Controller;
        SetPlaying(false);
        if (Ready(gms))
            PlayNext(gms);
        else
            JumpTo(Position + 1);
    }

    public void StepBack()
    {
        if (Position > 0)
            JumpTo(Position - 1, playing: false);
    }

    /// <summary>The board as it stood after <paramref name="moves"/> placements, built at once.</summary>
    public void JumpTo(int moves, bool? playing = null)
    {
        moves = Math.Clamp(moves, 0, MoveCount);
        Reload(moves, playing ?? Playing);
    }

    public void CycleSpeed()
    {
        Speed = Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length];
        Context.Time.TimeScale = Speed;
        Changed?.Invoke();
    }

    /// <summary>Back to where the replay was opened, or the end of the program when it was opened from the command line.</summary>
    public void Leave()
    {
        Context.Time.TimeScale = 1;
        if (string.IsNullOrEmpty(_request.ReturnScene))
            Context.RequestQuit();
        else if (_request.ReturnHandoff is { } handoff)
            Context.Scenes.LoadScene(_request.ReturnScene, handoff);
        else
            Context.Scenes.LoadScene(_request.ReturnScene);
    }

    private void SetPlaying(bool playing)
    {
        if (Playing == playing)
            return;
        Playing = playing;
        Changed?.Invoke();
    }

    private void Reload(int moves, bool playing) =>
        Context.Scenes.LoadScene(ReplayRequest.Scene, _request with { StartAt = moves, Playing = playing, Speed = Speed });
}

/// <summary>The replay's dice: it names whoever opened the mini-grid in play in the story.</summary>
public sealed class StoryDice(MatchSession session) : ITurnDraw
{
    public int[] turniCapitati { get; } = new int[3];

    public int GetTurn()
    {
        var rules = session.Rules;
        foreach (var p in session.Replay!.Story.Placements)
            if (rules.SlotOf(MatchRules.Index(p.X, p.Y)) == rules.CurrentSlot)
                return p.Player;
        return 0;
    }
}
