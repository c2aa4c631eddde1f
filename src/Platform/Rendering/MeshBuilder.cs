using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes out of simple solids. Every face gets its own vertices so the normals
/// stay crisp (the low-poly look); a whole prop of several parts and colours becomes one mesh and one draw.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private readonly Stack<Matrix4x4> saved = new();

    public int VertexCount => positions.Count;

    /// <summary>Applies to every part added until <see cref="Pop"/>: translate, then rotate (Euler degrees), then scale.</summary>
    public MeshBuilder Push(Vector3 translate, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        saved.Push(transform);
        var local = Matrix4x4.CreateScale(scale ?? Vector3.One)
                    * Matrix4x4.CreateFromQuaternion(Core.Transform.FromEuler(eulerDegrees))
                    * Matrix4x4.CreateTranslation(translate);
        transform = local * transform;
        return this;
    }

    public MeshBuilder Pop()
    {
        transform = saved.Count > 0 ? saved.Pop() : Matrix4x4.Identity;
        return this;
    }

    /// <summary>One triangle, clockwise seen from the front; the normal comes from the winding.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, transform); b = Vector3.Transform(b, transform); c = Vector3.Transform(c, transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        // Left-handed: clockwise (a→b→c) seen from the front gives cross(b-a, c-a) pointing towards the viewer.
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat quad a→b→c→d, clockwise seen from the front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var ta = Vector3.Transform(a, transform); var tb = Vector3.Transform(b, transform);
        var tc = Vector3.Transform(c, transform); var td = Vector3.Transform(d, transform);
        var n = Vector3.Cross(tb - ta, tc - ta);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = positions.Count;
        positions.Add(ta); positions.Add(tb); positions.Add(tc); positions.Add(td);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(color); }
        uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        return this;
    }

    /// <summary>An axis-aligned box centred on <paramref name="center"/> (in the current transform).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour (grass on earth, roofs, table tops).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        float x0 = center.X - h.X, x1 = center.X + h.X, y0 = center.Y - h.Y, y1 = center.Y + h.Y, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        // Each face listed clockwise as seen from outside.
        Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), top);       // +y
        Quad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), Shade(sides, 0.7f)); // -y
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), sides);     // -z (front when looking along +z)
        Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), sides);     // +z
        Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), sides);     // -x
        Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), sides);     // +x
        return this;
    }

    /// <summary>A cylinder (or a cone when the radii differ) standing on the y axis from y0 to y1.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color, bool caps = true)
    {
        sides = Math.Max(3, sides);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * radiusBottom; var b1 = baseCenter + d1 * radiusBottom;
            var t0 = top + d0 * radiusTop; var t1 = top + d1 * radiusTop;
            // Angle grows from +z towards +x (clockwise seen from above): b1→b0 is clockwise seen from outside.
            if (radiusTop > 1e-5f) Quad(b1, t1, t0, b0, color);
            else Triangle(b1, t0, b0, color);
            if (caps)
            {
                if (radiusTop > 1e-5f) Triangle(top, t0, t1, color);
                if (radiusBottom > 1e-5f) Triangle(baseCenter, b1, b0, Shade(color, 0.75f));
            }
        }
        return this;
    }

    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides, Color color) =>
        Cylinder(baseCenter, radius, 0f, height, sides, color);

    /// <summary>A low-poly sphere (latitude/longitude facets).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, Color color) =>
        Ellipsoid(center, new Vector3(radius), segments, color);

    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, int segments, Color color)
    {
        int rings = Math.Max(2, segments / 2), slices = Math.Max(3, segments);
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings - MathF.PI / 2, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int s = 0; s < slices; s++)
            {
                float a0 = MathF.Tau * s / slices, a1 = MathF.Tau * (s + 1) / slices;
                Vector3 P(float p, float a) => center + new Vector3(MathF.Cos(p) * MathF.Sin(a) * radii.X, MathF.Sin(p) * radii.Y, MathF.Cos(p) * MathF.Cos(a) * radii.Z);
                var v00 = P(p0, a0); var v01 = P(p0, a1); var v10 = P(p1, a0); var v11 = P(p1, a1);
                if (r == 0) Triangle(v01, v11, v10, color);
                else if (r == rings - 1) Triangle(v01, v10, v00, color);
                else Quad(v01, v11, v10, v00, color);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle on the xz plane facing up.</summary>
    public MeshBuilder Plane(Vector3 center, float width, float depth, Color color)
    {
        float x0 = center.X - width / 2, x1 = center.X + width / 2, z0 = center.Z - depth / 2, z1 = center.Z + depth / 2;
        return Quad(new(x0, center.Y, z0), new(x0, center.Y, z1), new(x1, center.Y, z1), new(x1, center.Y, z0), color);
    }

    /// <summary>A flat disc on the xz plane facing up.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, int sides, Color color)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Triangle(center, center + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, center + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, color);
        }
        return this;
    }

    /// <summary>Appends another mesh, placed by the current transform.</summary>
    public MeshBuilder Append(Mesh mesh, Color? tint = null)
    {
        int baseIndex = positions.Count;
        var normalMatrix = transform;
        normalMatrix.Translation = Vector3.Zero;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = mesh.Colors?[i] ?? Color.White;
            colors.Add(tint is { } t ? c * t : c);
            uvs.Add(mesh.Uvs?[i] ?? Vector2.Zero);
        }
        foreach (var idx in mesh.Indices) indices.Add(baseIndex + idx);
        return this;
    }

    public Mesh Build(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray(), uvs.ToArray());

    public void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); indices.Clear();
        transform = Matrix4x4.Identity; saved.Clear();
    }

    /// <summary>A darker (k &lt; 1) or lighter (k &gt; 1) version of a colour, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    // Ready-made unit solids for quick props and tests.
    public static Mesh UnitCube(Color color) => new MeshBuilder().Box(Vector3.Zero, Vector3.One, color).Build("cube");
    public static Mesh UnitSphere(Color color, int segments = 12) => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, segments, color).Build("sphere");
    public static Mesh UnitCylinder(Color color, int sides = 12) => new MeshBuilder().Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, sides, color).Build("cylinder");
}
