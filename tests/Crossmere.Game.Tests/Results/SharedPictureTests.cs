/*
 * Checks which picture paths SharedPicture.IsShareable accepts, using real files in a temporary
 * data folder that Dispose removes after each case. The first test varies only the path over one
 * fixed set of files; the second covers a symbolic link, a relative path and missing data folders.
 */
using Crossmere.Engine.Storage;
using Crossmere.Game.Results;

namespace Crossmere.Game.Tests.Results;

public sealed class SharedPictureTests : IDisposable
{
    private readonly DatabaseFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("Crossmere/screen_400x640_2024-03-09_18-05-41.png", true)]
    [InlineData("Crossmere/SCREEN.PNG", true)]
    [InlineData("Crossmere/../Crossmere/screen.png", true)]
    [InlineData("Crossmere/../crossmere.png", false)]
    [InlineData("Crossmere/inner/screen.png", false)]
    [InlineData("Crossmere/screen.png.txt", false)]
    [InlineData("Crossmere/missing.png", false)]
    [InlineData("elsewhere.png", false)]
    public void Only_an_existing_png_straight_in_the_picture_folder_may_be_shared(string relative, bool shareable)
    {
        // The same seven files are written for each row, so a refusal comes from the path itself.
        // Only missing.png is left out, to cover a file that does not exist.
        foreach (var file in new[] { "Crossmere/screen_400x640_2024-03-09_18-05-41.png", "Crossmere/SCREEN.PNG", "Crossmere/screen.png",
                     "crossmere.png", "Crossmere/inner/screen.png", "Crossmere/screen.png.txt", "elsewhere.png" })
        {
            var path = Path.Combine(_data.Path, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1]);
        }

        // Joined as plain text, so a ".." part reaches IsShareable unresolved.
        Assert.Equal(shareable, SharedPicture.IsShareable(_data.Path + "/" + relative, new DataFolders(_data.Path, _data.Path)));
    }

    [Fact]
    public void A_link_in_the_picture_folder_a_relative_path_or_no_data_folder_is_not_shared()
    {
        var folders = new DataFolders(_data.Path, _data.Path);
        var secret = Path.Combine(_data.Path, "secret.txt");
        File.WriteAllText(secret, "x");
        Directory.CreateDirectory(Path.Combine(_data.Path, "Crossmere"));
        var link = Path.Combine(_data.Path, "Crossmere", "screen.png");
        // The link has an accepted name and place, but its target is a text file outside the
        // picture folder.
        File.CreateSymbolicLink(link, secret);
        File.WriteAllBytes(Path.Combine(_data.Path, "Crossmere", "real.png"), [1]);

        Assert.False(SharedPicture.IsShareable(link, folders));
        Assert.False(SharedPicture.IsShareable("Crossmere/real.png", folders));
        Assert.False(SharedPicture.IsShareable(Path.Combine(_data.Path, "Crossmere", "real.png"), null));
        // The same file passes with a full path and folders, so the two refusals above are down to
        // those arguments.
        Assert.True(SharedPicture.IsShareable(Path.Combine(_data.Path, "Crossmere", "real.png"), folders));
    }
}
