using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Crossmere.Desktop.Audio;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Desktop.Rendering;
using Crossmere.Desktop.Services;
using Crossmere.Desktop.Services.Ads;
using Crossmere.Desktop.Services.Share;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Scenes;
using Raylib_cs;

namespace Crossmere.Desktop.Hosting;

public sealed record DesktopHostOptions
{
    /// <summary>Open the window hidden (pictures only).</summary>
    public bool Hidden { get; init; }

    /// <summary>Opening size; null picks one that fits the monitor, or the remembered one.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Keep the window's place in the config folder between launches.</summary>
    public bool RememberPlace { get; init; } = true;

    public FrameStatsRecorder? Stats { get; init; }
}

/// <summary>
/// The game in its window: Raylib drawing, input and sound behind the engine's frame loop, the
/// desktop panels for sharing and the rewarded video, the browser for web links. Runs frames
/// until the window closes or the session asks to quit; between them sleeps until the next
/// event or the next thing that is due, whichever comes first; pauses game time while the
/// window is away.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The master volume while the window is away: the music goes on, quietly.</summary>
    public const float AwayVolume = 0.25f;

    private readonly GameSession _session;
    private readonly FrameStatsRecorder? _stats;
    private readonly RaylibAudioDevice? _sound;
    private readonly bool _automated;
    private readonly bool _mayWait;
    private readonly Task<PixelImage[]> _art;

    // Pictures made ready on workers, waiting for the game thread to upload them: each is on the
    // GPU and its CPU copies gone within a frame or two, so loading never holds all of them twice.
    private readonly ConcurrentQueue<MipChain> _readyArt = new();
    private Task _sharpening = Task.CompletedTask;
    private readonly Task<PixelImage> _icon;
    private const int IconPixels = 256;
    private float _artScale;

    // Enough to make the art in about the time the window and the first scene take, few enough
    // that the drawing surfaces alive at once (16 bytes a pixel) stay a small part of the memory.
    internal static int ArtThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
    private readonly Task _music;
    private readonly Task _code;
    private DrawList? _loadingFrame;
    private bool _playing;
    private bool _disposed;

    public DesktopHost(GameSession session, DesktopHostOptions? options = null)
    {
        options ??= new DesktopHostOptions();
        _session = session;
        _stats = options.Stats;
        var launch = session.Options;
        var log = session.Log;
        // Raylib cannot survive a failed start of its window system, so no display is found out first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("the game window cannot be opened: no graphical display was found (DISPLAY is not set)");

        // fontconfig runs in another process: let it look while the window opens.
        var fonts = new FontLocator();
        RaylibRenderer.PrefetchFont(fonts);
        NativeHeap.MapLargeBlocksAlone();
        Window = GameWindow.Open(new WindowOptions
        {
            ConfigDirectory = options.RememberPlace ? session.Folders.ConfigDirectory : null,
            Hidden = options.Hidden,
            Size = options.Size,
        }, log);
        // The art is made for the layout the window's shape will get, so a wide window does not
        // have it made for the portrait canvas and then all over again on the first frame.
        Window.FitDesign(GameView.FirstSize(new Vector2(Window.Width, Window.Height)));
        ShowFirstFrame();
        // The sprites and the music are made on worker threads from now on (a scene that asks for
        // one first makes it itself, never twice), leaving a core to the game thread; each sprite's
        // smaller levels are made there too, so the game thread only uploads.
        var leaveOff = TextureCache.LevelsToLeaveOff(Window.Letterbox.Scale);
        var boardLeaveOff = TextureCache.LevelsToLeaveOff(Window.Letterbox.Scale * BoardArtShare);
        _art = GameArt.WarmAll(ArtThreads, picture =>
        {
            _readyArt.Enqueue(MipChain.Build(picture, picture, GameArt.IsBoardArt(picture) ? boardLeaveOff : leaveOff));
            // Only the GPU copy is drawn from now on.
            picture.DropPixels();
            CollectLoadingGarbage();
            return picture;
        });
        // The window's icon is read from pixels, so it gets a copy of its own.
        _icon = Task.Run(() => GameArt.AppIconAt(IconPixels));
        _music = GameMusic.Warm();
        _code = CodeWarmer.WarmGame();
        Renderer = new RaylibRenderer(Window, log, fonts) { IsBoardArt = GameArt.IsBoardArt };

        GameContext? context = null;
        Audio = RaylibAudioDevice.Open(log, () => context?.Time.RealTime ?? 0);
        _sound = Audio as RaylibAudioDevice;

        Panels = new PanelHost(log);
        var links = new XdgLinkOpener(log);
        var share = new DesktopShareSheet(Panels, links, new XdgPathOpener(log), new WindowClipboard(new Clipboard()),
            new RaylibPictureDecoder(log), session.Services.StoreLink);
        context = session.CreateContext(new StopwatchClock(), new WindowScreen(Window), share, new DesktopRewardedVideo(Panels), links, Audio);
        Context = context;
        Scenes = new SceneRenderer(context, Renderer);
        Loop = new FrameLoop(context, Window.Input, Scenes);
        Panels.Attach(context, Loop);

        // Automation (fixed steps, a frame budget, the bot) runs flat out and never pauses.
        _automated = launch.FixedStep || launch.MaxFrames is not null || launch.Autoplay;
        _mayWait = !_automated;
        if (launch.FixedStep)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Window.SetTargetFps(0);
        }

        if (launch.SnapshotsDirectory is { } folder)
            Snapshots = new SnapshotWriter(folder, Renderer, log, launch.SnapshotTimes);
        if (!_automated)
            Window.FocusChanged += OnFocusChanged;
        Renderer.Presenting = OnPresenting;
    }

    public GameWindow Window { get; }

    /// <summary>
    /// The window shows the game's navy at once, while the font, the sprites and the first scene
    /// load behind it, rather than staying blank for a second.
    /// </summary>
    private void ShowFirstFrame()
    {
        _stats?.BeginFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(GameWindow.BarColor));
        _stats?.EndFrame(drawn: true);
        Raylib.EndDrawing();
    }

    public RaylibRenderer Renderer { get; }
    public SceneRenderer Scenes { get; }
    public IAudioDevice Audio { get; }
    public PanelHost Panels { get; }
    public GameContext Context { get; }
    public FrameLoop Loop { get; }
    public SnapshotWriter? Snapshots { get; }

    /// <summary>True while the window sleeps between frames, until an event or the moment it set itself.</summary>
    public bool Asleep => Volatile.Read(ref _asleep);

    private bool _asleep;

    /// <summary>Runs frames until the window is closed or the session asks to stop; writes the end picture.</summary>
    public void Run()
    {
        FinishLoading();
        _stats?.BeginPlay();
        while (!Window.CloseRequested && !_session.ShouldStop(Context))
            Frame();
        _stats?.NoteMemory(Renderer.TextureMemory());
        Snapshots?.WriteEnd(Scenes.LastFrame);
    }

    /// <summary>
    /// Play begins with every sprite on the GPU and the music made: no frame of play then draws a
    /// picture, uploads one or waits for a worker, and the large buffers of the making are
    /// garbage before the first move rather than a collection in the middle of the match. The
    /// window keeps showing the navy and answering the desktop meanwhile.
    /// </summary>
    private void FinishLoading()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _artScale = Window.Letterbox.Scale;
        _artShare = BoardArtShare;
        _ = Renderer.ScaleChanged(_artScale, _artShare);
        while (!Finished(_art) && !Window.CloseRequested)
        {
            UploadReadyArt(int.MaxValue);
            ShowLoadingFrame();
        }
        UploadReadyArt(int.MaxValue);
        ReportFailure(_art);
        Wait(_icon);
        if (_icon.IsCompletedSuccessfully)
            GameWindow.SetIcon(_icon.Result);
        // Anything made coarser than the window now wants is drawn again from the first frame.
        _artScale = float.NaN;
        _loadingFrame = WarmUpList(_art.IsCompletedSuccessfully ? _art.Result : []);
        Wait(_music);
        Wait(_code);
        TextTools.PrepareBreaking();
        // The making's buffers (surfaces, straight pixels, synthesis) are garbage now: one full,
        // compacting collection here (10-30 ms) rather than one in the middle of the match, which
        // also gives the emptied heap back, and so does the native heap the pictures went through.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
        // Once more, now that all the code is compiled: the first frame of play finds everything
        // ready. An off-screen picture too: the end of a match draws one.
        ShowLoadingFrame();
        if (_loadingFrame is { } list)
            _ = Renderer.RenderToImage(list, 8, 8);
        _loadingFrame = null;
        _playing = true;
        _session.Log.Info($"Loaded in {watch.Elapsed.TotalMilliseconds:0} ms after the window was ready.");
    }

    /// <summary>
    /// The navy loading frame, with every picture, a text and a stroke drawn tiny in the corner in
    /// the navy itself: the graphics driver prepares its drawing of each of them now rather than
    /// in the first frame of play.
    /// </summary>
    private static DrawList WarmUpList(PixelImage[] pictures)
    {
        var navy = GameWindow.BarColor;
        var list = new DrawList { ClearColor = navy };
        foreach (var picture in pictures)
            list.AddQuad(picture, new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2), navy);
        list.AddText("Ag", new Vector2(0, 0), 40, navy);
        list.AddLine(new Vector2(0, 1), new Vector2(3, 1), 2, navy);
        ref var clipped = ref list.Add(DrawKind.Quad);
        clipped.P1 = new Vector2(2, 0);
        clipped.P2 = new Vector2(2, 2);
        clipped.P3 = new Vector2(0, 2);
        clipped.Tint = navy;
        clipped.Clip = new Vector4(0, 0, 1, 1);
        clipped.HasClip = true;
        return list;
    }

    private void Wait(Task task)
    {
        while (!Finished(task) && !Window.CloseRequested)
            ShowLoadingFrame();
        ReportFailure(task);
    }

    private void ReportFailure(Task task)
    {
        if (task.IsFaulted)
            // The game goes on: what failed to be made ahead is made when it is first asked for.
            _session.Log.Warn($"Making the art or music ahead failed: {task.Exception?.GetBaseException().Message}");
    }

    private static bool Finished(Task task)
    {
        try
        {
            return task.Wait(15);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private void ShowLoadingFrame()
    {
        if (_loadingFrame is { } list)
        {
            Renderer.DrawFrame(list);
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(GameWindow.BarColor));
        Raylib.EndDrawing();
    }

    // Kept small and free of loops so that it is compiled quickly the first time it runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Frame()
    {
        Volatile.Write(ref _asleep, false);
        var slept = Window.SleptSeconds;
        _stats?.BeginFrame();
        Window.Poll();
        FollowLayout();
        FollowWindowScale();
        _sound?.Update();
        if (slept > 0)
            Loop.RunFrameAfterSleep(slept);
        else
            Loop.RunFrame();
        Snapshots?.AfterFrame(Context, Scenes.LastFrame);
    }

    // The window's shape picks the layout before input is read, so the frame that switches maps
    // the pointer and draws with the new design already.
    private void FollowLayout()
    {
        var view = Context.View;
        view.WindowSize = new Vector2(Window.Width, Window.Height);
        view.Refresh(Context.Scenes.Loaded, Context.Ui);
        if (Window.Letterbox.DesignWidth != view.Size.X)
            Window.FitDesign(view.Size);
    }

    /// <summary>Sleeps shorter than this are not taken: the display's own pace is about as long.</summary>
    private const double ShortestSleepSeconds = 1.0 / 30.0;

    // Everything of the frame is drawn: the CPU work ends here, before the display is waited for.
    private void OnPresenting()
    {
        if (!_playing)
            return;
        _stats?.EndFrame(drawn: true);
        var sleep = _mayWait ? SecondsUntilDue() : 0;
        if (sleep < ShortestSleepSeconds || (double.IsFinite(sleep) && !Window.CanWakeItself))
            sleep = 0;
        Window.SleepSeconds = sleep;
        Volatile.Write(ref _asleep, sleep > 0 && Window.Input.Script is not { Pending: > 0 });
    }

    /// <summary>Ends the window's sleep now, from any thread.</summary>
    public void Wake() => Window.Wake();

    /// <summary>Real seconds until the next frame has something to do by itself; infinite when nothing is due.</summary>
    private double SecondsUntilDue()
    {
        if (Panels.IsAnimating || Snapshots is { Pending: true } || SharpeningArt)
            return 0;
        // While the window is away game time stands still: only the player's return is waited for.
        if (Context.Time.Paused)
            return double.PositiveInfinity;
        var input = Context.Input;
        if (input.TouchCount > 0 || input.PrimaryButton || input.TypedText.Length > 0 || SceneCatalog.KeepsTime(Context))
            return 0;
        return Activity.SecondsUntilDue(Context);
    }

    /// <summary>
    /// A window grown past the scale the art was uploaded for, or a picture drawn larger than it
    /// was uploaded for (the board zoomed in), gets the levels it left off: the pictures are drawn
    /// again on a worker and replace their coarser textures a few a frame.
    /// </summary>
    private void FollowWindowScale()
    {
        UploadReadyArt(ArtUploadsPerFrame);
        if (!_sharpening.IsCompleted)
            return;
        if (Renderer.TakeDrawnLarger() is { } larger)
        {
            DrawAgain(larger, "were drawn larger than their detail allows");
            return;
        }
        var scale = Window.Letterbox.Scale;
        var share = BoardArtShare;
        if (scale == _artScale && share == _artShare)
            return;
        _artScale = scale;
        _artShare = share;
        if (Renderer.ScaleChanged(scale, share) is { } coarse)
            DrawAgain(coarse, "lack detail the window now shows");
    }

    /// <summary>
    /// The share of the canvas's scale the board's art is drawn at: the wide board, zoomed out,
    /// shows it at about half its size; a zoom asks for more through <see cref="FollowWindowScale"/>.
    /// </summary>
    private float BoardArtShare => Window.Letterbox.DesignWidth > Window.Letterbox.DesignHeight ? GameArt.WideBoardArtShare : 1f;

    private float _artShare;

    // Apart from the per-frame check above, whose frames must allocate nothing: the lambda's
    // closure would otherwise be made on every call.
    private void DrawAgain(List<PixelImage> coarse, string why)
    {
        _session.Log.Info($"{coarse.Count} pictures {why}: they are drawn again with more detail.");
        _sharpening = Task.Run(() => GameArt.DrawAgain(coarse, (kept, drawn) => _readyArt.Enqueue(MipChain.Build(drawn, kept))));
    }

    private const int ArtUploadsPerFrame = 8;
    private const long LoadingGarbageBytes = 4 << 20;
    private long _collectedAt;

    /// <summary>
    /// Each picture leaves large buffers behind, which only a full collection takes back: one in
    /// the background every few pictures keeps loading from growing the heap by all of them.
    /// </summary>
    private void CollectLoadingGarbage()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var last = Interlocked.Read(ref _collectedAt);
        if (allocated - last > LoadingGarbageBytes && Interlocked.CompareExchange(ref _collectedAt, allocated, last) == last)
            GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
    }

    private bool SharpeningArt => !_sharpening.IsCompleted || !_readyArt.IsEmpty;

    private void UploadReadyArt(int most)
    {
        for (var i = 0; i < most && _readyArt.TryDequeue(out var chain); i++)
            Renderer.Keep(chain);
    }

    private void OnFocusChanged(bool focused)
    {
        Context.Time.Paused = !focused;
        Audio.MasterVolume = focused ? 1f : AwayVolume;
        _session.Log.Info(focused ? "The window is back: the game goes on." : "The window is away: the game is paused.");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Renderer.Presenting = null;
        Renderer.Dispose();
        (Audio as IDisposable)?.Dispose();
        Window.Dispose();
    }
}
