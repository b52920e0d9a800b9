/*
 * Checks the desktop files in the source tree's Install folder in two ways: by reading them, and
 * by running the install script for real. The script test builds a small published folder under a
 * temporary root, runs install.sh through sh with PREFIX pointing inside that root, then
 * uninstalls and compares folder listings. Run starts the outside programs and hands back exit
 * code and output, so a failed assertion can show what the program said. xUnit makes a new
 * instance for each test, so each has its own root, which Dispose deletes.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Xml.Linq;
using Crossmere.Desktop.Window;

namespace Crossmere.Desktop.Tests.Install;

/// <summary>
/// The files the release installs for the desktop: the entry, the software-centre metadata and
/// the install script, which puts them in place and takes away exactly what it put there.
/// </summary>
public sealed class ReleaseFilesTests : IDisposable
{
    private static readonly string Install = InstallFolder();
    private static readonly string Id = WindowOptions.ApplicationId;
    private readonly string _root = Directory.CreateTempSubdirectory("crossmere-install-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [AppStreamFact]
    public void The_metadata_passes_the_validator()
    {
        // With --no-net the validator does not fetch the addresses in the metadata, so the result
        // does not depend on a connection.
        var (code, output) = Run("appstreamcli", ["validate", "--no-net", Path.Combine(Install, Id + ".metainfo.xml")]);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void The_entry_the_metadata_and_the_window_share_one_id_and_the_screenshots_are_shipped()
    {
        var meta = XDocument.Load(Path.Combine(Install, Id + ".metainfo.xml")).Root!;
        Assert.Equal(Id, meta.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", meta.Element("launchable")!.Value);
        Assert.NotNull(meta.Element("content_rating"));
        Assert.NotEmpty(meta.Element("releases")!.Elements("release"));

        // Desktops use StartupWMClass to match a running window to its entry, so it must equal the
        // id the window itself is given.
        var entry = File.ReadAllLines(Path.Combine(Install, Id + ".desktop"));
        Assert.Contains("StartupWMClass=" + Id, entry);

        var images = meta.Descendants("image").ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            Assert.StartsWith("https://", image.Value);
            // Only the file name of the address counts: one ending in /start.png needs
            // Install/screenshots/start.png. The declared width and height are then held against
            // the decoded picture.
            var shipped = Path.Combine(Install, "screenshots", Path.GetFileName(new Uri(image.Value).LocalPath));
            var png = PngDecoder.Decode(File.ReadAllBytes(shipped));
            Assert.Equal((int.Parse(image.Attribute("width")!.Value), int.Parse(image.Attribute("height")!.Value)), (png.Width, png.Height));
            Assert.True(png.Width > png.Height, $"{shipped} shows the wide layout");
        }
    }

    [Fact]
    public void The_script_installs_the_entry_the_metadata_and_the_icons_and_removes_exactly_them()
    {
        var published = Directory.CreateDirectory(Path.Combine(_root, "publish")).FullName;
        foreach (var name in new[] { "install.sh", Id + ".desktop", Id + ".metainfo.xml" })
            File.Copy(Path.Combine(Install, name), Path.Combine(published, name));
        File.WriteAllText(Path.Combine(published, "crossmere"), "#!/bin/sh\n");
        // The bits are rwxr-xr-x (0755). Windows has no Unix file modes and the call throws there.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(published, "crossmere"), (UnixFileMode)0b111_101_101);
        // A screenshot has to be present in the published folder, or the later check that none is
        // installed would prove nothing.
        Directory.CreateDirectory(Path.Combine(published, "screenshots"));
        File.WriteAllText(Path.Combine(published, "screenshots", "start.png"), "");
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var apps = Directory.CreateDirectory(Path.Combine(published, "icons", "hicolor", $"{size}x{size}", "apps")).FullName;
            File.WriteAllText(Path.Combine(apps, "crossmere.png"), "");
        }

        var prefix = Path.Combine(_root, "home", ".local");
        // Another program's entry is already in the prefix, so an uninstall that cleared the whole
        // applications folder would change the listing and fail.
        var other = Directory.CreateDirectory(Path.Combine(prefix, "share", "applications")).FullName;
        File.WriteAllText(Path.Combine(other, "someone-else.desktop"), "");
        var before = Listing(prefix);

        var (code, output) = Run("sh", [Path.Combine(published, "install.sh")], prefix);
        Assert.True(code == 0, output);
        // The installed entry must name the program at its place under the prefix.
        Assert.Contains($"/lib/crossmere/crossmere", File.ReadAllText(Path.Combine(prefix, "share", "applications", Id + ".desktop")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", Id + ".metainfo.xml")));
        Assert.False(Directory.Exists(Path.Combine(prefix, "lib", "crossmere", "screenshots")), "the screenshots are for the release's site, not the player's disk");

        (code, output) = Run("sh", [Path.Combine(prefix, "lib", "crossmere", "install.sh"), "--uninstall"], prefix);
        // The uninstall ran from the copy in lib/crossmere, so the script has to install itself
        // and cope with removing its own folder.
        Assert.True(code == 0, output);
        // Folders are listed too, so an empty one left behind also fails.
        Assert.Equal(before, Listing(prefix));
    }

    /// <summary>
    /// File systems return entries in no fixed order, so the relative paths are sorted to make two
    /// listings comparable. Names are compared, not contents.
    /// </summary>
    private static List<string> Listing(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order().ToList();

    private static (int Code, string Output) Run(string program, string[] args, string? prefix = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // PREFIX is added to the inherited environment, so the program still sees PATH and the
        // rest.
        if (prefix != null)
            start.Environment["PREFIX"] = prefix;
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. Waiting for the exit first could hang,
        // because a program that fills a pipe nobody reads stops and never exits.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>
    /// The compiler fills in the path of this source file. Three steps up from its folder lead
    /// through the test project and tests to the repository root, so moving the file to another
    /// depth breaks the path, and the source tree must still be where it was built.
    /// </summary>
    private static string InstallFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Crossmere.Desktop", "Install"));
}

/// <summary>A test that needs the AppStream validator; skipped where it is not installed.</summary>
public sealed class AppStreamFactAttribute : FactAttribute
{
    public AppStreamFactAttribute()
    {
        // An unset PATH counts as empty, which finds nothing and skips the test.
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "appstreamcli")));
        if (!onPath)
            Skip = "appstreamcli is not installed (Debian package appstream)";
    }
}
