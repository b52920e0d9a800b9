/*
 * Checks three pure functions against fixed tables: the worth of a run, the ranking of scores and
 * the name of a screenshot file.
 */
using System.Globalization;
using Crossmere.Game.Scoring;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Scoring;

public class LineWorthTests
{
    /// <summary>
    /// From length 2 up the worth is (n - 1)(n - 2) / 2, so 5 gives 4 * 3 / 2 = 6. At 0 that
    /// formula would give 1, so the empty run is a case of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 6)]
    [InlineData(6, 10)]
    [InlineData(7, 15)]
    [InlineData(8, 21)]
    [InlineData(9, 28)]
    public void A_run_is_worth_one_plus_two_up_to_its_length_less_two(int length, int worth) =>
        Assert.Equal(worth, LineWorth.Of(length));
}

public class RankingTests
{
    /// <summary>
    /// The result lists player indices, best first. Ties follow no single direction: 5, 5, 3 puts
    /// player 0 before 1, while 5, 5 alone puts 1 before 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7, 3 }, new[] { 0, 1 })]
    [InlineData(new[] { 3, 7 }, new[] { 1, 0 })]
    [InlineData(new[] { 5, 5 }, new[] { 1, 0 })]
    [InlineData(new[] { 5, 5, 5 }, new[] { 2, 1, 0 })]
    [InlineData(new[] { 5, 5, 3 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 5, 3, 5 }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 2, 8, 5 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 1, 0 })]
    public void Ranks_highest_first_with_ties_in_the_fixed_order(int[] scores, int[] ranking) =>
        Assert.Equal(ranking, Ranking.Order(scores));
}

public class ScreenshotNameTests
{
    /// <summary>
    /// Some of these cultures use another calendar; the Thai one would write the year 2024 as 2567.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    public void The_name_is_the_same_under_every_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var path = ScreenshotName.Format("/data", 400, 640, new DateTime(2024, 3, 9, 18, 5, 41));
            Assert.Equal("/data/Crossmere/screen_400x640_2024-03-09_18-05-41.png", path);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
