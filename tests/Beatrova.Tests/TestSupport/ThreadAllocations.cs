namespace Beatrova.Tests.TestSupport;

/// <summary>
/// Bytes this thread allocates, counted so that only its own allocations show. The runtime's
/// per-thread counter also takes in the unused rest of the thread's allocation buffer when a
/// collection set off by another thread retires that buffer: up to 8 KB appear while this thread
/// allocated nothing. A blocking collection before the count leaves no buffer to retire, so any
/// byte counted after it was allocated here.
/// </summary>
public static class ThreadAllocations
{
    /// <summary>Collects, then reads the counter: the start of a count.</summary>
    public static long Start()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetAllocatedBytesForCurrentThread();
    }

    public static long Since(long start) => GC.GetAllocatedBytesForCurrentThread() - start;
}
