namespace Crossmere.Engine.Timing;

/// <summary>
/// A named operation to run once after some game time; cancel it through this handle. A small
/// handle: the scheduler reuses a finished call's state, and the old handle then reads as done
/// and cancels nothing.
/// </summary>
public readonly struct DelayedCall
{
    private readonly DelayedCallState? _state;
    private readonly int _generation;

    internal DelayedCall(DelayedCallState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    private DelayedCallState? Current => _state != null && _state.Generation == _generation ? _state : null;

    /// <summary>The component that asked for it; null once the handle is out of date.</summary>
    public ITimedOwner? Owner => Current?.Owner;

    /// <summary>Its name; empty once the handle is out of date.</summary>
    public string Name => Current?.Name ?? "";

    /// <summary>The game time at which it runs; 0 once the handle is out of date.</summary>
    public double Due => Current?.Due ?? 0;

    /// <summary>True until it has run or was cancelled.</summary>
    public bool IsPending => Current is { IsPending: true };

    public void Cancel()
    {
        if (Current is { } state)
            state.IsPending = false;
    }
}

/// <summary>One delayed call's state; the scheduler reuses it once the call has run or was cancelled.</summary>
internal sealed class DelayedCallState : IPooledState
{
    /// <summary>Counts the calls this state has held; a handle of an earlier one is out of date.</summary>
    public int Generation { get; private set; }

    public ITimedOwner Owner { get; private set; } = null!;

    public string Name { get; private set; } = "";

    public Action Action { get; private set; } = null!;

    public double Due { get; private set; }

    public bool IsPending { get; set; }

    bool IPooledState.InUse => IsPending;

    public void Begin(ITimedOwner owner, string name, Action action, double due)
    {
        Generation++;
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        IsPending = true;
    }

    /// <summary>Lets the owner and its action go while the state waits in the pool.</summary>
    public void Release()
    {
        IsPending = false;
        Owner = null!;
        Action = null!;
        Name = "";
    }
}
