using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Levels;

/// <summary>The toy boat's lake, sailed by the keys as a player would: what shows the way, and where the island takes it.</summary>
public class ToyBoatTests
{
    private static Transform Find(Transform root, string name)
    {
        var all = new List<Transform>();
        root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.First(t => t.GameObject.Name == name);
    }

    private static float Wrap(float deg) { while (deg > 180) deg -= 360; while (deg < -180) deg += 360; return deg; }

    /// <summary>W held, A or D by the heading error, until the boat is within 1.5 m of (x, z) or <paramref name="until"/> holds.</summary>
    private static bool SailTo(LevelHost h, Transform boat, Transform root, float x, float z, float seconds, Func<bool>? until = null)
    {
        var goal = root.TransformPoint(new Vector3(x, 0, z));
        bool there = h.Host.RunUntil(() =>
        {
            if (until != null && until()) return true;
            var to = goal - boat.Position;
            if (new Vector2(to.X, to.Z).Length() < 1.5f) return true;
            var f = boat.Forward;
            float err = Wrap((MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI);
            h.Host.Press(Key.W);
            if (err > 4f) h.Host.Press(Key.D); else h.Host.Release(Key.D);
            if (err < -4f) h.Host.Press(Key.A); else h.Host.Release(Key.A);
            return false;
        }, seconds);
        foreach (var k in new[] { Key.W, Key.A, Key.D }) h.Host.Release(k);
        return there;
    }

    /// <summary>The shaft of an arrow carried by <paramref name="carrier"/>, if one shows.</summary>
    private static TragetArrow? ArrowShownOn(Transform carrier)
    {
        var arrows = new List<TragetArrow>();
        carrier.GameObject.GetComponentsInChildren(arrows);
        return arrows.FirstOrDefault(a => a.Transform.ChildCount > 0 && a.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    [Fact]
    public void The_boat_carries_the_arrow_and_the_island_takes_the_puppy_aboard_from_its_far_shore()
    {
        using var h = new LevelHost(25);
        h.StartPlay();
        var root = h.Gm.Levels[25].Transform;
        h.WalkTo(h.Gm.Dog, root, Level25.BarkZone.X, Level25.BarkZone.Z - 1);
        h.Host.Press(Key.E);
        h.Host.Step(3);
        h.Host.Release(Key.E);
        h.Host.Run(2.5f);
        var boat = Find(root, "ToyBoat");
        var pup = Find(root, "IslandPup").GameObject;
        Assert.True(boat.GameObject.ActiveInHierarchy, "the barking did not bring out the toy boat");

        // Leaving the jetty, the boat's own arrow shows the way out over the lake to the island.
        h.Host.Press(Key.W);
        h.Host.Run(1f);
        h.Host.Release(Key.W);
        var arrow = ArrowShownOn(boat);
        Assert.True(arrow != null, "no arrow shows over the toy boat");
        var island = root.TransformPoint(Level25.Island);
        float off = Wrap(Bearing(boat.Position, arrow!.Aim) - Bearing(boat.Position, island));
        Assert.True(MathF.Abs(off) < 25f, $"the boat's arrow aims {off:0}° off the island");

        // Round the island's west side and in at its north shore, away from the side facing the jetty.
        Assert.True(SailTo(h, boat, root, -14, 80, 12f), $"the boat never got west of the island; it is at {root.InverseTransformPoint(boat.Position)}");
        Assert.True(pup.ActiveSelf, "the puppy came aboard before the boat reached the island");
        Assert.True(SailTo(h, boat, root, -12, 108, 12f), $"the boat never got north of the island; it is at {root.InverseTransformPoint(boat.Position)}");
        Assert.True(SailTo(h, boat, root, 0, 111, 8f), $"the boat never got round to the north shore; it is at {root.InverseTransformPoint(boat.Position)}");
        SailTo(h, boat, root, 0, 95, 6f, until: () => !pup.ActiveSelf);
        Assert.False(pup.ActiveSelf, $"the boat stands against the island's north shore at {root.InverseTransformPoint(boat.Position)} and the puppy stays ashore");

        // Then the arrow turns for home, and the goal beside the jetty ends the level.
        h.Host.Run(0.2f);
        arrow = ArrowShownOn(boat);
        Assert.True(arrow != null, "no arrow shows over the toy boat on the way back");
        var goalAt = root.TransformPoint(Level25.Goal);
        Assert.True(Vector3.Distance(arrow!.Aim, goalAt) < Vector3.Distance(arrow.Aim, island),
            $"on the way back the arrow aims at {root.InverseTransformPoint(arrow.Aim)}, nearer the island than the goal");
        var goals = new List<LevelComplete>();
        root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
        SailTo(h, boat, root, -14, 90, 8f);
        Assert.True(SailTo(h, boat, root, Level25.Goal.X, Level25.Goal.Z, 20f, until: () => goals.Any(g => g.Reached)) && goals.Any(g => g.Reached),
            $"the boat never reached the goal; it is at {root.InverseTransformPoint(boat.Position)}");
    }
}
