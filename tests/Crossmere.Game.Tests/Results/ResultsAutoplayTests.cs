/*
 * Lets the autoplay bot play two whole matches and checks that each reaches a results screen, that
 * the screens stay up for about two seconds each, and that the scores are stored as matches 0 and
 * 1.
 */
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Results;

public sealed class ResultsAutoplayTests : IDisposable
{
    private readonly ResultsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_bot_ends_each_match_on_the_results_screen_plays_again_and_quits_after_the_last_one()
    {
        var quit = false;
        var resultScreens = 0;
        MatchAutomation.AddAutoplay(_f.Host.Context, 2, () => quit = true);
        MatchLaunch.CreateSettings(_f.Host.Context, 0, MatchFixture.TwoPlayers, false);
        _f.Host.Load(SceneNames.Game);

        var shownFor = 0;
        object? lastScreen = null;
        Assert.True(_f.Host.RunUntil(() =>
        {
            if (_f.Screen is { } screen)
            {
                // This runs every frame, so comparing references counts a screen once however long
                // it stays up.
                if (!ReferenceEquals(screen, lastScreen))
                    resultScreens++;
                lastScreen = screen;
                shownFor++;
            }

            return quit;
        }, 60 * 60 * 40), "the bot never finished");

        Assert.Equal(2, resultScreens);
        // Each results screen stayed up for its moment: two seconds apiece, give or take a frame.
        Assert.InRange(shownFor, 2 * 115, 2 * 125);
        Assert.True(_f.Host.Scenes.IsLoaded(SceneNames.EndGame));
        Assert.Equal([0L, 0L, 1L, 1L], _f.Stored().Select(r => r.Match));
    }
}
