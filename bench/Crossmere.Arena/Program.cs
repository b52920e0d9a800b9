/*
 * Turns the command line into settings and pairings, then plays each pairing on each chosen map. A
 * name such as hard-ab picks two factories from the makers table; the matches of a line run in
 * parallel with fresh players, adding their results under a lock and their think times to
 * concurrent bags. Row prints a line once its matches are done, and the think-time table follows
 * after the last pairing. An unknown option or pairing ends the run with 2, a full run with 0.
 */
using Crossmere.Game.Rules;
using System.Collections.Concurrent;
using System.Globalization;
using Crossmere.Arena;
using Crossmere.Game.Players;

// Plays headless matches on the rules model: the levels against each other and against the
// reference players (or an outside program speaking the engine protocol), seats swapped every
// match (rotated on map 2, where the third seat is Medium), and prints points and first places
// with a 95 % interval, and each player's think time per move.
var matches = 200;
var seed = 1;
// A third of the cores, held between 1 and 6: 2 cores give 1, 12 give 4, 32 give 6.
var threads = Math.Min(6, Math.Max(1, Environment.ProcessorCount / 3));
var budget = TimeSpan.FromMilliseconds(150);
var maps = new[] { 0, 1, 2 };
string? opponent = null;
var workers = 1;
// Hard as a window without a seed plays it: its work and a clock cap, whichever ends first.
TimeSpan? hardClock = null;
var hardNodes = HardPlayer.DefaultNodeBudget;
var hardPlayouts = HardPlayer.DefaultPlayoutBudget;
var only = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not read it as an option. When nothing follows, i
    // stays put and the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--matches": matches = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--threads": threads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--budget-ms": budget = TimeSpan.FromMilliseconds(int.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--maps": maps = Next().Split(',').Select(m => int.Parse(m, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--opponent": opponent = Next(); break;
        case "--workers": workers = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--hard-clock-ms": hardClock = TimeSpan.FromMilliseconds(int.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--hard-nodes": hardNodes = long.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--hard-playouts": hardPlayouts = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        // May be given more than once; the lists add up.
        case "--only": only.AddRange(Next().Split(',')); break;
        default:
            Console.Error.WriteLine("usage: Crossmere.Arena [--matches N] [--seed S] [--threads T] [--budget-ms MS] [--maps 0,1,2] [--workers W] [--hard-clock-ms MS] [--hard-nodes N] [--hard-playouts N]"
                + " [--opponent \"COMMAND\"] [--only hard-medium,medium-easy,hard-ab,hard-uct,medium-ab,medium-uct,easy-ab,easy-uct,hard-opponent,...]");
            return 2;
    }
}

// Each search on one thread unless asked: the levels' choices do not depend on it, and the matches run side by side.
var makers = new Dictionary<string, Func<IComputerPlayer>>
{
    ["hard"] = () => new HardPlayer(workers) { TimeLimit = hardClock, NodeBudget = hardNodes, PlayoutBudget = hardPlayouts },
    ["hardmaxn"] = () => new HardPlayer(workers) { EachForItself = true, TimeLimit = hardClock, NodeBudget = hardNodes },
    ["medium"] = () => new MediumPlayer(),
    ["easy"] = () => new EasyPlayer(),
    ["random"] = () => new RandomPlayer(),
    ["ab"] = () => new AlphaBetaReference(budget),
    ["uct"] = () => new UctReference(budget),
};
// Known only when a command was given, so without one a pairing that names it is refused as
// unknown.
if (opponent != null)
    makers["opponent"] = () => new EngineOpponent(opponent, budget);
string[] defaults = ["hard-medium", "medium-easy", "hard-random", "hard-ab", "hard-uct", "medium-ab", "medium-uct"];
// An explicit list wins, then the opponent's three pairings, then the defaults.
var pairings = only.Count > 0 ? only : opponent != null ? ["hard-opponent", "medium-opponent", "easy-opponent"] : [.. defaults];

Console.WriteLine($"{matches} matches per line, seed {seed}, references at {budget.TotalMilliseconds:0} ms a move, "
    + $"{threads} matches at a time on {Environment.ProcessorCount} cores, load {Load()}");
Console.WriteLine();
Console.WriteLine($"{"A against B",-18} {"map",3} {"A wins",6} {"draws",5} {"B wins",6} {"A points %",10}  95 % interval   {"A first %",9} {"B first %",9}");
// Keyed by player name, so one bag gathers a player's times over its pairings and maps.
var think = new ConcurrentDictionary<string, ConcurrentBag<double>>();

foreach (var pairing in pairings)
{
    var names = pairing.Split('-');
    // Checked as each pairing comes up, after the rows of the earlier ones are printed.
    if (names.Length != 2 || !makers.ContainsKey(names[0]) || !makers.ContainsKey(names[1]))
    {
        Console.Error.WriteLine($"unknown pairing {pairing}");
        return 2;
    }

    foreach (var map in maps)
    {
        var players = map == 2 ? 3 : 2;
        int wins = 0, draws = 0, losses = 0;
        double points = 0, firstA = 0, firstB = 0;
        var gate = new object();
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = threads }, m =>
        {
            // Made anew for each match because players keep boards and clocks between moves and
            // matches run side by side.
            var a = makers[names[0]]();
            var b = makers[names[1]]();
            // Two seats: swapped every match. Three: A and B take every pair of seats in turn, Medium the third.
            int aSeat, bSeat;
            // With three seats, m from 0 to 5 gives A and B the seats 0-1, 1-2, 2-0, 0-2, 1-0 and
            // 2-1, so the seating is even when the match count is a multiple of six.
            if (players == 2)
                (aSeat, bSeat) = (m % 2, 1 - m % 2);
            else
                (aSeat, bSeat) = (m % 3, (m % 3 + 1 + (m / 3) % 2) % 3);
            var seats = new IComputerPlayer[players];
            seats[aSeat] = a;
            seats[bSeat] = b;
            // Fills only a seat still empty, which happens with three players.
            for (var s = 0; s < players; s++)
                seats[s] ??= new MediumPlayer();
            var times = Enumerable.Range(0, players).Select(_ => new List<double>()).ToArray();
            // The seed leaves the pairing out, so match m on a map starts from the same seed
            // whoever plays. Seed 1, map 2, match 5 gives 120022.
            var scores = ArenaMatch.Play(map, seats, seed * 100_003 + map * 10_007 + m, times);
            var top = scores.Max();
            var tops = scores.Count(s => s == top);
            lock (gate)
            {
                var margin = scores[aSeat] - scores[bSeat];
                if (margin > 0) wins++;
                else if (margin == 0) draws++;
                else losses++;
                // Points: 1 for first place alone, shared out when several are first.
                var shareA = scores[aSeat] == top ? 1.0 / tops : 0;
                var shareB = scores[bSeat] == top ? 1.0 / tops : 0;
                firstA += shareA;
                firstB += shareB;
                // With two seats a win is 1, a draw 0.5 and a loss 0. With three, beating B is not
                // enough: A scores 0 if Medium is first, and 0.5 if it shares first place with one
                // other.
                points += players == 2 ? (margin > 0 ? 1 : margin == 0 ? 0.5 : 0) : shareA;
            }

            // Outside the lock, as the bags take concurrent adds. The third seat's times are not
            // recorded.
            Record(names[0], times[aSeat]);
            Record(names[1], times[bSeat]);
            (a as IDisposable)?.Dispose();
            (b as IDisposable)?.Dispose();
        });
        Row(pairing, map, wins, draws, losses, points, firstA, firstB);
    }
}

Console.WriteLine("  (map 2: wins and draws compare A with B; points and first places count A's share of first place)");
Console.WriteLine();
Console.WriteLine($"{"think time per move",-22} {"moves",7} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
foreach (var (level, bag) in think.OrderBy(t => t.Key))
{
    // Copied and sorted because Pick needs ascending values and the last one is then the maximum.
    var t = bag.ToArray();
    Array.Sort(t);
    Console.WriteLine($"{level,-22} {t.Length,7} {Pick(t, 0.50),8:0.00} {Pick(t, 0.99),8:0.00} {t[^1],8:0.00}");
}

// The counters are static totals over the matches; Max with 1 keeps the divisors above zero.
if (think.TryGetValue("hard", out var hardTimes))
    Console.WriteLine($"hard searched {ArenaMatch.HardNodes / Math.Max(1, hardTimes.Sum()):0} positions a millisecond, "
        + $"{(double)ArenaMatch.HardNodes / Math.Max(1, ArenaMatch.HardSearches):0} a move, {(double)ArenaMatch.HardDepths / Math.Max(1, ArenaMatch.HardSearches):0.0} moves deep");
Console.WriteLine($"load at the end {Load()}");
return 0;

void Record(string name, List<double> times)
{
    var bag = think.GetOrAdd(name, _ => []);
    foreach (var t in times)
        bag.Add(t);
}

void Row(string name, int map, int wins, int draws, int losses, double points, double firstA, double firstB)
{
    var n = wins + draws + losses;
    // Points stand in for successes, so halves and thirds from draws and shared places count as
    // fractions.
    var (lo, hi) = Wilson(points, n);
    Console.WriteLine($"{name,-18} {map,3} {wins,6} {draws,5} {losses,6} {100 * points / n,10:0.0}  [{100 * lo:0.0}, {100 * hi:0.0}]"
        + $"   {100 * firstA / n,9:0.0} {100 * firstB / n,9:0.0}");
}

// Takes the nearest rank, without interpolation. Of 10 values, 0.50 picks the fifth and 0.99 the
// tenth. The array must be ascending and not empty.
static double Pick(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

// The Wilson score interval of a share, at 95 %.
static (double Lo, double Hi) Wilson(double successes, int n)
{
    // The normal quantile that leaves 2.5 % on each side. 100 points from 200 matches give about
    // 43.1 to 56.9 %; at a share of 0 or 1 the interval still has width, where a plain normal one
    // would shrink to nothing. Needs n above zero.
    const double z = 1.959964;
    var p = successes / n;
    var centre = p + z * z / (2 * n);
    var spread = z * Math.Sqrt(p * (1 - p) / n + z * z / (4.0 * n * n));
    var denominator = 1 + z * z / n;
    return ((centre - spread) / denominator, (centre + spread) / denominator);
}

static string Load()
{
    try
    {
        // The first field is the load average over one minute. A system without this file raises
        // an IOException and gets "unknown".
        return File.ReadAllText("/proc/loadavg").Split(' ')[0];
    }
    catch (IOException)
    {
        return "unknown";
    }
}
