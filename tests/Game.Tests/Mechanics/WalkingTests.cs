/*
 * Checks walking on foot and as the dog: what the stick does to animation, footsteps and speed,
 * how running is toggled, how decks are climbed and how the camera follows. Walker bundles level
 * 16 with the parts these tests read, and is driven either by calling the controller's handlers
 * directly or through the host's real stick, keys and buttons. The direct calls show one
 * notification's effect with no frame in between, while the host runs show what the parts do
 * together over time. Other tests open a LevelHost of their own for the level they need.
 */
using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Animation;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>The dog of level 16 in play: its real walking controller, animator, footstep loops and the real stick.</summary>
public sealed class Walker : IDisposable
{
    public Walker()
    {
        // Play has to start before the dog and the joystick are fetched from the manager; the
        // references are then kept for the whole test.
        H = new LevelHost(16);
        H.StartPlay();
        Body = H.Gm.Dog.GetComponent<JoystickEvent>()!;
        Anim = H.Gm.Dog.GetComponent<Animator>()!;
        Stick = H.Gm.Joystick.GetComponent<Joystick>()!;
    }

    public LevelHost H { get; }
    public JoystickEvent Body { get; }
    public Animator Anim { get; }
    public Joystick Stick { get; }
    /// <summary>
    /// Land and Wet report whether the footstep objects are switched on, not whether a sound can be
    /// heard.
    /// </summary>
    public bool Land => Body.Walksound.ActiveSelf;
    public bool Wet => Body.WalkinWaterSound.ActiveSelf;
    /// <summary>
    /// Counts exact matches over the whole log so far, so a test that wants only its own lines must
    /// subtract an earlier count.
    /// </summary>
    public int Logged(string text) => H.Host.Log.Texts.Count(t => t == text);
    public void Dispose() => H.Dispose();
}

public class WalkingTests
{
    // y, running toggle, expected Run afterwards (null: unchanged from true), footsteps (null: unchanged from land on), "back" logged.
    [Theory]
    [InlineData(-1f, false, null, null, false)]
    [InlineData(-0.5f, false, null, null, true)]
    [InlineData(0f, false, false, false, false)]
    [InlineData(0.49f, false, false, false, false)]
    [InlineData(0.5f, false, true, true, false)]
    [InlineData(1f, false, true, true, false)]
    [InlineData(1.2f, false, null, null, false)]
    [InlineData(-1f, true, null, null, false)]
    [InlineData(-0.5f, true, null, null, true)]
    [InlineData(0f, true, false, false, false)]
    [InlineData(0.49f, true, false, false, false)]
    [InlineData(0.5f, true, true, true, false)]
    [InlineData(1f, true, true, true, false)]
    [InlineData(1.2f, true, null, null, false)]
    public void A_move_notification_sets_locomotion_run_and_footsteps_by_how_far_the_stick_is_pushed(
        float y, bool running, bool? run, bool? steps, bool back)
    {
        // The rows split the push into bands: from 0 to 0.49 Run and footsteps go off, from 0.5 to
        // 1 they go on, and below 0 or at 1.2 they stay as they were. Only -0.5 logs "back"; a
        // full -1 does not.
        using var w = new Walker();
        // A state every rule would change: running animation with the land footsteps on.
        w.Anim.SetBool("Run", true);
        w.Body.Walksound.SetActive(true);
        w.Body.b_Running = running;
        // Starting from 5 lets the last assertion tell an untouched speed from one set to
        // RunSpeed.
        w.Stick.ForwardSpeed = 5f;
        // Starting the level may already have logged these words, so only the increase is
        // compared.
        int backBefore = w.Logged("back"), forwardBefore = w.Logged("forward");

        w.Body.OnJoystickMoved("joystick", new Vector2(0.3f, y));

        Assert.Equal(y, w.Anim.GetFloat("Vertical"));
        Assert.Equal(0.3f, w.Anim.GetFloat("Horizontal"));
        // A null in the row stands for "left alone", which here means the true that was put in
        // above.
        Assert.Equal(run ?? true, w.Anim.GetBool("Run"));
        Assert.Equal(steps ?? true, w.Land);
        Assert.False(w.Wet);
        Assert.Equal(back ? 1 : 0, w.Logged("back") - backBefore);
        Assert.Equal(running ? 1 : 0, w.Logged("forward") - forwardBefore);
        Assert.Equal(running ? JoystickEvent.RunSpeed : 5f, w.Stick.ForwardSpeed);
    }

    [Fact]
    public void Another_sticks_notifications_change_nothing()
    {
        using var w = new Walker();
        // The controller answers to the name "joystick"; with "pad" even a full push must leave
        // the animator, the footsteps and the speed as they were.
        w.Body.OnJoystickMoved("pad", new Vector2(1, 1));
        // Running is switched on before the end notification, so an ignored name is tested in the
        // running state as well.
        w.Body.b_Running = true;
        w.Body.OnJoystickMoveEnded("pad");
        Assert.Equal(0f, w.Anim.GetFloat("Vertical"));
        Assert.False(w.Anim.GetBool("Run"));
        Assert.False(w.Land);
        Assert.Equal(5f, w.Stick.ForwardSpeed);
    }

    [Fact]
    public void The_real_stick_drives_the_walker_and_releasing_it_silences_the_steps_but_keeps_run()
    {
        using var w = new Walker();
        // Snapping back skips the easing frames, whose small pushes would clear Run on their own.
        w.Stick.VerticalAxisGravity = 0;
        var start = w.H.Gm.Dog.Transform.Position;
        w.H.Host.SetJoystick(0, 1);
        w.H.Host.Run(1f);
        Assert.Equal(1f, w.Anim.GetFloat("Vertical"));
        Assert.True(w.Anim.GetBool("Run"));
        Assert.True(w.Land);
        Assert.True(w.Anim.IsInState(AnimNames.Run) || w.Anim.IsInState(AnimNames.Walk));
        // At a forward speed of 5 a second covers about 5 m; the lower bound leaves room for
        // getting under way.
        Assert.InRange(Vector3.Distance(start, w.H.Gm.Dog.Transform.Position), 4f, 5.5f);

        w.H.Host.ReleaseJoystick();
        w.H.Host.Run(0.5f);
        Assert.Equal(0f, w.Anim.GetFloat("Vertical"));
        // Releasing sets Vertical to 0 and stops the footsteps, but only Stop, called further
        // down, clears Run.
        Assert.True(w.Anim.GetBool("Run"), "releasing the stick must leave Run as it was");
        Assert.False(w.Land);
        Assert.False(w.Wet);

        // The release has just silenced the loop, so it is switched on by hand to show that Stop
        // does not touch it.
        w.Body.Walksound.SetActive(true);
        w.Body.Stop();
        Assert.False(w.Anim.GetBool("Run"));
        Assert.True(w.Land, "Stop leaves the footstep loops alone");
    }

    [Fact]
    public void The_run_button_and_shift_toggle_running()
    {
        using var w = new Walker();
        const string button = "PlayCanvas/RunButton";
        Assert.True(w.H.Shown(button));

        // Standing: on, at 15 until the first move, then 10.
        w.H.Host.Click(button);
        Assert.True(w.Body.b_Running);
        Assert.True(w.Anim.GetBool("Run"));
        Assert.Equal(JoystickEvent.RunStartSpeed, w.Stick.ForwardSpeed);
        var start = w.H.Gm.Dog.Transform.Position;
        w.H.Host.SetJoystick(0, 1);
        w.H.Host.Run(1f);
        // The first move replaces the higher starting speed with RunSpeed, so the distance below
        // fits about 10 m a second and not the starting speed.
        Assert.Equal(JoystickEvent.RunSpeed, w.Stick.ForwardSpeed);
        Assert.InRange(Vector3.Distance(start, w.H.Gm.Dog.Transform.Position), 8.5f, 10.5f);

        // Running, Shift switches it off.
        w.H.Host.Tap(Key.LeftShift);
        // The frame after the tap gives the toggle time to act before the flag is read.
        w.H.Host.Step();
        Assert.False(w.Body.b_Running);
        Assert.Equal(JoystickEvent.WalkSpeed, w.Stick.ForwardSpeed);
        w.H.Host.ReleaseJoystick();
        w.H.Host.Run(0.3f);
        Assert.False(w.Land);
    }

    // The tutorial says the button or Shift runs: it must, in the middle of a walk, and again after one.
    [Fact]
    public void Shift_pressed_while_walking_forward_or_standing_after_a_walk_starts_running()
    {
        using var w = new Walker();
        w.H.Host.SetJoystick(0, 1);
        w.H.Host.Run(0.5f);
        // Run is already true in the animator during a forward walk, so the toggle has to go by
        // b_Running; going by the animation would switch running off here.
        Assert.True(w.Anim.GetBool("Run"), "walking forward plays the run animation");
        Assert.False(w.Body.b_Running);
        w.H.Host.Tap(Key.LeftShift);
        w.H.Host.Step();
        Assert.True(w.Body.b_Running, "Shift in the middle of a walk does not run");
        // Measured from the moment running began, so the half second of walking does not lower the
        // distance.
        var from = w.H.Gm.Dog.Transform.Position;
        w.H.Host.Run(1f);
        Assert.InRange(Vector3.Distance(from, w.H.Gm.Dog.Transform.Position), 8.5f, 10.5f);

        // Off again, stop, and on again from a standstill.
        w.H.Host.Tap(Key.LeftShift);
        w.H.Host.Step();
        Assert.False(w.Body.b_Running);
        w.H.Host.ReleaseJoystick();
        // Lets the stick come to rest, so the next press meets a standing dog and not the tail of
        // a walk.
        w.H.Host.Run(0.3f);
        w.H.Host.Tap(Key.LeftShift);
        w.H.Host.Step();
        Assert.True(w.Body.b_Running, "Shift after a walk does not run");
        // No move follows the press, so the starting speed has not been replaced yet.
        Assert.Equal(JoystickEvent.RunStartSpeed, w.Stick.ForwardSpeed);
    }

    [Fact]
    public void In_an_on_foot_level_the_stick_walks_the_person_with_the_walking_animation()
    {
        using var h = new LevelHost(7);
        h.StartPlay();
        var person = h.Gm.Player;
        var start = person.Transform.Position;
        // A push of 0.4 is below the 0.5 at which Run and the footsteps come on, and at a forward
        // speed of 5 it gives about 2 m in the second.
        h.Host.SetJoystick(0, 0.4f);
        h.Host.Run(1f);
        Assert.InRange(Vector3.Distance(start, person.Transform.Position), 1.6f, 2.2f);
        var anim = person.GetComponent<Animator>()!;
        Assert.True(anim.IsInState(AnimNames.Walk), $"the person plays {anim.CurrentStateName}");
        Assert.False(person.GetComponent<JoystickEvent>()!.Walksound.ActiveSelf, "a slow walk is silent");
    }

    [Fact]
    public void The_run_button_is_shown_only_with_the_joystick()
    {
        // Level 1 is ridden on a bike, so it serves as the level without a joystick.
        using var h = new LevelHost(1);
        h.StartPlay();
        Assert.False(h.Shown("PlayCanvas/RunButton"));
    }
}

public class WalkingSteadyPlayTests
{
    [Fact]
    public void Running_and_pulling_back_in_the_stream_allocate_nothing_and_log_once_per_streak()
    {
        // The first function builds a walker and brings it into the water, the second is the
        // stretch whose allocations count, and the third checks the outcome. Set-up work belongs
        // in the first, or it would be charged to the walker.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            var w = new Walker();
            // The countdown's text is rebuilt each second by design; keep it out of the walker's figure.
            w.H.Gm.decreasetime = false;
            w.H.Host.Click("PlayCanvas/RunButton");
            w.H.Host.SetJoystick(0, 1f);
            // Into the stream first: the first touch of a volume may set up its contact once.
            Assert.True(w.H.Host.RunUntil(() => w.H.Gm.Dog.Transform.Position.Z > 32f, 6f));
            w.H.Host.Step(2);
            Assert.True(w.Wet);
            return w;
        }, w =>
        {
            w.H.Host.Run(0.6f);
            // Exactly -0.5 is used because that push logs "back"; a full pull would log nothing
            // and leave the streak untested.
            w.H.Host.SetJoystick(0, -0.5f);
            w.H.Host.Run(1f);
        }, w =>
        {
            w.H.Host.ReleaseJoystick();
            Assert.InRange(w.H.Gm.Dog.Transform.Position.Z, 31f, 41f);
            // Many frames of moving ran by now, so a count of one shows that a streak is logged at
            // its start and not on every notification.
            Assert.Equal(1, w.Logged("forward"));
            Assert.Equal(1, w.Logged("back"));
        });
        Assert.Equal(0, allocated);
    }
}

public class DeckTests
{
    // level, deck centre (level space), its half width and half depth, top of the deck
    [Theory]
    [InlineData(4, 0f, 44f, 3f, 3f, 0.3f)]
    [InlineData(10, 20f, 10f, 6f, 2f, 0.35f)]
    [InlineData(25, 0f, 38f, 1.5f, 4f, 0.35f)]
    public void The_walker_steps_up_onto_the_deck_or_jetty(int level, float x, float z, float halfX, float halfZ, float top)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        // From level 15 on the dog is the one walking, before that the person.
        var body = level >= 15 ? h.Gm.Dog : h.Gm.Player;
        var root = h.Gm.Levels[level].Transform;
        float floor = root.TransformPoint(new System.Numerics.Vector3(x, top, z)).Y;
        // Towards the deck's middle until the walker stands on its boards (a rig may stand in the very middle).
        var centre = root.TransformPoint(new System.Numerics.Vector3(x, top, z));
        // True once the walker's feet are no more than 0.05 below the deck's top and at least 0.2
        // in from its edges; on the deck with half width 1.5 that means within 1.3 of the centre.
        // Distances are taken along the world's axes, so the half sizes fit only while the level's
        // root is not turned.
        bool OnDeck()
        {
            var p = body.Transform.Position;
            return p.Y > floor - 0.05f && MathF.Abs(p.X - centre.X) < halfX - 0.2f && MathF.Abs(p.Z - centre.Z) < halfZ - 0.2f;
        }
        h.WalkTo(body, root, x, z, maxSeconds: 40f, until: OnDeck);
        // Asked again because the walk may also have ended by running out of its 40 seconds.
        Assert.True(OnDeck(), $"{body.Name} stands at {body.Transform.Position}, below the deck top {floor}");
    }
}

public class FollowCameraTests
{
    private static float Yaw(Platform.Core.Transform t) => t.EulerAngles.Y;

    /// <summary>
    /// The smallest angle between two headings, from 0 to 180. Adding 540 keeps the value positive,
    /// since % keeps the sign in C#. For 350 and 10: 340 + 540 = 880, which leaves 160, and 160 -
    /// 180 is -20, so 20. Swapped, -340 + 540 = 200 gives 20 as well.
    /// </summary>
    private static float Gap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void After_a_paw_action_the_dog_turns_back_to_its_heading()
    {
        using var h = new LevelHost(15);
        h.StartPlay();
        var dog = h.Gm.Dog;
        // into the zone beside the ball, not onto it, so the dog has to turn to it
        h.WalkTo(dog, h.Gm.Levels[15].Transform, Scenes.Levels.Level15.BallZone.X + 1.3f, Scenes.Levels.Level15.BallZone.Z - 1.3f);
        h.Host.Run(0.3f);
        float before = Yaw(dog.Transform);
        Assert.True(h.Host.IsClickable("PlayCanvas/BallZoneButton"));
        h.Host.Click("PlayCanvas/BallZoneButton");
        h.Host.Run(1f);
        // Read one second into the action, while the dog should still face the ball; the later
        // reading comes 2.3 s after the click.
        float during = Yaw(dog.Transform);
        h.Host.Run(1.3f);
        // Without this check, a dog that never turned at all would pass the next one.
        Assert.True(Gap(before, during) > 10f, "the dog never turned to the ball");
        Assert.True(Gap(before, Yaw(dog.Transform)) < 2f, $"the dog faces {Yaw(dog.Transform)}° after the action, not its heading {before}°");
    }

    [Fact]
    public void The_camera_keeps_up_with_a_key_turn_and_eases_after_a_stick_turn()
    {
        // Turns for the same 0.6 s by key or by stick in a fresh level and returns how far the
        // camera's yaw is behind the dog's. The reading is taken one frame after the release,
        // before the camera has time to catch up.
        float LagAfterTurn(bool keys)
        {
            using var h = new LevelHost(16);
            h.StartPlay();
            h.Host.Run(0.5f);
            if (keys) h.Host.Press(Platform.Input.Key.D); else h.Host.SetJoystick(1f, 0f);
            h.Host.Run(0.6f);
            if (keys) h.Host.Release(Platform.Input.Key.D); else h.Host.ReleaseJoystick();
            h.Host.Step();
            return Gap(Yaw(h.Gm.Dog.Transform), Yaw(h.Gm.SecCamera.Transform));
        }
        float byKeys = LagAfterTurn(keys: true), byStick = LagAfterTurn(keys: false);
        Assert.True(byKeys < 10f, $"the camera trails a key turn by {byKeys}°");
        // Compared with the key figure and not with a fixed angle, so the check is about the
        // difference between the two kinds of input.
        Assert.True(byStick > byKeys * 2, $"the stick's easing is gone: {byStick}° against {byKeys}° for keys");
    }

    [Theory]
    [InlineData(0.3f, false)]   // a lamp post or a trunk
    [InlineData(4f, true)]      // a wall
    public void Only_a_wide_obstacle_pulls_the_camera_in(float width, bool pulls)
    {
        using var h = new LevelHost(16);
        h.StartPlay();
        h.Host.Run(1f);
        var cam = h.Gm.SecCamera.GetComponent<VehicleCamera>()!;
        var pivot = cam.target!.Position + new System.Numerics.Vector3(0, cam.height, 0);
        var back = cam.Transform.Position - pivot;
        // Dropping the height and normalising leaves a level direction of length 1, so the 3 used
        // below is a true distance along the ground.
        back.Y = 0;
        back = System.Numerics.Vector3.Normalize(back);
        var post = new Platform.Core.GameObject("Obstacle") { Layer = Scenes.Levels.Kit.LevelKit.WallsLayer };
        // The box is 6 tall with its centre 2 above the target's position, so it reaches from 1
        // below to 5 above and stands across the line from pivot to camera.
        post.Transform.Position = cam.target.Position + back * 3f + new System.Numerics.Vector3(0, 2, 0);
        // Facing along that line puts the box's width across the view, so only the width differs
        // between the two cases.
        post.Transform.Rotation = Platform.Core.Transform.LookRotation(back, System.Numerics.Vector3.UnitY);
        post.AddComponent<Platform.Physics.BoxCollider>().Size = new System.Numerics.Vector3(width, 6, 0.3f);
        h.Host.Step(3);
        float at = System.Numerics.Vector3.Distance(pivot, cam.Transform.Position);
        // The obstacle's near face is 2.85 behind, so a wide one must bring the camera under 3,
        // while a thin one must leave it within 0.2 of its set distance.
        if (pulls) Assert.True(at < 3f, $"the wall left the camera {at} m back");
        else Assert.Equal(cam.distance, at, 0.2f);
    }
}
