namespace Velmora.Engine.Tests;

/// <summary>Measures what a piece of code allocates on this thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes any of a few runs of <paramref name="run"/> allocates (it stops at the first run
    /// that allocates nothing). One-off work of the runtime, such as code being re-optimised, can land
    /// in any single run; an allocation the code makes on every call shows in all of them.
    /// </summary>
    public static long Fewest(Action run, out int runs, int attempts = 5)
    {
        long best = long.MaxValue;
        runs = 0;
        while (runs < attempts && best != 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            runs++;
        }
        return best;
    }

    public static long Fewest(Action run) => Fewest(run, out _);
}
