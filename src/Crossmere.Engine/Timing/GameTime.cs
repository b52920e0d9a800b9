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

    // A run of frames of one length is summed as base + count × length rather than step by step,
    // so sixty fixed steps make exactly one second and thirty make exactly a half.
    private double _runRealStep = double.NaN;
    private double _runGameStep = double.NaN;
    private double _runRealBase;
    private double _runGameBase;
    private long _runFrames;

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

    /// <summary>
    /// Stops game time without touching the time scale (the host sets it while the window is
    /// away); real time goes on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Every frame advances exactly <see cref="FixedStepSeconds"/> of real time.</summary>
    public bool FixedStep { get; set; }

    /// <summary>
    /// The longest real frame a measured clock may report; a longer one (the machine slept, the
    /// window was dragged) counts as this long, so nothing leaps ahead. Explicit frame lengths
    /// given to the loop are not capped.
    /// </summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    /// <summary>
    /// Real seconds until game time reaches <paramref name="gameTime"/> at the present pace; infinite
    /// while game time stands still (paused, or a time scale of 0).
    /// </summary>
    public double RealSecondsUntil(double gameTime)
    {
        var left = gameTime - Time;
        if (left <= Tolerance)
            return 0;
        return Paused || _timeScale <= 0f ? double.PositiveInfinity : left / _timeScale;
    }

    internal void Advance(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        var game = Paused ? 0.0 : realSeconds * _timeScale;
        DeltaTime = (float)game;
        if (realSeconds != _runRealStep || game != _runGameStep)
        {
            _runRealStep = realSeconds;
            _runGameStep = game;
            _runRealBase = RealTime;
            _runGameBase = Time;
            _runFrames = 0;
        }

        _runFrames++;
        RealTime = _runRealBase + _runFrames * realSeconds;
        Time = _runGameBase + _runFrames * game;
    }
}
