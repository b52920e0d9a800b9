using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// The C library keeps freed memory for the next allocation; after loading, the pictures' native
/// buffers and the graphics driver's staging copies are freed for good, so their pages go back.
/// </summary>
internal static partial class NativeHeap
{
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it returns memory its own way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
