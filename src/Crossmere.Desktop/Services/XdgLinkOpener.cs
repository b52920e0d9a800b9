using System.Diagnostics;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Services;

/// <summary>
/// Opens web addresses in the desktop's browser through <c>xdg-open</c>. Only http and https
/// are opened, and the address goes to xdg-open as one argument, never through a shell, so no
/// address can become a command.
/// </summary>
public sealed class XdgLinkOpener : IWebLinkOpener
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public XdgLinkOpener(ILog log) : this(log, XdgOpen.StartDetached)
    {
    }

    /// <param name="start">starts the process; returns false when it could not be started</param>
    internal XdgLinkOpener(ILog log, Func<ProcessStartInfo, bool> start)
    {
        _log = log;
        _start = start;
    }

    /// <summary>Asks the browser to open <paramref name="address"/>; returns whether xdg-open was started.</summary>
    public bool Open(string? address)
    {
        if (!TryGetWebAddress(address, out var uri))
        {
            _log.Warn($"Link not opened: only http and https addresses are opened, not '{XdgOpen.Printable(address)}'.");
            return false;
        }

        return XdgOpen.Start(uri.AbsoluteUri, _start, _log, "Link not opened");
    }

    /// <summary>An absolute http or https address with a host; nothing else is a web link.</summary>
    public static bool TryGetWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl))
            return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
