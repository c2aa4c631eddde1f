/*
 * Checks that BikeCamera trails, looks at and lets go of its target, by comparing it with a chase
 * pose worked out separately in ChasePose. Scene starts a host with a scripted bike and a camera
 * placed far from that pose, so easing, snapping and staying put can be told apart. The obstacle
 * test builds its own scene instead, with a standing bike at the origin and one object behind it.
 * Tests then step the host and read the camera's Transform.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Kits;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Kits;

public class BikeCameraTests
{
    /// <summary>A bike that rides +z, turns right onto +x, then stops; it moves in the update phase like the real one.</summary>
    private sealed class Ride : Script
    {
        /// <summary>
        /// Ride time in seconds, summed from frame deltas; it decides the turn at 2 s and the stop
        /// at 4 s.
        /// </summary>
        public float Clock;
        protected internal override void OnUpdate()
        {
            float dt = Time.DeltaTime;
            Clock += dt;
            if (Clock > 4) return;
            // Turned before the move below, so the same frame already travels along +x. At 10 m/s
            // the bike ends near (20, 0, 20).
            if (Clock > 2) Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
            Transform.Position += Transform.Forward * 10 * dt;
        }
    }

    private static (HeadlessHost Host, BikeCamera Camera, Transform Bike) Scene(int frameRate = 60)
    {
        // Both are filled in by the scene callback when host.Start runs, and are null before it.
        BikeCamera cam = null!;
        Transform bike = null!;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = TestHost.NewDataDir(),
            FrameRate = frameRate,
            Scenes = r => r.Add("Test", _ =>
            {
                bike = new GameObject("Bike").AddComponent<Ride>().Transform;
                var camObject = new GameObject("SecCamera");
                // About 34 m from the first chase pose at (0, 2.5, -6), so a camera that has only
                // begun to ease is plainly not there yet.
                camObject.Transform.Position = new Vector3(20, 15, -30);
                cam = camObject.AddComponent<BikeCamera>();
                cam.Target = bike;
                // These three values are repeated as constants in ChasePose and LooksAtRider;
                // change them together.
                cam.Distance = 6;
                cam.Height = 2.5f;
                cam.LookHeight = 1;
            }),
        });
        host.Start("Test");
        return (host, cam, bike);
    }

    /// <summary>
    /// The resting pose: 6 m behind and 2.5 m above. For a bike at (20, 0, 20) facing +x it is (14,
    /// 2.5, 20).
    /// </summary>
    private static Vector3 ChasePose(Transform bike) => bike.Position - bike.Forward * 6 + new Vector3(0, 2.5f, 0);

    /// <summary>
    /// The aim point is 1 m above the bike's origin, the LookHeight set in Scene. A dot product
    /// above 0.9995 allows under 2° of error.
    /// </summary>
    private static void LooksAtRider(BikeCamera cam, Transform bike)
    {
        var toRider = Vector3.Normalize(bike.Position + Vector3.UnitY - cam.Transform.Position);
        Assert.True(Vector3.Dot(toRider, cam.Transform.Forward) > 0.9995f, $"forward {cam.Transform.Forward}, rider at {toRider}");
    }

    [Fact]
    public void Chases_from_behind_and_settles_on_the_pose_after_a_turn()
    {
        var (host, cam, bike) = Scene();
        using var _ = host;
        host.Run(1.5f);
        // Riding: trailing behind the bike, above it, looking ahead along its way.
        var offset = bike.Position - cam.Transform.Position;
        // More than the set distance of 6, because an eased camera lags behind a bike that keeps
        // moving.
        Assert.True(offset.Z > 6, $"offset {offset}");
        Assert.InRange(cam.Transform.Position.Y, 2f, 4f);
        Assert.True(cam.Transform.Forward.Z > 0.9f);

        host.Run(6f); // turned onto +x at 2 s, stopped at 4 s
        Assert.Equal(Vector3.UnitX.X, bike.Forward.X, 3);
        // The bike has stood for about 3.5 s by now, so the lag must be gone and the exact pose
        // reached.
        Assert.True(Vector3.Distance(ChasePose(bike), cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}");
        LooksAtRider(cam, bike);
    }

    [Fact]
    public void Snap_jumps_to_the_pose_and_frozen_time_or_a_lost_target_leaves_it_put()
    {
        var (host, cam, bike) = Scene();
        using var _ = host;
        host.Step();
        // One frame must not carry the camera to the pose, or the Snap below would prove nothing.
        Assert.True(Vector3.Distance(ChasePose(bike), cam.Transform.Position) > 10);
        cam.Snap();
        // Checked with no step in between: Snap has to place and aim the camera by itself.
        Assert.True(Vector3.Distance(ChasePose(bike), cam.Transform.Position) < 1e-3f);
        LooksAtRider(cam, bike);

        host.Engine.Time.TimeScale = 0;
        var held = cam.Transform.Position;
        // Moved by hand, so there is a new pose to chase and a camera that ignored the time scale
        // would show it.
        bike.Position += new Vector3(30, 0, 0);
        host.Run(1f);
        Assert.Equal(held, cam.Transform.Position);

        host.Engine.Time.TimeScale = 1;
        Component.Destroy(bike.GameObject);
        host.Step();
        // Read again after the step that follows the destruction, so a last move within that frame
        // does not count as drift.
        held = cam.Transform.Position;
        host.Run(1f);
        Assert.Equal(held, cam.Transform.Position);
        // With the target gone, Snap must neither throw nor move the camera.
        cam.Snap();
        Assert.Equal(held, cam.Transform.Position);
    }

    [Fact]
    public void Smoothing_gives_the_same_chase_at_any_frame_rate()
    {
        var (slow, slowCam, _) = Scene(30);
        var (fast, fastCam, _) = Scene(120);
        using (slow)
        using (fast)
        {
            slow.Run(1f);
            fast.Run(1f);
            // At 30 fps the bike covers 0.33 m per frame, so the tolerance is about one slow frame
            // of travel. Smoothing by a fixed share per frame would ease four times as often at
            // 120 fps and drift further apart.
            Assert.True(Vector3.Distance(slowCam.Transform.Position, fastCam.Transform.Position) < 0.35f,
                $"30 fps {slowCam.Transform.Position}, 120 fps {fastCam.Transform.Position}");
        }
    }

    [Fact]
    public void Switched_off_it_lets_go_of_the_camera()
    {
        var (host, cam, bike) = Scene();
        using var _ = host;
        host.Run(0.5f);
        cam.Enabled = false;
        var held = cam.Transform.Position;
        // The bike is still riding during this second, so an enabled camera would have followed
        // it.
        host.Run(1f);
        Assert.Equal(held, cam.Transform.Position);
        cam.Enabled = true;
        host.Run(1f);
        Assert.NotEqual(held, cam.Transform.Position);
    }

    [Fact]
    public void Non_finite_distances_are_refused_and_the_old_value_kept()
    {
        var (host, cam, bike) = Scene();
        using var _ = host;
        var map = new GameObject("minimap").AddComponent<Minimap>();
        var icon = bike.GameObject.AddComponent<MinimapIcon>();
        // NaN fails every ordered comparison, so a simple check against a minimum would let it
        // through; infinity needs refusing too.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Distance = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Height = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Height = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => icon.Lift = float.NaN);
        Assert.Equal(6f, cam.Distance);
        // The test gives the map no valid height of its own, so 60 is the value it started with.
        Assert.Equal(60f, map.Height);
        // Runs frames after the refusals, since a bad number that had been stored would spread
        // into the positions computed here.
        host.Run(1f);
        Assert.True(float.IsFinite(cam.Transform.Position.Y) && float.IsFinite(icon.Renderer!.Transform.Position.Y));
    }

    // What stands behind a standing bike: a wall (solid, on the sight layer), a crown (a sight-only trigger), a bank
    // whose top is over the chase height (ground), and a post off the sight layer that does not pull the camera in.
    [Theory]
    [InlineData("wall")]
    [InlineData("crown")]
    [InlineData("bank")]
    [InlineData("post")]
    public void Behind_the_bike_the_camera_comes_in_front_of_what_is_in_the_way_and_keeps_above_the_ground(string what)
    {
        // Masks hold one bit per layer, so each layer index is shifted into its bit.
        const int sight = 1 << Platform.Physics.Layers.Walls, ground = 1 << Platform.Physics.Layers.Default;
        BikeCamera cam = null!;
        Transform bike = null!;
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = TestHost.NewDataDir(),
            Scenes = r => r.Add("Test", _ =>
            {
                Tests.Physics.Kit.Ground(200f);
                // Seen from the bike, the near faces are at z -3.75 for the wall, -3.5 for the
                // crown and -5 for the bank, whose top is at y 3.
                switch (what)
                {
                    case "wall": Tests.Physics.Kit.Box("Wall", new Vector3(0, 3, -4), new Vector3(10, 6, 0.5f), layer: Platform.Physics.Layers.Walls); break;
                    case "crown": Tests.Physics.Kit.Box("Crown", new Vector3(0, 3.5f, -5), new Vector3(3, 3, 3), layer: Platform.Physics.Layers.Walls, trigger: true); break;
                    case "bank": Tests.Physics.Kit.Box("Bank", new Vector3(0, 1.5f, -8), new Vector3(10, 3, 6)); break;
                    default: Tests.Physics.Kit.Box("Post", new Vector3(0, 2, -6), new Vector3(0.3f, 4, 0.3f)); break;
                }
                // No Ride script, so the bike stands at the origin facing +z and everything behind
                // it has negative z.
                bike = new GameObject("Bike").Transform;
                var camObject = new GameObject("SecCamera");
                // Distance, Height and LookHeight are left at their defaults here, unlike in
                // Scene.
                cam = camObject.AddComponent<BikeCamera>();
                cam.Target = bike;
                cam.SightMask = sight;
                cam.GroundMask = ground;
            }),
        });
        host.Start("Test");
        cam.Snap();
        host.Run(1f);
        var p = cam.Transform.Position;
        var near = new List<Platform.Physics.Collider>();
        // Covers all layers and triggers, so being inside the crown or the post is caught although
        // one is a trigger and the other is off the sight mask.
        host.Engine.Physics.OverlapSphere(p, 0.1f, Platform.Physics.Physics.AllLayers, near, includeTriggers: true);
        // The ground is left out by name because the height check below deals with it.
        near.RemoveAll(c => c.GameObject.Name == "Ground");
        Assert.True(near.Count == 0, $"the camera sits in {string.Join(", ", near.Select(c => c.GameObject.Name))} at {p}");
        Assert.True(p.Y >= 0.4f, $"the camera is down at y {p.Y}");
        // The wall and crown limits are their near faces, so the camera must come in between them
        // and the bike. The bank asks for 0.35 m of clearance above its top while the camera stays
        // back over it.
        switch (what)
        {
            case "wall": Assert.True(p.Z > -3.75f, $"the camera stayed behind the wall at {p}"); break;
            case "crown": Assert.True(p.Z > -3.5f, $"the camera stayed behind the crown at {p}"); break;
            // the bank is ground: the camera rides up over it rather than in
            case "bank": Assert.True(p.Y >= 3.35f && p.Z < -5f, $"the camera did not rise over the bank: {p}"); break;
            // a post is neither in the way of the view nor ground to keep above: the chase stands, over it
            default: Assert.True(MathF.Abs(p.Z - ChasePose(bike).Z) < 0.05f, $"a post pulled the camera in to {p}"); break;
        }
        // it still looks at the rider
        var look = Vector3.Normalize(bike.Position + new Vector3(0, 1, 0) - p);
        // Looser than LooksAtRider: 0.99 allows about 8° for a camera that has been pushed off its
        // usual pose.
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.99f);
    }
}
