namespace Crossmere.Game.Players;

/// <summary>One piece of a move's search, run on whichever thread of the crew takes it.</summary>
internal interface ISearchWork
{
    void Search();
}

/// <summary>
/// Threads that search the lines of a move side by side with the thread that asked. One crew serves
/// the whole program, made at its first use; a search that finds it busy searches its lines alone,
/// which gives the same answer, only later. The threads run below normal priority, so the window's
/// thread always has a core.
/// </summary>
internal sealed class SearchCrew
{
    private static readonly Lazy<SearchCrew> SharedCrew = new(() => new SearchCrew(Math.Max(0, Environment.ProcessorCount - 2)));

    private readonly ManualResetEventSlim[] _go;
    private readonly ManualResetEventSlim _done = new(initialState: false);
    private readonly object _use = new();
    private ISearchWork[] _lines = [];
    private int _count;
    private int _next;
    private int _busy;

    private SearchCrew(int helpers)
    {
        _go = new ManualResetEventSlim[helpers];
        for (var i = 0; i < helpers; i++)
        {
            var go = _go[i] = new ManualResetEventSlim(initialState: false);
            var thread = new Thread(() => Serve(go))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Computer search " + (i + 1),
            };
            thread.Start();
        }
    }

    /// <summary>Starts the crew's threads, so that the first search does not.</summary>
    public static void Warm() => _ = SharedCrew.Value;

    /// <summary>
    /// Searches <paramref name="count"/> lines with up to <paramref name="workers"/> threads, the
    /// caller's among them, and returns once all are done.
    /// </summary>
    public static void Run(ISearchWork[] lines, int count, int workers)
    {
        var crew = workers > 1 ? SharedCrew.Value : null;
        if (crew == null || !Monitor.TryEnter(crew._use))
        {
            for (var i = 0; i < count; i++)
                lines[i].Search();
            return;
        }

        try
        {
            crew.RunShared(lines, count, Math.Min(workers - 1, crew._go.Length));
        }
        finally
        {
            Monitor.Exit(crew._use);
        }
    }

    private void RunShared(ISearchWork[] lines, int count, int helpers)
    {
        helpers = Math.Min(helpers, count - 1);
        _lines = lines;
        _count = count;
        _next = 0;
        _busy = helpers + 1;
        _done.Reset();
        for (var i = 0; i < helpers; i++)
            _go[i].Set();
        Work();
        _done.Wait();
    }

    private void Serve(ManualResetEventSlim go)
    {
        while (true)
        {
            go.Wait();
            go.Reset();
            Work();
        }
    }

    private void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next) - 1) < _count)
            _lines[i].Search();
        if (Interlocked.Decrement(ref _busy) == 0)
            _done.Set();
    }
}
