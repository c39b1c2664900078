namespace Udoriz.TestSupport;

/// <summary>Bytes a steady loop allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The least over a few rounds of <paramref name="run"/>: on a busy machine one round can catch
    /// the runtime tiering a method up on this thread, while a leak allocates in every round.
    /// </summary>
    public static long LeastOf(Action run, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
