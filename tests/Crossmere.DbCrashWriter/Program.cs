using Crossmere.Engine.Services;
using Crossmere.Game.Results;

// Stores matches in a loop, one transaction per match, exactly as the results screen does, until
// it is killed. Each match has 2 or 3 rows named "P{i}/{n}" and a screenshot "match-{n}.png", so a
// reader can tell from the rows alone whether a match is whole.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Crossmere.DbCrashWriter DATABASE [SEED]");
    return 2;
}

var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : Environment.TickCount;
var random = new Random(seed);
var db = DBManager.ForFile(args[0], new StandardErrorLog());
if (!db.Open())
    return 1;
Console.Out.WriteLine("ready");
Console.Out.Flush();

string[] images = ["user_o", "user_x", "user_triangolo"];
while (true)
{
    var players = random.Next(2, 4);
    var rows = new ScoreRow[players];
    for (var i = 0; i < players; i++)
        rows[i] = new ScoreRow($"P{i + 1}/{players}", (players - i) * 3, images[i], $"match-{players}.png");
    db.StoreMatch(rows);
}

internal sealed class StandardErrorLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);

    public void Warn(string message) => Console.Error.WriteLine("warn: " + message);

    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
