/*
 * Drives an ArcadeVehicle frame by frame in a headless host and checks where it ends up, how fast
 * it goes and which way it faces. Scene builds open ground, whatever the test adds and a vehicle
 * tagged "Player", then starts the scene, so the vehicle it returns is already live. Tests set
 * Throttle, Brake, Steer or Speed directly, step the host and read the Transform. Distances are in
 * metres and Speed in m/s, while TopSpeedKmh and SpeedKmh are in km/h. The vehicle's origin rides
 * 0.5 m above its underside, so a y of 0.5 means standing on the ground.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.Physics;

namespace Morvane.Platform.Tests.Kits;

public class ArcadeVehicleTests
{
    /// <summary>
    /// Counts entries by colliders tagged "Player", the tag Scene gives the vehicle, so other
    /// bodies touching the zone do not count.
    /// </summary>
    private sealed class Seen : Script
    {
        public int Entered;
        protected internal override void OnTriggerEnter(Collider other) { if (other.CompareTag("Player")) Entered++; }
    }

    /// <summary>A vehicle on open ground with whatever else the test puts there.</summary>
    private static (HeadlessHost Host, ArcadeVehicle Vehicle) Scene(int frameRate, Vector3 size, float topKmh, Action? world = null,
        Vector3? start = null, float yaw = 0)
    {
        // Assigned inside the scene callback, which runs at host.Start, so it is null until then.
        ArcadeVehicle v = null!;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = TestHost.NewDataDir(),
            FrameRate = frameRate,
            Scenes = r => r.Add("Test", _ =>
            {
                Kit.Ground(600f);
                // Runs inside the scene callback, so what the test creates here belongs to the
                // same scene as the vehicle.
                world?.Invoke();
                var go = new GameObject("Vehicle") { Tag = "Player" };
                go.Transform.Position = start ?? new Vector3(0, 0.5f, 0);
                go.Transform.EulerAngles = new Vector3(0, yaw, 0);
                var box = go.AddComponent<BoxCollider>();
                box.Size = size;
                // Puts the underside at local y -0.5 whatever the height: a van 2 m tall gets
                // centre 0.5 and spans -0.5 to 1.5. At the default start height of 0.5 it just
                // touches the ground.
                box.Center = new Vector3(0, size.Y / 2 - 0.5f, 0);
                go.AddComponent<Rigidbody>();
                v = go.AddComponent<ArcadeVehicle>();
                v.TopSpeedKmh = topKmh;
            }),
        });
        host.Start("Test");
        return (host, v);
    }

    /// <summary>
    /// Width, height and length; the nose is half the length ahead of the origin, 2.5 m for the
    /// van.
    /// </summary>
    private static readonly Vector3 Van = new(2.2f, 2f, 5f), Board = new(0.25f, 1.6f, 0.8f), Bike = new(0.4f, 1.6f, 1.7f);

    public static TheoryData<int, string, float> WallCases()
    {
        var d = new TheoryData<int, string, float>();
        // Low frame rates are the hard case: a van at 80 km/h covers about 2.2 m in one frame at
        // 10 fps, far more than the 0.1 m thickness of the fence.
        foreach (int fps in new[] { 10, 30, 144 })
        {
            d.Add(fps, "van", 0f);
            d.Add(fps, "van", 35f);
            d.Add(fps, "board", 0f);
            d.Add(fps, "bike", 20f);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(WallCases))]
    public void At_full_speed_into_a_thin_wall_it_never_ends_up_inside_or_beyond_it(int fps, string kind, float yaw)
    {
        var (size, top) = kind switch { "van" => (Van, 80f), "board" => (Board, 36f), _ => (Bike, 43.2f) };
        BoxCollider wall = null!;
        // The fence's near face is at z 29.95. It is 400 m wide, so a vehicle sliding along it for
        // the whole run cannot slip round the end.
        var (host, v) = Scene(fps, size, top, () => wall = Kit.Box("Fence", new Vector3(0, 0.5f, 30), new Vector3(400, 1f, 0.1f)), yaw: yaw);
        using var _ = host;
        // Starts at top speed (80 km/h is 22.2 m/s), so no time goes on accelerating. Even the
        // board, at 10 m/s, meets the fence after about 3 s of the 4 s run.
        v.Speed = top / 3.6f;
        v.Throttle = 1;
        var own = v.GetComponent<BoxCollider>()!;
        float farthest = float.MinValue;
        for (int frame = 0; frame < fps * 4; frame++)
        {
            host.Step();
            var b = own.Bounds;
            farthest = MathF.Max(farthest, b.Max.Z);
            // The turned box's bounds reach a little past its corners; its corners are what must stay short of the fence.
            Assert.True(Corners(v.Transform, size).All(c => c.Z < 29.95f + 0.002f), $"frame {frame}: a corner passed into the fence, at {v.Transform.Position}");
        }
        Assert.True(v.ImpactCount >= 1, "no impact was reported");
        Assert.True(v.Transform.Position.Z < 30, "the vehicle ended beyond the fence");
        // Head-on, the fence takes all the speed. At a slant the part along the fence must
        // survive, which shows as sideways travel in x.
        if (yaw == 0) Assert.True(MathF.Abs(v.Speed) < 0.5f, $"head-on it should have stopped, speed {v.Speed}");
        else Assert.True(MathF.Abs(v.Transform.Position.X) > 10f, "at a slant it should slide along the fence");
    }

    /// <summary>
    /// The four footprint corners in world space, taken at the height of the origin. That is enough
    /// here because the caller compares z alone and the vehicle is turned by yaw.
    /// </summary>
    private static IEnumerable<Vector3> Corners(Transform t, Vector3 size)
    {
        var h = size / 2;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                yield return t.TransformPoint(new Vector3(sx * h.X, 0, sz * h.Z));
    }

    [Fact]
    public void Throttle_reaches_top_speed_and_steering_narrows_as_it_goes_faster()
    {
        var (host, v) = Scene(60, Van, 80f);
        using var _ = host;
        v.Throttle = 1;
        host.Run(8f);
        // The upper limit leaves room for rounding but not for overshooting the top speed.
        Assert.InRange(v.SpeedKmh, 79.5f, 80.001f);

        // Steers fully for half a second from the given speed and returns degrees per second. The
        // difference is wrapped into 0 to 360 first: from 350° to 30° gives -320, then 40, then
        // 80°/s. Steer is released afterwards so the next measurement does not start with it held.
        float TurnPerSecond(float speed)
        {
            v.Speed = speed;
            v.Steer = 1;
            float before = v.Transform.EulerAngles.Y;
            host.Run(0.5f);
            float after = v.Transform.EulerAngles.Y;
            v.Steer = 0;
            return ((after - before) % 360f + 360f) % 360f / 0.5f;
        }
        // With the throttle still held, the parked measurement would drive off and turn like a
        // moving van.
        v.Throttle = 0;
        float slow = TurnPerSecond(4f), fast = TurnPerSecond(22f), parked = TurnPerSecond(0f);
        Assert.True(slow > 80 && fast < 60 && fast > 20, $"turn rates slow {slow}, fast {fast}");
        Assert.True(parked < 1f, $"a standing van turned {parked}°/s");
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]      // a board without the kick turn stands as a van does
    [InlineData(90f, 40f, 95f)]   // kicked round on its tail (the steering eases in over the first moments)
    public void A_standing_board_turns_only_by_its_kick_turn_rate(float standing, float min, float max)
    {
        var (host, v) = Scene(60, Board, 36f);
        using var _ = host;
        v.StandingTurnRate = standing;
        host.Run(0.2f);
        v.Steer = 1;
        float before = v.Transform.EulerAngles.Y;
        host.Run(0.5f);
        // Wrapped as in TurnPerSecond. The easing is why a 90°/s rate may average as little as 40
        // over this half second.
        float turned = ((v.Transform.EulerAngles.Y - before) % 360f + 360f) % 360f / 0.5f;
        Assert.InRange(turned, min, max);
        // The turn must happen on the spot, without the vehicle gaining speed.
        Assert.Equal(0f, v.Speed);
    }

    [Fact]
    public void Brake_stops_it_then_reverses_only_once_it_has_stood_still()
    {
        var (host, v) = Scene(60, Bike, 43.2f);
        using var _ = host;
        v.Speed = 10;
        v.Brake = 1;
        host.Run(0.5f);
        // From 10 m/s this asks for at least 7 m/s shed in half a second, without passing through
        // zero into reverse.
        Assert.InRange(v.Speed, 0f, 3f);
        // The exact comparison works because braking has to land on zero, not jump across it.
        Assert.True(host.RunUntil(() => v.Speed == 0, 1f));
        host.Run(0.1f);
        Assert.Equal(0f, v.Speed);   // a tap that stops never backs away at once
        host.Run(3f);
        Assert.True(v.Speed < -1f, $"holding the brake at a standstill should reverse, speed {v.Speed}");
        // Speed is negative here, yet SpeedKmh must read as a positive size within the reverse
        // limit.
        Assert.InRange(v.SpeedKmh, 0f, v.ReverseTopSpeedKmh + 0.01f);
        float z = v.Transform.Position.Z;
        // The vehicle first rolled forward from z 0 while braking, so it must have backed past its
        // starting point.
        Assert.True(z < -1f, "reversing should move it backwards");
        v.Brake = 0;
        v.Throttle = 1;
        host.Run(1f);
        Assert.True(v.Speed > 0, "throttle after reversing should drive forward again");
    }

    [Fact]
    public void A_ramp_throws_it_into_the_air_and_it_lands_under_gravity_farther_on()
    {
        // A 24° kicker whose lip is 1.5 m up at z 20; flat ground beyond.
        float run = 1.5f / MathF.Tan(24f * MathF.PI / 180f);
        var (host, v) = Scene(60, Board, 36f, () =>
        {
            // Length of the slope itself: a run of about 3.37 m and a rise of 1.5 m give about
            // 3.69 m.
            float len = MathF.Sqrt(run * run + 1.5f * 1.5f);
            var rot = Transform.LookRotation(new Vector3(0, 1.5f, run), Vector3.UnitY);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var go = new GameObject("Kicker");
            // Starts from the middle of the sloping surface and goes half the box's 1 m thickness
            // down along its normal, so the top face, not the centre, forms the ramp from the
            // ground to the lip.
            go.Transform.Position = new Vector3(0, 0.75f, 20 - run / 2) - up * 0.5f;
            go.Transform.Rotation = rot;
            go.AddComponent<BoxCollider>().Size = new Vector3(6, 1, len);
        });
        using var _ = host;
        v.Speed = 10;
        v.Throttle = 1;
        float peak = 0; bool flew = false; float landedAt = float.NaN;
        v.Landed += _ => landedAt = v.Transform.Position.Z;
        // NaN means not landed yet; the Landed handler ends the loop, with 240 frames (4 s) as the
        // limit.
        for (int i = 0; i < 240 && float.IsNaN(landedAt); i++)
        {
            host.Step();
            float bottom = v.Transform.Position.Y - 0.5f;
            peak = MathF.Max(peak, bottom);
            if (!v.IsGrounded) flew = true;
            // The ramp starts near z 16.6, so this covers the approach and the first part of the
            // climb, stopping 2 m short of the lip.
            if (v.Transform.Position.Z < 18) Assert.True(v.IsGrounded, "it left the ground on the ramp itself");
        }
        Assert.True(flew, "the lip never threw it into the air");
        Assert.True(peak > 1.9f, $"the jump peaked at {peak} m, hardly above the 1.5 m lip");
        // v²·2·tan(24°)/g from the lip, at 10 m/s, is about 9 m; landing on flat ground below the lip carries farther.
        Assert.InRange(landedAt - 20f, 8.5f, 14f);
        Assert.True(v.IsGrounded);
        Assert.InRange(v.Transform.Position.Y - 0.5f, -0.01f, 0.01f);
    }

    [Fact]
    public void Reset_stands_it_upright_where_it_is_on_the_ground_and_stopped()
    {
        var (host, v) = Scene(60, Van, 80f);
        using var _ = host;
        v.Speed = 15;
        host.Run(1f);
        var at = v.Transform.Position;
        v.Transform.Rotation = Transform.FromEuler(new Vector3(70, 130, 160));
        // Sunk 0.4 m as well as tipped over, so the reset has to find the ground height again and
        // not just straighten the rotation.
        v.Transform.Position = at + new Vector3(0, -0.4f, 0);
        v.ResetUpright();
        var e = v.Transform.EulerAngles;
        Assert.True(Vector3.Dot(v.Transform.Up, Vector3.UnitY) > 0.999f, $"not upright: {e}");
        Assert.Equal(0f, v.Speed);
        Assert.InRange(v.Transform.Position.Y, 0.49f, 0.51f);
        Assert.InRange(Vector2.Distance(new(v.Transform.Position.X, v.Transform.Position.Z), new(at.X, at.Z)), 0f, 0.01f);
        // Runs on to show that the pose holds and does not sink or bounce afterwards.
        host.Run(0.5f);
        Assert.InRange(v.Transform.Position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void Frozen_by_its_body_it_holds_still_and_a_static_trigger_still_sees_it()
    {
        Seen seen = null!;
        var (host, v) = Scene(60, Bike, 43.2f, () =>
        {
            // The zone spans z 9 to 15 and starts at ground level, straight ahead of the bike.
            var zone = Kit.Box("Goal", new Vector3(0, 1.5f, 12), new Vector3(6, 3, 6), trigger: true);
            seen = zone.GameObject.AddComponent<Seen>();
        });
        using var _ = host;
        var body = v.GetComponent<Rigidbody>()!;
        // Scene adds a plain Rigidbody and does not set this itself.
        Assert.True(body.IsKinematic);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        v.Throttle = 1;
        host.Run(1f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.InRange(v.Transform.Position.Z, -0.001f, 0.001f);
        body.Constraints = RigidbodyConstraints.None;
        // The throttle is still held from before, so lifting the constraints is enough to set it
        // moving.
        host.Run(2.5f);
        Assert.True(v.Transform.Position.Z > 9f);
        // One entry in all: staying inside the zone must not count again.
        Assert.Equal(1, seen.Entered);
    }
}
