using System.Numerics;

namespace Morvane.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); MarkShapeDirty(); }
    }

    private protected override WorldShape Build(in Matrix4x4 m)
    {
        var rx = Row(m, 0); var ry = Row(m, 1); var rz = Row(m, 2);
        var half = new Vector3(rx.Length() * size.X, ry.Length() * size.Y, rz.Length() * size.Z) * 0.5f;
        var ax = SafeNormalize(rx, Vector3.UnitX);
        var ay = SafeNormalize(ry, Vector3.UnitY);
        var az = SafeNormalize(rz, Vector3.UnitZ);
        return WorldShape.Box(Vector3.Transform(Center, m), ax, ay, az, half);
    }
}
