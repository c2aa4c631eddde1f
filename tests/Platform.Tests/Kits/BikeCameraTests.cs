/*
 * Runs a BikeCamera in a headless host behind a scripted bike and checks where the camera ends up.
 * Scene builds host, bike and camera, and each test advances time with Run or Step and disposes
 * the host itself. ChasePose and LooksAtRider work out the expected pose from the bike with the
 * same 6, 2.5 and 1 that Scene sets, so those numbers must change together. The last test also
 * covers the setters of Minimap and MinimapIcon.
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
        public float Clock;
        protected internal override void OnUpdate()
        {
            float dt = Time.DeltaTime;
            Clock += dt;
            // At 10 units a second the bike covers about 20 along z, then about 20 along x, and
            // rests near (20, 0, 20).
            if (Clock > 4) return;
            // Sets an absolute rotation, so repeating it each frame does not keep turning the
            // bike.
            if (Clock > 2) Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
            Transform.Position += Transform.Forward * 10 * dt;
        }
    }

    private static (HeadlessHost Host, BikeCamera Camera, Transform Bike) Scene(int frameRate = 60)
    {
        // Both are filled in by the scene callback, so they may only be read after Start has run
        // it.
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
                // About 33.6 units from the first chase pose, (0, 2.5, -6), so a test can tell a
                // camera that has arrived from one still on its way.
                camObject.Transform.Position = new Vector3(20, 15, -30);
                cam = camObject.AddComponent<BikeCamera>();
                cam.Target = bike;
                cam.Distance = 6;
                cam.Height = 2.5f;
                cam.LookHeight = 1;
            }),
        });
        host.Start("Test");
        return (host, cam, bike);
    }

    private static Vector3 ChasePose(Transform bike) => bike.Position - bike.Forward * 6 + new Vector3(0, 2.5f, 0);

    private static void LooksAtRider(BikeCamera cam, Transform bike)
    {
        // UnitY stands for the LookHeight of 1. A dot product of 0.9995 allows an aim error of
        // about 1.8 degrees.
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
        // The smoothed camera lags a moving bike, so it trails by more than the set distance of 6.
        Assert.True(offset.Z > 6, $"offset {offset}");
        Assert.InRange(cam.Transform.Position.Y, 2f, 4f);
        Assert.True(cam.Transform.Forward.Z > 0.9f);

        host.Run(6f); // turned onto +x at 2 s, stopped at 4 s
        Assert.Equal(Vector3.UnitX.X, bike.Forward.X, 3);
        Assert.True(Vector3.Distance(ChasePose(bike), cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}");
        LooksAtRider(cam, bike);
    }

    [Fact]
    public void Snap_jumps_to_the_pose_and_frozen_time_or_a_lost_target_leaves_it_put()
    {
        var (host, cam, bike) = Scene();
        using var _ = host;
        host.Step();
        // Shows the camera is still far off after one frame, so the match below can only come from
        // Snap.
        Assert.True(Vector3.Distance(ChasePose(bike), cam.Transform.Position) > 10);
        cam.Snap();
        Assert.True(Vector3.Distance(ChasePose(bike), cam.Transform.Position) < 1e-3f);
        LooksAtRider(cam, bike);

        host.Engine.Time.TimeScale = 0;
        var held = cam.Transform.Position;
        // Gives the camera a reason to move: if it ignored the time scale, it would chase this 30
        // unit jump.
        bike.Position += new Vector3(30, 0, 0);
        host.Run(1f);
        Assert.Equal(held, cam.Transform.Position);

        host.Engine.Time.TimeScale = 1;
        Component.Destroy(bike.GameObject);
        host.Step();
        // Read again after a frame has passed with the bike destroyed, so only later movement
        // counts.
        held = cam.Transform.Position;
        host.Run(1f);
        Assert.Equal(held, cam.Transform.Position);
        cam.Snap();
        Assert.Equal(held, cam.Transform.Position);
    }

    [Fact]
    public void Smoothing_gives_the_same_chase_at_any_frame_rate()
    {
        // One second is 30 updates here and 120 below; smoothing by a fixed share per frame would
        // leave the two cameras apart. The 0.35 tolerance is about one 30 fps frame of travel, 10
        // / 30.
        var (slow, slowCam, _) = Scene(30);
        var (fast, fastCam, _) = Scene(120);
        using (slow)
        using (fast)
        {
            slow.Run(1f);
            fast.Run(1f);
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
        host.Run(1f);
        Assert.Equal(held, cam.Transform.Position);
        cam.Enabled = true;
        // The clock reaches only 2.5 s, so the bike is still riding and the camera has something
        // to follow.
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
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Distance = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Height = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Height = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => icon.Lift = float.NaN);
        Assert.Equal(6f, cam.Distance);
        // Nothing here sets the map's height, so 60 is its default.
        Assert.Equal(60f, map.Height);
        // Runs frames so that a bad value that had slipped into a field would show up in the
        // positions.
        host.Run(1f);
        Assert.True(float.IsFinite(cam.Transform.Position.Y) && float.IsFinite(icon.Renderer!.Transform.Position.Y));
    }
}
