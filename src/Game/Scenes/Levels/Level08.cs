using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Night Skatepark: boardwalk, kicker, the water channel to jump, and the plaza up to the ice-cream kiosk.</summary>
public sealed class Level08 : LevelContent
{
    /// <summary>Where the skateboard waits, under the start.</summary>
    public static readonly Vector3 BoardStart = new(0, 0.3f, 0);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 172),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 8,
        Spawn: BoardStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Objective: "Skate through the night park to the lost dog by the ice-cream kiosk. Build up speed to jump the water channel!",
        Goal: new Vector3(0, 1.5f, 172),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        // concrete park with the channel cut across it
        k.Ground(-60, 60, -10, 78, k.Pavement);
        k.Ground(-60, 60, 84, 190, k.Pavement);
        k.Ground(-60, -30, 78, 84, k.Pavement);
        k.Ground(30, 60, 78, 84, k.Pavement);
        k.Ground(-20, 20, 78, 84, LevelKit.Concrete, -2f, 1f);
        k.WaterSurface(new Vector3(0, -1.7f, 81), 40, 6);
        k.SlopeX(78, 84, 20, -2, 30, 0, LevelKit.Concrete);
        k.SlopeX(78, 84, -20, -2, -30, 0, LevelKit.Concrete);
        k.Decor(new Vector3(0, -1, 78.1f), new Vector3(60, 2, 0.2f), LevelKit.Concrete);
        k.Decor(new Vector3(0, -1, 83.9f), new Vector3(60, 2, 0.2f), LevelKit.Concrete);
        k.Fence(-30, -10, -30, 190, KitColors.Metal);
        k.Fence(30, -10, 30, 190, KitColors.Metal);
        k.Path(6, KitColors.Wood, V(0, 0), V(0, 66));
        k.Slope(-3, 3, 70, 0, 76, 1.5f, LevelKit.Concrete);
        k.Slope(-3, 3, 84, 1.5f, 90, 0, LevelKit.Concrete);
        k.Wall(new Vector3(-20, 0.5f, 130), new Vector3(10, 1, 6), KitColors.DarkWood, KitColors.Wood);
        foreach (var x in new[] { -25f, 25f })
        {
            k.Prop(Rides.SpotlightTower(k.Scenery, x < 0 ? "SpotlightWest" : "SpotlightEast"), new Vector3(x, 0, 120));
            k.WallCollider(new Vector3(x, 4, 120), new Vector3(1, 8, 1));
        }
        k.Building("Kiosk", new Vector3(0, 1.5f, 182), new Vector3(4, 3, 3), k.Pastel(3), BuildingStyle.Kiosk);
        k.LampsAlong(5, 20, V(0, 0), V(0, 66));
        k.LampsAlong(8, 25, V(0, 95), V(0, 175));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        // Frozen until the controller releases it behind the black fade.
        var board = Vehicles.Skateboard(context.Root, 0, "Board8");
        board.Transform.LocalPosition = BoardStart;
        FrozenBody(board);
        refs.Gm.SkidePlayer = board;
    }
}
