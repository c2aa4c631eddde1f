using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>
/// The matrices a host draws the world with. The world is left-handed and GL is right-handed, so positions go to GL
/// space with z mirrored (<see cref="Mirror"/>) and every triangle's last two corners swap (<see cref="GlTriangle"/>).
/// Matrices are in System.Numerics' row-vector form; a host transposes them for GL.
/// </summary>
public static class CameraMath
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToGl(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The GL view matrix of a camera given in world terms; the mirror is applied to all three.</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var e = new Vector3(eye.X, eye.Y, -eye.Z);
        return Matrix4x4.CreateLookAt(e, e + new Vector3(forward.X, forward.Y, -forward.Z), new Vector3(up.X, up.Y, -up.Z));
    }

    /// <summary>GL's perspective: the near plane at depth −1, the far one at +1.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1 / halfWidth, 0, 0, 0,
        0, 1 / halfHeight, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>The triangle order GL gets: the last two corners of each world triangle swapped.</summary>
    public static void GlTriangle(int[] indices, int triangle, out int a, out int b, out int c)
    {
        a = indices[triangle * 3]; b = indices[triangle * 3 + 2]; c = indices[triangle * 3 + 1];
    }

    /// <summary>A world matrix as GL's model matrix (mirrored and transposed).</summary>
    public static Matrix4x4 GlModel(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>
    /// A GL model matrix carrying a colour where its projective row would be: one instance of an instanced draw,
    /// whose vertex stage reads the tint from there and takes the row as (0, 0, 0, 1).
    /// </summary>
    public static Matrix4x4 Instance(Matrix4x4 world, Color tint)
    {
        var m = GlModel(world);
        m.M41 = tint.R; m.M42 = tint.G; m.M43 = tint.B; m.M44 = tint.A;
        return m;
    }

    /// <summary>A sphere round a mesh placed by <paramref name="world"/>, in GL space: centre in xyz, radius in w.</summary>
    public static Vector4 GlSphere(Mesh mesh, Matrix4x4 world)
    {
        var c = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float r = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Max(sx, MathF.Max(sy, sz));
        return new Vector4(c.X, c.Y, -c.Z, r);
    }
}
