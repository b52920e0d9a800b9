/*
 * Opens a window and its renderer on a background thread and lets tests run code there. The
 * constructor starts the thread and waits for it to report that opening has finished, well or
 * badly. After that the thread takes actions from a queue one at a time, and Run blocks its caller
 * until the action's result or exception comes back. Dispose sends the clean-up through the same
 * queue before closing it.
 */
using System.Collections.Concurrent;
using Crossmere.Desktop.Rendering;
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Tests.Services;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Tests.Window;

/// <summary>
/// One real window for the whole window collection, owned by one thread: Raylib's window and
/// GL context belong to the thread that opened them, and a process gets one window.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    /// <summary>
    /// Completed after a failed opening too, so the constructor need not sit out its full wait.
    /// </summary>
    private readonly TaskCompletionSource _opened = new();

    public WindowSession()
    {
        ConfigDirectory = Directory.CreateTempSubdirectory("crossmere-window-").FullName;
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        _opened.Task.Wait(TimeSpan.FromSeconds(30));
    }

    internal RecordingLog Log { get; } = new();
    public string ConfigDirectory { get; }
    public GameWindow? Window { get; private set; }
    public RaylibRenderer? Renderer { get; private set; }
    public double OpenMilliseconds { get; private set; }
    public (int Width, int Height) OpenSize { get; private set; }
    public string? Failure { get; private set; }

    private void Loop()
    {
        try
        {
            if (XDisplay.Ensure() is null)
                throw new InvalidOperationException("no X display");
            // Started after the display is ready, so the time to launch a virtual screen is not
            // counted as opening time.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            RaylibRenderer.PrefetchFont(new FontLocator());
            Window = GameWindow.Open(new WindowOptions { ConfigDirectory = ConfigDirectory }, Log);
            Renderer = new RaylibRenderer(Window, Log);
            Window.Poll();
            Renderer.DrawFrame(new Engine.Rendering.DrawList());
            OpenMilliseconds = sw.Elapsed.TotalMilliseconds;
            OpenSize = (Window.Width, Window.Height);
        }
        catch (Exception e)
        {
            // Kept as text because an exception escaping a thread would end the whole test
            // process. Run puts it into the message each caller sees.
            Failure = e.ToString();
        }
        _opened.SetResult();
        foreach (var action in _work.GetConsumingEnumerable())
            action();
    }

    /// <summary>Runs on the window's thread and waits for the answer.</summary>
    public T Run<T>(Func<GameWindow, RaylibRenderer, T> action)
    {
        // Do not call Run from inside an action: the thread would be waiting for work that only it
        // can do, until the timeout.
        if (Window is null || Renderer is null)
            throw new InvalidOperationException("the window did not open: " + Failure);
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            // The exception goes to the waiting caller, and the loop lives on for the next test.
            try { done.SetResult(action(Window, Renderer)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
    }

    public void Run(Action<GameWindow, RaylibRenderer> action) => Run((w, r) => { action(w, r); return 0; });

    public void Dispose()
    {
        // The renderer goes first, while the window it draws to still exists, and both go on the
        // thread that opened them. Only then may the queue be closed, since Run adds to it.
        if (Window is not null)
            Run((w, r) =>
            {
                r.Dispose();
                w.Dispose();
            });
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        try { Directory.Delete(ConfigDirectory, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "real window";
}
