using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Kits;

/// <summary>Small maths shared by the kits.</summary>
internal static class KitMath
{
    /// <summary>
    /// The fraction of the remaining gap to close this frame for an exponential follow at <paramref name="rate"/> per
    /// second, so the result is the same at any frame rate; a rate of 0 or less means no smoothing.
    /// </summary>
    public static float Damp(float rate, float dt)
    {
        if (!(rate > 0) || float.IsPositiveInfinity(rate)) return 1f;
        if (dt <= 0) return 0f;
        return 1f - MathF.Exp(-rate * dt);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * Transform.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }

    /// <summary>The direction flattened onto the ground plane, or false when it points (almost) straight up or down.</summary>
    public static bool Flat(Vector3 v, out Vector3 flat)
    {
        flat = new Vector3(v.X, 0, v.Z);
        float len = flat.Length();
        if (len < 1e-4f) return false;
        flat /= len;
        return true;
    }

    /// <summary>A distance set from scene values: NaN or infinity would poison every pose after it, so it is refused.</summary>
    public static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite number");

    /// <summary>A rate where anything not positive (NaN included) means "at once".</summary>
    public static float Rate(float value) => float.IsFinite(value) && value > 0 ? value : 0f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
