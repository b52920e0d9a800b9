using System.Numerics;
using Crossmere.Desktop.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Services;
using Raylib_cs;
using EngineColor = Crossmere.Engine.Rendering.Color;

namespace Crossmere.Desktop.Window;

public sealed record WindowOptions
{
    /// <summary>
    /// The game's application id: the window's class, the name of its desktop entry and the id of
    /// its software-centre metadata, so the desktop ties the three together.
    /// </summary>
    public const string ApplicationId = "app.crossmere.Crossmere";

    public string Title { get; init; } = "Crossmere";

    /// <summary>Folder of window.json; null forgets the place between launches (tests).</summary>
    public string? ConfigDirectory { get; init; }

    public PixelImage? Icon { get; init; }

    /// <summary>Open hidden (tests, pictures only).</summary>
    public bool Hidden { get; init; }

    /// <summary>Opening size; null picks one that fits the monitor (or the remembered one).</summary>
    public (int Width, int Height)? Size { get; init; }
}

/// <summary>
/// The game's one desktop window: resizable, the game view's design canvas (portrait or landscape) fitted inside it,
/// F11 / Alt+Enter for borderless full screen, its place remembered between launches. Escape
/// never closes it (Escape is the game's back key); closing the window does.
/// All Raylib calls must come from the thread that opened it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>The colour of the bars beside or above the canvas: the deep navy of the game.</summary>
    public static readonly EngineColor BarColor = EngineColor.FromBytes(10, 14, 34);

    private readonly ILog _log;
    private readonly WindowPlacementStore? _store;
    private readonly WindowPlacement? _loaded;
    private WindowPlacement _windowed;
    private readonly RawClicks? _rawClicks;
    private readonly WindowWaker? _waker;
    private double _sleepRequested;
    private bool _waiting;
    private bool _everFocused;
    private bool _disposed;

    private GameWindow(ILog log, WindowPlacementStore? store, WindowPlacement? loaded, WindowPlacement windowed)
    {
        _log = log;
        _store = store;
        _loaded = loaded;
        _windowed = windowed;
        _rawClicks = RawClicks.TryOpen(log);
        _waker = WindowWaker.TryStart(log);
        Input = new RaylibInput(this, _rawClicks);
        IsFocused = Raylib.IsWindowFocused();
        _everFocused = IsFocused;
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _design.X, _design.Y);
    }

    // The design canvas the scenes are laid out in now: portrait until the game view says otherwise.
    private Vector2 _design = new(Letterbox.CanvasWidth, Letterbox.CanvasHeight);

    /// <summary>Fits the game view's design canvas (portrait or landscape) into the window from this frame on.</summary>
    public void FitDesign(Vector2 designSize)
    {
        _design = designSize;
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), designSize.X, designSize.Y);
    }

    /// <summary>Opens the window, or throws <see cref="InvalidOperationException"/> with a clear message when no display can be reached.</summary>
    public static GameWindow Open(WindowOptions options, ILog log)
    {
        RaylibLog.Attach(log);
        var store = options.ConfigDirectory is null ? null : new WindowPlacementStore(options.ConfigDirectory, log);
        var loaded = options.Size is null ? store?.Load() : null;

        // Open hidden at a provisional size, then size and place it for the monitor it landed on,
        // so the player never sees it jump.
        // No multisampling: every sprite and glyph is drawn smoothed into its own texture, so it
        // changes no pixel a player can see (at most 5 of 255 on an edge), while a software
        // renderer spent half of every frame on it, which made a resize to full size stall.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        var provisional = options.Size ?? (540, 960);
        // The window takes its class from the title it is made with and keeps it: made with the
        // application id, it gets the player's title before it is ever shown.
        Raylib.InitWindow(provisional.Width, provisional.Height, WindowOptions.ApplicationId);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the game window could not be opened: no graphical display was found (is DISPLAY set?)");
        Raylib.SetWindowTitle(options.Title);

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacementStore.MinWidth, WindowPlacementStore.MinHeight);

        var monitor = Raylib.GetCurrentMonitor();
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var placement = options.Size is { } size
            ? new WindowPlacement(0, 0, size.Width, size.Height) with { X = CentreX(monitors, monitor, size.Width), Y = CentreY(monitors, monitor, size.Height) }
            : WindowPlacementStore.Choose(loaded, monitors, monitor);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (options.Icon is { } icon)
            SetIcon(icon);

        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);
        if (!options.Hidden)
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        return new GameWindow(log, store, loaded, placement);
    }

    private static int CentreX(List<MonitorArea> monitors, int index, int width) =>
        monitors.Count == 0 ? 0 : monitors[Math.Clamp(index, 0, monitors.Count - 1)] is var m ? m.X + (m.Width - width) / 2 : 0;

    private static int CentreY(List<MonitorArea> monitors, int index, int height) =>
        monitors.Count == 0 ? 0 : monitors[Math.Clamp(index, 0, monitors.Count - 1)] is var m ? m.Y + (m.Height - height) / 2 : 0;

    public RaylibInput Input { get; }

    /// <summary>The canvas-to-window transform for this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The player closed the window (the close button or the desktop's close shortcut).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused { get; private set; }

    /// <summary>
    /// Raised on the frame the window gains (true) or loses (false) the keyboard focus: the loop
    /// pauses game time and lowers the music. A window that never had the focus (no window manager
    /// gives it, as in a kiosk) is not away, so the loss is only raised after a gain.
    /// </summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Set by the frame loop for each frame: 0 draws the next frame at the display's pace; more
    /// lets the window sleep after this frame until the player does something or that many
    /// seconds have passed, whichever comes first (infinite: until the player does something).
    /// Applied at the end of the frame; ignored while a simulated-input script still has steps.
    /// </summary>
    public double SleepSeconds
    {
        get => _sleepRequested;
        set => _sleepRequested = double.IsNaN(value) ? 0 : Math.Max(0, value);
    }

    /// <summary>True when a sleep of a limited length can be kept to; without it only endless sleeps are taken.</summary>
    public bool CanWakeItself => _waker is not null;

    /// <summary>Ends the window's sleep now (or the next one at once). Any thread: a worker that finishes calls it.</summary>
    public void Wake() => _waker?.WakeNow();

    /// <summary>Frames per second cap; 0 leaves only VSync (or nothing) to pace the loop.</summary>
    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Reads the window's state for a new frame: size, focus, the full-screen keys. Call once at the start of every frame.</summary>
    public void Poll()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullScreen();

        // The frame runs now: whatever it slept for is seen to in it.
        _waker?.Cancel();
        var focused = Raylib.IsWindowFocused();
        if (focused != IsFocused)
        {
            IsFocused = focused;
            if (focused || _everFocused)
                FocusChanged?.Invoke(focused);
            _everFocused |= focused;
        }

        if (!IsFullScreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized())
        {
            var p = Raylib.GetWindowPosition();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // The minimum size is only a hint to the window manager; without one (or with one
            // that ignores it) the window is put back to the smallest size the game is laid out for.
            if (w < WindowPlacementStore.MinWidth || h < WindowPlacementStore.MinHeight)
            {
                w = Math.Max(w, WindowPlacementStore.MinWidth);
                h = Math.Max(h, WindowPlacementStore.MinHeight);
                Raylib.SetWindowSize(w, h);
            }

            // Only a move or resize makes a new record, so a steady frame allocates nothing.
            if (w > 0 && h > 0 && (_windowed.X != (int)p.X || _windowed.Y != (int)p.Y || _windowed.Width != w || _windowed.Height != h))
                _windowed = new WindowPlacement((int)p.X, (int)p.Y, w, h);
        }

        FitDesign(_design);
    }

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        FitDesign(_design);
    }

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    public static unsafe void SetIcon(PixelImage icon)
    {
        fixed (byte* pixels = icon.Rgba)
        {
            // glfw copies the pixels, so pinning for the call is enough.
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Called by the renderer just before the frame is shown and the next events are read.</summary>
    internal void ApplyEventWaiting()
    {
        var sleep = _sleepRequested;
        var wait = sleep > 0 && (double.IsPositiveInfinity(sleep) || _waker is not null) && !Input.ScriptPending && !Input.ClickPending;
        if (wait && !double.IsPositiveInfinity(sleep))
            _waker!.WakeIn(sleep);
        SleptSeconds = wait ? sleep : 0;
        if (wait == _waiting)
            return;
        _waiting = wait;
        if (wait)
            Raylib.EnableEventWaiting();
        else
            Raylib.DisableEventWaiting();
    }

    /// <summary>How long the window may have slept after the last frame (0: it did not sleep; infinite: until an event).</summary>
    public double SleptSeconds { get; private set; }

    /// <summary>The last windowed place and size (what window.json will hold).</summary>
    public WindowPlacement WindowedPlacement => _windowed;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_store is not null && _windowed != _loaded)
            _store.Save(_windowed);
        _rawClicks?.Dispose();
        _waker?.Dispose();
        Raylib.CloseWindow();
    }
}
