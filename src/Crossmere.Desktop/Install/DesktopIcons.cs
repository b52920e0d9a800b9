using Crossmere.Engine.Rendering;
using Crossmere.Engine.Storage;
using Crossmere.Game.Art;

namespace Crossmere.Desktop;

/// <summary>
/// The game's icon for the desktop: drawn by the game's own art at each size the icon themes
/// use (not scaled from one picture), written as hicolor/SIZExSIZE/apps/crossmere.png.
/// </summary>
public static class DesktopIcons
{
    /// <summary>The name the .desktop entry gives its icon.</summary>
    public const string IconName = "crossmere";

    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon's path under <paramref name="folder"/> for one size.</summary>
    public static string PathFor(string folder, int size) =>
        Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    /// <summary>Writes every size; 0 when all were written, 1 (with one line on standard error) when one could not be.</summary>
    public static int WriteAll(string folder)
    {
        foreach (var size in Sizes)
        {
            var path = PathFor(folder, size);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.RemoveStale(Path.GetDirectoryName(path)!, Path.GetFileName(path));
                AtomicFile.WriteAllBytes(path, PngEncoder.Encode(GameArt.AppIconAt(size)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"crossmere: the icon {path} could not be written: {e.Message}");
                return Program.Failure;
            }
        }
        Console.Out.WriteLine($"Icons written to {Path.Combine(folder, "hicolor")} ({string.Join(", ", Sizes)} px).");
        return 0;
    }
}
