namespace Crossmere.Engine.Audio;

/// <summary>The sound output; the desktop host fills it, tests and silent machines use <see cref="SilentAudioDevice"/>.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip from its beginning.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>A factor on every voice (the host lowers it while the window is away).</summary>
    float MasterVolume { get; set; }
}

/// <summary>One playing clip.</summary>
public interface IAudioVoice
{
    /// <summary>
    /// Counts the clips this voice has carried. A device may start a new clip on a voice that was
    /// stopped or has played to its end; whoever started the old clip then reads another run and
    /// lets the voice go.
    /// </summary>
    int Run { get; }

    bool IsPlaying { get; }

    float Volume { get; set; }

    /// <summary>Seconds into the clip.</summary>
    double Position { get; }

    void Stop();
}

/// <summary>
/// An audio device that makes no sound but keeps time, so a clip is playing for exactly its
/// length (or for ever when looped). Reads a real-time source: audio does not follow the time scale.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    // Voices whose clips are over are started again, and a match's worth of sounds at once is
    // made up front, so a run of sounds allocates nothing.
    private const int VoicesAtStart = 16;

    private readonly Func<double> _realTime;
    private readonly List<Voice> _voices = new(VoicesAtStart);

    public SilentAudioDevice(Func<double> realTime)
    {
        _realTime = realTime;
        for (var i = 0; i < VoicesAtStart; i++)
            _voices.Add(new Voice(this));
    }

    public float MasterVolume { get; set; } = 1f;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        foreach (var voice in _voices)
        {
            if (voice.IsPlaying)
                continue;
            voice.Start(clip, volume, loop, _realTime());
            return voice;
        }

        var made = new Voice(this);
        made.Start(clip, volume, loop, _realTime());
        _voices.Add(made);
        return made;
    }

    private sealed class Voice(SilentAudioDevice device) : IAudioVoice
    {
        private AudioClip _clip = null!;
        private bool _loop;
        private double _startedAt;
        private bool _stopped = true; // made up front: free until its first clip

        public int Run { get; private set; }

        public float Volume { get; set; }

        public void Start(AudioClip clip, float volume, bool loop, double startedAt)
        {
            Run++;
            _clip = clip;
            Volume = volume;
            _loop = loop;
            _startedAt = startedAt;
            _stopped = false;
        }

        public bool IsPlaying => !_stopped && (_loop || Elapsed < _clip.LengthSeconds);

        public double Position
        {
            get
            {
                if (_clip.LengthSeconds <= 0)
                    return 0;
                var elapsed = Elapsed;
                return _loop ? elapsed % _clip.LengthSeconds : Math.Min(elapsed, _clip.LengthSeconds);
            }
        }

        private double Elapsed => device.RealTime() - _startedAt;

        public void Stop() => _stopped = true;
    }

    private double RealTime() => _realTime();
}
