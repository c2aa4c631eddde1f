using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Kits;

/// <summary>
/// The driving controls on a vehicle canvas: hold buttons for accelerate, brake and the two steering directions (each
/// worked by the pointer or its keys), plus a gamepad's right trigger (throttle), left trigger (brake) and left stick
/// (steering). It drives <see cref="Target"/>, asking <see cref="Resolve"/> for one whenever it has none that is live.
/// Nothing drives while the canvas is down, so a hidden control set never moves anything.
/// </summary>
public sealed class VehicleControls : Script
{
    private Canvas? canvas;
    private ArcadeVehicle? target;
    private float keySteer;

    /// <summary>How far below where its wheels last touched ground a vehicle counts as fallen out of the world.</summary>
    public const float FallDepth = 8f;

    // Where the vehicle driven now last stood on ground, and which way it faced there.
    private System.Numerics.Vector3 lastGround;
    private System.Numerics.Quaternion lastGroundRotation;
    private ArcadeVehicle? groundOf;

    /// <summary>How many times a vehicle that fell out of the world was put back on its way.</summary>
    public int FallBacks { get; private set; }

    public HoldButton? Accelerate { get; set; }
    public HoldButton? BrakeButton { get; set; }
    public HoldButton? Left { get; set; }
    public HoldButton? Right { get; set; }

    /// <summary>Finds the vehicle these controls belong to now; called only when there is no live target.</summary>
    public Func<ArcadeVehicle?>? Resolve { get; set; }

    /// <summary>How fast (per second) held steering keys swing the steering to full lock; letting go centres twice as fast.</summary>
    public float SteerRamp { get; set; } = 5f;

    /// <summary>Share of the pad stick's travel ignored around its centre.</summary>
    public float DeadZone { get; set; } = 0.18f;

    /// <summary>The vehicle driven now (null until one is found).</summary>
    public ArcadeVehicle? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target?.ReleaseInput();
            target = value;
            groundOf = null;
        }
    }

    /// <summary>True while the controls are on screen and may drive.</summary>
    public bool IsLive => canvas == null ? IsActiveAndEnabled : canvas.IsActiveAndEnabled;

    protected internal override void OnCreate() => canvas = GetComponentInParent<Canvas>();

    protected internal override void OnDisable()
    {
        target?.ReleaseInput();
        keySteer = 0;
    }

    /// <summary>
    /// Where the reset button puts the vehicle: a place on its way and the heading there (degrees about the vertical);
    /// null, or no answer, sets it upright where it stands.
    /// </summary>
    public Func<ArcadeVehicle, (System.Numerics.Vector3 Position, float Yaw)?>? ResetPlace { get; set; }

    /// <summary>Puts the target back on its way, facing along it, upright and stopped (the reset button).</summary>
    public void ResetVehicle()
    {
        var v = Live();
        if (v == null) return;
        (System.Numerics.Vector3 Position, float Yaw)? place = null;
        try { place = ResetPlace?.Invoke(v); }
        catch (Exception ex) { Engine.Log.Exception(this, "ResetPlace", ex); }
        if (place is { } p)
        {
            // From a little above, so it comes down on the ground there rather than inside it.
            var t = v.Transform;
            t.Position = new System.Numerics.Vector3(p.Position.X, MathF.Max(t.Position.Y, p.Position.Y) + 1f, p.Position.Z);
            t.Rotation = Transform.FromEuler(new System.Numerics.Vector3(0, p.Yaw, 0));
        }
        v.ResetUpright();
    }

    private ArcadeVehicle? Live()
    {
        if (target != null && (target.IsDestroyed || !target.IsActiveAndEnabled)) Target = null;
        if (target == null && Resolve != null)
        {
            try { Target = Resolve(); }
            catch (Exception ex) { Engine.Log.Exception(this, "Resolve", ex); Resolve = null; }
        }
        return target;
    }

    protected internal override void OnUpdate()
    {
        if (!IsLive)
        {
            if (target != null) { target.ReleaseInput(); keySteer = 0; }
            return;
        }
        var v = Live();
        if (v == null) return;
        if (WatchFall(v)) return;
        var input = Engine.Input;
        float dt = Engine.Time.UnscaledDeltaTime;

        float throttle = Accelerate is { IsHeld: true } ? 1f : 0f;
        float brake = BrakeButton is { IsHeld: true } ? 1f : 0f;
        float keys = (Right is { IsHeld: true } ? 1f : 0f) - (Left is { IsHeld: true } ? 1f : 0f);
        float rate = keys == 0 || MathF.Sign(keys) != MathF.Sign(keySteer) ? SteerRamp * 2f : SteerRamp;
        keySteer = MoveTowards(keySteer, keys, rate * dt);
        float steerAxis = keySteer;

        if (input.GamepadConnected)
        {
            throttle = MathF.Max(throttle, Clean(input.GamepadRightTrigger));
            brake = MathF.Max(brake, Clean(input.GamepadLeftTrigger));
            float x = float.IsFinite(input.GamepadLeftStick.X) ? Math.Clamp(input.GamepadLeftStick.X, -1f, 1f) : 0f;
            float ax = MathF.Abs(x);
            float pad = ax <= DeadZone ? 0f : MathF.Sign(x) * (ax - DeadZone) / (1f - DeadZone);
            if (MathF.Abs(pad) > MathF.Abs(steerAxis)) steerAxis = pad;
        }

        v.Throttle = throttle;
        v.Brake = brake;
        v.Steer = steerAxis;
    }

    /// <summary>
    /// A vehicle that drops through a gap in the world (a cut's edge, a ramp beside a slab) would fall for ever with
    /// the player inside it: once it is well below where it last had ground, it is put back on its way as the reset
    /// button puts it, from where it left the ground, and the clock runs on.
    /// </summary>
    private bool WatchFall(ArcadeVehicle v)
    {
        var t = v.Transform;
        if (groundOf != v || v.IsGrounded)
        {
            lastGround = t.Position;
            lastGroundRotation = t.Rotation;
            groundOf = v;
            return false;
        }
        if (t.Position.Y >= lastGround.Y - FallDepth) return false;
        Engine.Log.Warning($"{v.GameObject.Name} fell out of the world below {lastGround.Y:0.0}: put back on its way");
        FallBacks++;
        t.Position = lastGround;
        t.Rotation = lastGroundRotation;
        ResetVehicle();
        lastGround = t.Position;
        return true;
    }

    private float Clean(float t) => float.IsFinite(t) && t > 0.05f ? MathF.Min(1f, t) : 0f;

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
