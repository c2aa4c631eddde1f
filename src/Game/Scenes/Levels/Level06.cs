using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Levels.SetPieces;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Market Town: the high street through the market square, over the canal by the lift bridge, to the pet shop.</summary>
public sealed class Level06 : LevelContent<Level06.Layout, ArcadeVehicle>
{
    public static readonly Vector3 BikeStart = new(0, 0.5f, 0);
    public static readonly Vector3 Goal = new Vector3(0, 1.5f, 195);

    /// <summary>The canal's banks; the lift bridge spans it on the high street.</summary>
    public static readonly SpanZ Canal = Z(122, 138);
    /// <summary>Riding through this zone lowers the bridge.</summary>
    public static readonly Vector3 BridgeZone = new(0, 1, 108);
    /// <summary>The market square on the high street, where the walkers turn.</summary>
    public static readonly Area Square = X(-20, 20) * Z(70, 100);
    /// <summary>The bridge keeper stands in his booth beside the road, before the barrier.</summary>
    public static readonly Vector3 Keeper = new(8, 0, 117);

    public override LevelSpec Spec { get; } = new(
        Number: 6,
        Kind: ControlKind.Bike,
        Spawn: BikeStart,
        SpawnYaw: 0,
        TimeLeft: 55,
        Goal: Goal,
        Autopilot: Auto.Route(
            // round the square's west side, clear of the walkers' turning points
            Auto.RideTo(0, Square.Z.From - 4, arriveSpeed: 8f),
            Auto.RideTo(-18, 76, arriveSpeed: 8f),
            Auto.RideTo(-18, 96, arriveSpeed: 8f),
            Auto.RideTo(0, BridgeZone.Z - 2, arriveSpeed: 6f),
            Auto.RideTo(0, Canal.From - 6, arriveSpeed: 2f),   // short of the barrier arm
            Auto.Stop(),
            Auto.WaitUntil("the bridge is down", LiftBridge.Down),
            Auto.RideTo(Goal)));

    public readonly record struct Layout(GameObject PetShop, LiftBridge Bridge);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-80, 80) * Z(-10, Canal.From), k.Pavement, 0f, 3f);
        k.Terrain.Ground(X(-80, 80) * Z(Canal.To, 212), k.Pavement, 0f, 3f);
        k.Terrain.Boundary(X(-80, 80) * Z(-10, 212));
        k.Water.Canal(X(-80, 80) * Canal, 30, k.Pavement, LiftBridge.Span);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, -10), V(0, Canal.From));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, Canal.To), V(0, 201));
        k.Terrain.Decor(Square.Center(0.03f), new Vector3(Square.Width, 0.06f, Square.Depth), LevelKit.Cobble);
        // stalls just outside the square's east and west edges, their fronts to it
        for (float z = 73; z < 99; z += 4.5f)
        {
            k.Buildings.Stall(V(Square.X.From - 2, z), (int)z, -90f);
            k.Buildings.Stall(V(Square.X.To + 2, z), (int)z + 1, 90f);
        }
        static bool Open(Vector2 p) => (p.Y > 64 && p.Y < 106) || (p.Y > 112 && p.Y < 144) || p.Y > 196 || (p.X > 20 && p.X < 40 && p.Y > 100);
        k.Buildings.Street(V(0, -10), V(0, Canal.From), 4, 4, 61, Open);
        k.Buildings.Street(V(0, Canal.To), V(0, 200), 4, 4, 62, Open);
        var bridge = LiftBridge.Lay(k, Canal, 119);
        // the bridge keeper's booth, open towards the road
        k.Terrain.Wall(new Vector3(Keeper.X + 1.4f, 1.25f, Keeper.Z), new Vector3(0.2f, 2.5f, 2.4f), k.Pastel(1));
        k.Terrain.Wall(new Vector3(Keeper.X + 0.2f, 1.25f, Keeper.Z + 1.1f), new Vector3(2.4f, 2.5f, 0.2f), k.Pastel(1));
        k.Terrain.Wall(new Vector3(Keeper.X + 0.2f, 1.25f, Keeper.Z - 1.1f), new Vector3(2.4f, 2.5f, 0.2f), k.Pastel(1));
        k.Terrain.Decor(new Vector3(Keeper.X + 0.2f, 2.6f, Keeper.Z), new Vector3(2.8f, 0.2f, 2.8f), KitColors.Roof);
        var shop = k.Buildings.Building("PetShop", V(0, 205), new Vector3(12, 6, 8), k.Pastel(3), BuildingStyle.Shop);
        return new Layout(shop, bridge);
    }

    protected override ArcadeVehicle BuildPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var goal = Zones.GoalZone(root, "GoalZone6", Goal, rotatetarget: layout.PetShop, vehicle: true);
        return Rideables.Bike(root, "Bike6", BikeStart, 0, goal.Top);
    }

    protected override void BuildMovers(Transform root, Layout layout, ArcadeVehicle bike, GameplayRefs refs)
    {
        var routes = new[]
        {
            new[] { V(-15, 75), V(15, 75) },
            new[] { V(15, 90), V(-15, 90) },
            new[] { V(-10, 80), V(-10, 95), V(10, 95), V(10, 80) },
            new[] { V(5, 72), V(5, 98) },
            new[] { V(-5, 98), V(-5, 72) },
            new[] { V(12, 85), V(-12, 85) },
        };
        for (int i = 0; i < routes.Length; i++) MoverKit.Bystander(root, i, routes[i]);
        foreach (var p in new[] { V(-19, 72), V(19, 98), V(19, 72) }) Ambience.Balloons(root, p, p.X > 0);
        Ambience.Flock(root, Animal.Pigeon, "peck", new Vector2(-6, 84), new Vector2(-4, 86), new Vector2(7, 78), new Vector2(8, 80), new Vector2(-12, 96));
        layout.Bridge.Lower(root, BridgeZone, refs.NoButton);
        var keeper = Characters.Person(root, 4, "BridgeKeeper", withCarriedPup: false);
        keeper.Transform.LocalPosition = Keeper;
        Ambience.Watch(keeper, bike.Transform);
    }
}
