using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Funfair: the midway between the stalls, the rides, the Giant Mirror booth and the Haunted House by the exit.</summary>
public sealed class Level13 : LevelContent
{
    /// <summary>Centre of the zone in front of the burning popcorn cart.</summary>
    public static readonly Vector3 FireZone = new(0, 1, 45);
    /// <summary>The popcorn cart on fire; its blocker closes the midway until the fire is out.</summary>
    public static readonly Vector3 PopcornCart = new(0, 0, 50);
    public static readonly FirePlan Fire = new(FireZone, PopcornCart, FireScale: 1.3f, FacingYaw: 0, Blocker: new Vector3(6, 3, 1), Dog: false);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        Flat(FireZone),
        new Vector3(0, 0, 110),
        new Vector3(0, 0, 145),
        new Vector3(14, 0, 150),
        new Vector3(14, 0, 178),
        new Vector3(0, 0, 184),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 13,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 75,
        Objective: "A puppy is stuck on the roof of the Haunted House! Put out the popcorn fire, grow tall in the Giant Mirror, then lift the puppy down and take it to the gate.",
        Goal: new Vector3(0, 3, 184),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(-70, 70, -10, 192, k.Grass);
        k.FenceRect(-70, 70, -10, 190, -4, 4);
        k.Path(6, k.Sand, V(0, -10), V(0, 146));
        k.Path(LevelKit.FootpathWidth, k.Sand, V(0, 146), V(14, 150), V(14, 178), V(0, 184), V(0, 190));
        // stalls stand shoulder to shoulder, so the popcorn fire really closes the midway
        for (float z = 21.5f; z < 100; z += 3f)
        {
            k.Stall(-6, z, (int)z, -90f, 3, 3, 3);
            k.Stall(6, z, (int)z + 1, 90f, 3, 3, 3);
        }
        // rope barriers between the midway's edge and the stall fronts at the fire
        foreach (var sx in new[] { -1f, 1f })
        {
            k.Decor(new Vector3(sx * 3.2f, 0.5f, 50), new Vector3(0.15f, 1, 0.15f), KitColors.Metal);
            k.Decor(new Vector3(sx * 4.4f, 0.5f, 50), new Vector3(0.15f, 1, 0.15f), KitColors.Metal);
            k.Decor(new Vector3(sx * 3.8f, 0.8f, 50), new Vector3(1.4f, 0.08f, 0.08f), Color.FromHex("#D62828"));
            k.WallCollider(new Vector3(sx * 3.8f, 0.75f, 50), new Vector3(1.6f, 1.5f, 0.3f));
        }
        k.Prop(Rides.FerrisWheel(k.Scenery, 22), new Vector3(-40, 12, 80));
        k.WallCollider(new Vector3(-40, 6, 80), new Vector3(8, 12, 3));
        k.Prop(Rides.WhirlRide(k.Scenery), new Vector3(35, 0.3f, 30));
        k.WallCollider(new Vector3(35, 0.6f, 30), new Vector3(8, 1.2f, 8));
        k.Prop(Rides.SwingShip(k.Scenery, 6), new Vector3(40, 6, 80));
        k.WallCollider(new Vector3(40, 3, 80), new Vector3(4, 6, 12));
        k.SolidProp(Rides.PrizeWheel(k.Scenery), new Vector3(-10, 0, 17));
        // the Giant Mirror: a booth open to the south, with the mirror on its back wall
        k.Wall(new Vector3(0, 2, 111.9f), new Vector3(4, 4, 0.2f), k.Pastel(3));
        k.Wall(new Vector3(-1.9f, 2, 110), new Vector3(0.2f, 4, 4), k.Pastel(3));
        k.Wall(new Vector3(1.9f, 2, 110), new Vector3(0.2f, 4, 4), k.Pastel(3));
        k.Decor(new Vector3(0, 4.1f, 110), new Vector3(4.4f, 0.2f, 4.4f), KitColors.Roof);
        k.Decor(new Vector3(0, 2.2f, 111.75f), new Vector3(2.6f, 3, 0.05f), Color.FromHex("#CFE8F5"));
        k.HauntedHouse(new Vector3(0, 3, 156), new Vector3(20, 6, 18));
        // the exit arch over the way out
        k.Wall(new Vector3(-4, 3, 188), new Vector3(0.8f, 6, 0.8f), KitColors.White);
        k.Wall(new Vector3(4, 3, 188), new Vector3(0.8f, 6, 0.8f), KitColors.White);
        k.Decor(new Vector3(0, 6.3f, 188), new Vector3(9, 0.8f, 0.6f), Color.FromHex("#E63946"));
        k.LampsAlong(4.5f, 20, V(0, 0), V(0, 146));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs) =>
        FireSpot.Build(context.Root, Fire, refs.Gm, refs.PlayCanvas);

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        Ambience.Spin(Required(root, "FerrisWheel").Transform.Find("Rim")!.GameObject, 0, 0, 1);
        Ambience.Turn(Required(root, "WhirlRide").Transform.Find("Disc")!.GameObject);
        Ambience.Swing(Required(root, "SwingShip").Transform.Find("Pivot")!.GameObject, 0, -45, 45, 40);
        var prize = Required(root, "PrizeWheel").Transform.Find("Wheel")!.GameObject;
        Ambience.Live(prize);
        prize.AddComponent<ImageRotator>().MoveDirectionSpeed = 90;
        foreach (var (x, z) in new[] { (-9f, 25f), (9f, 60f), (-9f, 95f), (9f, 120f) }) Ambience.Balloons(root, new Vector3(x, 0, z), x > 0);
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -2 : 2;
            float z0 = 58 + i * 3, z1 = 100 - i * 3;
            MoverKit.Bystander(root, i, new Vector3(x, 0, i % 2 == 0 ? z0 : z1), new Vector3(x, 0, i % 2 == 0 ? z1 : z0));
        }
        if (Optional(root, "RoofPup") is { } pup && pup.GetComponent<barkdelay>() == null) Ambience.Barking(pup);
    }
}
