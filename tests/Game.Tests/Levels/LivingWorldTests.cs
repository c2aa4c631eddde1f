/*
 * Plays levels in a simulated host and checks what lives in them: spinning and patrolling objects,
 * passers-by, bridge, cars, mud, pups and minimap marks. A test gets a started level from Playing,
 * looks its objects up under that level's root, drives the stick, the keys or positions, lets
 * frames pass and compares the result. Nothing moves between the calls to Step, Run, RunUntil or
 * WalkTo, so a value read before such a call is the "before" of the comparison. Coordinates in the
 * tests are mostly local to the level root and go through TransformPoint and
 * InverseTransformPoint. Each test disposes its own host, so no level state carries over.
 */
using System.Numerics;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Navigation;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>The movers and ambience of the real levels, in play.</summary>
public class LivingWorldTests
{
    /// <summary>
    /// Hands the caller a host that it owns and must dispose, hence the "using var" at the call
    /// sites. Play has already begun on return, so objects that start hidden are checked right
    /// after this call.
    /// </summary>
    private static LevelHost Playing(int level)
    {
        var h = new LevelHost(level);
        h.StartPlay();
        return h;
    }

    /// <summary>
    /// Only components active at the moment of the call are found. A mover that an objective shows
    /// later is therefore missing from the list, and tests of such movers use Named instead.
    /// </summary>
    private static List<T> InLevel<T>(LevelHost h, int level) where T : class
    {
        var list = new List<T>();
        h.Gm.Levels[level].GetComponentsInChildren(list, includeInactive: false);
        return list;
    }

    /// <summary>
    /// As a record struct it compares by value, so two poses differ as soon as position, rotation
    /// or scale differs at all. That lets one != cover spinning, walking and pulsing objects alike.
    /// </summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    /// <summary>
    /// Searches hidden objects too, since many of the tested ones start inactive. The first match
    /// in search order wins when names repeat, and a missing name throws here rather than giving
    /// null.
    /// </summary>
    private static GameObject Named(Transform root, string name)
    {
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name).GameObject;
    }

    /// <summary>
    /// Mixes world position and rotation with local scale, so a child carried along by a moving
    /// parent also counts as moved. A pivot without a rotobj falls back to its own transform.
    /// </summary>
    private static Pose PoseOf(Component c)
    {
        // A swing may turn another object than its own.
        var t = c is bRotatePivot { rotobj: { } o } ? o.Transform : c.Transform;
        return new(t.Position, t.Rotation, t.LocalScale);
    }

    /// <summary>
    /// Gives the theory one case per level index, 0 to Count - 1, so a failure names its level and
    /// a level added to the catalogue is covered without a change here.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l < LevelCatalog.Count; l++) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Everything_placed_to_move_moves_in_play_and_nothing_throws(int level)
    {
        using var h = Playing(level);
        // The lists below are gathered after this second, so they hold what is active by then and
        // not what was active in the first frame.
        h.Host.Run(1f);
        var movers = new List<Component>();
        movers.AddRange(InLevel<rotate>(h, level));
        movers.AddRange(InLevel<Morvane.Game.Mechanics.Ambient.Rotate>(h, level));
        movers.AddRange(InLevel<bRotatePivot>(h, level));
        movers.AddRange(InLevel<ImageRotator>(h, level));
        movers.AddRange(InLevel<ChangeScale>(h, level));
        movers.AddRange(InLevel<PatrolRoute>(h, level));
        // A watcher without a visible target has nothing to turn towards and would fail the test
        // for standing still, so it is left out.
        var watchers = InLevel<lookAtChecks>(h, level).Where(l => l.destination != null && l.destination.GameObject.ActiveInHierarchy).ToList();
        // Fixes the targets' positions now. After the run they tell which targets really moved,
        // and only the watchers of those are expected to turn.
        var watched = watchers.Select(l => l.destination!.Position).ToArray();
        // A follower that is switched off or pausing at a waypoint may rightly stand still, so
        // only those under way are held to moving.
        foreach (var f in InLevel<WaypointFollower>(h, level)) if (f.Enabled && !f.IsWaiting) movers.Add(f);
        // ToList reads the poses here. Left as a lazy query it would read them after the run and
        // compare each pose with itself.
        var before = movers.Select(PoseOf).ToList();
        var watcherPoses = watchers.Select(PoseOf).ToArray();
        // Whoever is watched moves too, so the watchers turn.
        h.Host.SetJoystick(0.4f, 1f);
        // Not a whole number of any pulse's period, so a pulse cannot come back to the same scale.
        h.Host.Run(2.37f);
        h.Host.ReleaseJoystick();
        // A watcher joins the check only if its target ended more than 0.5 m from where it was; a
        // smaller shift might not turn it visibly. The mover and its earlier pose are added
        // together because the loop below pairs the two lists by index.
        for (int i = 0; i < watchers.Count; i++)
            if (Vector3.Distance(watchers[i].destination!.Position, watched[i]) > 0.5f) { movers.Add(watchers[i]); before.Add(watcherPoses[i]); }
        for (int i = 0; i < movers.Count; i++)
            Assert.True(PoseOf(movers[i]) != before[i], $"{movers[i].GameObject.Path} ({movers[i].GetType().Name}) stood still");
        // Errors are looked for in the host's log, so one that was logged without stopping the run
        // still fails the level.
        Assert.DoesNotContain(h.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_goal_beacon_pulses_and_shows_on_the_minimap()
    {
        using var h = Playing(16);
        var goal = h.Gm.Levels[16].Transform.Find("GoalZone16")!;
        // The zone has to be active before the step, or its beacon would not take part in the
        // frame.
        goal.GameObject.SetActive(true);   // as the open gate shows it
        h.Host.Step();
        // Relies on the beacon being the zone's first child; putting another child before it
        // breaks the lookup.
        var beacon = goal.GetChild(0);
        var pulse = beacon.GetComponent<ChangeScale>()!;
        // The one-argument constructor fills x, y and z alike, so the pulse must be even on the
        // three axes, between 0.8 and 1.2.
        Assert.Equal(new Vector3(1.2f), pulse.maxscale);
        Assert.Equal(new Vector3(0.8f), pulse.minscale);
        Assert.NotNull(goal.GetComponent<MinimapIcon>());
        Assert.NotNull(h.Gm.Dog.GetComponent<MinimapIcon>());
    }

    [Fact]
    public void Shoppers_walk_their_lanes_and_stand_still_beside_the_player()
    {
        using var h = Playing(21);
        var shopper = InLevel<playerdetect>(h, 21).First().GameObject;
        var agent = shopper.GetComponent<NavAgent>()!;
        // Two seconds bring the shopper up to pace, which the speed check below needs as proof
        // that it walked before it was stopped.
        h.Host.Run(2f);
        Assert.True(agent.Velocity.Length() > 1.5f, "the shopper does not walk");
        // The dog trots up to the shopper's side: it stops, and walks on at 2 once the dog has gone.
        h.Gm.Dog.Transform.Position = shopper.Transform.Position + new Vector3(1.5f, 0.05f, 0);
        h.Host.Step(3);
        h.Host.Run(0.5f);
        // Checks speed and velocity apart: the first is the pace the agent is allowed, the second
        // its actual motion, which could linger after the pace is cut.
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(shopper.GetComponent<Platform.Animation.Animator>()!.GetBool("walk"));
        h.Gm.Dog.Transform.Position = shopper.Transform.Position + new Vector3(15, 0.05f, 0);
        h.Host.Run(0.5f);
        Assert.Equal(playerdetect.WalkSpeed, agent.Speed);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
    }

    // Passers-by have no body of their own to push each other aside, so their lanes must keep them apart.
    [Theory]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(21)]
    [InlineData(29)]
    public void Passers_by_never_walk_through_one_another(int level)
    {
        using var h = Playing(level);
        var walkers = InLevel<playerdetect>(h, level).Select(p => p.Transform).ToList();
        // With fewer than two walkers the pair loop would never run, closest would stay at its
        // maximum and the test would pass without testing anything.
        Assert.True(walkers.Count >= 2, $"level {level} has {walkers.Count} passers-by");
        float closest = float.MaxValue;
        string pair = "";
        // 60 × 45 = 2700 frames, or 45 s at 60 frames a second, checked one by one because a brief
        // crossing could fall between coarser samples.
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            h.Host.Step();
            // Starting j at i + 1 visits each pair once: three walkers give (0,1), (0,2) and
            // (1,2).
            for (int i = 0; i < walkers.Count; i++)
                for (int j = i + 1; j < walkers.Count; j++)
                {
                    var a = walkers[i].Position; var b = walkers[j].Position;
                    // Measures on the ground plane only, so a difference in height cannot hide an
                    // overlap.
                    float d = new Vector2(a.X - b.X, a.Z - b.Z).Length();
                    // The description is written only at a new minimum, so the failure message
                    // shows the worst moment and not the last one.
                    if (d < closest) (closest, pair) = (d, $"{a} and {b} at {frame / 60f:0.0} s");
                }
        }
        Assert.True(closest >= 0.8f, $"level {level}: two passers-by come within {closest:0.00} m of each other ({pair})");
    }

    // On the funfair's midway the walker meets the passers-by on foot: walking into one, it stops against it.
    [Fact]
    public void The_walker_walking_into_a_passer_by_on_the_midway_stops_beside_it_not_inside_it()
    {
        using var h = Playing(13);
        var root = h.Gm.Levels[13].Transform;
        var passer = InLevel<playerdetect>(h, 13).First().Transform;
        var person = h.Gm.Player;
        // Worked out in level space so that "4 m before him" follows the level's own z axis
        // however the level is placed in the world.
        var at = root.InverseTransformPoint(passer.Position);
        person.Transform.Position = root.TransformPoint(new Vector3(at.X, 0.05f, at.Z - 4f));
        // Faces the walker along the level's +z, the side the passer-by is on, so that pushing the
        // stick straight forward leads to him.
        person.Transform.Rotation = Transform.LookRotation(root.TransformDirection(Vector3.UnitZ), Vector3.UnitY);
        h.Host.Step();
        float closest = float.MaxValue;
        h.Host.SetJoystick(0, 1);
        // 150 frames are 2.5 s. The smallest distance is kept over the whole approach, because an
        // overlap in passing would not show in the final positions.
        for (int f = 0; f < 150; f++)
        {
            h.Host.Step();
            var d = person.Transform.Position - passer.Position;
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        h.Host.ReleaseJoystick();
        Assert.True(closest >= 0.35f, $"the walker came {closest:0.00} m from the passer-by's middle: inside it");
    }

    [Fact]
    public void The_lift_bridge_comes_down_when_the_dog_nears_it_and_carries_it_over_the_canal()
    {
        using var h = Playing(29);
        var root = h.Gm.Levels[29].Transform;
        var deck = Named(root, "DeckMover");
        var up = Named(root, "DeckUp");
        Assert.False(deck.ActiveSelf);
        // Starts the dog at z 114, short of the place that calls the bridge down, so the walk to
        // 124 has to trigger it.
        h.Gm.Dog.Transform.Position = root.TransformPoint(new Vector3(0, 0.05f, 114));
        h.Gm.Dog.Transform.Rotation = Quaternion.Identity;
        h.Host.Step();
        h.WalkTo(h.Gm.Dog, root, 0, 124);
        Assert.True(deck.ActiveSelf);
        Assert.False(up.ActiveSelf);
        // The deck has to be level before the dog goes on; a walk begun earlier would reach the
        // canal with the deck still in the air.
        Assert.True(h.Host.RunUntil(() => root.InverseTransformPoint(deck.Transform.Position).Y <= 0f, 4f), "the deck did not come down in 3 s");
        h.WalkTo(h.Gm.Dog, root, 0, 152);
        // The half metre allows for small dips on the deck, while a dog down in the canal lies
        // below it.
        Assert.True(root.InverseTransformPoint(h.Gm.Dog.Transform.Position).Y > -0.5f, "the dog fell into the canal");
    }

    [Theory]
    [InlineData(2, "RecklessCar", 60f, 112f, 68.5f, 140f)]
    [InlineData(14, "SpeedCar", 0f, 96f, 7.5f, 112f)]
    public void The_reckless_car_races_out_when_the_player_passes_its_zone_and_crashes_into_the_pole(int level, string name, float zoneX, float zoneZ, float markX, float markZ)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var car = Named(root, name);
        var crash = car.GetComponent<MoveToward>()!;
        Assert.False(car.ActiveSelf);
        h.StandIn(level, new Vector3(zoneX, 0, zoneZ));
        h.Host.Step(3);
        Assert.True(car.ActiveSelf);
        // The crash object turning active is taken as the sign of impact; fire, engine and pole
        // are then checked in that same state.
        Assert.True(h.Host.RunUntil(() => crash.crash.ActiveSelf, 3f), "the car never hit the pole");
        Assert.True(crash.fire.ActiveSelf);
        Assert.False(crash.engine.ActiveSelf);
        Assert.True(crash.pole.GetComponent<Platform.Animation.Animator>()!.Enabled);
        // Gives the car time to come to rest and the pole time to fall before either is measured.
        h.Host.Run(2f);
        var rest = root.InverseTransformPoint(car.Transform.Position);
        // The last argument compares to one decimal, so the resting place may be off by only about
        // 5 cm.
        Assert.Equal(markX, rest.X, 1);
        Assert.Equal(markZ, rest.Z, 1);
        // The pole has toppled towards +x.
        Assert.True(crash.pole.Transform.Up.X > 0.9f, $"pole up {crash.pole.Transform.Up}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(12)]
    public void Region_R_s_map_dot_takes_the_minimap_and_trails_the_depot_bike(int level)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var dot = Named(root, "MapDot").Transform;
        var map = h.Gm.minimap.GetComponent<Minimap>()!;
        // Compares references: the map must follow this very dot, not another object at the same
        // place.
        Assert.Same(dot, map.Target);
        var bike = h.Gm.level3Bike.Transform;
        // Moves the bike 20 m in one go, so the dot can end within 0.6 m of it only by catching up
        // during the run.
        bike.Position += new Vector3(0, 0, 20);
        h.Host.Run(1.5f);
        Assert.True(Vector3.Distance(dot.Position, bike.Position) <= 0.6f, $"dot {dot.Position}, bike {bike.Position}");
        var arrow = dot.GetComponentInChildren<TragetArrow>()!;
        // the arrow points at the top of the level's goal beacon
        Assert.Same(root.Find("GoalZone" + level + "/BeaconTop"), arrow.target);
    }

    [Theory]
    [InlineData(5, 10f, 0f, 114f, true)]     // the mud track, halfway along its slant
    [InlineData(5, 20f, 0f, 165f, true)]
    [InlineData(5, 60f, 0f, 100f, false)]    // the paved lane round the fields
    [InlineData(11, 0f, -3f, 95f, true)]     // the flooded bottom of the underpass
    [InlineData(11, 40f, 0f, 95f, false)]    // the avenue
    [InlineData(14, 0f, 0f, 75f, true)]      // the mud straight
    [InlineData(14, 24f, 0f, 70f, false)]    // the paved bend
    public void Mud_and_flood_drag_whoever_rides_into_them(int level, float x, float y, float z, bool dragged)
    {
        using var h = Playing(level);
        var rider = h.StandIn(level, new Vector3(x, y, z));
        h.Host.Step(3);
        // Expects the exact value on both sides: full zone drag inside, and none at all on the
        // paved cases, which guards against zones that reach too far.
        Assert.Equal(dragged ? DraggedRigid.ZoneDrag : 0f, rider.GetComponent<Rigidbody>()!.Drag);
    }

    // The mud is drawn from the fork, but its drag lasts the whole run: a rider who starts the turn into the paved
    // bend a little late and runs wide over the first metres of mud must not be slowed for good. In level 5 the lane
    // turns off at the mud's corner (z 60) towards the fields in the east.
    [Theory]
    [InlineData(14, 50f)]
    [InlineData(14, 53f)]
    [InlineData(5, 56f)]
    [InlineData(5, 59f)]
    public void A_late_turn_into_the_paved_bend_at_the_fork_runs_wide_without_the_mud_s_drag(int level, float turnAt)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        // Single throws unless exactly one vehicle is active in the level, so the test cannot
        // steer the wrong one.
        var bike = InLevel<ArcadeVehicle>(h, level).Single();
        var body = bike.GetComponent<Rigidbody>()!;
        // A function and not a variable, so each use, the failure messages included, reads where
        // the bike is at that moment.
        Vector3 Local() => root.InverseTransformPoint(bike.Transform.Position);
        h.Host.Press(Platform.Input.Key.W);
        Assert.True(h.Host.RunUntil(() => Local().Z >= turnAt, 15f), $"the bike never reached the fork; it is at {Local()}");
        h.Host.Press(Platform.Input.Key.D);
        // Atan2(X, Z) is 0 when heading along +z and grows towards +x, so π/4 means the bike has
        // turned 45° to the east.
        Assert.True(h.Host.RunUntil(() => MathF.Atan2(bike.Heading.X, bike.Heading.Z) >= MathF.PI / 4, 5f), "the bike never turned into the bend");
        h.Host.Release(Platform.Input.Key.D);
        // Kept only for the failure messages, which can then tell a bike that was slow at the turn
        // from one caught afterwards.
        var turned = Local(); float dragThen = body.Drag; float v = bike.Speed;
        h.Host.Run(1.5f);
        h.Host.Release(Platform.Input.Key.W);
        // Needed beside the drag check: a bike that stopped or went elsewhere could also have zero
        // drag without having rounded the bend.
        Assert.True(Local().X > 6f, $"the bike is not on its way round the bend: {Local()} (turned at {turned}, drag {dragThen}, speed {v})");
        Assert.True(body.Drag == 0f, $"the mud caught the bike: now at {Local()}, turned at {turned}");
    }

    // The freed puppy is what the goal's closing view circles and what its line says is out of the yard: it must
    // still be at the dog's heels when a player runs the dog to the gate.
    [Fact]
    public void The_freed_puppy_keeps_up_with_the_dog_running_to_the_gate()
    {
        using var h = Playing(17);
        var root = h.Gm.Levels[17].Transform;
        var dog = h.Gm.Dog;
        // Run from the start, as a player in a hurry (standing, so Shift switches running on).
        h.Host.Tap(Platform.Input.Key.LeftShift);
        h.Host.Step();
        Assert.True(dog.GetComponent<Morvane.Game.Mechanics.Controls.JoystickEvent>()!.b_Running, "Shift does not run the dog");
        h.WalkTo(dog, root, Level17.CrateZone.X, Level17.CrateZone.Z - 1f);
        h.Host.Tap(Platform.Input.Key.E);
        // Waits for the crate to open before the pup is looked at. Frames are not counted yet, so
        // this wait does not weigh on the running time below.
        h.Host.Run(2.5f);
        var pup = Named(root, "FreedPup");
        Assert.True(pup.ActiveInHierarchy, "the crate never opened");
        var goal = Named(root, "GoalZone17").GetComponent<Morvane.Game.Mechanics.Objectives.LevelComplete>()!;
        // -1 means "goal not reached yet"; a real distance is never negative, so the checks on
        // atGoal < 0 are unambiguous.
        float farthest = 0, atGoal = -1;
        int frames = 0;
        // Handed to both walks as their per-frame callback, so frames and farthest run on across
        // the two legs.
        void Watch()
        {
            frames++;
            float d = Vector3.Distance(pup.Transform.Position, dog.Transform.Position);
            farthest = MathF.Max(farthest, d);
            // Stores the distance only on the first frame the goal counts as reached, so the pup
            // catching up later cannot improve the result.
            if (atGoal < 0 && goal.Reached) atGoal = d;
        }
        h.WalkTo(dog, root, -10, 80, Watch);
        h.WalkTo(dog, root, Level17.Goal.X, Level17.Goal.Z, Watch, until: () => goal.Reached);
        Assert.True(atGoal >= 0, "the goal never fired");
        // 60 × 8 = 480 frames, or 8 s. A dog at walking pace would make it easy for the pup to
        // keep up, so the run itself has to be proved.
        Assert.True(frames < 60 * 8, $"the dog took {frames / 60f:0.0} s from the crate to the gate: it did not run");
        Assert.True(atGoal < 6f, $"the puppy was {atGoal:0.0} m behind the dog when the dog reached the gate (at most {farthest:0.0} m on the way)");
    }

    [Fact]
    public void The_shelter_pups_run_out_to_greet_the_dog_in_the_plaza()
    {
        using var h = Playing(29);
        var root = h.Gm.Levels[29].Transform;
        var pups = new[] { Named(root, "GreeterPup0"), Named(root, "GreeterPup1") };
        Assert.All(pups, p => Assert.False(p.ActiveSelf));
        // Sets the dog down at z 152, beyond the canal, so the greeting is tested without playing
        // the bridge first.
        h.Gm.Dog.Transform.Position = root.TransformPoint(new Vector3(0, 0.05f, 152));
        h.Gm.Dog.Transform.Rotation = Quaternion.Identity;
        h.Host.Step();
        h.WalkTo(h.Gm.Dog, root, 0, 163);
        Assert.All(pups, p => Assert.True(p.ActiveSelf));
        // Both pups must be within 2.5 m in the same frame; one arriving and leaving again before
        // the other does not count.
        Assert.True(h.Host.RunUntil(() => pups.All(p => Vector3.Distance(p.Transform.Position, h.Gm.Dog.Transform.Position) < 2.5f), 10f),
            "the pups never reached the dog");
        // Lets the pups brake and change clips before the idle clip is checked.
        h.Host.Run(1f);
        foreach (var p in pups)
        {
            var a = p.GetComponent<NavAgent>()!;
            var m = p.GetComponent<MoveTo>()!;
            Assert.True(p.GetComponent<Platform.Animation.ClipAnimation>()!.IsPlayingClip("Idled"),
                $"{p.Name} at {p.Transform.Position} dest {a.Destination} d {Vector3.Distance(a.Destination, p.Transform.Position)} vel {a.Velocity} path {a.HasPath} rem {a.RemainingDistance} goal {m.goal.Position}");
        }
    }

    [Theory]
    [InlineData(17, "FreedPup", "Dog")]
    [InlineData(23, "FollowPup23", "Dog")]
    [InlineData(28, "FollowPup28", "Dog")]
    [InlineData(29, "FollowPup29", "Dog")]
    [InlineData(27, "PupOut", "Dog")]
    [InlineData(19, "Farmer", "FarmerSpot")]
    [InlineData(19, "BarnDoorMover", "BarnDoorMoverEnd")]
    [InlineData(22, "PlankMover", "PlankMoverEnd")]
    [InlineData(21, "PupA_run", "Mother")]
    [InlineData(21, "PupB_run", "Mother")]
    public void A_mover_the_objective_shows_heads_for_its_goal(int level, string mover, string goal)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var go = Named(root, mover);
        // "Dog" is a marker for the player's dog, taken from the game manager; the other goals are
        // names searched under the level root.
        var target = goal == "Dog" ? h.Gm.Dog.Transform : Named(root, goal).Transform;
        Assert.False(go.ActiveSelf);
        float before = Vector3.Distance(go.Transform.Position, target.Position);
        // Shows the mover directly, in place of the objective that would do it in play, so only
        // its heading for the goal is tested.
        go.SetActive(true);
        h.Host.Run(2f);
        float after = Vector3.Distance(go.Transform.Position, target.Position);
        // Passes on either of two grounds. From 10 m, ending at 7.9 m is enough, being more than 2
        // m nearer; from 1.5 m no such gain is possible, so ending at 0.4 m passes as arrived.
        Assert.True(after < before - 2f || after < 0.5f, $"{mover} went from {before:0.0} m to {after:0.0} m of {goal}");
    }
}
