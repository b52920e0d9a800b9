using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Tests.Window;

/// <summary>Presses keys on the X server's own keyboard (the XTest extension), as a person would.</summary>
internal static class FakeKeyboard
{
    /// <summary>Presses and releases the key <paramref name="times"/> times in a row: all of it reaches the window together.</summary>
    public static void Taps(string keysym, int times)
    {
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            var code = XKeysymToKeycode(display, XStringToKeysym(keysym));
            Assert.NotEqual(0u, code);
            for (var i = 0; i < times; i++)
            {
                // A few milliseconds apart, as a person's (or xdotool's) presses are: X input
                // methods drop a second press with the very same time stamp.
                XTestFakeKeyEvent(display, code, 1, i == 0 ? 0u : 15u);
                XTestFakeKeyEvent(display, code, 0, 0);
            }
            XSync(display, 0);
            Thread.Sleep(100);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern uint XKeysymToKeycode(nint display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);
}
