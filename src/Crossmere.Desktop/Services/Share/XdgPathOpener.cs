using System.Diagnostics;
using Crossmere.Desktop.Services;
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// Opens local files and folders through <c>xdg-open</c>. Only a file or folder that exists is
/// opened, always by its full path (so it can never read as an option), as one argument and never
/// through a shell.
/// </summary>
public sealed class XdgPathOpener : ILocalPathOpener
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public XdgPathOpener(ILog log) : this(log, XdgOpen.StartDetached)
    {
    }

    /// <param name="start">starts the process; returns false when it could not be started</param>
    internal XdgPathOpener(ILog log, Func<ProcessStartInfo, bool> start)
    {
        _log = log;
        _start = start;
    }

    public bool OpenPath(string path)
    {
        if (!TryGetExistingPath(path, out var full))
        {
            _log.Warn($"Not opened: '{XdgOpen.Printable(path)}' is not an existing file or folder.");
            return false;
        }

        return XdgOpen.Start(full, _start, _log, "Not opened");
    }

    /// <summary>The full path of an existing file or folder; false for anything else.</summary>
    public static bool TryGetExistingPath(string? path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path) || path.Any(char.IsControl))
            return false;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }

        return File.Exists(full) || Directory.Exists(full);
    }
}
