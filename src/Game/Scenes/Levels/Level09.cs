using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Levels.SetPieces;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Catch the Train: a road over the ridge to the station platform.</summary>
public sealed class Level09 : LevelContent<Station, Goal>
{
    public static readonly Vector3 Goal = new Vector3(10, 2.5f, 199);
    /// <summary>The road climbs the ridge to this height and runs level over its top.</summary>
    public const float RidgeTop = 6;
    /// <summary>The road reaches the platform by its ramp at this x.</summary>
    public const float RampX = 10;
    /// <summary>The road's bends from the ridge's foot to the ramp.</summary>
    public static readonly Vector2[] RoadBends = [V(0, 120), V(30, 140), V(30, 170), V(RampX, 188)];

    public override LevelSpec Spec { get; } = new(
        Number: 9,
        Kind: ControlKind.Bike, Region: LevelRegion.R, Extras: LevelExtras.NoReset | LevelExtras.StartsMover | LevelExtras.BasketDelivery,
        Spawn: SharedLevelObjects.DepotBikeStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(0, 50),
            Auto.RideTo(RoadBends[0], arriveSpeed: 8f),
            Auto.RideTo(RoadBends[1], arriveSpeed: 8f),
            Auto.RideTo(RoadBends[2], arriveSpeed: 8f),
            Auto.RideTo(RoadBends[3], arriveSpeed: 5f),
            Auto.RideTo(RampX, Station.PlatformZ)));

    protected override Station BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-100, 100) * Z(-10, 212), k.Grass);
        // tall enough that the ridge, which runs right across, gives no way over it
        k.Terrain.Boundary(X(-100, 100) * Z(-10, 212), RidgeTop + 3f);
        // the ground under the station track east of the ridge
        k.Terrain.Ground(X(100, 240) * Z(200, 212), k.Grass);
        k.Terrain.Ridge(X(-100, 100), k.Grass, new ZY(55, 0), new ZY(85, RidgeTop), new ZY(95, RidgeTop), new ZY(120, 0));
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, 55));
        k.Paths.Slope(0, LevelKit.BikePathWidth, new ZY(55, 0), new ZY(85, RidgeTop), k.Road);
        k.Paths.PathAt(RidgeTop, LevelKit.BikePathWidth, k.Road, V(0, 85), V(0, 95));
        k.Paths.Slope(0, LevelKit.BikePathWidth, new ZY(95, RidgeTop), new ZY(120, 0), k.Road);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, [.. RoadBends, V(RampX, Station.RampFoot)]);
        var station = Station.Lay(k, 0f, RampX);
        k.Nature.Pines(V(-20, 20), V(25, 30), V(-40, 60), V(40, 70), V(-30, 130), V(60, 130), V(-60, 170), V(55, 180), V(-15, 160), V(70, 20));
        return station;
    }

    protected override Goal BuildPlay(Transform root, Station station, GameplayRefs refs) => Station.Goal(root, "GoalZone9", Goal);

    protected override void BuildMovers(Transform root, Station station, Goal goal, GameplayRefs refs)
    {
        // The passenger train waits 38 s at the platform, then leaves; leaving untouched reports the missed train.
        station.Train(root, goal, 38f);
        MoverKit.MapDot(root, refs.Gm.level3Bike.Transform, goal.Top);
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(-40, 30), new Vector2(-55, 45), new Vector2(45, 60), new Vector2(60, 40));
    }
}
