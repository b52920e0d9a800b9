using Crossmere.Engine.Audio;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Art;

namespace Crossmere.Game.Shell;

/// <summary>The click of buttons and switches, played while sound effects are on.</summary>
public sealed class CheckPlayAudio : Component
{
    /// <summary>Which of the object's audio sources is the click (0-based, in the object's order).</summary>
    public int idAudioSource;

    public AudioSource? localAudioSource;

    protected override void Awake()
    {
        var sources = Object.GetComponents<AudioSource>();
        localAudioSource = idAudioSource >= 0 && idAudioSource < sources.Count ? sources[idAudioSource] : null;
    }

    public void SuonoPressione()
    {
        if (localAudioSource == null || Context.Settings.GetInt(AudioSettings.Sfx, 0) != 1)
            return;
        localAudioSource.Clip ??= GameSounds.Clip(SoundId.Click);
        localAudioSource.Play();
    }
}
