using System.Collections.Immutable;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>
/// Writes every match it sees to a <see cref="MatchRecorder"/>: the start, each placement, each
/// change of a score, each expired turn, each undo (with the scores it leaves) and the end. A file that stops accepting lines is given
/// up with one log line; the match goes on.
/// </summary>
public sealed class MatchRecordWriter : Component, IMatchWatcher
{
    public MatchRecorder? Recorder;
    public int Seed;

    private GameManagerScript? _watched;
    private MatchSession? _session;

    /// <summary>The scene builder hands over each new match; it is taken up once its controller runs.</summary>
    public void Watch(MatchSession session) => _session = session;

    private Action<int, int, int>? _placed;
    private Action<int, int>? _score;
    private Action<int>? _expired;
    private Action<ImmutableArray<Placement>>? _undone;
    private Action? _ended;

    protected override void Update()
    {
        var gms = _session?.Controller;
        if (Recorder == null || gms == null || ReferenceEquals(gms, _watched) || !gms.IsActive)
            return;
        _watched = gms;
        _placed ??= OnPlaced;
        _score ??= OnScore;
        _expired ??= OnExpired;
        _undone ??= OnUndone;
        _ended ??= OnEnded;
        gms.Placed += _placed;
        gms.ScoreChanged += _score;
        gms.TurnExpired += _expired;
        gms.Undone += _undone;
        gms.MatchEnded += _ended;
        var settings = gms.PlayerNumber;
        var players = new (string Name, string Symbol)[gms.MAX_GIOCATORI];
        for (var i = 0; i < players.Length; i++)
            players[i] = (gms.playerNames[i], gms.playerSprites[i]?.Name ?? "");
        Write(r => r.Start(settings?.mapNumber ?? -1, settings?.TimeAttackActive ?? false, Seed, players, gms.BlackedOut));
    }

    protected override void OnDestroy() => Recorder?.Dispose();

    private void OnPlaced(int player, int x, int y)
    {
        var time = Context.Time.Time - (_watched?.StartTime ?? 0);
        Write(r => r.Place(player, x, y, time));
    }

    private void OnScore(int player, int score) => Write(r => r.Score(player, score));

    private void OnExpired(int player) => Write(r => r.Expired(player));

    // The scores an undo leaves follow it, so a reader of the record never has to work them out.
    private void OnUndone(ImmutableArray<Placement> taken)
    {
        var scores = _watched!.score;
        Write(r =>
        {
            r.Undo(taken);
            for (var player = 0; player < scores.Length; player++)
                r.Score(player, scores[player]);
        });
    }

    private void OnEnded()
    {
        var gms = _watched!;
        Write(r => r.Finish(gms.score, gms.BoardRows()));
    }

    private void Write(Action<MatchRecorder> line)
    {
        if (Recorder == null)
            return;
        try
        {
            line(Recorder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Context.Log.Warn("The match record could not be written and is stopped: " + e.Message);
            var failed = Recorder;
            Recorder = null;
            // Closing flushes what the failed write left buffered, and fails the same way.
            try
            {
                failed.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
