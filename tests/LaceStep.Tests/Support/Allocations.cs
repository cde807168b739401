namespace LaceStep.Tests.Support;

/// <summary>Measures what a piece of steady-state work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes the work allocates, as the least of a few runs after a warm-up run. Work that allocates
    /// per frame does so in every run; a one-off cost of the runtime itself (a method compiled
    /// again at a higher tier, a cache filled for the first time) shows in one run only, so it is
    /// not mistaken for the work's own.
    /// </summary>
    public static long Of(Action work, int runs = 3) => Of(static () => { }, work, runs);

    /// <summary>As <see cref="Of(Action, int)"/>, with <paramref name="prepare"/> run, unmeasured, before each run of the work.</summary>
    public static long Of(Action prepare, Action work, int runs = 3)
    {
        prepare();
        work();
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            prepare();
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
