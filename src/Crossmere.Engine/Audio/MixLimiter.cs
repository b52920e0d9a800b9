namespace Crossmere.Engine.Audio;

/// <summary>
/// A peak limiter for the final mix: whatever sounds overlap, no sample leaves it above
/// <see cref="Ceiling"/>, and a mix that stays below the ceiling passes unchanged (only delayed by
/// the look-ahead). The gain falls over the look-ahead before a loud peak arrives, so the peak is
/// turned down smoothly instead of being cut off, and recovers over about a fifth of a second.
/// Works in place on interleaved frames and allocates nothing after it is made, so it can run on
/// the audio thread.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>About -1 dBFS: room for the sample-format conversion after the mix.</summary>
    public const float Ceiling = 0.89f;

    private const double LookAheadSeconds = 0.002;
    private const double ReleaseSeconds = 0.2;

    private readonly int _channels;
    private readonly int _lookAhead;
    private readonly float[] _delay; // the frames waiting, interleaved
    private readonly float[] _need;  // the gain each waiting frame needs
    private readonly float _attack;
    private readonly float _release;
    private int _at;
    private float _gain = 1f;

    public MixLimiter(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        _channels = channels;
        _lookAhead = Math.Max(1, (int)(LookAheadSeconds * sampleRate));
        _delay = new float[_lookAhead * channels];
        _need = new float[_lookAhead];
        Array.Fill(_need, 1f);
        // The gain reaches within 1% of a new low over the look-ahead; the last step is clamped.
        _attack = 1f - MathF.Exp(-5f / _lookAhead);
        _release = 1f - MathF.Exp(-1f / (float)(ReleaseSeconds * sampleRate));
    }

    /// <summary>Frames a sample waits before it comes out.</summary>
    public int LatencyFrames => _lookAhead;

    /// <summary>The gain on the frame that came out last: 1 when nothing was turned down.</summary>
    public float Gain => _gain;

    /// <summary>Limits <paramref name="frames"/> (interleaved, the channel count given at construction) in place.</summary>
    public void Process(Span<float> frames)
    {
        var count = frames.Length / _channels;
        for (var f = 0; f < count; f++)
        {
            var frame = frames.Slice(f * _channels, _channels);
            var peak = 0f;
            foreach (var v in frame)
                peak = MathF.Max(peak, MathF.Abs(v));
            _need[_at] = peak > Ceiling ? Ceiling / peak : 1f;

            // The lowest gain any waiting frame needs: the gain heads there before that frame is out.
            var target = 1f;
            foreach (var n in _need)
                target = MathF.Min(target, n);
            _gain += (target - _gain) * (target < _gain ? _attack : _release);

            var slot = _at * _channels;
            for (var c = 0; c < _channels; c++)
            {
                var waiting = _delay[slot + c];
                _delay[slot + c] = frame[c];
                frame[c] = waiting;
            }

            // The frame leaving now is the oldest: the one written a whole look-ahead ago.
            var gain = _gain;
            for (var c = 0; c < _channels; c++)
                frame[c] = Math.Clamp(frame[c] * gain, -Ceiling, Ceiling);
            _at = (_at + 1) % _lookAhead;
        }
    }
}
