using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// The C library keeps freed memory for the next allocation. Loading frees large blocks by the
/// dozen (drawing surfaces, mip chains, the driver's staging copies), each needed once: they are
/// mapped on their own so that freeing one gives it back at once, and after loading whatever
/// else is free goes back too.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>Blocks of this size or more are mapped on their own (the C library's default moves up to 32 MB as blocks are freed).</summary>
    private const int OwnMappingBytes = 1 << 20;

    public static void MapLargeBlocksAlone() => Call(() => _ = MallOpt(MmapThreshold, OwnMappingBytes));

    public static void GiveBackFreePages() => Call(() => _ = MallocTrim(0));

    private static void Call(Action call)
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it returns memory its own way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
