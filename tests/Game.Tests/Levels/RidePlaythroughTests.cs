using Morvane.Game.Mechanics;
using System.Numerics;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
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

    /// <summary>
    /// Won depends on the score seeded here, so a winning test has to begin with Start. The seed
    /// goes in through the before callback, ahead of play, and being non-zero it shows that a win
    /// adds to the total instead of replacing it.
    /// </summary>
    private static LevelHost Start(int level)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        // The car levels ask for a rating as play starts.
        if (h.Host.IsClickable("RateusCanvas/RateUs_PopUp/Card/Later")) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        return h;
    }

    /// <summary>
    /// Call this right after the goal is reached: the clock and the score are read at once, and
    /// only the congratulation gets time to appear, up to 4 s.
    /// </summary>
    private static void Won(LevelHost h, int level, LevelComplete goal)
    {
        Assert.True(goal.Reached, "the goal was not reached");
        Assert.True(h.Gm.timeleft[level] > 0, "the goal was reached after the time ran out");
        // The 40 seeded by Start plus 200 for the win.
        Assert.Equal(240, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(Congra), 4f), "no congratulation after the goal");
    }

    /// <summary>
    /// Inactive objects are searched too, because riders and bikes such as ZipRider and RideBike7
    /// are looked up before the level switches them on. With duplicate names the first one listed
    /// is returned, and a missing name throws.
    /// </summary>
    private static Transform Find(Transform root, string name)
    {
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name);
    }

    /// <summary>
    /// Brings an angle into −180..180 so that steering takes the shorter way round. The difference
    /// of two Atan2 results can reach almost ±360: 190 becomes −170 (turn left), −350 becomes 10.
    /// </summary>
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
        // The predicate is the driver as well as the finish test: while it returns false it has
        // just set the keys that the vehicle is ridden with until the next poll.
        bool arrived = host.RunUntil(() =>
        {
            // Asked before the distance, and on each poll, so a caller can also use it to take
            // samples along the way.
            if (until != null && until()) return true;
            var p = vehicle.Transform.Position;
            var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
            if (to.Length() < reach) return true;
            var f = vehicle.Heading;
            // Atan2(x, z) measures a heading from +z towards +x, so a positive error means the
            // goal lies to the right. Heading along +z with the goal straight out along +x gives
            // 90 − 0 = 90: D is held, and S instead of W while faster than turnSpeed.
            float error = Wrap((MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI);
            // brake early enough to arrive no faster than arriveSpeed (a corner follows)
            float v = vehicle.Speed, d = to.Length();
            // Braking distance from v down to arriveSpeed, plus 0.3 s of travel as margin. For 12
            // m/s down to 8 at a deceleration of 8: (144 − 64) / 16 + 3.6 = 8.6 m before the
            // point. With the default of infinity the first test fails, so no early braking
            // happens.
            bool early = v > arriveSpeed && d < (v * v - arriveSpeed * arriveSpeed) / (2f * vehicle.BrakeDeceleration) + v * 0.3f;
            bool sharp = (MathF.Abs(error) > 45f && v > turnSpeed) || early;
            // W and S are driven from the same flag, so throttle and brake are never held
            // together.
            Set(host, Key.W, !sharp);
            Set(host, Key.S, sharp);
            // Within 4° either way neither steering key is held, which keeps the vehicle from
            // flicking between A and D on a straight.
            Set(host, Key.D, error > 4f);
            Set(host, Key.A, error < -4f);
            return false;
        }, maxSeconds);
        // Released before the assert, whether the leg arrived or timed out, so the next leg starts
        // with no key left down.
        foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) host.Release(k);
        Assert.True(arrived, $"{vehicle.Name} never reached ({x}, {z}); it is at {vehicle.Transform.Position}");
    }

    private static void Set(Platform.Hosting.HeadlessHost host, Key k, bool down)
    {
        if (down) host.Press(k); else host.Release(k);
    }

    /// <summary>
    /// The waypoints bend gently enough (about 34° for the first turn) to be taken without the turn
    /// brake; only arriveSpeed holds the bike back.
    /// </summary>
    [Fact]
    public void First_ride_is_won_on_the_bike_by_the_keys_along_the_path()
    {
        using var h = Start(1);
        var root = h.Gm.Levels[1].Transform;
        var bike = Find(root, "Bike1").GameObject.GetComponent<ArcadeVehicle>()!;
        var goal = Find(root, "GoalZone1").GameObject.GetComponent<LevelComplete>()!;
        Assert.True(h.Gm.BikeCanvas.Enabled);
        foreach (var (x, z) in new[] { (0f, 60f), (20f, 90f), (20f, 120f), (0f, 150f) }) RideTo(h, bike, root, x, z, arriveSpeed: 9f);
        // The last corner is entered at about 9 m/s, which is 32.4 km/h, so lowering arriveSpeed
        // above to 8 m/s (28.8 km/h) would break this check.
        Assert.True(bike.SpeedKmh > 30f, $"the bike should be near its top speed of 43 km/h, is at {bike.SpeedKmh}");
        // Arriving within reach of z 192 also ends the leg, so it is Won that proves the goal
        // itself was reached.
        RideTo(h, bike, root, 0, 192, until: () => goal.Reached);
        Won(h, 1, goal);
        // Counts from a 45 s allowance: more than 15 s left means the ride took less than 30.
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
        // A step follows each click so that the camera has handled it before Switch is read. Three
        // clicks are needed to show that the cycle returns to 0.
        for (int i = 0; i < 3; i++) { h.Host.Click("CarCanvas/CameraSwitch"); h.Host.Step(); seen.Add(cam.Switch); }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        // The next leg turns by about 82°, beyond the 45° limit in RideTo. Arriving at 8 m/s, the
        // default turnSpeed, means the van is already slow enough to turn when that leg begins.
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
        // the dog the panel says was found is there, by the kiosk, on the ground beside it and not in it
        var dog = Find(root, "LostDog");
        Assert.True(dog.GameObject.ActiveInHierarchy, "no lost dog by the kiosk");
        var kiosk = Find(root, "Kiosk").Position;
        var at = dog.Position;
        Assert.InRange(Vector2.Distance(new(at.X, at.Z), new(kiosk.X, kiosk.Z)), 2.6f, 6f);
        Assert.InRange(at.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// The counterpart of the jump: the board is kept too slow on purpose, and the level must still
    /// be winnable by the way out at the channel's end.
    /// </summary>
    [Fact]
    public void A_skater_too_slow_for_the_jump_drops_in_climbs_out_at_an_end_and_still_wins()
    {
        using var h = Start(8);
        var root = h.Gm.Levels[8].Transform;
        var board = h.Gm.SkidePlayer.GetComponent<ArcadeVehicle>()!;
        var goal = Find(root, "GoalZone8").GameObject.GetComponent<LevelComplete>()!;
        // full speed down the boardwalk, then eased to about 6 m/s (60 % of top speed) onto the kicker
        Assert.True(h.Host.RunUntil(() =>
        {
            bool late = board.Transform.Position.Z > 50f;
            // Past z 50 this holds a band: throttle below 5.5 m/s, brake above 6.5, coasting
            // between them. The gap keeps the two keys from being held together.
            Set(h.Host, Key.W, !late || board.Speed < 5.5f);
            Set(h.Host, Key.S, late && board.Speed > 6.5f);
            return board.Transform.Position.Z > Level08.KickerFoot;
        }, 30f));
        h.Host.Release(Key.W);
        h.Host.Release(Key.S);
        // Being grounded below y −1 means the board stands on the channel floor and is not still
        // falling through it.
        Assert.True(h.Host.RunUntil(() => board.Transform.Position.Y < -1f && board.IsGrounded, 40f), "the board never dropped into the channel");
        // The clock runs down, so this reading minus a later one is the time spent getting out.
        // The range checked at the end starts at 12 s, above the nine or so that the jump route
        // takes, and ends a little above the nineteen expected.
        float fell = h.Gm.timeleft[8];
        // A slow approach with a tight reach lines the board up with the way out before the next
        // point takes it up the slope.
        RideTo(h, board, root, 28.5f, 81, reach: 1.5f, arriveSpeed: 4f);
        RideTo(h, board, root, 27, 90, reach: 2f);
        Assert.True(board.Transform.Position.Y > -0.1f, "the board did not climb out of the channel");
        RideTo(h, board, root, 0, 172, until: () => goal.Reached, maxSeconds: 40f);
        Won(h, 8, goal);
        // from the channel to the kiosk takes about nine seconds over the jump; the way out at an end costs about ten more
        // (the board kicks round at once instead of scraping along the far bank)
        Assert.InRange(fell - h.Gm.timeleft[8], 12f, 22f);
    }

    /// <summary>
    /// The rows at 0.85 and 0.75 bracket the threshold closely, so a change to the vehicle or the
    /// kicker that shifts it by more than a few percent fails one of them.
    /// </summary>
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
        // Dividing by 3.6 turns km/h into m/s. At a top speed of 36 km/h, a share of 0.75 gives
        // 7.5 m/s. The speed then lasts to the kicker because coasting costs nothing and no key is
        // held.
        board.Speed = share * board.TopSpeedKmh / 3.6f;
        board.CoastDeceleration = 0;
        float lowest = float.MaxValue;
        // The result is ignored on purpose: landing beyond the channel and standing on its floor
        // both end the run, and the lowest height over the channel decides which it was.
        h.Host.RunUntil(() =>
        {
            var p = board.Transform.Position;
            if (p.Z > Level08.ChannelNear && p.Z < Level08.ChannelFar) lowest = MathF.Min(lowest, p.Y);
            return p.Z > Level08.LandingEnd + 2f || (board.IsGrounded && p.Y < -1f);
        }, 5f);
        Assert.Equal(clears, lowest > 0f);
    }

    public static TheoryData<int, string> TreeRides() => new()
    {
        { 1, "Bike1" },
        { 7, "RideBike7" },
    };

    /// <summary>
    /// Full throttle at the trunk of the nearest tree beside the way, steering for a point five metres past it: the
    /// vehicle is stopped (or slides off) at the bark and never ends up inside the trunk or past its near side.
    /// </summary>
    [Theory]
    [MemberData(nameof(TreeRides))]
    public void A_vehicle_driven_at_a_tree_is_stopped_by_its_trunk(int level, string name)
    {
        using var h = Start(level);
        var gm = h.Gm;
        var root = gm.Levels[level].Transform;
        // In this level the bike is ridden only after the RIDE button is pressed at the rack. It
        // must be active before the start position is read, since the choice of tree and the line
        // to it are worked out from there.
        if (level == 7)
        {
            var bikeObject = Find(root, name).GameObject;
            h.WalkTo(gm.Player, root, Level07.RideZone.X, Level07.RideZone.Z);
            h.Host.Click("PlayCanvas/RideZoneButton");
            Assert.True(h.Host.RunUntil(() => gm.BikeCanvas.Enabled && bikeObject.ActiveInHierarchy, 3f));
        }
        var vehicle = Find(root, name).GameObject.GetComponent<ArcadeVehicle>()!;
        var list = new List<Platform.Physics.BoxCollider>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: false);
        var start = vehicle.Transform.Position;
        // a trunk: the 2.5 m tall, half-metre box under a tree, ahead of the vehicle and at least 12 m away for a run-up
        var trunk = list.Where(b => b.Size.Y == 2.5f && b.Size.X <= 0.5f)
            .Select(b => (Box: b, At: b.Transform.TransformPoint(b.Center)))
            .Where(t => Vector3.Dot(t.At - start, vehicle.Heading) > 12f)
            .OrderBy(t => Vector2.Distance(new(t.At.X, t.At.Z), new(start.X, start.Z))).First();
        var to = Vector3.Normalize(new Vector3(trunk.At.X - start.X, 0, trunk.At.Z - start.Z));
        // Aiming past the trunk keeps the steering target ahead of the vehicle, so it goes on
        // pushing against the bark instead of arriving. The point is stored in root space and
        // turned back into world space in the loop.
        var beyond = root.InverseTransformPoint(trunk.At + to * 5f);
        var host = h.Host;
        // Deepest is the largest advance seen during the run, not the final one, so a vehicle that
        // enters the trunk and bounces out is still caught. With a 0.5 m trunk, half is 0.25: a
        // centre 1 m short of the trunk's middle scores −0.75, and one on the near face scores 0.
        float fastest = 0, deepest = float.MinValue;
        float half = trunk.Box.Size.X / 2;
        // Never returns true, so the throttle stays down for the full 8 s and the trunk has to
        // hold against lasting pressure, not just the first knock.
        host.RunUntil(() =>
        {
            var p = vehicle.Transform.Position;
            fastest = MathF.Max(fastest, vehicle.SpeedKmh);
            // how far the vehicle's centre got along the line, measured from the trunk's near face
            deepest = MathF.Max(deepest, Vector3.Dot(new Vector3(p.X - trunk.At.X, 0, p.Z - trunk.At.Z), to) + half);
            var goal = root.TransformPoint(beyond);
            var d = new Vector2(goal.X - p.X, goal.Z - p.Z);
            var f = vehicle.Heading;
            float error = Wrap((MathF.Atan2(d.X, d.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI);
            Set(host, Key.W, true);
            Set(host, Key.D, error > 2f);
            Set(host, Key.A, error < -2f);
            return false;
        }, 8f);
        foreach (var k in new[] { Key.W, Key.A, Key.D }) host.Release(k);
        Assert.True(fastest > 15f, $"{name} never got going ({fastest} km/h)");
        var end = vehicle.Transform.Position;
        // Distance of the final position from the line of approach, measured along its horizontal
        // perpendicular. Ending more than 0.2 m outside the trunk's side counts as having slid
        // off, which excuses a large advance in both checks below.
        float side = MathF.Abs(Vector3.Dot(new Vector3(end.X - trunk.At.X, 0, end.Z - trunk.At.Z), new Vector3(-to.Z, 0, to.X)));
        Assert.True(deepest < 0.05f || side > half + 0.2f, $"{name} went {deepest:0.00} m into the trunk at {trunk.At} (it ended at {end})");
        Assert.True(Vector3.Dot(new Vector3(end.X - trunk.At.X, 0, end.Z - trunk.At.Z), to) < 0.5f || side > half + 0.2f,
            $"{name} rode through the tree at {trunk.At} to {end}");
    }

    // ---- zipline ----

    /// <summary>Holds Speed to the end and leans away from each branch while the rider is near it.</summary>
    private static void Zip(LevelHost h, GameObject rider, Transform root, (float Z, float Side)[] branches, Func<float, bool>? brakeAt = null,
        Func<bool>? until = null, float maxSeconds = 30f)
    {
        var host = h.Host;
        bool done = host.RunUntil(() =>
        {
            if (until != null && until()) return true;
            // Branch positions are given along the level root's z, so the rider is measured in
            // that space as well.
            float z = root.InverseTransformPoint(rider.Transform.Position).Z;
            // Asked once per poll, and only while the ride goes on, so a caller's brakeAt may keep
            // state between calls.
            bool brake = brakeAt != null && brakeAt(z);
            Set(host, Key.W, !brake);
            Set(host, Key.S, brake);
            // lean away: a branch on the left (−1) is cleared leaning right (E), one on the right leaning left (Q)
            bool left = false, right = false;
            // Each branch has a window of 6 m on either side: one at z 40 on the left holds E from
            // 34 to 46. Both flags are worked out afresh on each poll, so a lean ends by itself
            // once the window is left.
            foreach (var (bz, side) in branches)
                if (MathF.Abs(z - bz) <= 6f) { if (side < 0) right = true; else left = true; }
            Set(host, Key.E, right);
            Set(host, Key.Q, left);
            return false;
        }, maxSeconds);
        foreach (var k in new[] { Key.W, Key.S, Key.Q, Key.E }) host.Release(k);
        Assert.True(done, $"the ride never ended; the rider is at {rider.Transform.Position}");
    }

    [Fact]
    public void Gorge_zipline_is_won_by_holding_speed_and_leaning_away_from_the_branches()
    {
        using var h = Start(4);
        var gm = h.Gm;
        var root = gm.Levels[4].Transform;
        var goal = Find(root, "GoalZone4").GameObject.GetComponent<LevelComplete>()!;
        var rider = Find(root, "ZipRider").GameObject;
        // Mounting needs no button: walking into the zone switches the rider on, and that ends the
        // walk.
        h.WalkTo(gm.Player, root, Level04.MountZone.X, Level04.MountZone.Z, until: () => rider.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => h.Shown("zipline/ZipPanel"), 3f), "the zipline panel never showed");
        // The hand-over has several parts that must happen together: walker and stick go away, the
        // camera takes the zipline's far clip, and the minimap follows the rider.
        Assert.False(gm.Player.ActiveSelf);
        Assert.False(gm.Joystick.ActiveSelf);
        Assert.Equal(ZiplineControlsHandler.FarClip, gm.SecCamera.FarClip);
        Assert.Same(rider.Transform, gm.minimap.GetComponent<Minimap>()!.Target);
        var controls = Find(gm.zipline.Transform, "ZipPanel").GameObject.GetComponent<ZiplineControlsHandler>()!;
        Zip(h, rider, root, Level04.Branches, until: () => goal.Reached);
        Assert.False(rider.GetComponent<HurdleDetect>()!.Fallen);
        Assert.True(controls.ziplineSpeed > 25f, $"holding Speed should have built up to about 30, is {controls.ziplineSpeed}");
        Won(h, 4, goal);
    }

    // A player leans all the way down, switching sides halfway between branches the way fingers roll over keys: the
    // new lean key goes down a moment before the old one comes up. Letting go of the old one must not undo the new.
    [Fact]
    public void Gorge_zipline_is_won_rolling_from_one_lean_key_straight_onto_the_other()
    {
        using var h = Start(4);
        var gm = h.Gm;
        var root = gm.Levels[4].Transform;
        var goal = Find(root, "GoalZone4").GameObject.GetComponent<LevelComplete>()!;
        var rider = Find(root, "ZipRider").GameObject;
        var fall = rider.GetComponent<HurdleDetect>()!;
        h.WalkTo(gm.Player, root, Level04.MountZone.X, Level04.MountZone.Z, until: () => rider.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => h.Shown("zipline/ZipPanel"), 3f), "the zipline panel never showed");
        var host = h.Host;
        host.Press(Key.W);
        host.Press(Key.E);                       // away from the first branch, on the left
        var held = Key.E;
        foreach (float turn in new[] { 97.5f, 132.5f })
        {
            Assert.True(host.RunUntil(() => root.InverseTransformPoint(rider.Transform.Position).Z >= turn || fall.Fallen, 10f), $"the rider never reached z {turn}");
            Assert.False(fall.Fallen, $"knocked off before z {turn}");
            var next = held == Key.E ? Key.Q : Key.E;
            host.Press(next);
            host.Step(4);
            host.Release(held);
            held = next;
        }
        Assert.True(host.RunUntil(() => goal.Reached || fall.Fallen, 10f), "the ride never ended");
        host.Release(held);
        host.Release(Key.W);
        Assert.False(fall.Fallen, $"a branch knocked the rider off at z {root.InverseTransformPoint(rider.Transform.Position).Z:0}");
        Won(h, 4, goal);
    }

    // Paused a few metres short of a branch with the lean key held down, the ride resumes leaned: the rider does not
    // swing back under the cable (and out again) into the branch while the key is still held.
    [Fact]
    public void Gorge_zipline_paused_before_a_branch_with_the_lean_held_resumes_leaned_and_clears_it()
    {
        using var h = Start(4);
        var gm = h.Gm;
        var root = gm.Levels[4].Transform;
        var rider = Find(root, "ZipRider").GameObject;
        var body = rider.Transform.Find("Body")!;
        var fall = rider.GetComponent<HurdleDetect>()!;
        h.WalkTo(gm.Player, root, Level04.MountZone.X, Level04.MountZone.Z, until: () => rider.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => h.Shown("zipline/ZipPanel"), 3f), "the zipline panel never showed");
        var host = h.Host;
        float Z() => root.InverseTransformPoint(rider.Transform.Position).Z;
        host.Press(Key.W);
        host.Press(Key.E);                       // away from the first branch, on the left
        Assert.True(host.RunUntil(() => Z() >= Level04.Branches[0].Z - 5f, 10f), "the rider never neared the first branch");
        host.Tap(Key.P);
        host.Step(30);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.Tap(Key.P);
        float least = float.MaxValue;
        Assert.True(host.RunUntil(() => { least = MathF.Min(least, body.LocalPosition.X); return Z() > Level04.Branches[0].Z + 2f || fall.Fallen; }, 5f));
        host.Release(Key.E);
        host.Release(Key.W);
        Assert.False(fall.Fallen, $"the first branch knocked the rider off; the lean fell back to {least:0.00} m after the pause");
        Assert.True(least > 0.8f, $"the lean fell back to {least:0.00} m off the cable after the pause, with its key held");
    }

    // Letting go of one lean and taking the other swings the rider across as quickly on a slow screen as on a fast one:
    // the lean let go does not wait out its frames of grace when the other side is taken.
    [Theory]
    [InlineData(60)]
    [InlineData(12)]
    public void Gorge_zipline_switches_sides_as_quickly_at_any_frame_rate(int fps)
    {
        using var h = new LevelHost(4, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40), frameRate: fps);
        h.StartPlay();
        var root = h.Gm.Levels[4].Transform;
        var rider = Find(root, "ZipRider").GameObject;
        var body = rider.Transform.Find("Body")!;
        h.WalkTo(h.Gm.Player, root, Level04.MountZone.X, Level04.MountZone.Z, until: () => rider.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => h.Shown("zipline/ZipPanel"), 3f), "the zipline panel never showed");
        var host = h.Host;
        host.Press(Key.E);
        host.Run(1f);
        Assert.True(body.LocalPosition.X > 0.8f, $"leaning right the body is only {body.LocalPosition.X:0.00} m off the cable");
        host.Release(Key.E);
        host.Press(Key.Q);
        float t = 0;
        while (body.LocalPosition.X > -0.45f && t < 2f) { host.Step(); t += host.FrameDelta; }
        host.Release(Key.Q);
        // the swing itself (out of one lean, into the other) takes about 0.32 s, give or take the frames it lands on
        Assert.True(t <= 0.35f + 2 * host.FrameDelta, $"at {fps} frames a second the rider took {t:0.00} s to swing clear on the other side");
    }

    [Fact]
    public void Gorge_zipline_without_leaning_is_lost_at_the_first_branch_with_a_scream()
    {
        using var h = Start(4);
        var gm = h.Gm;
        var root = gm.Levels[4].Transform;
        var rider = Find(root, "ZipRider").GameObject;
        var fall = rider.GetComponent<HurdleDetect>()!;
        h.WalkTo(gm.Player, root, Level04.MountZone.X, Level04.MountZone.Z, until: () => rider.ActiveSelf);
        h.Host.Press(Key.W);
        Assert.True(h.Host.RunUntil(() => fall.Fallen, 20f), "the rider rode through the branches untouched");
        h.Host.Release(Key.W);
        float z = root.InverseTransformPoint(rider.Transform.Position).Z;
        Assert.InRange(z, Level04.Branches[0].Z - 3f, Level04.Branches[0].Z + 3f);
        Assert.False(gm.ZiplineSoundObj.ActiveSelf);
        h.Host.Run(2.8f);
        Assert.False(h.Shown("Subcanvas/Failed_PopUp"));
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Failed_PopUp"), 0.5f), "no failure three seconds after the fall");
        h.AssertFailureTells(LevelFailure.FellOff);
    }

    [Fact]
    public void Ride_and_wade_gets_on_the_bike_at_the_rack_off_it_at_the_stream_and_is_won_on_foot()
    {
        using var h = Start(7);
        var gm = h.Gm;
        var root = gm.Levels[7].Transform;
        var bikeObject = Find(root, "RideBike7").GameObject;
        var bike = bikeObject.GetComponent<ArcadeVehicle>()!;
        var goal = Find(root, "GoalZone7").GameObject.GetComponent<LevelComplete>()!;

        h.WalkTo(gm.Player, root, Level07.RideZone.X, Level07.RideZone.Z);
        Assert.True(h.Host.IsClickable("PlayCanvas/RideZoneButton"), "no RIDE button at the rack");
        h.Host.Click("PlayCanvas/RideZoneButton");
        Assert.True(h.Host.RunUntil(() => gm.BikeCanvas.Enabled, 3f), "the bike controls never came up");
        Assert.True(bikeObject.ActiveSelf);
        Assert.False(gm.Player.ActiveSelf);
        Assert.True(gm.enteredbike && !gm.enterednot);
        Assert.True(gm.SecCamera.GetComponent<Platform.Kits.BikeCamera>()!.Enabled);
        Assert.False(gm.SecCamera.GetComponent<VehicleCamera>()!.Enabled);
        var map = gm.minimap.GetComponent<Minimap>()!;
        Assert.Same(bike.Transform, map.Target);

        RideTo(h, bike, root, 0, 60, arriveSpeed: 8f);
        RideTo(h, bike, root, -25, 100, arriveSpeed: 8f);
        RideTo(h, bike, root, -25, 141, until: () => !bikeObject.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => gm.Joystick.ActiveSelf && gm.Player.ActiveSelf, 2f), "the walker never came back");
        Assert.False(gm.BikeCanvas.Enabled);
        Assert.True(gm.enterednot && !gm.enteredbike);
        Assert.True(Find(root, "ParkedBike2").GameObject.ActiveSelf);
        var at = root.InverseTransformPoint(gm.Player.Transform.Position);
        Assert.InRange(Vector2.Distance(new(at.X, at.Z), new(Level07.StepOff.X, Level07.StepOff.Z)), 0f, 0.5f);
        Assert.Same(gm.Player.Transform, gm.SecCamera.GetComponent<VehicleCamera>()!.target);
        Assert.Same(gm.Player.Transform, map.Target);

        bool waded = false;
        var wet = gm.Player.Transform.Find("WalkinWaterSound")!.GameObject;
        h.WalkTo(gm.Player, root, Level07.PupZone.X, Level07.PupZone.Z, () => waded |= wet.ActiveSelf);
        Assert.True(waded, "no water footsteps in the stream");
        var rockPup = Find(root, "Pup").GameObject;
        h.Host.Click("PlayCanvas/PupZoneButton");
        h.Host.Run(2.2f);
        var carried = gm.Player.Transform.Find("CarriedPup")!.GameObject;
        Assert.True(carried.ActiveSelf);
        Assert.False(rockPup.ActiveSelf);
        Assert.Equal(ActionZoneTests.CoatOf(rockPup), ActionZoneTests.CoatOf(carried));   // the same dog, now in the arms
        // round the puppy's rock, then to the owner
        h.WalkTo(gm.Player, root, Level07.PupRock.X + 1.6f, Level07.PupRock.Z);
        h.WalkTo(gm.Player, root, Level07.Goal.X, Level07.Goal.Z, until: () => goal.Reached);
        Won(h, 7, goal);
    }

    /// <summary>Steers the jetski with the stick (the virtual one) to (x, z), as the walk helper does.</summary>
    private static void SteerTo(LevelHost h, GameObject craft, Transform root, float x, float z, Func<bool>? until = null, float maxSeconds = 20f) =>
        h.WalkTo(craft, root, x, z, maxSeconds: maxSeconds, until: until);

    [Fact]
    public void Only_walking_runs_the_jetski_keeps_its_own_speed_after_shift_on_foot_and_afloat()
    {
        using var h = Start(10);
        var gm = h.Gm;
        var root = gm.Levels[10].Transform;
        var jetski = gm.Jetski;
        var stick = gm.Joystick.GetComponent<Joystick>()!;
        // Running is switched on while on foot first, so that the later checks can show it does
        // not carry over to the jetski.
        h.Host.Tap(Key.LeftShift);
        h.Host.Step();
        Assert.True(gm.Player.GetComponent<JoystickEvent>()!.b_Running, "Shift should run on foot");
        h.WalkTo(gm.Player, root, Level10.JetZone.X, Level10.JetZone.Z);
        h.Host.Click("PlayCanvas/JetZoneButton");
        h.Host.Run(2.2f);
        Assert.True(jetski.ActiveSelf, "the jetski never came");
        Assert.False(h.Shown("PlayCanvas/RunButton"), "the Run button shows while the stick drives the jetski");
        // A second tap, now afloat, must leave the stick at walking speed.
        h.Host.Tap(Key.LeftShift);
        h.Host.Step();
        Assert.Equal(JoystickEvent.WalkSpeed, stick.ForwardSpeed);
        // away from the rocks, full stick: the jetski's own 5 m/s, not a run's 10 or 15
        h.Host.SetJoystick(-0.3f, 1f);
        // Half a second to get under way before measuring. The distance over the next second then
        // reads directly as m/s; it is taken in a straight line, so a curved path comes out a
        // little short, which the lower limit of 3 allows for.
        h.Host.Run(0.5f);
        var start = jetski.Transform.Position;
        h.Host.Run(1f);
        h.Host.ReleaseJoystick();
        var moved = jetski.Transform.Position - start;
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 3f, 5.5f);
    }

    [Fact]
    public void Lighthouse_run_is_won_after_the_jetski_sticks_on_a_rock_and_the_reset_brings_it_back()
    {
        using var h = Start(10);
        var gm = h.Gm;
        var root = gm.Levels[10].Transform;
        var jetski = gm.Jetski;
        var goal = Find(root, "GoalZone10").GameObject.GetComponent<LevelComplete>()!;
        var rider = Find(root, "ZipRider2").GameObject;

        h.WalkTo(gm.Player, root, Level10.JetZone.X, Level10.JetZone.Z);
        h.Host.Click("PlayCanvas/JetZoneButton");
        h.Host.Run(2.2f);
        Assert.True(jetski.ActiveSelf, "the jetski never came");
        Assert.True(h.Host.IsClickable("PlayCanvas/JetResetBtn"));
        var map = gm.minimap.GetComponent<Minimap>()!;
        Assert.Same(jetski.Transform, map.Target);

        // straight at the rock by (0, −2) until it sticks there
        var rock = root.TransformPoint(new Vector3(0, 0, -2));
        // Holds the last 30 polled positions. The jetski counts as stuck when the oldest of a full
        // queue lies within 0.1 m of the newest; requiring 30 entries keeps a slow start from
        // passing as stuck.
        var history = new Queue<Vector3>();
        bool stuck = h.Host.RunUntil(() =>
        {
            var p = jetski.Transform.Position;
            history.Enqueue(p);
            if (history.Count > 30) history.Dequeue();
            var to = new Vector2(rock.X - p.X, rock.Z - p.Z);
            var f = jetski.Transform.Forward;
            float error = Wrap((MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI);
            // Steering in proportion to the error: 22.5° off gives half side stick, 45° or more
            // gives full. Forward stays at full, so the jetski keeps pushing at the rock.
            h.Host.SetJoystick(Math.Clamp(error / 45f, -1f, 1f), 1f);
            return history.Count == 30 && Vector3.Distance(history.Peek(), p) < 0.1f;
        }, 10f);
        h.Host.ReleaseJoystick();
        Assert.True(stuck, "the jetski never stuck on the rock");
        // Rules out having stuck on something other than the intended rock.
        Assert.True(Vector2.Distance(new(jetski.Transform.Position.X, jetski.Transform.Position.Z), new(rock.X, rock.Z)) < 4f);
        h.Host.Click("PlayCanvas/JetResetBtn");
        h.Host.Step();
        Assert.True(Vector3.Distance(gm.ResetPosition, jetski.Transform.Position) < 0.3f, "the reset did not bring it to the jetty");
        Assert.True(gm.blackscreen.GameObject.ActiveSelf);
        // Full forward for two seconds while the screen is black: the reset must hold the jetski
        // in place, not merely move it once.
        h.Host.SetJoystick(0, 1);
        h.Host.Run(2f);
        Assert.True(Vector3.Distance(gm.ResetPosition, jetski.Transform.Position) < 0.3f, "the jetski moved while frozen behind the fade");
        h.Host.ReleaseJoystick();
        Assert.True(h.Host.RunUntil(() => !gm.blackscreen.GameObject.ActiveSelf, 4.5f), "the black screen stayed up");

        SteerTo(h, jetski, root, -20, 10);
        SteerTo(h, jetski, root, -40, 28);
        SteerTo(h, jetski, root, -51, 30, until: () => rider.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => h.Shown("zipline2/ZipPanel2"), 2f), "the second zipline's panel never showed");
        Assert.False(jetski.ActiveSelf);
        Assert.Same(rider.Transform, map.Target);

        // the log: brake from z 85, go when it is at an end of its swing
        var pivot = Find(root, "SwingingLog").Find("Pivot")!;
        // Set once and never cleared, so after the release the rider does not brake for the log
        // again.
        bool go = false;
        Zip(h, rider, root, Level10.Branches, brakeAt: z =>
        {
            // Brakes only between z 85 and 93; past 93 the brake is let go even if no end of the
            // swing was seen.
            if (z < 85f || z > 93f || go) return false;
            // Euler angles may be read as 0..360, so a swing to the left is folded to a negative
            // value: 315 becomes −45.
            float a = pivot.LocalEulerAngles.Z; if (a > 180) a -= 360;
            // Up to z 89 the rider brakes whatever the log does. From there the first angle of 45°
            // or more to either side sets go, and the line below releases the brake in the same
            // poll.
            if (z >= 89f && MathF.Abs(a) >= 45f) go = true;
            return !go;
        }, until: () => goal.Reached, maxSeconds: 45f);
        Assert.False(rider.GetComponent<HurdleDetect>()!.Fallen);
        Won(h, 10, goal);
    }
}
