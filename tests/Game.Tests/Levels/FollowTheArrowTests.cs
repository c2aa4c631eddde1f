using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// Levels played by a newcomer who only follows the arrow on screen: steer the way it shows, head for the marker when
/// it hides, and press whatever button comes up. If the arrow shows the next thing to do at each stage, this wins.
/// </summary>
public class FollowTheArrowTests
{
    /// <summary>The arrow on screen now: an active one whose shaft shows.</summary>
    private static TragetArrow? Shown(List<TragetArrow> arrows)
    {
        foreach (var a in arrows)
            if (a.GameObject.ActiveInHierarchy && a.Transform.ChildCount > 0 && a.Transform.GetChild(0).GameObject.ActiveSelf) return a;
        return null;
    }

    /// <summary>
    /// Degrees to turn right by to go the way the arrow shows, read from the arrow as the camera sees it: its x axis
    /// up the screen means straight on.
    /// </summary>
    private static float ArrowTurn(TragetArrow arrow, Transform cam)
    {
        var x = arrow.Transform.Right;
        var f = cam.Forward;
        var right = Vector3.Normalize(new Vector3(f.Z, 0, -f.X));
        float up = x.Y, side = Vector3.Dot(x, right);
        return 90f - MathF.Atan2(up, side) * 180f / MathF.PI;
    }

    private static float Wrap(float deg) { while (deg > 180) deg -= 360; while (deg < -180) deg += 360; return deg; }

    private static void Hold(LevelHost h, Key k, bool down) { if (down) h.Host.Press(k); else h.Host.Release(k); }

    /// <summary>Zones that only set the world moving as the player goes by: the way needs nothing of them.</summary>
    private static readonly HashSet<(int, string)> Passing = new()
    {
        (2, "RecklessCarZone"),   // starts the car that runs the light
        (11, "RunawayZone"),      // the runaway dog sets off ahead
        (14, "SpeedCarZone"),     // starts the speeding car
        (29, "GreetZone"),        // shelter puppies run out to meet the dog
    };

    [Theory]
    [MemberData(nameof(AutopilotTests.Playable), MemberType = typeof(AutopilotTests))]
    public void The_way_waits_at_every_zone_and_fire_the_level_needs_until_it_is_done(int level)
    {
        using var h = new LevelHost(level);
        var root = h.Gm.Levels[level].Transform.GameObject;
        var way = root.GetComponent<Wayfinder>();
        var needed = new List<GameObject>();
        var picks = new List<pickup>();
        root.GetComponentsInChildren(picks, includeInactive: true);
        needed.AddRange(picks.Select(p => p.GameObject));
        var paws = new List<dogpickup>();
        root.GetComponentsInChildren(paws, includeInactive: true);
        needed.AddRange(paws.Select(p => p.GameObject));
        var fires = new List<pickupFire>();
        root.GetComponentsInChildren(fires, includeInactive: true);
        needed.AddRange(fires.Where(f => f.fire != null).Select(f => f.fire!));
        needed.RemoveAll(z => Passing.Contains((level, z.Name)));
        if (needed.Count == 0) return;
        Assert.NotNull(way);
        var missed = needed.Where(z => !way.WaitsFor(z)).Select(z => $"{z.Name} at {z.Transform.Position}").ToList();
        Assert.True(missed.Count == 0, $"level {level}: the arrow leads past {string.Join(", ", missed)} without waiting there");
    }

    [Theory]
    [InlineData(3, null)]           // bike: along the road over the crossing and round the bend, not at the cottage over the hill
    [InlineData(10, "zipline2/ZipPanel2")]   // on foot to the jetski, then over the lake between the rocks to the island's dock
    [InlineData(13, null)]          // the fire, the mirror, the roof puppy, then round the Haunted House to the gate
    [InlineData(18, null)]          // the dog to the soft soil, then to the kennel
    [InlineData(24, null)]          // the campfire, the oak, the caravan
    [InlineData(29, null)]          // the fire, the crate, over the railway, the bridge's zone, over the canal to the shelter
    public void A_player_who_only_follows_the_arrow_does_each_thing_in_turn_and_gets_there(int level, string? there)
    {
        using var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        var gm = h.Gm;
        var root = gm.Levels[level].Transform;
        var arrows = new List<TragetArrow>();
        foreach (var holder in new[] { root.GameObject, gm.Player, gm.Dog })
        {
            var found = new List<TragetArrow>();
            holder.GetComponentsInChildren(found, includeInactive: true);
            arrows.AddRange(found);
        }
        var way = root.GameObject.GetComponent<Wayfinder>()!;
        var goals = new List<LevelComplete>();
        root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
        var cam = gm.SecCamera.Transform;
        var zoneButtons = new List<string>();
        var picks = new List<pickup>();
        root.GameObject.GetComponentsInChildren(picks, includeInactive: true);
        zoneButtons.AddRange(picks.Where(p => !p.startontrigger).Select(p => "PlayCanvas/" + p.pickbutton.Name));
        var paws = new List<dogpickup>();
        root.GameObject.GetComponentsInChildren(paws, includeInactive: true);
        zoneButtons.AddRange(paws.Select(p => "PlayCanvas/" + p.pickbutton.Name));
        zoneButtons.Add(Demo.Auto.FireButton);
        int shownFrames = 0, frames = 0;
        bool tapped = false;

        bool won = h.Host.RunUntil(() =>
        {
            if (there != null ? h.Shown(there) : goals.Any(g => g.Reached)) return true;
            if (tapped) { h.Host.Release(Key.E); h.Host.Release(Key.F); tapped = false; }
            foreach (var b in zoneButtons)
                if (h.Host.IsClickable(b)) { h.Host.Press(b == Demo.Auto.FireButton ? Key.F : Key.E); tapped = true; }
            var arrow = Shown(arrows);
            // Where to steer: the way the arrow shows, or, when it has hidden, straight for the marker it led to.
            var vehicle = h.Gm.VehicleFor(bike: true) ?? h.Gm.VehicleFor(bike: false);
            var body = vehicle?.Transform ?? (gm.Jetski != null && gm.Jetski.ActiveInHierarchy ? gm.Jetski.Transform
                : gm.Dog.ActiveInHierarchy ? gm.Dog.Transform : gm.Player.Transform);
            var heading = vehicle?.Heading ?? body.Forward;
            float turn;
            frames++;
            if (arrow != null) { turn = ArrowTurn(arrow, cam); shownFrames++; }
            else
            {
                var to = root.TransformPoint(way.StopPoint) - body.Position;
                turn = Wrap((MathF.Atan2(to.X, to.Z) - MathF.Atan2(heading.X, heading.Z)) * 180f / MathF.PI);
            }
            if (vehicle != null)
            {
                bool sharp = MathF.Abs(turn) > 45f && vehicle.Speed > 8f;
                Hold(h, Key.W, !sharp);
                Hold(h, Key.S, sharp);
                Hold(h, Key.D, turn > 5f);
                Hold(h, Key.A, turn < -5f);
            }
            else h.Host.SetJoystick(Math.Clamp(turn / 45f, -1f, 1f), MathF.Abs(turn) > 45f ? 0.25f : 1f);
            return false;
        }, LevelCatalog.Get(level).Spec.TimeLeft);
        h.Host.ReleaseJoystick();
        var at = (gm.Dog.ActiveInHierarchy ? gm.Dog : gm.Player).Transform.Position;
        Assert.True(won, $"level {level}: following the arrow did not get there in time; the way waits at {way.StopPoint} (stop {way.StopIndex}), the player is at {root.InverseTransformPoint(at)}");
        Assert.True(shownFrames > frames / 3, $"level {level}: the arrow showed in only {shownFrames} of {frames} frames");
    }
}
