using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Services;
using Raylib_cs;

namespace Crossmere.Desktop.Audio;

/// <summary>
/// Sound through Raylib (miniaudio). One-shot clips play as sounds (an alias per voice, so the
/// same clip can overlap itself); looped clips (music) are streams that the audio thread fills
/// itself, straight from the clip's own samples, so the music loops without a gap whether or not
/// the window is drawing frames, and there is no second copy of it. Where the machine has no
/// audio device the game goes on silently: <see cref="Open"/> says so in one log line and hands
/// back a silent device that still keeps time. The final mix goes through a
/// <see cref="MixLimiter"/>, so effects over the music never clip however many sound at once.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Raylib mixes in 32-bit float, two channels, at the device's rate, which it does not tell:
    // the limiter's times are the same at 44.1 and 48 kHz within a tenth.
    private const int MixChannels = 2;
    private const int AssumedMixRate = 48000;

    // The mix processor is a plain function pointer with no argument of ours, so its state is static;
    // the process has one audio device.
    private static readonly MixLimiter Limiter = new(AssumedMixRate, MixChannels);

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];
    private float _master = 1f;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default output; without one, a <see cref="SilentAudioDevice"/> on <paramref name="realTime"/>.</summary>
    public static IAudioDevice Open(ILog log, Func<double> realTime)
    {
        QuietAlsa();
        Window.RaylibLog.Attach(log);
        var sw = Stopwatch.StartNew();
        Window.RaylibLog.Muted = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Window.RaylibLog.Muted = false;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info($"no audio device was found; the game goes on without sound ({sw.ElapsedMilliseconds} ms to find out)");
            return new SilentAudioDevice(realTime);
        }
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioDevice();
    }

    // Runs on the audio thread, under Raylib's audio lock: quick, and allocates nothing.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        Limiter.Process(new Span<float>(buffer, checked((int)frames * MixChannels)));

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Music started and stopped within one frame still holds its loop until the frame's release.
        if (loop && !LoopFeeds.AnyFree)
            ReleaseFinished();
        var voice = loop ? Voice.Looping(clip) : Voice.Once(SoundFor(clip), clip);
        voice.Volume = volume;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Lets finished voices go. Call once a frame.</summary>
    public void Update() => ReleaseFinished();

    private void ReleaseFinished()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.IsPlaying)
            {
                v.Release();
                _voices.RemoveAt(i);
            }
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            // Raylib converts the samples into its own buffer, so pinning for the call is enough.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice : IAudioVoice
    {
        private Sound _alias;
        private AudioStream _stream;
        private GCHandle _samples;
        private int _feed = LoopFeeds.None;
        private readonly AudioClip _clip;
        private readonly Stopwatch _clock = new();
        private float _volume = 1f;

        private Voice(AudioClip clip) => _clip = clip;

        public bool IsMusic { get; private init; }
        public bool Stopped { get; private set; }

        // Each play has its own voice here: a voice never carries a second clip.
        public int Run => 1;

        public static Voice Once(Sound sound, AudioClip clip) => new(clip) { _alias = Raylib.LoadSoundAlias(sound) };

        /// <summary>A looped clip on a stream of its own; silent when the clip is empty or every loop feed is taken.</summary>
        public static Voice Looping(AudioClip clip)
        {
            var voice = new Voice(clip) { IsMusic = true };
            if (clip.Samples.Length == 0)
                return voice;
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
                return voice;
            // The clip's samples are read in place while it plays: pinned, never copied whole.
            voice._samples = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
            voice._feed = LoopFeeds.Take((float*)voice._samples.AddrOfPinnedObject(), clip.Samples.Length);
            if (voice._feed == LoopFeeds.None)
            {
                Raylib.UnloadAudioStream(stream);
                voice._samples.Free();
                return voice;
            }
            Raylib.SetAudioStreamCallback(stream, LoopFeeds.Callback(voice._feed));
            voice._stream = stream;
            return voice;
        }

        private bool StreamValid => _feed != LoopFeeds.None && Raylib.IsAudioStreamValid(_stream);

        public void Start()
        {
            _clock.Restart();
            if (IsMusic)
            {
                if (StreamValid)
                    Raylib.PlayAudioStream(_stream);
            }
            else if (Raylib.IsSoundValid(_alias))
                Raylib.PlaySound(_alias);
        }

        public bool IsPlaying => !Stopped && (IsMusic
            ? StreamValid && Raylib.IsAudioStreamPlaying(_stream)
            : Raylib.IsSoundValid(_alias) && Raylib.IsSoundPlaying(_alias));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (IsMusic)
                {
                    if (StreamValid)
                        Raylib.SetAudioStreamVolume(_stream, _volume);
                }
                else if (Raylib.IsSoundValid(_alias))
                    Raylib.SetSoundVolume(_alias, _volume);
            }
        }

        public double Position
        {
            get
            {
                // What the audio thread has read of the loop; the device's own buffer is a few ms behind.
                if (_feed != LoopFeeds.None)
                    return (double)(LoopFeeds.FramesRead(_feed) % _clip.Samples.Length) / _clip.SampleRate;
                return Math.Min(_clock.Elapsed.TotalSeconds, _clip.LengthSeconds);
            }
        }

        public void Stop()
        {
            if (Stopped)
                return;
            Stopped = true;
            if (IsMusic)
            {
                if (StreamValid)
                    Raylib.StopAudioStream(_stream);
            }
            else if (Raylib.IsSoundValid(_alias))
                Raylib.StopSound(_alias);
        }

        public void Release()
        {
            Stop();
            if (IsMusic)
            {
                if (_feed == LoopFeeds.None)
                    return;
                // Unloading waits for the audio thread's mix to end, so after it the feed is not read again.
                Raylib.UnloadAudioStream(_stream);
                _stream = default;
                LoopFeeds.Give(_feed);
                _feed = LoopFeeds.None;
                _samples.Free();
            }
            else if (Raylib.IsSoundValid(_alias))
            {
                Raylib.UnloadSoundAlias(_alias);
                _alias = default;
            }
        }
    }

    /// <summary>
    /// ALSA prints a dozen lines to standard error when it finds no sound card; the game's own
    /// single log line says all that matters.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var v in _voices)
            v.Release();
        _voices.Clear();
        foreach (var s in _sounds.Values)
            Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }
}
