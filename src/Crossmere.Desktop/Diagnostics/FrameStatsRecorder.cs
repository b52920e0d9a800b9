using System.Diagnostics;

namespace Crossmere.Desktop.Diagnostics;

/// <summary>
/// Collects per-frame CPU time and managed allocations for <c>--stats</c>. Recording a frame
/// allocates nothing: the sample buffer is made once, up front, and frames beyond its capacity
/// still count towards frames, means and maxima but not towards the percentiles.
/// </summary>
public sealed class FrameStatsRecorder
{
    /// <summary>An hour at 60 frames a second.</summary>
    public const int DefaultCapacity = 60 * 60 * 60;

    private readonly Func<long> _timestamp;
    private readonly Func<long> _allocatedBytes;
    private readonly long _launchTimestamp;
    private readonly float[] _cpuMilliseconds;
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly double _ticksPerMillisecond;

    private long _frameStartTimestamp;
    private long _frameStartAllocated;
    private bool _inFrame;

    private long _frames;
    private long _drawnFrames;
    private long _firstDrawnTimestamp = -1;
    private double _cpuSumMilliseconds;
    private double _cpuMaxMilliseconds;
    private long _allocatedSum;
    private long _allocatedMax;
    private long _lastTimestamp;

    /// <param name="capacity">frames whose CPU time is kept for the percentiles</param>
    /// <param name="launchTimestamp">when the program started, on the <paramref name="timestamp"/> scale</param>
    /// <param name="timestamp">a monotonic clock in <see cref="Stopwatch"/> ticks</param>
    /// <param name="allocatedBytes">bytes allocated so far by the frame loop's thread</param>
    public FrameStatsRecorder(int capacity, long launchTimestamp, Func<long> timestamp, Func<long> allocatedBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _cpuMilliseconds = new float[capacity];
        _launchTimestamp = launchTimestamp;
        _lastTimestamp = launchTimestamp;
        _timestamp = timestamp;
        _allocatedBytes = allocatedBytes;
        _ticksPerMillisecond = Stopwatch.Frequency / 1000.0;
        for (var generation = 0; generation < _collectionsAtStart.Length; generation++)
            _collectionsAtStart[generation] = GC.CollectionCount(generation);
    }

    /// <summary>
    /// A recorder on the real clock, counted from the start of the process so that the time to the
    /// first frame includes the runtime's own start-up.
    /// </summary>
    public static FrameStatsRecorder StartedAtLaunch(int capacity = DefaultCapacity)
    {
        var now = Stopwatch.GetTimestamp();
        long sinceLaunch;
        try
        {
            sinceLaunch = (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            sinceLaunch = 0;
        }

        return new FrameStatsRecorder(capacity, now - Math.Max(0, sinceLaunch), Stopwatch.GetTimestamp,
            static () => GC.GetAllocatedBytesForCurrentThread());
    }

    public long Frames => _frames;

    /// <summary>Call before the frame reads its input.</summary>
    public void BeginFrame()
    {
        _frameStartAllocated = _allocatedBytes();
        _frameStartTimestamp = _timestamp();
        _inFrame = true;
    }

    /// <summary>Call after the frame's update and draw, before waiting for the display or for events.</summary>
    public void EndFrame(bool drawn)
    {
        var end = _timestamp();
        var allocated = _allocatedBytes();
        if (!_inFrame)
            return;

        _inFrame = false;
        RecordFrame((end - _frameStartTimestamp) / _ticksPerMillisecond, allocated - _frameStartAllocated, drawn, end);
    }

    /// <summary>Records one measured frame; <paramref name="endTimestamp"/> is when it ended.</summary>
    public void RecordFrame(double cpuMilliseconds, long allocatedBytes, bool drawn, long endTimestamp)
    {
        if (_frames < _cpuMilliseconds.Length)
            _cpuMilliseconds[_frames] = (float)cpuMilliseconds;
        _frames++;
        _cpuSumMilliseconds += cpuMilliseconds;
        if (cpuMilliseconds > _cpuMaxMilliseconds)
            _cpuMaxMilliseconds = cpuMilliseconds;
        _allocatedSum += allocatedBytes;
        if (allocatedBytes > _allocatedMax)
            _allocatedMax = allocatedBytes;
        if (drawn)
        {
            _drawnFrames++;
            if (_firstDrawnTimestamp < 0)
                _firstDrawnTimestamp = endTimestamp;
        }

        _lastTimestamp = endTimestamp;
    }

    /// <summary>The figures so far; this allocates, so call it once, at the end.</summary>
    public FrameStats Snapshot()
    {
        var kept = (int)Math.Min(_frames, _cpuMilliseconds.Length);
        var sorted = _cpuMilliseconds.AsSpan(0, kept).ToArray();
        Array.Sort(sorted);

        var collections = new int[3];
        for (var generation = 0; generation < collections.Length; generation++)
            collections[generation] = GC.CollectionCount(generation) - _collectionsAtStart[generation];

        return new FrameStats(
            Frames: _frames,
            DrawnFrames: _drawnFrames,
            SecondsToFirstDrawnFrame: _firstDrawnTimestamp < 0 ? null : Seconds(_firstDrawnTimestamp - _launchTimestamp),
            RunSeconds: Seconds(Math.Max(_lastTimestamp, _timestamp()) - _launchTimestamp),
            CpuP50Milliseconds: Percentile(sorted, 0.50),
            CpuP99Milliseconds: Percentile(sorted, 0.99),
            CpuMaxMilliseconds: _cpuMaxMilliseconds,
            CpuMeanMilliseconds: _frames == 0 ? 0 : _cpuSumMilliseconds / _frames,
            PercentileFrames: kept,
            AllocatedBytesMean: _frames == 0 ? 0 : (double)_allocatedSum / _frames,
            AllocatedBytesMax: _allocatedMax,
            CollectionsGen0: collections[0],
            CollectionsGen1: collections[1],
            CollectionsGen2: collections[2]);
    }

    private static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    /// <summary>Nearest rank: the smallest sample that at least <paramref name="fraction"/> of the samples do not exceed.</summary>
    private static double Percentile(float[] sorted, double fraction)
    {
        if (sorted.Length == 0)
            return 0;
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
