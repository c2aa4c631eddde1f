using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// Makes its object (and the colliders on it and its children) a body: gravity, drag and velocity move it each fixed
/// step, and solid colliders push it out. A kinematic body is moved only by code but still meets triggers.
/// Frozen position axes are left alone by physics (code may still move them); frozen rotation axes never turn.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private RigidbodyConstraints constraints;

    internal bool registered;
    internal Vector3 force;       // acceleration collected until the next step
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal readonly List<Collider> colliders = new(2);

    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>
    /// Drawn between its last two fixed steps instead of where the last step left it: fixed steps come at their own
    /// pace, which a 144 Hz (or a 60 Hz) screen does not share, so a body the camera follows would judder. Its
    /// transform then shows the motion up to one step late between the steps; physics, triggers and contacts use where
    /// the steps put it (<see cref="Position"/>). Moving the transform (a reset, a level placing it) moves the body there.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set { if (interpolate != value) { interpolate = value; poseKnown = false; } }
    }
    private bool interpolate;

    // The interpolation: where the last step began and ended, and what the transform was last given (in its
    // parent's space, read back exactly) to tell a pose drawn from one someone else set.
    internal Vector3 stepFrom, stepTo, shownLocal;
    internal bool poseKnown;

    /// <summary>
    /// The tallest ledge, in metres above its lowest point, this body steps up onto when it walks into one
    /// (a kerb, a deck's edge); 0 for none. Anything taller stops it like a wall.
    /// </summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = float.IsFinite(value) && value > 0 ? value : 0;
    }
    private float stepOffset;

    /// <summary>True when the last step left the body standing on a walkable surface.</summary>
    public bool IsGrounded { get; internal set; }

    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Linear drag: the fraction of speed lost per second, roughly, at small values.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) && value > 0 ? value : 0;
    }

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = Finite(value);
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = Finite(value);
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; velocity = MaskPosition(velocity); angularVelocity = MaskRotation(angularVelocity); }
    }

    /// <summary>Where the body is for physics: where the last step put it, also while an interpolated pose is drawn.</summary>
    public Vector3 Position => interpolate && poseKnown && Transform.LocalPosition == shownLocal ? stepTo : Transform.Position;

    /// <summary>Moves the body to <paramref name="position"/> at the next fixed step (through triggers on the way).</summary>
    public void MovePosition(Vector3 position)
    {
        moveTarget = Finite(position);
        hasMoveTarget = true;
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        f = Finite(f);
        switch (mode)
        {
            case ForceMode.Force: force += f / mass; break;
            case ForceMode.Acceleration: force += f; break;
            case ForceMode.Impulse: Velocity += f / mass; break;
            case ForceMode.VelocityChange: Velocity += f; break;
        }
    }

    internal Vector3 MaskPosition(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskRotation(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    /// <summary>Moved by gravity, velocity and contacts.</summary>
    internal bool IsDynamic => !IsKinematic;

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    internal override void EngineActivated() { poseKnown = false; Engine.Physics.Register(this); }
    internal override void EngineDeactivated() => Engine.Physics.Unregister(this);
    internal override void EngineDestroyed() => Engine.Physics.Unregister(this);
}
