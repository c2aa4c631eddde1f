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

    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; if (HasObject) Engine.Structure.Changed(); } } }
    private bool isTrigger;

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
