using System.Diagnostics;

namespace Crossmere.Desktop.Diagnostics;

/// <summary>
/// Collects per-frame CPU time, wall time and managed allocations for <c>--stats</c>. A frame's
/// CPU time is the game thread's own (update plus draw), read from the thread's CPU clock, so
/// the display's wait and a software rasteriser's threads are left out; wall time is kept beside
/// it. Recording a frame allocates nothing: the sample buffers are made once, up front, and
/// frames beyond their capacity still count towards frames, means and maxima but not towards the
/// percentiles.
/// </summary>
public sealed class FrameStatsRecorder
{
    /// <summary>An hour at 60 frames a second.</summary>
    public const int DefaultCapacity = 60 * 60 * 60;

    private readonly Func<long> _timestamp;
    private readonly Func<long> _allocatedBytes;
    private readonly Func<long>? _threadCpuNanoseconds;
    private readonly long _launchTimestamp;
    private readonly Series _cpu;
    private readonly Series _wall;
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int[] _collectionsAtPlay = new int[3];
    private readonly double _ticksPerMillisecond;

    private long _frameStartTimestamp;
    private long _frameStartCpu;
    private long _frameStartAllocated;
    private bool _inFrame;

    private long _frames;
    private long _drawnFrames;
    private long _firstDrawnTimestamp = -1;
    private long _firstPlayTimestamp = -1;
    private bool _playBegun;
    private long _allocatedSum;
    private long _allocatedMax;
    private long _lastTimestamp;
    private readonly SlowFrame[] _slowest = new SlowFrame[SlowestKept];
    private readonly AllocatingFrame[] _allocating = new AllocatingFrame[AllocatingKept];
    private long _allocatingFrames;

    /// <summary>How many of the costliest frames the report names.</summary>
    public const int SlowestKept = 5;

    /// <summary>How many of the frames that allocate are kept, first first: in play there should be none.</summary>
    public const int AllocatingKept = 16;

    /// <param name="capacity">frames whose times are kept for the percentiles</param>
    /// <param name="launchTimestamp">when the program started, on the <paramref name="timestamp"/> scale</param>
    /// <param name="timestamp">a monotonic clock in <see cref="Stopwatch"/> ticks</param>
    /// <param name="allocatedBytes">bytes allocated so far by the frame loop's thread</param>
    /// <param name="threadCpuNanoseconds">CPU time used so far by the frame loop's thread; null counts wall time as CPU time</param>
    public FrameStatsRecorder(int capacity, long launchTimestamp, Func<long> timestamp, Func<long> allocatedBytes,
        Func<long>? threadCpuNanoseconds = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Array.Fill(_slowest, new SlowFrame(-1, 0, 0, 0));
        _cpu = new Series(capacity);
        _wall = new Series(capacity);
        _launchTimestamp = launchTimestamp;
        _lastTimestamp = launchTimestamp;
        _timestamp = timestamp;
        _allocatedBytes = allocatedBytes;
        _threadCpuNanoseconds = threadCpuNanoseconds;
        _ticksPerMillisecond = Stopwatch.Frequency / 1000.0;
        for (var generation = 0; generation < _collectionsAtStart.Length; generation++)
            _collectionsAtStart[generation] = _collectionsAtPlay[generation] = GC.CollectionCount(generation);
    }

    /// <summary>
    /// A recorder on the real clocks, counted from the start of the process so that the time to
    /// the first frame includes the runtime's own start-up.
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
            static () => GC.GetAllocatedBytesForCurrentThread(), ThreadCpuClock.Available ? ThreadCpuClock.Nanoseconds : null);
    }

    public long Frames => _frames;

    /// <summary>True when frame CPU time is the thread's own; false when it is wall time.</summary>
    public bool MeasuresThreadCpu => _threadCpuNanoseconds is not null;

    /// <summary>
    /// Call once everything is loaded, before the first frame of play: collections from here on
    /// are counted apart from those of the start-up.
    /// </summary>
    public void BeginPlay()
    {
        for (var generation = 0; generation < _collectionsAtPlay.Length; generation++)
            _collectionsAtPlay[generation] = GC.CollectionCount(generation);
        _playBegun = true;
    }

    /// <summary>Call before the frame reads its input.</summary>
    public void BeginFrame()
    {
        _frameStartAllocated = _allocatedBytes();
        _frameStartTimestamp = _timestamp();
        _frameStartCpu = _threadCpuNanoseconds?.Invoke() ?? 0;
        _inFrame = true;
    }

    /// <summary>Call after the frame's update and draw, before waiting for the display or for events.</summary>
    public void EndFrame(bool drawn)
    {
        var cpu = _threadCpuNanoseconds?.Invoke() ?? 0;
        var end = _timestamp();
        var allocated = _allocatedBytes();
        if (!_inFrame)
            return;

        _inFrame = false;
        var wall = (end - _frameStartTimestamp) / _ticksPerMillisecond;
        var cpuMilliseconds = _threadCpuNanoseconds is null ? wall : (cpu - _frameStartCpu) / 1e6;
        RecordFrame(cpuMilliseconds, wall, allocated - _frameStartAllocated, drawn, end);
    }

    /// <summary>Records one measured frame; <paramref name="endTimestamp"/> is when it ended.</summary>
    private void RecordFrame(double cpuMilliseconds, double wallMilliseconds, long allocatedBytes, bool drawn, long endTimestamp)
    {
        KeepIfSlow(new SlowFrame(_frames, cpuMilliseconds, wallMilliseconds, allocatedBytes));
        _cpu.Add(_frames, cpuMilliseconds);
        _wall.Add(_frames, wallMilliseconds);
        _frames++;
        _allocatedSum += allocatedBytes;
        if (allocatedBytes > 0)
        {
            if (_allocatingFrames < _allocating.Length)
                _allocating[_allocatingFrames] = new AllocatingFrame(_frames - 1, allocatedBytes);
            _allocatingFrames++;
        }
        if (allocatedBytes > _allocatedMax)
            _allocatedMax = allocatedBytes;
        if (drawn)
        {
            _drawnFrames++;
            if (_firstDrawnTimestamp < 0)
                _firstDrawnTimestamp = endTimestamp;
            if (_playBegun && _firstPlayTimestamp < 0)
                _firstPlayTimestamp = endTimestamp;
        }

        _lastTimestamp = endTimestamp;
    }

    // The few costliest frames, dearest first, so a report says where to look.
    private void KeepIfSlow(SlowFrame frame)
    {
        var at = 0;
        while (at < _slowest.Length && _slowest[at].Frame >= 0 && _slowest[at].CpuMilliseconds >= frame.CpuMilliseconds)
            at++;
        if (at == _slowest.Length)
            return;
        Array.Copy(_slowest, at, _slowest, at + 1, _slowest.Length - at - 1);
        _slowest[at] = frame;
    }

    private MemoryReport? _memory;

    /// <summary>
    /// Notes where the memory is now, with what the GPU holds: the host calls it when play ends,
    /// before the window and its textures are let go. Without it the report tells the memory at
    /// the time it is made.
    /// </summary>
    public void NoteMemory(TextureMemory textures) => _memory = MemoryReport.Now(textures);

    /// <summary>The figures so far; this allocates, so call it once, at the end.</summary>
    public FrameStats Snapshot()
    {
        var collections = new int[3];
        var inPlay = new int[3];
        for (var generation = 0; generation < collections.Length; generation++)
        {
            var now = GC.CollectionCount(generation);
            collections[generation] = now - _collectionsAtStart[generation];
            inPlay[generation] = now - _collectionsAtPlay[generation];
        }

        return new FrameStats(
            Frames: _frames,
            DrawnFrames: _drawnFrames,
            SecondsToFirstDrawnFrame: _firstDrawnTimestamp < 0 ? null : Seconds(_firstDrawnTimestamp - _launchTimestamp),
            SecondsToFirstPlayFrame: _firstPlayTimestamp < 0 ? null : Seconds(_firstPlayTimestamp - _launchTimestamp),
            RunSeconds: Seconds(Math.Max(_lastTimestamp, _timestamp()) - _launchTimestamp),
            Cpu: _cpu.Summary(_frames),
            Wall: _wall.Summary(_frames),
            CpuIsThreadTime: MeasuresThreadCpu,
            AllocatedBytesMean: _frames == 0 ? 0 : (double)_allocatedSum / _frames,
            AllocatedBytesMax: _allocatedMax,
            Collections: new GcCounts(collections[0], collections[1], collections[2]),
            CollectionsInPlay: new GcCounts(inPlay[0], inPlay[1], inPlay[2]),
            Slowest: [.. _slowest.Where(f => f.Frame >= 0)])
        {
            FramesThatAllocated = _allocatingFrames,
            AllocatingFrames = _allocating[..(int)Math.Min(_allocatingFrames, _allocating.Length)],
            PeakResidentBytes = PeakMemory.ResidentBytes(),
            Memory = _memory ?? MemoryReport.Now(null),
        };
    }

    private static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    /// <summary>One measure per frame: the kept samples for the percentiles, the sum and the maximum of all.</summary>
    private sealed class Series(int capacity)
    {
        private readonly float[] _samples = new float[capacity];
        private double _sum;
        private double _max;

        public void Add(long frame, double milliseconds)
        {
            if (frame < _samples.Length)
                _samples[frame] = (float)milliseconds;
            _sum += milliseconds;
            if (milliseconds > _max)
                _max = milliseconds;
        }

        public FrameTimes Summary(long frames)
        {
            var kept = (int)Math.Min(frames, _samples.Length);
            var sorted = _samples.AsSpan(0, kept).ToArray();
            Array.Sort(sorted);
            // The samples are kept as floats, which may round a frame up past the exact maximum.
            return new FrameTimes(Math.Min(Percentile(sorted, 0.50), _max), Math.Min(Percentile(sorted, 0.99), _max), _max,
                frames == 0 ? 0 : _sum / frames, kept);
        }

        /// <summary>Nearest rank: the smallest sample that at least <paramref name="fraction"/> of the samples do not exceed.</summary>
        private static double Percentile(float[] sorted, double fraction)
        {
            if (sorted.Length == 0)
                return 0;
            var rank = (int)Math.Ceiling(fraction * sorted.Length);
            return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
        }
    }
}
