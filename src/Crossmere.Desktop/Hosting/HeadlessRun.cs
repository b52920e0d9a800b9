using System.Diagnostics;
using System.Runtime.CompilerServices;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Timing;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// <c>--headless</c>: the same frame loop with no window, no sound and no pictures. With
/// <c>--fixed-step</c> the frames follow one another flat out, each exactly 1/60 s of game time;
/// without it they are paced to 60 a second of real time.
/// </summary>
public sealed class HeadlessRun
{
    private readonly GameSession _session;
    private readonly FrameStatsRecorder? _stats;
    private readonly ManualClock? _manual;
    private readonly Stopwatch _real = Stopwatch.StartNew();

    public HeadlessRun(GameSession session, FrameStatsRecorder? stats)
    {
        _session = session;
        _stats = stats;
        var log = session.Log;
        IFrameClock clock;
        if (session.Options.FixedStep)
            clock = _manual = new ManualClock();
        else
            clock = new StopwatchClock();
        Context = session.CreateContext(clock, new HeadlessScreen(), new HeadlessShareSheet(log), new HeadlessRewardedVideo(log),
            new HeadlessWebLinkOpener(log), audio: null);
        Loop = new FrameLoop(Context);
    }

    public GameContext Context { get; }

    public FrameLoop Loop { get; }

    public void Run()
    {
        WarmUp();
        _stats?.BeginPlay();
        while (!_session.ShouldStop(Context))
            Frame();
    }

    /// <summary>
    /// Like the window, the run begins with the sprites drawn, the music made and the code
    /// compiled, on every core but one: drawing a scene's pictures the first time it was built
    /// cost the results screen and the options a frame of 100-250 ms, and the match's music its
    /// first frame. Nothing is shown or heard, but the scenes read the pictures and clips, and a
    /// run's frames should be those of play, not of loading.
    /// </summary>
    private void WarmUp()
    {
        var watch = Stopwatch.StartNew();
        var art = Game.Art.GameArt.WarmAll(DesktopHost.ArtThreads);
        var code = CodeWarmer.WarmGame();
        var music = Game.Art.GameMusic.Warm();
        try
        {
            Task.WaitAll(art, code, music);
        }
        catch (AggregateException e)
        {
            // What failed to be made ahead is made when it is first asked for.
            _session.Log.Warn($"Making the art or music ahead failed: {e.GetBaseException().Message}");
        }

        _session.Log.Info($"Loaded in {watch.Elapsed.TotalMilliseconds:0} ms.");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Frame()
    {
        _stats?.BeginFrame();
        _manual?.Advance(GameTime.FixedStepSeconds);
        Loop.RunFrame();
        _stats?.EndFrame(drawn: false);
        if (_manual is null)
            Pace();
    }

    private void Pace()
    {
        var next = Context.Time.FrameCount * GameTime.FixedStepSeconds;
        var wait = next - _real.Elapsed.TotalSeconds;
        if (wait > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
