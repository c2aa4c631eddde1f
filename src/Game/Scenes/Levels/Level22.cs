using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Pier Gangplank: beach, shallows, the long pier and the pontoon beyond the gap.</summary>
public sealed class Level22 : LevelContent<Level22.Layout>
{
    /// <summary>The dog looks at the cart that slides the gangplank.</summary>
    public static readonly Vector3 PierCart = new(4, 0.6f, 100);
    /// <summary>The cart's two wheel axles (across it, before and behind) and the wheels' radius: they rest on the deck.</summary>
    public static readonly Vector3[] CartAxles = [PierCart + new Vector3(0, 0.7f, -0.8f), PierCart + new Vector3(0, 0.7f, 0.8f)];
    public const float CartWheel = 0.3f;
    /// <summary>Centre of the push zone on the pier, from the cart inwards.</summary>
    public static readonly Vector3 CartZone = new(2.5f, 2, 100);
    /// <summary>The gangplank slides from its stowed place over the gap onto the pontoon.</summary>
    public static readonly Vector3 PlankStowed = new(0, 1.1f, 108), PlankAcross = new(0, 1.1f, 117);
    public const float PlankSpeed = 2f;
    public static readonly Vector3 Goal = new(0, 2.5f, 125);
    public static readonly Vector3 Pup = new(0, 1, 127);
    /// <summary>The shallows between the beach and the dry sand before the pier.</summary>
    public static readonly SpanZ Shallows = Z(20, 35);
    /// <summary>The pier, 10 m wide out over the sea, its deck's top at <see cref="DeckTop"/>; a ramp climbs to it over the last 5 m of sand.</summary>
    public static readonly Area Pier = X(-5, 5) * Z(50, 114);
    public const float DeckTop = 1;
    public static readonly Vector3 PlankSize = new(3, 0.2f, 8);
    public const string PlankMoverName = "PlankMover";
    /// <summary>The floating pontoon the puppy is stranded on, its deck level with the pier's.</summary>
    public static readonly Area Pontoon = X(-4, 4) * Z(120, 130);
    /// <summary>The breakwater's lighthouse, its lamp 12 m up.</summary>
    private static readonly Vector3 Lighthouse = new(30, 12, 140);
    public const string CartZoneName = "CartZone";

    public override LevelSpec Spec { get; } = new(
        Number: 22,
        Kind: ControlKind.Dog, DogTarget: 6,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 50,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(0, Pier.Z.From - 5),   // the ramp's foot
            Auto.WalkTo(0, 60),
            Auto.WalkTo(CartZone.X, CartZone.Z - 1),
            Auto.Press(Auto.ZoneButton(CartZoneName)),
            Auto.Wait(2.2f),
            Auto.WaitUntil("the gangplank is across", Auto.Local(PlankMoverName, p => p.Z >= PlankAcross.Z - 0.05f)),
            Auto.WalkTo(Goal)));

    /// <summary>The stowed plank the cart slides away, and the railing across the pier's end.</summary>
    public readonly record struct Layout(GameObject PlankStowed, GameObject GapBarrier);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-50, 50) * Z(-10, Shallows.From), k.Sand);
        k.Terrain.Ground(X(-50, 50) * Shallows, MeshBuilder.Shade(k.Sand, 0.85f));
        k.Water.Wade(X(-50, 50) * Shallows, "Shallows");
        k.Terrain.Ground(X(-50, 50) * Z(Shallows.To, Pier.Z.From), k.Sand);
        k.Water.Deep(X(-50, 50) * Z(Pier.Z.From, 150), WaterKit.Sides.West | WaterKit.Sides.East | WaterKit.Sides.North);
        k.Terrain.Slope(Pier.X, new ZY(Pier.Z.From - 5, 0), new ZY(Pier.Z.From, DeckTop), KitColors.Wood);
        k.Props.Deck("Pier", Pier.Center(DeckTop - 0.15f), new Vector3(Pier.Width, 0.3f, Pier.Depth));
        k.Fences.Railing(V(Pier.X.From, Pier.Z.From), V(Pier.X.From, Pier.Z.To), DeckTop);
        k.Fences.Railing(V(Pier.X.To, Pier.Z.From), V(Pier.X.To, Pier.Z.To), DeckTop);
        k.Props.Deck("Pontoon", new Vector3(0, 0.75f, Goal.Z), new Vector3(Pontoon.Width, 0.5f, Pontoon.Depth));
        // the pier's end is railed either side of where the plank goes across; the gap itself is closed until the cart is pushed
        float gap = PlankSize.X / 2;
        k.Fences.Railing(V(Pier.X.From, Pier.Z.To), V(-gap, Pier.Z.To), DeckTop);
        k.Fences.Railing(V(gap, Pier.Z.To), V(Pier.X.To, Pier.Z.To), DeckTop);
        var barrier = k.Props.SwitchableBox("GapBarrier", new Vector3(0, 1.5f, Pier.Z.To), new Vector3(PlankSize.X, 1, 0.15f), KitColors.White);
        // the pontoon is railed round but for where the plank lands
        k.Fences.Railing(V(Pontoon.X.From, Pontoon.Z.From), V(Pontoon.X.From, Pontoon.Z.To), DeckTop);
        k.Fences.Railing(V(Pontoon.X.To, Pontoon.Z.From), V(Pontoon.X.To, Pontoon.Z.To), DeckTop);
        k.Fences.Railing(V(Pontoon.X.From, Pontoon.Z.To), V(Pontoon.X.To, Pontoon.Z.To), DeckTop);
        k.Fences.Railing(V(Pontoon.X.From, Pontoon.Z.From), V(-gap, Pontoon.Z.From), DeckTop);
        k.Fences.Railing(V(gap, Pontoon.Z.From), V(Pontoon.X.To, Pontoon.Z.From), DeckTop);
        // a low sea wall along the top of the beach: the sea is for boats; the way out is the pier
        foreach (var (x0, x1) in new[] { (-50f, Pier.X.From), (Pier.X.To, 50f) })
            k.Terrain.Wall(new Vector3((x0 + x1) / 2, 0.45f, Pier.Z.From - 0.25f), new Vector3(x1 - x0, 0.9f, 0.5f), LevelKit.RockGrey,
                MeshBuilder.Shade(LevelKit.RockGrey, 1.15f));
        var stowed = k.Props.SwitchableBox("PlankStowed", PlankStowed, PlankSize, KitColors.Wood, solid: false);
        // the cart the dog pushes, parked beside the plank
        k.Terrain.Wall(PierCart + new Vector3(0, 1, 0), new Vector3(1.6f, 0.8f, 2.2f), Color.FromHex("#2A9D8F"));
        foreach (var axle in CartAxles) k.Draw.CylinderX(axle, CartWheel, 1.8f, 8, KitColors.Rubber);
        foreach (var z in new[] { 60f, 75f, 90f, 105f }) k.Terrain.Decor(new Vector3(Pier.X.From - 0.6f, 0.8f, z), new Vector3(0.4f, 2.4f, 0.4f), KitColors.DarkWood);
        // the lighthouse on the breakwater; its lamp at 12 m turns
        k.Draw.Cylinder(new Vector3(Lighthouse.X, -1, Lighthouse.Z), 4, 3, 1.6f, 8, LevelKit.RockGrey);
        k.Draw.Cylinder(new Vector3(Lighthouse.X, 0.6f, Lighthouse.Z), 1.6f, 1.2f, 10.8f, 8, KitColors.White);
        k.Terrain.WallCollider(new Vector3(Lighthouse.X, 5.5f, Lighthouse.Z), new Vector3(5, 11, 5));
        k.Nature.Palms(V(-30, 0), V(25, 5), V(-40, 40), V(40, 42));
        return new Layout(stowed, barrier);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        // the plank that slides across: the stowed one's twin, walkable, hidden until the cart is pushed
        var plank = MoverKit.Slider(root, PlankMoverName, PlankStowed, PlankAcross, PlankSpeed, PlankSize, KitColors.Wood);
        // its rails go across with it, so the way over the gap has sides
        foreach (var x in new[] { -PlankSize.X / 2 + 0.05f, PlankSize.X / 2 - 0.05f })
        {
            var rail = Scenery.Railing(plank.Transform, PlankSize.Z, name: "PlankRail");
            rail.Transform.LocalPosition = new Vector3(x, PlankSize.Y / 2, -PlankSize.Z / 2);
            rail.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
            Kit.StaticWorld.Unmerge(rail);
            var solid = new GameObject("PlankRailSolid", plank.Transform) { Layer = Kit.LevelKit.WallsLayer };
            solid.Transform.LocalPosition = new Vector3(x, PlankSize.Y / 2 + 0.5f, 0);
            solid.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1f, PlankSize.Z);
        }

        var pup = Ambience.Puppy(root, "Pup22", Pup, 180, "shiver", barks: true, skin: 1);
        var goal = Zones.GoalZone(root, "GoalZone22", Goal, rotatetarget: pup, gated: true);
        Zones.PawZone(root, CartZoneName, CartZone, refs.PlayCanvas,
            new[] { plank, goal.Zone }, new[] { layout.PlankStowed, layout.GapBarrier });
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        foreach (var z in new[] { 60f, 90f })
            Ambience.Animal(root, Animal.Seagull, "preen", new Vector3(Pier.X.From - 0.6f, 2f, z), 90, "Seagull");
        Ambience.Boat(root, "BoatA", new Vector3(-22, 0, 80), 10, Color.FromHex("#E63946"));
        Ambience.Boat(root, "BoatB", new Vector3(24, 0, 95), -15, Color.FromHex("#457B9D"));
        var lamp = Ambience.Box(Ambience.Pivot(root, "LighthouseLamp", Lighthouse).Transform, "Lamp", Vector3.Zero,
            new Vector3(1.2f, 1.2f, 1.2f), KitColors.Lamp);
        lamp.GetComponent<MeshRenderer>()!.Material = MaterialKit.Glow(KitColors.Lamp, 1.2f);
        Ambience.Turn(lamp.Transform.Parent!.GameObject);
    }
}
