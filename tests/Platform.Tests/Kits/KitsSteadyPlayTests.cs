/*
 * Builds a small scene of two moving path followers, with map icons, a turning minimap and a chase
 * camera on the rider, then checks that stepping it allocates nothing. The host is first stepped
 * to warm up, then measured over further frames, and a count of waypoint events shows that the
 * rider really travelled.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Tests.Core;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.Kits;

public class KitsSteadyPlayTests
{
    /// <summary>Works the follower's speed like the zipline buttons do, every frame.</summary>
    private sealed class Throttle : Script
    {
        public WaypointFollower Follower = null!;
        /// <summary>
        /// Integer division makes this 5 for frames 0 to 89, 30 for 90 to 179, then 5 again.
        /// </summary>
        protected internal override void OnUpdate() => Follower.Speed = 5 + 25 * ((Time.FrameCount / 90) % 2);
    }

    [Fact]
    public void Followers_map_icons_and_chase_camera_allocate_nothing_per_frame()
    {
        int events = 0;
        using var host = TestHost.Started(_ =>
        {
            var level = new GameObject("Level");
            var rider = new GameObject("Rider", level.Transform);
            var f = rider.AddComponent<WaypointFollower>();
            f.SetPath(new(0, 0, 0), new(0, 2, 30), new(20, 0, 40), new(30, 1, 0));
            f.SetWait(2, 0.3f);
            f.End = PathEnd.Loop;
            f.Smooth = true;
            f.FaceAlongPath = true;
            f.TurnRate = 120;
            // Both callbacks only raise a captured counter, so they add no allocation of their own
            // to the measured frames.
            f.WaypointReached = _ => events++;
            f.Arrived = () => events++;
            rider.AddComponent<MinimapIcon>().Shape = MinimapIconShape.Arrow;
            new GameObject("Throttle").AddComponent<Throttle>().Follower = f;

            var train = new GameObject("Train", level.Transform).AddComponent<WaypointFollower>();
            train.SetPath(new(-50, 0, 10), new(50, 0, 10));
            train.End = PathEnd.PingPong;
            train.Speed = 40;
            train.GameObject.AddComponent<MinimapIcon>();

            var map = new GameObject("minimap").AddComponent<Minimap>();
            map.Target = rider.Transform;
            map.TurnWithTarget = true;
            var cam = new GameObject("SecCamera").AddComponent<BikeCamera>();
            cam.Target = rider.Transform;
        });
        // 200 frames cover a full 180-frame throttle cycle, so first-use allocations at either
        // speed fall before the measurement.
        host.Step(200);
        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(600)));
        // Without this, a rider that never moved could pass the zero check.
        Assert.True(events > 4);
    }
}
