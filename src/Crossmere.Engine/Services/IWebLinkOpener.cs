namespace Crossmere.Engine.Services;

/// <summary>Opens an address in the system's web browser.</summary>
public interface IWebLinkOpener
{
    /// <summary>Returns false when the address was refused or could not be handed over.</summary>
    bool Open(string url);
}

public static class WebLink
{
    /// <summary>Only absolute http and https addresses are ever handed to the system.</summary>
    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>The web-link opener of a run with no window: it logs and keeps the allowed addresses.</summary>
public sealed class HeadlessWebLinkOpener(ILog log) : IWebLinkOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!WebLink.IsAllowed(url))
        {
            log.Warn($"web link refused (only http and https): {url}");
            return false;
        }

        _opened.Add(url);
        log.Info($"web link: {url}");
        return true;
    }
}
