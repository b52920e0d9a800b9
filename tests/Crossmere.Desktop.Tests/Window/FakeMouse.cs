using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Tests.Window;

/// <summary>Moves and clicks the X server's own pointer (the XTest extension), as a person's mouse would.</summary>
internal static class FakeMouse
{
    /// <summary>Puts the pointer at (x, y) of the screen and gives the keyboard to whatever window is under it.</summary>
    public static void MoveTo(int x, int y) => WithDisplay(d =>
    {
        XTestFakeMotionEvent(d, -1, x, y, 0);
        XSetInputFocus(d, 1, 1, 0); // PointerRoot: the focus follows the pointer
    });

    /// <summary>Presses and releases the primary button at once: both reach the window together.</summary>
    public static void QuickClick() => WithDisplay(d =>
    {
        XTestFakeButtonEvent(d, 1, 1, 0);
        XTestFakeButtonEvent(d, 1, 0, 0);
    });

    /// <summary>Presses (true) or releases (false) the primary button.</summary>
    public static void Button(bool down) => WithDisplay(d => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0));

    private static void WithDisplay(Action<nint> act)
    {
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            act(display);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
}
