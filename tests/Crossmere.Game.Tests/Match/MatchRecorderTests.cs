using System.Globalization;
using System.Text;
using Crossmere.Game.Match;

namespace Crossmere.Game.Tests.Match;

public class MatchRecorderTests
{
    [Fact]
    public void Writes_one_line_per_event_in_invariant_form()
    {
        var before = CultureInfo.CurrentCulture;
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
                record.Finish([3, 0], ["0........", "........."]);
            }

            var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(
                [
                    """{"event":"start","map":1,"timeAttack":true,"seed":42,"players":[{"name":"Ada","symbol":"user_o"},{"name":"B\u00F6 \u0022B\u0022","symbol":"user_x"}],"blackedOut":[[3,4],[0,8]]}""",
                    """{"event":"place","player":0,"x":3,"y":7,"time":1.25}""",
                    """{"event":"score","player":0,"score":3}""",
                    """{"event":"expired","player":1}""",
                    """{"event":"end","scores":[3,0],"board":["0........","........."]}""",
                ],
                lines);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
