using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// One search on a pool thread, the same job from move to move, so the hand-over puts nothing
/// on the game thread's heap; its random stream is made from the seed there.
/// </summary>
internal sealed class SearchJob : IThreadPoolWorkItem
{
    private readonly ManualResetEventSlim _done = new(initialState: true);

    /// <summary>
    /// Makes <paramref name="rules"/> (a copy of the match's) the position <paramref name="seat"/>
    /// chooses in: its turn, with the draws the match's dice has given so far.
    /// </summary>
    public static void Position(MatchSession? session, MatchRules rules, int seat)
    {
        rules.GiveTurn(seat);
        if (session?.Dice is { turniCapitati: { } wins } && wins.Length == rules.PlayerCount)
            wins.CopyTo(rules.DiceWins, 0);
    }

    public SearchJob()
    {
        // Made now, not by the first wait that blocks in the middle of play.
        _ = _done.WaitHandle;
    }

    /// <summary>
    /// Runs the job once with nothing to search and waits for it, so the pool's first hand-over
    /// and the first wait (which makes the event's lock) are made with the match.
    /// </summary>
    public void Prime()
    {
        _player = null;
        _done.Reset();
        // Only a wait that has to block makes the event's lock, and the job below may finish
        // before it is waited for: a wait that runs out makes it for certain.
        _ = _done.Wait(1);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        _done.Wait();
    }
    private IComputerPlayer? _player;
    private MatchRules? _rules;
    private int _seed;

    public int Result { get; private set; }
    public Exception? Failure { get; private set; }
    public bool IsCompleted => _done.IsSet;

    public void Start(IComputerPlayer player, MatchRules rules, int seed)
    {
        _player = player;
        _rules = rules;
        _seed = seed;
        Failure = null;
        _done.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public void Wait() => _done.Wait();

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            if (_player != null)
                Result = _player.ChooseCell(_rules!, new Random(_seed));
        }
        catch (Exception e)
        {
            Failure = e;
        }
        finally
        {
            _done.Set();
        }
    }
}

