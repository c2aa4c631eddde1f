using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Scenes.Levels.SetPieces;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// Each level in the real gameplay scene against its own facts: the goal the intro flies from and the route ends in is
/// the goal zone the level builds, the start is where the player (or the level's vehicle) stands, and the route the
/// autopilot plays runs over solid ground into that goal.
/// </summary>
public class LevelAnchorTests
{
    [Theory]
    [MemberData(nameof(LevelLayoutTests.AllLevels), MemberType = typeof(LevelLayoutTests))]
    public void The_level_builds_its_goal_and_start_where_its_facts_say_and_its_route_runs_over_ground_into_the_goal(int number)
    {
        var spec = LevelCatalog.Get(number).Spec;
        using var h = new LevelHost(number);
        h.Host.Step(2);
        var gm = h.Gm;
        var root = gm.Levels[number].Transform;
        Assert.True(root.GameObject.ActiveInHierarchy, $"level {number} is not the one shown");

        // The goal: the level's one goal zone, or the race's shared finish line.
        var goals = new List<LevelComplete>();
        root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
        BoxCollider box;
        if (spec.Kind == ControlKind.DogRunner)
        {
            Assert.Empty(goals);
            var finish = h.Host.Find("RaceKit/FinishVolume")!;
            Near(spec.Goal, root.InverseTransformPoint(finish.Transform.Position), $"level {number}'s finish line");
            Near(RaceCourse.Finish, spec.Goal, $"level {number}'s goal");
            box = finish.GetComponent<BoxCollider>()!;
        }
        else
        {
            var goal = Assert.Single(goals);
            Near(spec.Goal, root.InverseTransformPoint(goal.Transform.Position), $"level {number}'s goal zone {goal.GameObject.Name}");
            box = goal.GetComponent<BoxCollider>()!;
        }

        // The start: the player's mark, and in bike and car levels the vehicle waiting on it.
        Near(spec.Spawn, root.InverseTransformPoint(gm.PlayerPos[number].Transform.Position), $"level {number}'s PlayerPos");
        if (spec.Kind is ControlKind.Bike or ControlKind.Car)
        {
            var vehicles = new List<ArcadeVehicle>();
            root.GameObject.GetComponentsInChildren(vehicles, includeInactive: true);
            if (spec.Region == LevelRegion.R) vehicles.Add(gm.level3Bike.GetComponent<ArcadeVehicle>()!);
            Assert.Contains(vehicles, v => Vector3.Distance(root.InverseTransformPoint(v.Transform.Position), spec.Spawn) < 0.01f);
        }

        // The route: from below the start, every point the autopilot travels to over something solid, into the goal's box.
        var route = spec.Route;
        Assert.Equal(spec.Spawn.X, route[0].X, 3);
        Assert.Equal(spec.Spawn.Z, route[0].Z, 3);
        var world = h.Host.Engine.Physics;
        for (int i = 1; i < route.Count; i++)
        {
            var from = root.TransformPoint(new Vector3(route[i].X, 30, route[i].Z));
            Assert.True(world.Raycast(from, -Vector3.UnitY, 80f, Physics.AllLayers, out _),
                $"level {number}: nothing solid under route point {i} {route[i]}");
        }
        var (lo, hi) = (root.InverseTransformPoint(box.Transform.TransformPoint(box.Center - box.Size / 2)),
            root.InverseTransformPoint(box.Transform.TransformPoint(box.Center + box.Size / 2)));
        var min = new Vector2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Z, hi.Z));
        var max = new Vector2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Z, hi.Z));
        bool into = false;
        for (int i = 0; i + 1 < route.Count && !into; i++)
            into = route.Travelled(i) && Crosses(new(route[i].X, route[i].Z), new(route[i + 1].X, route[i + 1].Z), min, max);
        Assert.True(into, $"level {number}: the route never enters the goal's box {min}..{max}");
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what} is at {actual}, not at {expected}");

    /// <summary>The segment a–b meets the rectangle min..max (slab test).</summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(v) < 1e-6f) { if (p < lo || p > hi) return false; continue; }
            float ta = (lo - p) / v, tb = (hi - p) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
