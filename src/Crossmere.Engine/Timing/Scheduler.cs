using Crossmere.Engine.Services;

namespace Crossmere.Engine.Timing;

/// <summary>
/// Runs the timed sequences and delayed calls of every component, once per frame. Ended sequences'
/// and finished calls' states are kept for the next ones, so starting a sequence costs only its
/// routine and a delayed call nothing.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly ILog _log;

    // The context's error policy: true to swallow (after logging) what an owner's step threw.
    private readonly Func<Exception, ITimedOwner, string, bool> _handle;
    private readonly List<SequenceState> _sequences = new(32);
    private readonly Stack<SequenceState> _pool = new(32);
    private readonly List<DelayedCallState> _calls = new(16);
    private readonly Stack<DelayedCallState> _callPool = new(16);

    // Made up front, so that the first sequences and calls of a match allocate no state in play.
    private const int PooledAtStart = 16;

    internal Scheduler(GameTime time, ILog log, Func<Exception, ITimedOwner, string, bool> handle)
    {
        _time = time;
        _log = log;
        _handle = handle;
        for (var i = 0; i < PooledAtStart; i++)
        {
            _pool.Push(new SequenceState(this));
            _callPool.Push(new DelayedCallState());
        }
    }

    public int RunningSequences
    {
        get
        {
            var n = 0;
            foreach (var s in _sequences)
                if (s.IsRunning)
                    n++;
            return n;
        }
    }

    public int PendingCalls
    {
        get
        {
            var n = 0;
            foreach (var c in _calls)
                if (c.IsPending)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// A sequence resumed or a delayed call ran in this frame's step: what it changed may only be
    /// read by the components' updates of the next frame (a control unlocked, a banner gone).
    /// </summary>
    public bool ActedThisFrame { get; private set; }

    /// <summary>Real seconds until the next sequence may resume or the next delayed call runs; infinite when none waits.</summary>
    public double SecondsUntilDue()
    {
        var time = _time;
        var due = double.PositiveInfinity;
        foreach (var s in _sequences)
            due = Math.Min(due, s.SecondsUntilDue(time));
        foreach (var c in _calls)
            if (c.IsPending)
                due = Math.Min(due, time.RealSecondsUntil(c.Due));
        return due;
    }

    public Sequence Start(ITimedOwner owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var state = _pool.Count > 0 ? _pool.Pop() : new SequenceState(this);
        state.Begin(owner, routine);
        var sequence = new Sequence(state);
        if (!owner.IsActive)
        {
            // Like a hidden object's sequences, one started on a hidden object never runs.
            _log.Warn($"A timed sequence was not started: '{owner.OwnerName}' is not active.");
            state.Stop();
            state.Release();
            _pool.Push(state);
            return sequence;
        }

        _sequences.Add(state);
        state.Advance(_time);
        return sequence;
    }

    public void StopAll(ITimedOwner owner)
    {
        foreach (var s in _sequences)
            if (s.Owner == owner)
                s.Stop();
    }

    public DelayedCall Invoke(ITimedOwner owner, string name, Action action, double seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = _callPool.Count > 0 ? _callPool.Pop() : new DelayedCallState();
        call.Begin(owner, name, action, _time.Time + Math.Max(0, seconds));
        _calls.Add(call);
        return new DelayedCall(call);
    }

    public bool IsInvoking(ITimedOwner owner, string? name)
    {
        foreach (var c in _calls)
            if (c.IsPending && c.Owner == owner && (name == null || c.Name == name))
                return true;
        return false;
    }

    public void Cancel(ITimedOwner owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name))
                c.IsPending = false;
    }

    /// <summary>A destroyed component's sequences stop and its delayed calls are cancelled.</summary>
    internal void Forget(ITimedOwner owner)
    {
        StopAll(owner);
        Cancel(owner, null);
    }

    /// <summary>The frame's sequence step: due sequences resume, then due delayed calls run.</summary>
    internal void Tick()
    {
        var time = _time;
        ActedThisFrame = false;
        // Sequences started during this step are appended and are not due before the next frame.
        for (var i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            if (s.IsDue(time))
            {
                ActedThisFrame = true;
                s.Advance(time);
            }
        }

        PooledStates.Sweep(_sequences, _pool);

        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (!call.IsPending || time.Time < call.Due - GameTime.Tolerance)
                continue;
            call.IsPending = false;
            if (!call.Owner.IsAlive)
                continue;
            ActedThisFrame = true;
            try
            {
                call.Action();
            }
            catch (Exception e) when (_handle(e, call.Owner, call.Name))
            {
            }
        }

        PooledStates.Sweep(_calls, _callPool);
    }

    private void RemoveFinishedCalls()
    {
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.IsPending)
            {
                _calls[kept++] = c;
                continue;
            }

            c.Release();
            _callPool.Push(c);
        }

        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    internal bool Handle(Exception e, ITimedOwner owner) => _handle(e, owner, "timed sequence");
}
