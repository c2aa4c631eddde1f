using System.Numerics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>Vehicles meeting trees, buildings and buoys in the real levels: they slide, turn away, and never end up inside.</summary>
public class VehicleContactTests
{
    private static LevelHost Start(int level)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        if (h.Host.IsClickable("RateusCanvas/RateUs_PopUp/Card/Later")) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        return h;
    }

    private static T Named<T>(Transform root, string name) where T : Component
    {
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name).GameObject.GetComponent<T>()!;
    }

    private static void Keys(LevelHost h, params Key[] down)
    {
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D })
            if (down.Contains(k)) h.Host.Press(k); else h.Host.Release(k);
    }

    /// <summary>Solid colliders (not the vehicle's own) that the vehicle's box overlaps above its wheels.</summary>
    private static List<Collider> Inside(LevelHost h, ArcadeVehicle v)
    {
        var box = v.GetComponent<BoxCollider>()!;
        var t = v.Transform;
        var found = new List<Collider>();
        h.Host.Engine.Physics.OverlapBox(t.TransformPoint(box.Center + new Vector3(0, 0.35f, 0)), box.Size / 2 - new Vector3(0.05f, 0.4f, 0.05f),
            t.Rotation, Physics.AllLayers, found);
        found.RemoveAll(c => c.Transform.IsChildOf(t) || c.AttachedRigidbody is { IsKinematic: false });
        return found;
    }

    // A bike against the first trunk beside the meadow path; the van into a house's corner set back from the avenue.
    public static TheoryData<int, string, float, float, float, Key> Wedged => new()
    {
        { 1, "Bike1", 6f, 11f, 0f, Key.A },       // the tree at (6, 14.5)
        { 1, "Bike1", 6f, 11f, 0f, Key.D },
        { 2, "Van2", 3.5f, 26f, 35f, Key.A },     // the house over x 8..18, z 33..49: its south-west corner
        { 2, "Van2", 4.5f, 56f, 30f, Key.A },     // the house over x 8..18, z 53..63: its north-west corner
        { 2, "Van2", 3f, 48f, 90f, Key.D },       // square on to that house's side, turning away to the south
    };

    [Theory]
    [MemberData(nameof(Wedged))]
    public void Pressed_against_a_tree_or_a_corner_it_turns_away_with_the_throttle_held_and_drives_clear(
        int level, string name, float x, float z, float yaw, Key steer)
    {
        using var h = Start(level);
        var root = h.Gm.Levels[level].Transform;
        var v = Named<ArcadeVehicle>(root, name);
        v.Transform.Position = root.TransformPoint(new Vector3(x, v.Transform.LocalPosition.Y, z));
        v.Transform.EulerAngles = new Vector3(0, yaw, 0);
        h.Host.Step();

        // full throttle into it until it stands against it
        Keys(h, Key.W);
        h.Host.Run(2.5f);
        var stuck = v.Transform.Position;
        float heading = MathF.Atan2(v.Heading.X, v.Heading.Z);

        // steering with the throttle still held turns it and takes it away
        Keys(h, Key.W, steer);
        var inside = new List<string>();
        for (int f = 0; f < 180; f++)
        {
            h.Host.Step();
            foreach (var c in Inside(h, v)) inside.Add($"{c.GameObject.Path} at {v.Transform.Position}");
        }
        Keys(h);
        float turned = MathF.Abs(Auto(MathF.Atan2(v.Heading.X, v.Heading.Z) - heading)) * 180f / MathF.PI;
        float gone = Vector3.Distance(stuck, v.Transform.Position);
        Assert.True(turned > 25f, $"{name} (stuck at {stuck}) turned only {turned:0.#}° while steering against it");
        Assert.True(gone > 6f, $"{name} moved only {gone:0.0} m from where it stood against it (at {v.Transform.Position})");
        Assert.True(inside.Count == 0, $"{name} ended inside: {inside.FirstOrDefault()}");
    }

    // Wedged where steering cannot help (the van nosed into the gap between two houses), or simply lost off the path.
    public static TheoryData<int, string, float, float, float> Lost => new()
    {
        { 1, "Bike1", 6f, 13.3f, 0f },       // against the first tree by the meadow path
        { 1, "Bike1", 30f, 100f, 200f },     // out on the meadow past the windmill, facing away
        { 2, "Van2", 8.8f, 30.7f, 60f },     // in the gap between two houses off the avenue
    };

    [Theory]
    [MemberData(nameof(Lost))]
    public void Reset_puts_the_vehicle_back_on_its_way_facing_along_it_and_it_rides_on(int level, string name, float x, float z, float yaw)
    {
        using var h = Start(level);
        var root = h.Gm.Levels[level].Transform;
        var v = Named<ArcadeVehicle>(root, name);
        v.Transform.Position = root.TransformPoint(new Vector3(x, v.Transform.LocalPosition.Y, z));
        v.Transform.EulerAngles = new Vector3(0, yaw, 0);
        h.Host.Step(5);

        h.Host.Tap(Key.R);
        h.Host.Step(2);
        var route = LevelCatalog.Get(level).Spec.Route;
        var p = root.InverseTransformPoint(v.Transform.Position);
        int leg = 0; float best = float.MaxValue;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float d = FlatDistance(p, route[i], route[i + 1]);
            if (d < best) { best = d; leg = i; }
        }
        Assert.True(best < 0.5f, $"{name} was reset to {p}, {best:0.0} m off its way");
        var along = Vector3.Normalize(route[leg + 1] - route[leg]);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(v.Heading, new Vector3(along.X, 0, along.Z) / new Vector2(along.X, along.Z).Length()), -1, 1)) * 180 / MathF.PI;
        Assert.True(off < 5f, $"{name} faces {off:0}° off its way after the reset");
        Assert.Empty(Inside(h, v));
        Assert.Equal(0f, v.Speed);

        var from = v.Transform.Position;
        Keys(h, Key.W);
        h.Host.Run(2f);
        Keys(h);
        Assert.True(Vector3.Distance(from, v.Transform.Position) > 5f, $"{name} did not ride on after the reset");
    }

    // A bike on the meadow path and the van on the avenue, each dropped through the ground as through a gap in it.
    public static TheoryData<int, string, float, float> Dropped => new()
    {
        { 1, "Bike1", 0f, 20f },
        { 2, "Van2", 0f, 40f },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void A_vehicle_that_falls_out_of_the_world_is_put_back_on_its_way_and_rides_on(int level, string name, float x, float z)
    {
        using var h = Start(level);
        var root = h.Gm.Levels[level].Transform;
        var v = Named<ArcadeVehicle>(root, name);
        v.Transform.Position = root.TransformPoint(new Vector3(x, v.Transform.LocalPosition.Y, z));
        h.Host.Step(10);
        Assert.True(v.IsGrounded, $"{name} was not standing on the ground to start with");
        float ground = v.Transform.Position.Y;
        // Below the ground, with nothing under it: it falls as through a hole in the world.
        v.Transform.Position -= new Vector3(0, 3f, 0);
        h.Host.RunUntil(() => false, 4f);
        Assert.True(v.Transform.Position.Y > ground - 1f, $"{name} is still falling, at y {v.Transform.Position.Y:0.0} under ground at {ground:0.0}");
        Assert.True(v.IsGrounded, $"{name} was put back but not on the ground");
        Assert.Empty(Inside(h, v));
        Assert.False(h.Shown("Subcanvas/Failed_PopUp"));

        var from = v.Transform.Position;
        Keys(h, Key.W);
        h.Host.Run(2f);
        Keys(h);
        Assert.True(Vector3.Distance(from, v.Transform.Position) > 5f, $"{name} did not ride on after it was put back");
    }

    // Wedged beside the goal, just off its zone, where the nearest point of the way is the finish itself.
    [Theory]
    [InlineData(2, "Van2")]
    [InlineData(6, "Bike6")]
    public void Reset_beside_the_goal_puts_the_vehicle_short_of_it_and_wins_nothing(int level, string name)
    {
        using var h = Start(level);
        var root = h.Gm.Levels[level].Transform;
        var v = Named<ArcadeVehicle>(root, name);
        var route = LevelCatalog.Get(level).Spec.Route;
        var goal = route[^1];
        var along = Vector3.Normalize(new Vector3(goal.X - route[^2].X, 0, goal.Z - route[^2].Z));
        var aside = new Vector3(along.Z, 0, -along.X);
        v.Transform.Position = root.TransformPoint(new Vector3(goal.X, v.Transform.LocalPosition.Y, goal.Z) + aside * 8f);
        h.Host.Step(5);
        Assert.True(h.Gm.Timebar.ActiveSelf, "the level was already won where the vehicle was put");

        h.Host.Tap(Key.R);
        h.Host.Run(1f);
        // A reset is a way back onto the way: landing in the finish would hand the player a win for a wedged vehicle.
        Assert.True(h.Gm.Timebar.ActiveSelf, "the reset put the vehicle into the goal and won the level");
        var p = root.InverseTransformPoint(v.Transform.Position);
        Assert.True(new Vector2(p.X - goal.X, p.Z - goal.Z).Length() > 5f, $"{name} was reset to {p}, beside the goal at {goal}");
    }

    // Full throttle up the storm road, then a turn a moment too late for the avenue: into the underpass's mouth with a
    // wheel over the edge of its cut, at the frame rates a slow machine gives.
    public static TheoryData<int, float, float> UnderpassMouth => new()
    {
        { 60, 4.6f, 0.4f },
        { 30, 4.3f, 0.3f },
        { 15, 4.6f, 0.6f },
        { 15, 4.6f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(UnderpassMouth))]
    public void A_van_turned_late_at_the_underpass_s_mouth_stays_in_the_world(int fps, float straight, float turn)
    {
        using var h = new LevelHost(11, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40), frameRate: fps);
        h.StartPlay();
        if (h.Host.IsClickable("RateusCanvas/RateUs_PopUp/Card/Later")) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        var root = h.Gm.Levels[11].Transform;
        var v = Named<ArcadeVehicle>(root, "Van11");
        float lowest = float.MaxValue;
        Vector3 where = default;
        bool Track()
        {
            var p = root.InverseTransformPoint(v.Transform.Position);
            if (p.Y < lowest) { lowest = p.Y; where = p; }
            return false;
        }
        var steer = turn < 0 ? Key.A : Key.D;
        Keys(h, Key.W);
        h.Host.RunUntil(Track, straight);
        Keys(h, Key.W, steer);
        h.Host.RunUntil(Track, MathF.Abs(turn));
        Keys(h, Key.W);
        h.Host.RunUntil(Track, 3f);
        Keys(h);
        Assert.True(lowest > Level11.UnderpassFloor - 1f, $"the van fell out of the world: down to y {lowest:0.0} at {where}");
    }

    private static float FlatDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z); var a2 = new Vector2(a.X, a.Z); var ab = new Vector2(b.X, b.Z) - a2;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p2, a2 + ab * t);
    }

    private static float Auto(float radians)
    {
        while (radians > MathF.PI) radians -= 2 * MathF.PI;
        while (radians < -MathF.PI) radians += 2 * MathF.PI;
        return radians;
    }

    // The hills where the sheep graze are long ridges across the meadow: ridden at from their ends (not up their
    // slopes), they must stop the bike at their end face, not let it in under their turf.
    public static TheoryData<float, float, float, float, float> RidgeEnds => new()
    {
        { -40f, 48f, -90f, -45f, -95f },     // the west ridge's end, level with its flat top
        { -40f, 35f, -90f, -45f, -95f },     // ...and where its south slope stands 3.75 m high
        { 40f, 155f, 90f, 45f, 95f },        // the east ridge's end, under its top
    };

    [Theory]
    [MemberData(nameof(RidgeEnds))]
    public void Ridden_at_a_ridge_s_end_the_bike_stays_out_of_the_hill(float x, float z, float yaw, float endX, float farX)
    {
        using var h = Start(3);
        var root = h.Gm.Levels[3].Transform;
        var v = h.Gm.level3Bike.GetComponent<ArcadeVehicle>()!;
        v.Transform.Position = root.TransformPoint(new Vector3(x, 0.5f, z));
        v.Transform.EulerAngles = new Vector3(0, yaw, 0);
        h.Host.Step();
        var profile = z < 100 ? new[] { new Vector2(20, 0), new Vector2(40, 5), new Vector2(55, 5), new Vector2(75, 0) }
                              : new[] { new Vector2(125, 0), new Vector2(145, 4), new Vector2(165, 4), new Vector2(190, 0) };
        float lo = MathF.Min(endX, farX), hi = MathF.Max(endX, farX);
        Keys(h, Key.W);
        for (int f = 0; f < 240; f++)
        {
            h.Host.Step();
            var p = root.InverseTransformPoint(v.Transform.Position);
            if (p.X <= lo + 0.3f || p.X >= hi - 0.3f) continue;
            float turf = Surface(profile, p.Z);
            Assert.True(p.Y > turf - 0.5f, $"frame {f}: the bike at {p} is inside the ridge, whose turf stands at {turf:0.0} there");
        }
        Keys(h);
    }

    private static float Surface(Vector2[] profile, float z)
    {
        for (int i = 0; i + 1 < profile.Length; i++)
            if (z >= profile[i].X && z <= profile[i + 1].X)
                return profile[i].Y + (profile[i + 1].Y - profile[i].Y) * (z - profile[i].X) / (profile[i + 1].X - profile[i].X);
        return 0f;
    }
}

public class CraftContactTests
{
    /// <summary>Level 10 with the player walked onto the jetty and mounted on the jetski by its RIDE key.</summary>
    private static (LevelHost H, GameObject Jetski) Mounted()
    {
        var h = new LevelHost(10, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        var root = h.Gm.Levels[10].Transform;
        h.WalkTo(h.Gm.Player, root, Level10.JetZone.X, Level10.JetZone.Z);
        h.Host.Tap(Key.E);
        Assert.True(h.Host.RunUntil(() => h.Gm.Jetski.ActiveInHierarchy, 4f), "the jetski was never mounted");
        h.Host.Run(0.5f);
        return (h, h.Gm.Jetski);
    }

    [Theory]
    [InlineData(-2f, 4f, -90f, -8f, 4f)]    // head-on at the first red buoy
    [InlineData(-2f, 5f, -100f, -8f, 4f)]   // a glancing run at it
    [InlineData(-36f, 22f, -90f, -44f, 22f)]
    public void The_jetski_driven_into_a_channel_buoy_never_ends_up_inside_it_and_turns_away(float x, float z, float yaw, float bx, float bz)
    {
        var (h, jetski) = Mounted();
        using (h)
        {
            var root = h.Gm.Levels[10].Transform;
            jetski.Transform.Position = root.TransformPoint(new Vector3(x, Level10.JetskiBerth.Y, z));
            jetski.Transform.EulerAngles = new Vector3(0, yaw, 0);
            h.Host.Step();
            var buoy = root.TransformPoint(new Vector3(bx, 0.3f, bz));
            var box = jetski.GetComponent<BoxCollider>()!;
            var found = new List<Collider>();
            var inside = new List<string>();
            void Check()
            {
                found.Clear();
                h.Host.Engine.Physics.OverlapBox(jetski.Transform.TransformPoint(box.Center), box.Size / 2 - new Vector3(0.05f), jetski.Transform.Rotation,
                    Physics.AllLayers, found);
                foreach (var c in found)
                    if (!c.Transform.IsChildOf(jetski.Transform) && c.Bounds.Contains(new Vector3(buoy.X, c.Bounds.Center.Y, buoy.Z)))
                        inside.Add($"{c.GameObject.Path} with the jetski at {jetski.Transform.Position}");
            }
            h.Host.Press(Key.W);
            for (int f = 0; f < 150; f++) { h.Host.Step(); Check(); }
            var stopped = jetski.Transform.Position;
            h.Host.Press(Key.A);
            for (int f = 0; f < 150; f++) { h.Host.Step(); Check(); }
            h.Host.Release(Key.A);
            h.Host.Release(Key.W);
            Assert.True(inside.Count == 0, $"{inside.Count} frames inside the buoy, first: {inside.FirstOrDefault()}");
            Assert.True(Vector3.Distance(stopped, jetski.Transform.Position) > 4f, $"the jetski stays by the buoy at {jetski.Transform.Position}");
        }
    }

    // Up to the landing stage, or against the island's shore a few metres either side of it.
    [Theory]
    [InlineData(-38f, 30f, -90f)]     // straight at the stage's end
    [InlineData(-40f, 37.5f, -95f)]   // to the shore north of it, past the channel's last buoy
    [InlineData(-40f, 23.5f, -85f)]   // to the shore south of it
    [InlineData(-42f, 40f, -120f)]    // slanting in from the north-east
    public void Coming_to_the_island_by_its_landing_stage_starts_the_zipline(float x, float z, float yaw)
    {
        var (h, jetski) = Mounted();
        using (h)
        {
            var root = h.Gm.Levels[10].Transform;
            Assert.True(root.Find("Scenery/Dock") != null && root.Find("Scenery/DockRing") != null, "the landing stage is not there to be seen");
            jetski.Transform.Position = root.TransformPoint(new Vector3(x, Level10.JetskiBerth.Y, z));
            jetski.Transform.EulerAngles = new Vector3(0, yaw, 0);
            h.Host.Step();
            h.Host.Press(Key.W);
            bool zip = h.Host.RunUntil(() => h.Shown("zipline2/ZipPanel2"), 6f);
            h.Host.Release(Key.W);
            Assert.True(zip, $"the jetski came to rest at {root.InverseTransformPoint(jetski.Transform.Position)} and the zipline never started");
        }
    }
}
