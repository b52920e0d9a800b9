using Crossmere.Engine.Audio;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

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

    /// <summary>The engine over these services, with every subsystem attached.</summary>
    public GameContext CreateContext()
    {
        var context = new GameContext(Clock, Log, Random, Date, Screen, Settings, Share, Ads, WebLinks, Folders);
        context.SetPart(Audio ?? new SilentAudioDevice(() => context.Time.RealTime));
        context.SetPart(new Physics2D());
        context.SetPart(new TweenManager(context));
        context.SetPart(new UiEventSystem());
        var view = new GameView();
        context.SetPart(view);
        context.SetPart<IDesignSize>(view);
        return context;
    }
}
