using Crossmere.Engine.Audio;
using Crossmere.Game.Art;
using Crossmere.Game.Match;

namespace Crossmere.Game.Tests.Art;

public class GameSoundsTests
{
    public static TheoryData<SoundId> AllSounds() => new(Enum.GetValues<SoundId>());

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
            sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_effect_is_short_audible_within_range_and_starts_and_ends_quietly(SoundId id)
    {
        var clip = GameSounds.Clip(id);

        Assert.Same(clip, GameSounds.Clip(id));
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.03, 1.5);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f + 1e-4f);
        Assert.All(clip.Samples, v => Assert.False(float.IsNaN(v)));
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "clicks at the ends");
    }

    [Fact]
    public void The_three_placement_sounds_differ()
    {
        var clips = Enumerable.Range(0, 3).Select(GameSounds.Placed).ToArray();

        Assert.Equal(3, clips.Select(c => c.Name).Distinct().Count());
        for (var a = 0; a < 3; a++)
        {
            for (var b = a + 1; b < 3; b++)
            {
                var n = Math.Min(clips[a].Samples.Length, clips[b].Samples.Length);
                double dot = 0, na = 0, nb = 0;
                for (var i = 0; i < n; i++)
                {
                    dot += clips[a].Samples[i] * clips[b].Samples[i];
                    na += clips[a].Samples[i] * clips[a].Samples[i];
                    nb += clips[b].Samples[i] * clips[b].Samples[i];
                }
                Assert.True(Math.Abs(dot / Math.Sqrt(na * nb)) < 0.5, $"{a} and {b} sound alike");
            }
        }
    }

    [Fact]
    public void The_music_loops_are_long_in_range_and_join_without_a_jump()
    {
        foreach (var (clip, min, max) in new (AudioClip, double, double)[] { (GameMusic.Match, 20, 30), (GameMusic.Menu, 18, 24) })
        {
            Assert.InRange(clip.LengthSeconds, min, max);
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 0.9f);
            // Sound all the way through: no silent second anywhere.
            var second = clip.SampleRate;
            for (var s = 0; s + second <= clip.Samples.Length; s += second)
                Assert.True(Rms(clip.Samples.AsSpan(s, second)) > 0.01, $"{clip.Name} quiet at {s / second} s");
            // The seam: the step from the last sample to the first is no larger than the steps within.
            var seam = MathF.Abs(clip.Samples[0] - clip.Samples[^1]);
            var typical = 0f;
            for (var i = 1; i < clip.Samples.Length; i++)
                typical = MathF.Max(typical, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(seam <= typical, $"{clip.Name} seam {seam} vs largest step {typical}");
        }
    }
}

/// <summary>The game's own sounds at full volume, all at once, through the limiter the device puts on its mix.</summary>
public class GameMixTests
{
    private const int Rate = Synth.SampleRate;
    private const int Channels = 2;

    // A move scores at most four lines, one per axis; each line plays its sweep sound on one symbol
    // every row step, and a sweep sound lasts three steps, so three of them ring at once per line.
    private static readonly int LineVoices = 4 * (int)Math.Ceiling(GameSounds.Clip(SoundId.Line).LengthSeconds / GameManagerScript.RowStep);

    private static int PeakIndex(float[] s)
    {
        var at = 0;
        for (var i = 1; i < s.Length; i++)
            if (MathF.Abs(s[i]) > MathF.Abs(s[at]))
                at = i;
        return at;
    }

    /// <summary>Adds <paramref name="clip"/> to both channels so that its loudest sample falls on frame <paramref name="peakAt"/>.</summary>
    private static void AddAligned(float[] mix, AudioClip clip, int peakAt)
    {
        var step = Rate / clip.SampleRate; // the music is made at half the rate: each sample twice
        var start = peakAt - PeakIndex(clip.Samples) * step;
        for (var i = 0; i < clip.Samples.Length * step; i++)
        {
            var frame = start + i;
            if (frame < 0 || frame >= mix.Length / Channels)
                continue;
            for (var c = 0; c < Channels; c++)
                mix[frame * Channels + c] += clip.Samples[i / step];
        }
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        foreach (var v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    [Fact]
    public void The_worst_overlap_of_effects_over_the_music_stays_under_full_scale_and_the_gain_comes_back()
    {
        // Every effect, every line sound of a four-line move and the music, their loudest samples on one frame.
        var mix = new float[3 * Rate * Channels];
        var peakAt = Rate;
        AddAligned(mix, GameMusic.Match, peakAt);
        foreach (var id in Enum.GetValues<SoundId>())
            AddAligned(mix, GameSounds.Clip(id), peakAt);
        for (var i = 1; i < LineVoices; i++)
            AddAligned(mix, GameSounds.Clip(SoundId.Line), peakAt);
        Assert.True(Peak(mix) > 3, $"the overlap is not the worst case: peak {Peak(mix)}");

        var limiter = new MixLimiter(Rate, Channels);
        limiter.Process(mix);

        Assert.InRange(Peak(mix), 0.5f, MixLimiter.Ceiling);
        // Half a second of silence later the mix is back at full gain: one loud moment does not dull the game.
        limiter.Process(new float[Rate / 2 * Channels]);
        Assert.InRange(limiter.Gain, 0.9f, 1f);
    }

    [Fact]
    public void A_mix_under_the_ceiling_passes_unchanged_but_for_the_look_ahead()
    {
        var music = GameMusic.Menu.Samples;
        var mix = new float[Rate * Channels];
        for (var f = 0; f < mix.Length / Channels; f++)
            mix[f * Channels] = mix[f * Channels + 1] = music[f / 2];
        Assert.True(Peak(mix) < MixLimiter.Ceiling);
        var original = (float[])mix.Clone();

        var limiter = new MixLimiter(Rate, Channels);
        limiter.Process(mix);

        var delay = limiter.LatencyFrames * Channels;
        Assert.Equal(original.AsSpan(0, original.Length - delay).ToArray(), mix.AsSpan(delay).ToArray());
    }
}
