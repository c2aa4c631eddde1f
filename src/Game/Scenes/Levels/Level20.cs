/*
 * Sets up a straight race whose goal, autopilot target and arch come from RaceCourse, so moving
 * the finish there moves them without edits here. The scenery is placed by hand around a track
 * centred on x = 2 and does not follow.
 */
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

/// <summary>Park Dash: the park race track to the finish arch and the treat bowl.</summary>
public sealed class Level20 : LevelContent<NoParts>
{

    public override LevelSpec Spec { get; } = new(
        Number: 20,
        Kind: ControlKind.DogRunner, Region: LevelRegion.S, DogTarget: 4,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 30,
        Goal: RaceCourse.Finish,
        Autopilot: Auto.Route(
            Auto.Alternate(Auto.RaceRight, Auto.RaceLeft, 0.4f).Through(RaceCourse.HeroTarget)));

    protected override NoParts BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-20, 20) * Z(-20, 110), k.Grass);
        // Centre plus or minus half the size gives x -5 to 9 and z -20 to 110, the ground's full
        // length.
        k.Terrain.Decor(new Vector3(2, 0.02f, 45), new Vector3(14, 0.04f, 130), k.Sand);
        // The last pair stands at z = 104, as 110 fails the test; bed centres lie 1.2 m outside
        // the sand's edges.
        for (float z = -16; z < 106; z += 6)
        {
            k.Props.SolidProp(Scenery.FlowerBed(k.Scenery, 1.6f, 1f), new Vector3(-6.2f, 0, z));
            k.Props.SolidProp(Scenery.FlowerBed(k.Scenery, 1.6f, 1f), new Vector3(10.2f, 0, z));
        }
        foreach (var z in new[] { 20f, 45f, 70f }) k.Props.Prop(Effects.Bunting(k.Scenery, 16), new Vector3(-6, 0, z));
        RaceCourse.Arch(k);
        k.Nature.Trees(V(-15, -10), V(-15, 25), V(-15, 60), V(-15, 95), V(16, 5), V(16, 40), V(16, 75), V(16, 104));
        return default;
    }

    protected override void AddMovers(Transform root, NoParts layout, GameplayRefs refs)
    {
        // The flag is true for the two at x = 13 and 14, false for those at -11.
        foreach (var p in new[] { V(-11, 30), V(13, 55), V(-11, 80), V(14, 86) }) Ambience.Balloons(root, p, p.X > 0);
    }
}
