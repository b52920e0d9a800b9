using Crossmere.Engine.Audio;
using Crossmere.Engine.Input;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;

namespace Crossmere.Engine.Hosting;

/// <summary>The outside world as the host provides it; everything is passed in, nothing is a static.</summary>
public sealed class GameServices
{
    public required IFrameClock Clock { get; init; }
    public required ILog Log { get; init; }
    public required IRandomSource Random { get; init; }
    public required IDateSource Date { get; init; }
    public required IScreen Screen { get; init; }
    public required StoredSettings Settings { get; init; }
    public required IShareSheet Share { get; init; }
    public required IRewardedVideo Ads { get; init; }
    public required IWebLinkOpener WebLinks { get; init; }

    /// <summary>Null: a silent device that keeps playback time (no sound card, or a headless run).</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>Folders of the database, log and pictures; null when the run keeps no files.</summary>
    public DataFolders? Folders { get; init; }
}

/// <summary>
/// The running engine as a component sees it (<c>Context</c> on every component): time, input,
/// the scenes, the sequence and tween steps, the point query and the platform services.
/// </summary>
public sealed class GameContext
{
    public GameContext(GameServices services)
    {
        Clock = services.Clock;
        Log = services.Log;
        Random = services.Random;
        Date = services.Date;
        Screen = services.Screen;
        Settings = services.Settings;
        Share = services.Share;
        Ads = services.Ads;
        WebLinks = services.WebLinks;
        Folders = services.Folders;
        Audio = services.Audio ?? new SilentAudioDevice(() => Time.RealTime);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Physics = new Physics2D();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public Physics2D Physics { get; }

    /// <summary>Routes the pointer to the UI controls; run by the frame loop before the updates.</summary>
    public UI.UiEventSystem Ui { get; } = new();

    /// <summary>The game view: which layout the window shows and the design size it is drawn at.</summary>
    public UI.GameView View { get; } = new();

    /// <summary>The design size of the game view: what a camera without a picture of its own draws into.</summary>
    public System.Numerics.Vector2 ViewSize => View.Size;

    /// <summary>The window's scene drawing, when there is a window; null in a headless run.</summary>
    public Rendering.ICameraRenderer? SceneRenderer { get; set; }

    public IFrameClock Clock { get; }
    public ILog Log { get; }

    /// <summary>The one source of every random draw; replaceable so that a match can be replayed from a seed.</summary>
    public IRandomSource Random { get; set; }

    public IDateSource Date { get; }
    public IScreen Screen { get; }
    public StoredSettings Settings { get; }
    public IAudioDevice Audio { get; }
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

    /// <summary>Exceptions logged instead of thrown so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Decides the fate of an exception from game code: true to swallow it (after logging it).</summary>
    internal bool Handle(Exception e, ITimedOwner owner, string where) => Handle(e, owner as Component, where);

    internal bool Handle(Exception e, Component? component, string where)
    {
        if (RethrowErrors)
            return false;
        ErrorCount++;
        var who = component == null ? "" : $" of {component.GetType().Name} on '{component.Object?.Path}'";
        Log.Error($"{where}{who} failed: {e}");
        return true;
    }
}
