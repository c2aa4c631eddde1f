using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Physics;

/// <summary>
/// A volume that collides (solid) or reports contacts (trigger). It takes part in physics while it is enabled on an
/// active object; its layer is its object's.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 center;
    private int shapeVersion = int.MinValue;
    private bool shapeDirty = true;
    internal WorldShape shape;

    // World bookkeeping.
    internal bool registered;
    internal int contactCount;
    internal Rigidbody? body;

    public bool IsTrigger { get; set; }

    /// <summary>The volume's centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; shapeDirty = true; } }

    public int Layer => GameObject.Layer;

    /// <summary>The rigid body on this object or the nearest parent that carries one.</summary>
    public Rigidbody? AttachedRigidbody => body is { registered: true } ? body : GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounding box, up to date with the transform.</summary>
    public Bounds Bounds { get { var s = Shape; return new Bounds(s.Min, s.Max); } }

    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = Transform;
            if (shapeDirty || shapeVersion != t.Version)
            {
                shape = Build(t.LocalToWorld);
                shapeVersion = t.Version;
                shapeDirty = false;
            }
            return ref shape;
        }
    }

    internal void MarkShapeDirty() => shapeDirty = true;

    /// <summary>The world volume for this local-to-world matrix (rotation and lossy scale included).</summary>
    private protected abstract WorldShape Build(in Matrix4x4 m);

    /// <summary>Whether a world point lies inside the volume.</summary>
    public bool ContainsPoint(Vector3 p)
    {
        ref readonly var s = ref Shape;
        if (s.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        return Vector3.DistanceSquared(s.ClosestPointOnBox(p), p) < 1e-10f;
    }

    internal override void EngineActivated() => Engine.Physics.Register(this);
    internal override void EngineDeactivated() => Engine.Physics.Unregister(this);
    internal override void EngineDestroyed() => Engine.Physics.Unregister(this);

    private protected static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private protected static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-8f ? v / len : fallback;
    }
}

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
