/*
 * Builds levels without a display and checks that each can be played: solid ground, open routes,
 * props that block, fences that are seen, and land drawn out into the fog. Most tests go through
 * LevelScene.Start, which builds the shared objects and one level in a fresh host, then probe its
 * physics world with rays and spheres or push a Walker body along by setting its velocity before
 * each step. The crate door and dog tests use LevelHost and its Gm instead. Spec points and test
 * rows are relative to the level's root, so they are moved by RootOrigin or TransformPoint before
 * a query. After an object is hidden, the host must be stepped before the next query.
 */
using System.Numerics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

public class LevelLayoutTests
{
    /// <summary>
    /// Feeds the per-level theories from the catalog's own count, so a level added there is tested
    /// without touching this class.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_builds_with_ground_under_start_and_goal_and_no_wall_at_the_start(int number)
    {
        var spec = LevelCatalog.Get(number).Spec;
        // The position in the catalog and the number in the spec must agree, because the tests
        // here use one number both to look up the spec and to build the scene.
        Assert.Equal(number, spec.Number);
        Assert.True(spec.TimeLeft > 0, $"level {number} allows no time");
        Assert.False(string.IsNullOrWhiteSpace(Morvane.Game.Texts.English.Table[LevelCatalog.ObjectiveKey(number)]), $"level {number} has no objective text");

        using var scene = LevelScene.Start(number);
        var origin = spec.RootOrigin;
        var world = scene.Host.Engine.Physics;

        foreach (var (what, p) in new[] { ("start", spec.Spawn), ("goal", spec.Goal) })
        {
            // The ray starts 2 m above the point and is 6 m long, so it finds ground down to 4 m
            // below the point, and also anything hanging less than 2 m above it.
            var from = origin + p + new Vector3(0, 2, 0);
            Assert.True(world.Raycast(from, -Vector3.UnitY, 6f, Physics.AllLayers, out var hit), $"nothing solid under the {what} of level {number}");
            Assert.True(hit.Normal.Y > PhysicsWorld.WalkableNormalY, $"the {what} of level {number} is over a steep face ({hit.Collider})");
            // Only one side is bounded: a hit up to 5 cm above the point passes, a higher one
            // means the point is buried or under something low. Ground below the point is limited
            // by the ray's length alone.
            Assert.True(hit.Point.Y <= origin.Y + p.Y + 0.05f, $"the {what} of level {number} is below the surface it stands on ({hit.Collider})");
        }

        var inside = new List<Collider>();
        // The sphere spans heights 0.6 to 1.2 m over the start, about a walker's middle. Only the
        // walls layer is asked, so colliders on other layers don't count.
        world.OverlapSphere(origin + spec.Spawn + new Vector3(0, 0.9f, 0), 0.3f, 1 << Scenes.Levels.Kit.LevelKit.WallsLayer, inside);
        Assert.True(inside.Count == 0, $"level {number} starts inside a wall: {string.Join(", ", inside)}");

        // the route's middle is somewhere over the level, not at a default point
        Assert.NotEqual(Vector3.Zero, spec.RouteMid - spec.Spawn);

        // The count includes the root itself, so a level may have at most 398 objects below it.
        int objects = CountObjects(scene.Root.Transform);
        Assert.True(objects < 400, $"level {number} has {objects} objects");
    }

    /// <summary>
    /// Gives the world-aligned box around a part's own mesh by moving the eight corners of the
    /// mesh's bounds into the world. For a turned part the box is wider than the mesh. The part
    /// itself must carry a MeshRenderer with a mesh; children are not looked at.
    /// </summary>
    private static (Vector3 Lo, Vector3 Hi) MeshBox(Transform part)
    {
        var mesh = part.GameObject.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
        var m = part.LocalToWorld;
        // Starting inside out makes the first corner set both ends.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            // The three low bits of c pick the low or high end on X, Y and Z: c = 5 is binary 101,
            // giving high X, low Y and high Z.
            var w = Vector3.Transform(new Vector3((c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z), m);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    [Fact]
    public void The_pier_s_cart_stands_on_its_wheels_on_the_deck()
    {
        using var scene = LevelScene.Start(22);
        var origin = LevelCatalog.Get(22).Spec.RootOrigin;
        // Each axle is a point in the level's own space, and a wheel is taken to stand 0.8 m to
        // either side of it along X.
        foreach (var axle in Level22.CartAxles)
            foreach (float side in new[] { -0.8f, 0.8f })
            {
                var under = origin + axle + new Vector3(side, 0, 0);
                Assert.True(scene.Host.Engine.Physics.Raycast(under, -Vector3.UnitY, 3f, Physics.AllLayers, out var deck), $"nothing under the cart's wheel at {under}");
                float bottom = under.Y - Level22.CartWheel;
                // The wheel may sink 1 cm into the deck or float 3 cm above it. The ray starts at
                // the axle, so the wheel's lowest point is CartWheel below the ray's start.
                Assert.True(bottom >= deck.Point.Y - 0.01f && bottom <= deck.Point.Y + 0.03f,
                    $"the cart's wheel at {under} reaches down to {bottom}, the deck ({deck.Collider!.GameObject.Name}) is at {deck.Point.Y}");
            }
    }

    // A dog tugging the rope stands in the zone before the crate: the door it pulls open must not swing into it.
    [Theory]
    [InlineData(17, "")]
    [InlineData(29, "29")]
    public void The_crate_s_door_swings_open_on_its_hinge_clear_of_the_dog_tugging_and_of_the_crate(int number, string suffix)
    {
        // Level 29's parts carry the level number at the end of their names, hence the suffix;
        // level 17's have none.
        using var h = new Level.LevelHost(number);
        var all = new List<Transform>();
        // Inactive objects are included so that a door which is hidden at this moment is found
        // too. A name that is missing makes First throw and fails the test.
        h.Gm.Levels[number].GetComponentsInChildren(all, includeInactive: true);
        Transform Named(string n) => all.First(t => t.GameObject.Name == n);
        var open = MeshBox(Named("CrateOpen" + suffix));
        var closed = MeshBox(Named("CrateDoor" + suffix));
        var zone = Named("CrateZone" + suffix).GameObject.GetComponent<BoxCollider>()!.Bounds;
        // Two boxes meet on the ground only if they overlap on X and on Z at once. Heights are
        // ignored, and boxes that merely touch don't count as meeting.
        bool meets = open.Lo.X < zone.Max.X && open.Hi.X > zone.Min.X && open.Lo.Z < zone.Max.Z && open.Hi.Z > zone.Min.Z;
        Assert.False(meets, $"level {number}: the open door ({open.Lo}..{open.Hi}) swings into the tug zone ({zone.Min}..{zone.Max})");
        // hinged at the closed door's left edge: one end of the open door is there
        var hinge = new Vector2(closed.Lo.X, closed.Lo.Z);
        // Which corner of the open door's box lies at the hinge depends on the way it swings, so
        // the nearest of the four ground corners is taken.
        float toHinge = MathF.Min(Vector2.Distance(hinge, new Vector2(open.Lo.X, open.Lo.Z)), Vector2.Distance(hinge, new Vector2(open.Hi.X, open.Lo.Z)));
        toHinge = MathF.Min(toHinge, MathF.Min(Vector2.Distance(hinge, new Vector2(open.Lo.X, open.Hi.Z)), Vector2.Distance(hinge, new Vector2(open.Hi.X, open.Hi.Z))));
        Assert.True(toHinge < 0.3f, $"level {number}: the open door ({open.Lo}..{open.Hi}) is {toHinge:0.00} m off its hinge at {hinge}");
        var inside = new List<Collider>();
        // A 5 cm sphere at the middle of the open door asks whether that point lies inside a wall.
        // The door's whole length is not swept.
        h.Host.Engine.Physics.OverlapSphere((open.Lo + open.Hi) / 2, 0.05f, 1 << Scenes.Levels.Kit.LevelKit.WallsLayer, inside);
        Assert.True(inside.Count == 0, $"level {number}: the open door stands in the crate ({string.Join(", ", inside)})");
    }

    // Walls the mechanics take away during a run: the raised deck and the barrier before the lift bridge, gates, the
    // barn door, the pier's end rail.
    private static readonly string[] Openable = ["DeckUp", "Barrier", "GateClosed", "GateClosed28", "BarnDoorClosed", "GapBarrier"];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_route_runs_clear_of_walls_once_the_way_is_opened(int number)
    {
        var spec = LevelCatalog.Get(number).Spec;
        Assert.True(spec.Route.Count >= 2, $"level {number} has no route");
        // The route must begin at the spawn on the ground plane, to three decimals; the height is
        // not compared.
        Assert.Equal(spec.Spawn.X, spec.Route[0].X, 3);
        Assert.Equal(spec.Spawn.Z, spec.Route[0].Z, 3);
        // the route runs through the goal, so following it wins the level
        float miss = float.MaxValue;
        // The goal need not be a route point: the closest approach over all legs is what counts,
        // and it must be under 3 m.
        for (int i = 0; i + 1 < spec.Route.Count; i++) miss = MathF.Min(miss, FlatDistance(spec.Goal, spec.Route[i], spec.Route[i + 1]));
        Assert.True(miss < 3f, $"level {number}: the route passes {miss:0.0} m from the goal at {spec.Goal}");

        using var scene = LevelScene.Start(number);
        // A level without one of these names is passed over. FindBelow returns the first match, so
        // one object per name is hidden.
        foreach (var name in Openable) FindBelow(scene.Root.Transform, name)?.GameObject.SetActive(false);
        // Gives the engine a frame to take in the hidden walls before the overlap queries below.
        scene.Host.Step();

        // a van needs its half width, a bike a little more than a walker
        float radius = spec.Kind switch { ControlKind.Car => 1.2f, ControlKind.Bike => 0.45f, _ => 0.3f };
        var world = scene.Host.Engine.Physics;
        var hits = new List<Collider>();
        var origin = spec.RootOrigin;
        for (int i = 0; i + 1 < spec.Route.Count; i++)
        {
            var a = spec.Route[i]; var b = spec.Route[i + 1];
            // Legs the route reports as not travelled are left out, so a wall across one of them
            // doesn't fail the test.
            if (!spec.Route.Travelled(i)) continue;
            // Samples lie about half a metre apart: a 3.2 m leg gives 6 steps of 0.53 m, and both
            // ends are tested. The minimum of 1 keeps a leg of no length from dividing zero by
            // zero below.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.5f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                hits.Clear();
                // The sphere is centred 0.9 m above the route point. A car's 1.2 m radius
                // therefore reaches below the ground, which is why only the walls layer is asked.
                world.OverlapSphere(origin + p + new Vector3(0, 0.9f, 0), radius, 1 << Scenes.Levels.Kit.LevelKit.WallsLayer, hits);
                Assert.True(hits.Count == 0, $"level {number}: the way from {a} to {b} runs into {string.Join(", ", hits)} at {p}");
            }
        }
    }

    // Things the mechanics hide to open the way must take their collider with them.
    public static TheoryData<int, string, float, float, float> Openings => new()
    {
        { 6, "Barrier", 0, 1, 116 },          // barrier arm before the lift bridge
        { 14, "Barrier", 0, 1, 137.5f },
        { 29, "Barrier", 0, 1, 129 },
        { 16, "GateClosed", 0, 0.7f, 57 },    // farm gate
        { 28, "GateClosed28", 0, 0.7f, 57 },
        { 19, "BarnDoorClosed", 23, 2, 107 }, // barn doorway
        { 22, "GapBarrier", 0, 1.5f, 111 },   // end of the pier
    };

    /// <summary>
    /// Sends the same 6 m ray along +Z twice from the row's point, which is given in the level's
    /// own space. The first must hit and the second, with the named object hidden, must not, so the
    /// object's collider has gone with it and nothing else stands within reach.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void Hiding_a_barrier_opens_the_way_through_it(int number, string barrier, float x, float y, float z)
    {
        using var scene = LevelScene.Start(number);
        var world = scene.Host.Engine.Physics;
        var from = scene.Root.Transform.TransformPoint(new Vector3(x, y, z));
        Assert.True(world.Raycast(from, Vector3.UnitZ, 6f, Physics.AllLayers, out var hit), $"{barrier} does not block level {number}");

        var target = FindBelow(scene.Root.Transform, barrier);
        Assert.NotNull(target);
        target.GameObject.SetActive(false);
        // The step lets the engine take the hidden collider out before the second ray.
        scene.Host.Step();

        Assert.False(world.Raycast(from, Vector3.UnitZ, 6f, Physics.AllLayers, out hit), $"still blocked by {hit.Collider} after hiding {barrier}");
    }

    /// <summary>
    /// Every kit prop a walker can bump into (taller than a step, on the ground) stops a walker sent at its middle,
    /// from whichever side it can be reached. The walker is the real one's shape: a 0.6 m box that steps up 0.4 m.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Walking_into_a_solid_prop_is_stopped(int number)
    {
        using var scene = LevelScene.Start(number);
        var world = scene.Host.Engine.Physics;
        var scenery = scene.Root.Transform.Find("Scenery");
        // A level with no Scenery object has no props to walk into and passes.
        if (scenery == null) return;

        var body = Walker();
        var walkerObject = body.GameObject;
        // One walker serves all props. It is kept inactive between walks so that its own box can't
        // be found by the floor ray and the overlap test that look for a free place.
        walkerObject.SetActive(false);

        var through = new List<string>();
        var overlaps = new List<Collider>();
        // Direct children of Scenery are taken as one prop each, with the parts below them
        // measured together by WorldBounds.
        for (int i = 0; i < scenery.ChildCount; i++)
        {
            var prop = scenery.GetChild(i).GameObject;
            // Props with a Rigidbody are left out, since a push could move them rather than be
            // stopped.
            if (!prop.ActiveInHierarchy || prop.GetComponent<Rigidbody>() != null || PassedUnder.Contains(prop.Name)) continue;
            if (!WorldBounds(prop, out var min, out var max)) continue;
            float ground = min.Y;
            if (max.Y - ground < 0.5f) continue;                        // a step, not an obstacle
            if (MathF.Min(max.X - min.X, max.Z - min.Z) < 0.15f) continue;   // a cable or a rod
            var centre = new Vector3((min.X + max.X) / 2, ground, (min.Z + max.Z) / 2);
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // The dot product picks the size along the walking direction. A prop 4 m by 1 m
                // met along X has a half of 2, so the walker starts 3.2 m from the centre, 1.2 m
                // short of its face.
                float half = MathF.Abs(Vector3.Dot(max - min, dir)) / 2;
                var start = centre - dir * (half + 1.2f);
                // A place to stand: ground below, nothing solid where the walker would be.
                if (!world.Raycast(start + new Vector3(0, 2f, 0), -Vector3.UnitY, 4f, Physics.AllLayers, out var floor) || floor.Normal.Y < 0.9f) continue;
                // Standing 2 cm above the floor found keeps the walker's box from starting in it.
                start.Y = floor.Point.Y + 0.02f;
                overlaps.Clear();
                world.OverlapSphere(start + new Vector3(0, 0.9f, 0), 0.45f, Physics.AllLayers, overlaps);
                // Triggers don't stop anyone, so they don't spoil a starting place. A solid one
                // does, and the next side is tried.
                if (overlaps.Exists(c => !c.IsTrigger)) continue;
                walkerObject.SetActive(true);
                walkerObject.Transform.Position = start;
                body.Velocity = Vector3.Zero;
                float passed = float.MinValue;
                // At 60 frames a second and 5 m/s, 50 frames carry an unhindered walker about 4.2
                // m.
                for (int f = 0; f < 50; f++)
                {
                    // The forward speed is set again each frame because a collision takes it away.
                    // The vertical speed is kept, so falling and stepping up still work.
                    body.Velocity = new Vector3(dir.X * 5f, body.Velocity.Y, dir.Z * 5f);
                    scene.Host.Step();
                    // Signed distance of the walker's middle beyond the prop's centre, negative on
                    // the near side. The greatest value is kept, so a walker that got through and
                    // was pushed back still counts.
                    passed = MathF.Max(passed, Vector3.Dot(walkerObject.Transform.Position - centre, dir));
                }
                walkerObject.SetActive(false);
                if (passed > 0f) through.Add($"{prop.Name} at {centre} (walked through along {dir})");
                // The first side with room to stand decides for the prop; the other sides are not
                // walked. A prop with no such side is not tested.
                break;
            }
        }
        // Failures are gathered and reported together, so one run names every prop that lets the
        // walker through.
        Assert.True(through.Count == 0, $"level {number}: " + string.Join("; ", through));
    }

    /// <summary>
    /// Country runs on past every edge of the level's land far into the fog, so no view (over a fence at the edge, the
    /// goal's orbit behind a panel) ever looks off the world into the sky beneath it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Country_runs_on_past_every_edge_of_the_level_into_the_fog(int number)
    {
        using var scene = LevelScene.Start(number);
        var ground = scene.Root.Transform.Find("Ground")!;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var c in ground.GameObject.GetComponents<BoxCollider>())
        {
            var b = c.Bounds;
            // Only broad, low boxes count as the level's land. Boxes under 4 m on either side, or
            // with a top more than 1 m above the root, are left out, so walls on the same object
            // don't stretch its edges.
            if (b.Size.X < 4 || b.Size.Z < 4 || b.Max.Y > scene.Root.Transform.Position.Y + 1) continue;
            lo = Vector3.Min(lo, b.Min); hi = Vector3.Max(hi, b.Max);
        }
        var mesh = ground.GameObject.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
        var origin = scene.Root.Transform.Position;
        // Only the root's position is added, which holds as long as the Ground object sits
        // unturned and unscaled at the root.
        var meshLo = mesh.BoundsMin + origin; var meshHi = mesh.BoundsMax + origin;
        // The fog's far end depends on whether the level is played at night.
        var fog = Morvane.Game.Content.Models.Palettes.For(LevelCatalog.Get(number).Spec.Night).FogEnd;
        // Each value is how far the drawn land runs beyond the land's edge on that side: an edge
        // at x -50 and a mesh reaching to x -350 give 300 m on the west. A negative value would
        // mean the mesh stops short of the edge.
        foreach (var (what, past) in new[] { ("west", lo.X - meshLo.X), ("east", meshHi.X - hi.X), ("south", lo.Z - meshLo.Z), ("north", meshHi.Z - hi.Z) })
            Assert.True(past >= fog, $"level {number}: the land drawn stops {past:0} m past the {what} edge, inside the fog's {fog} m");
    }

    /// <summary>
    /// Beside a level whose land reaches out in a band (the mountain valley's tram line runs out to x ±240), the
    /// country round the band's ends leaves the corners open: land is drawn there too, or a look over the valley's side
    /// sees the sky beneath the world.
    /// </summary>
    [Theory]
    [InlineData(28, -52f)]    // just over the valley's west side, by the brook and the street
    [InlineData(28, 52f)]
    [InlineData(28, -150f)]   // well out, in the fog's reach
    [InlineData(28, 150f)]
    public void Land_is_drawn_beside_the_valley_all_along_its_sides(int number, float x)
    {
        using var scene = LevelScene.Start(number);
        var ground = scene.Root.Transform.Find("Ground")!;
        var mesh = ground.GameObject.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
        var p = mesh.Positions;
        var i = mesh.Indices;
        bool Covered(Vector2 at)
        {
            // The indices are read three at a time as triangles, and the search ends at the first
            // one that covers the point.
            for (int t = 0; t + 2 < i.Length; t += 3)
            {
                var a = ground.TransformPoint(p[i[t]]); var b = ground.TransformPoint(p[i[t + 1]]); var c = ground.TransformPoint(p[i[t + 2]]);
                // A triangle with any corner more than 0.6 m above or below world height 0 is not
                // accepted as land.
                if (MathF.Abs(a.Y) > 0.6f || MathF.Abs(b.Y) > 0.6f || MathF.Abs(c.Y) > 0.6f) continue;
                float d1 = Side(at, a, b), d2 = Side(at, b, c), d3 = Side(at, c, a);
                // The point lies in the triangle when the three signs don't mix. This works for
                // either winding, and a point exactly on an edge counts as covered.
                if (!((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0))) return true;
            }
            return false;
        }
        // Tells by its sign on which side of the line through a and b the point lies, seen from
        // above. The Y of q holds a world Z, so it is compared with the Z of a and b.
        static float Side(Vector2 q, Vector3 a, Vector3 b) => (q.X - b.X) * (a.Z - b.Z) - (a.X - b.X) * (q.Y - b.Z);
        var origin = scene.Root.Transform.Position;
        var open = new List<float>();
        // Twelve samples, from z -5 to z 160, and the open ones are collected so the message shows
        // where the gap is.
        for (float z = -5; z <= 160; z += 15)
            if (!Covered(new Vector2(origin.X + x, origin.Z + z))) open.Add(z);
        Assert.True(open.Count == 0, $"level {number}: no land is drawn at x {x} for z {string.Join(", ", open)}");
    }

    [Theory]
    [InlineData(28, 0f, 36f, -90f, 50f)]   // up the mountain brook to its west end
    [InlineData(28, 0f, 36f, 90f, 50f)]    // and to its east end
    [InlineData(25, 0f, 5f, 90f, 50f)]     // over the boathouse lawn to its east side
    [InlineData(25, 0f, 5f, -90f, 50f)]    // and to its west side
    [InlineData(27, 0f, 8f, 90f, 50f)]     // over the building site's gravel to its east side
    [InlineData(27, -5f, 45f, -90f, 50f)]  // and through the puddle to its west side
    public void A_dog_run_to_the_side_of_the_level_stops_at_its_edge_instead_of_dropping_off_it(int level, float x, float z, float turn, float edge)
    {
        // The rows give a place to walk to in the level's space, a heading in degrees and the
        // distance from the middle line to the edge. A heading of 90 is towards +X and -90 towards
        // -X.
        using var h = new LevelHost(level);
        h.StartPlay();
        var root = h.Gm.Levels[level].Transform;
        var dog = h.Gm.Dog;
        var back = dog.GetComponent<Morvane.Game.Mechanics.Controls.FallBack>()!;
        h.WalkTo(dog, root, x, z);
        h.Host.Tap(Key.LeftShift);
        // The condition always returns false, so it serves as a steering hook run until the time
        // limit. The dog keeps pushing at the edge long after reaching it.
        h.Host.RunUntil(() =>
        {
            var f = dog.Transform.Forward;
            float err = turn - MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            // The stick is turned in proportion to the heading error and is full at 45 degrees: 9
            // degrees off gives 0.2, 90 degrees off gives 1. Forward stays at full.
            h.Host.SetJoystick(Math.Clamp(err / 45f, -1f, 1f), 1f);
            return false;
        }, 16f);
        h.Host.ReleaseJoystick();
        var at = root.InverseTransformPoint(dog.Transform.Position);
        // Neither a finished return nor one still under way is allowed; without this check a dog
        // that fell and was put back could pass the position test.
        Assert.True(back.Returns == 0 && !back.Returning, $"level {level}: the dog went off the side and was taken back {back.Returns} time(s); it stands at {at}");
        // With the edge at 50 the dog must stand between 45 and 50.5 m out, so stopping far too
        // early fails as well as going over.
        Assert.InRange(MathF.Abs(at.X), edge - 5f, edge + 0.5f);
        Assert.InRange(at.Y, -0.1f, 0.6f);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_intro_ends_in_the_open_with_the_start_in_sight(int number)
    {
        var spec = LevelCatalog.Get(number).Spec;
        using var scene = LevelScene.Start(number);
        var world = scene.Host.Engine.Physics;
        var (end, _) = IntroClips.EndPose(spec);
        var inside = new List<Collider>();
        world.OverlapSphere(end, 0.3f, Physics.AllLayers, inside);
        // The overlap query reports triggers too, and a camera may end inside one.
        inside.RemoveAll(c => c.IsTrigger);
        Assert.True(inside.Count == 0, $"level {number}: the intro ends inside {string.Join(", ", inside.Select(c => c.GameObject.Path))}");
        var look = spec.RootOrigin + spec.Spawn + new Vector3(0, 1.2f, 0) - end;
        // The ray aims 1.2 m above the spawn and stops half a metre short, so a wall right at the
        // start doesn't count as blocking the view.
        Assert.False(world.Raycast(end, Vector3.Normalize(look), look.Length() - 0.5f, 1 << Scenes.Levels.Kit.LevelKit.WallsLayer, out var hit),
            $"level {number}: {hit.Collider} stands between the intro's last view and the start");
    }

    [Fact]
    public void The_bike_rack_of_the_park_stops_a_walker()
    {
        using var scene = LevelScene.Start(7);
        var body = Walker();
        var walker = body.GameObject;
        // From behind the rack, beside the parked bike, towards the path.
        walker.Transform.Position = scene.Root.Transform.TransformPoint(new Vector3(1.0f, 0.05f, 24f));
        // The walker starts at z 24 and pushes towards lower z. Sixty frames at 5 m/s would take
        // it about 5 m, well past this line at z 22, if the rack let it through.
        float rack = scene.Root.Transform.TransformPoint(new Vector3(0, 0, 22f)).Z;
        for (int f = 0; f < 60; f++)
        {
            body.Velocity = new Vector3(0, body.Velocity.Y, -5f);
            scene.Host.Step();
        }
        Assert.True(walker.Transform.Position.Z > rack, $"walked through the rack to {walker.Transform.Position}");
    }

    // The park's low things a walker used to step up onto and stand in: the rack's rails either side of the bike's slot
    // (from the path, which lifts the walker its own thickness), and the flat rock the puppy sits on, from two sides.
    [Theory]
    [InlineData(1.0f, 20.4f, 0f, 22f)]
    [InlineData(-1.0f, 20.4f, 0f, 22f)]
    [InlineData(-20f, 156f, 0f, 158f)]
    [InlineData(-22f, 158f, 90f, 158f)]
    public void A_walker_pushing_into_the_park_s_rack_or_the_puppy_s_rock_neither_climbs_it_nor_gets_into_it(float x, float z, float yaw, float thingZ)
    {
        using var scene = LevelScene.Start(7);
        var body = Walker();
        var walker = body.GameObject;
        var root = scene.Root.Transform;
        walker.Transform.Position = root.TransformPoint(new Vector3(x, 0.06f, z));
        // Yaw 0 looks along +Z and yaw 90 along +X.
        var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));
        float highest = float.MinValue, deepest = float.MinValue;
        // The depth is measured from this point. Both rock rows use the same one, x -20 and z 158,
        // and start 2 m from it on different sides.
        var thing = root.TransformPoint(new Vector3(yaw == 0 ? x : -20f, 0, thingZ));
        for (int f = 0; f < 90; f++)
        {
            body.Velocity = new Vector3(dir.X * 5f, body.Velocity.Y, dir.Z * 5f);
            scene.Host.Step();
            var p = walker.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // how far past the thing's near face the walker's own front got
            deepest = MathF.Max(deepest, Vector3.Dot(p - thing, dir) + 0.3f);
        }
        // The limit lies below the walker's 0.4 m step, so a single step up onto something between
        // the two heights is caught.
        Assert.True(highest < 0.3f, $"the walker climbed up to y {highest}");
        Assert.True(deepest < 0f, $"the walker's front got {deepest:0.00} m into it");
    }

    // The park's four edges, each met square on, away from its trees and the stream.
    [Theory]
    [InlineData(50f, 100f, 90f)]
    [InlineData(-50f, 60f, -90f)]
    [InlineData(30f, 0f, 180f)]
    [InlineData(0f, 200f, 0f)]
    public void Where_the_park_stops_a_walker_a_fence_is_seen(float x, float z, float yaw)
    {
        using var scene = LevelScene.Start(7);
        var body = Walker();
        var walker = body.GameObject;
        var root = scene.Root.Transform;
        walker.Transform.Position = root.TransformPoint(new Vector3(x, 0.06f, z));
        var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));
        // At 5 m/s, 180 frames allow about 15 m of walking, enough to reach the edge and keep
        // pressing against it.
        for (int f = 0; f < 180; f++)
        {
            body.Velocity = new Vector3(dir.X * 5f, body.Velocity.Y, dir.Z * 5f);
            scene.Host.Step();
        }
        var stop = walker.Transform.Position;
        // Guards the check below: a walker caught near its starting point would otherwise be
        // judged against whatever happens to stand there.
        Assert.True(Vector3.Distance(stop, root.TransformPoint(new Vector3(x, 0.06f, z))) > 5f, $"the walker never got to the edge ({stop})");
        // Something drawn, standing at least knee-high, within a metre ahead of where the walker stands.
        var ahead = stop + dir * 0.8f;
        var renderers = new List<Platform.Rendering.MeshRenderer>();
        root.GameObject.GetComponentsInChildren(renderers);
        bool seen = false;
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var (lo, hi) = (r.Mesh.BoundsMin, r.Mesh.BoundsMax);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int c = 0; c < 8; c++)
            {
                var corner = r.Transform.TransformPoint(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z));
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
            // Meshes whose top is less than half a metre above the root are passed over, so flat
            // ground doesn't count as a visible obstacle.
            if (max.Y - root.Position.Y < 0.5f) continue;
            // The box is widened by half a metre on each side, and only X and Z are compared with
            // the point ahead.
            if (ahead.X >= min.X - 0.5f && ahead.X <= max.X + 0.5f && ahead.Z >= min.Z - 0.5f && ahead.Z <= max.Z + 0.5f) { seen = true; break; }
        }
        Assert.True(seen, $"the walker stopped at {root.InverseTransformPoint(stop)} against nothing to be seen");
    }

    /// <summary>A body of the real walkers' shape: a 0.6 m box, 1.8 m tall, that steps up 0.4 m.</summary>
    private static Rigidbody Walker()
    {
        // The object is given no host or parent, and every caller starts its LevelScene first.
        var walker = new GameObject("TestWalker");
        var box = walker.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        // Raising the box by half its height puts the object's position at the feet, so callers
        // can place the walker directly on a floor height.
        box.Center = new Vector3(0, 0.9f, 0);
        var body = walker.AddComponent<Rigidbody>();
        // Without this a collision could tip the box over and change the shape that meets the
        // props.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.StepOffset = 0.4f;
        return body;
    }

    // Arches and strings of flags are walked under; water props are met by boats, not walkers.
    private static readonly HashSet<string> PassedUnder = ["FinishArch", "Bunting", "Zipline"];

    /// <summary>
    /// Joins the world-aligned boxes of the active meshes on the object and below it. Returns false
    /// when there are none; min and max are then still inside out and must not be used.
    /// </summary>
    private static bool WorldBounds(GameObject go, out Vector3 min, out Vector3 max)
    {
        var renderers = new List<Platform.Rendering.MeshRenderer>();
        go.GetComponentsInChildren(renderers);
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.GameObject.ActiveInHierarchy) continue;
            Vector3 lo = r.Mesh.BoundsMin, hi = r.Mesh.BoundsMax;
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            any = true;
        }
        return any;
    }

    [Fact]
    public void Shared_objects_put_the_dog_targets_the_depot_bike_and_the_race_finish_in_place()
    {
        using var scene = LevelScene.Start(3);
        var host = scene.Host;
        var shared = scene.Shared!;

        Assert.Equal(10, shared.Targets.Length);
        var expected = new Vector3[]
        {
            new(-12, 0.15f, 30), new(1.5f, 1, 60), new(15, 0.3f, 66), new(12, 0, 70), new(-20, 3, 56),
            new(-14, 0.3f, 80), new(4, 0.6f, 100), new(20, 0.5f, 65), new(-15, 0, 95), new(8, 3, 32),
        };
        // The targets are compared index by index, so their order is part of what is checked,
        // along with their world positions and common parent.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Same(shared.DogTargets.Transform, shared.Targets[i].Transform.Parent);
            Assert.True(Vector3.Distance(expected[i], shared.Targets[i].Transform.Position) < 1e-4f, $"target {i} at {shared.Targets[i].Transform.Position}");
        }

        var bike = host.Find("level3Bike");
        Assert.NotNull(bike);
        Assert.Null(bike.Transform.Parent);
        // The body must be the bike's first child, and its parts are looked up directly from it.
        var body = bike.Transform.GetChild(0);
        Assert.Equal("Body", body.GameObject.Name);
        foreach (var part in new[] { "Frame", "Rider", "BasketPup" }) Assert.NotNull(body.Find(part));
        Assert.True(body.Find("BasketPup")!.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(LevelCatalog.RegionR + new Vector3(0, 0.5f, 0), bike.Transform.Position) < 1e-4f);
        // The bike's position is half a metre above the region's origin, so a ray of 1 m must
        // reach the pad below it.
        Assert.True(host.Engine.Physics.Raycast(bike.Transform.Position, -Vector3.UnitY, 1f, Physics.AllLayers, out var pad));
        Assert.Equal(LevelCatalog.RegionR.Y + SharedLevelObjects.DepotPadTop, pad.Point.Y, 3);

        var finish = shared.FinishVolume.GetComponent<BoxCollider>()!;
        Assert.True(finish.IsTrigger);
        Assert.Equal("FinalNextPoint", shared.FinishVolume.Tag);
        // The near face of the finish trigger is checked, not its centre, since that is where a
        // racer coming along +Z first meets it.
        Assert.Equal(LevelCatalog.RegionS.Z + 86f, finish.Bounds.Min.Z, 3);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(12)]
    public void The_depot_pad_lies_clear_of_the_grass_and_its_stripe_clear_of_the_pad(int number)
    {
        using var scene = LevelScene.Start(number);
        var world = scene.Host.Engine.Physics;
        var pad = scene.Shared!.DepotPad;
        // The probe stands 3 m above the pad's position and 3 m aside on X and Z, and the same ray
        // is used with the pad and without it.
        var probe = pad.Transform.Position + new Vector3(3, 3, 3);
        Assert.True(world.Raycast(probe, -Vector3.UnitY, 6f, Physics.AllLayers, out var onPad));
        pad.SetActive(false);
        // The host is stepped so that the second ray no longer meets the hidden pad but the ground
        // beneath it.
        scene.Host.Step();
        Assert.True(world.Raycast(probe, -Vector3.UnitY, 6f, Physics.AllLayers, out var onGrass), "no ground under the pad");
        pad.SetActive(true);
        // Faces closer than this share depth values at play distances and flicker against each other.
        Assert.True(onPad.Point.Y - onGrass.Point.Y >= 0.02f, $"pad top {onPad.Point.Y} against grass at {onGrass.Point.Y}");

        var mesh = pad.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
        // The mesh's distinct corner heights, highest first: the first is taken as the stripe and
        // the second as the pad top. Rounding to four decimals keeps tiny float differences from
        // counting as two heights. A stripe at 0.13 over a top at 0.10 passes with 0.03.
        var heights = mesh.Positions.Select(p => MathF.Round(p.Y, 4)).Distinct().OrderDescending().ToList();
        Assert.True(heights[0] - heights[1] >= 0.02f, $"the goal stripe at {heights[0]} lies on the pad top at {heights[1]}");
    }

    [Fact]
    public void Catalog_refuses_level_numbers_outside_the_game()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalog.Get(-1));
        // Valid numbers run from 0 to 29, so this is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalog.Get(30));
        for (int i = 0; i < LevelCatalog.All.Count; i++) Assert.Equal(i, LevelCatalog.All[i].Spec.Number);
    }

    // Distance on the ground from p to the segment a–b.
    private static float FlatDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z); var a2 = new Vector2(a.X, a.Z); var ab = new Vector2(b.X, b.Z) - a2;
        // t is how far along the segment the nearest point lies, held between 0 and 1 so that
        // points beyond an end measure to that end. For a segment from (0, 0) to (10, 0), the
        // point (5, 3) gives t 0.5 and distance 3, and (12, 0) gives t 1 and distance 2. A segment
        // of no length measures to a.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p2, a2 + ab * t);
    }

    private static int CountObjects(Transform t)
    {
        // Counts the object itself and then everything below it, whether active or not.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and returns the first match or
    /// null. Active state is not looked at, so hidden objects are found too.
    /// </summary>
    private static Transform? FindBelow(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindBelow(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>A headless host on one scene holding the shared objects and a single level, its root shown.</summary>
    private sealed class LevelScene : IDisposable
    {
            public required HeadlessHost Host { get; init; }
        public required GameObject Root { get; init; }
        public SharedLevelObjects? Shared { get; init; }
        public string DataDir { get; init; } = "";

        public static LevelScene Start(int number)
        {
            var level = LevelCatalog.Get(number);
            // These three are filled in by the scene callback while the host runs, and read only
            // after it has been stepped.
            GameObject? root = null;
            SharedLevelObjects? shared = null;
            Exception? failure = null;
            var dir = TempData.NewDir();
            var host = new HeadlessHost(new HostOptions
            {
                DataDir = dir,
                FrameRate = 60,
                Scenes = r => r.Add("Levels", _ =>
                {
                    // A failure while building is caught here and raised again after the steps, so
                    // that the test reports it with the level's number.
                    try
                    {
                        shared = SharedLevelObjects.Build();
                        root = new GameObject("Level" + number);
                        // The root is put in its place before the level is built under it, so
                        // anything built from the root's position starts out right.
                        root.Transform.Position = level.Spec.RootOrigin;
                        level.Build(new LevelBuildContext(root.Transform, level.Spec));
                    }
                    catch (Exception e) { failure = e; }
                }),
            });
            host.Start("Levels");
            // Two frames run before a test sees the scene, so the first physics query meets
            // objects the engine has already taken in.
            host.Step(2);
            // No LevelScene exists yet to own the host, so it has to be disposed here before
            // throwing.
            if (failure != null) { host.Dispose(); throw new Xunit.Sdk.XunitException($"level {number} failed to build: {failure}"); }
            return new LevelScene { Host = host, Root = root!, Shared = shared, DataDir = dir };
        }

        public void Dispose()
        {
            // The host goes first, so that its data folder is removed only once nothing is running
            // on it.
            Host.Dispose();
            TempData.Remove(DataDir);
        }
    }
}
