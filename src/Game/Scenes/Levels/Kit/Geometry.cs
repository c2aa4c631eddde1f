using System.Numerics;

namespace Morvane.Game.Scenes.Levels.Kit;

// The values a level is laid out in. Each axis has its own span type, so a rectangle cannot be given with its x and z
// swapped, and a slope names the axis it climbs along by the type of its two ends.

/// <summary>A stretch of the x axis, from <see cref="From"/> to <see cref="To"/>.</summary>
public readonly record struct SpanX(float From, float To)
{
    public float Width => To - From;
    public float Mid => (From + To) / 2;

    /// <summary>The rectangle of the ground over this x span and <paramref name="z"/>.</summary>
    public static Area operator *(SpanX x, SpanZ z) => new(x, z);
}

/// <summary>A stretch of the z axis, from <see cref="From"/> to <see cref="To"/>.</summary>
public readonly record struct SpanZ(float From, float To)
{
    public float Depth => To - From;
    public float Mid => (From + To) / 2;
}

/// <summary>A rectangle of the ground: x over <see cref="X"/>, z over <see cref="Z"/>.</summary>
public readonly record struct Area(SpanX X, SpanZ Z)
{
    public float Width => X.Width;
    public float Depth => Z.Depth;

    /// <summary>The middle of the rectangle at height <paramref name="y"/>.</summary>
    public Vector3 Center(float y) => new(X.Mid, y, Z.Mid);

    public bool Contains(Vector2 p) => p.X >= X.From && p.X <= X.To && p.Y >= Z.From && p.Y <= Z.To;
}

/// <summary>A point of a profile along z: at <see cref="Z"/>, height <see cref="Y"/>.</summary>
public readonly record struct ZY(float Z, float Y);

/// <summary>A point of a profile along x: at <see cref="X"/>, height <see cref="Y"/>.</summary>
public readonly record struct XY(float X, float Y);
