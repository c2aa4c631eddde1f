using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Garden Fetch: a fenced garden with the swing tree, the hen run and the owner's bench.</summary>
public sealed class Level15 : ILevelContent
{
    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(-12, 0, 28),
        new Vector3(10, 0, 54),
    ];

    public LevelSpec Spec { get; } = new(
        Number: 15,
        RootOrigin: Vector3.Zero,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 35,
        Objective: "Fetch the red ball from under the rope swing and bring it back to your owner on the bench.",
        Goal: new Vector3(10, 1.5f, 54),
        RouteMid: Midpoint(Way),
        Night: false) { Route = Way };

    public void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(-36, 36, -16, 76, k.Grass);
        k.Fence(-30, -10, -7.2f, -10);
        k.Fence(7.2f, -10, 30, -10);
        k.Fence(-30, 70, 30, 70);
        k.Fence(-30, -10, -30, 70);
        k.Fence(30, -10, 30, 70);
        k.Building("House", new Vector3(0, 3, -8), new Vector3(14, 6, 8), k.Pastel(1), BuildingStyle.House, 180f);
        foreach (var (x, z) in new[] { (-18f, 5f), (18f, 5f), (-22f, 55f), (-5f, 62f) }) k.Prop(Scenery.FlowerBed(k.Scenery), new Vector3(x, 0, z));
        k.Tree(-14, 32);
        k.WallCollider(new Vector3(-14, 1.5f, 32), new Vector3(0.4f, 3, 0.4f));
        // the swing's branch, reaching from the crown out over the rope's pivot
        k.Decor(new Vector3(-13, 4.1f, 30.5f), new Vector3(2.4f, 0.25f, 0.25f), KitColors.DarkWood);
        k.FenceRect(16, 24, 36, 44, 18.5f, 21.5f);
        k.Decor(new Vector3(22, 0.6f, 42.5f), new Vector3(1.6f, 1.2f, 1.4f), KitColors.Wood, KitColors.Roof);
        k.Prop(Scenery.Bench(k.Scenery), new Vector3(10, 0, 57));
        k.WallCollider(new Vector3(10, 0.5f, 57.1f), new Vector3(1.8f, 1, 0.6f));
        k.Path(LevelKit.FootpathWidth, k.Sand, V(0, -3.5f), V(0, 20), V(10, 55));
        foreach (var (x, z) in new[] { (22f, 60f), (-24f, 14f), (25f, 20f) }) k.Tree(x, z);
        k.Finish();
    }
}
