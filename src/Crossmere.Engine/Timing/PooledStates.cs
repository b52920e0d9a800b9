namespace Crossmere.Engine.Timing;

/// <summary>The state behind a small handle (a sequence, a delayed call, a tween), reused once it is over.</summary>
internal interface IPooledState
{
    /// <summary>Still running, pending or playing.</summary>
    bool InUse { get; }

    /// <summary>Lets go of what it held while it waits in the pool.</summary>
    void Release();
}

internal static class PooledStates
{
    /// <summary>Keeps the states still in use, in their order, and hands the others back to the pool.</summary>
    public static void Sweep<T>(List<T> live, Stack<T> pool) where T : class, IPooledState
    {
        var kept = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var state = live[i];
            if (state.InUse)
            {
                live[kept++] = state;
                continue;
            }

            state.Release();
            pool.Push(state);
        }

        live.RemoveRange(kept, live.Count - kept);
    }
}
