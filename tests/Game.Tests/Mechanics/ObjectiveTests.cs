/*
 * Plays levels through a simulated host and checks what trains, hurdles, pick-up and event zones,
 * mud, goals and a bystander do to the walker, the camera and the level's state. Each test builds
 * its own LevelHost, starts play, and only then places its objects, since their positions are
 * mostly taken from the walker. Time then moves on through calls such as Step, Run and RunUntil,
 * so a collider that was just placed or moved gets a Step before its effect is checked. Results
 * are read from panels, flags, the log and the time scale. No state passes from one test to
 * another.
 */
using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>Objective triggers placed into level 16 in play, met by the real dog walking or by a real rider falling.</summary>
public class ObjectiveTests
{
    private const string Failed = "Subcanvas/Failed_PopUp";

    /// <summary>
    /// The caller owns the returned host and must dispose it. Play has already started, so the
    /// dog's position can be used at once to place triggers in its path.
    /// </summary>
    private static LevelHost Playing()
    {
        var h = new LevelHost(16);
        h.StartPlay();
        return h;
    }

    /// <summary>
    /// Has no parent, so the position is in world space. Size is the full extent: a depth of 1
    /// centred 4 ahead spans 3.5 to 4.5. The box starts as a trigger, and a test that needs a solid
    /// body must clear IsTrigger itself.
    /// </summary>
    private static GameObject Box(LevelHost h, string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        using var entered = h.Host.Engine.Enter();
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Holds the stick fully forward for the given time. The Step after the release gives the game
    /// one frame with the stick let go before the caller asserts anything.
    /// </summary>
    private static void WalkForward(LevelHost h, float seconds)
    {
        h.Host.SetJoystick(0, 1);
        h.Host.Run(seconds);
        h.Host.ReleaseJoystick();
        h.Host.Step();
    }

    [Theory]
    [InlineData(true, true, true)]     // walked into a dangerous train: hit, the level fails at once
    [InlineData(false, true, false)]   // reached the train in time: the later "missed" report is harmless
    [InlineData(false, false, true)]   // never reached it: the missed report fails the level
    public void A_train_fails_the_level_when_hit_or_missed_but_not_when_reached(bool dangerous, bool touch, bool fails)
    {
        using var h = Playing();
        var dog = h.Gm.Dog.Transform.Position;
        // Starts 3.5 ahead of the dog and is 6 wide, so a one-second walk straight ahead is enough
        // to touch it. In the row without a touch nobody walks, and the train must stay unsettled.
        var train = Box(h, "Train", dog + new Vector3(0, 1, 4), new Vector3(6, 2, 1)).AddComponent<TrainReached>();
        train.checkPlayerCollusion = dangerous;
        h.Host.Step();
        if (touch) WalkForward(h, 1f);
        Assert.Equal(touch, train.Settled);
        Assert.Equal(dangerous && touch, h.Shown(Failed));
        // The text must match the logged one letter for letter. Counting it, rather than looking
        // for it, also catches a hit that is reported twice.
        Assert.Equal(dangerous && touch ? 1 : 0, h.Host.Log.Texts.Count(t => t == "falied---------"));

        // The first row has already failed by being hit, so it skips this. The other two send the
        // same missed report: a settled train must ignore it and leave time running at 1, an
        // untouched one must show the panel and stop time at 0.
        if (!h.Shown(Failed))
        {
            train.failuredetect();
            h.Host.Step();
        }
        Assert.Equal(fails, h.Shown(Failed));
        Assert.Equal(fails ? 0f : 1f, h.TimeScale);
    }

    [Fact]
    public void A_second_touch_never_fails_a_settled_train()
    {
        using var h = Playing();
        var dog = h.Gm.Dog.Transform.Position;
        var train = Box(h, "Train", dog + new Vector3(0, 1, 3), new Vector3(6, 2, 1)).AddComponent<TrainReached>();
        h.Host.Step();
        WalkForward(h, 1.2f);      // through it while harmless
        Assert.True(train.Settled);
        // Set by hand after the first pass, so the second pass meets a train that is settled and
        // dangerous at once. The last assertion wants the flag false again, so the test covers its
        // being cleared as well as the panel staying away.
        train.checkPlayerCollusion = true;
        h.Gm.Dog.Transform.Rotation = Transform.FromEuler(new Vector3(0, 180, 0));
        WalkForward(h, 1.2f);      // and back through it, now "dangerous"
        Assert.False(h.Shown(Failed));
        Assert.False(train.checkPlayerCollusion);
    }

    /// <summary>
    /// Hangs a rider 20 above and 40 ahead of the dog, with gravity off so that it stays there
    /// until a hurdle drops it. The hurdle waits 5 further on, a gap of 4.5 between the two boxes,
    /// so nothing touches before the test moves it. HurdleDetect is added last, when the body, the
    /// animator and its "fall" parameter are in place.
    /// </summary>
    private static (HurdleDetect Rider, GameObject Hurdle) Rider(LevelHost h)
    {
        using var entered = h.Host.Engine.Enter();
        var rider = Box(h, "ZipRider", h.Gm.Dog.Transform.Position + new Vector3(0, 20, 40), new Vector3(0.6f, 1.6f, 0.6f));
        rider.GetComponent<BoxCollider>()!.IsTrigger = true;
        var body = rider.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var controller = new AnimatorController("Rider");
        controller.AddBool("fall");
        controller.AddState("ride");
        var animator = rider.AddComponent<Animator>();
        animator.Controller = controller;
        var hurdle = Box(h, "Branch", rider.Transform.Position + new Vector3(0, 0, 5), new Vector3(1.2f, 0.4f, 0.4f), "Hurdle");
        return (rider.AddComponent<HurdleDetect>(), hurdle);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_hurdle_drops_the_rider_and_fails_the_level_three_seconds_of_game_time_later(float pause)
    {
        using var h = Playing();
        var (rider, hurdle) = Rider(h);
        h.Host.Step();
        // Moving the hurdle onto the rider makes the contact happen in the next Step, which fixes
        // the moment the three seconds start from.
        hurdle.Transform.Position = rider.Transform.Position;
        h.Host.Step();

        Assert.True(rider.Fallen);
        Assert.True(rider.GetComponent<Rigidbody>()!.UseGravity);
        Assert.True(rider.GetComponent<Animator>()!.GetBool("fall"));
        Assert.False(h.Gm.Pause_button.GameObject.ActiveSelf);
        Assert.False(h.Gm.zipline.Enabled);
        Assert.Contains("Branch", h.Host.Log.Texts);

        if (pause > 0)
        {
            // A modal panel stops game time; the failure waits with it.
            h.Host.Engine.Time.TimeScale = 0;
            h.Host.Run(pause);
            h.Host.Engine.Time.TimeScale = 1;
        }
        // 2.9 s is still short of the limit and the further 0.15 s makes 3.05, just past it. With
        // the 1.5 s pause, 4.4 s have gone by at the first check, so a timer that ignored the time
        // scale would already have failed the level.
        h.Host.Run(2.9f);
        Assert.False(h.Shown(Failed), "failed before three seconds of game time");
        h.Host.Run(0.15f);
        Assert.True(h.Shown(Failed));
    }

    /// <summary>
    /// One object for each effect of a pick-up. Both is in the show list and the hide list, so its
    /// final state tells which list was applied last.
    /// </summary>
    private sealed class Lists
    {
        public GameObject Shown = null!, Both = null!, Doomed = null!;
    }

    private static (pickup Zone, Lists L) PickZone(LevelHost h)
    {
        using var entered = h.Host.Engine.Enter();
        var l = new Lists { Shown = new GameObject("Shown"), Both = new GameObject("Both"), Doomed = new GameObject("Doomed") };
        l.Shown.SetActive(false);
        var at = h.Gm.Dog.Transform.Position + new Vector3(0, 1, 4);
        // The zone is a child of the level, so the world point 4 ahead of the dog is converted to
        // the level's local space first. Without that, a level root away from the origin would
        // shift the zone out of the dog's path.
        var zone = Zones.PickZone(h.Gm.Levels[16].Transform, "TestPick", h.Gm.Levels[16].Transform.InverseTransformPoint(at),
            h.Gm.othercanvas, "PICK", DogActions.All[0], null, new[] { l.Shown, l.Both }, new[] { l.Both });
        zone.objdestroy = new[] { l.Doomed };
        return (zone, l);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void A_pick_up_freezes_the_walker_and_applies_show_hide_destroy_two_seconds_of_game_time_later(float pause)
    {
        using var h = Playing();
        var (zone, l) = PickZone(h);
        const string button = "PlayCanvas/TestPickButton";
        h.Host.Step();
        WalkForward(h, 0.6f);
        Assert.True(h.Host.IsClickable(button), "no pick button in the zone");
        Assert.Same(h.Gm.Dog, zone.player);

        h.Host.Click(button);
        var stick = h.Gm.Joystick.GetComponent<Joystick>()!;
        Assert.False(stick.Enabled);
        Assert.False(h.Shown(button));
        Assert.True(h.Gm.Dog.GetComponent<Animator>()!.IsInState("pick_up"));
        if (pause > 0)
        {
            // The 4 s pause is longer than the two-second delay, so a timer running on real time
            // would show the object here.
            h.Host.Engine.Time.TimeScale = 0;
            h.Host.Run(pause);
            Assert.False(l.Shown.ActiveSelf, "applied while paused");
            h.Host.Engine.Time.TimeScale = 1;
        }
        // 1.85 s is just short of the delay and the next 0.2 s brings the total to 2.05, so the
        // change has to fall between the two groups of assertions.
        h.Host.Run(1.85f);
        Assert.False(l.Shown.ActiveSelf);
        Assert.True(l.Both.ActiveSelf);
        Assert.False(l.Doomed.IsDestroyed);
        h.Host.Run(0.2f);
        Assert.True(l.Shown.ActiveSelf);
        Assert.False(l.Both.ActiveSelf, "hide must come after show");
        Assert.True(l.Doomed.IsDestroyed);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.True(stick.Enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_event_zone_applies_its_lists_on_entry_and_freezes_the_stick_only_with_an_animation(bool withAnim, bool stickAfter)
    {
        using var h = Playing();
        // Stays entered for the whole test because objects are created here directly. Using
        // declarations are disposed in reverse order, so this scope ends before the host is
        // disposed.
        using var entered = h.Host.Engine.Enter();
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        var root = h.Gm.Levels[16].Transform;
        var zone = Zones.EventZone(root, "TestEvent", root.InverseTransformPoint(h.Gm.Dog.Transform.Position + new Vector3(0, 1, 4)),
            h.Host.Find("PlayCanvas/NoBtn")!, new[] { shown }, Array.Empty<GameObject>(), withAnim ? DogActions.All[0] : null);
        h.Host.Step();
        WalkForward(h, 0.6f);
        Assert.True(shown.ActiveSelf);
        Assert.False(zone.GameObject.ActiveSelf, "an event zone fires once");
        Assert.Equal(stickAfter, h.Gm.Joystick.GetComponent<Joystick>()!.Enabled);
    }

    [Fact]
    public void Zones_ignore_bodies_that_are_not_the_player()
    {
        using var h = Playing();
        var (zone, l) = PickZone(h);
        var goal = Zones.GoalZone(h.Gm.Levels[16].Transform, "TestGoal", new Vector3(20, 1.5f, 0)).Complete;
        h.Host.Step();
        // Keeps the default "Untagged" tag, which is what sets it apart from the player. It is
        // made solid and weightless below, so it stays inside the zone while three frames pass,
        // and is then moved into the goal for three more.
        var stranger = Box(h, "Stranger", zone.Transform.Position, new Vector3(0.5f, 0.5f, 0.5f));
        stranger.GetComponent<BoxCollider>()!.IsTrigger = false;
        stranger.AddComponent<Rigidbody>().UseGravity = false;
        h.Host.Step(3);
        stranger.Transform.Position = goal.Transform.Position;
        h.Host.Step(3);
        Assert.False(h.Shown("PlayCanvas/TestPickButton"));
        Assert.False(goal.Reached);
        // Reaching a goal turns this flag off, as the goal tests check, so true here means the
        // stranger did not finish the level.
        Assert.True(h.Gm.decreasetime);
    }

    [Fact]
    public void A_muddy_zone_drags_the_player_for_good()
    {
        using var h = Playing();
        var mud = Box(h, "Mud", h.Gm.Dog.Transform.Position + new Vector3(0, 1, 3), new Vector3(6, 2, 1));
        mud.AddComponent<DraggedRigid>();
        h.Host.Step();
        WalkForward(h, 1.2f);
        // Read after the walk has ended and the stick is released, so the drag has to outlast the
        // push that carried the dog into the mud.
        Assert.Equal(DraggedRigid.ZoneDrag, h.Gm.Dog.GetComponent<Rigidbody>()!.Drag);
    }
}

public class GoalTests
{
    private static GameObject Named(Transform root, string name)
    {
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name).GameObject;
    }

    [Theory]
    [InlineData(7, false)]   // the person, circling the person
    [InlineData(16, true)]   // the dog, circling the mother dog
    public void Walking_into_the_goal_freezes_the_walker_and_circles_the_camera_round_its_centre(int level, bool withTarget)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        var gm = h.Gm;
        // Levels from 15 up are walked by the dog, earlier ones by the person: 7 gives Player and
        // 16 gives Dog.
        var body = level >= 15 ? gm.Dog : gm.Player;
        var root = gm.Levels[level].Transform;
        var centreObject = new GameObject("Centre", root);
        centreObject.Transform.Position = body.Transform.Position + new Vector3(8, 0, 12);
        // Without a rotatetarget the camera is expected to circle gm.Player. With one it circles
        // the Centre object, placed 8 to the side and 12 ahead so that the two centres cannot be
        // confused.
        var goal = Zones.GoalZone(root, "TestGoal", root.InverseTransformPoint(body.Transform.Position + new Vector3(0, 1.5f, 5)),
            rotatetarget: withTarget ? centreObject : null).Complete;
        var beacon = goal.Transform.GetChild(0).GameObject;
        h.Host.Step();
        // The stick stays held until after the freeze assertions. A zero "Vertical" therefore
        // comes from the goal and not from a released stick.
        h.Host.SetJoystick(0, 1);
        Assert.True(h.Host.RunUntil(() => goal.Reached, 3f), "the goal never fired");
        Assert.False(beacon.ActiveSelf);
        Assert.False(gm.Joystick.GetComponent<Joystick>()!.Enabled);
        var anim = body.GetComponent<Animator>()!;
        Assert.Equal(0f, anim.GetFloat("Vertical"));
        Assert.False(anim.GetBool("Run"));
        Assert.False(gm.SecCamera.GetComponent<VehicleCamera>()!.Enabled);
        Assert.False(goal.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(gm.decreasetime);
        h.Host.ReleaseJoystick();

        // 30° a second about the vertical through the centre, looking at it, at a fixed distance.
        // The walker is drawn between its physics steps: its last one, under way when it stopped, ends first.
        h.Host.Step(3);
        var centre = (withTarget ? centreObject : gm.Player).Transform.Position;
        var cam = gm.SecCamera.Transform;
        // Drops the height and measures from the centre, so the angle and the distance below
        // describe the horizontal circle alone.
        Vector2 Flat(Vector3 v) => new(v.X - centre.X, v.Z - centre.Z);
        var from = Flat(cam.Position);
        float height = cam.Position.Y;
        h.Host.Run(1f);
        var to = Flat(cam.Position);
        // The angle between the two offsets, from their cross and dot products. From (0, 1) to
        // (0.5, 0.866) the cross is 0.5 and the dot 0.866, which gives 30°. The absolute value
        // accepts either direction of turn.
        float turned = MathF.Abs(MathF.Atan2(to.X * from.Y - to.Y * from.X, Vector2.Dot(from, to))) * 180f / MathF.PI;
        Assert.InRange(turned, 28f, 32f);
        Assert.Equal(from.Length(), to.Length(), 2);
        Assert.Equal(height, cam.Position.Y, 3);
        var look = Vector3.Normalize(centre - cam.Position);
        // A dot product of 0.999 between unit vectors allows about 2.6° of error.
        Assert.True(Vector3.Dot(look, cam.Forward) > 0.999f, "the camera does not look at the centre");
    }

    [Fact]
    public void Reaching_the_goal_on_a_bike_switches_the_bike_camera_off_and_leaves_the_joystick_alone()
    {
        using var h = new LevelHost(1);
        h.StartPlay();
        var gm = h.Gm;
        var bikeCam = gm.SecCamera.GetComponent<BikeCamera>()!;
        Assert.True(bikeCam.Enabled);
        var stick = gm.Joystick.GetComponent<Joystick>()!;
        var rider = new GameObject("Rider") { Tag = "Player" };
        rider.Transform.Position = new Vector3(200, 0.5f, 0);
        rider.AddComponent<BoxCollider>().Size = Vector3.One;
        rider.AddComponent<Rigidbody>().UseGravity = false;
        // The position is local to the level, while the rider's is in world space. The test later
        // copies the goal's world position to the rider, so it does not depend on where the level
        // root stands.
        var goal = Zones.GoalZone(gm.Levels[1].Transform, "TestGoal", new Vector3(200, 1.5f, 10), vehicle: true).Complete;
        h.Host.Step();
        rider.Transform.Position = goal.Transform.Position;
        h.Host.Step(2);
        Assert.True(goal.Reached);
        Assert.False(bikeCam.Enabled);
        Assert.True(stick.Enabled);
    }
}

public class BystanderTests
{
    [Fact]
    public void A_bystander_stands_still_while_the_player_is_beside_it_and_walks_on_at_two_when_they_leave()
    {
        using var h = new LevelHost(16);
        h.StartPlay();
        var dog = h.Gm.Dog;
        var walker = Characters.Person(null, 4, "Bystander", withCarriedPup: false);
        walker.Transform.Position = dog.Transform.Position + new Vector3(0, 0, 6);
        var agent = walker.AddComponent<Platform.Navigation.NavAgent>();
        agent.Speed = 2f;
        var animator = walker.AddComponent<Animator>();
        animator.Controller = AnimatorKit.Bystander();
        var sphere = walker.AddComponent<SphereCollider>();
        // With the walker 6 ahead, a radius of 3 puts the near edge of the sphere 3 in front of
        // the dog. It starts outside, enters during the 0.6 s walk and leaves again after turning
        // round.
        sphere.Radius = 3f;
        sphere.IsTrigger = true;
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        walker.AddComponent<playerdetect>();
        h.Host.Step();
        // Checked before the dog comes near, so the false further down shows a real change and not
        // a flag that was never set.
        Assert.True(animator.GetBool("walk"));

        h.Host.SetJoystick(0, 1);
        h.Host.Run(0.6f);
        h.Host.ReleaseJoystick();
        h.Host.Run(0.3f);
        Assert.Equal(0f, agent.Speed);
        Assert.False(animator.GetBool("walk"));

        dog.Transform.Rotation = Transform.FromEuler(new Vector3(0, 180, 0));
        h.Host.SetJoystick(0, 1);
        h.Host.Run(1.5f);
        h.Host.ReleaseJoystick();
        h.Host.Step();
        Assert.Equal(playerdetect.WalkSpeed, agent.Speed);
        Assert.True(animator.GetBool("walk"));
    }
}
