namespace Crossmere.Engine.Services;

/// <summary>How a share ended. The names are shown in the log as they stand.</summary>
public enum ShareResult
{
    Unknown = 0,
    Success = 1,
    Cancel = 2,
    Fail = 3,
}

/// <summary>The system's share sheet: hands files or text to another app.</summary>
public interface IShareSheet
{
    /// <summary>Raised once per share, when it ends.</summary>
    event Action<ShareResult>? Completed;

    /// <summary>The identifier that aims a share at the Facebook app.</summary>
    string FacebookTarget { get; }

    /// <param name="targetApp">An app identifier, or empty to let the player pick.</param>
    void ShareFiles(IReadOnlyList<string> paths, string subject, string message, string targetApp = "");

    void ShareText(string message, string targetApp = "");
}

/// <summary>One request made to a share sheet.</summary>
public sealed record ShareRequest(IReadOnlyList<string> Paths, string Subject, string Message, string TargetApp);

/// <summary>
/// The share sheet of a run with no window: it keeps the requests and ends every share with the
/// configured result.
/// </summary>
public sealed class HeadlessShareSheet(ILog log) : IShareSheet
{
    private readonly List<ShareRequest> _requests = [];

    public event Action<ShareResult>? Completed;

    public string FacebookTarget => "com.facebook.katana";

    /// <summary>The result every share reports.</summary>
    public ShareResult Result { get; set; } = ShareResult.Success;

    public IReadOnlyList<ShareRequest> Requests => _requests;

    public void ShareFiles(IReadOnlyList<string> paths, string subject, string message, string targetApp = "") =>
        Share(new ShareRequest([.. paths], subject, message, targetApp));

    public void ShareText(string message, string targetApp = "") => Share(new ShareRequest([], "", message, targetApp));

    private void Share(ShareRequest request)
    {
        _requests.Add(request);
        log.Info($"share: {request.Paths.Count} file(s), message \"{request.Message}\"{(request.TargetApp.Length > 0 ? " to " + request.TargetApp : "")}");
        Completed?.Invoke(Result);
    }
}
