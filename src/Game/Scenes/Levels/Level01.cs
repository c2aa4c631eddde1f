/*
 * Builds a bike level in which one list of bends shapes both the sand path and the autopilot's
 * ride, so the two stay together when a bend moves. BuildLayout lays the scenery and returns the
 * two objects needed later: AddPlay turns the goal zone to the shelter, and AddMovers spins the
 * windmill's blades.
 */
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

/// <summary>First Ride: a tree-lined bike path across the meadow, past the cow field and the windmill, to the shelter.</summary>
public sealed class Level01 : LevelContent<Level01.Layout>
{
    public static readonly Vector3 BikeStart = new(0, 0.5f, 0);
    public static readonly Vector3 Goal = new(0, 1.5f, 192);
    public static readonly Area Meadow = X(-60, 60) * Z(-10, 210);
    /// <summary>The bike path's bends between the start and the shelter.</summary>
    public static readonly Vector2[] Bends = [V(0, 60), V(20, 90), V(20, 120), V(0, 150)];
    /// <summary>The fenced field where the cows graze.</summary>
    public static readonly Area CowField = X(25, 55) * Z(20, 70);

    /// <summary>
    /// The route omits the path's first point, z -8, because that lies behind the spawn at z 0.
    /// </summary>
    public override LevelSpec Spec { get; } = new(
        Number: 1,
        Kind: ControlKind.Bike,
        Spawn: BikeStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Goal: Goal,
        Autopilot: Auto.Route([.. Auto.RideAlong(9f, Bends), Auto.RideTo(Goal)]));

    public readonly record struct Layout(GameObject Shelter, Windmill Mill);

    protected override Layout BuildLayout(LevelKit k)
    {
        // Runs from 8 m behind the start to z 200, inside the meadow's -10 to 210; the goal at z
        // 192 lies 8 m before its end.
        Vector2[] path = [V(0, -8), .. Bends, V(0, 200)];
        k.Terrain.Ground(Meadow, k.Grass);
        k.Terrain.Boundary(Meadow);
        k.Paths.Path(LevelKit.BikePathWidth, k.Sand, path);
        k.Nature.TreesAlong(6, 15, path);
        k.Fences.FenceRect(CowField);
        var mill = k.Props.Windmill(V(-30, 110));
        var shelter = k.Buildings.Building("Shelter", V(0, 205), new Vector3(14, 5, 10), k.Pastel(1), BuildingStyle.Shelter);
        k.Nature.Trees(V(-40, 30), V(-45, 60), V(-35, 150), V(40, 100), V(45, 160), V(-50, 185), V(35, 190));
        return new Layout(shelter, mill);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        // The goal zone comes first because the bike is built with its Top.
        var goal = Zones.GoalZone(root, "GoalZone1", Goal, rotatetarget: layout.Shelter, vehicle: true);
        Rideables.Bike(root, "Bike1", BikeStart, 0, goal.Top);
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        Ambience.Spin(layout.Mill.Blades, 0, 0, 4);
        // These x, z pairs are typed by hand inside CowField (x 25 to 55, z 20 to 70), so moving
        // the field means moving them too.
        Ambience.Flock(root, Animal.Cow, "graze", new Vector2(32, 30), new Vector2(45, 38), new Vector2(36, 55), new Vector2(48, 62));
    }
}
