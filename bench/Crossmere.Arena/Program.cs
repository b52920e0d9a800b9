using Crossmere.Game.Rules;
using System.Collections.Concurrent;
using System.Globalization;
using Crossmere.Arena;
using Crossmere.Game.Players;

// Plays headless matches on the rules model between the computer levels and the random bot,
// seats swapped (or rotated) every match, and prints wins, draws and losses with a 95 % interval,
// and each level's think time per move.
var matches = 400;
var seed = 1;
var threads = Math.Max(1, Environment.ProcessorCount / 3);
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--matches": matches = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--threads": threads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--only": only = Next(); break;
        default:
            Console.Error.WriteLine("usage: Crossmere.Arena [--matches N] [--seed S] [--threads T] [--only hard-medium|medium-easy|hard-random|three]");
            return 2;
    }
}

Console.WriteLine($"{matches} matches per line, seed {seed}, {threads} matches at a time on {Environment.ProcessorCount} cores, load {Load()}");
Console.WriteLine();
Console.WriteLine($"{"pairing",-22} {"map",3} {"wins",5} {"draws",5} {"losses",6} {"win %",6}  95 % interval");
var think = new ConcurrentDictionary<string, ConcurrentBag<double>>();

(string Name, Func<IComputerPlayer> A, Func<IComputerPlayer> B)[] pairings =
[
    ("hard-medium", () => new HardPlayer(), () => new MediumPlayer()),
    ("medium-easy", () => new MediumPlayer(), () => new EasyPlayer()),
    ("hard-random", () => new HardPlayer(), () => new RandomPlayer()),
];

foreach (var (name, makeA, makeB) in pairings)
{
    if (only != null && only != name)
        continue;
    foreach (var map in new[] { 0, 1 })
    {
        int wins = 0, draws = 0, losses = 0;
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = threads }, m =>
        {
            // Seats swapped every match; the dice still draws who opens.
            var a = makeA();
            var b = makeB();
            var aSeat = m % 2;
            var seats = aSeat == 0 ? new[] { a, b } : new[] { b, a };
            var times = new[] { new List<double>(), new List<double>() };
            var scores = ArenaMatch.Play(map, seats, seed * 100_003 + map * 10_007 + m, times);
            var margin = scores[aSeat] - scores[1 - aSeat];
            if (margin > 0) Interlocked.Increment(ref wins);
            else if (margin == 0) Interlocked.Increment(ref draws);
            else Interlocked.Increment(ref losses);
            for (var s = 0; s < 2; s++)
                Record(seats[s], times[s]);
        });
        Row(name, map, wins, draws, losses);
    }
}

if (only == null || only == "three")
{
    // One seat of each level, rotated: Hard ranks first only when no one scores more.
    int first = 0, shared = 0, behind = 0;
    Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = threads }, m =>
    {
        IComputerPlayer[] levels = [new HardPlayer(), new MediumPlayer(), new EasyPlayer()];
        var seats = new IComputerPlayer[3];
        for (var s = 0; s < 3; s++)
            seats[(s + m) % 3] = levels[s];
        var times = new[] { new List<double>(), new List<double>(), new List<double>() };
        var scores = ArenaMatch.Play(2, seats, seed * 100_003 + 2 * 10_007 + m, times);
        var hard = m % 3;
        var best = scores.Where((_, i) => i != hard).Max();
        if (scores[hard] > best) Interlocked.Increment(ref first);
        else if (scores[hard] == best) Interlocked.Increment(ref shared);
        else Interlocked.Increment(ref behind);
        for (var s = 0; s < 3; s++)
            Record(seats[s], times[s]);
    });
    Row("hard first of 3", 2, first, shared, behind);
    Console.WriteLine("  (three-player line: first, first shared, behind)");
}

Console.WriteLine();
Console.WriteLine($"{"think time per move",-22} {"moves",7} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
foreach (var level in new[] { "hard", "medium", "easy", "random" })
{
    if (!think.TryGetValue(level, out var bag))
        continue;
    var t = bag.ToArray();
    Array.Sort(t);
    Console.WriteLine($"{level,-22} {t.Length,7} {Pick(t, 0.50),8:0.00} {Pick(t, 0.99),8:0.00} {t[^1],8:0.00}");
}

Console.WriteLine($"load at the end {Load()}");
return 0;

void Record(IComputerPlayer player, List<double> times)
{
    var bag = think.GetOrAdd(player is RandomPlayer ? "random" : player.Level.Word(), _ => []);
    foreach (var t in times)
        bag.Add(t);
}

static double Pick(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

static void Row(string name, int map, int wins, int draws, int losses)
{
    var n = wins + draws + losses;
    var (lo, hi) = Wilson(wins, n);
    Console.WriteLine($"{name,-22} {map,3} {wins,5} {draws,5} {losses,6} {100.0 * wins / n,6:0.0}  [{100 * lo:0.0}, {100 * hi:0.0}]");
}

// The Wilson score interval of a share of wins, at 95 %.
static (double Lo, double Hi) Wilson(int wins, int n)
{
    const double z = 1.959964;
    var p = (double)wins / n;
    var centre = p + z * z / (2 * n);
    var spread = z * Math.Sqrt(p * (1 - p) / n + z * z / (4.0 * n * n));
    var denominator = 1 + z * z / n;
    return ((centre - spread) / denominator, (centre + spread) / denominator);
}

static string Load()
{
    try
    {
        return File.ReadAllText("/proc/loadavg").Split(' ')[0];
    }
    catch (IOException)
    {
        return "unknown";
    }
}
