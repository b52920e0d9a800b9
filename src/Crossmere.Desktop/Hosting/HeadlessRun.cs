using System.Diagnostics;
using System.Runtime.CompilerServices;
using Crossmere.Desktop.Diagnostics;
using Crossmere.Engine.Hosting;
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
        _stats?.BeginPlay();
        while (!_session.ShouldStop(Context))
            Frame();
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
