/*
 * Turns captured samples into the figures the sound tests assert on. Times become whole frames of
 * one sample per channel, and the range measures scan from the start frame up to, but not
 * including, the end frame. Levels stay in raw 16-bit steps until Decibels relates them to full
 * scale.
 */
namespace Crossmere.Desktop.Tests.Sound;

/// <summary>16-bit interleaved samples as the sound server mixed them, read by time in seconds.</summary>
internal sealed class Recording(short[] samples, int rate, int channels)
{
    public const int FullScale = short.MaxValue;

    public double Seconds => (double)samples.Length / channels / rate;

    /// <summary>
    /// Clamped, so a mark past the end of the recording stops at its last frame instead of
    /// throwing.
    /// </summary>
    private int Frame(double seconds) => (int)Math.Clamp(seconds * rate, 0, samples.Length / channels);

    private ReadOnlySpan<short> Span(double from, double to)
    {
        var a = Frame(from) * channels;
        return samples.AsSpan(a, Math.Max(0, Frame(to) * channels - a));
    }

    /// <summary>The time of the first sample louder than <paramref name="level"/>, or null.</summary>
    public double? FirstAbove(int level)
    {
        // Widened to int because Math.Abs throws on the short -32768. Dividing the index by
        // channels gives the frame: stereo sample 5 is in frame 2.
        for (var i = 0; i < samples.Length; i++)
            if (Math.Abs((int)samples[i]) > level)
                return (double)(i / channels) / rate;
        return null;
    }

    public int Peak(double from, double to)
    {
        var peak = 0;
        foreach (var s in Span(from, to))
            peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }

    public int Clipped(double from, double to)
    {
        var clipped = 0;
        foreach (var s in Span(from, to))
            if (s is >= FullScale or <= -FullScale)
                clipped++;
        return clipped;
    }

    public double Rms(double from, double to)
    {
        var span = Span(from, to);
        double sum = 0;
        foreach (var s in span)
            sum += (double)s * s;
        return Math.Sqrt(sum / Math.Max(1, span.Length));
    }

    /// <summary>The longest run of frames that are silent in every channel, in seconds, and when it starts.</summary>
    public (double Seconds, double At) LongestSilence(double from, double to)
    {
        int first = Frame(from), last = Frame(to), run = 0, longest = 0, longestEnd = first;
        for (var f = first; f < last; f++)
        {
            var silent = true;
            for (var c = 0; c < channels && silent; c++)
                silent = samples[f * channels + c] == 0;
            run = silent ? run + 1 : 0;
            if (run > longest)
            {
                longest = run;
                longestEnd = f;
            }
        }
        // longestEnd is the run's last frame: 3 silent frames ending at frame 6 start at 6 - 3 + 1
        // = 4.
        return ((double)longest / rate, (double)(longestEnd - longest + 1) / rate);
    }

    /// <summary>
    /// The floor keeps a level of 0 from giving minus infinity; it reads as about -150 dB.
    /// </summary>
    public static double Decibels(double level) => 20 * Math.Log10(Math.Max(level, 1e-3) / FullScale);
}
