using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Grand Delivery: lane, hedge fork with mud, town street, canal bridge and the freight line before the big shelter.</summary>
public sealed class Level14 : LevelContent
{
    /// <summary>The freight loop's track runs along x at this z, across the lane at x 0.</summary>
    public const float Railway = 175;

    public static readonly Vector3 Goal = new(0, 1.5f, 196);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 50),
        new Vector3(30, 0, 75),
        new Vector3(0, 0, 100),
        new Vector3(0, 0, 140),
        new Vector3(0, 0, 168),
        new Vector3(0, 0, 196),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 14,
        Spawn: new Vector3(0, 0.5f, 0),
        SpawnYaw: 0,
        TimeLeft: 70,
        Objective: "The grand delivery! Ride the last puppy to the big shelter. Skip the mud, wait for the bridge and look out for trains.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.RideTo(0, 50, arriveSpeed: 8f),
        Auto.RideTo(30, 75, arriveSpeed: 8f),
        Auto.RideTo(0, 100, arriveSpeed: 5f),
        Auto.RideTo(0, 125, maxSpeed: 5f),
        Auto.RideTo(0, 138, arriveSpeed: 2f),
        Auto.Stop(),
        Auto.WaitUntil("the bridge is down", Auto.Local("DeckMover", p => p.Y <= 0)),
        Auto.RideTo(0, 166, arriveSpeed: 2f),
        Auto.Stop(),
        Auto.WaitUntil("the crossing is clear", Auto.CrossingClear("FreightTrain", 0)),
        Auto.RideTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-100, 100) * Z(-10, 142), k.Grass, 0f, 3f);
        k.Terrain.Ground(X(-100, 100) * Z(156, 212), k.Grass, 0f, 3f);
        k.Terrain.Ground(X(-240, -100) * Z(165, 185), k.Grass);
        k.Terrain.Ground(X(100, 240) * Z(165, 185), k.Grass);
        k.Water.Canal(X(-100, 100) * Z(142, 156), 30, k.Grass);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, 50), V(30, 75), V(0, 100));
        k.Paths.PathAt(-0.01f, 8, k.Mud, V(0, 50), V(0, 100));
        k.Props.Hedge(V(10, 75), 30, 1f, alongZ: true);
        k.Props.Hedge(V(-6, 75), 46, 1f, alongZ: true);
        // the town street with its paving and the cross street the speeding car comes down
        k.Terrain.Decor(new Vector3(0, 0.02f, 121), new Vector3(60, 0.04f, 42), k.Pavement);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, 100), V(0, 142));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(4, 112), V(70, 112));
        static bool Open(Vector2 p) => p.X > 0 && p.Y > 104 && p.Y < 120;
        k.Buildings.Street(V(0, 100), V(0, 141), 4, 3, 141, Open);
        k.Water.LiftBridge(Z(142, 156), 140.5f);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, 156), V(0, 201));
        k.Rail.FreightLoop(Railway, 0);
        k.Buildings.Building("Shelter", V(0, 205), new Vector3(20, 8, 12), k.Pastel(2), BuildingStyle.Shelter);
        k.Props.TreesAlong(6, 15, V(0, 0), V(0, 48));
        k.Props.Trees(V(45, 60), V(50, 90), V(-40, 70), V(-50, 30), V(60, 195), V(-55, 195));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var goal = Zones.GoalZone(root, "GoalZone14", Goal, rotatetarget: Required(root, "Shelter"), vehicle: true);
        Rideables.Bike(root, "Bike14", Spec.Spawn, 0, goal.Transform.Find("BeaconTop"));
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        // The mud straight between the hedges; its ends stay clear of the paved bend where it leaves and rejoins the lane.
        Zones.DragZone(root, "MudDrag", new Vector3(0, 1, 75), new Vector3(8, 2, 38));
        MoverKit.CrashCar(root, "SpeedCar", new Vector3(60, 0.6f, 112), new Vector3(7.5f, 0.6f, 112), new Vector3(6, 2.5f, 112),
            new Vector3(0, 1, 96), refs.NoButton);
        foreach (var (z, east) in new[] { (110f, true), (113f, false), (116f, true), (120f, false) })
            MoverKit.Bystander(root, (int)z, new Vector3(east ? -8 : 8, 0, z), new Vector3(east ? 8 : -8, 0, z));
        MoverKit.LiftBridge(root, Required(root, "DeckUp"), 149, new Vector3(0, 1, 132), refs.NoButton);
        MoverKit.FreightTrain(root, Railway, 16f);
    }
}
