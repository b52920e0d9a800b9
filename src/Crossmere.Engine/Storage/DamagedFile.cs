using System.Globalization;

namespace Crossmere.Engine.Storage;

/// <summary>Keeps a file that cannot be read beside its place, under a timed name, for a look later.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> (a file, or a folder standing in its place) to
    /// "PATH.damaged-yyyyMMdd-HHmmss", with "-2", "-3" ... when that name is taken; returns the new
    /// name. IO errors are thrown.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        return aside;
    }
}
