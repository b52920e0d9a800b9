/*
 * Makes each picture in the game's catalogue, then the two music clips, reading the thread's CPU
 * clock and allocation counter before and after. It prints totals for the art, its costliest
 * pictures, a line for each clip and the wall time of the whole run.
 */
using System.Diagnostics;
using Crossmere.Game.Art;

namespace Crossmere.Bench;

/// <summary>How long the game's art and music take to make, on one thread, dearest first: where start-up time goes.</summary>
internal static class ArtBench
{
    public static int Run()
    {
        var watch = Stopwatch.StartNew();
        var cpu = BenchClock.CpuMilliseconds();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var times = new List<(string Name, double Ms, long Pixels)>();
        foreach (var (name, make) in GameArt.Catalogue())
        {
            var t = BenchClock.CpuMilliseconds();
            var picture = make();
            // Widened to long before multiplying, so a large picture cannot overflow an int.
            times.Add((name, BenchClock.CpuMilliseconds() - t, (long)picture.Width * picture.Height));
        }
        var art = BenchClock.CpuMilliseconds() - cpu;
        // Counts this thread's allocations only; work done on another thread would not show.
        var artAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"art: {times.Count} pictures, {times.Sum(t => t.Pixels) / 1e6:0.0} Mpx, {art:0} ms CPU, {artAllocated / 1e6:0} MB allocated");
        foreach (var (name, ms, px) in times.OrderByDescending(t => t.Ms).Take(12))
            Console.WriteLine($"  {name,-28} {ms,7:0.0} ms  {px / 1e3,6:0} kpx");

        // The music is read through lambdas so that whatever the read sets off falls between the
        // clock marks.
        foreach (var (name, clip) in new (string, Func<Engine.Audio.AudioClip>)[] { ("menu music", () => GameMusic.Menu), ("match music", () => GameMusic.Match) })
        {
            var t = BenchClock.CpuMilliseconds();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var made = clip();
            Console.WriteLine($"{name}: {made.LengthSeconds:0.0} s of sound, {BenchClock.CpuMilliseconds() - t:0} ms CPU, {(GC.GetAllocatedBytesForCurrentThread() - before) / 1e6:0.0} MB allocated");
        }
        Console.WriteLine($"wall {watch.ElapsedMilliseconds} ms");
        return 0;
    }
}
