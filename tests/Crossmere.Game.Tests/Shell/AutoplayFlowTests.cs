/*
 * Plays whole matches unattended from the splash scene and checks how each one is paid for. Both
 * tests go through Autoplay, which adds the bot, loads the splash and runs the host until the quit
 * callback fires. It then hands back the counters, and the tests hold them against the stored
 * credits and the videos shown.
 */
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Tests.Shell;

public class AutoplayFlowTests
{
    private static (int Quits, MenuAutoplay Menus, AutoplayBot Bot) Autoplay(ShellFixture shell, int matches)
    {
        var quits = 0;
        // The callback only counts, so the host outlives the run and the tests can still read the
        // scene and the credit row.
        var bot = MatchAutomation.AddAutoplay(shell.Host.Context, matches, () => quits++);
        bot.Pause = 0.05f;
        var menus = bot.Object.GetComponent<MenuAutoplay>()!;
        shell.Load(SceneNames.Splash);
        Assert.True(shell.Host.RunUntil(() => quits > 0, 60 * 60 * 20), "the bot never finished its matches");
        return (quits, menus, bot);
    }

    [Fact]
    public void The_bot_plays_from_the_splash_through_every_scene_paying_each_match_with_a_credit()
    {
        using var shell = new ShellFixture(setupStartsAfter: 0.3f);
        var (quits, menus, bot) = Autoplay(shell, 2);

        Assert.Equal(1, quits);
        Assert.Equal(2, bot.MatchesPlayed);
        // The first match is paid on the start screen, the next one by play again on the results.
        Assert.Equal(1, menus.PlaysPressed);
        Assert.Equal(SceneNames.EndGame, shell.ActiveScene);
        // The first start grants three credits and each match takes one: 3 - 1 - 1 = 1.
        Assert.Equal(1L, shell.CreditRows().Single()[0]);
        Assert.Empty(shell.Host.Ads.Shown);
    }

    [Fact]
    public void With_no_credit_left_the_bot_gets_in_through_the_video()
    {
        using var shell = new ShellFixture(setupStartsAfter: 0.3f);
        shell.StoreCredits(0, "9-3-2024");
        var (_, _, bot) = Autoplay(shell, 1);

        Assert.Equal(1, bot.MatchesPlayed);
        Assert.Single(shell.Host.Ads.Shown);
        Assert.Equal(0L, shell.CreditRows().Single()[0]);
    }
}
