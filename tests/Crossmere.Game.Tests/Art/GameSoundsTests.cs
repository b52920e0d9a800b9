using Crossmere.Engine.Audio;
using Crossmere.Game.Art;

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
