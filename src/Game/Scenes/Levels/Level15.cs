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

/// <summary>
/// Garden Fetch: a fenced garden with the swing tree, the hen run and the owner's bench. The dog paws the red ball
/// out from under the swing and carries it to the owner.
/// </summary>
public sealed class Level15 : LevelContent<NoParts>
{
    /// <summary>Where the ball lies under the swing: the dog's first look-at marker.</summary>
    public static readonly Vector3 BallSpot = new(-12, 0.15f, 30);
    /// <summary>Centre of the paw zone, on the ball.</summary>
    public static readonly Vector3 BallZone = new(-12, 1, 30);
    public static readonly Vector3 Goal = new(10, 1.5f, 54);
    public static readonly Vector3 Bench = new(10, 0, 57);
    private static readonly Vector3 SwingTree = new(-14, 0, 32);
    /// <summary>The lawn inside the picket fence; the house stands across its south side.</summary>
    public static readonly Area Lawn = X(-30, 30) * Z(-10, 70);
    /// <summary>The fenced hen run, its gate on the south side.</summary>
    private static readonly Area HenRun = X(16, 24) * Z(36, 44);

    // How far the seated owner's parts sink from the standing pose.
    private const float SeatDrop = 0.42f;
    public const string BallZoneName = "BallZone";

    public override LevelSpec Spec { get; } = new(
        Number: 15,
        Kind: ControlKind.Dog, DogTarget: 0,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 35,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(BallZone),
            Auto.Press(Auto.ZoneButton(BallZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(Goal)),
        IntroBack: 3.5f);   // the house stands 4 m behind the start: the last view stays in the garden

    protected override NoParts BuildLayout(LevelKit k)
    {
        Garden.Lay(k, X(-36, 36) * Z(-16, 76), Lawn, k.Pastel(1));
        foreach (var bed in new[] { V(-18, 5), V(18, 5), V(-22, 55), V(-5, 62) }) k.Props.SolidProp(Scenery.FlowerBed(k.Scenery), new Vector3(bed.X, 0, bed.Y));
        k.Nature.Tree(V(SwingTree.X, SwingTree.Z));
        k.Terrain.WallCollider(SwingTree + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 0.4f));
        // the swing's branch, reaching from the crown out over the rope's pivot
        k.Terrain.Decor(new Vector3(-13, 4.1f, 30.5f), new Vector3(2.4f, 0.25f, 0.25f), KitColors.DarkWood);
        k.Fences.FenceRect(HenRun, X(18.5f, 21.5f));
        k.Terrain.Decor(new Vector3(22, 0.6f, 42.5f), new Vector3(1.6f, 1.2f, 1.4f), KitColors.Wood, KitColors.Roof);
        k.Props.Bench(Bench);
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -3.5f), V(0, 20), V(Bench.X, Bench.Z - 2));
        k.Nature.Trees(V(22, 60), V(-24, 14), V(25, 20));
        return default;
    }

    protected override void AddPlay(Transform root, NoParts layout, GameplayRefs refs)
    {
        var ball = Characters.Ball(root, "Ball");
        ball.Transform.LocalPosition = BallSpot;

        // The owner sits on the bench, facing back over the garden (the backrest is on the +z side).
        var owner = Characters.Person(root, 3, "Owner", withCarriedPup: false);
        owner.Transform.LocalPosition = Bench + new Vector3(0, 0, 0.05f);
        owner.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Characters.PoseSeatedOn(owner, SeatDrop);

        var goal = Zones.GoalZone(root, "GoalZone15", Goal, rotatetarget: owner, gated: true);
        Zones.PawZone(root, BallZoneName, BallZone, refs.PlayCanvas, new[] { refs.Mouth.Ball, goal.Zone }, new[] { ball });
    }

    protected override void AddMovers(Transform root, NoParts layout, GameplayRefs refs)
    {
        var swing = Ambience.Hanging(root, "RopeSwing", new Vector3(BallSpot.X, 4, BallSpot.Z), 2.8f, new Vector3(0.9f, 0.1f, 0.4f), KitColors.Wood);
        Ambience.Swing(swing, 0, -25, 25, 30);
        Ambience.Flock(root, Animal.Hen, "peck", new Vector2(18, 38), new Vector2(21, 41), new Vector2(19, 43));
        Ambience.BarkingDog(root, "NeighbourDog", new Vector3(Lawn.X.To - 2, 0, 12), -90);
        Ambience.Sunburst(root, new Vector3(Bench.X, 2.5f, Bench.Z + 2.5f), 60);
    }
}
