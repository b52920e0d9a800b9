using Crossmere.Engine.Audio;

namespace Crossmere.Game.Art;

/// <summary>The sound effects of the game.</summary>
public enum SoundId
{
    /// <summary>A circle placed: a round, low marimba knock.</summary>
    PlaceCircle,

    /// <summary>A cross placed: a brighter, percussive pluck.</summary>
    PlaceCross,

    /// <summary>A triangle placed: a high, glassy ting.</summary>
    PlaceTriangle,

    /// <summary>Two symbols in a row: a soft rising two-note chime.</summary>
    Pair,

    /// <summary>A symbol swept by a scored line: a quick rising arpeggio.</summary>
    Line,

    /// <summary>The score popup lands on the panel.</summary>
    PopupArrive,

    /// <summary>The score panel bumps as the score changes.</summary>
    PopupBump,

    /// <summary>The turn banner slides in.</summary>
    BannerWhoosh,

    /// <summary>The dice tumbling.</summary>
    DiceRoll,

    /// <summary>The dice coming to rest.</summary>
    DiceLand,

    /// <summary>The countdown turns yellow.</summary>
    TimerTick,

    /// <summary>The countdown turns red.</summary>
    TimerAlarm,

    /// <summary>A turn runs out.</summary>
    Expired,

    /// <summary>Any button or switch.</summary>
    Click,

    /// <summary>The end of a match.</summary>
    Success,
}

/// <summary>
/// The game's sound effects, synthesised the first time each is asked for and kept: 44.1 kHz mono,
/// each under 1.5 s, peaks at 0.9 and faded at both ends.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip>[] Clips = Enum.GetValues<SoundId>()
        .Select(id => new Lazy<AudioClip>(() => new AudioClip(id.ToString(), Synth.SampleRate, Make(id))))
        .ToArray();

    public static AudioClip Clip(SoundId id) => Clips[(int)id].Value;

    /// <summary>The placement sound of symbol 0 circle, 1 cross, 2 triangle.</summary>
    public static AudioClip Placed(int symbol) => symbol switch
    {
        0 => Clip(SoundId.PlaceCircle),
        1 => Clip(SoundId.PlaceCross),
        2 => Clip(SoundId.PlaceTriangle),
        _ => throw new ArgumentOutOfRangeException(nameof(symbol)),
    };

    // Notes of C major pentatonic, the scale every effect and both loops share, so nothing clashes.
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, E6 = 88, G6 = 91;

    private static float[] Make(SoundId id)
    {
        switch (id)
        {
            case SoundId.PlaceCircle:
            {
                var s = new Synth(0.4);
                var f = Synth.Midi(C5 - 12);
                s.Note(0, 0.38, f, 0.8f, Wave.Sine, 0.002, f * 0.98);
                s.Note(0, 0.12, f * 4, 0.25f, Wave.Sine, 0.001);
                s.Note(0, 0.2, f * 2, 0.3f, Wave.Triangle, 0.002);
                return s.Finish();
            }
            case SoundId.PlaceCross:
            {
                var s = new Synth(0.3);
                var f = Synth.Midi(G5 - 12);
                s.Note(0, 0.28, f, 0.6f, Wave.SoftSquare, 0.001, f * 0.99, decay: 1.4);
                s.Noise(0, 0.04, 0.35f, 6000, 1500);
                s.Note(0, 0.08, f * 3, 0.15f, Wave.Sine, 0.001);
                return s.Finish();
            }
            case SoundId.PlaceTriangle:
            {
                var s = new Synth(0.6);
                var f = Synth.Midi(E6);
                s.Note(0, 0.58, f, 0.5f, Wave.Sine, 0.001);
                s.Note(0, 0.35, f * 2.76, 0.18f, Wave.Sine, 0.001); // inharmonic partial: glass
                s.Note(0, 0.2, f * 5.4, 0.08f, Wave.Sine, 0.001);
                return s.Finish(0.8f);
            }
            case SoundId.Pair:
            {
                var s = new Synth(0.7);
                s.Note(0, 0.45, Synth.Midi(E5), 0.5f, Wave.Triangle, 0.004);
                s.Note(0.09, 0.6, Synth.Midi(A5), 0.5f, Wave.Triangle, 0.004);
                s.Note(0.09, 0.4, Synth.Midi(A5 + 12), 0.12f, Wave.Sine, 0.002);
                return s.Finish(0.8f);
            }
            case SoundId.Line:
            {
                var s = new Synth(0.75);
                int[] notes = [C5, E5, G5, C6, E6];
                for (var i = 0; i < notes.Length; i++)
                {
                    var f = Synth.Midi(notes[i]);
                    s.Note(i * 0.045, 0.5, f, 0.45f, Wave.Triangle, 0.003);
                    s.Note(i * 0.045, 0.3, f * 2, 0.12f, Wave.Sine, 0.002);
                }
                s.Noise(0.15, 0.45, 0.05f, 12000, 8000, 0.05, highPass: true);
                return s.Finish(0.85f);
            }
            case SoundId.PopupArrive:
            {
                var s = new Synth(0.25);
                s.Note(0, 0.22, Synth.Midi(G5), 0.6f, Wave.Sine, 0.002, Synth.Midi(C6));
                s.Note(0.03, 0.18, Synth.Midi(G6), 0.2f, Wave.Sine, 0.002);
                return s.Finish(0.75f);
            }
            case SoundId.PopupBump:
            {
                var s = new Synth(0.3);
                s.Note(0, 0.28, Synth.Midi(C5 - 12), 0.7f, Wave.Sine, 0.002, Synth.Midi(C5 - 17));
                s.Note(0, 0.15, Synth.Midi(C5), 0.2f, Wave.Triangle, 0.002);
                return s.Finish(0.8f);
            }
            case SoundId.BannerWhoosh:
            {
                var s = new Synth(0.55);
                s.Noise(0, 0.55, 0.8f, 500, 4500, swell: true);
                s.Noise(0, 0.55, 0.3f, 3000, 9000, swell: true, highPass: true);
                return s.Finish(0.6f, 0.01, 0.05);
            }
            case SoundId.DiceRoll:
            {
                var s = new Synth(0.8);
                var rng = new Random(6);
                var t = 0.0;
                while (t < 0.72)
                {
                    // Clacks grow sparser as the dice slows.
                    var loud = 0.4f + (float)rng.NextDouble() * 0.5f;
                    s.Noise(t, 0.03, loud, 3500 + rng.NextDouble() * 2500, 1200, 0.0005, 1.8, highPass: true);
                    s.Note(t, 0.04, 900 + rng.NextDouble() * 700, loud * 0.25f, Wave.Sine, 0.0005);
                    t += 0.03 + t * 0.09 + rng.NextDouble() * 0.02;
                }
                return s.Finish(0.7f);
            }
            case SoundId.DiceLand:
            {
                var s = new Synth(0.35);
                s.Noise(0, 0.06, 0.8f, 2500, 600, 0.0005, 1.5);
                s.Note(0, 0.3, 160, 0.6f, Wave.Sine, 0.001, 110);
                s.Noise(0.09, 0.04, 0.25f, 3000, 800, 0.0005, 1.5);
                return s.Finish(0.8f);
            }
            case SoundId.TimerTick:
            {
                var s = new Synth(0.12);
                s.Note(0, 0.1, 1760, 0.5f, Wave.Sine, 0.001, decay: 1.5);
                s.Noise(0, 0.015, 0.2f, 8000, highPass: true);
                return s.Finish(0.6f);
            }
            case SoundId.TimerAlarm:
            {
                var s = new Synth(0.6);
                for (var i = 0; i < 3; i++)
                    s.Note(i * 0.18, 0.14, 1318.5, 0.5f, Wave.SoftSquare, 0.004, decay: 0.6);
                return s.Finish(0.65f);
            }
            case SoundId.Expired:
            {
                var s = new Synth(0.6);
                s.Note(0, 0.55, 220, 0.5f, Wave.SoftSaw, 0.005, 165, decay: 0.8, release: 0.08);
                s.Note(0, 0.55, 233, 0.35f, Wave.SoftSaw, 0.005, 175, decay: 0.8, release: 0.08);
                return s.Finish(0.7f);
            }
            case SoundId.Click:
            {
                var s = new Synth(0.06);
                s.Note(0, 0.05, 2400, 0.5f, Wave.Sine, 0.0005, 1800, decay: 1.5);
                s.Noise(0, 0.01, 0.3f, 7000, highPass: true);
                return s.Finish(0.55f, 0.0005, 0.005);
            }
            case SoundId.Success:
            {
                var s = new Synth(1.45);
                (double T, int Note)[] melody = [(0, C5), (0.12, E5), (0.24, G5), (0.36, C6), (0.6, A5), (0.72, C6), (0.84, E6)];
                foreach (var (t, n) in melody)
                {
                    s.Note(t, 0.5, Synth.Midi(n), 0.45f, Wave.Triangle, 0.004);
                    s.Note(t, 0.3, Synth.Midi(n + 12), 0.1f, Wave.Sine, 0.002);
                }
                foreach (var n in new[] { C5, E5, G5, C6 })
                    s.Note(0.84, 0.6, Synth.Midi(n), 0.2f, Wave.SoftSaw, 0.02, release: 0.2);
                s.Note(0, 0.9, Synth.Midi(C5 - 24), 0.4f, Wave.Sine, 0.01);
                s.Echo(0.15, 0.3f, 0.4f);
                return s.Finish(0.85f, 0.002, 0.08);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(id));
        }
    }
}
