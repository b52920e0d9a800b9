namespace Crossmere.Engine.Timing;

/// <summary>
/// Frame time. Game time is the frame's real length times the time scale; real time is not scaled.
/// In fixed-step mode every frame is exactly 1/60 s long, however long it really took.
/// </summary>
public sealed class GameTime
{
    public const double FixedStepSeconds = 1.0 / 60.0;

    // Waits and delayed calls compare accumulated sums; a step of 1/60 added sixty times falls a
    // hair short of 1, and a one-second wait must still end on the sixtieth frame.
    internal const double Tolerance = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Game seconds since the previous frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the first frame.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the current frame's number while one runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of zero or more.");
            _timeScale = value;
        }
    }

    /// <summary>Every frame advances exactly <see cref="FixedStepSeconds"/> of real time.</summary>
    public bool FixedStep { get; set; }

    /// <summary>
    /// The longest real frame a measured clock may report; a longer one (the machine slept, the
    /// window was dragged) counts as this long, so nothing leaps ahead. Explicit frame lengths
    /// given to the loop are not capped.
    /// </summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    internal void Advance(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        var game = realSeconds * _timeScale;
        DeltaTime = (float)game;
        RealTime += realSeconds;
        Time += game;
    }
}
