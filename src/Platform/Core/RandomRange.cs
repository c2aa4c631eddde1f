namespace Morvane.Platform.Core;

/// <summary>
/// The engine's random numbers for game rules. Fixed-seeded until a host reseeds it, so the headless host draws the
/// same numbers for the same inputs; the window host reseeds it from the clock.
/// </summary>
public sealed class RandomRange
{
    private Random random;

    public RandomRange(int seed) { random = new Random(seed); }

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
