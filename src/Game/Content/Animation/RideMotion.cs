/*
 * Moves the visible parts of a craft each frame and leaves its driving alone. RideMotion gathers
 * the wheels and, on a bike, the rider's animator in OnStart; OnUpdate then reads speed, throttle
 * and steering from the ArcadeVehicle to turn the wheels and feed the animator. Bob sways a child
 * called Hull around the position it had at the start. Each does nothing when the vehicle
 * component or hull it needs is absent.
 */
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Content.Animation;

/// <summary>
/// A ridden vehicle's life: wheels turn with its speed, and a bike's rider pedals while the throttle is held and leans
/// with the steering. Looks only.
/// </summary>
public sealed class RideMotion : Script
{
    private ArcadeVehicle? vehicle;
    private Transform[] wheels = Array.Empty<Transform>();
    private float[] radius = Array.Empty<float>();
    private Animator? rider;
    private float spin;

    protected override void OnStart()
    {
        vehicle = GetComponent<ArcadeVehicle>();
        var found = new List<Transform>();
        Collect(Transform, found);
        wheels = found.ToArray();
        radius = new float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) radius[i] = wheels[i].GameObject.Name.StartsWith("WheelF", StringComparison.Ordinal) || wheels[i].GameObject.Name.StartsWith("WheelB", StringComparison.Ordinal) ? 0.35f : 0.4f;
        var r = Transform.Find("Body/Rider");
        if (r != null && vehicle is { Kind: VehicleKind.Bike })
        {
            rider = r.GameObject.GetComponent<Animator>() ?? r.GameObject.AddComponent<Animator>();
            rider.Controller ??= AnimatorKit.BikeRider();
        }
    }

    /// <summary>
    /// Searches below a match as well, so wheels are found at any depth.
    /// </summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name.StartsWith("Wheel", StringComparison.Ordinal)) into.Add(c);
            Collect(c, into);
        }
    }

    protected override void OnUpdate()
    {
        if (vehicle == null) return;
        float dt = Engine.Time.DeltaTime;
        // Degrees turned by a wheel of radius 0.35: at speed 3.5 that is 10 radians, or about
        // 573°, a second.
        spin = (spin + vehicle.Speed * dt / 0.35f * Transform.Rad2Deg) % 360f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var e = wheels[i].LocalEulerAngles;
            wheels[i].LocalEulerAngles = new Vector3(spin * 0.35f / radius[i], e.Y, e.Z);
        }
        if (rider != null)
        {
            // Pedal is also set below speed 0.5 in either direction, so it clears only when the
            // bike rolls faster without forward throttle.
            rider.SetBool("Pedal", vehicle.Throttle > 0 || MathF.Abs(vehicle.Speed) < 0.5f);
            rider.SetFloat(AnimNames.Horizontal, vehicle.Steer);
        }
    }
}

/// <summary>A floating craft's gentle bob and roll on the water, on its hull only so the body itself stays level.</summary>
public sealed class Bob : Script
{
    private Transform? hull;
    private Vector3 rest;
    private float phase;

    protected override void OnStart()
    {
        hull = Transform.Find("Hull");
        if (hull != null) rest = hull.LocalPosition;
    }

    protected override void OnUpdate()
    {
        if (hull == null) return;
        phase += Engine.Time.DeltaTime;
        // Offset from the stored rest, not from the current position, so the bob cannot drift.
        hull.LocalPosition = rest + new Vector3(0, 0.05f * MathF.Sin(phase * 2.1f), 0);
        hull.LocalEulerAngles = new Vector3(1.5f * MathF.Sin(phase * 1.3f), 0, 2.5f * MathF.Sin(phase * 1.7f));
    }
}
