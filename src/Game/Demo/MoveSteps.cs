using System.Numerics;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;

namespace Morvane.Game.Demo;

/// <summary>
/// Walks (or steers a stick-driven craft) to a point of the level root: stick X from the heading error, ±45° being
/// full lock, Y full forward (a quarter while facing more than 45° away), until within reach. A moving character within 2 m ahead is passed 45° to its side.
/// </summary>
internal sealed class WalkStep(float x, float z, float reach, Func<AutoDriver, bool>? until)
    : AutoStep($"walk to ({x:0.#}, {z:0.#})")
{
    private Platform.Core.Transform? steered;

    protected override IReadOnlyList<RoutePoint> Target { get; } = [new RoutePoint(new Vector3(x, 0, z))];

    public override void Begin(AutoDriver d) => steered = null;

    public override bool Tick(AutoDriver d)
    {
        if (until != null && until(d)) return true;
        var body = d.Walker;
        // The level took the walker over on the way (a mount, a zipline, a ride): this walk is over.
        if (steered != null && body != steered) return true;
        if (body == null) { d.StickOff(); return false; }
        steered = body;
        var goal = d.Root.TransformPoint(new Vector3(x, 0, z));
        var p = body.Position;
        var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
        if (to.Length() < reach) return true;
        var f = body.Forward;
        float heading = MathF.Atan2(f.X, f.Z);
        float want = MathF.Atan2(to.X, to.Y) + d.Sidestep(p, heading);
        float error = Auto.WrapDegrees((want - heading) * 180f / MathF.PI);
        // Facing well away, ease off and turn nearly on the spot, as a player would, instead of walking a wide circle.
        d.Stick(Math.Clamp(error / 45f, -1f, 1f), MathF.Abs(error) > 45f ? 0.25f : 1f);
        return false;
    }

    public override void End(AutoDriver d) => d.StickOff();
}

/// <summary>
/// Rides or drives to a point of the level root: accelerate held, steer keys while the heading is off by more than
/// a few degrees, brake to <c>turnSpeed</c> before a turn sharper than 45°, and brake early enough to arrive no
/// faster than <c>arriveSpeed</c> (a sharp corner follows); never faster than <c>maxSpeed</c> (among people, on a
/// flooded dip).
/// </summary>
internal sealed class RideStep(float x, float z, float reach, float arriveSpeed, float maxSpeed, Func<AutoDriver, bool>? until)
    : AutoStep($"ride to ({x:0.#}, {z:0.#})")
{
    public const float TurnSpeed = 8f;

    protected override IReadOnlyList<RoutePoint> Target { get; } = [new RoutePoint(new Vector3(x, 0, z))];

    public override bool Tick(AutoDriver d)
    {
        if (until != null && until(d)) return true;
        var vehicle = d.Vehicle;
        if (vehicle == null) { Keys(d, false, false, false, false); return false; }
        var goal = d.Root.TransformPoint(new Vector3(x, 0, z));
        var p = vehicle.Transform.Position;
        var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
        float dist = to.Length();
        if (dist < reach) return true;
        var f = vehicle.Heading;
        float error = Auto.WrapDegrees((MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI);
        float v = vehicle.Speed;
        bool early = v > arriveSpeed && dist < (v * v - arriveSpeed * arriveSpeed) / (2f * vehicle.BrakeDeceleration) + v * 0.3f;
        bool brake = (MathF.Abs(error) > 45f && v > TurnSpeed) || early || v > maxSpeed + 0.5f;
        bool gas = !brake && v < maxSpeed - 0.5f;
        Keys(d, gas, brake, error < -4f, error > 4f);
        return false;
    }

    private static void Keys(AutoDriver d, bool up, bool down, bool left, bool right)
    {
        d.Act(GameAction.MoveForward, up);
        d.Act(GameAction.MoveBack, down);
        d.Act(GameAction.MoveLeft, left);
        d.Act(GameAction.MoveRight, right);
    }

    public override void End(AutoDriver d) => Keys(d, false, false, false, false);
}

/// <summary>Brakes until the ridden vehicle has stopped (below 0.3 m/s).</summary>
internal sealed class StopStep() : AutoStep("brake to a stop")
{
    public override bool Tick(AutoDriver d)
    {
        var v = d.Vehicle;
        bool moving = v != null && MathF.Abs(v.Speed) > 0.3f;
        d.Act(GameAction.MoveBack, moving);
        return !moving;
    }

    public override void End(AutoDriver d) => d.Act(GameAction.MoveBack, false);
}
