/*
 * Rebuilds one finished match from the text lines of a record by playing them on a live MatchRules
 * board. The path overload of Read loads the file and passes its lines to the list overload, which
 * looks for the wanted start line and gives its index to a Replayer. The Replayer takes the line's
 * map and players to set up the board, then applies the following events in order, keeping its
 * list of standing moves in step with the board. The first contradiction throws a
 * MatchRecordException carrying the line being read. At the end, the placements that were not
 * undone are played again on a second board to get the scores after each one.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>A record line that cannot be read or breaks the rules: "file:line: what is wrong".</summary>
public sealed class MatchRecordException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file}:{line.ToString(CultureInfo.InvariantCulture)}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;

    /// <summary>1-based; 0 when the problem is the file as a whole.</summary>
    public int Line { get; } = line;

    /// <summary>
    /// The bare problem text, without the file and line that Message puts in front of it.
    /// </summary>
    public string Problem { get; } = problem;
}

/// <summary>A match read back from a record: its story, and every player's score after each of its placements.</summary>
public sealed record RecordedMatch(MatchStory Story, ImmutableArray<ImmutableArray<int>> ScoresAfter);

/// <summary>
/// Reads the matches a <see cref="MatchRecorder"/> wrote back as stories. Every line is played on
/// the rules as it is read: a placement out of turn or on a cell that is not open, an undo of
/// placements that are not the latest, or a score or end line the board does not bear out is
/// refused with the line that says so.
/// </summary>
public static class MatchRecordReader
{
    /// <summary>The <paramref name="match"/>-th match (1-based) of the record at <paramref name="path"/>.</summary>
    public static RecordedMatch Read(string path, int match = 1)
    {
        string[] lines;
        try
        {
            lines = System.IO.File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new MatchRecordException(path, 0, "cannot be read: " + e.Message);
        }

        return Read(lines, path, match);
    }

    /// <summary>The <paramref name="match"/>-th match (1-based) of <paramref name="lines"/>, named <paramref name="file"/> in errors.</summary>
    public static RecordedMatch Read(IReadOnlyList<string> lines, string file, int match = 1)
    {
        if (match < 1)
            throw new MatchRecordException(file, 0, $"there is no match {match.ToString(CultureInfo.InvariantCulture)}; matches count from 1.");
        var seen = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            // The count goes up only on a start line, because the right side is skipped for other
            // lines. With match 2, the first start makes seen 1 and is passed over, the second
            // makes it 2 and falls through to the replay. Lines of earlier matches are not checked
            // against the rules.
            if (!IsStart(lines[i]) || ++seen < match)
                continue;
            return new Replayer(file, lines, i).Run();
        }

        // Text without any start line is blamed on its first line that is not blank. Any has found
        // such a line, so the loop below stops inside the list.
        if (seen == 0 && lines.Any(l => !string.IsNullOrWhiteSpace(l)))
        {
            var first = 0;
            while (string.IsNullOrWhiteSpace(lines[first]))
                first++;
            throw new MatchRecordException(file, first + 1, "a match record begins with a \"start\" line.");
        }

        // With seen at 0, this point is reached only when the list is empty or all its lines are
        // blank.
        throw new MatchRecordException(file, 0, seen == 0
            ? "holds no match."
            : $"holds {Matches(seen)}; there is no match {match.ToString(CultureInfo.InvariantCulture)}.");
    }

    private static string Matches(int n) => n == 1 ? "1 match" : n.ToString(CultureInfo.InvariantCulture) + " matches";

    private static bool IsStart(string line)
    {
        // A cheap text search spares most lines a JSON parse. It may let through a line that
        // merely contains the word, such as a player named "start", so the event property decides
        // below.
        if (!line.Contains("\"start\"", StringComparison.Ordinal))
            return false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("event", out var e) && e.ValueKind == JsonValueKind.String && e.GetString() == "start";
        }
        catch (JsonException)
        {
            // Broken JSON is not an error yet: if the line lies inside the chosen match, Parse
            // refuses it there with its number.
            return false;
        }
    }

    /// <summary>One match, played line by line on the rules.</summary>
    private sealed class Replayer(string file, IReadOnlyList<string> lines, int startIndex)
    {
        /// <summary>
        /// The line that Fail reports, 1-based. Parse sets it for each line, CheckClaims moves it
        /// back to an earlier score line, and 0 means no single line is to blame.
        /// </summary>
        private int _line;
        private MatchRules _rules = null!;
        /// <summary>
        /// The placements still standing, oldest first, each with the Move that the rules need to
        /// undo it. Place and Undo must change this list and _rules together.
        /// </summary>
        private readonly List<(Placement Placement, Move Move)> _played = [];
        private readonly List<ImmutableArray<Placement>> _undos = [];
        private int _players;

        public RecordedMatch Run()
        {
            // The start line comes first because its map and player count are needed to construct
            // the rules, and blacked-out cells must be set before any placement is tested for
            // legality.
            var start = Parse(startIndex);
            var (map, timeAttack, names, symbols, blackedOut) = ReadStart(start);
            _players = names.Length;
            _rules = new MatchRules(map, _players);
            foreach (var (x, y) in blackedOut)
                _rules.BlackOut(MatchRules.Index(x, y));

            var ended = false;
            // Reading stops after the end line, so matches that follow in the same record are left
            // alone.
            for (var i = startIndex + 1; i < lines.Count && !ended; i++)
            {
                if (string.IsNullOrWhiteSpace(lines[i]))
                    continue;
                var e = Parse(i);
                switch (Text(e, "event"))
                {
                    case "start":
                        Fail("the match ends before its last mini-grid is full.");
                        break;
                    case "place":
                        // Pending score claims describe the board before this placement, so they
                        // are checked before Place changes the scores. The undo and end cases keep
                        // the same order; score and expired lines leave claims pending.
                        CheckClaims();
                        Place(PlacementOf(e));
                        break;
                    case "undo":
                        CheckClaims();
                        Undo(e);
                        break;
                    case "expired":
                        Expired(Player(e, "player"));
                        break;
                    case "score":
                        Score(Player(e, "player"), Int(e, "score"));
                        break;
                    case "end":
                        CheckClaims();
                        End(e);
                        ended = true;
                        break;
                    case var other:
                        Fail($"\"{other}\" is not an event of a match record.");
                        break;
                }
            }

            // An end line on an unfinished board has already been refused by End, so this catches
            // a record whose lines simply run out.
            if (!_rules.IsOver)
            {
                _line = 0;
                Fail($"the match that starts on line {(startIndex + 1).ToString(CultureInfo.InvariantCulture)} ends before its last mini-grid is full.");
            }

            var placements = _played.Select(p => p.Placement).ToImmutableArray();
            // No seat kinds and no undo or hint counts are read from the lines, so each seat is a
            // Person with counts of 0. The undone placements themselves are kept in the story.
            var story = new MatchStory(map, timeAttack, [.. Enumerable.Repeat(SeatKind.Person, _players)], names, symbols, blackedOut,
                placements, [.. _undos], [.. new int[_players]], [.. new int[_players]], EndedAt());
            return new RecordedMatch(story, ScoresAfterEach(story));
        }

        private DateTime EndedAt()
        {
            try
            {
                // The file's last write time stands in for the end of the match. When the name is
                // not an existing file, as it may be for lines passed in directly, the result is
                // the default DateTime.
                return System.IO.File.Exists(file) ? System.IO.File.GetLastWriteTime(file) : default;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return default;
            }
        }

        /// <summary>The scores after each placement of the story, replayed on fresh rules.</summary>
        private static ImmutableArray<ImmutableArray<int>> ScoresAfterEach(MatchStory story)
        {
            // A fresh board is needed because _rules already stands at the end of the match and
            // has also been through the undone moves.
            var rules = new MatchRules(story.Map, story.Names.Length);
            foreach (var (x, y) in story.BlackedOut)
                rules.BlackOut(MatchRules.Index(x, y));
            var scores = ImmutableArray.CreateBuilder<ImmutableArray<int>>(story.Placements.Length);
            foreach (var p in story.Placements)
            {
                // The turn is set outright before each move, so dice throws and expired turns need
                // no replay here.
                rules.GiveTurn(p.Player);
                rules.Play(MatchRules.Index(p.X, p.Y));
                // The spread copies the scores, so later moves do not alter the entry already
                // added.
                scores.Add([.. rules.Scores]);
            }

            // MoveToImmutable requires the count to equal the capacity, which holds because each
            // placement adds exactly one entry.
            return scores.MoveToImmutable();
        }

        private (int Map, bool TimeAttack, ImmutableArray<string> Names, ImmutableArray<string> Symbols, ImmutableArray<(int X, int Y)> BlackedOut)
            ReadStart(JsonElement start)
        {
            var map = Int(start, "map");
            if (BoardLayout.PlayOrder(map) == null)
                Fail($"map {map.ToString(CultureInfo.InvariantCulture)} is not a map; maps are 0, 1 and 2.");
            // A missing property, or a value other than JSON true, reads as false.
            var timeAttack = start.TryGetProperty("timeAttack", out var ta) && ta.ValueKind == JsonValueKind.True;
            var players = Field(start, "players", JsonValueKind.Array);
            // The map fixes the number of players, so the map must be checked before the player
            // list.
            var expected = map == 2 ? 3 : 2;
            if (players.GetArrayLength() != expected)
                Fail($"map {map.ToString(CultureInfo.InvariantCulture)} is for {expected.ToString(CultureInfo.InvariantCulture)} players, the record names {players.GetArrayLength().ToString(CultureInfo.InvariantCulture)}.");
            var names = ImmutableArray.CreateBuilder<string>(expected);
            var symbols = ImmutableArray.CreateBuilder<string>(expected);
            foreach (var player in players.EnumerateArray())
            {
                if (player.ValueKind != JsonValueKind.Object)
                    Fail("each player is an object with a name and a symbol.");
                var symbol = Text(player, "symbol");
                if (!Art.Palette.SymbolNames.Contains(symbol))
                    Fail($"\"{symbol}\" is not a symbol; symbols are {string.Join(", ", Art.Palette.SymbolNames)}.");
                // Symbols must differ between players; names may repeat.
                if (symbols.Contains(symbol))
                    Fail($"two players have the symbol \"{symbol}\".");
                names.Add(Text(player, "name"));
                symbols.Add(symbol);
            }

            var blackedOut = ImmutableArray.CreateBuilder<(int X, int Y)>();
            // The list is optional: when it is missing or not an array, no cell is blacked out.
            if (start.TryGetProperty("blackedOut", out var cells) && cells.ValueKind == JsonValueKind.Array)
            {
                foreach (var cell in cells.EnumerateArray())
                {
                    if (cell.ValueKind != JsonValueKind.Array || cell.GetArrayLength() != 2
                        || !cell[0].TryGetInt32(out var x) || !cell[1].TryGetInt32(out var y) || !MatchRules.OnBoard(x, y))
                    {
                        Fail("a blacked-out cell is [x, y] with x and y from 0 to 8.");
                        // Fail has thrown by now, but the compiler cannot know that; without this
                        // jump it would reject x and y below as possibly unassigned.
                        continue;
                    }

                    blackedOut.Add((x, y));
                }
            }

            return (map, timeAttack, names.ToImmutable(), symbols.ToImmutable(), blackedOut.ToImmutable());
        }

        private Placement PlacementOf(JsonElement e)
        {
            var player = Player(e, "player");
            int x = Int(e, "x"), y = Int(e, "y");
            // Coordinates are checked here so that the callers can turn them into a cell index.
            if (!MatchRules.OnBoard(x, y))
                Fail($"({x.ToString(CultureInfo.InvariantCulture)}, {y.ToString(CultureInfo.InvariantCulture)}) is off the board.");
            return new Placement(player, x, y);
        }

        private void Place(Placement p)
        {
            if (_rules.IsOver)
                Fail("a placement after the last mini-grid is full.");
            // Who opens a mini-grid is the dice's say; after that the turn goes round.
            if (_rules.AwaitsDice)
                _rules.GiveTurn(p.Player);
            else if (_rules.Turn != p.Player)
                Fail($"player {p.Player.ToString(CultureInfo.InvariantCulture)} places out of turn; it is player {_rules.Turn.ToString(CultureInfo.InvariantCulture)}'s turn.");
            var cell = MatchRules.Index(p.X, p.Y);
            // IsLegal alone decides; the tests inside only choose the message. An open cell that
            // is still illegal lies outside the mini-grid in play, hence the last text.
            if (!_rules.IsLegal(cell))
                Fail(_rules.At(cell) == MatchRules.Blocked ? $"({p.X}, {p.Y}) is blacked out."
                    : _rules.At(cell) != MatchRules.Empty ? $"({p.X}, {p.Y}) already holds a symbol."
                    : $"({p.X}, {p.Y}) is not in the mini-grid in play.");
            _played.Add((p, _rules.Play(cell)));
        }

        /// <summary>Takes back the placements named, which must be the latest ones, in any order.</summary>
        private void Undo(JsonElement e)
        {
            var list = Field(e, "placements", JsonValueKind.Array);
            var taken = ImmutableArray.CreateBuilder<Placement>(list.GetArrayLength());
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                    Fail("an undo names its placements as objects with player, x and y.");
                taken.Add(PlacementOf(item));
            }

            // This keeps the Skip count from going negative and guarantees that the loop below
            // finds a move each time.
            if (taken.Count > _played.Count)
                Fail($"an undo of {taken.Count} placements, but only {_played.Count} were made.");
            var latest = _played.Skip(_played.Count - taken.Count).Select(p => p.Placement).ToList();
            // Remove strikes each match off the scratch list, so a line that names the same
            // placement twice fails on the second.
            if (!taken.All(latest.Remove))
                Fail("an undo takes back placements that are not the latest ones.");
            // Moves come off newest first, whatever order the line names them in, because each
            // Move must be undone from the position it produced. Afterwards the dice are awaited
            // if the board is empty, or if three players stand in, say, slot 3 while the last
            // remaining move was in slot 2; then any player may place next.
            for (var k = 0; k < taken.Count; k++)
            {
                var (_, move) = _played[^1];
                _rules.Undo(move);
                _played.RemoveAt(_played.Count - 1);
            }

            // Back in a mini-grid that three players entered by the dice, the dice speaks again.
            if (_players == 3 && _played.Count > 0 && _rules.CurrentSlot > _played[^1].Move.Slot)
                _rules.AwaitDice();
            else if (_played.Count == 0)
                _rules.AwaitDice();
            // Stored in the order the line names them, which need not be the order of play.
            _undos.Add(taken.MoveToImmutable());
        }

        private void Expired(int player)
        {
            // Time can run out only for the player on turn, and not while the dice have yet to
            // name one.
            if (_rules.IsOver || _rules.AwaitsDice || _rules.Turn != player)
                Fail($"player {player.ToString(CultureInfo.InvariantCulture)}'s time runs out, but it is not that player's turn.");
            _rules.PassTurn();
        }

        // A move that scores several lines may write a score line for each: the last one of a
        // move must match the board, checked when the next move (or the end) comes.
        private readonly Dictionary<int, (int Score, int Line)> _claimed = [];

        /// <summary>
        /// A later claim for the same player replaces the earlier one. If a move writes 3 and then
        /// 5, only 5 is compared. The line is stored because the check happens while a later one is
        /// being read.
        /// </summary>
        private void Score(int player, int score) => _claimed[player] = (score, _line);

        private void CheckClaims()
        {
            foreach (var (player, (score, line)) in _claimed)
            {
                if (_rules.Scores[player] == score)
                    continue;
                // Points the error at the score line that made the claim, not at the event that
                // triggered the check.
                _line = line;
                Fail($"player {player.ToString(CultureInfo.InvariantCulture)} has {_rules.Scores[player].ToString(CultureInfo.InvariantCulture)} points on the board, the record says {score.ToString(CultureInfo.InvariantCulture)}.");
            }

            // Claims hold for one position only; left in place, they would be compared with scores
            // that later moves have changed.
            _claimed.Clear();
        }

        private void End(JsonElement e)
        {
            if (!_rules.IsOver)
                Fail("the match ends before its last mini-grid is full.");
            var scores = Field(e, "scores", JsonValueKind.Array);
            // A number that is not a whole int, such as 2.5, becomes int.MinValue, so the list
            // keeps its length and the comparison below can refuse it. Order and count must match
            // too.
            var recorded = scores.EnumerateArray().Select(s => s.TryGetInt32(out var v) ? v : int.MinValue).ToArray();
            if (!recorded.SequenceEqual(_rules.Scores))
                Fail($"the final scores are {string.Join(", ", _rules.Scores)} on the board, the record says {string.Join(", ", recorded)}.");
            // The drawn board is optional, but when an array is given it must agree with the
            // replay cell by cell.
            if (e.TryGetProperty("board", out var board) && board.ValueKind == JsonValueKind.Array)
            {
                var rows = board.EnumerateArray().Select(r => r.ValueKind == JsonValueKind.String ? r.GetString() : null).ToArray();
                for (var row = 0; row < MatchRules.Side; row++)
                {
                    // Rows are written from the top while y counts upwards: with y from 0 to 8,
                    // row 0 is y 8 and row 8 is y 0.
                    var y = MatchRules.Side - 1 - row;
                    var shown = row < rows.Length ? rows[row] : null;
                    for (var x = 0; x < MatchRules.Side; x++)
                    {
                        var at = _rules.At(x, y);
                        // A cell holding player 1 is drawn as '1', since adding 1 to '0' gives
                        // that digit.
                        var expected = at == MatchRules.Blocked ? '#' : at == MatchRules.Empty ? '.' : (char)('0' + at);
                        // The null and length tests come first so that shown[x] stays in range. A
                        // missing row, or one that is not a string, is null here and is refused.
                        if (shown == null || shown.Length != MatchRules.Side || shown[x] != expected)
                            Fail($"the final board's row {row.ToString(CultureInfo.InvariantCulture)} is not the board the placements make.");
                    }
                }
            }
        }

        private JsonElement Parse(int index)
        {
            // Set before parsing, so that even a line that is not JSON is reported with its own
            // number.
            _line = index + 1;
            try
            {
                using var doc = JsonDocument.Parse(lines[index]);
                // Clone detaches the element from the document, which is disposed on leaving this
                // block; without it, later property reads would throw.
                var root = doc.RootElement.Clone();
                if (root.ValueKind != JsonValueKind.Object)
                    Fail("a record line is one JSON object.");
                return root;
            }
            catch (JsonException e)
            {
                Fail("not JSON: " + e.Message);
                // Not reached, because Fail throws; it shows the compiler that this path returns
                // nothing.
                throw;
            }
        }

        private int Player(JsonElement e, string name)
        {
            var player = Int(e, name);
            // Players count from 0. The unsigned cast turns a negative number into a huge one, so
            // a single comparison refuses both -1 and a number that is too high.
            if ((uint)player >= (uint)Math.Max(_players, 0) || _players == 0)
                Fail($"there is no player {player.ToString(CultureInfo.InvariantCulture)}.");
            return player;
        }

        private int Int(JsonElement e, string name)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for fractions and for values beyond the int range.
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var value))
            {
                Fail($"\"{name}\" must be a whole number.");
                return 0;
            }

            return value;
        }

        private string Text(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
                Fail($"\"{name}\" must be a text.");
            // Cannot be null, since the kind was checked to be a string; an empty text is
            // accepted.
            return v.GetString()!;
        }

        private JsonElement Field(JsonElement e, string name, JsonValueKind kind)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != kind)
                Fail($"\"{name}\" is missing or not {(kind == JsonValueKind.Array ? "a list" : "an object")}.");
            return v;
        }

        /// <summary>
        /// Always throws, and callers count on that: the code after a failed check assumes that the
        /// check held.
        /// </summary>
        private void Fail(string problem) => throw new MatchRecordException(file, _line, problem);
    }
}
