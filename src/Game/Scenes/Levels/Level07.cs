using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Ride and Wade: the bike rack, the park path, and the stream the rider wades across to the owner.</summary>
public sealed class Level07 : LevelContent
{
    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 18),
        new Vector3(0, 0, 60),
        new Vector3(-25, 0, 100),
        new Vector3(-25, 0, 139),
        new Vector3(-20, 0, 156),
        new Vector3(-20, 0, 183),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 7,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 55,
        Objective: "Grab a bike from the rack and ride to the stream. Then wade across, pick up the stranded puppy and carry it to its owner.",
        Goal: new Vector3(-20, 1.5f, 183),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        var path = new[] { V(0, 21), V(0, 60), V(-25, 100), V(-25, 141) };
        k.Ground(-60, 60, -10, 146, k.Grass);
        k.Ground(-60, 60, 170, 210, k.Grass);
        k.WadeWater(-60, 60, 146, 170);
        k.Path(LevelKit.FootpathWidth, k.Sand, V(0, -2), V(0, 21));
        k.Path(LevelKit.BikePathWidth, k.Sand, path);
        k.TreesAlong(7, 18, path);
        // the bike rack behind the parked bike
        k.Decor(new Vector3(0, 0.4f, 22), new Vector3(3, 0.08f, 0.08f), KitColors.Metal);
        foreach (var x in new[] { -1.4f, -0.5f, 0.5f, 1.4f }) k.Decor(new Vector3(x, 0.2f, 22), new Vector3(0.06f, 0.4f, 0.06f), KitColors.Metal);
        k.Switchable(Vehicles.Bike(k.Scenery, 0, "ParkedBike", withRider: false), new Vector3(0, 0.5f, 21), Vector3.Zero, wall: false);
        k.Switchable(Vehicles.Bike(k.Scenery, 0, "ParkedBike2", withRider: false), new Vector3(-28, 0.5f, 140), Vector3.Zero, active: false, wall: false);
        // the puppy's flat rock and stepping stones across the stream
        k.Draw.Cylinder(new Vector3(-20, 0, 158), 0.75f, 0.7f, 0.4f, 8, LevelKit.RockGrey);
        k.Slab(new Vector3(-20, 0.2f, 158), new Vector3(1.1f, 0.4f, 1.1f), LevelKit.RockGrey);
        for (float z = 148; z < 170; z += 3) k.Draw.Cylinder(new Vector3(-24 + (z % 2), 0, z), 0.5f, 0.45f, 0.36f, 7, LevelKit.RockGrey);
        k.Prop(Scenery.Bench(k.Scenery), new Vector3(-14, 0, 190), 180f);
        foreach (var (x, z) in new[] { (20f, 30f), (30f, 80f), (-40f, 50f), (25f, 130f), (-45f, 120f), (10f, 185f), (-35f, 195f), (35f, 200f) }) k.Tree(x, z);
        k.Finish();
    }
}
