using Morvane.Platform.Input;
using Morvane.Platform.Core;

namespace Morvane.Platform.Replay;

/// <summary>
/// What an engine carries into the first frame of a recording besides its scene: the random numbers' seed, the
/// physics time already accumulated towards the next fixed step, the time scale, and presses waiting to be offered
/// again. Taken as the recording starts and put back as its replay starts, so the two begin alike.
/// </summary>
public readonly record struct TapeStart(int Seed, double FixedCarry, float TimeScale)
{
    /// <summary>Starts a recording's frames afresh: a new seed drawn (from the engine's own numbers) and kept, no press left over.</summary>
    public static TapeStart Begin(Engine engine)
    {
        int seed = engine.Random.Range(1, int.MaxValue);
        engine.Random.Reseed(seed);
        engine.Ui.ForgetUnansweredPresses();
        return new TapeStart(seed, engine.Time.FixedAccumulator, engine.Time.TimeScale);
    }

    /// <summary>Puts the engine where the recording started.</summary>
    public void Apply(Engine engine)
    {
        if (!double.IsFinite(FixedCarry) || FixedCarry < 0 || FixedCarry > 1 || !float.IsFinite(TimeScale))
            throw new TapeFormatException("the recording's start is out of range");
        engine.Random.Reseed(Seed);
        engine.Time.FixedAccumulator = FixedCarry;
        engine.Time.TimeScale = TimeScale;
        engine.Ui.ForgetUnansweredPresses();
    }
}
