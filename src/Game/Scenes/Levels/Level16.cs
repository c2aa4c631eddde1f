using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Stream Gate: a woodland trail through the stream to the farm gate and the puppies' pen.</summary>
public sealed class Level16 : ILevelContent
{
    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(1.5f, 0, 57),
        new Vector3(0, 0, 91),
    ];

    public LevelSpec Spec { get; } = new(
        Number: 16,
        RootOrigin: Vector3.Zero,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 40,
        Objective: "Splash across the stream and push open the farm gate. The puppies are waiting on the other side!",
        Goal: new Vector3(0, 1.5f, 91),
        RouteMid: Midpoint(Way),
        Night: false) { Route = Way };

    public void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(-40, 40, -10, 30, k.Grass);
        k.Ground(-40, 40, 42, 110, k.Grass);
        k.WadeWater(-40, 40, 30, 42);
        k.Path(LevelKit.FootpathWidth, k.Sand, V(0, -8), V(0, 30));
        k.Path(LevelKit.FootpathWidth, k.Sand, V(0, 42), V(0, 92));
        k.Tree(6.5f, 20.5f);
        k.WallCollider(new Vector3(6.5f, 1.5f, 20.5f), new Vector3(0.4f, 3, 0.4f));
        k.Decor(new Vector3(5.5f, 3.9f, 20.2f), new Vector3(2.2f, 0.2f, 0.2f), KitColors.DarkWood);
        k.GateFence(-40, 40, 60, "");
        k.FenceRect(-5, 5, 92, 102, -1.5f, 1.5f);
        k.Prop(Scenery.Kennel(k.Scenery), new Vector3(3, 0.8f, 100));
        k.WallCollider(new Vector3(3, 0.8f, 100), new Vector3(2, 1.6f, 2));
        var rng = new Random(16);
        for (int i = 0; i < 40; i++)
        {
            float x = -38 + (float)rng.NextDouble() * 76, z = -8 + (float)rng.NextDouble() * 116;
            if (MathF.Abs(x) < 9 || (z > 26 && z < 46) || (z > 56 && z < 64)) continue;
            if (i % 3 == 0) k.Tree(x, z); else k.Pine(x, z);
        }
        k.Finish();
    }
}
