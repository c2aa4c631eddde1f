/*
 * Stores each transform's local position, rotation and scale as the truth and derives the world
 * matrix and world rotation from them on demand. Setters end in MarkDirty, which flags the whole
 * subtree below and raises the version numbers; the next world read goes through Refresh, which
 * climbs to the parents first and then caches the result. World setters convert the given value
 * into the parent's space and store only the local result. SetParent relinks the tree, moves the
 * object between scenes and root lists, and updates its active state. The static rotation helpers
 * at the end serve the Euler, look and turn methods.
 */
using System.Numerics;

namespace Morvane.Platform.Core;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a parent/child hierarchy. Left-handed like the level data: x right, y up,
/// z forward; a positive yaw turns +z towards +x, a positive pitch looks down. World values are cached and
/// recomputed lazily when this transform or a parent changes.
/// </summary>
public sealed class Transform : Component
{
    private Transform? parent;
    /// <summary>
    /// The other end of the parent link: a transform with a parent must be in that parent's list
    /// exactly once, so change both together.
    /// </summary>
    private readonly List<Transform> children = new(0);
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// A dirty transform has only dirty descendants, since MarkDirty works downwards and Refresh
    /// cleans parents before children. MarkDirty relies on this to stop early. Starts true so that
    /// the first world read computes the values.
    /// </summary>
    private bool dirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform or a parent (renderers and batches watch it).</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public int GetSiblingIndex() => parent == null ? GameObject.Scene.RootIndex(GameObject) : parent.children.IndexOf(this);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Takes the first child with an exactly equal name at each level and never backtracks:
        // with two children "A" of which only the second holds "B", "A/B" gives null.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (t.children[i].GameObject.Name == part) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Walks up from this transform itself, so a transform counts as its own child; SetParent needs
    /// that to refuse parenting to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Links without checking for cycles or leaving an old parent or the scene's root list, so the
    /// transform must not be listed anywhere yet. Local values stay as they are.
    /// </summary>
    internal void SetParentRaw(Transform p)
    {
        GameObject.Engine.Structure.Changed();
        parent = p;
        p.children.Add(this);
        MarkDirty();
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot be parented under itself");
        // World values must be read before the link changes; afterwards they would be computed
        // through the new parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        var go = GameObject;
        if (parent != null) parent.children.Remove(this); else go.Scene.RemoveRoot(go);
        parent = newParent;
        GameObject.Engine.Structure.Changed();
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != go.Scene) MoveToScene(newParent.GameObject.Scene);
        }
        else go.Scene.AddRoot(go);
        if (worldPositionStays)
        {
            // These setters convert through the new parent, so the link must already be in place.
            // Without worldPositionStays the local values are kept and the object may jump in the
            // world.
            Position = pos; Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Written straight to the field; the MarkDirty below covers it. A world scale of 6
            // under a parent scale of 2 becomes a local 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        go.InvalidatePath();
        bool shouldBe = go.ActiveSelf && (newParent == null || newParent.GameObject.ActiveInHierarchy);
        go.Engine.Lifecycle.SetHierarchyActive(go, shouldBe);
    }

    /// <summary>
    /// Changes the scene reference for the whole subtree only; root lists are the caller's
    /// business.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the value passes unchanged instead of
    /// becoming infinite: 6 over 0 stays 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    // ---- local values ----
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    // ---- world values ----
    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        // Inverted anew on every read, not cached; keep it in a local when converting many points.
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            // Undoes the parent's full matrix, scale included: under a parent at x 10 with scale
            // 2, a world x of 14 is stored as local 2.
            if (parent == null) localPosition = value;
            else { Matrix4x4.Invert(parent.LocalToWorld, out var inv); localPosition = Vector3.Transform(value, inv); }
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            value = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left.
            localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation between levels, so it only
    /// approximates the world matrix under turned, unevenly scaled parents.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set { if (value.LengthSquared() > 1e-12f) Rotation = LookRotation(value, Vector3.UnitY); }
    }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Rotation only: length is kept and neither scale nor position counts, unlike TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Each setter marks the subtree, so Version rises by two here; watchers should compare for a
    /// difference, not for one step.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotate by Euler degrees about the local axes (Self) or the world axes (World).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = FromEuler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first, so q on the right turns about
        // local axes and q on the left about world axes.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turn about a world point and axis; the position swings round the point, the facing turns with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Deg2Rad);
        // Turns the offset from the point: 90 degrees about +y round the origin takes (0, 0, 1) to
        // (1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 up) => LookAt(target.Position, up);
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    // ---- maths shared with the rest of the engine ----
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation whose +z points along <paramref name="forward"/> and whose +y is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        // The order of the cross products fixes the handedness: up +y and forward +z give right
        // +x. Swapping the operands would mirror the basis.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along the up vector: any right will do, take one that keeps +x stable.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so each row is where a local axis ends up.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Euler degrees (pitch x, yaw y, roll z) applied roll, then pitch, then yaw.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Euler degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        // Rounding can push the value just past 1, where Asin gives NaN. Pitch comes out within
        // ±90, so (120, 0, 0) reads back as the equal rotation (60, 180, 180).
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(MathF.Cos(pitch)) > 1e-4f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down, yaw and roll turn about the same line, so all of it
            // goes to yaw: pitch 90, yaw 30, roll 10 gives yaw 20, roll 0.
            roll = 0;
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // A tiny negative angle plus 360 can round to 360 itself; values this close become 0,
        // keeping the result below 360. -90 gives 270.
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }

    private void MarkDirty()
    {
        Version++;
        // The flags below are already set, so only the version numbers need the walk.
        if (dirty) { PropagateVersion(); return; }
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void PropagateVersion()
    {
        // Already dirty: children are dirty too, but their versions must still move so watchers see the change.
        for (int i = 0; i < children.Count; i++) { children[i].Version++; children[i].PropagateVersion(); }
    }

    private void Refresh()
    {
        if (!dirty) return;
        // With row vectors the leftmost matrix acts first: scale, then rotate, then move. Another
        // order would scale or swing the position too.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            // Kept apart from the matrix, whose axes may carry scale. Quaternions compose the
            // other way round from the matrices here, so the parent stands on the left.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    /// <summary>
    /// A live view of the list, not a copy: reparenting a child during a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    internal IReadOnlyList<Transform> Children => children;
}
