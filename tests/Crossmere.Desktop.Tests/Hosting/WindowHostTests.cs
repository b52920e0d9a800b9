using System.Text.Json;

namespace Crossmere.Desktop.Tests.Hosting;

/// <summary>The real window loop, in a child process under a virtual screen, checked through its pictures.</summary>
[Collection(ChildWindowCollection.Name)]
public sealed class WindowHostTests
{
    private readonly record struct Rgb(byte R, byte G, byte B)
    {
        public bool Near(int r, int g, int b, int tolerance = 24) =>
            Math.Abs(R - r) <= tolerance && Math.Abs(G - g) <= tolerance && Math.Abs(B - b) <= tolerance;

        public override string ToString() => $"({R}, {G}, {B})";
    }

    private static Rgb At(PngDecoder png, int x, int y)
    {
        var i = (y * png.Width + x) * 3;
        return new Rgb(png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2]);
    }

    private static PngDecoder ReadRgb(string path)
    {
        var png = PngDecoder.Decode(File.ReadAllBytes(path));
        Assert.Equal(Engine.Rendering.PngColorType.Rgb, png.ColorType);
        return png;
    }

    private static void AssertColour(PngDecoder png, int x, int y, int r, int g, int b, string what)
    {
        var seen = At(png, x, y);
        Assert.True(seen.Near(r, g, b), $"{what} at ({x}, {y}): expected ({r}, {g}, {b}), saw {seen}");
    }

    [ChildWindowFact]
    public void Clicks_and_keys_through_the_real_window_change_the_controls_and_the_pictures_show_it()
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.ProbePath, window: true, [folder.Path]);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");

        using var state = JsonDocument.Parse(File.ReadAllText(folder["state.json"]));
        var s = state.RootElement;
        Assert.True(s.GetProperty("toggleOn").GetBoolean(), "the click flipped the switch");
        Assert.True(s.GetProperty("buttonPressed").GetBoolean(), "the button is held down");
        Assert.Equal("Hey", s.GetProperty("inputText").GetString());
        Assert.Equal(0, s.GetProperty("errors").GetInt32());

        // The window is 540 x 960: the design canvas at half size, no bars.
        var window = ReadRgb(folder["window.png"]);
        Assert.Equal((540, 960), (window.Width, window.Height));
        AssertColour(window, 126, 192, 255, 0, 0, "red sprite");
        AssertColour(window, 414, 192, 30, 200, 60, "green sprite");
        AssertColour(window, 270, 300, 20, 30, 60, "background between the sprites");
        AssertColour(window, 5, 950, 20, 30, 60, "background in the corner");

        // The tween is running: the yellow sprite stands where the game time of the frame puts it.
        var moverX = s.GetProperty("moverX").GetDouble();
        Assert.InRange(moverX, -1.99, -1.0);
        var moverCentre = (int)Math.Round(270 + moverX * 96);
        AssertColour(window, moverCentre, 480, 255, 255, 0, "tweened sprite");
        AssertColour(window, moverCentre + 60, 480, 20, 30, 60, "right of the tweened sprite");

        // The button shows its pressed tint; the switch shows its on colour.
        AssertColour(window, 135, 575, 77, 77, 77, "pressed button");
        AssertColour(window, 405, 575, 30, 200, 60, "switch turned on");

        // The typed text: dark ink inside the white input box, left of its middle.
        int ink = 0, paper = 0;
        for (var y = 650; y < 700; y++)
            for (var x = 80; x < 460; x++)
            {
                var p = At(window, x, y);
                if (p.R < 90 && p.G < 90 && p.B < 90)
                    ink++;
                else if (p.Near(255, 255, 255))
                    paper++;
            }

        Assert.True(ink > 150, $"only {ink} dark pixels of typed text");
        Assert.True(paper > 10_000, "the input box is drawn");

        // The title label: bright glyph pixels on the navy, in the line box only.
        var lit = 0;
        for (var y = 35; y < 85; y++)
            for (var x = 150; x < 390; x++)
                if (At(window, x, y).Near(255, 255, 255, 60))
                    lit++;
        Assert.True(lit > 300, $"only {lit} text pixels in the title");

        // The dice, turned: shaded blue faces around its centre, more than one shade visible.
        var shades = new HashSet<int>();
        for (var y = 720; y < 820; y += 4)
            for (var x = 220; x < 320; x += 4)
            {
                var p = At(window, x, y);
                if (p.B > p.R + 60 && p.B > p.G + 40)
                    shades.Add(p.B / 16);
            }

        Assert.True(shades.Count >= 2, $"the dice shows {shades.Count} shade(s) of blue");
    }

    [ChildWindowFact]
    public void An_off_screen_camera_writes_a_400_by_640_rgb_picture_of_what_it_saw()
    {
        using var folder = new TempFolder();
        var run = ChildProgram.Run(ChildProgram.ProbePath, window: true, [folder.Path]);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");

        var png = ReadRgb(folder["camera.png"]);
        Assert.Equal((400, 640), (png.Width, png.Height));
        Assert.Equal(400 * 640 * 3, png.Pixels.Length);
        // 100 pixels a world unit: the magenta unit square one unit above the camera's centre.
        AssertColour(png, 200, 220, 230, 20, 200, "magenta sprite");
        AssertColour(png, 155, 175, 230, 20, 200, "near its top-left corner");
        AssertColour(png, 145, 220, 10, 80, 40, "left of it");
        AssertColour(png, 200, 275, 10, 80, 40, "below it");
        AssertColour(png, 10, 630, 10, 80, 40, "the background");
        // Nothing of the window's scene reaches the picture.
        for (var y = 0; y < 640; y += 8)
            for (var x = 0; x < 400; x += 8)
                Assert.False(At(png, x, y).Near(255, 0, 0), $"red at ({x}, {y})");
    }

    [ChildWindowTheory]
    [InlineData("1", "Ada:circle,Bo:x", false)]
    [InlineData("2", "Ada:circle,Bo:x,Cy:triangle", true)]
    public void A_bot_plays_a_whole_match_in_the_window_and_the_pictures_are_written(string map, string players, bool timeAttack)
    {
        using var folder = new TempFolder();
        string[] args =
        [
            "--data-dir", folder.Path, "--scene", "Game", "--map", map, "--players", players, "--seed", "7",
            "--autoplay", "--matches", "1", "--fixed-step", "--snapshots", folder["snaps"], "--stats", folder["stats.json"],
        ];
        var run = ChildProgram.Run(ChildProgram.GamePath, window: true, timeAttack ? [.. args, "--time-attack"] : args, timeoutSeconds: 300);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.DoesNotContain("   at ", run.Error);

        var match = Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "Crossmere"), "screen_400x640_*.png"));
        var picture = ReadRgb(match);
        Assert.Equal((400, 640), (picture.Width, picture.Height));
        Assert.True(picture.Pixels.Distinct().Count() > 16, "the match picture is not blank");

        var snapshots = Directory.GetFiles(folder["snaps"]).Select(Path.GetFileName).Order().ToArray();
        Assert.Contains("end.png", snapshots);
        var first = Assert.Single(snapshots, n => n!.EndsWith("-Game.png", StringComparison.Ordinal));
        // One second of fixed steps: the sixty-first frame (the first one is the load's).
        Assert.Equal("61-Game.png", first);
        // The picture is the design the window's shape calls for: tall, or wide at 1080 high.
        var end = ReadRgb(folder["snaps/end.png"]);
        Assert.True(end.Height == 1920 ? end.Width == 1080 : end.Height == 1080 && end.Width is >= 1280 and <= 1920,
            $"the end picture is {end.Width} x {end.Height}");

        using var stats = JsonDocument.Parse(File.ReadAllText(folder["stats.json"]));
        Assert.True(stats.RootElement.GetProperty("drawnFrames").GetInt64() > 600);
        Assert.True(stats.RootElement.GetProperty("secondsToFirstDrawnFrame").GetDouble() > 0);
    }

    [ChildWindowFact]
    public void The_bot_sets_up_map_2_for_three_on_the_setup_screen_and_plays_the_match_to_its_end()
    {
        using var folder = new TempFolder();
        // A tall window: the picture below is checked against the portrait design.
        File.WriteAllText(folder["window.json"], """{"X": 0, "Y": 0, "Width": 540, "Height": 960}""");
        // Seed 2: the setup bot draws map 2 (three players) for its first visit.
        string[] args =
        [
            "--data-dir", folder.Path, "--scene", "SelectMap", "--seed", "2", "--autoplay", "--matches", "1", "--fixed-step",
            "--snapshots", folder["snaps"], "--record", folder["record.jsonl"],
        ];
        var run = ChildProgram.Run(ChildProgram.GamePath, window: true, args, timeoutSeconds: 300);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.DoesNotContain("   at ", run.Error);

        var lines = File.ReadAllLines(folder["record.jsonl"]);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal(2, start.RootElement.GetProperty("map").GetInt32());
        Assert.Equal(3, start.RootElement.GetProperty("players").GetArrayLength());
        Assert.Equal(81, lines.Count(l => l.Contains("\"place\"", StringComparison.Ordinal)));
        Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "Crossmere"), "screen_400x640_*.png"));

        // The setup screen as the window showed it: navy, the mint button at the foot, the current dot white.
        var snapshots = Directory.GetFiles(folder["snaps"]).Select(Path.GetFileName).ToArray();
        var setup = ReadRgb(Path.Combine(folder["snaps"], Assert.Single(snapshots, n => n!.EndsWith("-SelectMap.png", StringComparison.Ordinal))!));
        Assert.Equal((1080, 1920), (setup.Width, setup.Height));
        AssertColour(setup, 540, 1780, 47, 199, 154, "the map panel's play button");
        Assert.Contains(snapshots, n => n!.EndsWith("-Game.png", StringComparison.Ordinal));
    }

    [ChildWindowTheory]
    [InlineData(1280, 720)] // the portrait canvas would be drawn at 0.375 (a level left off), the landscape one at 0.67 (none)
    [InlineData(1024, 819)] // 5:4: the full 16:9 design would be drawn at 0.53, the one narrowed to the window's shape at 0.76
    public void A_wide_window_has_its_art_made_once_for_the_landscape_scale(int width, int height)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["window.json"], $$"""{"X": 0, "Y": 0, "Width": {{width}}, "Height": {{height}}}""");
        string[] args = ["--data-dir", folder.Path, "--scene", "Game", "--map", "1", "--players", "Ada:o,Bo:x", "--max-frames", "30"];
        var run = ChildProgram.Run(ChildProgram.GamePath, window: true, args);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");

        var log = File.ReadAllText(folder["crossmere.log"]);
        Assert.Contains("Loaded in", log);
        Assert.DoesNotContain("drawn again", log);
    }
}
