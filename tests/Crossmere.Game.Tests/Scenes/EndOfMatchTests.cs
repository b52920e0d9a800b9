/*
 * Runs the real game scene without a window to check how a match ends and how each map lays out
 * its board. The picture tests build their host in StartMatch, since they need their own renderer
 * and data folder; the others go through MatchFixture. Each picture test ends the match at once
 * and steps one frame, in which the picture is drawn. The file itself is written in the
 * background, so a test must call PendingWrites.WaitAll before it judges what that write left on
 * disk.
 */
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Storage;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Scenes;

public class EndOfMatchTests
{
    /// <summary>A backend that "draws" every picture as a flat grey and counts what it was asked.</summary>
    private sealed class GreyBackend : IRenderer
    {
        /// <summary>
        /// Goes up once per RenderToImage call. Frames sent to DrawFrame are not counted, so 1
        /// means a single picture was asked for.
        /// </summary>
        public int Pictures;
        public ITextMeasurer Text { get; } = new FixedMeasurer();
        public void DrawFrame(DrawList list) { }
        public void RenderToImage(DrawList list, PixelImage into)
        {
            Pictures++;
            // The alpha bytes are set to 128 as well, so the pixels handed over are half
            // transparent although the PNG is expected to carry no alpha.
            Array.Fill(into.Rgba, (byte)128);
        }
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Worked out from length and size alone, so no font is needed: four characters at size 20
        /// measure 40.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    /// <summary>A two-player match of map 0 whose pictures go to <paramref name="dataFolder"/>, one frame in.</summary>
    private static (HeadlessHost Host, GameManagerScript Gms) StartMatch(string dataFolder, GreyBackend backend)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Folders = new DataFolders(dataFolder, dataFolder) });
        // The backend has to be in place before the first frame, or the picture would not reach
        // its counter.
        host.Loop.Renderer = new SceneRenderer(host.Context, backend);
        host.Register("Game", new Crossmere.Game.Scenes.GameScene().Build);
        // The settings are created before the load, so that the scene starts with this map and
        // these two players.
        MatchLaunch.CreateSettings(host.Context, 0, MatchFixture.TwoPlayers, false);
        host.Load("Game");
        host.Step();
        return (host, GameManagerScript.Live(host.Context)!);
    }

    [Fact]
    public void The_end_fills_the_ranking_writes_the_picture_and_keeps_the_controller()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crossmere-end-" + Guid.NewGuid().ToString("N"));
        var backend = new GreyBackend();
        var (host, gms) = StartMatch(dir, backend);
        try
        {
            // The scores are set by hand to force a tie, which makes the order of the ranking rows
            // depend on the tie rule alone.
            gms.score[0] = 5;
            gms.score[1] = 5;
            MatchFixture.EndNow(gms);
            Assert.True(gms.MatchOver);
            var rows = gms.canvasScreenShot!;
            Assert.True(rows.GetChild(0).ActiveSelf && rows.GetChild(1).ActiveSelf);
            // The ranking has a third row, which must stay hidden in a match of two.
            Assert.False(rows.GetChild(2).ActiveSelf);
            // Equal scores: player 1 above player 0.
            Assert.Equal("Bo", rows.GetChild(0).GetChild(2).GetComponent<TextLabel>()!.Text);
            Assert.Equal("Ada", rows.GetChild(1).GetChild(2).GetComponent<TextLabel>()!.Text);
            Assert.Equal(gms.playerColors[1], rows.GetChild(0).GetChild(0).GetComponent<UiImage>()!.Color);

            // One frame draws the picture; the counter then shows that it was drawn once and not
            // again.
            host.Step();
            Assert.Equal(1, backend.Pictures);
            // The path is known in the frame of the picture; the file follows from the worker.
            Assert.Equal(dir + "/Crossmere/screen_400x640_2024-03-09_18-05-41.png", gms.PercorsoScreenshot);
            Assert.True(PendingWrites.WaitAll(TimeSpan.FromSeconds(30)));
            var png = File.ReadAllBytes(gms.PercorsoScreenshot);
            Assert.Equal(2, png[25]); // colour type 2: RGB without alpha
            // A PNG header holds its width in bytes 16 to 19 and its height in bytes 20 to 23,
            // highest byte first: 400 is stored as 0, 0, 1, 144, and 1 * 256 + 144 = 400.
            Assert.Equal(400, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
            Assert.Equal(640, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
            Assert.Contains("Took screenshot to: " + gms.PercorsoScreenshot, host.Log.Lines);
            Assert.False(gms.cameraScreenShot!.ActiveSelf);

            // Runs past the three-second wait for the results, to show that the controller
            // outlives the end of the match.
            host.RunFor(3.1);
            Assert.True(gms.Object.IsAlive && gms.Object.SurvivesLoads);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_results_come_three_seconds_after_the_last_placement()
    {
        // An almost empty results scene is registered before the load, so the test can see it
        // arrive without building the real one.
        var m = new MatchFixture(map: 0, beforeLoad: h => h.Register(GameManagerScript.ResultsScene, s => s.CreateObject("Results")));
        m.WaitUntilReady();
        var (x, y) = LeaveOneCell(m.Gms);
        // Play has only just moved on to the last mini-grid, so the test waits, up to a limit,
        // until the remaining cell opens.
        Assert.True(m.Host.RunUntil(() => m.Open(x, y), 60 * 5));
        m.Play(x, y);
        Assert.True(m.Gms.MatchOver);

        // Literal instants: a test that read the delay from its constant would follow a wrong one.
        m.Host.RunFor(2.9);
        // 2.9 and then 2.9 + 0.2 = 3.1 seconds lie on either side of the three-second mark, so a
        // delay that is clearly shorter or longer fails.
        Assert.False(m.Host.Scenes.IsLoaded(GameManagerScript.ResultsScene));
        m.Host.RunFor(0.2);
        Assert.True(m.Host.Scenes.IsLoaded(GameManagerScript.ResultsScene));
    }

    /// <summary>
    /// Darkens the mini-grid before the last and all but one cell of the last, and moves play
    /// on: the match ends with a placement in that cell, which scores nothing.
    /// </summary>
    private static (int X, int Y) LeaveOneCell(GameManagerScript gms)
    {
        var grids = gms.arrayMinigriglie;
        // Play is put on the mini-grid before the last. Once that one is dark it counts as full,
        // and the check at the end of this method moves on from it.
        gms.Rules.CurrentSlot = grids.Length - 2;
        var open = (0, 0);
        // A keep of -1 matches no index, so all nine cells go dark; 4 spares the middle cell,
        // whose neighbours are then all dark and can form no run with it.
        foreach (var (grid, keep) in new[] { (grids[^2]!, -1), (grids[^1]!, 4) })
        {
            for (var i = 0; i < 9; i++)
            {
                var cell = grid.GetChild(i);
                var (x, y) = ((int)cell.Position.X, (int)cell.Position.Y);
                if (i == keep)
                {
                    open = (x, y);
                    continue;
                }

                // Goes through the rules model, so the cells are closed without a placement, an
                // owner or a score.
                gms.Rules.BlackOut(Crossmere.Game.Rules.MatchRules.Index(x, y));
            }
        }

        gms.CheckForCameraMovement();
        return open;
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_given_up_and_the_match_goes_on()
    {
        var file = Path.Combine(Path.GetTempPath(), "crossmere-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "in the way");
        // The data folder is a file, so its Crossmere folder cannot be made.
        var (host, gms) = StartMatch(file, new GreyBackend());
        try
        {
            MatchFixture.EndNow(gms);
            host.Step();
            // Nothing is waited for here: making the folder fails within the frame itself, so the
            // path is already empty after one step.
            Assert.Equal("", gms.PercorsoScreenshot);
            Assert.Contains(host.Log.Lines, l => l.Contains("could not be written"));
            host.RunFor(3.1);
            Assert.Contains(host.Log.Lines, l => l.Contains("The match is over"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_picture_whose_background_write_fails_leaves_no_path_and_the_match_goes_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crossmere-end-" + Guid.NewGuid().ToString("N"));
        // A folder stands where the file would go: the folder is fine, the rename over it is not.
        Directory.CreateDirectory(dir + "/Crossmere/screen_400x640_2024-03-09_18-05-41.png");
        var (host, gms) = StartMatch(dir, new GreyBackend());
        try
        {
            MatchFixture.EndNow(gms);
            host.Step();
            // This failure happens in the background write, so the path and the log are settled
            // only after the wait.
            Assert.True(PendingWrites.WaitAll(TimeSpan.FromSeconds(30)));
            Assert.Equal("", gms.PercorsoScreenshot);
            Assert.Contains(host.Log.Lines, l => l.StartsWith("The match picture could not be written", StringComparison.Ordinal));
            Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Took screenshot", StringComparison.Ordinal));
            // The data is first written under a temporary name, and a failed rename must not leave
            // that file behind.
            Assert.Empty(Directory.GetFiles(dir + "/Crossmere", "*.tmp", SearchOption.AllDirectories));
            host.RunFor(3.1);
            Assert.Contains(host.Log.Lines, l => l.Contains("The match is over"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>
/// Loads each map and checks which mini-grids take part, in what order they are played, and which
/// cells are dark. The array of mini-grids is in play order, so its first and last entries show
/// where a match opens and closes.
/// </summary>
public class MapLayoutTests
{
    [Fact]
    public void Map_0_plays_the_ring_of_eight_and_hides_the_centre()
    {
        var m = new MatchFixture(map: 0);
        Assert.Equal(8, m.Gms.MAX_GRIGLIE);
        Assert.Equal("Minigriglia 7", m.Gms.arrayMinigriglie[0]!.Name);
        Assert.Equal("Minigriglia 6", m.Gms.arrayMinigriglie[^1]!.Name);
        // The centre cell still exists in the array although its mini-grid is not found, so code
        // that walks the whole board meets no null there.
        Assert.NotNull(m.Gms.cellArray[4, 4]);
        Assert.Null(m.Host.Scenes.Find("Minigriglia 8"));
        Assert.NotNull(m.Host.Scenes.Find("Quad vuoti 4"));
        Assert.False(m.Gms.ScoreCanvas!.GetChild(2).ActiveSelf);
        Assert.Equal(2, m.Gms.score.Length);
    }

    [Fact]
    public void Map_2_plays_all_nine_centre_last_with_nothing_dark()
    {
        var m = new MatchFixture(map: 2);
        Assert.Equal(9, m.Gms.MAX_GRIGLIE);
        Assert.Equal("Minigriglia 8", m.Gms.arrayMinigriglie[^1]!.Name);
        Assert.Null(m.Host.Scenes.Find("Quad vuoti 4"));
        Assert.Empty(m.Gms.BlackedOut);
        Assert.True(m.Gms.ScoreCanvas!.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void Map_1_blacks_out_cells_that_stay_dark_and_closed()
    {
        // The dark cells depend on the seed, so 25 seeds are tried; each must give 11 to 15 of
        // them, both ends included.
        for (var seed = 1; seed <= 25; seed++)
        {
            var m = new MatchFixture(map: 1, seed: seed);
            Assert.InRange(m.Gms.BlackedOut.Count, 11, 15);
            m.WaitUntilReady();
            foreach (var (x, y) in m.Gms.BlackedOut)
            {
                var q = m.Cell(x, y);
                Assert.True(q.disabilitata);
                Assert.False(m.Open(x, y));
                Assert.Equal(GameManagerScript.BlackedOutTint, q.Object.GetComponent<SpriteRenderer>()!.Color);
            }
        }
    }
}
