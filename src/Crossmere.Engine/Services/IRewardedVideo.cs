namespace Crossmere.Engine.Services;

/// <summary>How a rewarded video ended.</summary>
public enum AdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>The rewarded-video ad service.</summary>
public interface IRewardedVideo
{
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    /// <summary>Whether the placement (empty: the default one) can be shown now.</summary>
    bool IsReady(string placement = "");

    /// <summary>Shows the placement (empty: the default one); the callback receives the result once.</summary>
    void Show(string placement, Action<AdResult>? callback);

    bool IsShowing { get; }
}

/// <summary>
/// The ad service of a run with no window: ready once initialised (unless told otherwise), and
/// every video ends at once with the configured result.
/// </summary>
public sealed class HeadlessRewardedVideo(ILog log) : IRewardedVideo
{
    private readonly List<string> _shown = [];

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public bool Ready { get; set; } = true;

    public AdResult Result { get; set; } = AdResult.Finished;

    public bool IsShowing => false;

    public IReadOnlyList<string> Shown => _shown;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsReady(string placement = "") => IsInitialized && Ready;

    public void Show(string placement, Action<AdResult>? callback)
    {
        if (!IsReady(placement))
        {
            callback?.Invoke(AdResult.Failed);
            return;
        }

        _shown.Add(placement);
        log.Info($"rewarded video '{placement}': {Result}");
        callback?.Invoke(Result);
    }
}
