/*
 * Plays ride levels through a LevelHost and checks how the zipline, skateboard, bike, jetski,
 * walker and cameras answer keys, stick, gamepad and clicks. A test takes a running level from
 * Start, or from Mounted when the rider must already be on the cable, and looks objects up by name
 * with Find. It then alternates input with Step or Run and reads component state, so the order of
 * input, frames and assertions matters. The zipline and camera-ease tests repeat at 30, 60, 144
 * and 240 frames a second to show that their rules work per second, not per frame.
 */
using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>The zipline controls, the skateboarder's poses, the vehicle camera and the control hand-over in their levels.</summary>
public class RideMechanicsTests
{
    /// <summary>
    /// Hands back a level already in play; the caller owns the host and must dispose it.
    /// </summary>
    private static LevelHost Start(int level, int frameRate = 60)
    {
        var h = new LevelHost(level, frameRate: frameRate);
        h.StartPlay();
        // The rating pop-up is not up in every run, so it is dismissed only when its button can be
        // clicked; the extra step lets a frame pass before the test begins.
        if (h.Host.IsClickable("RateusCanvas/RateUs_PopUp/Card/Later")) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        return h;
    }

    /// <summary>
    /// Searches inactive objects too, since rigs and panels may still be hidden. With duplicate
    /// names the first one listed wins, and a name that is not there makes First throw, which fails
    /// the test at the lookup.
    /// </summary>
    private static Transform Find(Transform root, string name)
    {
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name);
    }

    /// <summary>Level 4 with the rider on the cable, as its mount zone puts it there.</summary>
    private static (LevelHost H, ZiplineControlsHandler Controls, WaypointFollower Follower, Animator Rider) Mounted(int frameRate = 60)
    {
        var h = Start(4, frameRate);
        var root = h.Gm.Levels[4].Transform;
        // the first frame's camera fix-up is over before the ride starts; the branches are cleared from the way
        h.Host.Run(0.2f);
        foreach (var hurdle in new[] { "H1", "H2", "H3" }) Find(root, hurdle).GameObject.SetActive(false);
        // Calls the zone's activation directly instead of steering the player into it. No frame is
        // stepped afterwards, so callers see the ride before its first update.
        Find(root, "ZipMount").GameObject.GetComponent<pickup>()!.objectactivation();
        // The panel hangs under the manager's zipline object, while the rider belongs to the
        // level, hence the two different search roots.
        var controls = Find(h.Gm.zipline.Transform, "ZipPanel").GameObject.GetComponent<ZiplineControlsHandler>()!;
        var rider = Find(root, "ZipRider").GameObject;
        return (h, controls, rider.GetComponent<WaypointFollower>()!, rider.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Rows are the held controls, the seconds, the expected speed and the frame rate; six rows at
    /// four rates give 24 cases. From 10 at 6 a second, 200/60 s adds 20 and just reaches 30, while
    /// 5 s would give 40 and is capped. With nothing held, 50/60 s takes 5 off and just reaches 5.
    /// </summary>
    public static TheoryData<string, float, float, int> ZiplineRuns()
    {
        var data = new TheoryData<string, float, float, int>();
        foreach (int fps in new[] { 30, 60, 144, 240 })
        {
            data.Add("speed", 200 / 60f, 30f, fps);        // a tenth each 60 Hz frame from 10: 6 a second, at any rate
            data.Add("speed", 2f, 22f, fps);               // half-way, the same on every screen
            data.Add("speed", 5f, 30f, fps);               // and no higher (the ride is over a little later)
            data.Add("none", 50 / 60f, 5f, fps);           // back down at the same pace
            data.Add("none", 400 / 60f, 5f, fps);          // and no lower
            data.Add("speed+brake", 100 / 60f, 20f, fps);  // Speed wins over Brake
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ZiplineRuns))]
    public void The_zipline_speed_moves_six_a_second_between_five_and_thirty_at_any_frame_rate(string held, float seconds, float expected, int fps)
    {
        var (h, controls, follower, _) = Mounted(fps);
        // The discard in the line above declares no variable, so this name is free to hold the
        // host for disposal.
        using var _ = h;
        // The expected speeds all count from this 10, so a changed starting speed should fail here
        // and not as a puzzling range error below.
        Assert.Equal(10f, controls.ziplineSpeed);
        // Contains lets "speed+brake" press both keys, while "none" matches neither.
        if (held.Contains("speed")) h.Host.Press(Key.W);
        if (held.Contains("brake")) h.Host.Press(Key.S);
        h.Host.Run(seconds);
        // Within a frame's step (a 30 Hz frame is two 60 Hz ones) of where the 60 Hz rule puts it.
        float slack = 0.1f * MathF.Max(1f, 60f / fps);
        // The slack is 0.2 at 30 frames a second and 0.1 at 60 and above, because Max stops it
        // from shrinking at the faster rates.
        Assert.InRange(controls.ziplineSpeed, expected - slack, expected + slack);
        // The follower must carry the same figure, otherwise the controls would count correctly
        // while the rider moved at another pace.
        Assert.Equal(controls.ziplineSpeed, follower.Speed, 4);
        Assert.InRange(controls.ziplineSpeed, 4.9f, 30.1f);
    }

    [Fact]
    public void Released_brake_leaves_the_rider_crawling_once_the_kept_speed_has_sunk_to_five()
    {
        var (h, controls, follower, _) = Mounted();
        using var _ = h;
        // Sixty frames are one second, enough to lose 6 from 10; the floor at 5 is reached after
        // about 50 of them.
        h.Host.Step(60);
        Assert.True(controls.ziplineSpeed <= 5f);
        h.Host.Press(Key.S);
        h.Host.Step(5);
        Assert.Equal(ZiplineControlsHandler.BrakeSpeed, follower.Speed);
        h.Host.Release(Key.S);
        h.Host.Step(30);
        Assert.Equal(ZiplineControlsHandler.BrakeSpeed, follower.Speed);   // nothing changes it back
        h.Host.Press(Key.W);
        // Two frames lift the kept speed from 5 to about 5.2, just enough to tell it from the
        // floor.
        h.Host.Step(2);
        Assert.True(follower.Speed > 5f, "Speed should pick the kept speed up again");
        // with the kept speed above five, a released brake returns to it
        h.Host.Step(50);
        // After 52 frames of Speed the kept value is near 10.2, well clear of the floor of five
        // that caused the crawl above.
        float kept = controls.ziplineSpeed;
        h.Host.Release(Key.W);
        h.Host.Press(Key.S);
        h.Host.Step(10);
        Assert.Equal(ZiplineControlsHandler.BrakeSpeed, follower.Speed);
        // The kept speed does not sink while the brake is held; only the follower is slowed.
        Assert.Equal(kept, controls.ziplineSpeed);
        h.Host.Release(Key.S);
        h.Host.Step();
        // The one frame after the release already takes about 0.1 off, so the follower may lie
        // slightly under the kept value but not above it.
        Assert.InRange(follower.Speed, kept - 0.15f, kept);
    }

    [Theory]
    [InlineData(Key.Q, "right")]   // the Left button sets "right", crosswise
    [InlineData(Key.E, "left")]
    public void Lean_buttons_set_the_crossed_parameter_and_letting_go_clears_both(Key key, string parameter)
    {
        var (h, _, _, rider) = Mounted();
        using var _ = h;
        h.Host.Press(key);
        h.Host.Step();
        Assert.True(rider.GetBool(parameter));
        // The opposite flag is checked as well, so setting both parameters at once would not pass.
        Assert.False(rider.GetBool(parameter == "left" ? "right" : "left"));
        h.Host.Release(key);
        // a release lets go once it has lasted a few running frames (a pause's put-away buttons come back held)
        h.Host.Step(ZiplineControlsHandler.LetGoFrames);
        Assert.False(rider.GetBool("left"));
        Assert.False(rider.GetBool("right"));
    }

    /// <summary>
    /// A row is a run of speeds given one frame each, then the expected "start" and "run" flags.
    /// The edges 3 and 30 both belong to pushing. The last two rows need the history: dropping from
    /// 33 to 20 keeps "run" set, and only the further drop to 1 clears both.
    /// </summary>
    public static TheoryData<float[], bool, bool> BoardSpeeds() => new()
    {
        { new[] { 2.9f }, false, false },
        { new[] { 3f }, true, false },
        { new[] { 30f }, true, false },
        { new[] { 30.5f }, false, true },
        { new[] { 33f, 20f }, true, true },   // down from the cruise into the pushing band: both
        { new[] { 33f, 20f, 1f }, false, false },
    };

    [Theory]
    [MemberData(nameof(BoardSpeeds))]
    public void The_skateboarder_pushes_from_three_to_thirty_kmh_and_cruises_above(float[] kmh, bool start, bool run)
    {
        using var h = Start(8);
        var board = h.Gm.SkidePlayer.GetComponent<ArcadeVehicle>()!;
        var rider = h.Gm.SkidePlayer.transformRider();
        board.CoastDeceleration = 0;   // hold each speed exactly while the pose is read
        foreach (var k in kmh)
        {
            // ArcadeVehicle.Speed is in metres a second, so 30 km/h goes in as about 8.33.
            board.Speed = k / 3.6f;
            h.Host.Step();
            // Confirms that the frame left the speed alone; a small loss at 3 or 30 would put the
            // pose on the wrong side of the edge.
            Assert.Equal(k, board.SpeedKmh, 3);
        }
        Assert.Equal(start, rider.GetBool("start"));
        Assert.Equal(run, rider.GetBool("run"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void Pressing_C_steps_through_the_fixed_views_and_back_to_follow(int level)
    {
        using var h = Start(level);
        var cam = h.Gm.SecCamera.GetComponent<VehicleCamera>()!;
        // The fixed views belong to the vehicle being followed, not to the camera, so they are
        // read from the target.
        var views = cam.target!.GameObject.GetComponent<CameraScript>()!.cameraSwitchView;
        Assert.Equal(2, views.Length);
        var seen = new List<int>();
        // One press more than there are views: with two views, the third press has to wrap round
        // to 0.
        for (int i = 0; i <= views.Length; i++)
        {
            h.Host.Tap(Key.C);
            // Twenty frames give the camera time to ease to within 0.05 of the view before its
            // position is compared.
            h.Host.Step(20);
            seen.Add(cam.Switch);
            // Switch counts views from 1 and keeps 0 for following, so the array index is one less
            // and 0 has no view to compare.
            if (cam.Switch > 0)
                Assert.True(Vector3.Distance(views[cam.Switch - 1].Position, cam.Transform.Position) < 0.05f, "the camera is not at the view");
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
    }

    /// <summary>
    /// The angle is twice the arc cosine of the dot product: a dot of 0.7071 gives 45° and so a 90°
    /// turn. Abs is needed because q and -q are the same rotation, and Min keeps rounding just
    /// above 1 from turning Acos into NaN.
    /// </summary>
    private static float DegreesBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * Transform.Rad2Deg;

    /// <summary>
    /// The follow camera's lag behind a turn and its ease into a fixed view, at <paramref name="fps"/>: how far the
    /// camera's yaw trails the car a sixth of a second after the car turns 90°, and how much of the turn into view 1 is
    /// left a sixth of a second after C (a whole number of frames at every rate here).
    /// </summary>
    private static (float Trail, float ViewLeft) CameraEase(int fps)
    {
        using var h = Start(2, fps);
        var cam = h.Gm.SecCamera.GetComponent<VehicleCamera>()!;
        var car = cam.target!;
        h.Host.Run(1f);   // settled behind the parked car
        // Multiplying on the left turns the car about the world's vertical axis, whatever its own
        // rotation is.
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * car.Rotation;
        // A sixth of a second is 5, 10, 24 or 40 whole frames at the four rates, so no rate is
        // measured at a slightly different time.
        h.Host.Run(1f / 6);
        float trail = MathF.Abs(Auto.WrapDegrees(car.EulerAngles.Y - cam.Transform.EulerAngles.Y));
        // Lets the camera catch up with the turned car first, or the leftover trail would be mixed
        // into the angle measured next.
        h.Host.Run(2f);
        var view = car.GameObject.GetComponent<CameraScript>()!.cameraSwitchView[0];
        float before = DegreesBetween(cam.Transform.Rotation, view.Rotation);
        h.Host.Tap(Key.C);
        h.Host.Run(1f / 6);
        // The second figure is a share of the starting angle: 1 means the camera has not turned
        // yet, 0 that it has arrived.
        return (trail, DegreesBetween(cam.Transform.Rotation, view.Rotation) / before);
    }

    [Fact]
    public void The_camera_eases_alike_at_30_60_144_and_240_frames_a_second()
    {
        var at60 = CameraEase(60);
        // Under 80 of the 90 degrees means that the camera has begun to follow, over 10 that it
        // did not simply snap round. Without these bounds, a camera that never moved would ease
        // alike at every rate.
        Assert.InRange(at60.Trail, 10f, 80f);       // it does trail, and catches up
        Assert.InRange(at60.ViewLeft, 0.1f, 0.5f);
        foreach (int fps in new[] { 30, 144, 240 })
        {
            var e = CameraEase(fps);
            Assert.True(MathF.Abs(e.Trail - at60.Trail) < 0.5f, $"{fps} fps: the camera trails by {e.Trail:0.0}°, at 60 by {at60.Trail:0.0}°");
            Assert.True(MathF.Abs(e.ViewLeft - at60.ViewLeft) < 0.004f, $"{fps} fps: {e.ViewLeft:0.000} of the turn into the view left, at 60 {at60.ViewLeft:0.000}");
        }
    }

    [Fact]
    public void Only_an_obstacle_on_the_line_of_sight_layers_pulls_the_camera_in()
    {
        using var h = Start(2);
        var cam = h.Gm.SecCamera.GetComponent<VehicleCamera>()!;
        var pivot = cam.target!.Position + new Vector3(0, cam.height, 0);
        var back = -Vector3.UnitZ;
        Assert.Equal(cam.distance, cam.AdjustLineOfSight(pivot, back));
        // The crate stays in place for both probes and only its layer changes, so a different
        // answer must come from the layer.
        var other = new GameObject("Crate") { Layer = Layers.Default };
        other.Transform.Position = pivot + back * 3f;
        other.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        h.Host.Step();
        Assert.Equal(cam.distance, cam.AdjustLineOfSight(pivot, back));
        other.Layer = Scenes.Levels.Kit.LevelKit.WallsLayer;
        h.Host.Step();
        // The crate's centre is 3 behind the pivot and it is 0.5 deep, so its near face is at
        // 2.75; the answer may stop a little short of that.
        Assert.InRange(cam.AdjustLineOfSight(pivot, back), 2.7f, 2.76f);
        // and the follow pose comes to rest in front of it
        h.Host.Step(30);
        Assert.True(Vector3.Distance(pivot, cam.Transform.Position) < 3.2f, "the follow camera stands behind the wall");
    }

    [Fact]
    public void Camera_values_apply_on_every_show_while_the_player_is_moved_only_once()
    {
        using var h = Start(7);
        var gm = h.Gm;
        var root = gm.Levels[7].Transform;
        var cam = gm.SecCamera.GetComponent<VehicleCamera>()!;
        var rig = Find(root, "DismountRig").GameObject;
        rig.SetActive(true);
        h.Host.Step(2);
        // StepOff is given in the level's own space and has to be brought into world space before
        // it is compared with the player.
        var stepOff = root.TransformPoint(Level07.StepOff);
        Assert.True(Vector3.Distance(stepOff, gm.Player.Transform.Position) < 0.3f);
        Assert.Equal(Vector3.One, gm.Player.Transform.LocalScale);
        Assert.Same(gm.Player.Transform, cam.target);
        Assert.Equal(6f, cam.distance);

        // Spoils the distance and the target and shifts the player by 4, so the second show
        // reveals which of them it sets again.
        cam.distance = 20f;
        cam.target = null;
        gm.Player.Transform.Position += new Vector3(4, 0, 0);
        var moved = gm.Player.Transform.Position;
        rig.SetActive(false);
        gm.Player.SetActive(false);
        h.Host.Step();
        rig.SetActive(true);
        gm.Player.SetActive(true);
        h.Host.Step(2);
        // Only X and Z are compared, so a change in height while the player stands again does not
        // count as being moved.
        Assert.True(Vector2.Distance(new(moved.X, moved.Z), new(gm.Player.Transform.Position.X, gm.Player.Transform.Position.Z)) < 0.01f,
            "showing the rig again moved the player again");
        Assert.Same(gm.Player.Transform, cam.target);          // framed again
        Assert.Equal(6f, cam.distance);
    }

    public static TheoryData<bool, bool, string> ControlFlags() => new()
    {
        { true, false, "bike" },
        { true, true, "bike" },      // the bike flag wins
        { false, true, "foot" },
        { false, false, "none" },
    };

    [Theory]
    [MemberData(nameof(ControlFlags))]
    public void Change_controls_switches_by_its_flags_with_the_bike_first(bool intoBike, bool intonothing, string expected)
    {
        using var h = Start(7);
        var gm = h.Gm;
        h.Host.Run(0.2f);   // past the start's camera fix-up
        // Remembers the state before the hand-over, because the case without flags expects exactly
        // this state afterwards.
        bool bikeCanvas = gm.BikeCanvas.Enabled, foot = gm.enterednot, stick = gm.Joystick.ActiveSelf;
        var go = new GameObject("Handover");
        // The object is inactive while the component is added and its flags are set, so that both
        // are in place when it is switched on.
        go.SetActive(false);
        var c = go.AddComponent<changecontrols>();
        c.intoBike = intoBike;
        c.intonothing = intonothing;
        go.SetActive(true);
        h.Host.Step();
        // The test never assigns gm, so this shows that the component found the manager by itself.
        Assert.Same(gm, c.gm);
        var bikeCam = gm.SecCamera.GetComponent<BikeCamera>()!;
        var follow = gm.SecCamera.GetComponent<VehicleCamera>()!;
        switch (expected)
        {
            case "bike":
                Assert.True(gm.BikeCanvas.Enabled && bikeCam.Enabled && !follow.Enabled);
                Assert.True(gm.enteredbike && !gm.enterednot && !gm.enteredzip && !gm.enteredcar);
                break;
            case "foot":
                Assert.True(!gm.BikeCanvas.Enabled && gm.Joystick.ActiveSelf && !bikeCam.Enabled && follow.Enabled);
                Assert.True(!gm.enteredbike && gm.enterednot && !gm.enteredzip && !gm.enteredcar);
                break;
            default:
                Assert.Equal(bikeCanvas, gm.BikeCanvas.Enabled);
                Assert.Equal(foot, gm.enterednot);
                Assert.Equal(stick, gm.Joystick.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void A_second_jetski_reset_blacks_the_screen_again_and_holds_the_jetski_until_its_own_fade_ends()
    {
        using var h = Start(10);
        var gm = h.Gm;
        var root = gm.Levels[10].Transform;
        Find(root, "JetZone").GameObject.GetComponent<pickup>()!.objectactivation();
        h.Host.Step(2);
        var body = gm.Jetski.GetComponent<Rigidbody>()!;
        h.Host.Click("PlayCanvas/JetResetBtn");
        h.Host.Run(3.5f);
        // The fade must be visibly under way, or the jump back to 1 after the second reset would
        // prove nothing.
        Assert.True(gm.blackscreen.FadeAlphaValue < 0.9f, "the first fade should be lifting");
        // the black covers the button; its key still works it
        h.Host.Press(Key.R);
        h.Host.Step();
        h.Host.Release(Key.R);
        Assert.Equal(1f, gm.blackscreen.FadeAlphaValue);
        Assert.True(gm.blackscreen.GameObject.ActiveSelf);
        // past where the first fade would have ended: still black and frozen
        h.Host.Run(1.5f);
        Assert.True(gm.blackscreen.GameObject.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        // Brings the time since the second reset to 4.2 s, by which its own fade must be over and
        // the body released.
        h.Host.Run(2.7f);
        Assert.False(gm.blackscreen.GameObject.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
    }

    [Fact]
    public void A_walker_stops_at_the_end_of_the_jetty_instead_of_walking_out_over_the_lake()
    {
        using var h = Start(10);
        var gm = h.Gm;
        var root = gm.Levels[10].Transform;
        h.Host.SetJoystick(0, 1);   // the person starts facing the lake
        // Twelve seconds at full stick is meant to outlast the walk, so the position read below is
        // where the walker was stopped.
        h.Host.Run(12f);
        h.Host.ReleaseJoystick();
        var p = root.InverseTransformPoint(gm.Player.Transform.Position);
        // DeckTests places this jetty's centre at x 20 with a half width of 6, so its low end is
        // at 14, inside this range. Its top is at 0.35, which is why a height under 0.2 counts as
        // having come off.
        Assert.InRange(p.X, 13.5f, 16.5f);
        Assert.True(p.Y > 0.2f, $"the walker is down at y {p.Y}, off the jetty");
        Assert.True(h.Host.IsClickable("PlayCanvas/JetZoneButton"), "at the jetty's end the RIDE button should be offered");
    }

    [Fact]
    public void A_gamepad_drives_the_bike_by_its_triggers_and_stick_and_nothing_drives_while_the_controls_are_down()
    {
        using var h = Start(1);
        var gm = h.Gm;
        var bike = Find(gm.Levels[1].Transform, "Bike1").GameObject.GetComponent<ArcadeVehicle>()!;
        var input = h.Host.Engine.Input;
        input.GamepadConnected = true;
        input.GamepadRightTrigger = 1f;
        h.Host.Run(2f);
        Assert.True(bike.Speed > 5f, $"the right trigger should accelerate, speed {bike.Speed}");
        float yaw = bike.Transform.EulerAngles.Y;
        input.GamepadLeftStick = new Vector2(0.8f, 0);
        h.Host.Run(0.5f);
        Assert.InRange(bike.Transform.EulerAngles.Y - yaw, 10f, 60f);
        input.GamepadLeftStick = Vector2.Zero;
        input.GamepadRightTrigger = 0;
        input.GamepadLeftTrigger = 1f;
        // RunUntil answers false if the bike has not reached exactly 0 within 1.5 s; the trigger
        // stays pulled, so the next second runs on into reverse.
        Assert.True(h.Host.RunUntil(() => bike.Speed == 0, 1.5f), "the left trigger should brake it to a stop");
        h.Host.Run(1f);
        Assert.True(bike.Speed < 0, "held on, the left trigger reverses");
        input.GamepadLeftTrigger = 0;

        // paused: the controls are down, a pulled trigger moves nothing
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        // Confirms that the pause took the controls down before the trigger is pulled, otherwise
        // the zero throttle would be shown for the wrong state.
        Assert.False(gm.BikeCanvas.Enabled);
        input.GamepadRightTrigger = 1f;
        h.Host.Step(5);
        Assert.Equal(0f, bike.Throttle);
        input.GamepadRightTrigger = 0;
        input.GamepadConnected = false;
    }
}

internal static class RiderLookup
{
    /// <summary>
    /// Looks up the child named "Rider" and its Animator; if either is missing the caller gets a
    /// null failure, as nothing is checked here.
    /// </summary>
    public static Animator transformRider(this GameObject board) => board.Transform.Find("Rider")!.GameObject.GetComponent<Animator>()!;
}
