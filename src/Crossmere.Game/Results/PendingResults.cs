namespace Crossmere.Game.Results;

/// <summary>
/// Matches that could not be stored yet (a busy, read-only or full disk), oldest first. They are
/// stored again, in order, at the next chance, each under the match id it gets then, so ids stay dense.
/// </summary>
internal sealed class PendingResults
{
    private readonly Queue<Entry> _queue = new();

    public sealed class Entry(IReadOnlyList<ScoreRow> rows)
    {
        public IReadOnlyList<ScoreRow> Rows { get; } = rows;

        /// <summary>The match id it was stored under, once it was.</summary>
        public int? StoredId { get; set; }
    }

    public int Count => _queue.Count;

    public Entry Add(IReadOnlyList<ScoreRow> rows)
    {
        var entry = new Entry(rows.ToArray());
        _queue.Enqueue(entry);
        return entry;
    }

    public bool TryPeek(out Entry entry) => _queue.TryPeek(out entry!);

    public void RemoveFirst(int storedId) => _queue.Dequeue().StoredId = storedId;

    public void Clear() => _queue.Clear();
}
