using System.Numerics;
using Morvane.Platform.Animation;

namespace Morvane.Game.Content.Animation;

/// <summary>
/// The rest pose of the parts a family of clips drives. Every clip made from one rig keys every channel of it,
/// so a state that leaves a part alone still puts it back at rest instead of keeping the last state's pose.
/// </summary>
internal sealed class Rig
{
    internal readonly record struct Channel(string Path, CurveProperty Property, Vector3 Rest);

    private readonly List<Channel> channels = new();
    private readonly Dictionary<(string, CurveProperty), Vector3> rest = new();

    public IReadOnlyList<Channel> Channels => channels;

    public Rig Position(string path, Vector3 rest) => Add(path, CurveProperty.Position, rest);
    public Rig Rotation(string path, Vector3 restEuler = default) => Add(path, CurveProperty.Rotation, restEuler);
    public Rig Scale(string path) => Add(path, CurveProperty.Scale, Vector3.One);

    private Rig Add(string path, CurveProperty p, Vector3 value)
    {
        channels.Add(new Channel(path, p, value));
        rest[(path, p)] = value;
        return this;
    }

    public Vector3 Rest(string path, CurveProperty p) =>
        rest.TryGetValue((path, p), out var v) ? v : throw new ArgumentException($"Rig has no {p} channel on '{path}'");

    public Draft Clip(string name, float length, bool loop) => new(this, name, length, loop);
}

/// <summary>
/// One clip being written against a <see cref="Rig"/>: keys are offsets from rest (degrees added to the rest
/// Euler angles, metres added to the rest position, scale factors), and <see cref="Wave"/> writes a sampled sine.
/// </summary>
internal sealed class Draft
{
    private const int WaveSamples = 8;
    private readonly Rig rig;
    private readonly ClipBuilder builder;
    private readonly float length;
    private readonly HashSet<(string, CurveProperty)> touched = new();

    public Draft(Rig rig, string name, float length, bool loop)
    {
        this.rig = rig; this.length = length;
        builder = AnimationClip.Create(name).Looping(loop).Length(length);
    }

    public float Length => length;

    public Draft Turn(string path, float t, Vector3 degrees)
    {
        touched.Add((path, CurveProperty.Rotation));
        builder.Euler(path, t, rig.Rest(path, CurveProperty.Rotation) + degrees);
        return this;
    }

    public Draft Move(string path, float t, Vector3 offset)
    {
        touched.Add((path, CurveProperty.Position));
        builder.Position(path, t, rig.Rest(path, CurveProperty.Position) + offset);
        return this;
    }

    public Draft Grow(string path, float t, Vector3 factor)
    {
        touched.Add((path, CurveProperty.Scale));
        builder.Scale(path, t, factor);
        return this;
    }

    /// <summary>
    /// A sine over the whole clip: <paramref name="cycles"/> periods of <paramref name="amplitude"/> around
    /// <paramref name="offset"/>, starting <paramref name="phase"/> turns in (0.5 is the opposite limb).
    /// </summary>
    public Draft Wave(string path, CurveProperty property, Vector3 amplitude, float cycles = 1, float phase = 0, Vector3 offset = default)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(cycles * WaveSamples));
        for (int i = 0; i <= n; i++)
        {
            float t = length * i / n;
            float s = MathF.Sin(MathF.Tau * (cycles * i / n + phase));
            var v = offset + amplitude * s;
            switch (property)
            {
                case CurveProperty.Rotation: Turn(path, t, v); break;
                case CurveProperty.Position: Move(path, t, v); break;
                default: Grow(path, t, Vector3.One + v); break;
            }
        }
        return this;
    }

    public Draft Spin(string path, Vector3 degrees, float cycles = 1)
    {
        int n = (int)MathF.Ceiling(cycles * 4);
        for (int i = 0; i <= n; i++) Turn(path, length * i / n, degrees * (cycles * i / n));
        return this;
    }

    /// <summary>Keys the same offset at each time given: a pose held, or the ends of a move.</summary>
    public Draft Hold(string path, CurveProperty property, Vector3 value, params float[] times)
    {
        foreach (var t in times)
        {
            switch (property)
            {
                case CurveProperty.Rotation: Turn(path, t, value); break;
                case CurveProperty.Position: Move(path, t, value); break;
                default: Grow(path, t, value); break;
            }
        }
        return this;
    }

    public AnimationClip Build()
    {
        foreach (var c in rig.Channels)
        {
            if (touched.Contains((c.Path, c.Property))) continue;
            switch (c.Property)
            {
                case CurveProperty.Rotation: builder.Euler(c.Path, 0, c.Rest); break;
                case CurveProperty.Position: builder.Position(c.Path, 0, c.Rest); break;
                default: builder.Scale(c.Path, 0, c.Rest); break;
            }
        }
        return builder.Build();
    }
}
