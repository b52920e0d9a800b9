using Crossmere.Desktop.Services.Share;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Services.Ads;

/// <summary>
/// The rewarded video of the desktop: no ad network runs here, so the video is the game's own
/// short advertisement, played in the game window. It is ready a moment after initialisation
/// (as a network's first ad would be), and it reports Finished when watched to the end, Skipped
/// when skipped, and Failed when it could not be shown. The result arrives once, during a frame.
/// </summary>
public sealed class DesktopRewardedVideo(PanelHost panels) : IRewardedVideo
{
    /// <summary>Real seconds from initialisation until the first video is ready.</summary>
    public const double WarmUpSeconds = 0.5;

    public const string DefaultPlacement = "rewardedVideo";

    private double _readyAt;
    private HouseAdPanel? _showing;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public bool IsShowing => _showing != null;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
            return;
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
        _readyAt = panels.RealNow + WarmUpSeconds;
        panels.Log.Info($"rewarded video: the house video is loading (game {GameId}{(testMode ? ", test mode" : "")}).");
    }

    // The house video plays for every placement, so a placement is ready when the service is.
    public bool IsReady(string placement = "") =>
        IsInitialized && panels.IsAttached && _showing == null && panels.RealNow >= _readyAt - 1e-6;

    public void Show(string placement, Action<AdResult>? callback)
    {
        var name = string.IsNullOrEmpty(placement) ? DefaultPlacement : placement;
        if (!IsReady(placement))
        {
            panels.Log.Warn($"rewarded video '{name}': not ready{(IsShowing ? " (one is playing)" : "")}; failed.");
            // Reported in the next frame, never from inside the caller, so a caller that asks
            // again on failure cannot loop within one frame.
            if (panels.IsAttached)
                panels.Post(() => callback?.Invoke(AdResult.Failed));
            else
                callback?.Invoke(AdResult.Failed);
            return;
        }

        panels.Log.Info($"rewarded video '{name}': showing.");
        _showing = new HouseAdPanel(panels, result =>
        {
            _showing = null;
            panels.Log.Info($"rewarded video '{name}': {result}.");
            callback?.Invoke(result);
        });
    }

    /// <summary>The panel on screen, or null (for tests).</summary>
    internal HouseAdPanel? Panel => _showing;
}
