using Crossmere.Engine.Audio;

namespace Crossmere.Game.Art;

/// <summary>
/// The two music loops, synthesised on first use: the match loop (100 bpm, 12 bars, 28.8 s) and
/// the lighter menu loop (96 bpm, 8 bars, 20 s), at 22.05 kHz mono. Both loop seamlessly: notes that ring past the
/// end are folded back onto the start. <see cref="Warm"/> makes them on a worker thread so that
/// the first frame never waits for them.
/// </summary>
public static class GameMusic
{
    private static readonly Lazy<AudioClip> MatchLoop = new(() => new AudioClip("MatchMusic", Synth.MusicSampleRate, MakeMatch()));
    private static readonly Lazy<AudioClip> MenuLoop = new(() => new AudioClip("MenuMusic", Synth.MusicSampleRate, MakeMenu()));

    public static AudioClip Match => MatchLoop.Value;
    public static AudioClip Menu => MenuLoop.Value;

    /// <summary>Starts making both loops in the background, side by side; asking for one later waits only for what is left.</summary>
    public static Task Warm() => Task.WhenAll(Task.Run(() => MenuLoop.Value), Task.Run(() => MatchLoop.Value));

    private readonly record struct Chord(int Root, bool Minor);

    private static int[] Tones(Chord c) => c.Minor ? [c.Root, c.Root + 3, c.Root + 7] : [c.Root, c.Root + 4, c.Root + 7];

    // Roots as MIDI notes around C3..B3.
    private const int C = 48, D = 50, E = 52, F = 53, G = 55, A = 57;

    private static float[] MakeMatch()
    {
        const double beat = 60.0 / 100;
        const double bar = beat * 4;
        Chord[] chords =
        [
            new(C, false), new(A, true), new(F, false), new(G, false),
            new(C, false), new(E, true), new(F, false), new(G, false),
            new(A, true), new(F, false), new(D, true), new(G, false),
        ];
        var s = new Synth(bar * chords.Length, rate: Synth.MusicSampleRate) { Wrap = true };
        var rng = new Random(2024);

        for (var b = 0; b < chords.Length; b++)
        {
            var t0 = b * bar;
            var tones = Tones(chords[b]);

            // Pad: the triad an octave up, slow in and out, two detuned voices for width.
            foreach (var n in tones)
                s.Held(t0, bar + 0.3, Synth.Midi(n + 12), 0.05f, Wave.SoftSaw, 0.35, 0.5, 0.003);

            // Bass: root on 1 and 3, a fifth on the "and" of 4.
            var root = Synth.Midi(tones[0] - 12);
            s.Note(t0, beat * 1.8, root, 0.32f, Wave.Triangle, 0.01, decay: 0.8, release: 0.06);
            s.Note(t0 + beat * 2, beat * 1.4, root, 0.28f, Wave.Triangle, 0.01, decay: 0.8, release: 0.06);
            s.Note(t0 + beat * 3.5, beat * 0.5, Synth.Midi(tones[2] - 12), 0.22f, Wave.Triangle, 0.01, release: 0.04);

            // Plucked arpeggio on eighths, up and down the chord.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (var e = 0; e < 8; e++)
                s.Note(t0 + e * beat / 2, beat * 0.9, Synth.Midi(tones[order[e]] + 24), 0.07f, Wave.Triangle, 0.003, decay: 1.4);

            // Soft drums: kick on 1 and 3, hats on the off-beats.
            s.Kick(t0, 0.35f);
            s.Kick(t0 + beat * 2, 0.28f);
            for (var e = 1; e < 8; e += 2)
                s.Hat(t0 + e * beat / 2, 0.05f);

            // Lead: from bar 4 on, a few chord and pentatonic notes per bar, rests in between.
            if (b >= 4)
            {
                int[] scale = [72, 74, 76, 79, 81, 84];
                var pos = 0.0;
                while (pos < 4)
                {
                    var len = rng.Next(2) == 0 ? 1.0 : 0.5;
                    if (rng.NextDouble() < 0.7)
                    {
                        var note = pos == 0 ? tones[rng.Next(3)] + 24 : scale[rng.Next(scale.Length)];
                        s.Note(t0 + pos * beat, len * beat * 1.6, Synth.Midi(note), 0.13f, Wave.Sine, 0.02, vibrato: 0.004, decay: 0.9, release: 0.08);
                    }
                    pos += len;
                }
            }
        }
        s.Echo(beat * 0.75, 0.25f, 0.5f);
        return s.Finish(0.8f);
    }

    private static float[] MakeMenu()
    {
        const double beat = 60.0 / 96;
        const double bar = beat * 4;
        Chord[] chords =
        [
            new(F, false), new(C, false), new(A, true), new(G, false),
            new(F, false), new(C, false), new(D, true), new(G, false),
        ];
        var s = new Synth(bar * chords.Length, rate: Synth.MusicSampleRate) { Wrap = true };
        var rng = new Random(77);

        for (var b = 0; b < chords.Length; b++)
        {
            var t0 = b * bar;
            var tones = Tones(chords[b]);

            foreach (var n in tones)
                s.Held(t0, bar + 0.4, Synth.Midi(n + 12), 0.04f, Wave.Triangle, 0.5, 0.6, 0.002);
            s.Note(t0, bar * 0.95, Synth.Midi(tones[0] - 12), 0.25f, Wave.Sine, 0.03, decay: 0.7, release: 0.2);

            // A music-box figure: chord tones two octaves up with a bell partial.
            for (var e = 0; e < 8; e++)
            {
                if (e % 4 == 3 && rng.NextDouble() < 0.5)
                    continue;
                var n = tones[(e * 2 + b) % 3] + 24 + (e >= 4 ? 12 : 0);
                var f = Synth.Midi(n);
                s.Note(t0 + e * beat / 2, beat * 1.5, f, 0.08f, Wave.Sine, 0.002, decay: 1.2);
                s.Note(t0 + e * beat / 2, beat * 0.6, f * 3, 0.015f, Wave.Sine, 0.001);
            }
            s.Hat(t0 + beat, 0.025f);
            s.Hat(t0 + beat * 3, 0.025f);
        }
        s.Echo(beat * 0.5, 0.3f, 0.45f);
        return s.Finish(0.75f);
    }
}
