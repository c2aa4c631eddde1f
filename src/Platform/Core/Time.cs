namespace Morvane.Platform.Core;

/// <summary>
/// Frame time of one engine. Game time is the real frame time capped at <see cref="MaxDeltaTime"/> and multiplied by
/// <see cref="TimeScale"/>; waits in game time stand still at scale 0. Accumulators are doubles so long sessions
/// don't drift.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many fixed steps per frame; the rest of a backlog is dropped after a stall.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    internal bool InFixedStep;
    private float deltaTime;

    /// <summary>Game time of this frame (the fixed step inside fixed-step callbacks).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * (timeScale > 0 ? 1 : 0) : deltaTime;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since start (unscaled).</summary>
    public double RealTimeSinceStart { get; private set; }

    public int FrameCount { get; private set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStart += realDelta;
        float capped = MathF.Min(realDelta, MaxDeltaTime);
        deltaTime = capped * timeScale;
        TimeSinceStart += deltaTime;
        FrameCount++;
    }

    /// <summary>Real time passes while the game is suspended (a full-screen ad is up), game time does not.</summary>
    internal void AdvanceRealOnly(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) return;
        RealTimeSinceStart += realDelta;
    }
}

/// <summary>The running engine's time, for game code.</summary>
public static class Time
{
    private static GameTime T => Engine.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float TimeSinceStart => (float)T.TimeSinceStart;
    public static float RealTimeSinceStart => (float)T.RealTimeSinceStart;
    public static int FrameCount => T.FrameCount;
}
