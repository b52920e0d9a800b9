/*
 * Runs a match from text commands and writes the match back as text. Run feeds lines to Handle,
 * which picks the command by its first word; helpers check the words and the state of the shared
 * MatchRules, then read or change it. A failed check throws ProtocolError, which Handle turns into
 * an error line. NewMatch builds the next match from the stored map, player count and seed, and
 * position replaces the first two with its own. While the dice is due, dice or roll must come
 * before play or go, and go only names a move that play can then make.
 */
using System.Globalization;
using System.Text;
using Crossmere.Engine.Services;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Players;

/// <summary>
/// The engine line protocol: one command a line in, answers a line each out (the board's answer
/// ends with "ok"), so that any program can play the levels or be played by them. A line that
/// cannot be done is answered "error ..." and the engine goes on with the match as it was.
/// </summary>
public sealed class EngineProtocol
{
    public const string Help =
        "commands: map N | players N | seed N | new | position MAP ROWS TURN WINS | block X Y | play X Y | dice P | roll"
        + " | go [easy|medium|hard] [nodes N | ms T] | board | scores | help | quit";

    private int _map;
    private int _players = 2;
    private int _seed = 1;
    /// <summary>
    /// Counts the plays since the last new match or position line, not the symbols on the board.
    /// Block reads it to refuse blacking out cells once play has begun.
    /// </summary>
    private int _moves;
    /// <summary>
    /// One stream of draws serves the match setup, the opening dice and each later "roll". "go"
    /// makes a Random of its own, so asking for a move does not shift the rolls that follow.
    /// </summary>
    private IRandomSource _draws = new SeededRandom(1);
    private MatchRules _rules = new(0, 2);
    /// <summary>
    /// A level's player is made at its first "go" and kept across matches, so whatever Go sets on
    /// it stays until Go sets it again.
    /// </summary>
    private readonly Dictionary<SeatKind, IComputerPlayer> _levels = [];

    public EngineProtocol(int seed = 1)
    {
        _seed = seed;
        // Replaces the placeholder rules and draws of the field initializers, so a match is ready
        // before the first command.
        NewMatch();
    }

    /// <summary>The match as the engine holds it.</summary>
    public MatchRules Rules => _rules;

    /// <summary>Answers every line of <paramref name="input"/> until "quit" or its end; it says nothing unasked.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            var quit = Handle(line, output);
            // Flushed after each line, "bye" included, so a program waiting on a pipe gets its
            // answer before it has to send more.
            output.Flush();
            if (quit)
                return;
        }
    }

    /// <summary>Answers one line; true when it was "quit".</summary>
    public bool Handle(string line, TextWriter output)
    {
        // A null separator splits on white space, and empty entries are dropped, so extra blanks
        // between words do no harm. A blank line leaves no words and gets no answer.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return false;
        try
        {
            // Only the command word ignores case; "nodes", "ms" and the "dice" of a position line
            // must be in lower case.
            switch (words[0].ToLowerInvariant())
            {
                case "quit":
                    output.WriteLine("bye");
                    return true;
                case "help":
                    output.WriteLine(Help);
                    break;
                case "map":
                    var map = Number(words, 1, 0, 2, "the map");
                    // Both checks come before the assignment, so a refused map line changes
                    // nothing.
                    Args(words, 2);
                    (_map, _players) = (map, map == 2 ? 3 : 2);
                    NewMatch();
                    output.WriteLine("ok");
                    break;
                case "players":
                    _players = Number(words, 1, 2, 3, "the number of players");
                    Args(words, 2);
                    NewMatch();
                    output.WriteLine("ok");
                    break;
                case "seed":
                    _seed = Number(words, 1, int.MinValue, int.MaxValue, "the seed");
                    Args(words, 2);
                    NewMatch();
                    output.WriteLine("ok");
                    break;
                case "new":
                    Args(words, 1);
                    NewMatch();
                    output.WriteLine("ok");
                    break;
                case "position":
                    SetPosition(words);
                    output.WriteLine("ok");
                    break;
                case "block":
                    Args(words, 3);
                    Block(Cell(words, 1));
                    output.WriteLine("ok");
                    break;
                case "play":
                    Args(words, 3);
                    output.WriteLine(Play(Cell(words, 1)));
                    break;
                case "dice":
                    Args(words, 2);
                    GiveDice(Number(words, 1, 0, _rules.PlayerCount - 1, "the player"));
                    output.WriteLine("ok");
                    break;
                case "roll":
                    Args(words, 1);
                    NeedDice();
                    output.WriteLine("dice " + _rules.RollDice(_draws).ToString(CultureInfo.InvariantCulture));
                    break;
                case "go":
                    output.WriteLine(Go(words));
                    break;
                case "board":
                    Args(words, 1);
                    // Write, not WriteLine, because the board text already ends with a line break.
                    output.Write(Board());
                    output.WriteLine("ok");
                    break;
                case "scores":
                    Args(words, 1);
                    output.WriteLine(Scores());
                    break;
                default:
                    throw new ProtocolError($"unknown command \"{words[0]}\"; {Help}");
            }
        }
        catch (ProtocolError e)
        {
            // Only a refused command ends here, its message becoming the answer. Other exceptions
            // pass on to the caller.
            output.WriteLine("error " + e.Message);
        }

        return false;
    }

    /// <summary>The "position" line that gives an engine <paramref name="rules"/> as they stand.</summary>
    public static string PositionLine(MatchRules rules)
    {
        var line = new StringBuilder("position ");
        line.Append(rules.Map.ToString(CultureInfo.InvariantCulture)).Append(' ');
        for (var y = MatchRules.Side - 1; y >= 0; y--)
        {
            for (var x = 0; x < MatchRules.Side; x++)
                line.Append(Symbol(rules.At(x, y)));
            if (y > 0)
                line.Append('/');
        }

        line.Append(' ').Append(rules.AwaitsDice ? "dice" : rules.Turn.ToString(CultureInfo.InvariantCulture)).Append(' ');
        line.Append(string.Join(',', rules.DiceWins.Select(w => w.ToString(CultureInfo.InvariantCulture))));
        return line.ToString();
    }

    private void NewMatch()
    {
        // The source is made anew from the seed before the board and the opening roll use it, in
        // that order. Swapping those two steps could give a seed another match.
        _draws = new SeededRandom(_seed);
        _rules = MatchRules.ForMap(_map, _players, _draws);
        _moves = 0;
        // The dice says who opens, as the match draws it.
        _rules.RollDice(_draws);
    }

    private void SetPosition(string[] words)
    {
        // Everything is read into a local MatchRules and stored only by the last statement, so an
        // error halfway leaves the current match in place.
        Args(words, 5);
        var map = Number(words, 1, 0, 2, "the map");
        var rows = words[2].Split('/');
        if (rows.Length != MatchRules.Side || rows.Any(r => r.Length != MatchRules.Side))
            throw new ProtocolError("the rows must be 9 of 9 cells each, the top row first, split by /");
        var wins = words[4].Split(',');
        if (wins.Length is < 2 or > 3)
            throw new ProtocolError("the dice wins must be one number a player, 2 or 3 players");
        var rules = new MatchRules(map, wins.Length);
        for (var p = 0; p < wins.Length; p++)
            rules.DiceWins[p] = Number(wins, p, 0, MatchRules.DiceCap, "a dice win count");
        for (var r = 0; r < MatchRules.Side; r++)
        {
            for (var x = 0; x < MatchRules.Side; x++)
            {
                var c = rows[r][x];
                // Rows come top first while y counts upward, so row 0 is y = 8 and row 8 is y = 0.
                var cell = MatchRules.Index(x, MatchRules.Side - 1 - r);
                if (c == '#')
                    rules.BlackOut(cell);
                else if (c is >= '0' and <= '2' && c - '0' < rules.PlayerCount)
                    rules.Place(MatchRules.X(cell), MatchRules.Y(cell), c - '0');
                else if (c != '.')
                    throw new ProtocolError($"\"{c}\" is no cell: . open, # blacked out, or a player 0 to {rules.PlayerCount - 1}");
            }
        }

        // Play is in the first mini-grid not yet full; the mini-grids before it must be full.
        var slot = 0;
        while (slot < rules.PlayOrder.Length && rules.IsGridFull(slot))
            slot++;
        if (slot == rules.PlayOrder.Length)
            throw new ProtocolError("the board is full: the match is over");
        // Blacked-out cells count as filled too, so a filled count above zero is not enough to
        // refuse a later mini-grid; Played looks for a player's symbol.
        for (var s = slot + 1; s < rules.PlayOrder.Length; s++)
            if (rules.FilledIn(s) > 0 && Played(rules, s))
                throw new ProtocolError("a mini-grid after the one in play holds a symbol");
        // The loops above visit only mini-grids in the play order. A cell with no slot is outside
        // it and needs this check of its own.
        foreach (var cell in Enumerable.Range(0, MatchRules.CellCount))
            if (rules.SlotOf(cell) < 0 && rules.At(cell) >= 0)
                throw new ProtocolError("the centre is not played on map " + map.ToString(CultureInfo.InvariantCulture));
        rules.CurrentSlot = slot;
        if (words[3] == "dice")
            rules.AwaitDice();
        else
            rules.GiveTurn(Number(words, 3, 0, rules.PlayerCount - 1, "the player to move"));
        (_map, _players, _rules, _moves) = (map, rules.PlayerCount, rules, 0);
    }

    private static bool Played(MatchRules rules, int slot)
    {
        foreach (var cell in MatchRules.CellsOf(rules.PlayOrder[slot]))
            if (rules.At(cell) >= 0)
                return true;
        return false;
    }

    private void Block(int cell)
    {
        if (_moves > 0)
            throw new ProtocolError("cells are blacked out before the first move");
        if (_rules.SlotOf(cell) < 0)
            throw new ProtocolError("that cell is not in play on this map");
        if (_rules.At(cell) == MatchRules.Blocked)
            return;
        // A mini-grid has 9 cells, so with 8 filled this one would close the last.
        if (_rules.FilledIn(_rules.SlotOf(cell)) >= 8)
            throw new ProtocolError("a mini-grid keeps at least one open cell");
        _rules.BlackOut(cell);
    }

    private string Play(int cell)
    {
        if (_rules.IsOver)
            throw new ProtocolError("the match is over");
        NeedNoDice();
        if (!_rules.IsLegal(cell))
            throw new ProtocolError($"{Cell(cell)} cannot be played: the open cells are {Open()}");
        var move = _rules.Play(cell);
        _moves++;
        // Read after the move, since the move may end the match or make the dice due. The end is
        // tested first, so a finished match answers "over".
        var next = _rules.IsOver ? "over" : _rules.AwaitsDice ? "dice" : "turn " + _rules.Turn.ToString(CultureInfo.InvariantCulture);
        return $"played {Cell(cell)} gain {move.Gain.ToString(CultureInfo.InvariantCulture)} {next}";
    }

    private void GiveDice(int player)
    {
        NeedDice();
        // A player at the cap is refused only if DiceOutcome passes the win to someone else. If it
        // still names this player, the turn is given without counting the win, so the count stays
        // within the cap.
        if (_rules.DiceWins[player] >= MatchRules.DiceCap && _rules.DiceOutcome(player) != player)
            throw new ProtocolError($"player {player.ToString(CultureInfo.InvariantCulture)} has won the dice {MatchRules.DiceCap.ToString(CultureInfo.InvariantCulture)} times");
        if (_rules.DiceWins[player] < MatchRules.DiceCap)
            _rules.DiceWins[player]++;
        _rules.GiveTurn(player);
    }

    private string Go(string[] words)
    {
        if (_rules.IsOver)
            throw new ProtocolError("the match is over");
        NeedNoDice();
        var level = SeatKind.Hard;
        var i = 1;
        // The level is optional: a word that is not a level is left in place and read as a budget
        // below.
        if (i < words.Length && SeatKinds.TryParseLevel(words[i], out var named))
        {
            level = named;
            i++;
        }

        long? nodes = null;
        TimeSpan? time = null;
        if (i < words.Length)
        {
            if (words[i] == "nodes")
                nodes = Number(words, i + 1, 1, int.MaxValue, "the node budget");
            else if (words[i] == "ms")
                time = TimeSpan.FromMilliseconds(Number(words, i + 1, 1, 600_000, "the time budget"));
            else
                throw new ProtocolError($"\"{words[i]}\" is no budget: go [easy|medium|hard] [nodes N | ms T]");
            i += 2;
        }

        // By now i equals the number of words understood, so anything left over is refused: "go
        // hard nodes 500" ends with i = 4.
        Args(words, i);
        if (!_levels.TryGetValue(level, out var player))
            _levels[level] = player = level.CreatePlayer()!;
        // The other levels take no budget; one given to them is checked and then ignored.
        if (player is HardPlayer hard)
        {
            // All three limits are set at each "go", because the player is reused and would
            // otherwise keep the last budget. With "ms" the work budgets are made huge so that the
            // clock decides; with neither word the defaults return and the time limit is cleared.
            hard.NodeBudget = nodes ?? (time.HasValue ? long.MaxValue / 4 : HardPlayer.DefaultNodeBudget);
            // Three players search by playouts: the work is the moves they play.
            hard.PlayoutBudget = nodes is { } moves ? (int)moves : time.HasValue ? int.MaxValue : HardPlayer.DefaultPlayoutBudget;
            hard.TimeLimit = time;
        }

        // The same position and seed give the same move, however the position was reached.
        var placed = 0;
        for (var c = 0; c < MatchRules.CellCount; c++)
            if (_rules.At(c) >= 0)
                placed++;
        // The seed is mixed with the count of players' symbols, leaving out blacked-out cells, so
        // it varies through a match. With seed 1 and 3 symbols it is 1 ^ 23757 = 23756.
        var cell = player.ChooseCell(_rules, new Random(_seed ^ (placed * 7919)));
        return player is HardPlayer searched
            ? $"move {Cell(cell)} depth {searched.LastDepth.ToString(CultureInfo.InvariantCulture)} nodes {searched.LastNodes.ToString(CultureInfo.InvariantCulture)}"
            : "move " + Cell(cell);
    }

    private string Board()
    {
        var text = new StringBuilder();
        for (var y = MatchRules.Side - 1; y >= 0; y--)
        {
            for (var x = 0; x < MatchRules.Side; x++)
                text.Append(Symbol(_rules.At(x, y)));
            text.Append('\n');
        }

        text.Append(Scores()).Append('\n');
        // The grid number belongs to the last branch only, so it is written with a turn but not
        // with "over" or "dice".
        text.Append(_rules.IsOver ? "over" : _rules.AwaitsDice ? "dice" : "turn " + _rules.Turn.ToString(CultureInfo.InvariantCulture)
            + " grid " + _rules.CurrentGrid.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    private string Scores() => "scores " + string.Join(' ', _rules.Scores.Select(s => s.ToString(CultureInfo.InvariantCulture)));

    private string Open()
    {
        Span<int> cells = stackalloc int[9];
        var n = _rules.LegalCells(cells);
        var open = new List<string>();
        foreach (var c in cells[..n])
            open.Add(Cell(c));
        return string.Join(", ", open);
    }

    private void NeedDice()
    {
        if (!_rules.AwaitsDice)
            throw new ProtocolError("the dice is not due");
    }

    private void NeedNoDice()
    {
        if (_rules.AwaitsDice)
            throw new ProtocolError("the dice must first say who opens the mini-grid: dice P or roll");
    }

    /// <summary>
    /// A player's number becomes its digit, so 2 gives '2'. SetPosition reads the same characters
    /// back.
    /// </summary>
    private static char Symbol(int v) => v == MatchRules.Empty ? '.' : v == MatchRules.Blocked ? '#' : (char)('0' + v);

    private static string Cell(int cell) => $"{MatchRules.X(cell).ToString(CultureInfo.InvariantCulture)} {MatchRules.Y(cell).ToString(CultureInfo.InvariantCulture)}";

    private static int Cell(string[] words, int at)
    {
        var x = Number(words, at, 0, 8, "x");
        var y = Number(words, at + 1, 0, 8, "y");
        return MatchRules.Index(x, y);
    }

    /// <summary>
    /// Both bounds are allowed values. An empty entry, as in the wins "1,,2", fails to parse and is
    /// refused like any other bad number.
    /// </summary>
    private static int Number(string[] words, int at, int min, int max, string what)
    {
        if (at >= words.Length)
            throw new ProtocolError($"{what} is missing");
        if (!int.TryParse(words[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new ProtocolError($"{what} must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{words[at]}\"");
        return n;
    }

    /// <summary>
    /// The count includes the command word, so "block 3 4" has 3, and the message for too few words
    /// takes one off.
    /// </summary>
    private static void Args(string[] words, int count)
    {
        if (words.Length > count)
            throw new ProtocolError($"\"{words[count]}\" is one word too many");
        if (words.Length < count)
            throw new ProtocolError($"{words[0]} needs {(count - 1).ToString(CultureInfo.InvariantCulture)} values");
    }

    private sealed class ProtocolError(string message) : Exception(message);
}
