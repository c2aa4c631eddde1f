using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Pier Gangplank: beach, shallows, the long pier and the pontoon beyond the gap.</summary>
public sealed class Level22 : LevelContent
{
    /// <summary>The dog looks at the cart that slides the gangplank.</summary>
    public static readonly Vector3 PierCart = new(4, 0.6f, 100);
    /// <summary>Centre of the push zone on the pier beside the cart.</summary>
    public static readonly Vector3 CartZone = new(2, 2, 100);
    /// <summary>The gangplank slides from its stowed place over the gap onto the pontoon.</summary>
    public static readonly Vector3 PlankStowed = new(0, 1.1f, 108), PlankAcross = new(0, 1.1f, 117);
    public const float PlankSpeed = 2f;
    public static readonly Vector3 Goal = new(0, 2.5f, 125);
    public static readonly Vector3 Pup = new(0, 1, 127);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 45),
        new Vector3(0, 1, 60),
        new Vector3(CartZone.X, 1, CartZone.Z - 1),
        new Vector3(Goal.X, 1, Goal.Z),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 22,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 50,
        Objective: "A puppy is stranded on the floating pontoon. Run to the end of the pier and push the cart to slide the gangplank across.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.WalkTo(0, 45),
        Auto.WalkTo(0, 60),
        Auto.WalkTo(CartZone.X, CartZone.Z - 1),
        Auto.Press(Auto.ZoneButton("CartZone")),
        Auto.Wait(2.2f),
        Auto.WaitUntil("the gangplank is across", Auto.Local("PlankMover", p => p.Z >= PlankAcross.Z - 0.05f)),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-50, 50) * Z(-10, 20), k.Sand);
        k.Terrain.Ground(X(-50, 50) * Z(20, 35), MeshBuilder.Shade(k.Sand, 0.85f));
        k.Water.Wade(X(-50, 50) * Z(20, 35), "Shallows");
        k.Terrain.Ground(X(-50, 50) * Z(35, 50), k.Sand);
        k.Water.Deep(X(-50, 50) * Z(50, 150), WaterKit.Sides.West | WaterKit.Sides.East | WaterKit.Sides.North);
        k.Terrain.Slope(X(-5, 5), new ZY(45, 0), new ZY(50, 1), KitColors.Wood);
        k.Props.Deck("Pier", new Vector3(0, 0.85f, 82), new Vector3(10, 0.3f, 64));
        k.Props.Railing(V(-5, 50), V(-5, 114), 1);
        k.Props.Railing(V(5, 50), V(5, 114), 1);
        k.Props.Deck("Pontoon", new Vector3(0, 0.75f, 125), new Vector3(8, 0.5f, 10));
        k.Props.SwitchableBox("GapBarrier", new Vector3(0, 1.5f, 114), new Vector3(10, 1, 0.15f), KitColors.White);
        k.Props.SwitchableBox("PlankStowed", PlankStowed, new Vector3(3, 0.2f, 8), KitColors.Wood, solid: false);
        // the cart the dog pushes, parked beside the plank
        k.Terrain.Wall(new Vector3(4, 1.6f, 100), new Vector3(1.6f, 0.8f, 2.2f), Color.FromHex("#2A9D8F"));
        k.Draw.CylinderX(new Vector3(4, 1.3f, 99.2f), 0.3f, 1.8f, 8, KitColors.Rubber);
        k.Draw.CylinderX(new Vector3(4, 1.3f, 100.8f), 0.3f, 1.8f, 8, KitColors.Rubber);
        foreach (var z in new[] { 60f, 75f, 90f, 105f }) k.Terrain.Decor(new Vector3(-5.6f, 0.8f, z), new Vector3(0.4f, 2.4f, 0.4f), KitColors.DarkWood);
        // the lighthouse on the breakwater; its lamp at 12 m turns
        k.Draw.Cylinder(new Vector3(30, -1, 140), 4, 3, 1.6f, 8, LevelKit.RockGrey);
        k.Draw.Cylinder(new Vector3(30, 0.6f, 140), 1.6f, 1.2f, 10.8f, 8, KitColors.White);
        k.Terrain.WallCollider(new Vector3(30, 5.5f, 140), new Vector3(5, 11, 5));
        k.Props.Palms(V(-30, 0), V(25, 5), V(-40, 40), V(40, 42));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        // the plank that slides across: the stowed one's twin, walkable, hidden until the cart is pushed
        var plank = MoverKit.Slider(root, "PlankMover", PlankStowed, PlankAcross, PlankSpeed, new Vector3(3, 0.2f, 8), KitColors.Wood);

        var pup = Ambience.Puppy(root, "Pup22", Pup, 180, "shiver", barks: true, skin: 1);
        var goal = Zones.GoalZone(root, "GoalZone22", Goal, rotatetarget: pup, gated: true);
        Zones.PawZone(root, "CartZone", CartZone, refs.PlayCanvas,
            new[] { plank, goal.GameObject }, new[] { Required(root, "PlankStowed"), Required(root, "GapBarrier") });
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        foreach (var z in new[] { 60f, 90f })
            Ambience.Animal(root, Animal.Seagull, "preen", new Vector3(-5.6f, 2f, z), 90, "Seagull");
        Ambience.Boat(root, "BoatA", new Vector3(-22, 0, 80), 10, Color.FromHex("#E63946"));
        Ambience.Boat(root, "BoatB", new Vector3(24, 0, 95), -15, Color.FromHex("#457B9D"));
        var lamp = Ambience.Box(Ambience.Pivot(root, "LighthouseLamp", new Vector3(30, 12, 140)).Transform, "Lamp", Vector3.Zero,
            new Vector3(1.2f, 1.2f, 1.2f), KitColors.Lamp);
        lamp.GetComponent<MeshRenderer>()!.Material = MaterialKit.Glow(KitColors.Lamp, 1.2f);
        Ambience.Turn(lamp.Transform.Parent!.GameObject);
    }
}
