using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Funfair: the midway between the stalls, the rides, the Giant Mirror booth and the Haunted House by the exit.</summary>
public sealed class Level13 : LevelContent<Level13.Layout>
{
    /// <summary>Centre of the zone in front of the burning popcorn cart.</summary>
    public static readonly Vector3 FireZone = new(0, 1, 45);
    /// <summary>The popcorn cart on fire; its blocker closes the midway until the fire is out.</summary>
    public static readonly Vector3 PopcornCart = new(0, 0, 50);
    public static readonly FirePlan Fire = new(FireZone, PopcornCart, FireScale: 1.3f, FacingYaw: 0, Blocker: new Vector3(6, 3, 1), Dog: false);

    /// <summary>The Giant Mirror's zone, inside its booth.</summary>
    public static readonly Vector3 MirrorZone = new(0, 1, 110);
    /// <summary>Where the mirror sets the walker down, three times as tall.</summary>
    public static readonly Vector3 GiantSpot = new(0, 0, 124);
    /// <summary>The puppy on the Haunted House roof, at its front edge (the front face is at z 147, the roof at y 6).</summary>
    public static readonly Vector3 RoofPup = new(0, 6.2f, 148);
    /// <summary>The pick zone at the roof's front edge under the puppy, high enough that only the giant reaches into it.</summary>
    public static readonly Vector3 RoofZone = new(0, 5.5f, 146);
    /// <summary>
    /// The way past the house's south-east corner (x 10, z 147): a straight walk from the roof zone to the back path
    /// would scrape it, so the giant steps east in front of the house first, 4 m clear of its side wall.
    /// </summary>
    public static readonly Vector3 HouseCorner = new(14, 0, 143);
    public static readonly Vector3 BackPath = new(14, 0, 178);
    public static readonly Vector3 Goal = new(0, 3, 184);
    public static readonly Vector3 GoalSize = new(6, 6, 4);
    /// <summary>The Haunted House, 20×6×18, stands across the midway's end with its front at z 147.</summary>
    public static readonly Vector3 HouseSize = new(20, 6, 18);
    public const float HouseFront = 147;
    public const string GiantRigName = "GiantRig", RoofZoneName = "RoofZone";

    public override LevelSpec Spec { get; } = new(
        Number: 13,
        Kind: ControlKind.OnFoot,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 75,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(FireZone),
            Auto.Press(Auto.FireButton),
            Auto.Wait(3.5f),
            Auto.WalkTo(MirrorZone, until: Auto.Showing(GiantRigName)),
            Auto.WaitUntil("the giant has the stick again", d => Auto.StickLive(d) && d.Object(GiantRigName)?.ActiveInHierarchy == true),
            // the mirror sets the giant down on its spot; from there into the pick zone, well short of the house front
            Auto.WalkTo(RoofZone.X, RoofZone.Z - 1, reach: 0.5f).From(GiantSpot),
            Auto.Press(Auto.ZoneButton(RoofZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(HouseCorner),
            Auto.WalkTo(BackPath),
            Auto.WalkTo(Goal)));

    public readonly record struct Layout(FerrisWheel Wheel, WhirlRide Whirl, SwingShip Ship, PrizeWheel Prize);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-70, 70) * Z(-10, 192), k.Grass);
        k.Fences.FenceRect(X(-70, 70) * Z(-10, 190), X(-4, 4));
        k.Paths.Path(6, k.Sand, V(0, -10), V(0, HouseFront - 1));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, HouseFront - 1), V(HouseCorner.X, 150), V(BackPath.X, BackPath.Z), V(0, 184), V(0, 190));
        // stalls stand shoulder to shoulder, so the popcorn fire really closes the midway
        for (float z = 21.5f; z < 100; z += 3f)
        {
            k.Buildings.Stall(V(-6, z), (int)z, -90f, 3, 3, 3);
            k.Buildings.Stall(V(6, z), (int)z + 1, 90f, 3, 3, 3);
        }
        // rope barriers between the midway's edge and the stall fronts at the fire
        foreach (var sx in new[] { -1f, 1f })
        {
            k.Terrain.Decor(new Vector3(sx * 3.2f, 0.5f, PopcornCart.Z), new Vector3(0.15f, 1, 0.15f), KitColors.Metal);
            k.Terrain.Decor(new Vector3(sx * 4.4f, 0.5f, PopcornCart.Z), new Vector3(0.15f, 1, 0.15f), KitColors.Metal);
            k.Terrain.Decor(new Vector3(sx * 3.8f, 0.8f, PopcornCart.Z), new Vector3(1.4f, 0.08f, 0.08f), Color.FromHex("#D62828"));
            k.Terrain.WallCollider(new Vector3(sx * 3.8f, 0.75f, PopcornCart.Z), new Vector3(1.6f, 1.5f, 0.3f));
        }
        var wheel = k.Rides.FerrisWheel(V(-40, 80), 22);
        var whirl = k.Rides.WhirlRide(V(35, 30));
        var ship = k.Rides.SwingShip(V(40, 80), 6);
        var prize = k.Rides.PrizeWheel(V(-10, 17));
        // the Giant Mirror: a booth open to the south, with the mirror on its back wall
        var booth = new Vector3(MirrorZone.X, 0, MirrorZone.Z);
        k.Terrain.Wall(booth + new Vector3(0, 2, 1.9f), new Vector3(4, 4, 0.2f), k.Pastel(3));
        k.Terrain.Wall(booth + new Vector3(-1.9f, 2, 0), new Vector3(0.2f, 4, 4), k.Pastel(3));
        k.Terrain.Wall(booth + new Vector3(1.9f, 2, 0), new Vector3(0.2f, 4, 4), k.Pastel(3));
        k.Terrain.Decor(booth + new Vector3(0, 4.1f, 0), new Vector3(4.4f, 0.2f, 4.4f), KitColors.Roof);
        k.Terrain.Decor(booth + new Vector3(0, 2.2f, 1.75f), new Vector3(2.6f, 3, 0.05f), Color.FromHex("#CFE8F5"));
        k.Buildings.HauntedHouse(new Vector3(0, HouseSize.Y / 2, HouseFront + HouseSize.Z / 2), HouseSize);
        // the exit arch over the way out
        k.Terrain.Wall(new Vector3(-4, 3, 188), new Vector3(0.8f, 6, 0.8f), KitColors.White);
        k.Terrain.Wall(new Vector3(4, 3, 188), new Vector3(0.8f, 6, 0.8f), KitColors.White);
        k.Terrain.Decor(new Vector3(0, 6.3f, 188), new Vector3(9, 0.8f, 0.6f), Color.FromHex("#E63946"));
        k.Props.LampsAlong(4.5f, 20, V(0, 0), V(0, HouseFront - 1));
        return new Layout(wheel, whirl, ship, prize);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var gm = refs.Gm;
        FireSpot.Build(root, Fire, gm, refs.PlayCanvas);

        // The gate's goal is tall enough for the giant; its beacon still stands on the ground.
        var goal = Zones.GoalZone(root, "GoalZone13", Goal, gated: true);
        goal.Box.Size = GoalSize;
        goal.Beacon.Transform.LocalPosition = new Vector3(0, -Goal.Y, 0);

        // The mirror: the walker marvels, then stands at the giant spot three times as tall, framed from further back.
        var anchor = new GameObject("GiantCamAnchor", gm.Player.Transform);
        var view = anchor.AddComponent<CameraValues>();
        (view.distance, view.height, view.angle) = (14f, 6f, 20f);
        anchor.SetActive(false);
        var spot = new GameObject("GiantSpot", root);
        spot.Transform.LocalPosition = GiantSpot;
        var rig = new GameObject(GiantRigName, root);
        var grow = rig.AddComponent<PlayerPosChanger>();
        grow.newpos = spot;
        grow.rescale = true;
        rig.SetActive(false);
        var sparkle = new GameObject("MirrorSparkle", root);
        sparkle.Transform.LocalPosition = new Vector3(0, 2, MirrorZone.Z);
        ParticlePresets.Emitter(sparkle.Transform, ParticlePresets.Sparkle, Vector3.Zero, Vector3.UnitY, 13, 1.2f);
        sparkle.SetActive(false);
        Zones.EventZone(root, "MirrorZone", MirrorZone, refs.NoButton, new[] { rig, anchor, sparkle }, Array.Empty<GameObject>(),
            anim: ClipKit.Find(ClipKit.Person, AnimNames.Amazed), size: Zones.PickSize);

        // The roof puppy, lifted down by the giant and carried to the gate.
        var pup = Characters.Puppy(root, Characters.CarriedPupSkin, "RoofPup");   // the coat of the one carried to the gate
        pup.Transform.LocalPosition = RoofPup;
        pup.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Ambience.Barking(pup);
        Zones.PickZone(root, RoofZoneName, RoofZone, refs.PlayCanvas, "zone.pick", ClipKit.Find(ClipKit.Person, AnimNames.PickUp)!, pup,
            new[] { refs.CarriedPup, goal.Zone }, new[] { pup }, markAt: new Vector3(RoofZone.X, 0, RoofZone.Z - 1.5f));   // on the ground where the giant stands
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        Ambience.Spin(layout.Wheel.Rim, 0, 0, 1);
        Ambience.Turn(layout.Whirl.Disc);
        Ambience.Swing(layout.Ship.Pivot, 0, -45, 45, 40);
        Ambience.Live(layout.Prize.Wheel);
        layout.Prize.Wheel.AddComponent<ImageRotator>().MoveDirectionSpeed = 90;
        foreach (var p in new[] { V(-9, 25), V(9, 60), V(-9, 95), V(9, 120) }) Ambience.Balloons(root, p, p.X > 0);
        // Each passer-by keeps a lane of its own, 0.9 m from the next: they have no bodies to step round each other.
        for (int i = 0; i < 6; i++)
        {
            float lane = 2.6f - 0.9f * (i / 2);
            float x = i % 2 == 0 ? -lane : lane;
            float z0 = 58 + i * 3, z1 = 100 - i * 3;
            var walker = MoverKit.Bystander(root, i, V(x, i % 2 == 0 ? z0 : z1), V(x, i % 2 == 0 ? z1 : z0));
            // A body of its own, so the walker who runs into a passer-by standing still is stopped beside it, not
            // inside it. Only this level's midway is walked alone: elsewhere bikes and the van pass among them.
            var body = walker.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var solid = walker.AddComponent<BoxCollider>();
            solid.Size = new Vector3(0.6f, 1.8f, 0.4f);
            solid.Center = new Vector3(0, 0.9f, 0);
        }
    }
}
