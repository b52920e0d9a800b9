using Crossmere.Engine.Input;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Engine.Timing;

namespace Crossmere.Engine.Scenes;

/// <summary>
/// The running engine as a component sees it (<c>Context</c> on every component): time, input,
/// the scenes, the sequence step and the platform services. The subsystems above the scenes (audio,
/// physics, drawing, tweens, the UI) attach themselves as parts, each read through an accessor in
/// its own folder, so that nothing below them has to know them. Built by the host
/// (<c>GameServices.CreateContext</c>).
/// </summary>
public sealed class GameContext
{
    private object?[] _parts = new object?[8];

    internal GameContext(IFrameClock clock, ILog log, IRandomSource random, IDateSource date, IScreen screen,
        StoredSettings settings, IShareSheet share, IRewardedVideo ads, IWebLinkOpener webLinks, DataFolders? folders)
    {
        Clock = clock;
        Log = log;
        Random = random;
        Date = date;
        Screen = screen;
        Settings = settings;
        Share = share;
        Ads = ads;
        WebLinks = webLinks;
        Folders = folders;
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(Time, Log, Handle);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }

    public IFrameClock Clock { get; }
    public ILog Log { get; }

    /// <summary>The one source of every random draw; replaceable so that a match can be replayed from a seed.</summary>
    public IRandomSource Random { get; set; }

    public IDateSource Date { get; }
    public IScreen Screen { get; }
    public StoredSettings Settings { get; }
    public IShareSheet Share { get; }
    public IRewardedVideo Ads { get; }
    public IWebLinkOpener WebLinks { get; }
    public DataFolders? Folders { get; }

    /// <summary>The game asked the program to end (a Quit button): the host finishes the frame and closes as the window's close does.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// True: an exception thrown by a component escapes the frame (tests). False: it is logged
    /// with the component's path and the frame goes on, as a player expects of a finished game.
    /// </summary>
    public bool RethrowErrors { get; set; }

    /// <summary>
    /// The run must play the same again from its seed (a seeded, headless or fixed-step run): game
    /// code then lets nothing depend on the wall clock, such as how far a search gets in its time.
    /// </summary>
    public bool Replayable { get; set; }

    /// <summary>Exceptions logged instead of thrown so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The part of type <typeparamref name="T"/>, or null when none is attached (a headless run draws nothing).</summary>
    internal T? FindPart<T>() where T : class
    {
        var i = PartSlot<T>.Index;
        return i < _parts.Length ? (T?)_parts[i] : null;
    }

    internal T Part<T>() where T : class =>
        FindPart<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    internal void SetPart<T>(T? part) where T : class
    {
        var i = PartSlot<T>.Index;
        if (i >= _parts.Length)
            Array.Resize(ref _parts, Math.Max(i + 1, _parts.Length * 2));
        _parts[i] = part;
    }

    internal bool Handle(Exception e, ITimedOwner owner, string where) => Handle(e, owner as Component, where);

    /// <summary>Decides the fate of an exception from game code: true to swallow it (after logging it).</summary>
    internal bool Handle(Exception e, Component? component, string where)
    {
        if (RethrowErrors)
            return false;
        ErrorCount++;
        var who = component == null ? "" : $" of {component.GetType().Name} on '{component.Object?.Path}'";
        Log.Error($"{where}{who} failed: {e}");
        return true;
    }

    // Every part type gets its own slot once, so that reading a part is an array index, not a look-up.
    private static class PartSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref PartSlots.Count) - 1;
    }

    private static class PartSlots
    {
        internal static int Count;
    }
}
