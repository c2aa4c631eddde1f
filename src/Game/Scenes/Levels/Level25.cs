using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Toy Boat: the lawn with the boathouse and jetty, and the lake with its island.</summary>
public sealed class Level25 : LevelContent
{
    /// <summary>The dog looks at the boathouse window the dog barks at.</summary>
    public static readonly Vector3 BoathouseWindow = new(8, 3, 32);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(6, 0, 29),
        new Vector3(0, 0.2f, 43),
        new Vector3(0, 0, 60),
        new Vector3(0, 0, 87),
        new Vector3(-6, 0, 60),
        new Vector3(-6, 0, 45),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 25,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 55,
        Objective: "A puppy is stuck on the island! Bark at the boathouse to get the toy boat, then steer it to the island and bring the puppy back.",
        Goal: new Vector3(-6, 1, 45),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(-50, 50, -10, 35, k.Grass);
        k.DeepWater(-50, 50, 35, 120, Sides.West | Sides.East | Sides.North);
        // the lawn's edge is walled for the boat, except where the jetty reaches out
        k.HiddenSolid(new Vector3(-26, 0.8f, 35.5f), new Vector3(49, 2, 1));
        k.HiddenSolid(new Vector3(26, 0.8f, 35.5f), new Vector3(49, 2, 1));
        k.Building("Boathouse", new Vector3(9, 2.5f, 35), new Vector3(8, 5, 6), KitColors.Wood, BuildingStyle.Cabin);
        k.Deck("Jetty", new Vector3(0, 0.2f, 38), new Vector3(3, 0.3f, 8));
        LevelKit.Solidify(k.Switchable(Vehicles.ToyBoat(k.Scenery, "ParkedBoat"), new Vector3(0, 0.2f, 43), Vector3.Zero, wall: false), 1f);
        k.Island(0, 95, 16, 0.5f, k.Grass);
        k.Tree(2, 99);
        foreach (var (x, z) in new[] { (-10f, 65f), (12f, 75f) })
        {
            for (int i = 0; i < 9; i++)
                k.Draw.Cylinder(new Vector3(x - 1 + (i % 3), -0.2f, z - 1 + i / 3), 0.06f, 0.04f, 1.6f + (i % 2) * 0.4f, 4, Color.FromHex("#6A8F3A"));
            k.Draw.Disc(new Vector3(x + 2.4f, 0.02f, z + 0.5f), 0.7f, 8, Color.FromHex("#5C9E4A"));
            k.Draw.Disc(new Vector3(x - 2.2f, 0.02f, z - 0.8f), 0.6f, 8, Color.FromHex("#5C9E4A"));
            k.WallCollider(new Vector3(x, 0.6f, z), new Vector3(3, 1.6f, 3));
        }
        k.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(6, 29));
        foreach (var (x, z) in new[] { (-30f, 5f), (-20f, 25f), (30f, 10f), (40f, 28f) }) k.Tree(x, z);
        k.Finish();
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        Ambience.Flock(root, Animal.Duck, "swim", new Vector2(-25, 60), new Vector2(20, 90), new Vector2(-30, 105));
        if (Optional(root, "ToyBoat") is { } boat)
        {
            Transform lead = boat.Transform;
            for (int i = 0; i < 3; i++)
            {
                var duckling = Ambience.Animal(root, Animal.Duckling, "swim", new Vector3(-2 - i * 1.5f, 0.1f, 41), 0, "Duckling" + i);
                var follow = duckling.AddComponent<FollowObject>();
                follow.mTarget = lead;
                follow.Speed = 4f;
                follow.distance = 1.5f;
                lead = duckling.Transform;
            }
        }
    }
}
