/*
 * Turns match events into JSON objects, one per line, on a stream this recorder owns. Each public
 * event method follows the same path: Begin empties the shared buffer and opens an object with its
 * event name, the method adds its own fields, and End closes the object and sends the whole line
 * to the stream. Because buffer and JSON writer are shared, one event must be finished before the
 * next begins.
 */
using System.Buffers;
using System.Text.Json;

namespace Crossmere.Game.Match;

/// <summary>
/// Writes a match as JSON lines while it is played, one flushed line per event, so that a
/// match cut short still leaves every move it made on disk.
/// </summary>
public sealed class MatchRecorder : IDisposable
{
    private static readonly byte[] NewLine = [(byte)'\n'];

    /// <summary>
    /// Owned from construction on: Dispose closes it, so whoever passes a stream in gives it up.
    /// </summary>
    private readonly Stream _stream;
    /// <summary>
    /// Holds one line at a time; 256 is only the starting capacity, and the buffer grows for longer
    /// lines.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;

    public MatchRecorder(Stream stream)
    {
        _stream = stream;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false, SkipValidation = false });
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>, with its folder.</summary>
    public static MatchRecorder Create(string path)
    {
        // The full path is taken first so that a bare file name still yields a folder; for a root
        // path the folder is null and nothing is created.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // FileShare.Read lets another reader open the record while the match is still being
        // written.
        return new MatchRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    public void Start(int map, bool timeAttack, int seed, IReadOnlyList<(string Name, string Symbol)> players,
        IReadOnlyList<(int X, int Y)> blackedOut)
    {
        Begin("start");
        _json.WriteNumber("map", map);
        _json.WriteBoolean("timeAttack", timeAttack);
        _json.WriteNumber("seed", seed);
        _json.WriteStartArray("players");
        foreach (var (name, symbol) in players)
        {
            _json.WriteStartObject();
            _json.WriteString("name", name);
            _json.WriteString("symbol", symbol);
            _json.WriteEndObject();
        }

        _json.WriteEndArray();
        _json.WriteStartArray("blackedOut");
        // Each cell becomes a two-number array, so (3, 5) is written as [3,5].
        foreach (var (x, y) in blackedOut)
        {
            _json.WriteStartArray();
            _json.WriteNumberValue(x);
            _json.WriteNumberValue(y);
            _json.WriteEndArray();
        }

        _json.WriteEndArray();
        End();
    }

    public void Place(int player, int x, int y, double time)
    {
        Begin("place");
        _json.WriteNumber("player", player);
        _json.WriteNumber("x", x);
        _json.WriteNumber("y", y);
        // Three decimals are kept: 12.34567 is written as 12.346.
        _json.WriteNumber("time", Math.Round(time, 3));
        End();
    }

    public void Score(int player, int score)
    {
        Begin("score");
        _json.WriteNumber("player", player);
        _json.WriteNumber("score", score);
        End();
    }

    /// <summary>An undo: the placements it took back, latest first.</summary>
    public void Undo(IReadOnlyList<Rules.Placement> taken)
    {
        Begin("undo");
        _json.WriteStartArray("placements");
        foreach (var p in taken)
        {
            _json.WriteStartObject();
            _json.WriteNumber("player", p.Player);
            _json.WriteNumber("x", p.X);
            _json.WriteNumber("y", p.Y);
            _json.WriteEndObject();
        }

        _json.WriteEndArray();
        End();
    }

    public void Expired(int player)
    {
        Begin("expired");
        _json.WriteNumber("player", player);
        End();
    }

    /// <summary>The last line: final scores and the board, row 8 first.</summary>
    public void Finish(IReadOnlyList<int> scores, IReadOnlyList<string> board)
    {
        Begin("end");
        _json.WriteStartArray("scores");
        foreach (var s in scores)
            _json.WriteNumberValue(s);
        _json.WriteEndArray();
        _json.WriteStartArray("board");
        foreach (var row in board)
            _json.WriteStringValue(row);
        _json.WriteEndArray();
        End();
    }

    public void Dispose()
    {
        _json.Dispose();
        _stream.Dispose();
    }

    private void Begin(string name)
    {
        // Clearing drops whatever an interrupted event left behind, and Reset makes the writer
        // forget its open objects; without it, validation would reject a second root object.
        _buffer.Clear();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("event", name);
    }

    private void End()
    {
        _json.WriteEndObject();
        // The writer's bytes count as written in the buffer only after this flush, so it must come
        // before WrittenSpan is read.
        _json.Flush();
        _stream.Write(_buffer.WrittenSpan);
        _stream.Write(NewLine);
        _stream.Flush();
    }
}
