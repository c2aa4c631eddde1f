using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Platform.Kits;

/// <summary>
/// The on-screen joystick: a script on a UI object (the base image) with a thumb image child.
/// Its axis (x right, y forward, each −1..1) comes from whichever input is pushed furthest this frame: a pointer drag
/// that began on the widget, the move actions (WASD / arrow keys by default, ramped), a gamepad's left stick (with a dead zone) or the engine's
/// virtual stick. The X axis turns <see cref="XAxisTarget"/> about the vertical at <see cref="TurnSpeed"/>; the Y axis
/// moves <see cref="YAxisTarget"/> along its own horizontal facing at <see cref="ForwardSpeed"/> ×
/// <see cref="SpeedMultiplier"/>. A target with a dynamic rigid body is walked by its velocity, so physics stops it at
/// walls and lifts it up ramps; any other target is moved directly and kept on the ground by a downward ray.
/// The axis follows input in real time (the thumb stays alive during a pause); moves use game time, so time scale 0
/// freezes them. Switching <see cref="Behaviour.Enabled"/> off (or hiding the object) centres the stick, ends the move
/// and stops the bodies.
/// </summary>
public sealed class Joystick : Script
{
    public const string DefaultStickName = "joystick";

    private readonly JoystickListeners<JoystickMovedHandler> moved = new();
    private readonly JoystickListeners<JoystickMoveEndedHandler> moveEnded = new();

    private Transform? xTarget, yTarget;
    private Vector2 axis, keyAxis;
    private bool moving;
    private bool dragging;
    private RectTransform? thumb;
    private Vector2 thumbRest;
    private bool thumbRestKnown;
    private float forwardSpeed = 5f, turnSpeed = 120f, speedMultiplier = 1f;
    private float verticalAxisGravity = 10f, keyRamp = 8f, deadZone = 0.2f;

    /// <summary>The joystick created last in the running engine; the game resets "the current stick" through it. Cleared when it goes.</summary>
    public static Joystick? Current => current.ValueOrInitial;

    private static readonly EngineLocal<Joystick?> current = new();

    /// <summary>The name the notifications carry. (The object's own name stays <see cref="Component.Name"/>.)</summary>
    public string StickName { get; set; } = DefaultStickName;

    /// <summary>Raised every frame the stick is off its centre, after the axis is updated and before the targets move.</summary>
    public event JoystickMovedHandler Moved { add => moved.Add(value); remove => moved.Remove(value); }

    /// <summary>Raised once when the stick returns to its centre (released, reset or switched off).</summary>
    public event JoystickMoveEndedHandler MoveEnded { add => moveEnded.Add(value); remove => moveEnded.Remove(value); }

    /// <summary>The transform the X axis turns; null turns nothing.</summary>
    public Transform? XAxisTarget
    {
        get => xTarget;
        set => xTarget = value;
    }

    /// <summary>The transform the Y axis moves forward; a body left behind by a change stops walking.</summary>
    public Transform? YAxisTarget
    {
        get => yTarget;
        set
        {
            if (yTarget == value) return;
            StopBody(yTarget);
            yTarget = value;
        }
    }

    /// <summary>Degrees per second of turn at full X axis.</summary>
    public float TurnSpeed { get => turnSpeed; set => turnSpeed = Finite(value, 0f); }

    /// <summary>Metres per second of forward motion at full Y axis (the run toggle changes it).</summary>
    public float ForwardSpeed { get => forwardSpeed; set => forwardSpeed = Finite(value, 0f); }

    /// <summary>Scales the forward speed (a run button can set 2); negative values count as 0.</summary>
    public float SpeedMultiplier { get => speedMultiplier; set => speedMultiplier = MathF.Max(0f, Finite(value, 1f)); }

    /// <summary>
    /// How fast, in axis units per second, the Y axis falls back towards the input once the input eases off, is
    /// released or swings to the other side: at 10 a full push settles to rest in a tenth of a second, so a walker or boat glides to a stop instead
    /// of halting dead. 0 or less, or infinity, snaps it back at once. The X axis always follows the input at once,
    /// so a turn never overshoots the heading the player let go at. Reset and switching off centre the stick at once.
    /// </summary>
    public float VerticalAxisGravity { get => verticalAxisGravity; set => verticalAxisGravity = float.IsNaN(value) ? 0f : value; }

    /// <summary>Axis units per second a held or released key moves its axis, so digital keys feel like a stick.</summary>
    public float KeyRamp { get => keyRamp; set => keyRamp = Finite(value, 8f); }

    /// <summary>Share of the gamepad stick's travel ignored around its centre (a resting pad never drifts the player).</summary>
    public float GamepadDeadZone { get => deadZone; set => deadZone = Math.Clamp(Finite(value, 0.2f), 0f, 0.95f); }

    /// <summary>Layers the ground ray of a target without a rigid body sees.</summary>
    public int GroundMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>How far above its feet the ground ray of a target without a body starts (the step it may climb).</summary>
    public float StepHeight { get; set; } = 0.5f;

    /// <summary>How far below its feet such a target still finds ground; beyond that it keeps its height.</summary>
    public float GroundSnap { get; set; } = 1f;

    /// <summary>The thumb image; the first child with a rect transform when not set.</summary>
    public RectTransform? Thumb { get => thumb; set { thumb = value; thumbRestKnown = false; } }

    /// <summary>
    /// This frame's axis: x right, y forward, each −1..1. A drag, the keys and the pad stay within the unit circle
    /// (a diagonal is no faster than straight); the virtual stick is passed on as set.
    /// </summary>
    public Vector2 Axis => axis;

    /// <summary>True when the keys (not a drag, the pad or a virtual stick) steered last: they turn in full steps.</summary>
    public bool SteeredByKeys { get; private set; }
    public float Horizontal => axis.X;
    public float Vertical => axis.Y;

    /// <summary>True from the first frame the stick is off its centre until the move-ended notification.</summary>
    public bool IsMoving => moving;

    /// <summary>A pointer drag that started on the widget is holding the stick.</summary>
    public bool IsDragged => dragging;

    protected internal override void OnCreate()
    {
        current[Engine] = this;
        if (thumb == null)
        {
            var t = Transform;
            for (int i = 0; i < t.ChildCount && thumb == null; i++) thumb = t.GetChild(i).GameObject.GetComponent<RectTransform>();
        }
    }

    protected internal override void OnDisable() => Centre();

    protected internal override void OnDestroy()
    {
        if (current[Engine] == this) current[Engine] = null;
        moved.Clear();
        moveEnded.Clear();
    }

    /// <summary>Thumb to the centre, axes to 0, an ongoing drag dropped, driven bodies stopped; move-ended if it was moving.</summary>
    public void Reset() => Centre();

    private void Centre()
    {
        dragging = false;
        keyAxis = Vector2.Zero;
        axis = Vector2.Zero;
        PlaceThumb();
        StopBody(yTarget);
        if (moving)
        {
            moving = false;
            RaiseMoveEnded();
        }
    }

    protected internal override void OnUpdate()
    {
        var input = Engine.Input;
        float realDt = Engine.Time.UnscaledDeltaTime;
        UpdateAxis(input, realDt);
        PlaceThumb();

        if (axis != Vector2.Zero)
        {
            moving = true;
            RaiseMoved();
        }
        else if (moving)
        {
            moving = false;
            StopBody(yTarget);
            RaiseMoveEnded();
        }
        // A listener may have switched the stick off or reset it; then nothing moves this frame.
        if (!IsActiveAndEnabled || !moving) return;

        float dt = Engine.Time.DeltaTime;
        if (dt <= 0) return;
        Turn(axis.X, dt);
        Walk(axis.Y, dt);
    }

    // ---- input ----

    private void UpdateAxis(InputState input, float realDt)
    {
        Vector2 raw = Vector2.Zero;
        Pick(ref raw, DragInput(input));
        var keys = KeyInput(input, realDt);
        Pick(ref raw, keys);
        if (input.GamepadConnected) Pick(ref raw, PadInput(input.GamepadLeftStick));
        if (input.VirtualStick is { } v) Pick(ref raw, ClampComponents(Sanitize(v)));
        // Which source steers, kept while the stick rests so a follower's settle matches the last steering.
        if (raw != Vector2.Zero) SteeredByKeys = raw == keys;

        float y = raw.Y;
        float g = verticalAxisGravity;
        bool easing = MathF.Abs(y) < MathF.Abs(axis.Y) || (y != 0 && MathF.Sign(y) != MathF.Sign(axis.Y) && axis.Y != 0);
        if (easing && g > 0 && float.IsFinite(g)) y = MoveTowards(axis.Y, y, g * realDt);
        axis = new Vector2(raw.X, y);
    }

    /// <summary>Input sources don't add up: the one pushed furthest wins, so two half pushes never make a full one.</summary>
    private static void Pick(ref Vector2 best, Vector2 candidate)
    {
        if (candidate.LengthSquared() > best.LengthSquared()) best = candidate;
    }

    private Vector2 DragInput(InputState input)
    {
        if (input.PointerPressed && !dragging && PressedOnWidget(input)) dragging = true;
        if (!dragging) return Vector2.Zero;
        if (!input.PointerDown)
        {
            dragging = false;
            return Vector2.Zero;
        }
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) { dragging = false; return Vector2.Zero; }
        var screen = rt.ScreenRect;
        float radius = MathF.Min(screen.Width, screen.Height) * 0.5f;
        if (!(radius > 0)) return Vector2.Zero;
        var offset = (input.Pointer - screen.Center) / radius;
        // Screen y runs down; the stick's y is forward, which is up on the widget.
        return ClampLength(new Vector2(offset.X, -offset.Y));
    }

    private bool PressedOnWidget(InputState input)
    {
        if (!input.PointerPresent) return false;
        var overlay = Engine.TryService<OverlayLayer>();
        if (overlay != null && overlay.Blocks(input.Pointer)) return false;
        var hit = Engine.Ui.TargetAt(input.Pointer);
        return hit != null && hit.Transform.IsChildOf(Transform);
    }

    private Vector2 KeyInput(InputState input, float realDt)
    {
        // Once a button has keyboard focus the arrows move the focus, so only the keys that do not still walk.
        bool navigating = Engine.Ui.Focused != null;
        float x = (Held(input, GameAction.MoveRight, navigating) ? 1 : 0) - (Held(input, GameAction.MoveLeft, navigating) ? 1 : 0);
        float y = (Held(input, GameAction.MoveForward, navigating) ? 1 : 0) - (Held(input, GameAction.MoveBack, navigating) ? 1 : 0);
        var target = ClampLength(new Vector2(x, y));
        float step = keyRamp > 0 ? keyRamp * realDt : float.PositiveInfinity;
        keyAxis = new Vector2(MoveTowards(keyAxis.X, target.X, step), MoveTowards(keyAxis.Y, target.Y, step));
        return keyAxis;
    }

    private static bool Held(InputState input, GameAction a, bool navigating)
    {
        if (!navigating) return input.IsDown(a);
        if (input.IsDriven(a)) return true;
        var bindings = input.Bindings;
        foreach (var k in bindings.Keys(a))
            if (input.IsDown(k) && !bindings.IsBound(GameAction.NavigateUp, k) && !bindings.IsBound(GameAction.NavigateDown, k)
                && !bindings.IsBound(GameAction.NavigateLeft, k) && !bindings.IsBound(GameAction.NavigateRight, k)) return true;
        foreach (var b in bindings.Pads(a)) if (input.IsDown(b)) return true;
        return false;
    }

    /// <summary>Pads report y down (as the hardware does); the stick's y is forward.</summary>
    private Vector2 PadInput(Vector2 stick)
    {
        stick = ClampLength(ClampComponents(Sanitize(stick)));
        float len = stick.Length();
        if (len <= deadZone) return Vector2.Zero;
        float scaled = (len - deadZone) / (1f - deadZone);
        var v = stick / len * scaled;
        return new Vector2(v.X, -v.Y);
    }

    private void PlaceThumb()
    {
        var t = thumb;
        if (t == null || t.IsDestroyed) return;
        if (!thumbRestKnown) { thumbRest = t.AnchoredPosition; thumbRestKnown = true; }
        var rt = GameObject.GetComponent<RectTransform>();
        float radius = rt == null ? 0 : MathF.Min(rt.Size.X, rt.Size.Y) * 0.5f;
        // Anchored positions run y down too.
        t.AnchoredPosition = thumbRest + new Vector2(axis.X, -axis.Y) * radius;
    }

    // ---- moves ----

    private void Turn(float x, float dt)
    {
        var t = xTarget;
        if (t == null || t.IsDestroyed || x == 0) return;
        float radians = turnSpeed * x * dt * Transform.Deg2Rad;
        // A positive angle about +y turns forward (+z) towards right (+x) in these coordinates.
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians) * t.Rotation);
    }

    private void Walk(float y, float dt)
    {
        var t = yTarget;
        if (t == null || t.IsDestroyed) return;
        var f = t.Forward;
        var dir = new Vector3(f.X, 0, f.Z);
        float len = dir.Length();
        // Facing straight up or down has no walking direction.
        dir = len > 1e-5f ? dir / len : Vector3.Zero;
        float speed = forwardSpeed * speedMultiplier * y;

        var body = DynamicBody(t);
        if (body != null)
        {
            // Velocity rather than teleporting: physics then stops the body at walls, lifts it up ramps and lets
            // gravity keep it on the ground. Vertical speed is left to physics.
            var v = body.Velocity;
            body.Velocity = new Vector3(dir.X * speed, v.Y, dir.Z * speed);
            return;
        }
        if (speed == 0) return;
        var p = t.Position + dir * (speed * dt);
        t.Position = FollowGround(t, p);
    }

    /// <summary>Where <paramref name="p"/> stands on the ground below it; unchanged when no ground is within reach.</summary>
    private Vector3 FollowGround(Transform t, Vector3 p)
    {
        if (GroundMask == 0) return p;
        float up = MathF.Max(0, StepHeight), reach = up + MathF.Max(0, GroundSnap);
        if (!(reach > 0)) return p;
        var origin = new Vector3(p.X, p.Y + up, p.Z);
        // The ray may meet the target's own colliders first; look again from just below them.
        for (int tries = 0; tries < 4 && reach > 0; tries++)
        {
            if (!Engine.Physics.Raycast(origin, -Vector3.UnitY, reach, GroundMask, out var hit)) return p;
            if (hit.Collider != null && hit.Collider.Transform.IsChildOf(t))
            {
                float skip = hit.Distance + 1e-3f;
                origin.Y -= skip;
                reach -= skip;
                continue;
            }
            if (hit.Normal.Y < PhysicsWorld.WalkableNormalY) return p;
            return new Vector3(p.X, hit.Point.Y, p.Z);
        }
        return p;
    }

    private static Rigidbody? DynamicBody(Transform t)
    {
        var b = t.GameObject.GetComponent<Rigidbody>();
        return b != null && !b.IsKinematic && t.GameObject.ActiveInHierarchy ? b : null;
    }

    private static void StopBody(Transform? t)
    {
        if (t == null || t.IsDestroyed) return;
        var b = DynamicBody(t);
        if (b != null) b.Velocity = new Vector3(0, b.Velocity.Y, 0);
    }

    // ---- notifications ----

    private void RaiseMoved()
    {
        var list = moved.Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](StickName, axis); }
            catch (Exception ex) { moved.Failed(this, list[i], "Joystick.Moved", ex); }
        }
    }

    private void RaiseMoveEnded()
    {
        var list = moveEnded.Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](StickName); }
            catch (Exception ex) { moveEnded.Failed(this, list[i], "Joystick.MoveEnded", ex); }
        }
    }

    // ---- helpers ----

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    private static Vector2 ClampLength(Vector2 v)
    {
        float sq = v.LengthSquared();
        return sq > 1f ? v / MathF.Sqrt(sq) : v;
    }

    private static Vector2 ClampComponents(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    private static Vector2 Sanitize(Vector2 v) =>
        new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 0);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
