using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Kennel Fire: a fenced garden behind the house, the kennel by the door and the shed at the far end.</summary>
public sealed class Level00 : LevelContent
{
    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(3.5f, 0, 2),
        new Vector3(8, 0, 37),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 0,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 30,
        Objective: "The kennel is on fire! Tap the fire button to put it out, then find the frightened puppy in the garden.",
        Goal: new Vector3(8, 1.5f, 39),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(-32, 32, -16, 66, k.Grass);
        // picket fence round the lawn; the house closes the south side
        k.Fence(-25, -10, -7.2f, -10);
        k.Fence(7.2f, -10, 25, -10);
        k.Fence(-25, 60, 25, 60);
        k.Fence(-25, -10, -25, 60);
        k.Fence(25, -10, 25, 60);
        k.Building("House", new Vector3(0, 3, -8), new Vector3(14, 6, 8), k.Pastel(0), BuildingStyle.House, 180f);
        k.Hedge(-5, 20, 10);
        k.Building("Shed", new Vector3(10, 1.5f, 44), new Vector3(4, 3, 4), k.Pastel(2), BuildingStyle.Hut);
        k.Prop(Scenery.Kennel(k.Scenery), new Vector3(0, 0.8f, 4), 180f);
        k.WallCollider(new Vector3(0, 0.8f, 4), new Vector3(2, 1.6f, 2));
        k.Path(LevelKit.FootpathWidth, k.Sand, V(3.5f, -3.5f), V(3.5f, 2), V(8, 36));
        k.Prop(Scenery.FlowerBed(k.Scenery), new Vector3(-15, 0, 4));
        k.Prop(Scenery.FlowerBed(k.Scenery), new Vector3(15, 0, 4));
        k.Prop(Scenery.FlowerBed(k.Scenery), new Vector3(-16, 0, 40));
        foreach (var (x, z) in new[] { (-19f, 10f), (-20f, 46f), (19f, 22f), (20f, 54f), (-10f, 52f), (-21f, 28f) }) k.Tree(x, z);
        k.Finish();
    }
}
