/*
 * Lays out a night level in which the dog digs at a patch of soft soil and then walks to a kennel.
 * The static positions are shared by the autopilot route, the scenery and the zones, so that they
 * agree on where things stand. BuildLayout places the scenery and returns the kennel and the two
 * soil objects, which AddPlay wires to the goal and the dig. AddMovers adds the lanterns,
 * fireflies and searchlight, and needs nothing from the layout.
 */
using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Bone at Night: an orchard with a stone path, the shed and the kennel.</summary>
public sealed class Level18 : LevelContent<Level18.Layout>
{
    /// <summary>The dog looks at the soft soil where the bone is buried.</summary>
    public static readonly Vector3 SoftSoil = new(12, 0, 70);
    /// <summary>Centre of the dig zone, on the soil.</summary>
    public static readonly Vector3 DigZone = new(12, 1, 70);
    public static readonly Vector3 Goal = new(-10, 1.5f, 96);
    public static readonly Vector3 Kennel = new(-10, 0.8f, 100);
    public static readonly Area Orchard = X(-40, 40) * Z(-10, 110);
    /// <summary>The searchlight on the shed's roof follows the dog.</summary>
    private static readonly Vector3 Searchlight = new(-15, 3.4f, 40);
    public const string DigZoneName = "DigZone";

    /// <summary>
    /// The route digs before it heads for the goal, because the goal zone is gated and belongs to
    /// the objects handed to the dig zone.
    /// </summary>
    public override LevelSpec Spec { get; } = new(
        Number: 18,
        Kind: ControlKind.Dog, Extras: LevelExtras.Night | LevelExtras.CarriesBone, DogTarget: 3,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 45,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(DigZone),
            Auto.Press(Auto.ZoneButton(DigZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(Goal)));

    /// <summary>The kennel the goal turns to, and the soil the dig turns into a mound over the bone.</summary>
    public readonly record struct Layout(GameObject Kennel, GameObject SoilFlat, GameObject BoneMound);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(Orchard, k.Grass);
        k.Paths.Path(LevelKit.FootpathWidth, LevelKit.Cobble, V(0, -4), V(SoftSoil.X, DigZone.Z - 2));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(SoftSoil.X, SoftSoil.Z), V(Kennel.X, Goal.Z));
        for (float x = -35; x <= 35; x += 10)
            for (float z = 5; z <= 105; z += 10)
            {
                // Estimates the stone path's x at this z, reaching 12 at z 66. The clearances
                // below repeat positions as plain numbers, so moving the soil, shed or kennel
                // means changing them too.
                float pathX = z / 66f * 12f;
                bool nearPath = z < 72 && MathF.Abs(x - pathX) < 6;
                // The bounds are strict, so the columns at x -25 and -5 keep their trees and only
                // x -15 loses its trees at z 35 and 45.
                bool nearShed = x < -5 && x > -25 && z > 32 && z < 48;
                bool nearKennel = x < 0 && x > -20 && z > 88;
                bool nearSoil = MathF.Abs(x - 12) < 6 && MathF.Abs(z - 70) < 6;
                // Follows the sand path from x 12 at z 68 to x -10 at z 96. At z 85 its centre is
                // about x -1.4, so the tree at -5 is left out and the one at 5 stays.
                bool onRoute = z > 66 && MathF.Abs(x - (12 - (z - 68) / 28f * 22f)) < 6;
                if (!nearPath && !nearShed && !nearKennel && !nearSoil && !onRoute) k.Nature.AppleTree(V(x, z));
            }
        k.Props.LampsAlong(2.5f, 15, V(0, 0), V(SoftSoil.X, DigZone.Z - 2));
        k.Buildings.Building("Shed", V(Searchlight.X, Searchlight.Z), new Vector3(6, 3, 4), KitColors.Wood, BuildingStyle.Hut);
        var kennel = k.Props.Kennel(Kennel);
        var flat = k.Props.Switchable(Scenery.Soil(k.Scenery, mound: false, "SoilFlat"), SoftSoil + new Vector3(0, 0.02f, 0), Vector3.Zero, wall: false);
        // Starts inactive on the same spot as the flat soil, ready for the dig to swap the two.
        var mound = k.Props.Switchable(Scenery.Soil(k.Scenery, mound: true, "BoneMound"), SoftSoil, Vector3.Zero, active: false, wall: false);
        k.Fences.FenceRect(Orchard);
        return new Layout(kennel, flat, mound);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        // the lamp over the kennel door lights up once the bone is safe: the way to bed
        var lamp = Ambience.Box(root, "KennelLamp", Kennel + new Vector3(0, 0.9f, -1.15f), new Vector3(0.25f, 0.25f, 0.15f), KitColors.Lamp);
        lamp.GetComponent<MeshRenderer>()!.Material = MaterialKit.Glow(KitColors.Lamp, 1.6f);
        var light = lamp.AddComponent<PointLight>();
        light.Color = KitColors.Lamp;
        light.Range = 10f;
        // The point light sits on the lamp object itself, so this one switch covers both the box
        // and its light.
        lamp.SetActive(false);
        var goal = Zones.GoalZone(root, "GoalZone18", Goal, rotatetarget: layout.Kennel, gated: true);
        // The first list holds what the dig brings in, the second what it takes away. The goal
        // zone has to exist before this call to be listed.
        Zones.PawZone(root, DigZoneName, DigZone, refs.PlayCanvas,
            new[] { layout.BoneMound, lamp, goal.Zone }, new[] { refs.Gm.DogBone, layout.SoilFlat });
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        // lanterns hanging from the lamp posts along the path, and fireflies over the orchard
        for (int i = 0; i < 5; i++)
        {
            // Uses the same slope as the tree clearance, shifted 1.6 to the side: the lantern at z
            // 34 hangs at x 4.6.
            float z = 6 + i * 14f, x = z / 66f * 12f - 1.6f;
            var lantern = Ambience.Hanging(root, "Lantern", new Vector3(x, 3.2f, z), 0.5f, new Vector3(0.3f, 0.4f, 0.3f), KitColors.Lamp, glow: true);
            Ambience.Swing(lantern, 2, -15, 15, 20);
        }
        // The fixed seed repeats the same firefly positions on each build; adding or reordering
        // draws would move them.
        var rng = new Random(18);
        for (int i = 0; i < 12; i++)
            Ambience.Firefly(root, new Vector3(-30 + (float)rng.NextDouble() * 60, 0.8f + (float)rng.NextDouble() * 1.6f, 10 + (float)rng.NextDouble() * 90), i);
        var light = Ambience.Pivot(root, "Searchlight", Searchlight);
        Ambience.Box(light.Transform, "Lamp", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.8f), Color.FromHex("#2B2D33"));
        // Box and beam are children of the pivot, so turning the pivot towards the dog swings
        // both. The beam runs from 0.5 to 5.5 along its z.
        var beam = Ambience.Box(light.Transform, "Beam", new Vector3(0, 0, 3f), new Vector3(0.6f, 0.6f, 5f), KitColors.Lamp);
        beam.GetComponent<MeshRenderer>()!.Material = MaterialKit.Ghost(KitColors.Lamp, 0.25f);
        Ambience.Watch(light, refs.Gm.Dog.Transform);
    }
}
