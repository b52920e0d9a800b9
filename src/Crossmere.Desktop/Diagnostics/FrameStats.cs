using System.Text;
using System.Text.Json;

namespace Crossmere.Desktop.Diagnostics;

/// <summary>The figures of one run, as <c>--stats</c> writes them.</summary>
public sealed record FrameStats(
    long Frames,
    long DrawnFrames,
    double? SecondsToFirstDrawnFrame,
    double RunSeconds,
    double CpuP50Milliseconds,
    double CpuP99Milliseconds,
    double CpuMaxMilliseconds,
    double CpuMeanMilliseconds,
    int PercentileFrames,
    double AllocatedBytesMean,
    long AllocatedBytesMax,
    int CollectionsGen0,
    int CollectionsGen1,
    int CollectionsGen2)
{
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
            json.WriteNumber("runSeconds", Math.Round(RunSeconds, 3));

            json.WriteStartObject("frameCpuMilliseconds");
            json.WriteNumber("p50", Math.Round(CpuP50Milliseconds, 4));
            json.WriteNumber("p99", Math.Round(CpuP99Milliseconds, 4));
            json.WriteNumber("max", Math.Round(CpuMaxMilliseconds, 4));
            json.WriteNumber("mean", Math.Round(CpuMeanMilliseconds, 4));
            json.WriteNumber("percentileFrames", PercentileFrames);
            json.WriteEndObject();

            json.WriteStartObject("allocatedBytesPerFrame");
            json.WriteNumber("mean", Math.Round(AllocatedBytesMean, 1));
            json.WriteNumber("max", AllocatedBytesMax);
            json.WriteEndObject();

            json.WriteStartObject("garbageCollections");
            json.WriteNumber("gen0", CollectionsGen0);
            json.WriteNumber("gen1", CollectionsGen1);
            json.WriteNumber("gen2", CollectionsGen2);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the JSON to <paramref name="path"/> through a temporary file in the same folder, so a
    /// reader never sees half a report. Creates the folder when missing.
    /// </summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(Encoding.UTF8.GetBytes(ToJson()));
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }
}
