using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crossmere.Engine.Services;
using Raylib_cs;

namespace Crossmere.Desktop.Window;

/// <summary>
/// Sends Raylib's own warnings and errors to the game's log instead of standard output, and
/// drops its chatter (the INFO lines it prints by the dozen at start-up).
/// </summary>
internal static unsafe class RaylibLog
{
    private static ILog? _log;

    /// <summary>Set while a call whose failure the caller reports itself is made (one line, not two).</summary>
    public static bool Muted { get; set; }

    public static void Attach(ILog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var log = _log;
            if (log is null || Muted || level < (int)TraceLogLevel.Warning)
                return;
            string text;
            var buffer = stackalloc byte[512];
            if (OperatingSystem.IsWindows())
                text = new string(format);
            else
            {
                var n = VsnPrintF(buffer, 512, format, args);
                text = n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, 511));
            }
            if (level >= (int)TraceLogLevel.Error)
                log.Error("raylib: " + text);
            else
                log.Warn("raylib: " + text);
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
