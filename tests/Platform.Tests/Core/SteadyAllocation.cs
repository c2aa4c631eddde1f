namespace Morvane.Platform.Tests.Core;

/// <summary>
/// Bytes a stretch of steady play allocates on the test's thread. A per-frame allocation shows in every stretch;
/// the runtime's own one-off work (a method re-compiled late on a loaded machine) in one at most, so the least of a
/// few stretches is the figure.
/// </summary>
public static class SteadyAllocation
{
    public static long Least(Action stretch, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
