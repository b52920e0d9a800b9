using System.Diagnostics;

namespace Crossmere.Engine.Timing;

/// <summary>A monotonic clock the frame loop reads once per frame; passed in, never a static.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock started.</summary>
    double ElapsedSeconds { get; }
}

/// <summary>The real clock of a running program.</summary>
public sealed class StopwatchClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double ElapsedSeconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, for tests and the headless host.</summary>
public sealed class ManualClock : IFrameClock
{
    public double ElapsedSeconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ElapsedSeconds += seconds;
    }
}
