using Crossmere.Engine.Storage;
using Crossmere.Game.Scoring;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>
/// Which picture path may be handed to the share sheet, which can open it or show its folder: only
/// an existing end-of-match picture, a ".png" straight inside the game's picture folder. A path
/// read from the database could name any file on the disk.
/// </summary>
public static class SharedPicture
{
    public static bool IsShareable(string? path, DataFolders? folders)
    {
        if (string.IsNullOrWhiteSpace(path) || folders is null)
            return false;
        try
        {
            if (!Path.IsPathFullyQualified(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return false;
            var full = Path.GetFullPath(path);
            var folder = Path.GetFullPath(ScreenshotName.Folder(folders.DataDirectory));
            if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal))
                return false;
            var file = new FileInfo(full);
            // A link in the folder could still point anywhere.
            return file.Exists && file.LinkTarget is null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
