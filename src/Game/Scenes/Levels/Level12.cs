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

/// <summary>Ridge Relay: over the freight line, up the hill road to the station on the plateau.</summary>
public sealed class Level12 : LevelContent<Level12.Layout, Goal>
{
    /// <summary>The freight loop's track runs along x at this z, across the road at x 0.</summary>
    public const float Railway = 80;

    public static readonly Vector3 Goal = new Vector3(0, 10.5f, 200);
    /// <summary>The plateau's top, where the station stands.</summary>
    public const float Plateau = 8;
    /// <summary>The road reaches the platform by its ramp at this x.</summary>
    public const float RampX = 0;
    /// <summary>The road turns up the hill here.</summary>
    public static readonly Vector2 HillFoot = V(-30, 130);

    public override LevelSpec Spec { get; } = new(
        Number: 12,
        Kind: ControlKind.Bike, Region: LevelRegion.R, Extras: LevelExtras.NoReset | LevelExtras.StartsMover | LevelExtras.BasketDelivery,
        Spawn: SharedLevelObjects.DepotBikeStart,
        SpawnYaw: 0,
        TimeLeft: 60,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(0, Railway - 10, arriveSpeed: 2f),
            Auto.Stop(),
            Auto.WaitUntil("the crossing is clear", Auto.CrossingClear(MoverKit.FreightTrainName, 0)),
            Auto.RideTo(0, 110, arriveSpeed: 8f),
            Auto.RideTo(HillFoot, arriveSpeed: 8f),
            Auto.RideTo(HillFoot.X, 172, arriveSpeed: 8f),
            Auto.RideTo(RampX, 188, arriveSpeed: 5f),
            Auto.RideTo(RampX, Station.PlatformZ)));

    public readonly record struct Layout(Station Station, Windmill[] Mills);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-100, 100) * Z(-10, 215), k.Grass);
        // tall enough to stand round the plateau by the station too
        k.Terrain.Boundary(X(-100, 100) * Z(-10, 215), Plateau + 3f);
        // the ground under the freight line's tunnel hills, out to the track's ends
        k.Terrain.Ground(X(-240, -100) * Z(Railway - 10, Railway + 10), k.Grass);
        k.Terrain.Ground(X(100, 240) * Z(Railway - 10, Railway + 10), k.Grass);
        // the hill: the road climbs at 11° to the plateau, whose top is 8 m up
        k.Terrain.Ridge(X(-60, 60), k.Grass, new ZY(HillFoot.Y, 0), new ZY(170, Plateau), new ZY(215, Plateau), new ZY(215, 0));
        // embankments carry the station track off both ends of the plateau, back to the boundary like the plateau
        // itself, so no gap is left behind them to drop into
        k.Terrain.Ground(X(60, 240) * Z(200, 215), k.Grass, Plateau, 8f);
        k.Terrain.Ground(X(-100, -60) * Z(200, 215), k.Grass, Plateau, 8f);
        k.Rail.FreightLoop(Railway, 0);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, 110), HillFoot);
        k.Paths.Slope(HillFoot.X, LevelKit.BikePathWidth, new ZY(HillFoot.Y, 0), new ZY(170, Plateau), k.Road);
        k.Paths.PathAt(Plateau, LevelKit.BikePathWidth, k.Road, V(HillFoot.X, 170), V(HillFoot.X, 172), V(RampX, 188), V(RampX, Station.RampFoot));
        var station = Station.Lay(k, Plateau, RampX);
        var mills = new[] { k.Props.Windmill(V(65, 30), "WindmillEast"), k.Props.Windmill(V(-70, 110), "WindmillWest") };
        k.Nature.Pines(V(-25, 20), V(25, 40), V(-40, 110), V(30, 120), V(-80, 180), V(80, 150), V(40, 185), V(-45, 185));
        return new Layout(station, mills);
    }

    protected override Goal BuildPlay(Transform root, Layout layout, GameplayRefs refs) => Station.Goal(root, "GoalZone12", Goal);

    protected override void BuildMovers(Transform root, Layout layout, Goal goal, GameplayRefs refs)
    {
        // Built before the freight, so the passenger train's is the level's first follower: the one play starts.
        layout.Station.Train(root, goal, 52f);
        MoverKit.FreightTrain(root, Railway, 16f);
        MoverKit.MapDot(root, refs.Gm.level3Bike.Transform, goal.Top);
        foreach (var mill in layout.Mills) Ambience.Spin(mill.Blades, 0, 0, 3);
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(40, 20), new Vector2(55, 45), new Vector2(-45, 60), new Vector2(-60, 30));
    }
}
