using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Audio;

/// <summary>
/// Looped clips read by the audio thread itself, a few at once. Raylib asks a stream's callback
/// for its next frames with no argument of ours, so each feed is a static slot with a callback
/// of its own. The audio thread reads a slot only while its stream is loaded; the game thread
/// takes and gives slots, and reads how far a loop has come, without locks. The callbacks
/// allocate nothing and cannot throw: an exception there would end the process.
/// </summary>
internal static unsafe class LoopFeeds
{
    public const int None = -1;

    // The menu music and the match music overlap for a frame at most; the rest is room to spare.
    // One Fill method per slot, below.
    private const int Count = 4;

    private static readonly Feed[] Feeds = new Feed[Count];
    private static readonly bool[] Taken = new bool[Count];

    private struct Feed
    {
        public float* Samples;
        public int Length;
        public long Read;
    }

    public static bool AnyFree => Array.IndexOf(Taken, false) >= 0;

    /// <summary>A slot reading the loop of <paramref name="length"/> pinned samples from its start; <see cref="None"/> when all are taken.</summary>
    public static int Take(float* samples, int length)
    {
        var slot = Array.IndexOf(Taken, false);
        if (slot < 0 || length <= 0)
            return None;
        Taken[slot] = true;
        Feeds[slot] = new Feed { Samples = samples, Length = length };
        return slot;
    }

    /// <summary>Hands a slot back once its stream is unloaded, so the audio thread no longer reads it.</summary>
    public static void Give(int slot)
    {
        Feeds[slot] = default;
        Taken[slot] = false;
    }

    /// <summary>Frames the audio thread has read from the slot's loop so far.</summary>
    public static long FramesRead(int slot) => Volatile.Read(ref Feeds[slot].Read);

    public static delegate* unmanaged[Cdecl]<void*, uint, void> Callback(int slot) => slot switch
    {
        0 => &Fill0,
        1 => &Fill1,
        2 => &Fill2,
        _ => &Fill3,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill0(void* output, uint frames) => Fill(ref Feeds[0], (float*)output, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill1(void* output, uint frames) => Fill(ref Feeds[1], (float*)output, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill2(void* output, uint frames) => Fill(ref Feeds[2], (float*)output, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill3(void* output, uint frames) => Fill(ref Feeds[3], (float*)output, frames);

    private static void Fill(ref Feed feed, float* output, uint frames)
    {
        var loop = feed.Samples == null ? default : new ReadOnlySpan<float>(feed.Samples, feed.Length);
        var read = Fill(loop, feed.Read, new Span<float>(output, (int)Math.Min(frames, int.MaxValue)));
        Volatile.Write(ref feed.Read, read);
    }

    /// <summary>
    /// Copies the loop's next frames into <paramref name="output"/>, from <paramref name="read"/>
    /// frames in and wrapping from its end to its start with no gap; silence without a loop.
    /// Returns how far the loop has then been read.
    /// </summary>
    internal static long Fill(ReadOnlySpan<float> loop, long read, Span<float> output)
    {
        if (loop.IsEmpty)
        {
            output.Clear();
            return read;
        }
        var at = (int)(read % loop.Length);
        while (!output.IsEmpty)
        {
            var run = Math.Min(output.Length, loop.Length - at);
            loop.Slice(at, run).CopyTo(output);
            output = output[run..];
            read += run;
            at = 0; // the block is full or the loop came to its end: it goes on from the start
        }
        return read;
    }
}
