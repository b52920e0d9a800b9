using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Engine.Timing;

namespace Crossmere.Engine.Hosting;

public sealed class HeadlessHostOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Every frame is exactly 1/60 s (the default: exact and fast).</summary>
    public bool FixedStep { get; init; } = true;

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>The local date and time the run starts at.</summary>
    public DateTime Now { get; init; } = new(2024, 3, 9, 18, 5, 41, DateTimeKind.Local);

    /// <summary>Null: settings kept in memory for this run only.</summary>
    public string? SettingsPath { get; init; }

    public DataFolders? Folders { get; init; }

    /// <summary>Where log lines go besides the host's own memory of them.</summary>
    public ILog? Log { get; init; }

    /// <summary>Exceptions from components escape the frame (the default, for tests).</summary>
    public bool RethrowErrors { get; init; } = true;

    public IFrameDrawer? Renderer { get; init; }

    /// <summary>The run replays from its seed (the default); false stands for a normal window.</summary>
    public bool Replayable { get; init; } = true;
}

/// <summary>
/// The frame loop with no window: scripted input, a manual clock, a fixed date and a seeded random
/// source. Game tests and <c>--headless</c> runs drive it with <see cref="Step"/>,
/// <see cref="RunFor"/> and <see cref="Tap"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        Log = new MemoryLog(options.Log);
        Clock = new ManualClock();
        Date = new FixedDateSource(options.Now);
        Screen = new HeadlessScreen(options.ScreenWidth, options.ScreenHeight);
        Share = new HeadlessShareSheet(Log);
        Ads = new HeadlessRewardedVideo(Log);
        WebLinks = new HeadlessWebLinkOpener(Log);
        Input = new ScriptedInput();
        var settings = options.SettingsPath != null
            ? StoredSettings.Open(options.SettingsPath, Log, Date)
            : StoredSettings.InMemory(Log);
        Context = new GameServices
        {
            Clock = Clock,
            Log = Log,
            Random = new SeededRandom(options.Seed),
            Date = Date,
            Screen = Screen,
            Settings = settings,
            Share = Share,
            Ads = Ads,
            WebLinks = WebLinks,
            Folders = options.Folders,
        }.CreateContext();
        Context.RethrowErrors = options.RethrowErrors;
        Context.Time.FixedStep = options.FixedStep;
        Context.Replayable = options.Replayable;
        Loop = new FrameLoop(Context, Input, options.Renderer);
    }

    public GameContext Context { get; }
    public FrameLoop Loop { get; }
    public ManualClock Clock { get; }
    public FixedDateSource Date { get; }
    public HeadlessScreen Screen { get; }
    public HeadlessShareSheet Share { get; }
    public HeadlessRewardedVideo Ads { get; }
    public HeadlessWebLinkOpener WebLinks { get; }
    public MemoryLog Log { get; }
    public ScriptedInput Input { get; }

    public SceneManager Scenes => Context.Scenes;
    public GameTime Time => Context.Time;

    public HeadlessHost Register(string sceneName, Action<Scene> build)
    {
        Scenes.Register(sceneName, build);
        return this;
    }

    /// <summary>Loads a scene now (between frames a load takes effect at once).</summary>
    public void Load(string sceneName) => Scenes.LoadScene(sceneName);

    /// <summary>Runs frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(GameTime.FixedStepSeconds);
            Loop.RunFrame();
        }
    }

    /// <summary>Runs one frame that lasts <paramref name="seconds"/> of real time (a slow frame).</summary>
    public void StepFrame(double seconds)
    {
        Clock.Advance(seconds);
        Loop.RunFrame(seconds);
    }

    /// <summary>Runs frames of 1/60 s until at least <paramref name="seconds"/> of real time have passed; returns the frames run.</summary>
    public int RunFor(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / GameTime.FixedStepSeconds - 1e-6);
        Step(frames);
        return frames;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    /// <summary>
    /// A touch (and primary-button press) at a screen point: pressed in one frame, released in the
    /// next. Runs every frame of the input script, this tap's two included.
    /// </summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.Tap(screenPoint);
        PlayScript();
    }

    /// <summary>A key press in one frame (with shift or control held when asked); runs every frame of the input script.</summary>
    public void PressKey(Key key, bool shift = false, bool control = false)
    {
        Input.PressKey(key, shift, control);
        PlayScript();
    }

    /// <summary>Text typed in one frame; runs every frame of the input script.</summary>
    public void TypeText(string text)
    {
        Input.TypeText(text);
        PlayScript();
    }

    /// <summary>Runs frames until the input script is used up.</summary>
    public void PlayScript()
    {
        while (Input.Pending > 0)
            Step();
    }
}
