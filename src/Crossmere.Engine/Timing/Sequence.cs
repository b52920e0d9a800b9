namespace Crossmere.Engine.Timing;

/// <summary>
/// A timed sequence: a C# iterator that yields <see cref="Wait"/> values and resumes after each,
/// in the sequence step of the frame. It belongs to the component that started it and stops when
/// that component's object is hidden or destroyed. A small handle: the scheduler reuses an ended
/// sequence's state, and the old handle then reads as ended and stops nothing.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceState? _state;
    private readonly int _generation;

    internal Sequence(SequenceState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    private SequenceState? Current => _state != null && _state.Generation == _generation ? _state : null;

    /// <summary>The component that started it; null once the handle is out of date.</summary>
    public ITimedOwner? Owner => Current?.Owner;

    /// <summary>True until the sequence ends or is stopped.</summary>
    public bool IsRunning => Current is { IsRunning: true };

    /// <summary>Stops the sequence; it does not resume again. A step running now finishes first.</summary>
    public void Stop() => Current?.Stop();
}

/// <summary>One running sequence's state; the scheduler reuses it once the sequence has ended.</summary>
internal sealed class SequenceState : IPooledState
{
    private readonly Scheduler _scheduler;
    private readonly List<IEnumerator<Wait>> _stack = new(2);
    private WaitKind _waitKind;
    private double _resumeAt;
    private Func<bool>? _condition;
    private long _yieldFrame;
    private bool _running;
    private bool _stopRequested;

    internal SequenceState(Scheduler scheduler) => _scheduler = scheduler;

    /// <summary>Counts the sequences this state has run; a handle of an earlier one is out of date.</summary>
    public int Generation { get; private set; }

    public ITimedOwner Owner { get; private set; } = null!;

    public bool IsRunning { get; private set; }

    bool IPooledState.InUse => IsRunning;

    /// <summary>Makes this state a new sequence of <paramref name="owner"/>, not yet stepped.</summary>
    public void Begin(ITimedOwner owner, IEnumerator<Wait> routine)
    {
        Generation++;
        Owner = owner;
        _stack.Add(routine);
        _waitKind = WaitKind.NextFrame;
        _resumeAt = 0;
        _condition = null;
        _yieldFrame = 0;
        _running = false;
        _stopRequested = false;
        IsRunning = true;
    }

    /// <summary>Lets the owner go while the state waits in the pool.</summary>
    public void Release()
    {
        Owner = null!;
        _stack.Clear();
        _condition = null;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        _stopRequested = true;
        if (!_running)
            Finish();
    }

    internal bool IsDue(GameTime time)
    {
        if (!IsRunning || time.FrameCount <= _yieldFrame)
            return false;
        return _waitKind switch
        {
            WaitKind.GameSeconds => time.Time >= _resumeAt - GameTime.Tolerance,
            WaitKind.RealSeconds => time.RealTime >= _resumeAt - GameTime.Tolerance,
            WaitKind.Until => _condition!(),
            _ => true,
        };
    }

    /// <summary>
    /// Real seconds until <see cref="IsDue"/> can turn true by time alone: 0 for a wait of a frame
    /// or on a condition (which only a frame can test), infinite for a game-time wait while game
    /// time stands still.
    /// </summary>
    internal double SecondsUntilDue(GameTime time)
    {
        if (!IsRunning)
            return double.PositiveInfinity;
        return _waitKind switch
        {
            WaitKind.GameSeconds => time.RealSecondsUntil(_resumeAt),
            WaitKind.RealSeconds => Math.Max(0, _resumeAt - time.RealTime),
            _ => 0,
        };
    }

    /// <summary>Runs steps until the next wait or the end.</summary>
    internal void Advance(GameTime time)
    {
        while (IsRunning)
        {
            var top = _stack[^1];
            bool more;
            _running = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (_scheduler.Handle(e, Owner))
            {
                more = false;
                _stopRequested = true;
            }
            finally
            {
                _running = false;
            }

            if (_stopRequested)
            {
                Finish();
                return;
            }

            if (!more)
            {
                top.Dispose();
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    IsRunning = false;
                    return;
                }

                continue; // the waiting parent goes on in the same frame
            }

            var wait = top.Current;
            if (wait.Kind == WaitKind.Sequence && wait.Inner != null)
            {
                _stack.Add(wait.Inner);
                continue; // the inner sequence's first step runs at once
            }

            _waitKind = wait.Kind;
            _yieldFrame = time.FrameCount;
            _condition = wait.Condition;
            _resumeAt = wait.Kind switch
            {
                WaitKind.GameSeconds => time.Time + wait.Duration,
                WaitKind.RealSeconds => time.RealTime + wait.Duration,
                _ => 0,
            };
            if (wait.Kind == WaitKind.Until && _condition == null)
                _waitKind = WaitKind.NextFrame;
            return;
        }
    }

    private void Finish()
    {
        IsRunning = false;
        for (var i = _stack.Count - 1; i >= 0; i--)
            _stack[i].Dispose();
        _stack.Clear();
        _condition = null;
    }
}
