using System.Runtime.InteropServices;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Input;

/// <summary>
/// Counts presses of the primary button as the X server reports them (XInput2 raw events, on a
/// connection of its own). Raylib only compares the button's state from one frame to the next,
/// so a press and its release that arrive within one frame (a touchpad tap, a quick click, a
/// click that wakes a sleeping window) leave no trace there; this count says they happened.
/// </summary>
internal sealed unsafe partial class RawClicks : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15;
    private const int AllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap;
    private readonly byte[] _event = new byte[192];
    private bool _disposed;

    private RawClicks(nint display, int opcode, byte[] buttonMap)
    {
        _display = display;
        _opcode = opcode;
        _buttonMap = buttonMap;
    }

    /// <summary>The watch, or null where there is no X server with XInput 2.1 (then Raylib's view is all there is).</summary>
    public static RawClicks? TryOpen(ILog log)
    {
        try
        {
            return Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Quick clicks are read from the window only: {e.Message}");
            return null;
        }
    }

    private static RawClicks? Open()
    {
        var display = XOpenDisplay(0);
        if (display == 0)
            return null;
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
            || XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is (2, 0))
        {
            XCloseDisplay(display);
            return null;
        }

        // Raw events are those of the device, before the player's button mapping (left-handed).
        var map = new byte[32];
        var buttons = XGetPointerMapping(display, map, map.Length);
        Array.Resize(ref map, Math.Clamp(buttons, 0, map.Length));

        var bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] = (byte)(1 << (RawButtonPress & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return new RawClicks(display, opcode, map);
    }

    /// <summary>Presses of the primary button since the last call.</summary>
    public int TakePresses()
    {
        var presses = 0;
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (Cookie*)ev;
                if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != _opcode || XGetEventData(_display, ev) == 0)
                    continue;
                if (cookie->Head.EvType == RawButtonPress && IsPrimary(_buttonMap, ((RawEvent*)cookie->Data)->Detail))
                    presses++;
                XFreeEventData(_display, ev);
            }
        }

        return presses;
    }

    /// <summary>The physical button <paramref name="physical"/> acts as the primary one under the player's button map.</summary>
    internal static bool IsPrimary(ReadOnlySpan<byte> buttonMap, int physical) =>
        physical >= 1 && physical <= buttonMap.Length ? buttonMap[physical - 1] == 1 : physical == 1;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    // What XGenericEventCookie and XIRawEvent begin with.
    [StructLayout(LayoutKind.Sequential)]
    private struct EventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public EventHead Head;
        public uint CookieId;
        public void* Data;
    }

    // XIRawEvent, up to the button.
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public EventHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(nint display, [Out] byte[] map, int count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
