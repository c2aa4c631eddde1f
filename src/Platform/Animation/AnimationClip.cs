using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

/// <summary>Which local value of a transform a curve drives.</summary>
public enum CurveProperty { Position, Rotation, Scale }

/// <summary>
/// Keys of one local value on one transform. Path "" is the animated object itself, "Body/Arm" a descendant.
/// Rotations are stored as quaternions and slerped, each key flipped into the hemisphere of the one before so a
/// segment always takes the short way round.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly Vector4[] values;

    internal AnimationCurve(string path, CurveProperty property, float[] times, Vector4[] values)
    {
        Path = path; Property = property; this.times = times; this.values = values;
    }

    public string Path { get; }
    public CurveProperty Property { get; }
    public int KeyCount => times.Length;
    public float FirstTime => times[0];
    public float LastTime => times[^1];

    /// <summary>The value at <paramref name="time"/>, held at the first and last keys outside them.</summary>
    internal Vector4 Sample(float time, bool smooth)
    {
        int n = times.Length;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        // Last key at or before time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float f = span > 0 ? (time - times[lo]) / span : 1f;
        if (smooth) f = f * f * (3f - 2f * f);
        if (Property == CurveProperty.Rotation)
        {
            var q = Quaternion.Slerp(ToQuat(values[lo]), ToQuat(values[hi]), f);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(values[lo], values[hi], f);
    }

    internal static Quaternion ToQuat(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>
/// Keyframed curves on transform paths relative to the animated object, with a length, a loop flag and a name.
/// Write clips in code with <see cref="Create"/>:
/// <code>AnimationClip.Create("walk").Looping().Euler("LegL", 0, V3(25,0,0)).Euler("LegL", 0.5f, V3(-25,0,0)).Build()</code>
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationCurve[] curves;

    internal AnimationClip(string name, float length, bool loop, bool smooth, AnimationCurve[] curves)
    {
        Name = name; Length = length; Loop = loop; Smooth = smooth; this.curves = curves;
    }

    public string Name { get; }

    /// <summary>Seconds; the last key's time unless the builder set it.</summary>
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Ease in and out of every key instead of straight lines between them.</summary>
    public bool Smooth { get; }

    public IReadOnlyList<AnimationCurve> Curves => curves;
    internal AnimationCurve[] CurveArray => curves;

    public static ClipBuilder Create(string name) => new(name);

    /// <summary>Clip time for <paramref name="time"/> seconds of play: wrapped when looping, else held at the ends.</summary>
    public float WrapTime(float time, bool loop)
    {
        if (Length <= 0) return 0;
        if (loop)
        {
            float t = time % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Clamp(time, 0, Length);
    }

    /// <summary>The value of one curve at clip time <paramref name="time"/> (already wrapped or clamped).</summary>
    public Vector4 SampleCurve(int curve, float time) => curves[curve].Sample(time, Smooth);

    public override string ToString() => Name;
}

/// <summary>Collects keys per path and value, then makes an immutable clip.</summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly List<(string Path, CurveProperty Property, List<(float Time, Vector4 Value)> Keys)> tracks = new();
    private bool loop, smooth;
    private float? length;

    internal ClipBuilder(string name) { this.name = name; }

    public ClipBuilder Looping(bool value = true) { loop = value; return this; }
    public ClipBuilder Smooth(bool value = true) { smooth = value; return this; }

    /// <summary>Sets the length instead of taking the last key's time (a pause after the last key, or a cut-off).</summary>
    public ClipBuilder Length(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        length = seconds;
        return this;
    }

    public ClipBuilder Position(string path, float time, Vector3 value) => Key(path, CurveProperty.Position, time, new Vector4(value, 0));
    public ClipBuilder Scale(string path, float time, Vector3 value) => Key(path, CurveProperty.Scale, time, new Vector4(value, 0));

    public ClipBuilder Rotation(string path, float time, Quaternion value)
    {
        var q = Quaternion.Normalize(value);
        return Key(path, CurveProperty.Rotation, time, new Vector4(q.X, q.Y, q.Z, q.W));
    }

    /// <summary>A rotation key in Euler degrees (pitch x, yaw y, roll z); keys of one path should differ by less than 180°.</summary>
    public ClipBuilder Euler(string path, float time, Vector3 degrees) => Rotation(path, time, Transform.FromEuler(degrees));

    /// <summary>Position keys evenly spread from 0 to <paramref name="duration"/> (a camera path through points).</summary>
    public ClipBuilder PositionPath(string path, float duration, params Vector3[] points)
    {
        for (int i = 0; i < points.Length; i++) Position(path, Spread(i, points.Length, duration), points[i]);
        return this;
    }

    /// <summary>Euler keys evenly spread from 0 to <paramref name="duration"/>.</summary>
    public ClipBuilder EulerPath(string path, float duration, params Vector3[] degrees)
    {
        for (int i = 0; i < degrees.Length; i++) Euler(path, Spread(i, degrees.Length, duration), degrees[i]);
        return this;
    }

    private static float Spread(int i, int count, float duration) => count <= 1 ? 0 : duration * i / (count - 1);

    private ClipBuilder Key(string path, CurveProperty property, float time, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), $"Key time {time} of '{path}' in clip '{name}'");
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            throw new ArgumentException($"Key value of '{path}' at {time} in clip '{name}' is not a number", nameof(value));
        path = path.Trim('/');
        foreach (var t in tracks)
        {
            if (t.Property == property && t.Path == path) { t.Keys.Add((time, value)); return this; }
        }
        tracks.Add((path, property, new List<(float, Vector4)> { (time, value) }));
        return this;
    }

    public AnimationClip Build()
    {
        var curves = new AnimationCurve[tracks.Count];
        float last = 0;
        for (int c = 0; c < tracks.Count; c++)
        {
            var (path, property, keys) = tracks[c];
            // Stable sort: keys written in order stay in order; a later key at the same time replaces the earlier.
            var sorted = keys.Select((k, i) => (k, i)).OrderBy(x => x.k.Time).ThenBy(x => x.i).Select(x => x.k).ToList();
            var times = new List<float>(sorted.Count);
            var values = new List<Vector4>(sorted.Count);
            foreach (var (time, value) in sorted)
            {
                if (times.Count > 0 && times[^1] == time) { values[^1] = value; continue; }
                times.Add(time); values.Add(value);
            }
            if (property == CurveProperty.Rotation)
            {
                for (int i = 1; i < values.Count; i++)
                    if (Vector4.Dot(values[i - 1], values[i]) < 0) values[i] = -values[i];
            }
            curves[c] = new AnimationCurve(path, property, times.ToArray(), values.ToArray());
            last = MathF.Max(last, times[^1]);
        }
        return new AnimationClip(name, length ?? last, loop, smooth, curves);
    }
}
