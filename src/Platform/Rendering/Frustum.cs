using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morvane.Platform.Rendering;

/// <summary>The six planes of a view volume in GL space, pointing inwards; a value, so culling allocates nothing.</summary>
public struct Frustum
{
    [InlineArray(6)]
    private struct Planes { private Vector4 first; }

    private Planes planes;

    /// <summary>The planes of <paramref name="view"/> then <paramref name="projection"/> (row-vector form).</summary>
    public static Frustum Of(Matrix4x4 view, Matrix4x4 projection)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var f = new Frustum();
        f.planes[0] = c4 + c1; f.planes[1] = c4 - c1;
        f.planes[2] = c4 + c2; f.planes[3] = c4 - c2;
        f.planes[4] = c4 + c3; f.planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(f.planes[i].X, f.planes[i].Y, f.planes[i].Z).Length();
            if (len > 0) f.planes[i] /= len;
        }
        return f;
    }

    /// <summary>Plane <paramref name="i"/> (0..5: left, right, bottom, top, near, far) as normal and offset.</summary>
    public readonly Vector4 Plane(int i) => planes[i];

    /// <summary>False only when the sphere (GL-space centre in xyz, radius in w) lies wholly outside one plane.</summary>
    public readonly bool Contains(Vector4 sphere)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * sphere.X + p.Y * sphere.Y + p.Z * sphere.Z + p.W < -sphere.W) return false;
        }
        return true;
    }
}
