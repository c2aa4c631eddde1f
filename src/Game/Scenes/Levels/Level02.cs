using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Night Lights: an L-shaped avenue through a lit town, a cross street to the east, the night shelter at the end.</summary>
public sealed class Level02 : LevelContent<GameObject>
{
    public static readonly Vector3 VanStart = new(0, 0.6f, 0);
    public static readonly Vector3 Goal = new(60, 1.5f, 200);
    public static readonly Area Town = X(-30, 100) * Z(-10, 220);
    /// <summary>The avenue runs north from the start, turns east at the corner and north again at the east turn.</summary>
    public static readonly Vector2 Corner = V(0, 80), EastTurn = V(60, 80);
    /// <summary>The cross street the reckless car comes down runs along x at this z, east of the avenue.</summary>
    public const float CrossStreet = 140;

    public override LevelSpec Spec { get; } = new(
        Number: 2,
        Kind: ControlKind.Car, Extras: LevelExtras.Night,
        Spawn: VanStart,
        SpawnYaw: 0,
        TimeLeft: 50,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(0, 60),
            Auto.Press(Auto.CameraButton),
            Auto.Press(Auto.CameraButton),
            Auto.Press(Auto.CameraButton),
            Auto.RideTo(0, Corner.Y - 8, arriveSpeed: 8f),   // the corner is cut from 8 m short of it
            Auto.RideTo(EastTurn, arriveSpeed: 8f),
            Auto.RideTo(Goal)));

    /// <summary>Lays out the town; hands on the night shelter, which the goal turns to.</summary>
    protected override GameObject BuildLayout(LevelKit k)
    {
        var avenue = new[] { V(0, -10), Corner, EastTurn, V(60, 212) };
        k.Terrain.Ground(Town, k.Pavement);
        k.Terrain.Boundary(Town);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, avenue);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(64, CrossStreet), V(100, CrossStreet));
        // keep the corner, the cross street and the wreck's lane free of buildings
        static bool Open(Vector2 p) => (p.X > -20 && p.X < 20 && p.Y > 66 && p.Y < 96) || (p.X > 40 && p.Y > 128 && p.Y < 152) || p.Y > 196 || (p.X > 44 && p.Y < 92);
        k.Buildings.Street(avenue[0], avenue[1], 4, 4, 21, Open);
        k.Buildings.Street(avenue[1], avenue[2], 4, 4, 22, Open);
        k.Buildings.Street(avenue[2], avenue[3], 4, 4, 23, Open);
        k.Props.LampsAlong(5, 20, avenue);
        return k.Buildings.Building("Shelter", V(60, 212), new Vector3(16, 6, 10), k.Pastel(2), BuildingStyle.Shelter);
    }

    protected override void AddPlay(Transform root, GameObject shelter, GameplayRefs refs)
    {
        var goal = Zones.GoalZone(root, "GoalZone2", Goal, rotatetarget: shelter, vehicle: true);
        Rideables.Van(root, "Van2", VanStart, 0, goal.Top);
    }

    protected override void AddMovers(Transform root, GameObject shelter, GameplayRefs refs) =>
        // The reckless car waits at the cross street's end and is sent at the traffic pole by the zone ahead of the junction.
        MoverKit.CrashCar(root, "RecklessCar", new Vector3(100, 0.6f, CrossStreet), new Vector3(68.5f, 0.6f, CrossStreet), new Vector3(67, 2.5f, CrossStreet),
            new Vector3(60, 1, 112), refs.NoButton);
}
