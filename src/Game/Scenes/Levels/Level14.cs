using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Levels.SetPieces;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Grand Delivery: lane, hedge fork with mud, town street, canal bridge and the freight line before the big shelter.</summary>
public sealed class Level14 : LevelContent<Level14.Layout>
{
    /// <summary>The freight loop's track runs along x at this z, across the lane at x 0.</summary>
    public const float Railway = 175;

    public static readonly Vector3 BikeStart = new(0, 0.5f, 0);
    public static readonly Vector3 Goal = new(0, 1.5f, 196);
    /// <summary>The lane forks round the hedges here: the paved bend to the east, the mud straight between them.</summary>
    public static readonly SpanZ Fork = Z(50, 100);
    /// <summary>Where the mud straight drags the rider, clear of the wide sweep into the bend at the fork.</summary>
    public static readonly SpanZ MudDrag = Z(64, 92);
    /// <summary>The hedge between the paved bend and the mud.</summary>
    public static readonly SpanZ EastHedge = Z(70, 90);
    /// <summary>The cross street the speeding car comes down runs along x at this z, east of the street.</summary>
    public const float CrossStreet = 112;
    /// <summary>The canal's banks; the lift bridge spans it on the street.</summary>
    public static readonly SpanZ Canal = Z(142, 156);
    /// <summary>Riding through this zone lowers the bridge.</summary>
    public static readonly Vector3 BridgeZone = new(0, 1, 132);

    public override LevelSpec Spec { get; } = new(
        Number: 14,
        Kind: ControlKind.Bike,
        Spawn: BikeStart,
        SpawnYaw: 0,
        TimeLeft: 70,
        Goal: Goal,
        Autopilot: Auto.Route(
            // round the paved bend, not the mud
            Auto.RideTo(0, Fork.From, arriveSpeed: 8f),
            Auto.RideTo(30, Fork.Mid, arriveSpeed: 8f),
            Auto.RideTo(0, Fork.To, arriveSpeed: 5f),
            // gently down the street among the walkers, to a stop before the barrier arm
            Auto.RideTo(0, BridgeZone.Z, maxSpeed: 5f),   // the way waits in the bridge's zone until the deck comes down
            Auto.RideTo(0, Canal.From - 4, arriveSpeed: 2f),
            Auto.Stop(),
            Auto.WaitUntil("the bridge is down", LiftBridge.Down),
            Auto.RideTo(0, Railway - 9, arriveSpeed: 2f),
            Auto.Stop(),
            Auto.WaitUntil("the crossing is clear", Auto.CrossingClear(MoverKit.FreightTrainName, 0)),
            Auto.RideTo(Goal)));

    public readonly record struct Layout(GameObject Shelter, LiftBridge Bridge);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-100, 100) * Z(-10, Canal.From), k.Grass, 0f, 3f);
        k.Terrain.Ground(X(-100, 100) * Z(Canal.To, 212), k.Grass, 0f, 3f);
        k.Terrain.Boundary(X(-100, 100) * Z(-10, 212));
        // the ground under the freight line's tunnel hills, out to the track's ends
        k.Terrain.Ground(X(-240, -100) * Z(Railway - 10, Railway + 10), k.Grass);
        k.Terrain.Ground(X(100, 240) * Z(Railway - 10, Railway + 10), k.Grass);
        k.Water.Canal(X(-100, 100) * Canal, 30, k.Grass, LiftBridge.Span);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, -8), V(0, Fork.From), V(30, Fork.Mid), V(0, Fork.To));
        k.Paths.PathAt(-0.01f, 8, k.Mud, V(0, Fork.From), V(0, Fork.To));
        // the hedge between the bend and the mud starts well past the fork, so a wide turn into the bend clears its end
        k.Nature.Hedge(V(10, EastHedge.Mid), EastHedge.Depth, 1f, alongZ: true);
        k.Nature.Hedge(V(-6, Fork.Mid), 46, 1f, alongZ: true);
        // the town street with its paving and the cross street the speeding car comes down
        k.Terrain.Decor(new Vector3(0, 0.02f, 121), new Vector3(60, 0.04f, 42), k.Pavement);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, Fork.To), V(0, Canal.From));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(4, CrossStreet), V(70, CrossStreet));
        static bool Open(Vector2 p) => p.X > 0 && p.Y > 104 && p.Y < 120;
        k.Buildings.Street(V(0, Fork.To), V(0, 141), 4, 3, 141, Open);
        var bridge = LiftBridge.Lay(k, Canal, 140.5f);
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, V(0, Canal.To), V(0, 201));
        k.Rail.FreightLoop(Railway, 0);
        var shelter = k.Buildings.Building("Shelter", V(0, 205), new Vector3(20, 8, 12), k.Pastel(2), BuildingStyle.Shelter);
        k.Nature.TreesAlong(6, 15, V(0, 0), V(0, 48));
        k.Nature.Trees(V(45, 60), V(50, 90), V(-40, 70), V(-50, 30), V(60, 195), V(-55, 195));
        return new Layout(shelter, bridge);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var goal = Zones.GoalZone(root, "GoalZone14", Goal, rotatetarget: layout.Shelter, vehicle: true);
        Rideables.Bike(root, "Bike14", BikeStart, 0, goal.Top);
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        // The mud straight between the hedges. Its drag lasts the rest of the run, so it starts 14 m past the fork:
        // a bike that turns into the bend at the fork runs on up to 10 m over the first of the mud before it heads away.
        Zones.DragZone(root, "MudDrag", new Vector3(0, 1, MudDrag.Mid), new Vector3(8, 2, MudDrag.Depth));
        MoverKit.CrashCar(root, "SpeedCar", new Vector3(60, 0.6f, CrossStreet), new Vector3(7.5f, 0.6f, CrossStreet), new Vector3(6, 2.5f, CrossStreet),
            new Vector3(0, 1, 96), refs.NoButton);
        foreach (var (z, east) in new[] { (110f, true), (113f, false), (116f, true), (120f, false) })
            MoverKit.Bystander(root, (int)z, V(east ? -8 : 8, z), V(east ? 8 : -8, z));
        layout.Bridge.Lower(root, BridgeZone, refs.NoButton);
        MoverKit.FreightTrain(root, Railway, 16f);
    }
}
