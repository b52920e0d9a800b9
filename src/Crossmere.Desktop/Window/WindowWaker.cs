using System.Diagnostics;
using System.Runtime.InteropServices;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Window;

/// <summary>
/// Ends the window's wait for events at a chosen moment, or at once from any thread. Raylib's
/// wait (glfw's) has no time-out and glfw's own wake-up call is not exported, so a thread of its
/// own sends the window an empty client message on a connection of its own to the X server:
/// glfw wakes for it and drops it. Every Xlib call of that connection is made on that thread.
/// </summary>
internal sealed unsafe partial class WindowWaker : IDisposable
{
    private const int ClientMessage = 33;

    private readonly nint _display;
    private readonly nuint _window;
    private readonly nuint _atom;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly byte[] _event = new byte[192];
    private long _due = long.MaxValue;
    private bool _stopping;

    private WindowWaker(nint display, nuint window, nuint atom)
    {
        _display = display;
        _window = window;
        _atom = atom;
        _thread = new Thread(Run) { IsBackground = true, Name = "window waker" };
        _thread.Start();
    }

    /// <summary>
    /// The waker of this process's window, found on the X server by its process id; null where
    /// there is no X server to reach (then a window with something due does not sleep at all).
    /// </summary>
    public static WindowWaker? TryStart(ILog log)
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
                return Without(log, "the X server could not be reached");
            var pid = XInternAtom(display, "_NET_WM_PID", 1);
            // Another program's window may go while the tree is read: that error is no reason to end the game.
            var before = XSetErrorHandler(&IgnoreError);
            var window = pid == 0 ? 0 : Find(display, XDefaultRootWindow(display), pid, (nuint)Environment.ProcessId, 0);
            XSync(display, 0);
            XSetErrorHandler(before);
            if (window == 0)
            {
                XCloseDisplay(display);
                return Without(log, "the window was not found on the X server");
            }

            return new WindowWaker(display, window, XInternAtom(display, "CROSSMERE_WAKE", 0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Without(log, e.Message);
        }
    }

    private static WindowWaker? Without(ILog log, string why)
    {
        log.Info($"The window draws on while something is due, rather than sleeping until then: {why}.");
        return null;
    }

    // glfw marks its window with the process id; a window manager puts it inside frames of its
    // own, a few levels below the root.
    private static nuint Find(nint display, nuint window, nuint pidAtom, nuint pid, int depth)
    {
        if (depth > 0 && ProcessOf(display, window, pidAtom) == pid)
            return window;
        if (depth >= 4 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (Find(display, children[i], pidAtom, pid, depth + 1) is not 0 and var found)
                    return found;
            return 0;
        }
        finally
        {
            if (children != null)
                XFree(children);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    private static nuint ProcessOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return 0;
        try
        {
            // Format 32 comes back as C longs.
            return format == 32 && items == 1 && data != null ? *(nuint*)data : 0;
        }
        finally
        {
            if (data != null)
                XFree(data);
        }
    }

    /// <summary>The wait ends <paramref name="seconds"/> from now at the latest (any earlier wake-up still stands).</summary>
    public void WakeIn(double seconds)
    {
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, seconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            _due = Math.Min(_due, due);
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Ends the wait now, or the next one at once if the window is not waiting.</summary>
    public void WakeNow() => WakeIn(0);

    /// <summary>A frame runs anyway: nothing planned for the last wait is needed any more.</summary>
    public void Cancel()
    {
        lock (_gate)
            _due = long.MaxValue;
    }

    private void Run()
    {
        lock (_gate)
        {
            while (!_stopping)
            {
                var left = _due - Stopwatch.GetTimestamp();
                if (_due == long.MaxValue)
                {
                    Monitor.Wait(_gate);
                }
                else if (left > 0)
                {
                    Monitor.Wait(_gate, TimeSpan.FromTicks(Math.Max(1, left * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
                }
                else
                {
                    _due = long.MaxValue;
                    Send();
                }
            }
        }
    }

    private void Send()
    {
        fixed (byte* ev = _event)
        {
            var message = (ClientMessageEvent*)ev;
            *message = default;
            message->Type = ClientMessage;
            message->Display = _display;
            message->Window = _window;
            message->MessageType = _atom;
            message->Format = 32;
            // An empty mask sends it to the client that made the window: glfw.
            XSendEvent(_display, _window, 0, 0, ev);
            XFlush(_display);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
                return;
            _stopping = true;
            Monitor.Pulse(_gate);
        }

        _thread.Join();
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)] private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, byte* ev);
}
