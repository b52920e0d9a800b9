namespace Crossmere.Desktop.Diagnostics;

/// <summary>What the GPU holds for the game: its pictures and its font atlases, bytes and counts.</summary>
public readonly record struct TextureMemory(long PictureBytes, int Pictures, long FontBytes, int FontAtlases);

/// <summary>
/// Where the resident memory is at the end of a run, for <c>--stats</c>: what the kernel counts
/// (anonymous, mapped files, shared; with a software renderer the textures are anonymous memory
/// too), the managed heap, and the textures the game uploaded.
/// </summary>
public sealed record MemoryReport(long? ResidentAnonBytes, long? ResidentFileBytes, long? ResidentSharedBytes,
    long ManagedHeapBytes, long ManagedCommittedBytes, TextureMemory? Textures)
{
    public static MemoryReport Now(TextureMemory? textures) => Now("/proc/self/status", textures);

    public static MemoryReport Now(string statusFile, TextureMemory? textures)
    {
        var gc = GC.GetGCMemoryInfo();
        return new MemoryReport(PeakMemory.StatusBytes(statusFile, "RssAnon:"), PeakMemory.StatusBytes(statusFile, "RssFile:"),
            PeakMemory.StatusBytes(statusFile, "RssShmem:"), gc.HeapSizeBytes, gc.TotalCommittedBytes, textures);
    }
}
