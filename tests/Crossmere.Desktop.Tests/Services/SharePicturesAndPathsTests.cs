/*
 * Tests the two parts of sharing that touch the system: decoding a picture file with Raylib, and
 * handing a path to xdg-open. The decoder works on real files in a temporary folder. The path
 * opener gets a replacement for starting a process, so nothing is launched and the tests inspect
 * the recorded ProcessStartInfo. Failures should come back as null or false, not as exceptions.
 */
using System.ComponentModel;
using System.Diagnostics;
using Crossmere.Desktop.Services.Share;
using Raylib_cs;

namespace Crossmere.Desktop.Tests.Services;

public sealed class SharePicturesAndPathsTests : IDisposable
{
    private readonly RecordingLog _log = new();
    private readonly List<ProcessStartInfo> _started = [];
    private readonly string _folder = Directory.CreateTempSubdirectory("crossmere-paths-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void APngFileDecodesToItsSizeAndColours()
    {
        var path = Path.Combine(_folder, "match.png");
        var image = Raylib.GenImageColor(40, 64, new Color(20, 120, 230, 255));
        // The image lives in native memory, so it is unloaded even when the export check fails.
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        var picture = new RaylibPictureDecoder(_log).TryLoad(path);

        Assert.NotNull(picture);
        Assert.Equal((40, 64), (picture.Width, picture.Height));
        // The far corner shows that the whole picture was read, and PNG is lossless, so the colour
        // must match exactly.
        Assert.Equal(Crossmere.Engine.Rendering.Color.FromBytes(20, 120, 230), picture.GetPixel(39, 63));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrUnreadableFileIsNoPictureAndNoCrash(bool exists)
    {
        var path = Path.Combine(_folder, "match.png");
        // The file starts with the first four bytes of the PNG signature and then breaks off into
        // junk, so it can't be decoded.
        if (exists)
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5]);

        Assert.Null(new RaylibPictureDecoder(_log).TryLoad(path));
    }

    /// <summary>
    /// By default a start is recorded and counts as successful. A test that passes its own function
    /// leaves `_started` empty.
    /// </summary>
    private XdgPathOpener Opener(Func<ProcessStartInfo, bool>? start = null) => new(_log, start ?? (s =>
    {
        _started.Add(s);
        return true;
    }));

    [Fact]
    public void AnExistingFileOrFolderGoesToXdgOpenByItsFullPathAsOneArgumentWithoutAShell()
    {
        // The name starts with a dash and holds spaces and shell characters, so it would fall
        // apart if it were not passed as one whole argument.
        var file = Path.Combine(_folder, "-a file; rm -rf ~ $(id).png");
        File.WriteAllBytes(file, [1]);

        Assert.True(Opener().OpenPath(file));
        Assert.True(Opener().OpenPath(_folder + "/./"));

        Assert.All(_started, s =>
        {
            Assert.Equal("xdg-open", s.FileName);
            Assert.False(s.UseShellExecute);
            // ProcessStartInfo takes either Arguments or ArgumentList, so the single string must
            // stay empty.
            Assert.Equal("", s.Arguments);
        });
        Assert.Equal([file], _started[0].ArgumentList);
        Assert.Equal([Path.GetFullPath(_folder + "/./")], _started[1].ArgumentList);
    }

    [Theory]
    [InlineData("missing.png")]
    [InlineData("")]
    [InlineData("bad\nname.png")]
    public void WhatIsNotAnExistingFileOrFolderIsNeverHandedOver(string name)
    {
        // An empty name is passed as it is, because Path.Combine with the folder would return the
        // folder, which exists.
        Assert.False(Opener().OpenPath(name.Length == 0 ? "" : Path.Combine(_folder, name)));
        Assert.Empty(_started);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void AMissingXdgOpenIsReportedNotThrown()
    {
        // Process.Start throws this exception with code 2 when the program can't be found.
        var opener = Opener(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.OpenPath(_folder));
        Assert.Contains(_log.Warnings, w => w.Contains("xdg-open is not available"));
    }
}
