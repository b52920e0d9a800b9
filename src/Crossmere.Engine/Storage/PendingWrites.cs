namespace Crossmere.Engine.Storage;

/// <summary>
/// Files written in the background (the end-of-match picture) so that a frame never waits for an
/// encode or the disk. The program waits for them before it exits, and a test that needs the file
/// waits here too.
/// </summary>
public static class PendingWrites
{
    private static readonly object s_gate = new();
    private static readonly HashSet<Task> s_pending = [];

    /// <summary>The writes not finished yet.</summary>
    public static int Count
    {
        get
        {
            lock (s_gate)
                return s_pending.Count;
        }
    }

    /// <summary>Runs <paramref name="write"/> on a worker thread and keeps it until it ends. The write reports its own failures.</summary>
    public static Task Start(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var task = Task.Run(write);
        lock (s_gate)
            s_pending.Add(task);
        // Added before the removal can run: a write that has already ended is removed at once.
        task.ContinueWith(Forget, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Waits for every write started so far; false when some are still running after <paramref name="timeout"/>.</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        Task[] pending;
        lock (s_gate)
            pending = [.. s_pending];
        if (pending.Length == 0)
            return true;
        try
        {
            return Task.WaitAll(pending, timeout);
        }
        catch (AggregateException)
        {
            // A write that failed is over; it has said why.
            return pending.All(t => t.IsCompleted);
        }
    }

    private static void Forget(Task task)
    {
        lock (s_gate)
            s_pending.Remove(task);
    }
}
