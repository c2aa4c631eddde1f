using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Ride and Wade: the bike rack, the park path, and the stream the rider wades across to the owner.</summary>
public sealed class Level07 : LevelContent<Level07.Layout>
{
    /// <summary>The ride zone, on the parked bike in its rack, reaching out onto the path before it.</summary>
    public static readonly Vector3 RideZone = new(0, 1, 19.5f);
    public static readonly Vector3 BikeRack = new(0, 0.5f, 21);
    public static readonly Vector3 DismountZone = new(-25, 1, 139);
    public static readonly Vector3 SecondRack = new(-28, 0.5f, 140);
    public static readonly Vector3 StepOff = new(-25, 0, 143);
    public static readonly Vector3 PupRock = new(-20, 0.4f, 158);
    /// <summary>The pick zone round the puppy's rock, reaching out towards the way in.</summary>
    public static readonly Vector3 PupZone = new(-20, 1, 157);
    public static readonly Vector3 Owner = new(-20, 0, 186);
    public static readonly Vector3 Goal = new(-20, 1.5f, 183);
    /// <summary>The park path's bends from the rack, and its end by the stream, where the dismount zone takes the bike.</summary>
    public static readonly Vector2[] PathBends = [V(0, 60), V(-25, 100)];
    public static readonly Vector2 PathEnd = V(-25, 141);
    public const string RideZoneName = "RideZone", PupZoneName = "PupZone";
    /// <summary>The stream the rider wades across, from bank to bank of the park.</summary>
    public static readonly Area Stream = X(-60, 60) * Z(146, 170);

    public override LevelSpec Spec { get; } = new(
        Number: 7,
        Kind: ControlKind.OnFoot,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 55,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(RideZone),
            Auto.Press(Auto.ZoneButton(RideZoneName)),
            Auto.WaitUntil("the bike controls show", d => d.Gm.BikeCanvas.Enabled && d.Vehicle != null).From(BikeRack),
            Auto.RideTo(PathBends[0], arriveSpeed: 8f),
            Auto.RideTo(PathBends[1], arriveSpeed: 8f),
            Auto.RideTo(PathEnd, until: d => d.Vehicle == null),
            Auto.WaitUntil("the stick shows", d => Auto.StickShown(d) && d.Gm.Player.ActiveInHierarchy),
            Auto.WalkTo(PupZone).From(StepOff),
            Auto.Press(Auto.ZoneButton(PupZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(PupRock.X + 1.6f, PupRock.Z),   // round the rock the puppy sat on
            Auto.WalkTo(Goal)));

    /// <summary>The bike in the rack, and the second one the dismount leaves by the stream.</summary>
    public readonly record struct Layout(GameObject ParkedBike, GameObject ParkedBike2);

    protected override Layout BuildLayout(LevelKit k)
    {
        Vector2[] path = [V(BikeRack.X, BikeRack.Z), .. PathBends, PathEnd];
        k.Terrain.Ground(X(-60, 60) * Z(-10, Stream.Z.From), k.Grass);
        k.Terrain.Ground(X(-60, 60) * Z(Stream.Z.To, 210), k.Grass);
        k.Terrain.Boundary(X(-60, 60) * Z(-10, 210));
        // the park is fenced where its edge runs over land, so a walker stopped there sees what stops them
        k.Fences.Fence(V(-60, -10), V(60, -10));
        k.Fences.Fence(V(-60, 210), V(60, 210));
        foreach (var x in new[] { -60f, 60f })
        {
            k.Fences.Fence(V(x, -10), V(x, Stream.Z.From));
            k.Fences.Fence(V(x, Stream.Z.To), V(x, 210));
        }
        k.Water.Wade(Stream);
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -2), V(BikeRack.X, BikeRack.Z));
        k.Paths.Path(LevelKit.BikePathWidth, k.Sand, path);
        k.Nature.TreesAlong(7, 18, path);
        // the bike rack ahead of the parked bike: two bays either side of the slot the bike stands in (and rides
        // out through); the bays stop a walker, who could otherwise step up onto the low rail and stand in it
        foreach (var side in new[] { -1f, 1f })
        {
            k.Terrain.Decor(new Vector3(side * 0.975f, 0.4f, 22), new Vector3(1.05f, 0.08f, 0.08f), KitColors.Metal);
            k.Terrain.HiddenSolid(new Vector3(side * 0.975f, 0.5f, 22), new Vector3(1.1f, 1f, 0.2f));
        }
        foreach (var x in new[] { -1.4f, -0.5f, 0.5f, 1.4f }) k.Terrain.Decor(new Vector3(x, 0.2f, 22), new Vector3(0.06f, 0.4f, 0.06f), KitColors.Metal);
        // the parked bikes stop a walker (they go when the ride takes over, and their colliders with them)
        var parked = k.Props.Switchable(Vehicles.Bike(k.Scenery, 0, "ParkedBike", withRider: false), BikeRack, Vector3.Zero, wall: false);
        PropKit.Solidify(parked, 1.2f);
        var parked2 = k.Props.Switchable(Vehicles.Bike(k.Scenery, 0, "ParkedBike2", withRider: false), SecondRack, Vector3.Zero, active: false, wall: false);
        PropKit.Solidify(parked2, 1.2f);
        // the puppy's flat rock and stepping stones across the stream
        var rock = new Vector3(PupRock.X, 0, PupRock.Z);
        k.Draw.Cylinder(rock, 0.75f, 0.7f, PupRock.Y, 8, LevelKit.RockGrey);
        // the puppy's place: the walker picks it up from beside the rock, never climbs on and stands in it
        k.Terrain.HiddenSolid(rock + new Vector3(0, 0.6f, 0), new Vector3(1.4f, 1.2f, 1.4f));
        for (float z = Stream.Z.From + 2; z < Stream.Z.To; z += 3) k.Draw.Cylinder(new Vector3(-24 + (z % 2), 0, z), 0.5f, 0.45f, 0.36f, 7, LevelKit.RockGrey);
        k.Props.SolidProp(Scenery.Bench(k.Scenery), new Vector3(-14, 0, 190), 180f);
        k.Nature.Trees(V(20, 30), V(30, 80), V(-40, 50), V(25, 130), V(-45, 120), V(10, 185), V(-35, 195), V(35, 200));
        return new Layout(parked, parked2);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var gm = refs.Gm;
        var goal = Zones.GoalZone(root, "GoalZone7", Goal, gated: true);

        var owner = Characters.Person(root, 2, "Owner", withCarriedPup: false);
        owner.Transform.LocalPosition = Owner;
        owner.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        owner.AddComponent<lookAtChecks>().destination = gm.Player.Transform;

        // the coat of the puppy the walker carries (one carried pup serves every level), so it is this one in the arms
        var pup = Characters.Puppy(root, Characters.CarriedPupSkin, "Pup");
        pup.Transform.LocalPosition = PupRock;
        Ambience.Barking(pup);

        // The bike from the rack, ridden until the stream; it switches to the bike controls when it appears.
        var bike = Rideables.Bike(root, "RideBike7", BikeRack, 0, goal.Top).GameObject;
        bike.AddComponent<changecontrols>().intoBike = true;
        bike.SetActive(false);

        var stepOff = new GameObject("StepOff", root);
        stepOff.Transform.LocalPosition = StepOff;
        var dismount = new GameObject("DismountRig", root);
        var mover = dismount.AddComponent<PlayerPosChanger>();
        mover.newpos = stepOff;
        dismount.AddComponent<changecontrols>().intonothing = true;
        dismount.SetActive(false);

        Zones.PickZone(root, RideZoneName, RideZone, refs.PlayCanvas, "zone.ride", ClipKit.Find(ClipKit.Person, AnimNames.Mount)!, layout.ParkedBike,
            new[] { bike }, new[] { gm.Player, gm.Joystick, layout.ParkedBike });
        Zones.EventZone(root, "DismountZone", DismountZone, refs.NoButton, new[] { dismount, layout.ParkedBike2 }, new[] { bike },
            size: new Vector3(6, 2, 4));
        Zones.PickZone(root, PupZoneName, PupZone, refs.PlayCanvas, "zone.pick", ClipKit.Find(ClipKit.Person, AnimNames.PickUp)!, pup,
            new[] { refs.CarriedPup, goal.Zone }, new[] { pup });
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs) =>
        Ambience.Flock(root, Animal.Duck, "swim", new Vector2(-40, 152), new Vector2(-10, 163), new Vector2(15, 150), new Vector2(40, 160));
}
