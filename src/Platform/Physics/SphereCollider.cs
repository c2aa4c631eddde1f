using System.Numerics;

namespace Morvane.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of its object).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Abs(value); MarkShapeDirty(); }
    }

    private protected override WorldShape Build(in Matrix4x4 m)
    {
        float scale = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        return WorldShape.Sphere(Vector3.Transform(Center, m), radius * scale);
    }
}
