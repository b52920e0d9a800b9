using System.Text;

namespace Crossmere.Engine.Storage;

/// <summary>
/// Writes a file so that a crash or a full disk never leaves it half written: a temporary file in
/// the same folder, flushed to the disk, then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>How old a temporary must be before it counts as left behind: a write takes milliseconds.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Deletes the temporaries a killed run left in <paramref name="folder"/>: files named as this
    /// class names them (".NAME.ID.tmp"), only for <paramref name="fileName"/> when it is given,
    /// last written before <see cref="StaleAfter"/>, so another running copy's write is left alone.
    /// <paramref name="undotted"/> looks for "NAME.ID.tmp" instead, the form of a writer of its own.
    /// Returns how many went; a folder that cannot be read is skipped.
    /// </summary>
    public static int RemoveStale(string folder, string? fileName = null, bool undotted = false)
    {
        var removed = 0;
        try
        {
            var prefix = fileName is null ? "." : undotted ? $"{fileName}." : $".{fileName}.";
            foreach (var path in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                if (!IsTemporaryName(Path.GetFileName(path), prefix)
                    || DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < StaleAfter)
                    continue;
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return removed;
    }

    // ".NAME.ID.tmp" with NAME not empty and ID hexadecimal (a GUID, or a process id).
    private static bool IsTemporaryName(string name, string prefix)
    {
        var stem = name.AsSpan(0, name.Length - ".tmp".Length);
        var id = prefix.Length > 1 ? stem[prefix.Length..] : stem[(stem.LastIndexOf('.') + 1)..];
        var nameLength = stem.Length - id.Length - 1;
        return nameLength > 1 && !id.IsEmpty && !id.ContainsAnyExcept("0123456789abcdefABCDEF");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
