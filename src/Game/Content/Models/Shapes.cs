using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Solids the engine's builder lacks (roofs, ramps, wedges, rings). Each face is oriented against the solid's own
/// centre before it is added, so a profile listed in either order still winds outwards.
/// </summary>
public static class Shapes
{
    private static void Face(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Color c)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f - inside) < 0) b.Triangle(p0, p2, p1, c);
        else b.Triangle(p0, p1, p2, c);
    }

    private static void Face(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, (p0 + p1 + p2 + p3) / 4f - inside) < 0) b.Quad(p3, p2, p1, p0, c);
        else b.Quad(p0, p1, p2, p3, c);
    }

    /// <summary>A convex profile in the x–y plane pushed along z from z0 to z1 (roofs, gables, boat hulls).</summary>
    public static MeshBuilder ExtrudeZ(this MeshBuilder b, ReadOnlySpan<Vector2> profile, float z0, float z1, Color sides, Color? caps = null)
    {
        var mid = Vector2.Zero;
        foreach (var p in profile) mid += p;
        mid /= profile.Length;
        var inside = new Vector3(mid.X, mid.Y, (z0 + z1) * 0.5f);
        for (int i = 0; i < profile.Length; i++)
        {
            var a = profile[i]; var c = profile[(i + 1) % profile.Length];
            Face(b, inside, new(a.X, a.Y, z0), new(a.X, a.Y, z1), new(c.X, c.Y, z1), new(c.X, c.Y, z0), sides);
        }
        var cap = caps ?? sides;
        for (int i = 1; i + 1 < profile.Length; i++)
        {
            Face(b, inside, new(profile[0].X, profile[0].Y, z0), new(profile[i].X, profile[i].Y, z0), new(profile[i + 1].X, profile[i + 1].Y, z0), cap);
            Face(b, inside, new(profile[0].X, profile[0].Y, z1), new(profile[i].X, profile[i].Y, z1), new(profile[i + 1].X, profile[i + 1].Y, z1), cap);
        }
        return b;
    }

    /// <summary>A convex profile in the z–y plane pushed along x (ramps, wedges, tents seen side-on).</summary>
    public static MeshBuilder ExtrudeX(this MeshBuilder b, ReadOnlySpan<Vector2> profileZY, float x0, float x1, Color sides, Color? caps = null)
    {
        var mid = Vector2.Zero;
        foreach (var p in profileZY) mid += p;
        mid /= profileZY.Length;
        var inside = new Vector3((x0 + x1) * 0.5f, mid.Y, mid.X);
        for (int i = 0; i < profileZY.Length; i++)
        {
            var a = profileZY[i]; var c = profileZY[(i + 1) % profileZY.Length];
            Face(b, inside, new(x0, a.Y, a.X), new(x1, a.Y, a.X), new(x1, c.Y, c.X), new(x0, c.Y, c.X), sides);
        }
        var cap = caps ?? sides;
        for (int i = 1; i + 1 < profileZY.Length; i++)
        {
            Face(b, inside, new(x0, profileZY[0].Y, profileZY[0].X), new(x0, profileZY[i].Y, profileZY[i].X), new(x0, profileZY[i + 1].Y, profileZY[i + 1].X), cap);
            Face(b, inside, new(x1, profileZY[0].Y, profileZY[0].X), new(x1, profileZY[i].Y, profileZY[i].X), new(x1, profileZY[i + 1].Y, profileZY[i + 1].X), cap);
        }
        return b;
    }

    /// <summary>A gable roof over a w×d footprint whose eaves sit at <paramref name="y"/>; the ridge runs along z.</summary>
    public static MeshBuilder GableRoof(this MeshBuilder b, Vector3 center, float w, float d, float y, float rise, Color color)
    {
        float o = 0.25f; // eaves overhang so the walls read as shaded
        Span<Vector2> p = [new(center.X - w / 2 - o, y), new(center.X, y + rise), new(center.X + w / 2 + o, y)];
        return b.ExtrudeZ(p, center.Z - d / 2 - o, center.Z + d / 2 + o, color, MeshBuilder.Shade(color, 0.85f));
    }

    /// <summary>A ramp w wide rising <paramref name="h"/> over <paramref name="len"/> along +z from its foot at <paramref name="foot"/>.</summary>
    public static MeshBuilder Ramp(this MeshBuilder b, Vector3 foot, float w, float h, float len, Color color)
    {
        Span<Vector2> p = [new(foot.Z, foot.Y), new(foot.Z + len, foot.Y + h), new(foot.Z + len, foot.Y)];
        return b.ExtrudeX(p, foot.X - w / 2, foot.X + w / 2, color);
    }

    /// <summary>A flat ring (annulus) of boxes-free quads around the y axis, both faces shown, with thickness.</summary>
    public static MeshBuilder Ring(this MeshBuilder b, Vector3 center, float innerR, float outerR, float thickness, int sides, Color color)
    {
        float y0 = center.Y - thickness / 2, y1 = center.Y + thickness / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // Each segment is a small convex block, oriented against its own middle.
            var inside = center + (d0 + d1) * 0.25f * (innerR + outerR);
            var i0 = center + d0 * innerR; var i1 = center + d1 * innerR; var o0 = center + d0 * outerR; var o1 = center + d1 * outerR;
            Vector3 Y(Vector3 v, float y) => new(v.X, y, v.Z);
            Face(b, inside, Y(i0, y1), Y(o0, y1), Y(o1, y1), Y(i1, y1), color);
            Face(b, inside, Y(i0, y0), Y(o0, y0), Y(o1, y0), Y(i1, y0), MeshBuilder.Shade(color, 0.8f));
            Face(b, inside, Y(o0, y0), Y(o0, y1), Y(o1, y1), Y(o1, y0), color);
            Face(b, inside, Y(i0, y0), Y(i0, y1), Y(i1, y1), Y(i1, y0), MeshBuilder.Shade(color, 0.9f));
        }
        return b;
    }

    /// <summary>A thin box between two points (cables, rails, blades, poles at an angle).</summary>
    public static MeshBuilder Beam(this MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return b;
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * (180f / MathF.PI);
        b.Push((from + to) * 0.5f, new Vector3(pitch, yaw, 0));
        b.Box(Vector3.Zero, new Vector3(thickness, thickness, len), color);
        return b.Pop();
    }

    /// <summary>A cylinder lying along x (wheels, pipes, logs, drums).</summary>
    public static MeshBuilder CylinderX(this MeshBuilder b, Vector3 center, float radius, float length, int sides, Color color)
    {
        b.Push(center, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0, -length / 2, 0), radius, radius, length, sides, color);
        return b.Pop();
    }

    /// <summary>A cylinder lying along z.</summary>
    public static MeshBuilder CylinderZ(this MeshBuilder b, Vector3 center, float radius, float length, int sides, Color color)
    {
        b.Push(center, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, -length / 2, 0), radius, radius, length, sides, color);
        return b.Pop();
    }
}
