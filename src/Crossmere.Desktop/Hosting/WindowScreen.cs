using Crossmere.Desktop.Window;
using Crossmere.Engine.Services;
using Raylib_cs;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// The screen as the game sees it through the window: the game view is the design canvas of the
/// layout shown (portrait 1080 x 1920 or landscape 1920 x 1080, fitted into the window), and the full-screen modes are the monitors' own.
/// </summary>
internal sealed class WindowScreen : IScreen
{
    private readonly GameWindow _window;
    private readonly List<ScreenResolution> _resolutions;

    /// <summary>The game view's design size as the window fits it now.</summary>
    private Letterbox Box => _window.Letterbox;

    public WindowScreen(GameWindow window)
    {
        _window = window;
        var modes = new SortedSet<ScreenResolution>(Comparer<ScreenResolution>.Create((a, b) =>
            (a.Width * a.Height, a.Width, a.RefreshRate).CompareTo((b.Width * b.Height, b.Width, b.RefreshRate))));
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
                modes.Add(new ScreenResolution(w, h, Math.Max(1, Raylib.GetMonitorRefreshRate(i))));
        }

        _resolutions = [.. modes];
    }

    public int Width => (int)Box.DesignWidth;

    public int Height => (int)Box.DesignHeight;

    public bool FullScreen => _window.IsFullScreen;

    public float Dpi
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
            var pixels = Raylib.GetMonitorWidth(monitor);
            return millimetres > 0 && pixels > 0 ? pixels * 25.4f / millimetres : 0f;
        }
    }

    public IReadOnlyList<ScreenResolution> Resolutions => _resolutions;

    /// <summary>The desktop keeps its own mode: full screen is the borderless window over the monitor, and the canvas is scaled into it.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (fullScreen != _window.IsFullScreen)
            _window.ToggleFullScreen();
    }
}
