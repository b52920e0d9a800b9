using Crossmere.Engine.Audio;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Art;

namespace Crossmere.Game.Shell;

/// <summary>
/// The menu music on "Menu Music": it plays on across the menu scenes, one copy only, and goes
/// when a match starts; the next menu scene that holds one brings it back.
/// </summary>
public sealed class PersistentMenuMusic : Component
{
    public const string ObjectName = "Menu Music";

    private AudioSource? Source => Object.GetComponent<AudioSource>();

    protected override void Start()
    {
        var all = Context.Scenes.FindObjectsOfType<PersistentMenuMusic>();
        if (all.Count > 1)
        {
            // The one already playing goes on undisturbed.
            Context.Scenes.Destroy(Object);
            return;
        }

        var settings = Context.Settings;
        if (settings.HasKey(AudioSettings.Music) && settings.GetInt(AudioSettings.Music) == 0)
            Source?.Stop();
        else if (Source is { IsPlaying: false } source)
            PlayFromStart(source);
        Context.Scenes.KeepAcrossLoads(Object);
    }

    /// <summary>Starts the music again from its beginning.</summary>
    public void Restart()
    {
        if (Source is { } source)
            PlayFromStart(source);
    }

    public void Stop() => Source?.Stop();

    public bool IsPlaying => Source?.IsPlaying ?? false;

    private static void PlayFromStart(AudioSource source)
    {
        source.Clip ??= GameMusic.Menu;
        source.Loop = true;
        source.Play();
    }
}
