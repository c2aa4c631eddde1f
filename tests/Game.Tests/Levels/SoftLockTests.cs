using System.Numerics;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// No level can be got stuck in: flooding each stretch of each level from where it starts, with the body's own step,
/// height and width, every place the body can reach must lead on to where the stretch ends (once the level's way is
/// opened), and back to its start (before it is); deep water and, for walkers, the world's edge only take the body
/// back. A vehicle must not be able to leave the world at all.
/// </summary>
public class SoftLockTests
{
    /// <summary>One stretch of a level played by one kind of body: from a point of the level root to a zone (the goal when null).</summary>
    public sealed record Stretch(int Level, BodyKind Body, Vector3? From, string? To)
    {
        public override string ToString() => $"level {Level}, {Body.Name} from {(From is { } f ? f.ToString() : "the start")} to {To ?? "the goal"}";
    }

    private static readonly Stretch[] Stretches =
    [
        new(0, BodyKind.Person, null, null),
        new(1, BodyKind.Bike, null, null),
        new(2, BodyKind.Van, null, null),
        new(3, BodyKind.Bike, null, null),
        new(4, BodyKind.Person, null, "ZipMount"),
        new(5, BodyKind.Bike, null, null),
        new(6, BodyKind.Bike, null, null),
        new(7, BodyKind.Person, null, "RideZone"),
        new(7, BodyKind.Bike, Level07.BikeRack, "DismountZone"),
        new(7, BodyKind.Person, Level07.StepOff, null),
        new(8, BodyKind.Board, null, null),
        new(9, BodyKind.Bike, null, null),
        new(10, BodyKind.Person, null, "JetZone"),
        new(10, BodyKind.Jetski, Level10.JetskiBerth, "DockZone"),
        new(11, BodyKind.Van, null, null),
        new(12, BodyKind.Bike, null, null),
        new(13, BodyKind.Person, null, "MirrorZone"),
        new(13, BodyKind.Giant, Level13.GiantSpot, null),
        new(14, BodyKind.Bike, null, null),
        new(15, BodyKind.Dog, null, null),
        new(16, BodyKind.Dog, null, null),
        new(17, BodyKind.Dog, null, null),
        new(18, BodyKind.Dog, null, null),
        new(19, BodyKind.Dog, null, null),
        new(21, BodyKind.Dog, null, null),
        new(22, BodyKind.Dog, null, null),
        new(23, BodyKind.Dog, null, null),
        new(24, BodyKind.Dog, null, null),
        new(25, BodyKind.Dog, null, Level25.BarkZoneName),
        new(25, BodyKind.Boat, Level25.Berth, Level25.GoalName),
        new(27, BodyKind.Dog, null, null),
        new(28, BodyKind.Dog, null, null),
        new(29, BodyKind.Dog, null, null),
    ];

    public static TheoryData<int> All()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Stretches.Length; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_place_a_body_can_reach_leads_on_to_where_its_stretch_ends(int index)
    {
        var s = Stretches[index];
        using var h = new LevelHost(s.Level);
        Assert.True(h.Host.RunUntil(() => h.Gm.Levels[s.Level].ActiveSelf, 5f), "the level was never shown");
        var root = h.Gm.Levels[s.Level].Transform;
        var spec = LevelCatalog.Get(s.Level).Spec;
        var from = root.TransformPoint(s.From ?? spec.Spawn);

        // Before anything is done: every place got to leads back to the start. (A stretch that starts where the level
        // puts the body is played with what came before done.)
        int start;
        bool[] reached;
        if (s.From == null)
        {
            var closed = Surface(h, root, s.Body);
            start = closed.NodeAt(from + new Vector3(0, 0.5f, 0));
            Assert.True(start >= 0, $"{s}: nowhere to stand at the start {from}");
            reached = closed.Reach(start, out var offClosed);
            var back = closed.CanReach([start]);
            Report(s, "before the way is opened", root, closed, reached, back, offClosed, "back to where it started");
        }

        // With every gate opened, every fire out and every mover at its end: every place got to leads to the end.
        OpenTheWay(root);
        var open = Surface(h, root, s.Body);
        start = open.NodeAt(from + new Vector3(0, 0.5f, 0));
        Assert.True(start >= 0, $"{s}: nowhere to stand at the start {from} once the way is opened");
        var zone = Target(root, s.To);
        var ends = open.NodesIn(zone);
        Assert.True(ends.Count > 0, $"{s}: nowhere to stand in {zone.GameObject.Name}");
        reached = open.Reach(start, out var offOpen);
        Assert.True(ends.Any(e => reached[e]), $"{s}: {zone.GameObject.Name} cannot be reached from the start at all");
        var on = open.CanReach(ends);
        Report(s, "once the way is opened", root, open, reached, on, offOpen, "on to " + zone.GameObject.Name);
    }

    private static void Report(Stretch s, string when, Transform root, WalkableSurface surface, bool[] reached, bool[] leads,
        List<Vector3> off, string where)
    {
        var stuck = new List<Vector3>();
        int count = 0;
        for (int n = 0; n < reached.Length; n++)
        {
            if (!reached[n] || surface.IsHazard(n) || leads[n]) continue;
            count++;
            if (stuck.Count < 6) stuck.Add(root.InverseTransformPoint(surface.PointOf(n)));
        }
        Assert.True(count == 0, $"{s}, {when}: {count} places ({count * WalkableSurface.Cell * WalkableSurface.Cell:0.#} m²) reached lead nowhere {where}, e.g. {string.Join(" ", stuck.Select(F))}");
        if (!s.Body.TakenBack)
            Assert.True(off.Count == 0, $"{s}, {when}: the {s.Body.Name} can leave the world at {string.Join(" ", off.Take(6).Select(p => F(root.InverseTransformPoint(p))))}");
    }

    private static string F(Vector3 p) => FormattableString.Invariant($"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");

    private static WalkableSurface Surface(LevelHost h, Transform root, BodyKind body)
    {
        var colliders = new List<Collider>();
        root.GameObject.GetComponentsInChildren(colliders);
        var pad = h.Host.Find("DepotPad");
        if (pad != null && pad.ActiveInHierarchy) colliders.AddRange(pad.GetComponents<Collider>());
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            min = Vector3.Min(min, c.Bounds.Min);
            max = Vector3.Max(max, c.Bounds.Max);
        }
        return new WalkableSurface(colliders, min, max, body);
    }

    private static BoxCollider Target(Transform root, string? name)
    {
        var all = new List<Transform>();
        root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        if (name == null)
        {
            var goals = new List<LevelComplete>();
            root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
            return goals.Single().GetComponent<BoxCollider>()!;
        }
        return all.First(t => t.GameObject.Name == name).GameObject.GetComponent<BoxCollider>()!;
    }

    /// <summary>The level as it stands once its way is open: every action done, fires out, movers at their ends.</summary>
    private static void OpenTheWay(Transform root)
    {
        var fires = new List<pickupFire>();
        root.GameObject.GetComponentsInChildren(fires, includeInactive: true);
        foreach (var f in fires) f.fire.SetActive(false);
        var picks = new List<pickup>();
        root.GameObject.GetComponentsInChildren(picks, includeInactive: true);
        var paws = new List<dogpickup>();
        root.GameObject.GetComponentsInChildren(paws, includeInactive: true);
        foreach (var p in picks) Apply(root, p.objtobetrue, p.objtobefalse);
        foreach (var p in paws) Apply(root, p.objtobetrue, p.objtobefalse);
        var movers = new List<MoveToDestination>();
        root.GameObject.GetComponentsInChildren(movers, includeInactive: true);
        foreach (var m in movers) m.Transform.Position = m.endMarker.Position;
        var opens = new List<OpenOnArrival>();
        root.GameObject.GetComponentsInChildren(opens, includeInactive: true);
        foreach (var o in opens) foreach (var g in o.open) g.SetActive(false);
    }

    /// <summary>An action's lists, on the level's own objects only (the bodies and the controls are left as they are).</summary>
    private static void Apply(Transform root, GameObject[] show, GameObject[] hide)
    {
        foreach (var o in show) if (o.Transform.IsChildOf(root)) o.SetActive(true);
        foreach (var o in hide) if (o.Transform.IsChildOf(root)) o.SetActive(false);
    }
}
