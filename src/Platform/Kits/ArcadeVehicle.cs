using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Platform.Kits;

/// <summary>What a vehicle is, for the controls that pick one and for how it leans.</summary>
public enum VehicleKind { Car, Bike, Skateboard }

/// <summary>
/// An arcade vehicle (car, bike, skateboard): speed along its heading in km/h, a throttle, steering that narrows as
/// it goes faster, a brake that becomes reverse once stopped, ground following over ramps (a ramp's lip throws it
/// into the air, gravity brings it down) and solid walls that stop or slide it.
/// <para>
/// It moves itself in game time rather than through the rigid body's integration: every frame is cut into moves no
/// longer than half the vehicle's narrowest side, and each move is pushed out of the solids it reached before the
/// next, so a wall is met at any frame time — nothing is ever jumped over between two frames. The body on the same
/// object (kinematic) carries it into triggers and reports its velocity; freezing the body's position stops it.
/// </para>
/// The collision box is the <see cref="BoxCollider"/> on this object, whose bottom is the ground contact.
/// </summary>
public sealed class ArcadeVehicle : Script
{
    /// <summary>Longest single move as a share of the box's narrowest horizontal side.</summary>
    private const float MoveShare = 0.5f;
    private const float ProbeAbove = 0.05f;
    /// <summary>Longest single move while pressed against a wall, in metres.</summary>
    private const float SlideMove = 0.1f;

    private readonly List<Collider> overlaps = new(16);
    private Collider[] own = Array.Empty<Collider>();
    private BoxCollider? box;
    private Rigidbody? body;

    private float speed;          // m/s along the heading, negative in reverse
    private float yaw;            // degrees
    private float pitch, roll;    // degrees, looks only
    private float verticalSpeed;  // m/s, while airborne
    private float climbRate;      // m/s of the last grounded move, the launch speed off a lip
    private bool grounded = true;
    private float stoppedFor;     // seconds the brake has been held at a standstill
    private float airTime;
    private bool touching;        // against a wall since the last move
    private float idleFor;        // seconds parked since the last look at the ground

    /// <summary>How often a parked vehicle looks at the ground below it (a lift or a ramp going away).</summary>
    private const float IdleCheckSeconds = 0.25f;
    private bool placed;

    private float throttle, brake, steer;

    public VehicleKind Kind { get; set; } = VehicleKind.Car;

    /// <summary>Top forward speed in km/h.</summary>
    public float TopSpeedKmh { get; set; } = 80f;

    /// <summary>Top speed in reverse in km/h.</summary>
    public float ReverseTopSpeedKmh { get; set; } = 14f;

    /// <summary>Metres per second gained each second at full throttle.</summary>
    public float Acceleration { get; set; } = 7f;

    /// <summary>Metres per second lost each second at full brake.</summary>
    public float BrakeDeceleration { get; set; } = 16f;

    /// <summary>Metres per second lost each second rolling with nothing pressed.</summary>
    public float CoastDeceleration { get; set; } = 2f;

    /// <summary>Degrees per second of turn at full lock when slow (from <see cref="FullTurnSpeed"/> up).</summary>
    public float TurnRateSlow { get; set; } = 110f;

    /// <summary>Degrees per second of turn at full lock at top speed; in between it narrows evenly.</summary>
    public float TurnRateFast { get; set; } = 45f;

    /// <summary>Below this speed (m/s) the turn rate fades to nothing: a standing vehicle does not spin on the spot.</summary>
    public float FullTurnSpeed { get; set; } = 2.5f;

    /// <summary>
    /// Degrees per second a grounded vehicle still turns at full lock while standing (0: none). A skateboard is kicked
    /// round on its tail; a car or bike is not. It fades out as the normal turn takes over up to <see cref="FullTurnSpeed"/>.
    /// </summary>
    public float StandingTurnRate { get => standingTurnRate; set => standingTurnRate = KitMath.Finite(MathF.Max(0f, value), nameof(StandingTurnRate)); }
    private float standingTurnRate;

    /// <summary>Share of the steering left while airborne.</summary>
    public float AirControl { get; set; } = 0.25f;

    /// <summary>How high a kerb or step it rolls up without stopping.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Degrees it leans into a turn at full lock and top speed (bikes and boards lean; cars barely).</summary>
    public float MaxLean { get; set; } = 4f;

    /// <summary>
    /// Metres per second lost each second while pressed against a wall, down to the share of its top speed that runs
    /// along the wall (nothing head-on).
    /// </summary>
    public float ScrapeDeceleration { get; set; } = 12f;

    /// <summary>Share of its slow turn rate a vehicle held against a wall with a pedal down still turns at.</summary>
    public const float WallGrip = 0.6f;

    /// <summary>Layers it collides with and stands on.</summary>
    public int CollisionMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Seconds the brake must stay held at a standstill before it reverses (a tap to stop never backs away).</summary>
    public float ReverseDelay { get; set; } = 0.25f;

    // ---- input, set by the controls every frame ----

    /// <summary>0..1: how hard the accelerator is pressed.</summary>
    public float Throttle { get => throttle; set => throttle = Unit(value); }

    /// <summary>0..1: how hard the brake is pressed; held at a standstill it reverses.</summary>
    public float Brake { get => brake; set => brake = Unit(value); }

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Steer { get => steer; set => steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    /// <summary>Lets go of every input (the controls went away).</summary>
    public void ReleaseInput() { throttle = brake = steer = 0; }

    // ---- state ----

    /// <summary>Metres per second along the heading, negative while reversing. Setting it launches or stops the vehicle.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Clamp(value, -ReverseTopSpeedKmh / 3.6f, TopSpeedKmh / 3.6f) : 0f;
    }

    /// <summary>The speed of the body, km/h: metres per second of its velocity (climb and fall included) × 3.6.</summary>
    /// <remarks>Rounded to a thousandth, so a speed set in km/h reads back as set and thresholds hold exactly.</remarks>
    public float SpeedKmh => MathF.Round(Velocity.Length() * 3.6f, 3);

    /// <summary>World velocity: along the heading, plus the climb or fall.</summary>
    public Vector3 Velocity
    {
        get
        {
            var h = Heading;
            float vy = grounded ? climbRate : verticalSpeed;
            return new Vector3(h.X * speed, vy, h.Z * speed);
        }
    }

    public bool IsGrounded => grounded;

    /// <summary>Seconds since it left the ground (0 on the ground).</summary>
    public float AirTime => grounded ? 0f : airTime;

    /// <summary>Walls met so far, and the speed into the wall of the last one (m/s).</summary>
    public int ImpactCount { get; private set; }
    public float LastImpactSpeed { get; private set; }

    /// <summary>Raised when it runs into a wall at more than 2 m/s, with the speed into the wall.</summary>
    public event Action<float>? Impact;

    /// <summary>Raised when it comes down after at least a quarter second in the air, with the downward speed.</summary>
    public event Action<float>? Landed;

    public Vector3 Heading
    {
        get
        {
            float r = yaw * Transform.Deg2Rad;
            return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        }
    }

    /// <summary>Frozen by its body (a fade that holds the rider still): it neither moves nor turns.</summary>
    public bool IsFrozen => body != null && (body.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition;

    /// <summary>
    /// Stands it upright where it is, facing the way it was heading, stopped, on the ground below it (or lifted clear
    /// of whatever it was wedged in).
    /// </summary>
    public void ResetUpright()
    {
        EnsureParts();
        yaw = FlatYaw(Transform.Rotation);
        pitch = roll = 0;
        speed = verticalSpeed = climbRate = 0;
        stoppedFor = 0;
        ReleaseInput();
        var p = Transform.Position;
        float bottomOffset = BottomOffset();
        float bottom = p.Y + bottomOffset;
        // Look for ground from a little above, so a vehicle sunk into a ramp comes back on top of it.
        if (GroundBelow(p, bottom + StepHeight + 1f, 1f + StepHeight + 20f, out float g, out _)) bottom = g;
        p.Y = bottom - bottomOffset;
        Transform.Position = p;
        PushOutOfWalls(ref p, out _);
        Transform.Position = p;
        grounded = true;
        airTime = 0;
        ApplyRotation();
        SyncBody();
    }

    protected internal override void OnEnable()
    {
        EnsureParts();
        CatchUpPose();
    }

    protected internal override void OnDisable()
    {
        ReleaseInput();
        if (body != null) body.Velocity = Vector3.Zero;
    }

    private void EnsureParts()
    {
        box ??= GetComponent<BoxCollider>();
        body ??= GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var list = new List<Collider>();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        own = list.ToArray();
    }

    /// <summary>Takes the pose as placed (a level sets the vehicle's start, a reset moved it): heading from the rotation.</summary>
    private void CatchUpPose()
    {
        yaw = FlatYaw(Transform.Rotation);
        lastRotation = Transform.Rotation;
        lastPosition = Transform.Position;
        placed = true;
    }

    private static float FlatYaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return KitMath.Flat(f, out var flat) ? MathF.Atan2(flat.X, flat.Z) * Transform.Rad2Deg : 0f;
    }

    protected internal override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        if (!(dt > 0)) return;
        if (IsFrozen)
        {
            speed = verticalSpeed = climbRate = 0;
            SyncBody();
            return;
        }
        // Someone turned or moved it since the last frame (a reset service, a level placing it): follow that.
        SyncFromTransform();

        UpdateSpeed(dt);
        float yawBefore = yaw;
        UpdateHeading(dt);
        // A turn that would leave the box stuck in something (between two walls, in a corner) is not taken.
        if (yaw != yawBefore && touching && Stuck(Transform.Position, yaw) > MathF.Max(0.01f, Stuck(Transform.Position, yawBefore))) yaw = yawBefore;
        // Parked with nothing pressed: nothing to sweep; a look at the ground now and then notices it going away.
        bool idle = speed == 0 && grounded && throttle == 0 && brake == 0 && !touching;
        if (idle)
        {
            idleFor += dt;
            if (idleFor + 1e-4f < IdleCheckSeconds)
            {
                SyncBody();
                return;
            }
        }
        idleFor = 0;
        Move(dt);
        UpdateLooks(dt);
        ApplyRotation();
        SyncBody();
    }

    private Vector3 lastPosition;
    private Quaternion lastRotation;

    private void SyncFromTransform()
    {
        var t = Transform;
        if (!placed) { CatchUpPose(); return; }
        if (t.Rotation != lastRotation) yaw = FlatYaw(t.Rotation);
        // Put somewhere else by a service (a reset to the start): it starts from rest there.
        if ((t.Position - lastPosition).LengthSquared() > 1f) { speed = verticalSpeed = climbRate = 0; touching = false; }
    }

    private void UpdateSpeed(float dt)
    {
        float top = TopSpeedKmh / 3.6f, reverseTop = ReverseTopSpeedKmh / 3.6f;
        if (!grounded)
        {
            // No grip in the air: the speed carries.
            stoppedFor = 0;
            return;
        }
        if (brake > 0 && speed > 0.05f)
        {
            speed = MathF.Max(0, speed - BrakeDeceleration * brake * dt);
            stoppedFor = 0;
        }
        else if (brake > 0 && throttle <= 0)
        {
            if (speed >= -0.05f && stoppedFor < ReverseDelay) { stoppedFor += dt; speed = MoveTowards(speed, 0, BrakeDeceleration * dt); }
            else speed = MathF.Max(-reverseTop, speed - Acceleration * 0.6f * brake * dt);
        }
        else if (throttle > 0)
        {
            stoppedFor = 0;
            // Throttle while rolling backwards brakes first.
            float rate = speed < 0 ? BrakeDeceleration : Acceleration * (1f - 0.5f * MathF.Max(0, speed) / MathF.Max(top, 0.1f));
            speed = MathF.Min(top, speed + rate * throttle * dt);
        }
        else
        {
            stoppedFor = 0;
            speed = MoveTowards(speed, 0, CoastDeceleration * dt);
        }
        // Heavy going (mud, a flood) gives the body a linear drag; the vehicle moves itself, so it applies it here.
        if (body != null && body.Drag > 0) speed -= speed * MathF.Min(1f, body.Drag * dt);
        speed = Math.Clamp(speed, -reverseTop, top);
    }

    private void UpdateHeading(float dt)
    {
        if (steer == 0) return;
        float top = MathF.Max(TopSpeedKmh / 3.6f, 0.1f);
        float abs = MathF.Abs(speed);
        float narrow = Math.Clamp(abs / top, 0f, 1f);
        float rate = TurnRateSlow + (TurnRateFast - TurnRateSlow) * narrow;
        float grip = Math.Clamp(abs / MathF.Max(FullTurnSpeed, 0.01f), 0f, 1f);
        if (!grounded) grip *= AirControl;
        // Reversing turns the nose the other way, as a car's does.
        float way = MathF.Sign(speed);
        if (touching && grounded && (throttle > 0 || brake > 0))
        {
            // Pressed against something with the pedal down, the wheels still push it round: held up by a tree or a
            // wall, it would otherwise stand at nought and never answer the steering.
            grip = MathF.Max(grip, WallGrip);
            if (way == 0) way = throttle > 0 ? 1f : -1f;
        }
        float turn = rate * grip * way;
        if (grounded && standingTurnRate > 0) turn += standingTurnRate * (1f - grip) * (speed < 0 ? -1f : 1f);
        yaw += steer * turn * dt;
        yaw = Transform.Wrap360(yaw);
    }

    // ---- moving ----

    private void Move(float dt)
    {
        var h = Heading;
        float horizontal = MathF.Abs(speed) * dt;
        float fall = grounded ? 0f : MathF.Abs(verticalSpeed) * dt + 0.5f * Gravity * dt * dt;
        // Sliding along a wall, each move runs partly into it: short moves keep a thin fence from being slid through.
        float maxMove = MathF.Max(0.02f, MathF.Min(MoveShare * MinSide(), touching ? SlideMove : float.MaxValue));
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Max(horizontal, fall) / maxMove), 1, 400);
        float sub = dt / steps;
        var p = Transform.Position;
        for (int i = 0; i < steps; i++) Step(ref p, h, sub);
        Transform.Position = p;
    }

    private float Gravity => MathF.Abs(Engine.Physics.Gravity.Y);

    private void Step(ref Vector3 p, Vector3 heading, float dt)
    {
        float bottomOffset = BottomOffset();
        float oldBottom = p.Y + bottomOffset;
        var before = p;
        p += heading * (speed * dt);

        if (PushOutOfWalls(ref p, out var wallNormal))
        {
            // Pushed from one wall into another (a gap narrower than the vehicle): it stays where it was.
            if (Stuck(p, yaw) > 0.01f && Stuck(before, yaw) <= 0.01f) p = before;
            // The push-out already slides it along the wall; the speed loses what ran into it.
            float facing = Vector3.Dot(heading * MathF.Sign(speed), wallNormal);
            if (facing < 0)
            {
                float hit = -facing * MathF.Abs(speed);
                // What runs along the wall may go on: head-on nothing, at a slant the share along it.
                float along = MathF.Sqrt(MathF.Max(0f, 1f - facing * facing));
                if (!touching)
                {
                    // Head-on stops it dead; a glancing blow keeps most of its speed.
                    speed *= along * along;
                    if (hit > 2f)
                    {
                        ImpactCount++;
                        LastImpactSpeed = hit;
                        try { Impact?.Invoke(hit); } catch (Exception ex) { Engine.Log.Exception(this, "Impact", ex); }
                    }
                }
                else
                {
                    // Kept pressed against it, it scrapes down to what the wall lets along, and the throttle may keep
                    // that: it slides along a wall instead of sticking to it.
                    float cap = (speed > 0 ? TopSpeedKmh : ReverseTopSpeedKmh) / 3.6f * along;
                    if (MathF.Abs(speed) > cap) speed = MathF.Sign(speed) * MathF.Max(cap, MathF.Abs(speed) - ScrapeDeceleration * dt);
                }
            }
            touching = true;
        }
        else touching = false;

        float bottom = oldBottom;
        bool found = GroundBelow(p, oldBottom + StepHeight + ProbeAbove, StepHeight + ProbeAbove + 50f, out float g, out _);
        if (grounded)
        {
            float moved = Vector3.Distance(new Vector3(before.X, 0, before.Z), new Vector3(p.X, 0, p.Z));
            // A slope as steep as ground can be, plus a little, still holds the wheels; more is a drop.
            float snap = moved * 1.25f + 0.04f;
            if (found && g >= oldBottom - snap)
            {
                bottom = g;
                climbRate = dt > 0 ? (bottom - oldBottom) / dt : 0f;
            }
            else
            {
                grounded = false;
                airTime = 0;
                // Off a lip with the climb it had; a kerb's sudden step never turns into a rocket.
                float limit = MathF.Abs(speed) * 0.9f;
                verticalSpeed = Math.Clamp(climbRate, -limit, limit);
                climbRate = 0;
                bottom = oldBottom + verticalSpeed * dt - 0.5f * Gravity * dt * dt;
                verticalSpeed -= Gravity * dt;
            }
        }
        else
        {
            airTime += dt;
            bottom = oldBottom + verticalSpeed * dt - 0.5f * Gravity * dt * dt;
            verticalSpeed -= Gravity * dt;
            if (found && bottom <= g)
            {
                bottom = g;
                float down = -verticalSpeed;
                bool felt = airTime >= 0.25f;
                grounded = true;
                verticalSpeed = 0;
                climbRate = 0;
                // A hard landing scrubs a little speed.
                if (down > 6f) speed *= 0.92f;
                if (felt)
                {
                    try { Landed?.Invoke(down); } catch (Exception ex) { Engine.Log.Exception(this, "Landed", ex); }
                }
            }
        }
        p.Y = bottom - bottomOffset;
    }

    /// <summary>
    /// Pushes <paramref name="p"/> out of every solid its box (above the step height) overlaps, sideways only; ground and
    /// ramps are left to the ground ray. True when something was in the way; <paramref name="normal"/> is the last push.
    /// </summary>
    private bool PushOutOfWalls(ref Vector3 p, out Vector3 normal)
    {
        normal = default;
        bool any = false;
        for (int pass = 0; pass < 4; pass++)
        {
            var probe = WallProbe(p);
            overlaps.Clear();
            Engine.Physics.Overlap(probe, CollisionMask, overlaps, includeTriggers: false);
            bool pushed = false;
            for (int i = 0; i < overlaps.Count; i++)
            {
                var c = overlaps[i];
                if (IsOwn(c) || IsMovedByPhysics(c)) continue;
                if (!Geometry.Penetration(probe, c.Shape, out var n, out float depth)) continue;
                if (n.Y >= PhysicsWorld.WalkableNormalY || n.Y <= -PhysicsWorld.WalkableNormalY) continue;
                var flat = new Vector3(n.X, 0, n.Z);
                float len = flat.Length();
                if (len < 1e-4f) continue;
                flat /= len;
                p += flat * (depth / len + 1e-3f);
                probe = WallProbe(p);
                normal = flat;
                pushed = any = true;
            }
            if (!pushed) break;
        }
        return any;
    }

    /// <summary>How deep the box at <paramref name="p"/>, heading <paramref name="heading"/>, is still in a wall once pushed out (0: it comes clear).</summary>
    private float Stuck(Vector3 p, float heading)
    {
        float kept = yaw;
        yaw = heading;
        PushOutOfWalls(ref p, out _);
        var probe = WallProbe(p);
        yaw = kept;
        float deepest = 0f;
        overlaps.Clear();
        Engine.Physics.Overlap(probe, CollisionMask, overlaps, includeTriggers: false);
        for (int i = 0; i < overlaps.Count; i++)
        {
            var c = overlaps[i];
            if (IsOwn(c) || IsMovedByPhysics(c)) continue;
            if (!Geometry.Penetration(probe, c.Shape, out var n, out float depth)) continue;
            if (n.Y >= PhysicsWorld.WalkableNormalY || n.Y <= -PhysicsWorld.WalkableNormalY) continue;
            deepest = MathF.Max(deepest, depth);
        }
        return deepest;
    }

    /// <summary>The vehicle's box without the part below the step height, turned by heading only (lean and pitch are looks).</summary>
    private WorldShape WallProbe(Vector3 p)
    {
        var size = box?.Size ?? new Vector3(1, 1, 2);
        var center = box?.Center ?? new Vector3(0, 0.5f, 0);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Transform.Deg2Rad);
        float bottom = center.Y - size.Y / 2 + StepHeight;
        float top = center.Y + size.Y / 2;
        float halfY = MathF.Max(0.05f, (top - bottom) / 2);
        var c = p + Vector3.Transform(new Vector3(center.X, 0, center.Z), rot) + new Vector3(0, (top + bottom) / 2, 0);
        return WorldShape.Box(c, Vector3.Transform(Vector3.UnitX, rot), Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rot),
            new Vector3(size.X / 2, halfY, size.Z / 2));
    }

    /// <summary>The ground top under the box's centre: a ray down from <paramref name="fromY"/> that ignores the vehicle itself.</summary>
    private bool GroundBelow(Vector3 p, float fromY, float reach, out float groundY, out Vector3 normal)
    {
        groundY = 0; normal = Vector3.UnitY;
        var centre = box?.Center ?? Vector3.Zero;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Transform.Deg2Rad);
        var at = p + Vector3.Transform(new Vector3(centre.X, 0, centre.Z), rot);
        if (!RayDown(new Vector3(at.X, fromY, at.Z), reach, out float d, out normal)) return false;
        groundY = fromY - d;
        return true;
    }

    private bool RayDown(Vector3 origin, float reach, out float distance, out Vector3 normal)
    {
        distance = reach; normal = Vector3.UnitY;
        bool found = false;
        var mask = new LayerMask(CollisionMask);
        var list = Engine.Physics.Colliders;
        var down = -Vector3.UnitY;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsTrigger || !mask.Contains(c.GameObject.Layer) || IsOwn(c) || IsMovedByPhysics(c)) continue;
            ref readonly var s = ref c.Shape;
            if (origin.X < s.Min.X || origin.X > s.Max.X || origin.Z < s.Min.Z || origin.Z > s.Max.Z || s.Min.Y > origin.Y) continue;
            if (!Geometry.Ray(s, origin, down, distance, out float d, out var n)) continue;
            if (n.Y < PhysicsWorld.WalkableNormalY) continue;
            distance = d;
            normal = n;
            found = true;
        }
        return found;
    }

    private bool IsOwn(Collider c)
    {
        var o = own;
        for (int i = 0; i < o.Length; i++) if (ReferenceEquals(o[i], c)) return true;
        return false;
    }

    /// <summary>People and loose things are pushed aside by physics rather than stopping the vehicle.</summary>
    private static bool IsMovedByPhysics(Collider c)
    {
        var b = c.AttachedRigidbody;
        return b != null && !b.IsKinematic;
    }

    private float BottomOffset() => box == null ? 0f : box.Center.Y - box.Size.Y / 2;

    private float MinSide()
    {
        var s = box?.Size ?? new Vector3(1, 1, 2);
        return MathF.Min(s.X, s.Z);
    }

    // ---- looks ----

    private void UpdateLooks(float dt)
    {
        float targetPitch;
        if (grounded)
        {
            // Nose along the ground: sample just ahead and behind the centre.
            float half = (box?.Size.Z ?? 2f) * 0.4f;
            var p = Transform.Position;
            var h = Heading;
            float from = p.Y + BottomOffset() + StepHeight + 0.5f;
            bool f = RayDown(new Vector3(p.X + h.X * half, from, p.Z + h.Z * half), StepHeight + 2f, out float df, out _);
            bool b = RayDown(new Vector3(p.X - h.X * half, from, p.Z - h.Z * half), StepHeight + 2f, out float db, out _);
            targetPitch = f && b ? MathF.Atan2(df - db, 2 * half) * Transform.Rad2Deg : pitch;
        }
        else
        {
            float along = MathF.Max(MathF.Abs(speed), 0.5f);
            targetPitch = Math.Clamp(MathF.Atan2(-verticalSpeed, along) * Transform.Rad2Deg, -35f, 35f);
        }
        pitch += (targetPitch - pitch) * KitMath.Damp(grounded ? 14f : 3f, dt);
        float top = MathF.Max(TopSpeedKmh / 3.6f, 0.1f);
        float lean = -steer * MaxLean * Math.Clamp(MathF.Abs(speed) / top, 0f, 1f);
        roll += (lean - roll) * KitMath.Damp(6f, dt);
    }

    private void ApplyRotation()
    {
        var q = Transform.FromEuler(new Vector3(pitch, yaw, roll));
        Transform.Rotation = q;
        lastRotation = Transform.Rotation;
        lastPosition = Transform.Position;
    }

    private void SyncBody()
    {
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
        if (body != null && body.IsKinematic) body.Velocity = IsFrozen ? Vector3.Zero : Velocity;
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
