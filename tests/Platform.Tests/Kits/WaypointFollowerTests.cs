/*
 * Moves a WaypointFollower along short paths in a headless host and checks timing, position,
 * facing and callbacks. Run builds one follower, applies the test's setup inside the start
 * callback and hands back the host, which each caller must dispose. Tests then advance by seconds
 * with host.Run, by frames with host.Step, or up to a condition with FramesUntil, reckoning 60
 * frames to the second. Expected places come from speed × time measured along the path. Later
 * tests change speed, path or enabled state midway, some from inside a callback.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Kits;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Kits;

public class WaypointFollowerTests
{
    /// <summary>
    /// Two legs of 10 m with the corner at 10 m, so the distance travelled gives the position
    /// directly: 5 m is (0, 0, 5) and 15 m is (5, 0, 10).
    /// </summary>
    private static readonly Vector3[] LShape = { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10) };

    private static (HeadlessHost Host, WaypointFollower Follower) Run(Action<WaypointFollower> setup, bool startActive = true)
    {
        WaypointFollower f = null!;
        var host = TestHost.Started(_ =>
        {
            var go = new GameObject("Mover");
            f = go.AddComponent<WaypointFollower>();
            setup(f);
            // Deactivated after setup, so the path is already in place while the follower has yet
            // to be shown.
            if (!startActive) go.SetActive(false);
        });
        return (host, f);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Frames stepped until <paramref name="done"/> first holds.</summary>
    private static int FramesUntil(HeadlessHost host, Func<bool> done, int max = 2000)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            host.Step();
        }
        throw new Xunit.Sdk.XunitException("never happened");
    }

    [Theory]
    // 20 m at 5 m/s; at 5 m/s for 2 s then 10 m/s for the last 10 m; a wait of 1.5 s at the start delays it all.
    [InlineData(5f, -1f, 0f, 4.0f)]
    [InlineData(5f, 10f, 0f, 3.0f)]
    [InlineData(5f, -1f, 1.5f, 5.5f)]
    public void Arrives_when_its_speed_says(float speed, float speedAfterTwoSeconds, float startWait, float expectedSeconds)
    {
        int arrived = 0;
        var (host, f) = Run(f =>
        {
            f.SetPath(LShape);
            f.Speed = speed;
            f.SetWait(0, startWait);
            f.Arrived = () => arrived++;
        });
        using var _ = host;
        Near(LShape[0], f.Transform.Position);

        // A negative second speed means no change. Otherwise 120 frames at 5 m/s cover 10 m, which
        // is the corner, and the remaining 10 m at 10 m/s take one more second.
        if (speedAfterTwoSeconds > 0)
        {
            host.Step(120);
            Near(new Vector3(0, 0, 10), f.Transform.Position, 0.1f); // the speed change keeps its place on the path
            f.Speed = speedAfterTwoSeconds;
        }
        // The 120 frames already stepped are added back: 120 + 60 = 180 frames, or 3.0 s.
        int frames = FramesUntil(host, () => f.IsFinished) + (speedAfterTwoSeconds > 0 ? 120 : 0);

        // Arrival falls on a whole frame, so the time may be off by up to one and a half frames
        // either way.
        Assert.InRange(frames / 60f, expectedSeconds - 1.5f / 60, expectedSeconds + 1.5f / 60);
        Near(LShape[2], f.Transform.Position, 1e-3f);
        Assert.Equal(1f, f.Progress, 3);
        Assert.Equal(20f, f.DistanceTravelled, 2);
        // Another second after the finish shows that Arrived is not raised again and that the
        // follower stays on the last waypoint.
        host.Step(60);
        Assert.Equal(1, arrived);
        Near(LShape[2], f.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// Each run covers 25 m. Loop adds a closing diagonal of about 14.1 m, so it is 5 m down that
    /// diagonal with its first lap still open, hence 0 arrivals. Restart jumps to the first
    /// waypoint and goes 5 m along x; PingPong turns round and goes 5 m back.
    /// </summary>
    public static TheoryData<PathEnd, Vector3, int, bool> Ends => new()
    {
        // Triangle path, 20 m of legs, 10 m/s, 2.5 s: 5 m past the last waypoint's moment.
        { PathEnd.Once, new Vector3(10, 0, 10), 1, true },
        { PathEnd.Loop, new Vector3(10, 0, 10) - Vector3.Normalize(new Vector3(1, 0, 1)) * 5, 0, false },
        { PathEnd.Restart, new Vector3(5, 0, 0), 1, false },
        { PathEnd.PingPong, new Vector3(10, 0, 5), 1, false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_mode_decides_what_follows_the_last_waypoint(PathEnd end, Vector3 expected, int arrivals, bool finished)
    {
        int arrived = 0;
        var (host, f) = Run(f =>
        {
            f.SetPath(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10));
            f.End = end;
            f.Speed = 10;
            f.Arrived = () => arrived++;
        });
        using var _ = host;
        host.Run(2.5f);
        Near(expected, f.Transform.Position, 0.05f);
        Assert.Equal(arrivals, arrived);
        Assert.Equal(finished, f.IsFinished);
    }

    [Fact]
    public void A_loop_closes_back_through_the_first_waypoint_every_lap()
    {
        var reached = new List<int>();
        int laps = 0;
        var (host, f) = Run(f =>
        {
            f.SetPath(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10));
            f.End = PathEnd.Loop;
            f.Speed = 40;
            f.WaypointReached = reached.Add;
            f.Arrived = () => laps++;
        });
        using var _ = host;
        // The two legs make 20 m and the closing diagonal √200, about 14.14 m, so a lap is about
        // 34.14 m.
        float lap = 20 + MathF.Sqrt(200);
        Assert.Equal(lap, f.Length, 3);
        host.Run(2 * lap / 40 + 0.1f);
        // Waypoint 0 is reported when a lap closes, not at the start, so two laps end with a 0
        // each and the list begins with 1.
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, reached);
        Assert.Equal(2, laps);
        // The extra 0.1 s at 40 m/s carries it about 4 m into the third lap; the half metre on top
        // allows for frame rounding.
        Assert.InRange(f.DistanceTravelled, 2 * lap, 2 * lap + 4.5f);
    }

    [Fact]
    public void Stands_still_while_game_time_is_frozen_and_carries_on_after()
    {
        var (host, f) = Run(f => { f.SetPath(LShape); f.Speed = 5; });
        using var _ = host;
        host.Run(1f);
        var held = f.Transform.Position;
        host.Engine.Time.TimeScale = 0;
        host.Run(3f);
        // Compared exactly, with no tolerance: frozen time must not move it even slightly. The
        // second that follows takes it from 5 m to the corner at 10 m.
        Assert.Equal(held, f.Transform.Position);
        host.Engine.Time.TimeScale = 1;
        host.Run(1f);
        Near(new Vector3(0, 0, 10), f.Transform.Position, 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starts_from_the_first_waypoint_when_shown_and_resumes_after_a_hide(bool byActivation)
    {
        var (host, f) = Run(f =>
        {
            f.SetPath(LShape);
            f.Speed = 5;
            // Placed far from the path so that a follower which snapped to its first waypoint
            // while still hidden would be noticed.
            f.Transform.Position = new Vector3(50, 0, 50);
            if (!byActivation) f.Enabled = false;
        }, startActive: !byActivation);
        using var _ = host;
        // One switch for both ways of hiding, so the same steps run against the whole object and
        // against the component alone.
        void Show(bool on) { if (byActivation) f.GameObject.SetActive(on); else f.Enabled = on; }

        host.Run(2f);
        Assert.Equal(new Vector3(50, 0, 50), f.Transform.Position);

        Show(true);
        // Checked before any frame is stepped: showing it is what places it on the first waypoint,
        // not the next update.
        Near(LShape[0], f.Transform.Position, 1e-4f);
        host.Run(1f);
        Near(new Vector3(0, 0, 5), f.Transform.Position, 0.1f);

        Show(false);
        host.Run(2f);
        Show(true);
        // The 2 s spent hidden must not count as travel; at 5 m/s they would have put it 10 m
        // further on. Nor may showing it a second time send it back to the first waypoint.
        Near(new Vector3(0, 0, 5), f.Transform.Position, 0.1f);
        host.Run(1f);
        Near(new Vector3(0, 0, 10), f.Transform.Position, 0.1f);
    }

    [Fact]
    public void Follows_a_path_in_level_coordinates_and_faces_its_way()
    {
        WaypointFollower f = null!;
        using var host = TestHost.Started(_ =>
        {
            var level = new GameObject("Level");
            // The parent stands at x 5000, so waypoints taken as world positions would leave the
            // train 5000 m from its level.
            level.Transform.Position = new Vector3(5000, 0, 0);
            var train = new GameObject("Train", level.Transform);
            f = train.AddComponent<WaypointFollower>();
            f.SetPath(new(0, 0, 0), new(0, 0, 10), new(0, 5, 20));
            f.Speed = 10;
            f.FaceAlongPath = true;
            f.KeepUpright = true;
        });
        Near(new Vector3(5000, 0, 0), f.Transform.Position, 1e-3f);
        Near(Vector3.UnitZ, f.Transform.Forward, 1e-3f);
        host.Run(1.5f);
        Assert.Equal(5000f, f.Transform.Position.X, 3);
        // After 15 m it has done the flat 10 m and 5 m of a slope about 11.18 m long that rises 5
        // m, so y is about 5 × 5 / 11.18 = 2.24.
        Assert.InRange(f.Transform.Position.Y, 1.5f, 3f);
        // On the slope it still faces level along +z: upright riders don't tip forward.
        Near(Vector3.UnitZ, f.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void A_turn_rate_limits_how_fast_the_facing_swings_round_a_corner()
    {
        var (host, f) = Run(f =>
        {
            f.SetPath(LShape);
            f.Speed = 10;
            f.FaceAlongPath = true;
            f.TurnRate = 90;
        });
        using var _ = host;
        // The corner comes at 1 s, and 0.5 s at 90° per second gives 45°, the middle of the
        // accepted range.
        host.Run(1.5f); // 0.5 s past the corner: half way round the 90° turn
        float yaw = f.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 40f, 50f);
        // The turn needs a full second from the corner, so it ends about when the path does at 2
        // s; by 2.5 s the facing must have settled on +x.
        host.Run(1f);
        Near(Vector3.UnitX, f.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void A_smooth_path_passes_through_its_waypoints_and_keeps_time_with_its_length()
    {
        var atWaypoint = new List<Vector3>();
        WaypointFollower f = null!;
        var (host, follower) = Run(x =>
        {
            f = x;
            x.SetPath(new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 20));
            x.Smooth = true;
            x.Speed = 6;
            // Records where the follower stands while the handler runs. It covers 0.1 m a frame at
            // this speed, so the 1e-3 checks below pass only if it is put on the waypoint itself
            // before the call.
            x.WaypointReached = _ => atWaypoint.Add(f.Transform.Position);
        });
        using var _ = host;
        float length = follower.Length;
        Assert.NotEqual(30f, length, 1); // the corners are rounded, not the straight legs
        int frames = FramesUntil(host, () => follower.IsFinished);
        Assert.InRange(frames / 60f, length / 6 - 1.5f / 60, length / 6 + 1.5f / 60);
        // Four waypoints give three reports, because the one it starts on is not reported.
        Assert.Equal(3, atWaypoint.Count);
        Near(new Vector3(0, 0, 10), atWaypoint[0], 1e-3f);
        Near(new Vector3(10, 0, 10), atWaypoint[1], 1e-3f);
        Near(new Vector3(10, 0, 20), atWaypoint[2], 1e-3f);

        // Half way up the first leg the curve bulges out before it swings into the corner.
        follower.Restart();
        // Relies on Restart moving the follower back to the start at once; if it still stood at z
        // 20, the condition would hold after 0 frames.
        FramesUntil(host, () => follower.Transform.Position.Z >= 5);
        // On straight legs x would still be 0 here.
        Assert.True(MathF.Abs(follower.Transform.Position.X) > 0.3f, $"x {follower.Transform.Position.X}");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_follower_carries_on()
    {
        var (host, f) = Run(f =>
        {
            f.SetPath(new(0, 0, 0), new(0, 0, 5), new(0, 0, 10));
            f.Speed = 10;
            // This throws at both z 5 and z 10, so reaching the end proves that the first
            // exception did not cut the run short.
            f.WaypointReached = _ => throw new InvalidOperationException("boom at waypoint");
            f.Arrived = () => throw new InvalidOperationException("boom at end");
        });
        using var _ = host;
        host.Run(1.5f);
        Assert.True(f.IsFinished);
        Near(new Vector3(0, 0, 10), f.Transform.Position, 1e-3f);
        // The log line names the object, the component type and the callback before the exception,
        // so a reader can tell which handler failed.
        Assert.True(host.Log.Contains("Mover (WaypointFollower).WaypointReached: InvalidOperationException: boom at waypoint"));
        Assert.True(host.Log.Contains("Mover (WaypointFollower).Arrived: InvalidOperationException: boom at end"));
    }

    [Fact]
    public void A_handler_may_stop_or_reroute_the_follower_on_the_spot()
    {
        var (host, f) = Run(f =>
        {
            f.SetPath(new(0, 0, 0), new(0, 0, 5), new(0, 0, 10));
            f.Speed = 10;
        });
        using var _ = host;
        f.WaypointReached = i => { if (i == 1) f.Enabled = false; };
        host.Run(1f);
        // The handler switches the follower off at z 5, and the rest of that frame's travel must
        // be dropped. Without the stop, 1 s at 10 m/s would have reached z 10.
        Near(new Vector3(0, 0, 5), f.Transform.Position, 1e-3f);

        bool rerouted = false;
        f.WaypointReached = _ =>
        {
            // The same handler serves the new path too; without this flag, reaching a waypoint
            // there would set the path again and send the follower back to its start.
            if (rerouted) return;
            rerouted = true;
            f.SetPath(new Vector3(-3, 0, 0), new Vector3(-3, 0, 4));
        };
        f.Enabled = true;
        // Enabled again at z 5, it covers the last 5 m in 0.5 s, so the handler sets the new path
        // right at the end of this run.
        host.Run(0.5f);
        // Rerouted on reaching z 10: it stands at the new start, not where the old run would have put it.
        Near(new Vector3(-3, 0, 0), f.Transform.Position, 1e-3f);
        host.Run(0.2f);
        Near(new Vector3(-3, 0, 2), f.Transform.Position, 0.05f);
        // Reaching the old path's end must not mark the new one as finished: it is about 2 m into
        // a 4 m path.
        Assert.False(f.IsFinished);
    }

    [Fact]
    public void Degenerate_paths_stand_still_without_hanging_the_frame()
    {
        int arrived = 0;
        var (host, f) = Run(f =>
        {
            // Both waypoints coincide, so a lap has no length and uses up no travel. Advancing lap
            // by lap would never get through a frame's distance, and no lap may count as an
            // arrival.
            f.SetPath(new(2, 0, 2), new(2, 0, 2));
            f.End = PathEnd.Loop;
            f.Speed = 1000;
            f.Arrived = () => arrived++;
        });
        using var _ = host;
        host.Run(0.5f);
        Near(new Vector3(2, 0, 2), f.Transform.Position, 1e-4f);
        Assert.Equal(0, arrived);

        // With Once, the same empty path ends instead of going round, and Arrived is raised a
        // single time although the run goes on for half a second.
        f.End = PathEnd.Once;
        host.Run(0.5f);
        Assert.True(f.IsFinished);
        Assert.Equal(1, arrived);

        // A speed that is not a number is stored as 0, while a waypoint that is not a number is
        // refused with an exception.
        f.Speed = float.NaN;
        Assert.Equal(0f, f.Speed);
        Assert.Throws<ArgumentException>(() => f.SetPath(new Vector3(float.NaN, 0, 0)));
    }

    [Theory]
    [InlineData(false, 10f, 20f)]   // by speed: the value is metres per second
    [InlineData(true, 2f, 1f)]      // by duration: the value is seconds per run, smaller is faster
    public void A_speed_change_carries_on_from_where_it_is_at_the_new_rate(bool byDuration, float first, float second)
    {
        // 20 m of path at 10 m/s either way at first, twice as fast after the change.
        var (host, f) = Run(w =>
        {
            w.SetPath(LShape);
            w.Space = PathSpace.World;
            if (byDuration) w.Duration = first; else w.Speed = first;
        });
        using var _ = host;
        Assert.Equal(byDuration, f.ByDuration);
        // Speed reads as metres per second in both modes: for a duration it is length over time,
        // 20 m / 2 s = 10, and 20 m / 1 s = 20 after the change.
        Assert.Equal(10f, f.Speed, 3);
        host.Run(0.5f);
        var before = f.Transform.Position;
        Near(new Vector3(0, 0, 5), before, 0.2f);
        f.ChangeSpeed(second);
        Assert.Equal(20f, f.Speed, 3);
        host.Step();
        // no jump back to the start: one frame further on, at the new rate
        Near(before + new Vector3(0, 0, 20f / 60f), f.Transform.Position, 0.01f);
        // At the change 15 m remain, which take 0.75 s at 20 m/s. One frame and 0.6 s is still
        // short of that; 0.2 s more passes it.
        host.Run(0.6f);
        Assert.False(f.IsFinished);
        host.Run(0.2f);
        Assert.True(f.IsFinished);
        Near(new Vector3(10, 0, 10), f.Transform.Position);
    }
}
