using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels.Play;

/// <summary>Garden Fetch: paw the red ball under the swing, then carry it to the owner on the bench.</summary>
internal static class Level15Play
{
    public static readonly Vector3 BallSpot = new(-12, 0.15f, 30);
    public static readonly Vector3 BallZoneAt = new(-12, 1, 28);
    public static readonly Vector3 GoalAt = new(10, 1.5f, 54);
    public static readonly Vector3 BenchAt = new(10, 0, 57);

    public static void Build(LevelBuildContext ctx, GameplayRefs refs)
    {
        var root = ctx.Root;
        var ball = Characters.Ball(root, "Ball");
        ball.Transform.LocalPosition = BallSpot;

        var owner = LevelPlay.FindOrBuild(ctx, "Owner", r =>
        {
            var bench = Scenery.Bench(r, "Bench");
            bench.Transform.LocalPosition = BenchAt;
            // The backrest is on the bench's +z side, so the seat faces back over the garden.
            var person = Characters.Person(r, 3, "Owner", withCarriedPup: false);
            person.Transform.LocalPosition = BenchAt + new Vector3(0, 0, 0.05f);
            person.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            Characters.PoseSeated(person);
            person.Transform.Find("LegL")!.LocalPosition += new Vector3(0, -0.42f, 0);
            person.Transform.Find("LegR")!.LocalPosition += new Vector3(0, -0.42f, 0);
            foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR" }) person.Transform.Find(part)!.LocalPosition += new Vector3(0, -0.42f, 0);
            return person;
        });

        var goal = Zones.GoalZone(root, "GoalZone15", GoalAt, rotatetarget: owner, gated: true);
        var carried = refs.Gm.Dog.Transform.Find("Head/Mouth/Ball")?.GameObject;
        var show = carried != null ? new[] { carried, goal.GameObject } : new[] { goal.GameObject };
        Zones.PawZone(root, "BallZone", BallZoneAt, refs.PlayCanvas, show, new[] { ball });
    }
}
