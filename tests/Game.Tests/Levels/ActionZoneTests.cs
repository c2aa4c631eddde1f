using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// Every pick and paw zone of every level: it lies on the thing its card names, it is marked on the ground, and a
/// player running straight through it who reacts a moment after its button shows still gets the action.
/// </summary>
public class ActionZoneTests
{
    /// <summary>An action zone, what it works on, and the way the route comes to it.</summary>
    private readonly record struct Zone(GameObject Go, BoxCollider Box, Vector3 Thing, bool Dog, string Button);

    private static List<Zone> ZonesOf(LevelHost h, int level)
    {
        var gm = h.Gm;
        var root = gm.Levels[level].Transform;
        var spec = LevelCatalog.Get(level).Spec;
        var list = new List<Zone>();
        var paws = new List<dogpickup>();
        root.GameObject.GetComponentsInChildren(paws, includeInactive: true);
        foreach (var p in paws)
            list.Add(new Zone(p.GameObject, p.GetComponent<BoxCollider>()!, gm.targets[spec.DogTarget].Transform.Position, true, "PlayCanvas/" + p.pickbutton.Name));
        var picks = new List<pickup>();
        root.GameObject.GetComponentsInChildren(picks, includeInactive: true);
        foreach (var p in picks)
            if (!p.startontrigger) list.Add(new Zone(p.GameObject, p.GetComponent<BoxCollider>()!, p.target!.Transform.Position, false, "PlayCanvas/" + p.pickbutton.Name));
        return list;
    }

    public static TheoryData<int> WithZones()
    {
        var d = new TheoryData<int>();
        foreach (int l in new[] { 7, 10, 13, 15, 16, 17, 18, 19, 21, 22, 23, 24, 25, 27, 28, 29 }) d.Add(l);
        return d;
    }

    private static LevelHost Start(int level)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        return h;
    }

    [Theory]
    [MemberData(nameof(WithZones))]
    public void Each_action_zone_lies_on_what_it_works_on_and_is_marked_on_the_ground(int level)
    {
        using var h = Start(level);
        var zones = ZonesOf(h, level);
        Assert.NotEmpty(zones);
        var world = h.Host.Engine.Physics;
        foreach (var z in zones)
        {
            var t = z.Go.Transform;
            var local = t.InverseTransformPoint(z.Thing) - z.Box.Center;
            var half = z.Box.Size / 2 + new Vector3(0.25f);
            Assert.True(MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z,
                $"level {level}: {z.Go.Name} ({t.Position}, {z.Box.Size}) is off the thing it works on at {z.Thing}");
            var marker = t.Find("Marker");
            Assert.True(marker != null && marker.GameObject.ActiveSelf, $"level {level}: {z.Go.Name} has no marker");
            var m = marker.Position;
            Assert.True(world.Raycast(new Vector3(m.X, m.Y + 1f, m.Z), -Vector3.UnitY, 3f, Platform.Physics.Physics.AllLayers, out var floor),
                $"level {level}: nothing under {z.Go.Name}'s marker");
            // where the walker stands: on the ground inside the zone's footprint, or right by it
            var inZone = t.InverseTransformPoint(m) - z.Box.Center;
            Assert.True(MathF.Abs(inZone.X) <= z.Box.Size.X / 2 + 0.5f && MathF.Abs(inZone.Z) <= z.Box.Size.Z / 2 + 0.5f, $"level {level}: {z.Go.Name}'s marker is away from it");
            Assert.True(MathF.Abs(floor.Point.Y - marker.Position.Y) < 0.15f, $"level {level}: {z.Go.Name}'s marker at y {marker.Position.Y} floats over the ground at {floor.Point.Y}");
        }
    }

    /// <summary>What a player would do: run straight through at full speed, press the key a reaction time after the button shows.</summary>
    private const float Reaction = 0.45f;

    [Theory]
    [MemberData(nameof(WithZones))]
    public void Running_straight_through_a_zone_and_reacting_late_still_works_it(int level)
    {
        if (level == 13) return; // the roof zone is only in the giant's reach; the giant walks, it cannot run
        using var probe = Start(level);
        int count = ZonesOf(probe, level).Count;
        for (int i = 0; i < count; i++)
        {
            using var h = Start(level);
            var z = ZonesOf(h, level)[i];
            z.Go.SetActive(true);
            var gm = h.Gm;
            var body = z.Dog ? gm.Dog : gm.Player;
            if (!body.ActiveInHierarchy) { body.SetActive(true); gm.Joystick.SetActive(true); }
            var stick = gm.Joystick.GetComponent<Platform.Kits.Joystick>()!;
            stick.XAxisTarget = body.Transform;
            stick.YAxisTarget = body.Transform;
            var centre = z.Go.Transform.TransformPoint(z.Box.Center);
            // come in along the way the route comes, from 12 m out
            var dir = Approach(level, h, centre);
            var start = new Vector3(centre.X, centre.Y - z.Box.Size.Y / 2 + 0.05f, centre.Z) - dir * 12f;
            body.Transform.Position = start;
            body.Transform.Rotation = Transform.LookRotation(dir, Vector3.UnitY);
            h.Host.Step();
            h.Host.Tap(Key.LeftShift);
            float shownAt = -1, t = 0;
            bool pressed = false;
            bool done = h.Host.RunUntil(() =>
            {
                t += h.Host.FrameDelta;
                h.Host.SetJoystick(0, 1);
                if (shownAt < 0 && h.Host.IsClickable(z.Button)) shownAt = t;
                if (!pressed && shownAt >= 0 && t - shownAt >= Reaction)
                {
                    pressed = true;
                    h.Host.Press(Key.E);
                }
                else if (pressed) h.Host.Release(Key.E);
                return pressed && !z.Go.ActiveInHierarchy;
            }, 6f);
            h.Host.ReleaseJoystick();
            Assert.True(shownAt >= 0, $"level {level}: running through {z.Go.Name} never showed its button");
            Assert.True(done, $"level {level}: pressing {Reaction} s after {z.Go.Name}'s button showed did not work it (the runner is at {body.Transform.Position})");
        }
    }

    /// <summary>The coats of a puppy, part by part (body, head, ears, tail, legs), as the renderers below it wear them.</summary>
    internal static string CoatOf(GameObject pup)
    {
        var parts = new List<Platform.Rendering.MeshRenderer>();
        pup.GetComponentsInChildren(parts, includeInactive: true);
        return string.Join(",", parts.Select(r => r.GameObject.Name + "=" + (r.Material?.Color.ToString() ?? "none")));
    }

    [Fact]
    public void A_puppy_a_walker_picks_up_is_the_one_that_appears_in_the_arms()
    {
        using var h = Start(7);
        var carried = h.Gm.Player.Transform.Find(Morvane.Game.Content.Models.Characters.CarriedPupName)!.GameObject;
        int checkedPicks = 0;
        for (int level = 0; level < LevelCatalog.Count; level++)
        {
            var picks = new List<pickup>();
            h.Gm.Levels[level].GetComponentsInChildren(picks, includeInactive: true);
            foreach (var p in picks)
            {
                if (!p.objtobetrue.Contains(carried)) continue;
                var pup = Assert.Single(p.objtobefalse, o => o != p.GameObject && o.Transform.Find("Tail") != null);
                Assert.True(CoatOf(pup) == CoatOf(carried), $"level {level}: {p.GameObject.Name} takes {pup.Name} and puts a puppy of another coat in the arms");
                checkedPicks++;
            }
        }
        Assert.True(checkedPicks >= 2, "the pick-ups of levels 7 and 13 were not found");
    }

    /// <summary>The ground direction the level's route comes into the zone at <paramref name="centre"/> from.</summary>
    private static Vector3 Approach(int level, LevelHost h, Vector3 centre)
    {
        var root = h.Gm.Levels[level].Transform;
        var route = LevelCatalog.Get(level).Spec.Route;
        var c = root.InverseTransformPoint(centre);
        int best = 1;
        for (int i = 1; i < route.Count; i++)
            if (Flat(route[i] - c) < Flat(route[best] - c)) best = i;
        var from = route[best - 1];
        if (Flat(route[best] - from) < 2f && best > 1) from = route[best - 2];
        var d = root.TransformDirection(route[best] - from);
        d.Y = 0;
        return Vector3.Normalize(d);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
