using System.Globalization;
using Crossmere.Bench;

// bench [frames [FRAMES [BLOCKS]]]            engine against the bare loop, frame CPU in interleaved blocks
// bench startup [RUNS] [--game P] [--bare P] [--size WxH] launch-to-board and peak memory, game against the bare program
// bench fill [W H] [PAIRS] [--game P] [--bare P]  the match in a W x H window against bare textured quads as large
// bench art                                 CPU time of making the art and the music, by picture
// bench bare [SECONDS]                        the bare board program itself (what startup launches)
var mode = args.Length > 0 && !char.IsAsciiDigit(args[0][0]) ? args[0] : "frames";
var rest = mode == "frames" && args.Length > 0 && args[0] == "frames" ? args[1..] : mode == "frames" ? args : args[1..];
var here = AppContext.BaseDirectory;

int Number(int at, int fallback) => rest.Length > at && int.TryParse(rest[at], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

string Option(string name, string fallback)
{
    var at = Array.IndexOf(rest, name);
    return at >= 0 && at + 1 < rest.Length ? rest[at + 1] : fallback;
}

(int Width, int Height)? Size(string text)
{
    var parts = text.Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0
        ? (w, h)
        : null;
}

return mode switch
{
    "frames" => FrameBench.Run(Number(0, 600), Number(1, 7)),
    "art" => ArtBench.Run(),
    "bare" => BareBoard.Run(rest.Length > 0 && double.TryParse(rest[0], CultureInfo.InvariantCulture, out var s) ? s : 0.05),
    "startup" => StartupBench.Run(new StartupBench.Options(
        Runs: Number(0, 5),
        Game: Option("--game", Path.Combine(here, "crossmere")),
        Bare: Option("--bare", Path.Combine(here, "Crossmere.Bench")),
        MatchSeconds: 10,
        Map: int.Parse(Option("--map", "2"), CultureInfo.InvariantCulture),
        Size: Size(Option("--size", "")))),
    "fill" => FillBench.Run(new FillBench.Options(
        Width: Number(0, 1920),
        Height: Number(1, 1080),
        Pairs: Number(2, 5),
        Frames: 300,
        Game: Option("--game", Path.Combine(here, "crossmere")),
        Bare: Option("--bare", Path.Combine(here, "Crossmere.Bench")),
        Map: int.Parse(Option("--map", "2"), CultureInfo.InvariantCulture))),
    "fillbare" => FillBench.Bare(Number(0, 1920), Number(1, 1080), Number(2, 300)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: bench [frames [FRAMES [BLOCKS]]] | startup [RUNS] [--game PATH] [--bare PATH] [--map N] [--size WxH] | fill [W H [PAIRS]] [--game PATH] [--bare PATH] | bare [SECONDS]");
    return 2;
}
