using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Park Dash: the park race track to the finish arch and the treat bowl.</summary>
public sealed class Level20 : LevelContent
{
    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 92),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 20,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 30,
        Objective: "Race the three park dogs to the treat bowl! Tap Right and Left in turn, as fast as you can.",
        Goal: new Vector3(1.5f, 1, 87),
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.Alternate(Auto.RaceRight, Auto.RaceLeft, 0.4f));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-20, 20) * Z(-20, 110), k.Grass);
        k.Terrain.Decor(new Vector3(2, 0.02f, 45), new Vector3(14, 0.04f, 130), k.Sand);
        for (float z = -16; z < 106; z += 6)
        {
            k.Props.SolidProp(Scenery.FlowerBed(k.Scenery, 1.6f, 1f), new Vector3(-6.2f, 0, z));
            k.Props.SolidProp(Scenery.FlowerBed(k.Scenery, 1.6f, 1f), new Vector3(10.2f, 0, z));
        }
        foreach (var z in new[] { 20f, 45f, 70f }) k.Props.Prop(Effects.Bunting(k.Scenery, 16), new Vector3(-6, 0, z));
        k.Props.Prop(Effects.FinishArch(k.Scenery, 16), new Vector3(1.5f, 0, 88));
        k.Props.Trees(V(-15, -10), V(-15, 25), V(-15, 60), V(-15, 95), V(16, 5), V(16, 40), V(16, 75), V(16, 104));
        k.Finish();
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        foreach (var (x, z) in new[] { (-11f, 30f), (13f, 55f), (-11f, 80f), (14f, 86f) }) Ambience.Balloons(root, new Vector3(x, 0, z), x > 0);
    }
}
