namespace Engine;

/// <summary>Measures managed bytes allocated on the calling thread, for allocation budgets in tests and benches.</summary>
public static class AllocationMeter
{
    /// <summary>Bytes <paramref name="run"/> allocates on this thread.</summary>
    public static long AllocatedBytes(Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The least bytes over several runs of <paramref name="run"/>. Code that allocates per step
    /// allocates in every window; a one-off runtime allocation (a lazily built cache or stub first
    /// touched while a shared machine is busy) lands in one window only and does not count.
    /// </summary>
    public static long LeastAllocatedBytes(Action run, int windows = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(windows, 1);
        var least = long.MaxValue;
        for (var i = 0; i < windows && least > 0; i++)
        {
            least = Math.Min(least, AllocatedBytes(run));
        }

        return least;
    }
}
