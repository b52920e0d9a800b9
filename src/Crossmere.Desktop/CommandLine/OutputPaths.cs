using System.Runtime.InteropServices;
using Crossmere.Desktop.Window;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;
using Crossmere.Game.Results;

namespace Crossmere.Desktop.CommandLine;

/// <summary>
/// Checks, before anything starts, that the folders and files the command line names can be
/// made and written, so a run is refused at once instead of failing late or half way.
/// </summary>
internal static partial class OutputPaths
{
    public enum Kind { Missing, RegularFile, Folder, Other }

    /// <summary>What is at <paramref name="path"/>, following symbolic links to the end.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path))
            return Kind.Folder;
        if (!File.Exists(path))
            return Kind.Missing;
        return FileType(path) is { } type && type != RegularFileType ? Kind.Other : Kind.RegularFile;
    }

    /// <summary>The file a path names once its symbolic links are followed; the path itself when it is none.</summary>
    public static string ThroughLinks(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            return path;
        }
    }

    /// <summary>
    /// Null unless <paramref name="path"/> names one of the game's own files (the score database,
    /// its backup, the pending results, the settings, the window's size, the log), directly or
    /// through a link: a report written there would destroy what it names.
    /// </summary>
    public static string? OwnFileProblem(string option, string path, DataFolders folders)
    {
        var target = Canonical(path);
        string[] config = [StoredSettings.FileName, ServiceSettings.FileName, WindowPlacementStore.FileName];
        var own = DBManager.OwnFiles(folders.DataDirectory)
            .Concat([Path.Combine(folders.DataDirectory, FileLog.FileName), Path.Combine(folders.DataDirectory, FileLog.FileName + ".1")])
            .Concat(config.Select(name => Path.Combine(folders.ConfigDirectory, name)));
        return own.Any(file => Canonical(file) == target)
            ? $"{option}: '{path}' is one of the game's own files; name another file."
            : null;
    }

    // The full path with the links of the file and of its folder followed, so two names of one file compare equal.
    private static string Canonical(string path)
    {
        var full = Path.GetFullPath(ThroughLinks(Path.GetFullPath(path)));
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            return full;
        try
        {
            var real = new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            return real is null ? full : Path.Combine(real, Path.GetFileName(full));
        }
        catch (IOException)
        {
            return full;
        }
    }

    /// <summary>Null when a folder can be made at <paramref name="path"/> (or is there); else why not.</summary>
    public static string? FolderProblem(string option, string path)
    {
        if (File.Exists(path))
            return $"{option} needs a folder, but '{path}' is a file.";
        return WritableProblem(option, path, path);
    }

    /// <summary>
    /// Null when the file at <paramref name="path"/> can be written; else why not. With
    /// <paramref name="regularOnly"/>, a device, a pipe or a socket is refused too: the file is
    /// replaced by renaming, which would put a plain file in its place.
    /// </summary>
    public static string? FileProblem(string option, string path, bool regularOnly)
    {
        // The kind first through the system's own link walk: /dev/stdout ends in a pipe or a
        // terminal whose link text ("pipe:[...]") names no path.
        var target = ThroughLinks(path);
        switch (KindOf(path) == Kind.Other ? Kind.Other : KindOf(target))
        {
            case Kind.Folder:
                return $"{option} needs a file, but '{path}' is a folder.";
            case Kind.Other when regularOnly:
                return $"{option} needs a plain file, but '{path}' is a device, a pipe or a socket.";
            case Kind.Other:
                return null;
        }

        return WritableProblem(option, path, Path.GetDirectoryName(target) ?? "/");
    }

    // Tries a file in the nearest folder that exists: file modes are not asked, since they say
    // nothing true for root or for a read-only mount.
    private static string? WritableProblem(string option, string path, string folder)
    {
        var existing = folder;
        while (!Directory.Exists(existing))
        {
            if (File.Exists(existing))
                return $"{option}: '{path}' cannot be made, because '{existing}' is a file.";
            existing = Path.GetDirectoryName(existing);
            if (existing is null)
                return $"{option}: '{path}' cannot be made.";
        }

        try
        {
            var probe = Path.Combine(existing, $".crossmere-probe.{Guid.NewGuid():N}.tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: '{path}' cannot be written ('{existing}' takes no new files).";
        }
    }

    private const int RegularFileType = 0x8000;

    // statx has one layout on every Linux machine; its mode's upper bits are the file's type.
    private static int? FileType(string path)
    {
        const int currentFolder = -100, typeField = 1, modeOffset = 28;
        var buffer = new byte[256];
        try
        {
            if (Statx(currentFolder, path, 0, typeField, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt16(buffer, modeOffset) & 0xF000;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
}
