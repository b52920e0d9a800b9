using System.Runtime.CompilerServices;

namespace Crossmere.Game.Art;

/// <summary>The wave shapes of the synthesiser's oscillators.</summary>
internal enum Wave
{
    Sine,
    Triangle,

    /// <summary>A band-limited square blended with a sine: round and never harsh.</summary>
    SoftSquare,

    /// <summary>A band-limited saw blended with a sine, for pads.</summary>
    SoftSaw,
}

/// <summary>
/// A tiny additive synthesiser writing into a mono float buffer: notes with attack/decay
/// envelopes, pitch glides, noise bursts through a simple filter. Deterministic: the same calls
/// give the same samples.
/// </summary>
internal sealed class Synth
{
    // The sample loops run once per sound, so they are compiled optimised from the start
    // (AggressiveOptimization) rather than first in the slow quick-JIT tier.
    public const int SampleRate = 44100;

    /// <summary>The music's rate: half the effects', so a long loop costs half the memory; it holds no partial above 8 kHz.</summary>
    public const int MusicSampleRate = 22050;

    private readonly float[] _buf;
    private uint _noise;

    public Synth(double seconds, uint seed = 0x9E3779B9, int rate = SampleRate)
    {
        Rate = rate;
        _buf = new float[(int)Math.Ceiling(seconds * Rate)];
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] Samples => _buf;

    /// <summary>Samples a second.</summary>
    public int Rate { get; }

    /// <summary>When true, what a note writes past the end comes back in at the start: seamless loops.</summary>
    public bool Wrap { get; init; }

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// One note: <paramref name="wave"/> at <paramref name="freq"/> Hz gliding to
    /// <paramref name="freqEnd"/> (exponentially), with a linear attack and an exponential decay
    /// that reaches about -60 dB at the end of <paramref name="length"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Note(double start, double length, double freq, float gain, Wave wave = Wave.Sine,
        double attack = 0.005, double? freqEnd = null, double vibrato = 0, double decay = 1, double release = 0.02)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var f1 = freqEnd ?? freq;
        var phase = 0.0;
        var attackN = Math.Max(1, (int)(attack * Rate));
        var releaseN = Math.Max(1, (int)(release * Rate));
        // Decay and glide as per-sample products: e^-6.9 is -60 dB at the note's end.
        var fall = Math.Exp(-6.9 * decay / count);
        var glide = Math.Pow(f1 / freq, 1.0 / count);
        double f = freq, decayEnv = 1;
        for (var n = 0; n < count; n++)
        {
            var fv = f;
            if (vibrato > 0)
                fv *= 1 + vibrato * Math.Sin(Math.Tau * 5.2 * n / Rate) * Math.Min(1, n / (0.25 * Rate));
            phase += fv / Rate;
            phase -= Math.Floor(phase);
            var env = decayEnv * Math.Min(1.0, (double)n / attackN) * Math.Min(1.0, (double)(count - n) / releaseN);
            Add(first + n, (float)(Osc(wave, phase, fv) * env * gain));
            f *= glide;
            decayEnv *= fall;
        }
    }

    /// <summary>A held note with a slow attack and release, for pads and bass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Held(double start, double length, double freq, float gain, Wave wave, double attack, double release, double detune = 0)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        double p1 = 0, p2 = 0.37;
        var attackN = Math.Max(1, (int)(attack * Rate));
        var releaseN = Math.Max(1, (int)(release * Rate));
        for (var n = 0; n < count; n++)
        {
            p1 += freq * (1 + detune) / Rate;
            p2 += freq * (1 - detune) / Rate;
            p1 -= Math.Floor(p1);
            p2 -= Math.Floor(p2);
            var env = Math.Min(1.0, (double)n / attackN) * Math.Min(1.0, (double)(count - n) / releaseN);
            var v = detune > 0 ? (Osc(wave, p1, freq) + Osc(wave, p2, freq)) * 0.5 : Osc(wave, p1, freq);
            Add(first + n, (float)(v * env * gain));
        }
    }

    /// <summary>
    /// A burst of noise through a one-pole low-pass whose cut-off glides from
    /// <paramref name="cutoff"/> to <paramref name="cutoffEnd"/>; <paramref name="highPass"/> removes rumble.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double length, float gain, double cutoff, double? cutoffEnd = null,
        double attack = 0.002, double decay = 1, bool highPass = false, bool swell = false)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var c1 = cutoffEnd ?? cutoff;
        double low = 0, prev = 0, high = 0;
        var attackN = Math.Max(1, (int)(attack * Rate));
        var k = 6.9 * decay / count;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / count;
            var fc = cutoff * Math.Pow(c1 / cutoff, t);
            var a = 1 - Math.Exp(-Math.Tau * fc / Rate);
            low += a * (NextNoise() - low);
            var v = low;
            if (highPass)
            {
                high = 0.97 * (high + low - prev);
                prev = low;
                v = high;
            }
            var env = swell
                ? Math.Sin(Math.PI * t) * Math.Sin(Math.PI * t)
                : Math.Exp(-k * n) * Math.Min(1.0, (double)n / attackN) * Math.Min(1.0, (count - n) / (0.005 * Rate));
            Add(first + n, (float)(v * env * gain));
        }
    }

    /// <summary>A soft kick: a sine falling from 120 to 45 Hz.</summary>
    public void Kick(double start, float gain) => Note(start, 0.28, 120, gain, Wave.Sine, 0.002, 45, decay: 1.3);

    /// <summary>A short closed hi-hat.</summary>
    public void Hat(double start, float gain) => Noise(start, 0.05, gain, 9000, 7000, 0.001, 1.5, highPass: true);

    /// <summary>A simple feedback echo: a copy delayed by <paramref name="delay"/> seconds at <paramref name="feedback"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(double delay, float feedback, float mix)
    {
        var d = (int)(delay * Rate);
        var wet = new float[_buf.Length];
        for (var n = 0; n < _buf.Length; n++)
        {
            var src = n - d;
            if (src < 0 && !Wrap)
                continue;
            var i = (src % _buf.Length + _buf.Length) % _buf.Length;
            wet[n] = (_buf[i] + wet[i]) * feedback;
        }
        // A second pass lets the wrapped tail of the loop's end feed its start.
        if (Wrap)
        {
            for (var n = 0; n < d && n < _buf.Length; n++)
                wet[n] = (_buf[(n - d + _buf.Length) % _buf.Length] + wet[(n - d + _buf.Length) % _buf.Length]) * feedback;
        }
        for (var n = 0; n < _buf.Length; n++)
            _buf[n] += wet[n] * mix;
    }

    /// <summary>
    /// Scales the peak to <paramref name="peak"/> and, for one-shots, fades the first and last
    /// milliseconds so that no sound starts or stops with a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float peak = 0.9f, double fadeIn = 0.002, double fadeOut = 0.015)
    {
        var max = 0f;
        foreach (var v in _buf)
            max = MathF.Max(max, MathF.Abs(v));
        var scale = max > 0 ? peak / max : 0f;
        var inN = Wrap ? 0 : (int)(fadeIn * Rate);
        var outN = Wrap ? 0 : (int)(fadeOut * Rate);
        for (var n = 0; n < _buf.Length; n++)
        {
            var g = scale;
            if (n < inN)
                g *= (float)n / inN;
            var left = _buf.Length - 1 - n;
            if (left < outN)
                g *= (float)left / outN;
            _buf[n] *= g;
        }
        return _buf;
    }

    private void Add(int index, float value)
    {
        if (index >= _buf.Length)
        {
            if (!Wrap)
                return;
            index %= _buf.Length;
        }
        if (index >= 0)
            _buf[index] += value;
    }

    private float NextNoise()
    {
        // xorshift32: fast, and the same every run.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }

    // Band-limits the jump of a saw or square at a phase wrap, so high notes do not alias.
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double Osc(Wave wave, double phase, double freq)
    {
        switch (wave)
        {
            case Wave.Triangle:
                return 1 - 4 * Math.Abs(phase - 0.5);
            case Wave.SoftSquare:
            {
                var dt = freq / Rate;
                var sq = (phase < 0.5 ? 1.0 : -1.0) + Blep(phase, dt) - Blep((phase + 0.5) % 1.0, dt);
                return sq * 0.55 + MathF.Sin(MathF.Tau * (float)phase) * 0.45;
            }
            case Wave.SoftSaw:
            {
                var dt = freq / Rate;
                var saw = 2 * phase - 1 - Blep(phase, dt);
                return saw * 0.5 + MathF.Sin(MathF.Tau * (float)phase) * 0.5;
            }
            default:
                return MathF.Sin(MathF.Tau * (float)phase);
        }
    }
}
