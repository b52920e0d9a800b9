using System.Text.Json;
using Crossmere.Desktop.Tests.Hosting;
using Crossmere.Engine.Audio;
using Crossmere.Game.Art;

namespace Crossmere.Desktop.Tests.Sound;

/// <summary>
/// The game on a real sound server, heard through the server's own mix: what a player hears,
/// not what the game believes it asked for.
/// </summary>
[Collection(ChildWindowCollection.Name)]
public sealed class SoundDeviceTests
{
    // The sound server's mix of a silent game is exact zeros; a few steps allow for dither.
    private const int Silent = 8;

    // Sound asked for is heard after the device's and the server's buffers: marks are taken this wide.
    private const double Latency = 0.35;

    private static string Report(Recording r, double from, double to) =>
        $"peak {Recording.Decibels(r.Peak(from, to)):0.0} dBFS, rms {Recording.Decibels(r.Rms(from, to)):0.0} dBFS in {from:0.00}-{to:0.00} s";

    private static Dictionary<string, int> Settings(TempFolder folder) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder["settings.json"]))!;

    [SoundServerFact]
    public void The_menu_music_loops_without_a_gap_while_the_window_sleeps_is_lowered_while_away_and_the_switches_silence_music_and_effects()
    {
        using var folder = new TempFolder();
        using var sound = new SoundServer();
        string errors;
        double musicOn, away, back, musicOff, effectsOff, bannerOn, end;
        (double Process, double GameThread) stillCpu;
        using (var game = new PlayingGame(sound, folder.Path, "--scene", "Start"))
        {
            musicOn = sound.WaitForSound(TimeSpan.FromSeconds(60)) ?? throw new Xunit.Sdk.XunitException("no sound in 60 s: " + game.End());

            sound.WaitUntil(musicOn + 3);
            game.TurnAway();
            away = sound.Seconds; // the focus has moved
            sound.WaitUntil(away + 3);
            back = sound.Seconds;
            game.TurnBack();

            // The still start screen sleeps between events while its music plays on from the audio thread.
            sound.WaitUntil(back + 1);
            stillCpu = game.CpuShares(TimeSpan.FromSeconds(10));

            // Past the end of the loop, so that its seam is heard.
            sound.WaitUntil(musicOn + GameMusic.Menu.LengthSeconds + 2);
            // The first Tab lands on PLAY; the options button stands before it, at the top.
            game.Keys("Tab", "shift+Tab", "Return"); // the overlay opens on the music switch
            sound.WaitUntil(sound.Seconds + 1);
            // Each mark is taken just before its keys: what they change is heard after it.
            musicOff = sound.Seconds;
            game.Keys("space");
            sound.WaitUntil(musicOff + 1.5);
            effectsOff = sound.Seconds;
            game.Keys("Tab", "space"); // effects off: its own click still sounds
            sound.WaitUntil(effectsOff + 1.2);
            bannerOn = sound.Seconds;
            game.Keys("Tab", "space"); // the banner: no click any more
            sound.WaitUntil(bannerOn + 1.2);
            end = sound.Seconds;
            errors = game.End();
        }

        Assert.DoesNotContain("   at ", errors);
        Assert.Equal(new Dictionary<string, int> { ["music"] = 0, ["sfx"] = 0, ["turns"] = 1 }, Settings(folder));
        var log = File.ReadAllText(folder["crossmere.log"]);
        Assert.Contains("The window is away", log);
        Assert.DoesNotContain("no audio device", log);
        var r = sound.Snapshot();

        // Music from the first note to the switch, through the loop's seam, with no drop-out.
        var (gap, at) = r.LongestSilence(musicOn, musicOff);
        Assert.True(gap < 0.003, $"the music stopped for {gap * 1000:0.0} ms at {at:0.00} s (music from {musicOn:0.00} s)");
        Assert.True(musicOff - musicOn > GameMusic.Menu.LengthSeconds, "the loop did not come round");
        // The window's thread sleeps; the sound device's own thread mixes and feeds the music, which
        // on this machine's sound server costs 1.5-2.5 % of a core even with the music off.
        Assert.True(stillCpu.GameThread < 0.02, $"the still start screen's game thread took {stillCpu.GameThread:P1} of a core over 10 s while its music played");
        Assert.True(stillCpu.Process < 0.05, $"the still start screen took {stillCpu.Process:P1} of a core over 10 s while its music played");

        // Away, the music goes on, lowered well below the seconds either side.
        var awayRms = r.Rms(away + Latency, back);
        // Turning away and back take a moment of their own: the music is heard full again after both.
        var near = Math.Min(r.Rms(away - 3, away - 1), r.Rms(back + 2 * Latency, back + 2 * Latency + 2.5));
        Assert.True(awayRms < near / 2 && awayRms > near / 50,
            $"away {Report(r, away + Latency, back)}; around it {Recording.Decibels(near):0.0} dBFS");

        // The music switch silences it: nothing between its click and the next press.
        Assert.True(r.Peak(musicOff + 2 * Latency, effectsOff) <= Silent, "music after the switch: " + Report(r, musicOff + 2 * Latency, effectsOff));
        // An effect plays: the effects switch's click, with the setting still on as it is pressed.
        Assert.True(r.Peak(effectsOff, effectsOff + 2 * Latency) > 1000, "no click: " + Report(r, effectsOff, effectsOff + 2 * Latency));
        // With effects off, the next press makes no sound.
        Assert.True(r.Peak(bannerOn, end) <= Silent, "a click with effects off: " + Report(r, bannerOn, end));
    }

    [SoundServerFact]
    public void Placements_and_lines_over_the_match_music_never_reach_full_scale()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["settings.json"], """{"music":1,"sfx":1,"turns":0}""");
        using var sound = new SoundServer();
        string errors;
        double start, end;
        using (var game = new PlayingGame(sound, folder.Path, "--scene", "Game", "--map", "0", "--players", "Ada:o,Bo:x",
                   "--autoplay", "--seed", "3"))
        {
            start = sound.WaitForSound(TimeSpan.FromSeconds(60)) ?? throw new Xunit.Sdk.XunitException("no sound in 60 s: " + game.End());
            sound.WaitUntil(start + 30);
            end = sound.Seconds;
            errors = game.End();
        }

        Assert.DoesNotContain("   at ", errors);
        var r = sound.Snapshot();
        Assert.True(r.Clipped(start, end) == 0, $"{r.Clipped(start, end)} samples at full scale: {Report(r, start, end)}");
        Assert.InRange(r.Peak(start, end), Recording.FullScale / 4, (int)(MixLimiter.Ceiling * Recording.FullScale) + 2);
        // The limiter only meets the overlaps: the match still sounds as loud as its music and effects make it.
        Assert.InRange(Recording.Decibels(r.Rms(start, end)), -30, -12);
    }
}
