using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Garden Fetch: a fenced garden with the swing tree, the hen run and the owner's bench. The dog paws the red ball
/// out from under the swing and carries it to the owner.
/// </summary>
public sealed class Level15 : LevelContent
{
    /// <summary>Where the ball lies under the swing: the dog's first look-at marker.</summary>
    public static readonly Vector3 BallSpot = new(-12, 0.15f, 30);
    /// <summary>Centre of the paw zone, just short of the ball on the garden side.</summary>
    public static readonly Vector3 BallZone = new(-12, 1, 28);
    public static readonly Vector3 Goal = new(10, 1.5f, 54);
    public static readonly Vector3 Bench = new(10, 0, 57);
    private static readonly Vector3 SwingTree = new(-14, 0, 32);

    // How far the seated owner's parts sink from the standing pose.
    private const float SeatDrop = 0.42f;

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        Flat(BallZone),
        Flat(Goal),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 15,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 35,
        Objective: "Fetch the red ball from under the rope swing and bring it back to your owner on the bench.",
        Goal: Goal,
        Route: Way,
        IntroBack: 3.5f);   // the house stands 4 m behind the start: the last view stays in the garden

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.WalkTo(BallZone),
        Auto.Press(Auto.ZoneButton("BallZone")),
        Auto.Wait(2.2f),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-36, 36) * Z(-16, 76), k.Grass);
        k.Props.Fence(V(-30, -10), V(-7.2f, -10));
        k.Props.Fence(V(7.2f, -10), V(30, -10));
        k.Props.Fence(V(-30, 70), V(30, 70));
        k.Props.Fence(V(-30, -10), V(-30, 70));
        k.Props.Fence(V(30, -10), V(30, 70));
        k.Buildings.Building("House", V(0, -8), new Vector3(14, 6, 8), k.Pastel(1), BuildingStyle.House, 180f);
        foreach (var (x, z) in new[] { (-18f, 5f), (18f, 5f), (-22f, 55f), (-5f, 62f) }) k.Props.SolidProp(Scenery.FlowerBed(k.Scenery), new Vector3(x, 0, z));
        k.Props.Tree(V(SwingTree.X, SwingTree.Z));
        k.Terrain.WallCollider(SwingTree + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 0.4f));
        // the swing's branch, reaching from the crown out over the rope's pivot
        k.Terrain.Decor(new Vector3(-13, 4.1f, 30.5f), new Vector3(2.4f, 0.25f, 0.25f), KitColors.DarkWood);
        k.Props.FenceRect(X(16, 24) * Z(36, 44), X(18.5f, 21.5f));
        k.Terrain.Decor(new Vector3(22, 0.6f, 42.5f), new Vector3(1.6f, 1.2f, 1.4f), KitColors.Wood, KitColors.Roof);
        k.Props.Prop(Scenery.Bench(k.Scenery), Bench);
        k.Terrain.WallCollider(Bench + new Vector3(0, 0.5f, 0.1f), new Vector3(1.8f, 1, 0.6f));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -3.5f), V(0, 20), V(10, 55));
        k.Props.Trees(V(22, 60), V(-24, 14), V(25, 20));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var ball = Characters.Ball(root, "Ball");
        ball.Transform.LocalPosition = BallSpot;

        // The owner sits on the bench, facing back over the garden (the backrest is on the +z side).
        var owner = Characters.Person(root, 3, "Owner", withCarriedPup: false);
        owner.Transform.LocalPosition = Bench + new Vector3(0, 0, 0.05f);
        owner.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Characters.PoseSeated(owner);
        foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            owner.Transform.Find(part)!.LocalPosition += new Vector3(0, -SeatDrop, 0);

        var goal = Zones.GoalZone(root, "GoalZone15", Goal, rotatetarget: owner, gated: true);
        var carried = refs.Gm.Dog.Transform.Find("Head/Mouth/Ball")?.GameObject
            ?? throw new InvalidOperationException("The dog has no Head/Mouth/Ball to carry");
        Zones.PawZone(root, "BallZone", BallZone, refs.PlayCanvas, new[] { carried, goal.GameObject }, new[] { ball });
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var swing = Ambience.Hanging(root, "RopeSwing", new Vector3(-12, 4, 30), 2.8f, new Vector3(0.9f, 0.1f, 0.4f), KitColors.Wood);
        Ambience.Swing(swing, 0, -25, 25, 30);
        Ambience.Flock(root, Animal.Hen, "peck", new Vector2(18, 38), new Vector2(21, 41), new Vector2(19, 43));
        Ambience.BarkingDog(root, "NeighbourDog", new Vector3(28, 0, 12), -90);
        Ambience.Sunburst(root, new Vector3(10, 2.5f, 59.5f), 60);
    }
}
