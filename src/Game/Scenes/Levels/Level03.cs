using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Level Crossing: a country road over the freight line to the cottage.</summary>
public sealed class Level03 : LevelContent
{
    /// <summary>The freight line runs along x at this z, across the road at x 0.</summary>
    public const float Railway = 100;

    public static readonly Vector3 Goal = new Vector3(-30, 1.5f, 190);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 100),
        new Vector3(-30, 0, 170),
        new Vector3(-30, 0, 190),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 3,
        Spawn: new Vector3(0, 0.5f, 0),
        SpawnYaw: 0,
        TimeLeft: 45,
        Objective: "Carry the puppy in your basket to its new home. Cross the railway only when no train is coming!",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.RideTo(0, Railway),
        Auto.RideTo(-30, 170, arriveSpeed: 8f),
        Auto.RideTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(-100, 100, -10, 210, k.Grass);
        k.Terrain.Ground(-240, -100, 90, 110, k.Grass);
        k.Terrain.Ground(100, 240, 90, 110, k.Grass);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, 100), V(-30, 170), V(-30, 197));
        k.Rail.FreightLoop(Railway, 0);
        k.Rail.Track(Railway, 175, 240);
        k.Rail.Track(Railway, -190, -175);
        k.Buildings.Building("Cottage", new Vector3(-30, 2.5f, 202), new Vector3(10, 5, 8), k.Pastel(3), BuildingStyle.Cottage);
        // rolling hills away from the road, where the sheep graze
        k.Terrain.Ridge(45, 95, k.Grass, V(125, 0), V(145, 4), V(165, 4), V(190, 0));
        k.Terrain.Ridge(-95, -45, k.Grass, V(20, 0), V(40, 5), V(55, 5), V(75, 0));
        k.Props.FenceRect(15, 65, 125, 185);
        foreach (var (x, z) in new[] { (-20f, 20f), (15f, 35f), (-25f, 60f), (20f, 70f), (-50f, 130f), (10f, 150f), (-60f, 195f), (5f, 200f), (-15f, 120f) }) k.Props.Tree(x, z);
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        Zones.GoalZone(root, "GoalZone3", Goal, rotatetarget: Required(root, "Cottage"), vehicle: true);
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        // The freight comes once, started with play: 100 m from x −180 to 230 at 12 m/s, on the road at 14.7 s.
        MoverKit.StartedTrain(root, "FreightTrain", 0, Railway, 7, passenger: false, dangerous: true, speed: 12f,
            [new Vector3(-180, 0, Railway), new Vector3(230, 0, Railway)]);
        MoverKit.MapDot(root, refs.Gm.level3Bike.Transform, MoverKit.GoalTop(root, Goal));
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(25, 135), new Vector2(40, 142), new Vector2(55, 150),
            new Vector2(30, 160), new Vector2(48, 170), new Vector2(58, 178));
    }
}
