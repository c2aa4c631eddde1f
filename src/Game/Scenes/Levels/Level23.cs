using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Rail Yard: a gravel yard crossed by two freight lines, with sidings and the station hut.</summary>
public sealed class Level23 : LevelContent
{
    /// <summary>The two freight loops: A crossed at x 0, B at x −10.</summary>
    public const float TrackA = 40, TrackB = 95;

    /// <summary>The dog looks at the corner of the tarp the puppy hides under.</summary>
    public static readonly Vector3 TarpCorner = new(20, 0.5f, 65);
    /// <summary>Centre of the tug zone in front of the tarp.</summary>
    public static readonly Vector3 TarpZone = new(20, 1, 63);
    public static readonly Vector3 Handcart = new(20, 0.55f, 68);
    public static readonly Vector3 Goal = new(-20, 1.5f, 127);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 33),
        new Vector3(0, 0, 47),
        Flat(TarpZone),
        new Vector3(-10, 0, 88),
        new Vector3(-10, 0, 102),
        Flat(Goal),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 23,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 65,
        Objective: "A puppy is hiding under a tarp in the rail yard. Cross the tracks only when no train is coming, then lead it to the station hut.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.WalkTo(0, TrackA - 6),
        Auto.WaitUntil("crossing A clear", Auto.CrossingClear("FreightTrainA", 0, lead: 25)),
        Auto.WalkTo(0, TrackA + 7),
        Auto.WalkTo(TarpZone),
        Auto.Press(Auto.ZoneButton("TarpZone")),
        Auto.Wait(2.2f),
        Auto.WalkTo(-10, TrackB - 6),
        Auto.WaitUntil("crossing B clear", Auto.CrossingClear("FreightTrainB", -10, lead: 25)),
        Auto.WalkTo(-10, TrackB + 7),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-60, 60) * Z(-10, 150), LevelKit.Gravel);
        foreach (var zT in new[] { TrackA, TrackB })
        {
            k.Terrain.Ground(X(-240, -60) * Z(zT - 10, zT + 10), LevelKit.Gravel);
            k.Terrain.Ground(X(60, 240) * Z(zT - 10, zT + 10), LevelKit.Gravel);
        }
        k.Rail.FreightLoop(TrackA, 0);
        k.Rail.FreightLoop(TrackB, -10);
        // sidings with wagons that never move
        k.Rail.Track(X(-45, -12), 48);
        k.Rail.Track(X(15, 52), 103);
        foreach (var x in new[] { -40f, -28f }) k.Terrain.Wall(new Vector3(x + 5.5f, 2, 48), new Vector3(11, 3.5f, 3), Color.FromHex("#8C5A3C"), Color.FromHex("#6E4528"));
        foreach (var x in new[] { 20f, 32f }) k.Terrain.Wall(new Vector3(x + 5.5f, 2, 103), new Vector3(11, 3.5f, 3), Color.FromHex("#4F6D7A"), Color.FromHex("#3B5260"));
        // the handcart the tarp hides
        k.Terrain.Wall(Handcart, new Vector3(1.8f, 0.5f, 3), KitColors.Wood);
        // the tarp thrown over it, and where it lands once tugged off
        var tarp = Color.FromHex("#2F6F73");
        k.Props.SwitchableBox("Tarp", Handcart + new Vector3(0, 0.1f, 0), new Vector3(2.4f, 1f, 3.6f), tarp, solid: false);
        k.Props.SwitchableBox("TarpOff", new Vector3(23, 0.12f, 66.5f), new Vector3(1.4f, 0.24f, 1.6f), tarp, active: false, solid: false);
        k.Draw.CylinderX(new Vector3(20, 0.3f, 67), 0.3f, 2f, 8, KitColors.Rubber);
        k.Draw.CylinderX(new Vector3(20, 0.3f, 69), 0.3f, 2f, 8, KitColors.Rubber);
        k.Buildings.Building("Hut", V(-20, 132), new Vector3(6, 3, 5), k.Pastel(1), BuildingStyle.Hut);
        k.Paths.Path(LevelKit.FootpathWidth, MeshBuilder.Shade(LevelKit.Gravel, 0.85f), V(0, -5), V(0, 47), V(20, 63));
        k.Paths.Path(LevelKit.FootpathWidth, MeshBuilder.Shade(LevelKit.Gravel, 0.85f), V(20, 63), V(-10, 88), V(-10, 102), V(-20, 127));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var hiding = Ambience.Puppy(root, "PupUnderTarp", new Vector3(TarpCorner.X, 0, 66.1f), 180, "shiver", barks: true, skin: 2);
        var follow = MoverKit.FollowPup(root, "FollowPup23", new Vector3(TarpCorner.X, 0, 65.5f), refs.Gm.Dog.Transform, skin: 2);
        var goal = Zones.GoalZone(root, "GoalZone23", Goal, rotatetarget: Required(root, "Hut"), gated: true);
        Zones.PawZone(root, "TarpZone", TarpZone, refs.PlayCanvas,
            new[] { Required(root, "TarpOff"), follow, goal.GameObject }, new[] { Required(root, "Tarp"), hiding });
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        MoverKit.FreightTrain(root, TrackA, 12f, name: "FreightTrainA");
        MoverKit.FreightTrain(root, TrackB, 12f, name: "FreightTrainB");
        // signal arms beside each crossing, dipping as if a train were due
        foreach (var (x, zT) in new[] { (6f, TrackA), (-4f, TrackB) })
        {
            Ambience.Box(root, "SignalPost", new Vector3(x, 2.5f, zT - 4), new Vector3(0.2f, 5, 0.2f), KitColors.Metal);
            var arm = Ambience.Pivot(root, "SignalArm", new Vector3(x, 4.6f, zT - 4.15f));
            Ambience.Box(arm.Transform, "Blade", new Vector3(0.8f, 0, 0), new Vector3(1.6f, 0.25f, 0.06f), Color.FromHex("#D62828"), KitColors.White);
            Ambience.Swing(arm, 2, 0, 45, 20);
        }
    }
}
