/*
 * Pins how CountdownText rounds seconds: halves go up, so 2.5 shows 03, and negatives show 00.
 */
using Crossmere.Game.Match;

namespace Crossmere.Game.Tests.Match;

public class CountdownTextTests
{
    [Theory]
    [InlineData(5f, "05")]
    [InlineData(4.5f, "05")]
    [InlineData(4.49f, "04")]
    [InlineData(1.3f, "01")]
    [InlineData(2.5f, "03")]
    [InlineData(0.5f, "01")]
    [InlineData(0.2f, "00")]
    [InlineData(-0.4f, "00")]
    [InlineData(-3f, "00")]
    [InlineData(12f, "12")]
    public void Shows_whole_seconds_with_two_digits(float seconds, string text) =>
        Assert.Equal(text, CountdownText.Format(seconds));

    /// <summary>
    /// Both values round to 3; Assert.Same compares references, so an equal but newly built string
    /// fails.
    /// </summary>
    [Fact]
    public void The_same_value_gives_the_same_string_without_formatting_again() =>
        Assert.Same(CountdownText.Format(3.2f), CountdownText.Format(2.9f));
}
