using Crossmere.Desktop.CommandLine;
using Crossmere.Engine.Storage;
using System.Text;
using System.Text.Json;

namespace Crossmere.Desktop.Diagnostics;

/// <summary>One measure of the frames: percentiles over the kept samples, maximum and mean over all frames.</summary>
public readonly record struct FrameTimes(double P50, double P99, double Max, double Mean, int PercentileFrames);

/// <summary>Garbage collections by generation (a collection of generation 2 counts in 0 and 1 too).</summary>
public readonly record struct GcCounts(int Gen0, int Gen1, int Gen2);

/// <summary>One frame of the run (counted from 0, the first frame recorded) and what it cost.</summary>
public readonly record struct SlowFrame(long Frame, double CpuMilliseconds, double WallMilliseconds, long AllocatedBytes);

/// <summary>A frame that put something on the managed heap, and how much.</summary>
public readonly record struct AllocatingFrame(long Frame, long Bytes);

/// <summary>The figures of one run, as <c>--stats</c> writes them.</summary>
/// <param name="Cpu">the game thread's CPU time per frame (update plus draw); wall time where the thread's clock cannot be read</param>
/// <param name="Wall">the same span of each frame in wall-clock time</param>
/// <param name="SecondsToFirstPlayFrame">from launch to the first drawn frame of play, everything loaded (the first scene on screen)</param>
/// <param name="Collections">since the program started</param>
/// <param name="CollectionsInPlay">since the start-up was over and the first frame of play began</param>
/// <param name="Slowest">the costliest frames by CPU time, dearest first</param>
public sealed record FrameStats(
    long Frames,
    long DrawnFrames,
    double? SecondsToFirstDrawnFrame,
    double? SecondsToFirstPlayFrame,
    double RunSeconds,
    FrameTimes Cpu,
    FrameTimes Wall,
    bool CpuIsThreadTime,
    double AllocatedBytesMean,
    long AllocatedBytesMax,
    GcCounts Collections,
    GcCounts CollectionsInPlay,
    IReadOnlyList<SlowFrame> Slowest)
{
    /// <summary>The process's peak resident memory so far, where the system tells it (Linux); null elsewhere.</summary>
    public long? PeakResidentBytes { get; init; }

    /// <summary>Where the resident memory is at the end of the run; null where it was not asked for.</summary>
    public MemoryReport? Memory { get; init; }

    /// <summary>How many frames allocated at all, and the first of them (loading a scene does; play should not).</summary>
    public long FramesThatAllocated { get; init; }
    public IReadOnlyList<AllocatingFrame> AllocatingFrames { get; init; } = [];

    public double CpuP50Milliseconds => Cpu.P50;
    public double CpuP99Milliseconds => Cpu.P99;
    public double CpuMaxMilliseconds => Cpu.Max;
    public double CpuMeanMilliseconds => Cpu.Mean;
    public int PercentileFrames => Cpu.PercentileFrames;
    public int CollectionsGen0 => Collections.Gen0;
    public int CollectionsGen1 => Collections.Gen1;
    public int CollectionsGen2 => Collections.Gen2;

    /// <summary>The JSON text; numbers are written the same way in every culture.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frames);
            json.WriteNumber("drawnFrames", DrawnFrames);
            if (SecondsToFirstDrawnFrame is { } first)
                json.WriteNumber("secondsToFirstDrawnFrame", Math.Round(first, 4));
            else
                json.WriteNull("secondsToFirstDrawnFrame");
            if (SecondsToFirstPlayFrame is { } play)
                json.WriteNumber("secondsToFirstPlayFrame", Math.Round(play, 4));
            else
                json.WriteNull("secondsToFirstPlayFrame");
            json.WriteNumber("runSeconds", Math.Round(RunSeconds, 3));
            if (PeakResidentBytes is { } peak)
                json.WriteNumber("peakResidentMegabytes", Math.Round(peak / (1024.0 * 1024.0), 1));

            if (Memory is { } memory)
                WriteMemory(json, memory);

            WriteTimes(json, "frameCpuMilliseconds", Cpu);
            json.WriteString("frameCpuClock", CpuIsThreadTime ? "thread" : "wall");
            WriteTimes(json, "frameWallMilliseconds", Wall);

            json.WriteStartObject("allocatedBytesPerFrame");
            json.WriteNumber("mean", Math.Round(AllocatedBytesMean, 1));
            json.WriteNumber("max", AllocatedBytesMax);
            json.WriteNumber("framesThatAllocated", FramesThatAllocated);
            json.WriteStartArray("firstAllocatingFrames");
            foreach (var frame in AllocatingFrames)
            {
                json.WriteStartObject();
                json.WriteNumber("frame", frame.Frame);
                json.WriteNumber("bytes", frame.Bytes);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();

            WriteCollections(json, "garbageCollections", Collections);
            WriteCollections(json, "garbageCollectionsInPlay", CollectionsInPlay);

            json.WriteStartArray("slowestFrames");
            foreach (var frame in Slowest)
            {
                json.WriteStartObject();
                json.WriteNumber("frame", frame.Frame);
                json.WriteNumber("cpuMilliseconds", Math.Round(frame.CpuMilliseconds, 4));
                json.WriteNumber("wallMilliseconds", Math.Round(frame.WallMilliseconds, 4));
                json.WriteNumber("allocatedBytes", frame.AllocatedBytes);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteTimes(Utf8JsonWriter json, string name, FrameTimes times)
    {
        json.WriteStartObject(name);
        json.WriteNumber("p50", Math.Round(times.P50, 4));
        json.WriteNumber("p99", Math.Round(times.P99, 4));
        json.WriteNumber("max", Math.Round(times.Max, 4));
        json.WriteNumber("mean", Math.Round(times.Mean, 4));
        json.WriteNumber("percentileFrames", times.PercentileFrames);
        json.WriteEndObject();
    }

    private static void WriteMemory(Utf8JsonWriter json, MemoryReport memory)
    {
        static void Megabytes(Utf8JsonWriter json, string name, long? bytes)
        {
            if (bytes is { } b)
                json.WriteNumber(name, Math.Round(b / (1024.0 * 1024.0), 1));
        }

        json.WriteStartObject("memoryAtEndMegabytes");
        Megabytes(json, "residentAnonymous", memory.ResidentAnonBytes);
        Megabytes(json, "residentFiles", memory.ResidentFileBytes);
        Megabytes(json, "residentShared", memory.ResidentSharedBytes);
        Megabytes(json, "managedHeap", memory.ManagedHeapBytes);
        Megabytes(json, "managedCommitted", memory.ManagedCommittedBytes);
        if (memory.Textures is { } textures)
        {
            Megabytes(json, "pictureTextures", textures.PictureBytes);
            json.WriteNumber("pictures", textures.Pictures);
            Megabytes(json, "fontTextures", textures.FontBytes);
            json.WriteNumber("fontAtlases", textures.FontAtlases);
        }
        json.WriteEndObject();
    }

    private static void WriteCollections(Utf8JsonWriter json, string name, GcCounts counts)
    {
        json.WriteStartObject(name);
        json.WriteNumber("gen0", counts.Gen0);
        json.WriteNumber("gen1", counts.Gen1);
        json.WriteNumber("gen2", counts.Gen2);
        json.WriteEndObject();
    }

    /// <summary>The --stats name of standard output.</summary>
    public const string StandardOutput = "-";

    /// <summary>
    /// Writes the JSON to <paramref name="path"/>: a plain file through a temporary file in the
    /// same folder, so a reader never sees half a report (the folder is made when missing); standard
    /// output ("-"), a device or a pipe straight into it, since renaming over one would put a plain
    /// file in its place.
    /// </summary>
    public void WriteTo(string path)
    {
        if (path == StandardOutput)
        {
            using var output = Console.OpenStandardOutput();
            WriteInto(output);
            return;
        }

        var full = Path.GetFullPath(path);
        if (OutputPaths.KindOf(full) == OutputPaths.Kind.Other)
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            WriteInto(stream);
            return;
        }

        // Through a symbolic link to the file it names, so the link stays a link.
        AtomicFile.WriteAllText(OutputPaths.ThroughLinks(full), ToJson());
    }

    private void WriteInto(Stream stream)
    {
        stream.Write(System.Text.Encoding.UTF8.GetBytes(ToJson()));
        stream.Flush();
    }
}
