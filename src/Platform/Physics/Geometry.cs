using System.Numerics;

namespace Morvane.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    /// <summary>
    /// The corners are stored unchecked; if min exceeds max on some axis, Contains is false for any
    /// point.
    /// </summary>
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Faces that merely touch count as intersecting here, whereas the exact tests in Geometry need
    /// a real overlap.
    /// </summary>
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Bounds Encapsulate(in Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public override string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>
    /// Looked up through the collider at each read, so it shows the present state rather than that
    /// at the time of the hit; null when nothing was hit.
    /// </summary>
    public readonly Core.Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's volume in world space: an oriented box or a sphere, with its bounding box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // unit axes of a box
    public Vector3 Half;                // half extents of a box along its axes
    public float Radius;                // sphere radius
    /// <summary>
    /// Worked out once by the factories; changing the centre, axes, half extents or radius
    /// afterwards leaves these stale, and Penetration would then reject on wrong bounds.
    /// </summary>
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half };
        // The reach along a world axis is the sum of what each box axis contributes to it. Half
        // extents (2, 1, 1) turned 45 degrees about Y reach 0.707 * 2 + 0.707 * 1 = 2.12 along X.
        var ext = new Vector3(
            MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
            MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
            MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        // Axes and half extents stay zero, so ClosestPointOnBox would just return the centre;
        // check Kind before using box methods.
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>The point of a box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        var d = p - Center;
        // Clamping the offset along each axis gives the nearest point: half extents of 1 at the
        // origin and p (3, 0.5, 0) give (1, 0.5, 0). Math.Clamp throws if a half extent is
        // negative.
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
            + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }
}

/// <summary>Overlap, minimum translation and ray tests between boxes and spheres.</summary>
internal static class Geometry
{
    /// <summary>
    /// Whether a and b overlap; if so, <paramref name="normal"/> is the unit direction to move a by
    /// <paramref name="depth"/> so that they just touch.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Read normal and depth only after a true result; the pair tests may leave partial values
        // in them when they return false.
        normal = default; depth = 0;
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Sphere)
        {
            return b.Kind == ShapeKind.Sphere ? SphereSphere(a, b, out normal, out depth) : SphereBox(a, b, out normal, out depth);
        }
        if (b.Kind == ShapeKind.Sphere)
        {
            bool hit = SphereBox(b, a, out normal, out depth);
            // SphereBox gives the direction that moves the sphere, which is b here, so it is
            // flipped to move a.
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b) => Penetration(a, b, out _, out _);

    /// <summary>
    /// The shallowest way out for a body that can only move level (a craft held on the water): like
    /// <see cref="Penetration"/>, but only over the boxes' level axes. False when they do not overlap or have no level
    /// axis to part along (spheres, boxes on their side).
    /// </summary>
    public static bool LevelPenetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default; depth = float.MaxValue;
        if (a.Kind != ShapeKind.Box || b.Kind != ShapeKind.Box || !a.BoundsOverlap(b)) return false;
        var t = a.Center - b.Center;
        bool found = false;
        for (int i = 0; i < 3; i++)
        {
            if (!Level(a, b, a.Axis(i), t, ref normal, ref depth, ref found)) return false;
            if (!Level(a, b, b.Axis(i), t, ref normal, ref depth, ref found)) return false;
        }
        return found;

        static bool Level(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t, ref Vector3 normal, ref float depth, ref bool found)
        {
            var flat = new Vector3(axis.X, 0, axis.Z);
            float len = flat.Length();
            if (len < 0.7f) return true;   // a mostly upright axis: not a way out for this body
            return TestAxis(a, b, flat / len, t, 1f, ref normal, ref depth, ref found);
        }
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var d = a.Center - b.Center;
        float r = a.Radius + b.Radius;
        float dist2 = d.LengthSquared();
        normal = Vector3.UnitY; depth = 0;
        // Spheres that only touch do not overlap. Radii 1 and 0.5 with centres 1.2 apart give a
        // depth of 0.3.
        if (dist2 >= r * r) return false;
        float dist = MathF.Sqrt(dist2);
        // Coinciding centres have no direction between them, so the upward normal set above stands
        // and dividing by zero is avoided.
        if (dist > 1e-6f) normal = d / dist;
        depth = r - dist;
        return true;
    }

    private static bool SphereBox(in WorldShape s, in WorldShape box, out Vector3 normal, out float depth)
    {
        var p = box.ClosestPointOnBox(s.Center);
        var d = s.Center - p;
        float dist2 = d.LengthSquared();
        normal = Vector3.UnitY; depth = 0;
        // A centre clearly away from its nearest box point lies outside the box; otherwise d is
        // too short to give a direction.
        if (dist2 > 1e-12f)
        {
            if (dist2 >= s.Radius * s.Radius) return false;
            float dist = MathF.Sqrt(dist2);
            normal = d / dist;
            depth = s.Radius - dist;
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        var local = s.Center - box.Center;
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float c = Vector3.Dot(local, axis);
            float pen = box.HalfOf(i) - MathF.Abs(c);
            if (pen < best) { best = pen; normal = c >= 0 ? axis : -axis; }
        }
        // The centre must first reach the face and then go a radius further. With half extents (2,
        // 1, 1) and the centre at local (1.5, 0, 0), the way out is +X and the depth 0.5 plus the
        // radius.
        depth = best + s.Radius;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY; depth = float.MaxValue;
        var t = a.Center - b.Center;
        bool found = false;
        for (int i = 0; i < 3; i++)
        {
            // One axis on which the shadows do not overlap proves the boxes apart, so the search
            // stops there.
            if (!TestAxis(a, b, a.Axis(i), t, 1f, ref normal, ref depth, ref found)) return false;
            if (!TestAxis(a, b, b.Axis(i), t, 1f, ref normal, ref depth, ref found)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Two tilted boxes can be separated only across a pair of edges, which the six
                // face axes miss; the cross products cover those cases.
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len2 = axis.LengthSquared();
                if (len2 < 1e-6f) continue; // parallel edges: the face axes already decide
                // Edge axes win only when clearly shallower, so resting contacts keep their face normal.
                if (!TestAxis(a, b, axis / MathF.Sqrt(len2), t, 1.05f, ref normal, ref depth, ref found)) return false;
            }
        // Stays false if no axis gave a depth below the starting maximum, as with NaN overlaps,
        // which pass the overlap <= 0 test.
        return found;
    }

    private static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t, float bias,
        ref Vector3 normal, ref float depth, ref bool found)
    {
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(t, axis);
        // Half-shadows of 1 and 1 with centres 1.5 apart overlap by 0.5. This is a true distance
        // only because the axis has unit length.
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0) return false;
        // With a bias of 1.05 and a depth of 1 so far, an overlap of 0.97 loses (1.0185) and 0.95
        // wins (0.9975). The stored depth is the unbiased one.
        if (overlap * bias < depth)
        {
            depth = overlap;
            // t points from b to a, so this sign moves a away from b.
            normal = dist >= 0 ? axis : -axis;
            found = true;
        }
        return true;
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X
        + MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y
        + MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    /// <summary>Where a ray from outside enters the shape; a ray starting inside a shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        if (s.Kind == ShapeKind.Sphere)
        {
            // Solves for the distance along dir, which must be a unit vector. A sphere of radius 1
            // centred 5 ahead gives b = -5, c = 24, disc = 1 and a hit at 4.
            var m = origin - s.Center;
            float c = m.LengthSquared() - s.Radius * s.Radius;
            if (c <= 0) return false;
            float b = Vector3.Dot(m, dir);
            // The origin is outside and the ray leads away from the centre, so it cannot meet the
            // sphere.
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            float tHit = -b - MathF.Sqrt(disc);
            if (tHit > maxDistance) return false;
            distance = MathF.Max(0, tHit);
            normal = Vector3.Normalize(origin + dir * distance - s.Center);
            return true;
        }
        var rel = origin - s.Center;
        // The ray is inside the box from its latest entry into a pair of faces (tMin) to its
        // earliest exit from one (tMax).
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1; float enterSign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = s.Axis(i);
            float o = Vector3.Dot(rel, axis), d = Vector3.Dot(dir, axis), h = s.HalfOf(i);
            // A ray parallel to these faces stays between them or never gets there; dividing by d
            // would be meaningless.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1;
            // A ray running against the axis meets the positive face first. Straight down from 3
            // above the centre of an upright box with half height 1, t1 = 4 and t2 = 2 swap,
            // giving entry at 2 and an upward normal.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // No entry axis means a zero direction; a negative tMin means the origin is already past
        // the entry face. A hit exactly at maxDistance counts, so NavGrid compares again to keep
        // the first of equal hits.
        if (enterAxis < 0 || tMin < 0 || tMin > maxDistance) return false;
        distance = tMin;
        normal = s.Axis(enterAxis) * enterSign;
        return true;
    }
}
