using System.Collections;

namespace Crossmere.Engine.Timing;

/// <summary>
/// A timed sequence's steps written as a reusable state machine instead of an iterator: one
/// instance serves sequence after sequence, so a routine that runs on every move allocates
/// nothing. Rent one from a <see cref="RoutinePool{T}"/>, give it its inputs, start it; the
/// sequence's end (or its stop) hands it back to the pool.
/// </summary>
public abstract class Routine : IEnumerator<Wait>
{
    /// <summary>Rented and not yet ended.</summary>
    public bool InUse { get; internal set; }

    /// <summary>The wait the latest step asked for.</summary>
    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    /// <summary>Runs the next step; false when the routine is over.</summary>
    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("A routine is restarted through its pool.");

    /// <summary>The sequence ended or was stopped: let go of what the run held, and go back to the pool.</summary>
    public void Dispose()
    {
        if (!InUse)
            return;
        InUse = false;
        Current = default;
        Ended();
    }

    /// <summary>Lets go of the run's objects, and tidies what a stop left half done.</summary>
    protected virtual void Ended() { }
}

/// <summary>The routines of one kind, made once and handed out again once their sequences end.</summary>
public sealed class RoutinePool<T> where T : Routine, new()
{
    private readonly List<T> _all;

    public RoutinePool(int prefill)
    {
        _all = new List<T>(Math.Max(prefill, 1));
        for (var i = 0; i < prefill; i++)
            _all.Add(new T());
    }

    /// <summary>How many routines the pool has made so far.</summary>
    public int Count => _all.Count;

    /// <summary>Some sequence is running one of the pool's routines.</summary>
    public bool AnyInUse
    {
        get
        {
            foreach (var routine in _all)
                if (routine.InUse)
                    return true;
            return false;
        }
    }

    /// <summary>A routine no sequence is running; a new one only when all are busy.</summary>
    public T Rent()
    {
        foreach (var routine in _all)
        {
            if (routine.InUse)
                continue;
            routine.InUse = true;
            return routine;
        }

        var made = new T { InUse = true };
        _all.Add(made);
        return made;
    }
}
