namespace Morvane.Platform.Core;

/// <summary>
/// Rules tuned as "so much each frame" at 60 frames a second, carried over to frames of any length: at 60 Hz they
/// give exactly what the per-frame rule gave, and at any other rate the same span of time gives the same result,
/// so a 144 Hz screen and a 30 Hz one play alike.
/// </summary>
public static class PerFrame
{
    /// <summary>The frame rate the per-frame rules were tuned at.</summary>
    public const float ReferenceRate = 60f;

    /// <summary>Reference frames in <paramref name="dt"/> seconds (1 for a 60 Hz frame).</summary>
    public static float Frames(float dt) => dt > 0 ? dt * ReferenceRate : 0f;

    /// <summary>What <paramref name="perFrame"/> added every 60 Hz frame comes to over a frame of <paramref name="dt"/> seconds.</summary>
    public static float Step(float perFrame, float dt) => perFrame * Frames(dt);

    /// <summary>
    /// The share of a gap to close in a frame of <paramref name="dt"/> seconds, when each 60 Hz frame closed
    /// <paramref name="share"/> of what was left (an ease written as a lerp by a fixed fraction each frame). Two
    /// half-length frames close together what one full frame does.
    /// </summary>
    public static float Share(float share, float dt)
    {
        if (!(dt > 0)) return 0f;
        if (!(share < 1f)) return 1f;
        if (!(share > 0f)) return 0f;
        return 1f - MathF.Pow(1f - share, dt * ReferenceRate);
    }
}
