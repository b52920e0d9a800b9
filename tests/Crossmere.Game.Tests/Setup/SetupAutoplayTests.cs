/*
 * Runs the autoplay bot through two matches per seed and checks that setup reaches the map the bot
 * aimed for, with symbols for the players, before each match starts.
 */
using Crossmere.Engine.Hosting;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Setup;

public class SetupAutoplayTests
{
    [Fact]
    public void The_bot_sets_up_the_map_it_drew_by_every_way_and_the_next_match_goes_through_setup_again()
    {
        var ways = new HashSet<SetupAutoplayBot.Way>();
        // The seed steers how the bot browses, so up to 12 are tried until three ways have turned
        // up; the last assertion fails if they do not.
        for (var seed = 1; seed <= 12 && ways.Count < 3; seed++)
        {
            var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed });
            SceneCatalog.RegisterAll(host.Scenes);
            host.Scenes.UnknownSceneRequested = _ => true;
            var quit = false;
            var bot = MatchAutomation.AddAutoplay(host.Context, 2, () => quit = true, SceneNames.SelectMap);
            var setup = bot.Object.GetComponent<SetupAutoplayBot>()!;
            host.Load(SceneNames.SelectMap);
            host.Step();

            for (var match = 0; match < 2; match++)
            {
                Assert.True(host.RunUntil(() => host.Scenes.IsLoaded(SceneNames.Game), 60 * 60), $"seed {seed}: no match started");
                ways.Add(setup.Browsing);
                var settings = host.Scenes.FindObjectOfType<PlayerNumberScript>()!;
                Assert.Equal(setup.TargetMap, settings.mapNumber);
                Assert.Equal(PlayerNumberScript.PlayersFor(settings.mapNumber), settings.playerNumber);
                Assert.All(settings.playerSprites, Assert.NotNull);
                // A match ends in a return to setup or, after the second, in quit. The limit of
                // 36000 frames, ten minutes at 60 a second, keeps a stuck match from hanging the
                // test.
                Assert.True(host.RunUntil(() => quit || host.Scenes.IsLoaded(SceneNames.SelectMap), 60 * 60 * 10), $"seed {seed}: the match never ended");
            }

            Assert.True(quit);
            Assert.Equal(2, bot.MatchesPlayed);
        }

        Assert.Equal(3, ways.Count);
    }
}
