namespace Morvane.TestSupport;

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
        for (int i = 0; i < tries && least > 0; i++) least = Math.Min(least, Of(stretch));
        return least;
    }

    /// <summary>
    /// For a stretch that can only be played once per host (firsts: a first showing, a first streak): each try sets
    /// up a fresh host with <paramref name="setUp"/>, unmeasured, measures <paramref name="stretch"/> on it, then
    /// runs <paramref name="check"/> (unmeasured) before the host goes.
    /// </summary>
    public static long LeastOfFresh<THost>(Func<THost> setUp, Action<THost> stretch, Action<THost>? check = null, int tries = 3) where THost : IDisposable
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            using var host = setUp();
            least = Math.Min(least, Of(() => stretch(host)));
            check?.Invoke(host);
        }
        return least;
    }

    /// <summary>Bytes one stretch allocates on this thread.</summary>
    public static long Of(Action stretch)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        stretch();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
