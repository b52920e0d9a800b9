using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. With <see cref="PlayOnAwake"/> it starts each time its
/// object is shown; hiding or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private int _run;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source goes on playing, silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => Voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip being played.</summary>
    public double Time => Voice?.Position ?? 0;

    // The voice of this source's clip; null once the device has given it another clip.
    private IAudioVoice? Voice => _voice != null && _voice.Run == _run ? _voice : null;

    /// <summary>Plays the clip from its beginning, restarting it when it already plays.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null || !IsActive)
            return;
        _voice = Context.Audio.Play(Clip, _mute ? 0f : _volume, Loop);
        _run = _voice.Run;
    }

    public void Stop()
    {
        Voice?.Stop();
        _voice = null;
    }

    private void ApplyVolume()
    {
        if (Voice is { } voice)
            voice.Volume = _mute ? 0f : _volume;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();
}
