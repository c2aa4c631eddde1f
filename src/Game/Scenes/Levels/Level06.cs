using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Market Town: the high street through the market square, over the canal by the lift bridge, to the pet shop.</summary>
public sealed class Level06 : LevelContent
{
    public static readonly Vector3 Goal = new Vector3(0, 1.5f, 195);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 66),
        new Vector3(-18, 0, 76),
        new Vector3(-18, 0, 96),
        new Vector3(0, 0, 106),
        new Vector3(0, 0, 118),
        new Vector3(0, 0, 195),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 6,
        Spawn: new Vector3(0, 0.5f, 0),
        SpawnYaw: 0,
        TimeLeft: 55,
        Objective: "Ride through the busy market to the pet shop. Go gently near people and wait for the bridge to come down.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.RideTo(0, 66, arriveSpeed: 8f),
        Auto.RideTo(-18, 76, arriveSpeed: 8f),
        Auto.RideTo(-18, 96, arriveSpeed: 8f),
        Auto.RideTo(0, 106, arriveSpeed: 6f),
        Auto.RideTo(0, 116, arriveSpeed: 2f),
        Auto.Stop(),
        Auto.WaitUntil("the bridge is down", Auto.Local("DeckMover", p => p.Y <= 0)),
        Auto.RideTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-80, 80) * Z(-10, 122), k.Pavement, 0f, 3f);
        k.Terrain.Ground(X(-80, 80) * Z(138, 212), k.Pavement, 0f, 3f);
        k.Water.Canal(X(-80, 80) * Z(122, 138), 30, k.Pavement);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, -10), V(0, 122));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, 138), V(0, 201));
        k.Terrain.Decor(new Vector3(0, 0.03f, 85), new Vector3(40, 0.06f, 30), LevelKit.Cobble);
        for (float z = 73; z < 99; z += 4.5f)
        {
            k.Buildings.Stall(V(-22, z), (int)z, -90f);
            k.Buildings.Stall(V(22, z), (int)z + 1, 90f);
        }
        static bool Open(Vector2 p) => (p.Y > 64 && p.Y < 106) || (p.Y > 112 && p.Y < 144) || p.Y > 196 || (p.X > 20 && p.X < 40 && p.Y > 100);
        k.Buildings.Street(V(0, -10), V(0, 122), 4, 4, 61, Open);
        k.Buildings.Street(V(0, 138), V(0, 200), 4, 4, 62, Open);
        k.Water.LiftBridge(Z(122, 138), 119);
        // the bridge keeper's booth, open towards the road
        k.Terrain.Wall(new Vector3(9.4f, 1.25f, 117), new Vector3(0.2f, 2.5f, 2.4f), k.Pastel(1));
        k.Terrain.Wall(new Vector3(8.2f, 1.25f, 118.1f), new Vector3(2.4f, 2.5f, 0.2f), k.Pastel(1));
        k.Terrain.Wall(new Vector3(8.2f, 1.25f, 115.9f), new Vector3(2.4f, 2.5f, 0.2f), k.Pastel(1));
        k.Terrain.Decor(new Vector3(8.2f, 2.6f, 117), new Vector3(2.8f, 0.2f, 2.8f), KitColors.Roof);
        k.Buildings.Building("PetShop", V(0, 205), new Vector3(12, 6, 8), k.Pastel(3), BuildingStyle.Shop);
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var goal = Zones.GoalZone(root, "GoalZone6", Goal, rotatetarget: Required(root, "PetShop"), vehicle: true);
        Rideables.Bike(root, "Bike6", Spec.Spawn, 0, goal.Transform.Find("BeaconTop"));
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var routes = new[]
        {
            new[] { new Vector3(-15, 0, 75), new Vector3(15, 0, 75) },
            new[] { new Vector3(15, 0, 90), new Vector3(-15, 0, 90) },
            new[] { new Vector3(-10, 0, 80), new Vector3(-10, 0, 95), new Vector3(10, 0, 95), new Vector3(10, 0, 80) },
            new[] { new Vector3(5, 0, 72), new Vector3(5, 0, 98) },
            new[] { new Vector3(-5, 0, 98), new Vector3(-5, 0, 72) },
            new[] { new Vector3(12, 0, 85), new Vector3(-12, 0, 85) },
        };
        for (int i = 0; i < routes.Length; i++) MoverKit.Bystander(root, i, routes[i]);
        foreach (var (x, z) in new[] { (-19f, 72f), (19f, 98f), (19f, 72f) }) Ambience.Balloons(root, new Vector3(x, 0, z), x > 0);
        Ambience.Flock(root, Animal.Pigeon, "peck", new Vector2(-6, 84), new Vector2(-4, 86), new Vector2(7, 78), new Vector2(8, 80), new Vector2(-12, 96));
        MoverKit.LiftBridge(root, Required(root, "DeckUp"), 130, new Vector3(0, 1, 108), refs.NoButton);
        var keeper = Characters.Person(root, 4, "BridgeKeeper", withCarriedPup: false);
        keeper.Transform.LocalPosition = new Vector3(8, 0, 117);
        Ambience.Watch(keeper, Optional(root, "Bike6")?.Transform);
    }
}
