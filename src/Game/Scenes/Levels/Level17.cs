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

/// <summary>Junkyard: lanes between wrecks and tyres, the crane, the crate and the gate out.</summary>
public sealed class Level17 : LevelContent<TrappedCrate>
{
    public static readonly Vector3 Crate = new(15, 0.75f, 70);
    /// <summary>The dog looks at the rope end that opens the crate.</summary>
    public static readonly Vector3 RopeEnd = TrappedCrate.RopeEndOf(Crate);
    /// <summary>Centre of the tug zone, just short of the rope end.</summary>
    public static readonly Vector3 CrateZone = TrappedCrate.ZoneOf(Crate);
    public static readonly Vector3 Goal = new(-30, 1.5f, 100);
    public static readonly Area Yard = X(-50, 50) * Z(-10, 110);
    /// <summary>The gate out of the yard, in the middle of the 8 m gap in its north fence.</summary>
    private static readonly Vector3 Exit = new(-30, 0, 106);
    private static readonly Vector3 Crane = new(30, 0, 50);
    /// <summary>The path's bends on the way to the crate and from it back to the gate.</summary>
    public static readonly Vector2 FirstBend = V(0, 40), BackBend = V(-10, 80);
    public const string CrateZoneName = "CrateZone";

    public override LevelSpec Spec { get; } = new(
        Number: 17,
        Kind: ControlKind.Dog, DogTarget: 2,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 50,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(FirstBend),
            Auto.WalkTo(CrateZone),
            Auto.Press(Auto.ZoneButton(CrateZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(BackBend),
            Auto.WalkTo(Goal)));

    protected override TrappedCrate BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(Yard, MeshBuilder.Shade(k.Mud, 1.3f));
        // the yard's metal fence, with the gate out in its north side
        k.Fences.Fence(V(Yard.X.From, Yard.Z.From), V(Yard.X.To, Yard.Z.From), KitColors.Metal);
        k.Fences.Fence(V(Yard.X.From, Yard.Z.From), V(Yard.X.From, Yard.Z.To), KitColors.Metal);
        k.Fences.Fence(V(Yard.X.To, Yard.Z.From), V(Yard.X.To, Yard.Z.To), KitColors.Metal);
        k.Fences.Fence(V(Yard.X.From, Yard.Z.To), V(Exit.X - 4, Yard.Z.To), KitColors.Metal);
        k.Fences.Fence(V(Exit.X + 4, Yard.Z.To), V(Yard.X.To, Yard.Z.To), KitColors.Metal);
        k.Paths.Path(LevelKit.FootpathWidth, LevelKit.Gravel, V(0, -8), FirstBend, V(Crate.X, 62), BackBend, V(Exit.X, 100), V(Exit.X, Yard.Z.To));
        // wrecks and tyres make the lanes; gaps stay open where the cat's round crosses them
        static bool Open(Vector2 p) => MathF.Abs(p.Y - 20) < 4 || MathF.Abs(p.Y - 60) < 4 || (p.X > 8 && p.X < 22 && p.Y > 56 && p.Y < 76) || p.Y > 96;
        k.Props.WreckLane(5, 7, Open, V(0, 0), FirstBend, V(Crate.X, 62));
        k.Props.WreckLane(5, 7, Open, V(Crate.X, 62), BackBend, V(Exit.X, 100));
        // the crane: mast, jib out over the yard, and a counterweight
        k.Terrain.Wall(new Vector3(Crane.X, 7, Crane.Z), new Vector3(1, 14, 1), Color.FromHex("#F2C14E"));
        k.Draw.Beam(new Vector3(Crane.X - 8, 14, Crane.Z), new Vector3(Crane.X + 8, 14, Crane.Z), 0.6f, Color.FromHex("#F2C14E"));
        k.Terrain.Decor(new Vector3(Crane.X + 7, 13.2f, Crane.Z), new Vector3(2, 1, 1), LevelKit.Concrete);
        var crate = TrappedCrate.Lay(k, Crate, "");
        // the gate out, with its sign on two posts
        k.Terrain.Wall(new Vector3(Exit.X - 2.5f, 2, Exit.Z), new Vector3(0.3f, 4, 0.3f), KitColors.DarkWood);
        k.Terrain.Wall(new Vector3(Exit.X + 2.5f, 2, Exit.Z), new Vector3(0.3f, 4, 0.3f), KitColors.DarkWood);
        k.Terrain.Decor(new Vector3(Exit.X, 3, Exit.Z), new Vector3(5, 1, 0.2f), Color.FromHex("#E9C46A"));
        return crate;
    }

    protected override void AddPlay(Transform root, TrappedCrate crate, GameplayRefs refs)
    {
        var pups = crate.Pups(root, "TrappedPup", "FreedPup", refs.Gm.Dog.Transform, skin: 1);
        var goal = Zones.GoalZone(root, "GoalZone17", Goal, rotatetarget: pups.Freed, gated: true);
        crate.TugZone(root, CrateZoneName, refs.PlayCanvas, pups, goal);
    }

    protected override void AddMovers(Transform root, TrappedCrate crate, GameplayRefs refs)
    {
        var hook = Ambience.Hanging(root, "CraneHook", new Vector3(Crane.X, 13.6f, Crane.Z), 6f, new Vector3(0.6f, 0.8f, 0.3f), KitColors.Metal);
        Ambience.Swing(hook, 2, -20, 20, 15);
        var round = new[] { V(-20, 20), V(20, 20), V(20, 60), V(-20, 60) };
        var cat = Ambience.Animal(root, Animal.Cat, "walk", new Vector3(round[0].X, 0, round[0].Y), 90, "YardCat");
        MoverKit.Patrol(cat, root, 3f, round);
    }
}
