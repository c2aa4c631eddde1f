using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Level Crossing: a country road over the freight line to the cottage.</summary>
public sealed class Level03 : LevelContent<GameObject, Goal>
{
    /// <summary>The freight line runs along x at this z, across the road at x 0.</summary>
    public const float Railway = 100;

    public static readonly Vector3 Goal = new Vector3(-30, 1.5f, 190);
    /// <summary>Past the railway the road bends north towards the cottage here.</summary>
    public static readonly Vector2 Bend = V(-30, 170);

    public override LevelSpec Spec { get; } = new(
        Number: 3,
        Kind: ControlKind.Bike, Region: LevelRegion.R, Extras: LevelExtras.NoReset | LevelExtras.StartsMover | LevelExtras.BasketDelivery,
        Spawn: SharedLevelObjects.DepotBikeStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(0, Railway),
            Auto.RideTo(Bend, arriveSpeed: 8f),
            Auto.RideTo(Goal)));

    /// <summary>Lays out the hills; hands on the cottage, which the goal turns to.</summary>
    protected override GameObject BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-100, 100) * Z(-10, 210), k.Grass);
        k.Terrain.Boundary(X(-100, 100) * Z(-10, 210));
        // the ground under the freight line's tunnel hills, out to the track's ends
        k.Terrain.Ground(X(-240, -100) * Z(Railway - 10, Railway + 10), k.Grass);
        k.Terrain.Ground(X(100, 240) * Z(Railway - 10, Railway + 10), k.Grass);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, Railway), Bend, V(Bend.X, 197));
        k.Rail.FreightLoop(Railway, 0);
        k.Rail.Track(X(175, 240), Railway);
        k.Rail.Track(X(-190, -175), Railway);
        var cottage = k.Buildings.Building("Cottage", V(-30, 202), new Vector3(10, 5, 8), k.Pastel(3), BuildingStyle.Cottage);
        // rolling hills away from the road, where the sheep graze
        k.Terrain.Ridge(X(45, 95), k.Grass, new ZY(125, 0), new ZY(145, 4), new ZY(165, 4), new ZY(190, 0));
        k.Terrain.Ridge(X(-95, -45), k.Grass, new ZY(20, 0), new ZY(40, 5), new ZY(55, 5), new ZY(75, 0));
        k.Fences.FenceRect(X(15, 65) * Z(125, 185));
        k.Nature.Trees(V(-20, 20), V(15, 35), V(-25, 60), V(20, 70), V(-50, 130), V(10, 150), V(-60, 195), V(5, 200), V(-15, 120));
        return cottage;
    }

    protected override Goal BuildPlay(Transform root, GameObject cottage, GameplayRefs refs) =>
        Zones.GoalZone(root, "GoalZone3", Goal, rotatetarget: cottage, vehicle: true);

    protected override void BuildMovers(Transform root, GameObject cottage, Goal goal, GameplayRefs refs)
    {
        // The freight comes once, started with play: 100 m from x −180 to 230 at 12 m/s, on the road at 14.7 s.
        MoverKit.StartedTrain(root, "FreightTrain", 0, Railway, 7, passenger: false, dangerous: true, speed: 12f,
            [new Vector3(-180, 0, Railway), new Vector3(230, 0, Railway)]);
        MoverKit.MapDot(root, refs.Gm.level3Bike.Transform, goal.Top);
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(25, 135), new Vector2(40, 142), new Vector2(55, 150),
            new Vector2(30, 160), new Vector2(48, 170), new Vector2(58, 178));
    }
}
