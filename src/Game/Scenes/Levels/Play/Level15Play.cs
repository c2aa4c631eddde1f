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
    private const float SeatDrop = 0.42f;

    public static void Build(LevelBuildContext ctx, GameplayRefs refs)
    {
        var root = ctx.Root;
        var ball = Characters.Ball(root, "Ball");
        ball.Transform.LocalPosition = BallSpot;

        // The owner sits on the layout's bench, facing back over the garden (the backrest is on the +z side).
        var owner = Characters.Person(root, 3, "Owner", withCarriedPup: false);
        owner.Transform.LocalPosition = BenchAt + new Vector3(0, 0, 0.05f);
        owner.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Characters.PoseSeated(owner);
        foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            owner.Transform.Find(part)!.LocalPosition += new Vector3(0, -SeatDrop, 0);

        var goal = Zones.GoalZone(root, "GoalZone15", GoalAt, rotatetarget: owner, gated: true);
        var carried = refs.Gm.Dog.Transform.Find("Head/Mouth/Ball")?.GameObject
            ?? throw new InvalidOperationException("The dog has no Head/Mouth/Ball to carry");
        Zones.PawZone(root, "BallZone", BallZoneAt, refs.PlayCanvas, new[] { carried, goal.GameObject }, new[] { ball });
    }
}
