using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Night Lights: an L-shaped avenue through a lit town, a cross street to the east, the night shelter at the end.</summary>
public sealed class Level02 : LevelContent
{
    public static readonly Vector3 VanStart = new(0, 0.6f, 0);
    public static readonly Vector3 Goal = new(60, 1.5f, 200);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 72),
        new Vector3(60, 0, 80),
        new Vector3(60, 0, 200),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 2,
        Spawn: new Vector3(0, 0.6f, 0),
        SpawnYaw: 0,
        TimeLeft: 50,
        Objective: "Drive the rescue van through town to the night shelter. Watch out for reckless drivers at the crossroads!",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.RideTo(0, 60),
        Auto.Press("CarCanvas/CameraSwitch"),
        Auto.Press("CarCanvas/CameraSwitch"),
        Auto.Press("CarCanvas/CameraSwitch"),
        Auto.RideTo(0, 72, arriveSpeed: 8f),
        Auto.RideTo(60, 80, arriveSpeed: 8f),
        Auto.RideTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        var avenue = new[] { V(0, -10), V(0, 80), V(60, 80), V(60, 212) };
        k.Terrain.Ground(X(-30, 100) * Z(-10, 220), k.Pavement);
        k.Terrain.Boundary(X(-30, 100) * Z(-10, 220));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, avenue);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(64, 140), V(100, 140));
        // keep the corner, the cross street and the wreck's lane free of buildings
        static bool Open(Vector2 p) => (p.X > -20 && p.X < 20 && p.Y > 66 && p.Y < 96) || (p.X > 40 && p.Y > 128 && p.Y < 152) || p.Y > 196 || (p.X > 44 && p.Y < 92);
        k.Buildings.Street(avenue[0], avenue[1], 4, 4, 21, Open);
        k.Buildings.Street(avenue[1], avenue[2], 4, 4, 22, Open);
        k.Buildings.Street(avenue[2], avenue[3], 4, 4, 23, Open);
        k.Props.LampsAlong(5, 20, avenue);
        k.Buildings.Building("Shelter", V(60, 212), new Vector3(16, 6, 10), k.Pastel(2), BuildingStyle.Shelter);
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var goal = Zones.GoalZone(root, "GoalZone2", Goal, rotatetarget: Required(root, "Shelter"), vehicle: true);
        Rideables.Van(root, "Van2", VanStart, 0, goal.Transform.Find("BeaconTop"));
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        MoverKit.CrashCar(root, "RecklessCar", new Vector3(100, 0.6f, 140), new Vector3(68.5f, 0.6f, 140), new Vector3(67, 2.5f, 140),
            new Vector3(60, 1, 112), refs.NoButton);
    }
}
