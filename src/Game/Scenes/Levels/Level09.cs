using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Catch the Train: a road over the ridge to the station platform.</summary>
public sealed class Level09 : LevelContent
{
    public static readonly Vector3 Goal = new Vector3(10, 2.5f, 199);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 50),
        new Vector3(0, 6, 85),
        new Vector3(0, 0, 120),
        new Vector3(30, 0, 140),
        new Vector3(30, 0, 170),
        new Vector3(10, 0, 188),
        new Vector3(10, 1, 199),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 9,
        Spawn: new Vector3(0, 0.5f, 0),
        SpawnYaw: 0,
        TimeLeft: 45,
        Objective: "The puppy's family is leaving on the train! Ride to the station and reach the train before it departs.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.RideTo(0, 50),
        Auto.RideTo(0, 120, arriveSpeed: 8f),
        Auto.RideTo(30, 140, arriveSpeed: 8f),
        Auto.RideTo(30, 170, arriveSpeed: 8f),
        Auto.RideTo(10, 188, arriveSpeed: 5f),
        Auto.RideTo(10, 199));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-100, 100) * Z(-10, 212), k.Grass);
        k.Terrain.Ground(X(100, 240) * Z(200, 212), k.Grass);
        k.Terrain.Ridge(X(-100, 100), k.Grass, new ZY(55, 0), new ZY(85, 6), new ZY(95, 6), new ZY(120, 0));
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, 55));
        k.Paths.Slope(0, LevelKit.BikePathWidth, new ZY(55, 0), new ZY(85, 6), k.Road);
        k.Paths.PathAt(6, LevelKit.BikePathWidth, k.Road, V(0, 85), V(0, 95));
        k.Paths.Slope(0, LevelKit.BikePathWidth, new ZY(95, 6), new ZY(120, 0), k.Road);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, 120), V(30, 140), V(30, 170), V(10, 188), V(10, 192));
        k.Rail.Station(0f, 10f);
        k.Props.Pines(V(-20, 20), V(25, 30), V(-40, 60), V(40, 70), V(-30, 130), V(60, 130), V(-60, 170), V(55, 180), V(-15, 160), V(70, 20));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        // A small goal inside the train's band over the platform, so the train is always touched first.
        var goal = Zones.GoalZone(context.Root, "GoalZone9", Goal, vehicle: true);
        goal.GetComponent<BoxCollider>()!.Size = Zones.StationGoalSize;
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        // The passenger train waits 38 s at the platform, then leaves; leaving untouched reports the missed train.
        var train = MoverKit.PassengerTrain(root, 0f, 38f);
        Required(root, "GoalZone9").GetComponent<LevelComplete>()!.rotatetarget = train;
        MoverKit.MapDot(root, refs.Gm.level3Bike.Transform, MoverKit.GoalTop(root, Goal));
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(-40, 30), new Vector2(-55, 45), new Vector2(45, 60), new Vector2(60, 40));
    }
}
