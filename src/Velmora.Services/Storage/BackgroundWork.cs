namespace Velmora.Services.Storage;

/// <summary>A stand-in service's calls still being answered on workers, and its forced-failure counters.</summary>
internal sealed class BackgroundWork
{
    int pending;

    /// <summary>Calls begun and not yet ended.</summary>
    public int Pending => Volatile.Read(ref pending);

    public void Begin() => Interlocked.Increment(ref pending);

    public void End() => Interlocked.Decrement(ref pending);

    /// <summary>Waits, up to <paramref name="limit"/>, for the calls on their way (before closing).</summary>
    public void WaitIdle(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (Pending > 0 && DateTime.UtcNow < until) Thread.Sleep(1);
    }

    /// <summary>Takes one from a count of calls to fail; false when none is left.</summary>
    public static bool TakeOne(ref int counter)
    {
        while (true)
        {
            int n = Volatile.Read(ref counter);
            if (n <= 0) return false;
            if (Interlocked.CompareExchange(ref counter, n - 1, n) == n) return true;
        }
    }
}
