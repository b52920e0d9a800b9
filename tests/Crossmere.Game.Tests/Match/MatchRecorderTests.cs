/*
 * Checks the JSON lines a match recorder writes, one per event, and what a match does when that
 * writing fails. One test drives a recorder directly over a memory stream and compares the exact
 * text; the other attaches a record to a running match, plays on, and counts the log lines that
 * speak of it.
 */
using System.Globalization;
using System.Text;
using Crossmere.Game.Match;
using Crossmere.Game.Setup;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Match;

public class MatchRecorderTests
{
    [Fact]
    public void Writes_one_line_per_event_in_invariant_form()
    {
        var before = CultureInfo.CurrentCulture;
        // This culture's number format differs from the invariant one, so a time such as 1.25
        // written by the current culture would not match the expected line.
        CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
        try
        {
            var stream = new MemoryStream();
            using (var record = new MatchRecorder(stream))
            {
                record.Start(1, true, 42, [("Ada", "user_o"), ("Bö \"B\"", "user_x")], [(3, 4), (0, 8)]);
                Assert.EndsWith("\n", Encoding.UTF8.GetString(stream.ToArray())); // flushed as it goes
                record.Place(0, 3, 7, 1.25);
                record.Score(0, 3);
                record.Expired(1);
                record.Undo([new Crossmere.Game.Rules.Placement(1, 2, 8), new Crossmere.Game.Rules.Placement(0, 3, 7)]);
                record.Finish([3, 0], ["0........", "........."]);
            }

            // MemoryStream.ToArray still works on a closed stream, so the bytes can be read here
            // even if disposing the recorder closed it.
            var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(
                [
                    """{"event":"start","map":1,"timeAttack":true,"seed":42,"players":[{"name":"Ada","symbol":"user_o"},{"name":"B\u00F6 \u0022B\u0022","symbol":"user_x"}],"blackedOut":[[3,4],[0,8]]}""",
                    """{"event":"place","player":0,"x":3,"y":7,"time":1.25}""",
                    """{"event":"score","player":0,"score":3}""",
                    """{"event":"expired","player":1}""",
                    """{"event":"undo","placements":[{"player":1,"x":2,"y":8},{"player":0,"x":3,"y":7}]}""",
                    """{"event":"end","scores":[3,0],"board":["0........","........."]}""",
                ],
                lines);
        }
        finally
        {
            // Runs even when an assertion throws, so the changed culture cannot leak into later
            // code on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_given_up_with_one_warning_and_the_match_goes_on()
    {
        // The full-disk device takes the open and refuses every write.
        var m = new MatchFixture(map: 0, beforeLoad: host => MatchAutomation.AddRecord(host.Context, "/dev/full", 1));

        for (var move = 0; move < 2; move++)
        {
            m.WaitUntilReady();
            var (x, y) = m.PlayableCells()[0];
            m.Play(x, y);
        }

        static bool AboutTheRecord(string line) => line.Contains("record", StringComparison.OrdinalIgnoreCase);
        Assert.Contains("could not be written", Assert.Single(m.Host.Log.Lines, AboutTheRecord));
        Assert.Equal(2, m.Gms.quadArray.Cast<Quad?>().Count(q => q is { empty: false }));
        // Destroying the record's object and running a frame gives its teardown a chance to warn
        // again; the log must still hold just the one line.
        m.Host.Scenes.Destroy(m.Host.Scenes.Find("Match Record"));
        m.Host.Step();
        Assert.Single(m.Host.Log.Lines, AboutTheRecord);
    }
}
