using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// The share sheet of the desktop: a panel in the game window that shows what is shared (the
/// picture and the text) and offers what a desktop can do with it: hand it to the app it was
/// aimed at (for Facebook, its share page in the browser), copy the text, open the picture, or
/// show it in its folder. Every share ends with exactly one <see cref="Completed"/>, raised during
/// a frame on the main thread.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>The name the game aims a share at Facebook with.</summary>
    public const string FacebookApp = "com.facebook.katana";

    public const string FacebookSharer = "https://www.facebook.com/sharer/sharer.php?u=";

    public const string FacebookHome = "https://www.facebook.com/";

    private readonly PanelHost _panels;
    private readonly IWebLinkOpener _links;
    private readonly ILocalPathOpener _paths;
    private readonly IClipboard _clipboard;
    private readonly IPictureDecoder _pictures;
    private readonly string _storeLink;
    private SharePanel? _open;

    /// <param name="storeLink">the game's store address, which the Facebook share page shares</param>
    public DesktopShareSheet(PanelHost panels, IWebLinkOpener links, ILocalPathOpener paths, IClipboard clipboard,
        IPictureDecoder pictures, string storeLink)
    {
        _panels = panels;
        _links = links;
        _paths = paths;
        _clipboard = clipboard;
        _pictures = pictures;
        _storeLink = storeLink;
    }

    public event Action<ShareResult>? Completed;

    public string FacebookTarget => FacebookApp;

    /// <summary>True while the share panel is on screen.</summary>
    public bool IsOpen => _open != null;

    public void ShareFiles(IReadOnlyList<string> paths, string subject, string message, string targetApp = "") =>
        Begin(new ShareRequest([.. paths ?? []], subject ?? "", message ?? "", targetApp ?? ""));

    public void ShareText(string message, string targetApp = "") =>
        Begin(new ShareRequest([], "", message ?? "", targetApp ?? ""));

    /// <summary>The Facebook share page for <paramref name="link"/>; Facebook's front page when there is no web address to share.</summary>
    public static string SharerAddress(string? link) =>
        WebLink.IsAllowed(link) ? FacebookSharer + Uri.EscapeDataString(link!.Trim()) : FacebookHome;

    /// <summary>The address the Facebook page shares: the store link, else the first web address in the text.</summary>
    internal string LinkFor(string message)
    {
        if (WebLink.IsAllowed(_storeLink))
            return _storeLink.Trim();
        foreach (var word in message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            if (WebLink.IsAllowed(word))
                return word;
        return "";
    }

    private void Begin(ShareRequest request)
    {
        var log = _panels.Log;
        if (!_panels.IsAttached)
        {
            log.Error("share: the share panel has no window to be drawn in; nothing was shared.");
            Completed?.Invoke(ShareResult.Fail);
            return;
        }

        if (_open != null)
        {
            // One sheet at a time: the open one stays, the new request ends at once.
            log.Warn("share: a share is already open; the new one was not started.");
            _panels.Post(() => Completed?.Invoke(ShareResult.Fail));
            return;
        }

        var target = request.TargetApp;
        if (target.Length > 0 && target != FacebookApp)
        {
            log.Info($"share: no desktop app answers to '{target}'; the player picks.");
            target = "";
        }

        log.Info($"share: {request.Paths.Count} file(s), message \"{request.Message}\"{(target.Length > 0 ? " to " + target : "")}");
        var actions = new ShareActions(_links, _paths, _clipboard, target == FacebookApp ? SharerAddress(LinkFor(request.Message)) : null);
        _open = new SharePanel(_panels, request, actions, _pictures, Finish);
    }

    private void Finish(ShareResult result)
    {
        _open = null;
        _panels.Log.Info($"share: {result}");
        Completed?.Invoke(result);
    }
}

/// <summary>What the share panel's buttons do; each returns whether it was done.</summary>
internal sealed class ShareActions(IWebLinkOpener links, ILocalPathOpener paths, IClipboard clipboard, string? aimedAddress)
{
    /// <summary>The web page of the app the share was aimed at, or null when the player picks.</summary>
    public string? AimedAddress { get; } = aimedAddress;

    public bool Copy(string text) => text.Length > 0 && clipboard.TrySetText(text);

    public bool OpenAimed() => AimedAddress != null && links.Open(AimedAddress);

    public bool OpenPath(string path) => paths.OpenPath(path);
}
