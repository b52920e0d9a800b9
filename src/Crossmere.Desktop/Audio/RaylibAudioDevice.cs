using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Services;
using Raylib_cs;

namespace Crossmere.Desktop.Audio;

/// <summary>
/// Sound through Raylib (miniaudio). One-shot clips play as sounds (an alias per voice, so the
/// same clip can overlap itself); looped clips play as music streams, which loop without a gap
/// but need <see cref="Update"/> every frame. Where the machine has no audio device the game
/// goes on silently: <see cref="Open"/> says so in one log line and hands back a silent device
/// that still keeps time.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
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
        return new RaylibAudioDevice();
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    /// <summary>True while a looped clip plays: the window must keep drawing frames (not sleep) so the stream is fed.</summary>
    public bool NeedsFrames
    {
        get
        {
            foreach (var v in _voices)
                if (v.IsMusic && v.IsPlaying)
                    return true;
            return false;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = loop ? Voice.Looping(clip) : Voice.Once(SoundFor(clip), clip);
        voice.Volume = volume;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Feeds the music streams and lets finished voices go. Call once a frame.</summary>
    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsMusic && !v.Stopped)
                Raylib.UpdateMusicStream(v.Music);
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
        private Music _music;
        private byte* _wav;
        private readonly AudioClip _clip;
        private readonly Stopwatch _clock = new();
        private float _volume = 1f;

        private Voice(AudioClip clip) => _clip = clip;

        public bool IsMusic { get; private init; }
        public bool Stopped { get; private set; }
        public Music Music => _music;

        public static Voice Once(Sound sound, AudioClip clip) => new(clip) { _alias = Raylib.LoadSoundAlias(sound) };

        public static Voice Looping(AudioClip clip)
        {
            var voice = new Voice(clip) { IsMusic = true };
            // Raylib decodes music from memory in place while it plays: the WAV bytes live in
            // native memory until the stream is unloaded.
            var bytes = WavEncoder.Encode16(clip);
            voice._wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(voice._wav, bytes.Length));
            fixed (byte* type = ".wav\0"u8)
                voice._music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, voice._wav, bytes.Length);
            voice._music.Looping = true;
            return voice;
        }

        public void Start()
        {
            _clock.Restart();
            if (IsMusic)
            {
                if (Raylib.IsMusicValid(_music))
                    Raylib.PlayMusicStream(_music);
            }
            else if (Raylib.IsSoundValid(_alias))
                Raylib.PlaySound(_alias);
        }

        public bool IsPlaying => !Stopped && (IsMusic
            ? Raylib.IsMusicValid(_music) && Raylib.IsMusicStreamPlaying(_music)
            : Raylib.IsSoundValid(_alias) && Raylib.IsSoundPlaying(_alias));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (IsMusic)
                {
                    if (Raylib.IsMusicValid(_music))
                        Raylib.SetMusicVolume(_music, _volume);
                }
                else if (Raylib.IsSoundValid(_alias))
                    Raylib.SetSoundVolume(_alias, _volume);
            }
        }

        public double Position
        {
            get
            {
                if (IsMusic && Raylib.IsMusicValid(_music))
                    return Raylib.GetMusicTimePlayed(_music);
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
                if (Raylib.IsMusicValid(_music))
                    Raylib.StopMusicStream(_music);
            }
            else if (Raylib.IsSoundValid(_alias))
                Raylib.StopSound(_alias);
        }

        public void Release()
        {
            Stop();
            if (IsMusic)
            {
                if (Raylib.IsMusicValid(_music))
                    Raylib.UnloadMusicStream(_music);
                _music = default;
                if (_wav != null)
                    NativeMemory.Free(_wav);
                _wav = null;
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
        Raylib.CloseAudioDevice();
    }
}
