using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Muddy Shortcut: the paved farm lane around the fields and the straight mud track, both ending at the red barn.</summary>
public sealed class Level05 : LevelContent<Level05.Layout, ArcadeVehicle>
{
    /// <summary>The mud track leaves the lane's corner here and runs straight to the barn.</summary>
    public static readonly Vector3 MudStart = new(0, 0, 60), MudEnd = new(20, 0, 168);
    /// <summary>
    /// How far along the track the drag begins. Its drag lasts the rest of the run, so it starts beyond where a rider
    /// of the lane runs wide: turning at the corner at full speed carries a bike up to 10 m over the first of the mud.
    /// </summary>
    public const float MudClear = 14f;

    /// <summary>
    /// The scarecrow watches the lane from its north-west verge, 6 m off the line between the corners (a solid post
    /// on the lane itself would stop the rider).
    /// </summary>
    public static readonly Vector3 Scarecrow = new(26.7f, 0, 85);

    public static readonly Vector3 Goal = new Vector3(20, 1.5f, 175);

    public static readonly Vector3 BikeStart = new(0, 0.5f, 0);
    /// <summary>The paved lane's bends on its way round the fields: east from the mud's corner, then north to the barn's turn.</summary>
    public static readonly Vector2 LaneEast = V(60, 100), LaneNorth = V(60, 150);

    /// <summary>The tractor's round along z 125, across the lane at x 60: the autopilot brakes while it is near there.</summary>
    public static readonly Vector2[] TractorRound = [V(25, 125), V(95, 125)];
    public static readonly Vector2 TractorCrossing = V(60, 125);
    public const string TractorName = "Tractor";

    public override LevelSpec Spec { get; } = new(
        Number: 5,
        Kind: ControlKind.Bike, Extras: LevelExtras.NoReset,
        Spawn: BikeStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(V(MudStart.X, MudStart.Z), arriveSpeed: 8f),
            Auto.RideTo(LaneEast, arriveSpeed: 8f),
            Auto.RideTo(TractorCrossing.X, TractorCrossing.Y - 10),
            Auto.BrakeWhile("the tractor crosses the lane", Auto.Near(TractorName, TractorCrossing.X, TractorCrossing.Y, 12)),
            Auto.RideTo(LaneNorth, arriveSpeed: 8f),
            Auto.RideTo(Goal)));

    public readonly record struct Layout(GameObject Barn, Windmill Mill, GameObject Scarecrow);

    protected override Layout BuildLayout(LevelKit k)
    {
        var lane = new[] { V(0, -8), V(MudStart.X, MudStart.Z), LaneEast, LaneNorth, V(Goal.X, Goal.Z) };
        k.Terrain.Ground(X(-100, 100) * Z(-10, 195), k.Grass);
        k.Terrain.Boundary(X(-100, 100) * Z(-10, 195));
        k.Paths.PathAt(-0.01f, 8, k.Mud, V(MudStart.X, MudStart.Z), V(MudEnd.X, MudEnd.Z));
        k.Paths.Path(LevelKit.BikePathWidth, k.Road, lane);
        var barn = k.Buildings.Building("Barn", V(20, 186), new Vector3(16, 8, 12), Color.FromHex("#C0392B"), BuildingStyle.Barn);
        var mill = k.Props.Windmill(V(-40, 120));
        var scarecrow = k.Props.SolidProp(Scenery.Scarecrow(k.Scenery), Scarecrow);
        // fields: a sheep paddock to the west and crop strips inside the lane's loop
        k.Fences.FenceRect(X(-85, -35) * Z(20, 90));
        for (int i = 0; i < 5; i++) k.Terrain.Decor(new Vector3(36 + i * 3, 0.15f, 60), new Vector3(1.5f, 0.3f, 30), Color.FromHex("#A3B86C"));
        k.Nature.Trees(V(-20, 10), V(15, 20), V(-15, 45), V(75, 80), V(80, 160), V(-60, 150), V(-20, 175), V(45, 180));
        return new Layout(barn, mill, scarecrow);
    }

    protected override ArcadeVehicle BuildPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var goal = Zones.GoalZone(root, "GoalZone5", Goal, rotatetarget: layout.Barn, vehicle: true);
        return Rideables.Bike(root, "Bike5", BikeStart, 0, goal.Top);
    }

    protected override void BuildMovers(Transform root, Layout layout, ArcadeVehicle bike, GameplayRefs refs)
    {
        // The mud track from the lane's corner to the barn drags whoever rides into it; the drag begins past the corner,
        // so riding the lane round it stays clear.
        var along = Vector3.Normalize(MudEnd - MudStart);
        var from = MudStart + along * MudClear;
        Zones.DragZone(root, "MudDrag", (from + MudEnd) / 2 + Vector3.UnitY, new Vector3(8, 2, Vector3.Distance(from, MudEnd)),
            MathF.Atan2(along.X, along.Z) * Transform.Rad2Deg);
        var tractor = Vehicles.Tractor(root, TractorName);
        MoverKit.Patrol(tractor, root, 4f, TractorRound);
        MoverKit.TrafficIcon(tractor);
        Ambience.Spin(layout.Mill.Blades, 0, 0, 4);
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(-30, 40), new Vector2(-45, 55), new Vector2(-25, 70),
            new Vector2(75, 60), new Vector2(85, 75), new Vector2(70, 85));
        Ambience.Watch(layout.Scarecrow, bike.Transform);
    }
}
