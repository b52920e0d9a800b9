/*
 * Feeds text commands to EngineProtocol and checks its answers: refused lines, a whole match, a
 * position handed to a second engine, and the Run loop. The engine keeps its match between lines,
 * so the order of commands matters and each test builds its own engine. Most lines go through Say,
 * which returns the answer to that one line; the board and position lines serve to compare the
 * state of a match.
 */
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Players;

public class EngineProtocolTests
{
    /// <summary>
    /// A new writer for each line keeps earlier answers out of the result. The fixed newline makes
    /// it the same on every platform, and only newlines at the end are trimmed, so an answer of
    /// several lines still shows as such.
    /// </summary>
    private static string Say(EngineProtocol engine, string line)
    {
        var output = new StringWriter { NewLine = "\n" };
        engine.Handle(line, output);
        return output.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Each answer is matched by its beginning only. The digit in the players case is a three
    /// outside ASCII and must be refused; in the last case the 0 stands at (4, 4), in the centre
    /// block.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "error unknown command \"jump\"")]
    [InlineData("play 9 0", "error x must be a whole number from 0 to 8, not \"9\"")]
    [InlineData("play 4", "error play needs 2 values")]
    [InlineData("play 4 4", "error 4 4 cannot be played: the open cells are")]
    [InlineData("play 0 8 8", "error \"8\" is one word too many")]
    [InlineData("map 3", "error the map must be a whole number from 0 to 2, not \"3\"")]
    [InlineData("players ٣", "error the number of players must be a whole number from 2 to 3")]
    [InlineData("go hard nodes 0", "error the node budget must be a whole number from 1")]
    [InlineData("go hard minutes 3", "error \"minutes\" is no budget")]
    [InlineData("dice 1", "error the dice is not due")]
    [InlineData("block 4 4", "error that cell is not in play on this map")]
    [InlineData("position 0 ../.. 0 0,0", "error the rows must be 9 of 9 cells each")]
    [InlineData("position 0 ....x..../........./........./........./........./........./........./........./......... 0 0,0", "error \"x\" is no cell")]
    [InlineData("position 0 ........./........./........./........./....0..../........./........./........./......... 0 0,0", "error the centre is not played on map 0")]
    public void A_wrong_line_is_answered_in_one_line_and_the_match_goes_on_as_it_was(string line, string answer)
    {
        var engine = new EngineProtocol(seed: 4);
        var before = Say(engine, "board");
        var said = Say(engine, line);
        Assert.StartsWith(answer, said);
        Assert.DoesNotContain('\n', said);
        Assert.Equal(before, Say(engine, "board"));
    }

    [Fact]
    public void A_session_plays_a_match_to_its_end_with_the_dice_and_the_levels()
    {
        var engine = new EngineProtocol(seed: 2);
        Assert.Equal("ok", Say(engine, "map 2"));
        // Taken after the map command, and read live: the loop sees each play and roll through
        // this same object.
        var rules = engine.Rules;
        var moves = 0;
        while (!rules.IsOver)
        {
            // Rolls do not add to moves, so the count at the end is of symbols alone: 9 x 9 = 81
            // on map 2.
            if (rules.AwaitsDice)
            {
                Assert.StartsWith("error the dice must first say who opens", Say(engine, "go"));
                Assert.Matches("^dice [0-2]$", Say(engine, "roll"));
                continue;
            }

            // The levels take turns by move number, so all three play in the one match, each with
            // the same small node budget.
            var level = SeatKinds.LevelWords[moves % 3];
            var move = Say(engine, $"go {level} nodes 3000").Split(' ');
            Assert.Equal("move", move[0]);
            var played = Say(engine, $"play {move[1]} {move[2]}");
            Assert.Matches($"^played {move[1]} {move[2]} gain \\d+ (turn [0-2]|dice|over)$", played);
            moves++;
        }

        Assert.Equal(81, moves);
        Assert.Equal("scores " + string.Join(' ', rules.Scores), Say(engine, "scores"));
        Assert.Equal("error the match is over", Say(engine, "go"));
        var quit = new StringWriter();
        Assert.True(engine.Handle("quit", quit));
    }

    [Fact]
    public void A_position_line_gives_another_engine_the_same_match_and_the_same_seed_the_same_move()
    {
        var first = new EngineProtocol(seed: 9);
        Say(first, "map 1");
        foreach (var line in new[] { "go", "go medium", "go" })
        {
            var move = Say(first, line).Split(' ');
            Say(first, $"play {move[1]} {move[2]}");
        }

        var second = new EngineProtocol(seed: 9);
        Assert.Equal("ok", Say(second, EngineProtocol.PositionLine(first.Rules)));
        Assert.Equal(Say(first, "board").Replace("ok", ""), Say(second, "board").Replace("ok", ""));
        Assert.Equal(EngineProtocol.PositionLine(first.Rules), EngineProtocol.PositionLine(second.Rules));
        // The first engine has already answered three go lines and the second none, so equal moves
        // show that the choice rests on seed and position, not on earlier searches.
        Assert.Equal(Say(first, "go hard nodes 20000"), Say(second, "go hard nodes 20000"));
        Assert.Equal(Say(first, "go medium"), Say(second, "go medium"));
    }

    [Fact]
    public void Run_answers_each_line_once_and_stops_at_quit()
    {
        // The blank line gets no answer, and the scores line after quit is not answered either.
        var input = new StringReader("new\nscores\n\nquit\nscores\n");
        var output = new StringWriter { NewLine = "\n" };
        new EngineProtocol().Run(input, output);
        Assert.Equal("ok\nscores 0 0\nbye\n", output.ToString());
    }
}
