namespace Crossmere.Engine.Timing;

public enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    Sequence,
}

/// <summary>
/// What a timed sequence waits for before its next step. A small value, so yielding it boxes
/// nothing: <c>yield return Wait.Frame;</c>, <c>yield return Wait.Seconds(1);</c>.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition, IEnumerator<Wait>? inner)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Inner = inner;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public Func<bool>? Condition { get; }

    public IEnumerator<Wait>? Inner { get; }

    /// <summary>Resume in the next frame (also what <c>default</c> means).</summary>
    public static Wait Frame => default;

    /// <summary>Resume once this many seconds of game time (slowed by the time scale) have passed.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds, seconds, null, null);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Resume in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);

    /// <summary>Resume in the first later frame in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, 0, () => !condition(), null);

    /// <summary>Run another sequence to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> sequence) => new(WaitKind.Sequence, 0, null, sequence);
}
