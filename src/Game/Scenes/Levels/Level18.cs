using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Bone at Night: an orchard with a stone path, the shed and the kennel.</summary>
public sealed class Level18 : LevelContent
{
    /// <summary>The dog looks at the soft soil where the bone is buried.</summary>
    public static readonly Vector3 SoftSoil = new(12, 0, 70);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(12, 0, 68),
        new Vector3(-10, 0, 96),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 18,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 45,
        Objective: "Before bedtime, hide your bone! Carry it through the dark garden, dig a hole in the soft soil, then go to your kennel.",
        Goal: new Vector3(-10, 1.5f, 96),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(-40, 40, -10, 110, k.Grass);
        k.Path(LevelKit.FootpathWidth, LevelKit.Cobble, V(0, -4), V(12, 66));
        k.Path(LevelKit.FootpathWidth, k.Sand, V(12, 70), V(-10, 96));
        for (float x = -35; x <= 35; x += 10)
            for (float z = 5; z <= 105; z += 10)
            {
                float pathX = z / 66f * 12f;
                bool nearPath = z < 72 && MathF.Abs(x - pathX) < 6;
                bool nearShed = x < -5 && x > -25 && z > 32 && z < 48;
                bool nearKennel = x < 0 && x > -20 && z > 88;
                bool nearSoil = MathF.Abs(x - 12) < 6 && MathF.Abs(z - 70) < 6;
                bool onRoute = z > 66 && MathF.Abs(x - (12 - (z - 68) / 28f * 22f)) < 6;
                if (!nearPath && !nearShed && !nearKennel && !nearSoil && !onRoute) k.AppleTree(x, z);
            }
        k.LampsAlong(2.5f, 15, V(0, 0), V(12, 66));
        k.Building("Shed", new Vector3(-15, 1.5f, 40), new Vector3(6, 3, 4), KitColors.Wood, BuildingStyle.Hut);
        k.Prop(Scenery.Kennel(k.Scenery, "Kennel"), new Vector3(-10, 0.8f, 100));
        k.WallCollider(new Vector3(-10, 0.8f, 100), new Vector3(2, 1.6f, 2));
        k.FenceRect(-40, 40, -10, 110);
        k.Finish();
    }
}
