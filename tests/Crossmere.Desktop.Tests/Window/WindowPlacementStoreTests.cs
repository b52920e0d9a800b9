/*
 * Checks how a window's place is saved to disk, read back and matched against the monitors that
 * are present. xUnit builds a new instance for each test, so the disk tests get an empty temporary
 * directory and a fresh log, and Dispose removes the directory afterwards. The placement tests use
 * the store's static methods and plain numbers, with no file involved.
 */
using Crossmere.Desktop.Tests.Services;
using Crossmere.Desktop.Window;

namespace Crossmere.Desktop.Tests.Window;

public sealed class WindowPlacementStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crossmere-placement-").FullName;
    private readonly RecordingLog _log = new();
    private static readonly MonitorArea[] OneMonitor = [new(0, 0, 1920, 1080)];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_saved_place_comes_back_and_leaves_no_temporary_file()
    {
        var store = new WindowPlacementStore(_dir, _log);
        Assert.Null(store.Load());
        Assert.True(store.Save(new WindowPlacement(100, 50, 540, 960)));
        Assert.True(store.Save(new WindowPlacement(120, 60, 450, 800)));

        // A second store on the same directory does the reading, so the value has to come from the
        // file and not from memory. It must be the later of the two saves.
        Assert.Equal(new WindowPlacement(120, 60, 450, 800), new WindowPlacementStore(_dir, _log).Load());
        Assert.Equal([WindowPlacementStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("{ \"X\": 10, \"Y\": 1")]
    [InlineData("not json at all")]
    [InlineData("{ \"X\": 10, \"Y\": 10, \"Width\": -5, \"Height\": 900 }")]
    [InlineData("")]
    public void A_damaged_file_is_ignored_with_one_log_line(string content)
    {
        File.WriteAllText(Path.Combine(_dir, WindowPlacementStore.FileName), content);
        Assert.Null(new WindowPlacementStore(_dir, _log).Load());
        // Returning null is not enough: one warning tells the user why the window did not come
        // back where it was.
        Assert.Single(_log.Warnings);
    }

    [Theory]
    [InlineData(100, 50, 540, 960, true)]       // fits
    [InlineData(5000, 50, 540, 960, false)]     // on a monitor that is gone
    [InlineData(100, -500, 540, 960, false)]    // title bar above the screen
    [InlineData(0, 0, 2000, 3000, false)]       // larger than the monitor now
    [InlineData(0, 0, 100, 100, false)]         // too small to use
    public void A_remembered_place_is_used_only_while_it_still_fits_a_monitor(int x, int y, int w, int h, bool kept)
    {
        var remembered = new WindowPlacement(x, y, w, h);
        var chosen = WindowPlacementStore.Choose(remembered, OneMonitor, 0);
        Assert.Equal(kept, chosen == remembered);
        if (!kept)
            Assert.Equal(WindowPlacementStore.DefaultFor(OneMonitor[0]), chosen);
    }

    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(3840, 2160, 3072, 1728)]
    [InlineData(1080, 1920, 864, 1536)]   // a portrait monitor: a portrait window
    [InlineData(320, 500, 270, 480)]      // never below the minimum
    public void The_first_size_is_four_fifths_of_the_monitor_in_its_orientation_centred(int mw, int mh, int w, int h)
    {
        var p = WindowPlacementStore.DefaultFor(new MonitorArea(0, 0, mw, mh));
        Assert.Equal((w, h), (p.Width, p.Height));
        // The last row shows the minimum at work: four fifths of 320 by 500 is 256 by 400, so 270
        // by 480 is used and centred at 25, 10.
        Assert.Equal(((mw - w) / 2, (mh - h) / 2), (p.X, p.Y));
    }
}
