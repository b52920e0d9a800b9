/*
 * Turns a match story into one JSON object and back. Write gathers the parallel per-seat arrays
 * into one object per seat and stores cells and placements as bare number arrays. Read splits them
 * up again and passes the result through StoredStories.IsSound, the same test the database reader
 * applies. Property names and the order of numbers in an array are the format, so both methods
 * must change together.
 */
using System.Collections.Immutable;
using System.Text.Json;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>A match's story in the waiting-results file, so that a result stored later keeps its moves.</summary>
internal static class StoryJson
{
    /// <summary>
    /// Seats sets the loop's length, so names, symbols and both counts need an entry for each seat;
    /// a shorter array throws with the object half written.
    /// </summary>
    public static void Write(Utf8JsonWriter json, MatchStory story)
    {
        json.WriteStartObject();
        json.WriteNumber("map", story.Map);
        json.WriteBoolean("timeAttack", story.TimeAttack);
        json.WriteString("endedAt", StoredStories.FormatEnd(story.EndedAt));
        json.WriteStartArray("seats");
        for (var seat = 0; seat < story.Seats.Length; seat++)
        {
            json.WriteStartObject();
            json.WriteString("kind", story.Seats[seat].Word());
            json.WriteString("name", story.Names[seat]);
            json.WriteString("symbol", story.Symbols[seat]);
            json.WriteNumber("undos", story.UndosUsed[seat]);
            json.WriteNumber("hints", story.HintsUsed[seat]);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteStartArray("blackedOut");
        foreach (var (x, y) in story.BlackedOut)
            Numbers(json, x, y);
        json.WriteEndArray();
        json.WriteStartArray("placements");
        foreach (var p in story.Placements)
            Numbers(json, p.Player, p.X, p.Y);
        json.WriteEndArray();
        json.WriteStartArray("undos");
        // Each undo keeps an array of its own, so the grouping survives: undos of one and two
        // placements give [[[0,3,4]],[[1,5,5],[0,4,4]]].
        foreach (var undo in story.Undos)
        {
            json.WriteStartArray();
            foreach (var p in undo)
                Numbers(json, p.Player, p.X, p.Y);
            json.WriteEndArray();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The story in <paramref name="element"/>; null when it is not one the board can hold.</summary>
    public static MatchStory? Read(JsonElement element)
    {
        try
        {
            // Held as an array because the seats are walked several times and their count sizes
            // the builder: MoveToImmutable throws unless the builder is exactly full.
            var seats = element.GetProperty("seats").EnumerateArray().ToArray();
            var kinds = ImmutableArray.CreateBuilder<SeatKind>(seats.Length);
            foreach (var seat in seats)
            {
                if (!SeatKinds.TryParseWord(seat.GetProperty("kind").GetString(), out var kind))
                    return null;
                kinds.Add(kind);
            }

            if (!StoredStories.TryParseEnd(element.GetProperty("endedAt").GetString(), out var endedAt))
                return null;
            var story = new MatchStory(
                element.GetProperty("map").GetInt32(),
                element.GetProperty("timeAttack").GetBoolean(),
                kinds.MoveToImmutable(),
                [.. seats.Select(s => s.GetProperty("name").GetString()!)],
                [.. seats.Select(s => s.GetProperty("symbol").GetString()!)],
                [.. element.GetProperty("blackedOut").EnumerateArray().Select(c => (c[0].GetInt32(), c[1].GetInt32()))],
                [.. element.GetProperty("placements").EnumerateArray().Select(PlacementOf)],
                [.. element.GetProperty("undos").EnumerateArray().Select(u => u.EnumerateArray().Select(PlacementOf).ToImmutableArray())],
                [.. seats.Select(s => s.GetProperty("undos").GetInt32())],
                [.. seats.Select(s => s.GetProperty("hints").GetInt32())],
                endedAt);
            // Well-formed numbers can still miss the board: a column of 9 parses, but IsSound
            // refuses it because columns run from 0 to 8.
            return StoredStories.IsSound(story) ? story : null;
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException
                                      or ArgumentNullException)
        {
            // A missing property, a value of the wrong kind, a fraction where an integer belongs
            // or a too short array ends here as no story; other exceptions reach the caller.
            return null;
        }
    }

    /// <summary>
    /// Player, column, row, in the order Write emits them: [1,4,7] is player 1 at (4, 7).
    /// </summary>
    private static Placement PlacementOf(JsonElement e) => new(e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32());

    private static void Numbers(Utf8JsonWriter json, params ReadOnlySpan<int> values)
    {
        json.WriteStartArray();
        foreach (var v in values)
            json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}
