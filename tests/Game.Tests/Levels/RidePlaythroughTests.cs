using System.Numerics;
using Morvane.Game.Mechanics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;

namespace Morvane.Game.Tests.Levels;

/// <summary>The vehicle and zipline levels won (or lost) by keys and buttons alone, as a player would.</summary>
public class RidePlaythroughTests
{
    private const string Congra = "Subcanvas/Congra_PopUp/Card/Continue";

    private static LevelHost Start(int level)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        // The car levels ask for a rating as play starts.
        if (h.Host.IsClickable("RateusCanvas/RateUs_PopUp/Card/Later")) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        return h;
    }

    private static void Won(LevelHost h, int level, LevelComplete goal)
    {
        Assert.True(goal.Reached, "the goal was not reached");
        Assert.True(h.Gm.timeleft[level] > 0, "the goal was reached after the time ran out");
        Assert.Equal(240, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(Congra), 4f), "no congratulation after the goal");
    }

    private static Transform Find(Transform root, string name)
    {
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name);
    }

    private static float Wrap(float deg) { while (deg > 180) deg -= 360; while (deg < -180) deg += 360; return deg; }

    /// <summary>
    /// Rides <paramref name="vehicle"/> to (x, z) of the level root by keys: W held, A or D while the heading is off by
    /// more than a few degrees, S to brake to <paramref name="turnSpeed"/> m/s before a turn sharper than 45°.
    /// </summary>
    private static void RideTo(LevelHost h, ArcadeVehicle vehicle, Transform root, float x, float z, float reach = 3f,
        float turnSpeed = 8f, Func<bool>? until = null, float maxSeconds = 30f, float arriveSpeed = float.PositiveInfinity)
    {
        var goal = root.TransformPoint(new Vector3(x, 0, z));
        var host = h.Host;
        bool arrived = host.RunUntil(() =>
        {
            if (until != null && until()) return true;
            var p = vehicle.Transform.Position;
            var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
            if (to.Length() < reach) return true;
            var f = vehicle.Heading;
            float error = Wrap((MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI);
            // brake early enough to arrive no faster than arriveSpeed (a corner follows)
            float v = vehicle.Speed, d = to.Length();
            bool early = v > arriveSpeed && d < (v * v - arriveSpeed * arriveSpeed) / (2f * vehicle.BrakeDeceleration) + v * 0.3f;
            bool sharp = (MathF.Abs(error) > 45f && v > turnSpeed) || early;
            Set(host, Key.W, !sharp);
            Set(host, Key.S, sharp);
            Set(host, Key.D, error > 4f);
            Set(host, Key.A, error < -4f);
            return false;
        }, maxSeconds);
        foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) host.Release(k);
        Assert.True(arrived, $"{vehicle.Name} never reached ({x}, {z}); it is at {vehicle.Transform.Position}");
    }

    private static void Set(Platform.Hosting.HeadlessHost host, Key k, bool down)
    {
        if (down) host.Press(k); else host.Release(k);
    }

    [Fact]
    public void First_ride_is_won_on_the_bike_by_the_keys_along_the_path()
    {
        using var h = Start(1);
        var root = h.Gm.Levels[1].Transform;
        var bike = Find(root, "Bike1").GameObject.GetComponent<ArcadeVehicle>()!;
        var goal = Find(root, "GoalZone1").GameObject.GetComponent<LevelComplete>()!;
        Assert.True(h.Gm.BikeCanvas.Enabled);
        foreach (var (x, z) in new[] { (0f, 60f), (20f, 90f), (20f, 120f), (0f, 150f) }) RideTo(h, bike, root, x, z, arriveSpeed: 9f);
        Assert.True(bike.SpeedKmh > 30f, $"the bike should be near its top speed of 43 km/h, is at {bike.SpeedKmh}");
        RideTo(h, bike, root, 0, 192, until: () => goal.Reached);
        Won(h, 1, goal);
        Assert.True(h.Gm.timeleft[1] > 45 - 30, $"the ride took {45 - h.Gm.timeleft[1]} s");
    }

    [Fact]
    public void Night_lights_is_won_in_the_van_stepping_through_the_camera_views()
    {
        using var h = Start(2);
        var root = h.Gm.Levels[2].Transform;
        var van = Find(root, "Van2").GameObject.GetComponent<ArcadeVehicle>()!;
        var goal = Find(root, "GoalZone2").GameObject.GetComponent<LevelComplete>()!;
        var cam = h.Gm.SecCamera.GetComponent<VehicleCamera>()!;
        Assert.Same(van.Transform, cam.target);
        RideTo(h, van, root, 0, 60);
        // the camera button: bonnet, crane, then follow again
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { h.Host.Click("CarCanvas/CameraSwitch"); h.Host.Step(); seen.Add(cam.Switch); }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        RideTo(h, van, root, 0, 72, arriveSpeed: 8f);
        RideTo(h, van, root, 60, 80, arriveSpeed: 8f);
        RideTo(h, van, root, 60, 200, until: () => goal.Reached);
        Won(h, 2, goal);
    }

    [Fact]
    public void Night_skatepark_is_won_by_holding_accelerate_and_jumping_the_channel()
    {
        using var h = Start(8);
        var root = h.Gm.Levels[8].Transform;
        var board = h.Gm.SkidePlayer.GetComponent<ArcadeVehicle>()!;
        var goal = Find(root, "GoalZone8").GameObject.GetComponent<LevelComplete>()!;
        float lowest = float.MaxValue, atLip = 0;
        bool flew = false;
        RideTo(h, board, root, 0, 172, until: () =>
        {
            var p = board.Transform.Position;
            if (p.Z > Level08.ChannelNear && p.Z < Level08.ChannelFar) lowest = MathF.Min(lowest, p.Y);
            if (!board.IsGrounded) flew = true;
            if (p.Z < Level08.KickerLip) atLip = board.SpeedKmh;
            return goal.Reached;
        });
        Assert.True(flew, "the board never left the kicker");
        Assert.True(lowest > 0f, $"the board dropped into the channel (down to y {lowest})");
        Assert.True(atLip > 29f, $"speed at the kicker {atLip} km/h");
        Won(h, 8, goal);
    }

    public static TheoryData<float, bool> JumpSpeeds() => new()
    {
        { 1.00f, true },   // top speed clears it with room to spare
        { 0.85f, true },
        { 0.75f, false },  // below about 80 % the board drops in
        { 0.60f, false },
    };

    [Theory]
    [MemberData(nameof(JumpSpeeds))]
    public void The_channel_jump_is_cleared_from_about_eighty_percent_of_top_speed(float share, bool clears)
    {
        using var h = Start(8);
        var board = h.Gm.SkidePlayer.GetComponent<ArcadeVehicle>()!;
        // coast at a fixed share of top speed onto the kicker (the throttle would add to it)
        board.Transform.LocalPosition = new Vector3(0, 0.3f, Level08.KickerFoot - 4f);
        h.Host.Step();
        board.Speed = share * board.TopSpeedKmh / 3.6f;
        board.CoastDeceleration = 0;
        float lowest = float.MaxValue;
        h.Host.RunUntil(() =>
        {
            var p = board.Transform.Position;
            if (p.Z > Level08.ChannelNear && p.Z < Level08.ChannelFar) lowest = MathF.Min(lowest, p.Y);
            return p.Z > Level08.LandingEnd + 2f || (board.IsGrounded && p.Y < -1f);
        }, 5f);
        Assert.Equal(clears, lowest > 0f);
    }
}
