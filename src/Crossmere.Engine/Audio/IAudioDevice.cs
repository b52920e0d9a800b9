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
public sealed class SilentAudioDevice(Func<double> realTime) : IAudioDevice
{
    public float MasterVolume { get; set; } = 1f;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new Voice(this, clip, volume, loop, realTime());

    private sealed class Voice(SilentAudioDevice device, AudioClip clip, float volume, bool loop, double startedAt) : IAudioVoice
    {
        private bool _stopped;

        public float Volume { get; set; } = volume;

        public bool IsPlaying => !_stopped && (loop || Elapsed < clip.LengthSeconds);

        public double Position
        {
            get
            {
                if (clip.LengthSeconds <= 0)
                    return 0;
                var elapsed = Elapsed;
                return loop ? elapsed % clip.LengthSeconds : Math.Min(elapsed, clip.LengthSeconds);
            }
        }

        private double Elapsed => device.RealTime() - startedAt;

        public void Stop() => _stopped = true;
    }

    private double RealTime() => realTime();
}
