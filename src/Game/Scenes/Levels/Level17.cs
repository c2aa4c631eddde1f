using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Junkyard: lanes between wrecks and tyres, the crane, the crate and the gate out.</summary>
public sealed class Level17 : LevelContent
{
    /// <summary>The dog looks at the rope end that opens the crate.</summary>
    public static readonly Vector3 RopeEnd = new(15, 0.3f, 66);
    /// <summary>Centre of the tug zone, just short of the rope end.</summary>
    public static readonly Vector3 CrateZone = new(15, 1, 64);
    public static readonly Vector3 Crate = new(15, 0.75f, 70);
    /// <summary>Where the freed puppy steps out, in front of the crate door.</summary>
    public static readonly Vector3 FreedPupSpot = new(15, 0, 68);
    public static readonly Vector3 Goal = new(-30, 1.5f, 100);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 40),
        Flat(CrateZone),
        new Vector3(-10, 0, 80),
        Flat(Goal),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 17,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 50,
        Objective: "A puppy is trapped in a crate! Tug the rope to open it, then lead the puppy out through the junkyard gate.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.WalkTo(0, 40),
        Auto.WalkTo(CrateZone),
        Auto.Press(Auto.ZoneButton("CrateZone")),
        Auto.Wait(2.2f),
        Auto.WalkTo(-10, 80),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-50, 50) * Z(-10, 110), MeshBuilder.Shade(k.Mud, 1.3f));
        k.Props.Fence(V(-50, -10), V(50, -10), KitColors.Metal);
        k.Props.Fence(V(-50, -10), V(-50, 110), KitColors.Metal);
        k.Props.Fence(V(50, -10), V(50, 110), KitColors.Metal);
        k.Props.Fence(V(-50, 110), V(-34, 110), KitColors.Metal);
        k.Props.Fence(V(-26, 110), V(50, 110), KitColors.Metal);
        k.Paths.Path(LevelKit.FootpathWidth, LevelKit.Gravel, V(0, -8), V(0, 40), V(15, 62), V(-10, 80), V(-30, 100), V(-30, 110));
        // wrecks and tyres make the lanes; gaps stay open where the cat's round crosses them
        static bool Open(Vector2 p) => MathF.Abs(p.Y - 20) < 4 || MathF.Abs(p.Y - 60) < 4 || (p.X > 8 && p.X < 22 && p.Y > 56 && p.Y < 76) || p.Y > 96;
        k.Props.WreckLane(5, 7, Open, V(0, 0), V(0, 40), V(15, 62));
        k.Props.WreckLane(5, 7, Open, V(15, 62), V(-10, 80), V(-30, 100));
        // the crane: mast, jib out over the yard, and a counterweight
        k.Terrain.Wall(new Vector3(30, 7, 50), new Vector3(1, 14, 1), Color.FromHex("#F2C14E"));
        k.Draw.Beam(new Vector3(22, 14, 50), new Vector3(38, 14, 50), 0.6f, Color.FromHex("#F2C14E"));
        k.Terrain.Decor(new Vector3(37, 13.2f, 50), new Vector3(2, 1, 1), LevelKit.Concrete);
        CrateWithDoor(k, Crate, "");
        // the gate out, with its sign on two posts
        k.Terrain.Wall(new Vector3(-32.5f, 2, 106), new Vector3(0.3f, 4, 0.3f), KitColors.DarkWood);
        k.Terrain.Wall(new Vector3(-27.5f, 2, 106), new Vector3(0.3f, 4, 0.3f), KitColors.DarkWood);
        k.Terrain.Decor(new Vector3(-30, 3, 106), new Vector3(5, 1, 0.2f), Color.FromHex("#E9C46A"));
        k.Finish();
    }

    /// <summary>
    /// The crate the tug opens: CrateDoor (closed, hidden by the tug) and CrateOpen (swung back, hidden until then),
    /// with the rope from the door latch to the rope end in front.
    /// </summary>
    internal static void CrateWithDoor(LevelKit k, Vector3 at, string suffix)
    {
        var crate = Scenery.Crate(k.Scenery);
        k.Props.Prop(crate, at);
        var door = crate.Transform.Find("Door")!.GameObject;
        door.Name = "CrateDoor" + suffix;
        k.Props.Switchable(door, new Vector3(0, 0, -0.96f), Vector3.Zero, wall: false);
        k.Terrain.WallCollider(at + new Vector3(0, 0, 0.05f), new Vector3(2, 1.5f, 1.9f));
        // swung 100° out on its left hinge
        k.Props.Switchable(Scenery.CrateDoor(crate.Transform, "CrateOpen" + suffix), new Vector3(-1.17f, 0, -1.94f), Vector3.Zero, yaw: 100f, active: false, wall: false);
        // the rope from the door's latch along the ground to its end
        var latch = at + new Vector3(0.8f, -0.2f, -1.02f);
        var end = new Vector3(at.X, 0.05f, at.Z - 4);
        k.Draw.Beam(latch, end, 0.06f, Color.FromHex("#C9A36A"));
        k.Draw.Sphere(end, 0.1f, 6, Color.FromHex("#C9A36A"));
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var gm = refs.Gm;
        var trapped = Ambience.Puppy(root, "TrappedPup", Crate + new Vector3(0, -0.75f, 0.1f), 180, "shiver", barks: true, skin: 1);
        var freed = MoverKit.FollowPup(root, "FreedPup", FreedPupSpot, gm.Dog.Transform, skin: 1);
        var goal = Zones.GoalZone(root, "GoalZone17", Goal, rotatetarget: freed, gated: true);
        Zones.PawZone(root, "CrateZone", CrateZone, refs.PlayCanvas,
            new[] { Required(root, "CrateOpen"), freed, goal.GameObject }, new[] { Required(root, "CrateDoor"), trapped });
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var hook = Ambience.Hanging(root, "CraneHook", new Vector3(30, 13.6f, 50), 6f, new Vector3(0.6f, 0.8f, 0.3f), KitColors.Metal);
        Ambience.Swing(hook, 2, -20, 20, 15);
        var cat = Ambience.Animal(root, Animal.Cat, "walk", new Vector3(-20, 0, 20), 90, "YardCat");
        MoverKit.Patrol(cat, root, 3f, new Vector3(-20, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 60), new Vector3(-20, 0, 60));
    }
}
