using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;

namespace Crossmere.Game.Results;

/// <summary>
/// Matches that could not be stored yet (a busy, read-only or full disk), oldest first. They are
/// stored again, in order, at the next chance, each under the match id it gets then, so ids stay
/// dense. The queue is also kept in a small file beside the database, so a match still waiting
/// when the program ends is stored at the next start. Each match carries a stamp that is stored
/// with its rows in the same transaction: a match whose stamp the database already holds was
/// committed before the file could be rewritten, and is not stored again.
/// </summary>
internal sealed class PendingResults
{
    public const string FileName = "pending-results.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Names stay readable in the file; JSON escaping still covers quotes and controls.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Queue<Entry> _queue = new();
    private readonly ILog _log;
    private readonly bool _writable;
    private bool _changed;
    private bool _saveFailed;
    private int _unreadStories;

    public PendingResults(string path, ILog log, bool writable, DateTime now)
    {
        FilePath = path;
        _log = log;
        _writable = writable;
        Load(now);
    }

    public sealed class Entry(string stamp, IReadOnlyList<ScoreRow> rows, Rules.MatchStory? story)
    {
        /// <summary>Unique to this match, so storing it twice can be told apart from two equal matches.</summary>
        public string Stamp { get; } = stamp;

        public IReadOnlyList<ScoreRow> Rows { get; } = rows;

        /// <summary>The match's moves, stored with its rows; null for a match kept without them (or by an older build).</summary>
        public Rules.MatchStory? Story { get; } = story;

        /// <summary>The match id it was stored under, once it was.</summary>
        public int? StoredId { get; set; }
    }

    public string FilePath { get; }

    public int Count => _queue.Count;

    public Entry Add(IReadOnlyList<ScoreRow> rows, Rules.MatchStory? story)
    {
        var entry = new Entry(Guid.NewGuid().ToString("N"), rows.ToArray(), story);
        _queue.Enqueue(entry);
        _changed = true;
        return entry;
    }

    public bool TryPeek(out Entry entry) => _queue.TryPeek(out entry!);

    /// <summary>The oldest match is in the database, under <paramref name="storedId"/> (null when an earlier run stored it).</summary>
    public void RemoveFirst(int? storedId)
    {
        _queue.Dequeue().StoredId = storedId;
        _changed = true;
    }

    public void Clear()
    {
        _changed = _changed || _queue.Count > 0;
        _queue.Clear();
    }

    /// <summary>
    /// Brings the file in line with the queue when it changed: written atomically while matches
    /// wait, deleted once none does. A failed write is logged once and tried again at the next save.
    /// </summary>
    public void Save()
    {
        if (!_changed || !_writable)
            return;
        try
        {
            if (_queue.Count == 0)
                File.Delete(FilePath);
            else
                AtomicFile.WriteAllBytes(FilePath, Serialize());
            _changed = false;
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed)
                _log.Warn($"The waiting match results could not be written to {FilePath}: {e.Message}");
            _saveFailed = true;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartArray();
            foreach (var entry in _queue)
            {
                json.WriteStartObject();
                json.WriteString("stamp", entry.Stamp);
                json.WriteStartArray("rows");
                foreach (var row in entry.Rows)
                {
                    json.WriteStartObject();
                    json.WriteString("name", row.Name);
                    json.WriteNumber("score", row.Score);
                    json.WriteString("image", row.Image);
                    json.WriteString("screenshot", row.Screenshot);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                if (entry.Story is { } story)
                {
                    json.WritePropertyName("story");
                    StoryJson.Write(json, story);
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return buffer.ToArray();
    }

    private void Load(DateTime now)
    {
        if (!Path.Exists(FilePath))
            return;
        string? problem = null;
        List<Entry>? entries = null;
        try
        {
            if (Directory.Exists(FilePath))
                problem = "is a folder";
            else if (!TryParse(File.ReadAllBytes(FilePath), out entries))
                problem = "was damaged";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
        }

        if (entries is not null)
        {
            foreach (var entry in entries)
                _queue.Enqueue(entry);
            if (_unreadStories > 0)
                _log.Warn($"The moves of {_unreadStories} waiting match result(s) in {FilePath} could not be read; the results are kept without them.");
            return;
        }

        if (!_writable)
        {
            _log.Warn($"The waiting match results in {FilePath} {problem}; they are left as they are.");
            return;
        }

        try
        {
            var aside = DamagedFile.MoveAside(FilePath, now);
            _log.Warn($"The waiting match results in {FilePath} {problem}; the file was moved to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"The waiting match results in {FilePath} {problem} and could not be moved aside ({e.Message}).");
        }
    }

    private bool TryParse(byte[] bytes, out List<Entry>? entries)
    {
        entries = null;
        try
        {
            var text = StrictUtf8.GetString(bytes);
            using var doc = JsonDocument.Parse(text.StartsWith('\uFEFF') ? text[1..] : text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                return false;
            var found = new List<Entry>();
            foreach (var match in doc.RootElement.EnumerateArray())
            {
                if (match.ValueKind != JsonValueKind.Object
                    || !TryText(match, "stamp", out var stamp) || stamp.Length == 0
                    || !match.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array
                    || rows.GetArrayLength() == 0)
                    return false;
                var parsed = new List<ScoreRow>();
                foreach (var row in rows.EnumerateArray())
                {
                    if (row.ValueKind != JsonValueKind.Object
                        || !TryText(row, "name", out var name) || !TryText(row, "image", out var image)
                        || !TryText(row, "screenshot", out var screenshot)
                        || !row.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number
                        || !score.TryGetInt32(out var points))
                        return false;
                    parsed.Add(new ScoreRow(name, points, image, screenshot));
                }

                // The rows are the result; a story that does not read leaves them without their moves.
                Rules.MatchStory? story = null;
                if (match.TryGetProperty("story", out var storyElement) && (story = StoryJson.Read(storyElement)) == null)
                    _unreadStories++;
                found.Add(new Entry(stamp, parsed, story));
            }

            entries = found;
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool TryText(JsonElement element, string name, out string text)
    {
        text = "";
        if (!element.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            return false;
        text = value.GetString()!;
        return true;
    }
}
