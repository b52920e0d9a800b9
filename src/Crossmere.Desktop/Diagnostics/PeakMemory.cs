namespace Crossmere.Desktop.Diagnostics;

/// <summary>The process's high-water mark of resident memory, as the kernel keeps it.</summary>
public static class PeakMemory
{
    /// <summary>Peak resident bytes of this process (VmHWM), or null where /proc cannot tell.</summary>
    public static long? ResidentBytes() => ResidentBytes("/proc/self/status");

    /// <summary>Peak resident bytes read from a /proc status file, or null when it has no VmHWM line.</summary>
    public static long? ResidentBytes(string statusFile) => StatusBytes(statusFile, "VmHWM:");

    /// <summary>The bytes of one kilobyte line of a /proc status file ("RssAnon:"), or null when it has none.</summary>
    public static long? StatusBytes(string statusFile, string field)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return ParseKilobytes(line.AsSpan(field.Length)) is { } kb ? kb * 1024 : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static long? ParseKilobytes(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        var end = text.IndexOf(' ');
        return long.TryParse(end < 0 ? text : text[..end], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var kb) ? kb : null;
    }
}
