/*
 * Tests when a sound source counts as playing, by running a test host forward in time and asking
 * the source. The sources sit on objects of that host, so showing or hiding an object and
 * advancing the host are what start and end sounds. The last test covers voices being handed from
 * a finished source to another one, and that repeated playing allocates nothing.
 */
using Crossmere.Engine.Audio;

namespace Crossmere.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second the array length is the time in milliseconds: 0.5 gives 500 silent
    /// samples.
    /// </summary>
    private static AudioClip Clip(double seconds) => new("click", 1000, new float[(int)(seconds * 1000)]);

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_a_loop_goes_on()
    {
        var (host, owner) = Hosts.WithOwner();
        host.Time.TimeScale = 0f; // sound does not stop with game time
        var once = owner.Object.AddComponent(new AudioSource { Clip = Clip(0.5) });
        var looped = owner.Object.AddComponent(new AudioSource { Clip = Clip(0.5), Loop = true });
        once.Play();
        looped.Play();
        host.RunFor(0.4);
        Assert.True(once.IsPlaying);
        // The total is now 0.6 seconds, past the 0.5 second clip, so only the loop is still going.
        host.RunFor(0.2);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_hiding_the_object_stops_the_sound()
    {
        var (host, owner) = Hosts.WithOwner();
        var source = owner.Object.AddComponent(new AudioSource { Clip = Clip(1) });
        source.Play();
        host.RunFor(0.5);
        source.Play();
        // Half a second had been played, so a Play that merely carried on would leave the time
        // near 0.5.
        Assert.Equal(0, source.Time, 6);
        owner.Object.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_each_time_the_object_is_shown()
    {
        var (_, owner) = Hosts.WithOwner();
        var child = owner.Object.AddChild("Menu Music");
        child.SetActive(false);
        var music = child.AddComponent(new AudioSource { Clip = Clip(10), PlayOnAwake = true, Loop = true });
        Assert.False(music.IsPlaying);
        child.SetActive(true);
        Assert.True(music.IsPlaying);
        music.Mute = true;
        // Muting silences the source but does not stop it, so its place in the music is not lost.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_voice_whose_clip_is_over_carries_the_next_sound_and_its_old_source_lets_it_go()
    {
        var (host, owner) = Hosts.WithOwner();
        var first = owner.Object.AddComponent(new AudioSource { Clip = Clip(0.1) });
        var second = owner.Object.AddComponent(new AudioSource { Clip = Clip(1) });
        first.Play();
        host.RunFor(0.2);
        second.Play(); // on the voice the first clip has finished with
        Assert.False(first.IsPlaying);
        Assert.Equal(0, first.Time);
        // The first source no longer owns the voice. Stopping it or changing its volume must not
        // reach the sound that second is playing there.
        first.Stop();
        first.Volume = 0.5f;
        Assert.True(second.IsPlaying);

        var pair = new[] { owner.Object.AddComponent(new AudioSource { Clip = Clip(0.05) }), first };

        void Round()
        {
            pair[0].Play();
            pair[1].Play();
            host.RunFor(0.1);
        }

        // Finished voices have to be used again: a new voice or other object for each Play would
        // show up here as allocated bytes.
        Assert.Equal(0, Hosts.AllocatedByWarmRounds(Round));
    }
}
