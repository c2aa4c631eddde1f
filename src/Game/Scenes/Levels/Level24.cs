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

/// <summary>Campfire Night: tents, a hedge with the campfire in its gap, the big oak and the caravan.</summary>
public sealed class Level24 : LevelContent<Level24.Layout>
{
    /// <summary>Centre of the zone in front of the campfire in the hedge gap.</summary>
    public static readonly Vector3 FireZone = new(0, 1, 45);
    /// <summary>The campfire; its blocker closes the hedge gap until the dog has kicked sand on it.</summary>
    public static readonly Vector3 Campfire = new(0, 0, 50);
    /// <summary>
    /// Static fields are set in the order they are written, so this has to stay below FireZone and
    /// Campfire, or it would copy zero vectors. The blocker's width of 6 matches the hedge gap from
    /// x -3 to 3; change the two together.
    /// </summary>
    public static readonly FirePlan Fire = new(FireZone, Campfire, FireScale: 1.1f, FacingYaw: 0, Blocker: new Vector3(6, 3, 1), Dog: true);

    /// <summary>The dog looks at the roots of the big oak where the bone goes.</summary>
    public static readonly Vector3 OakRoots = new(-15, 0, 95);
    /// <summary>Centre of the dig zone, on the oak's roots.</summary>
    public static readonly Vector3 OakZone = new(-15, 1, 95);
    public static readonly Vector3 Goal = new(20, 1.5f, 140);
    /// <summary>The big oak, its roots a little in front of its trunk.</summary>
    private static readonly Vector3 Oak = new(-15, 0, 98);
    public const string OakZoneName = "OakZone";

    public override LevelSpec Spec { get; } = new(
        Number: 24,
        Kind: ControlKind.Dog, Extras: LevelExtras.Night | LevelExtras.CarriesBone, DogTarget: 8,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 60,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(FireZone.X, FireZone.Z - 1, until: d => d.CanUse(Auto.FireButton)),   // the fire zone takes the stick on entry
            Auto.Press(Auto.FireButton),
            Auto.Wait(3.5f),
            Auto.WalkTo(0, Campfire.Z + 6),   // through the gap, past the put-out fire
            Auto.WalkTo(OakZone),
            Auto.Press(Auto.ZoneButton(OakZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(Goal)));

    /// <summary>The mound the dig raises over the bone under the oak, and the caravan the goal turns to.</summary>
    public readonly record struct Layout(GameObject Mound, GameObject Caravan);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-50, 50) * Z(-10, 150), k.Grass);
        foreach (var (x, z, c) in new[] { (-20f, 15f, 0), (-30f, 26f, 1), (25f, 20f, 2), (32f, 32f, 3), (-30f, 70f, 1), (30f, 75f, 0), (28f, 110f, 2), (-35f, 125f, 3) })
            k.Props.Tent(V(x, z), k.Pastel(c), 180f);
        // the hedges either side of the gap the campfire burns in
        k.Nature.Hedge(V(-26.5f, Campfire.Z), 47, 4);
        k.Nature.Hedge(V(26.5f, Campfire.Z), 47, 4);
        // the stone ring round the campfire
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            k.Draw.Sphere(new Vector3(MathF.Sin(a) * 1.3f, 0.1f, Campfire.Z + MathF.Cos(a) * 1.3f), 0.25f, 5, LevelKit.RockGrey);
        }
        k.Nature.Oak(V(Oak.X, Oak.Z));
        // the mound rises between the roots and the trunk, in front of the dog that dug it
        var mound = k.Props.Switchable(Scenery.Soil(k.Scenery, mound: true, "Mound"), OakRoots + new Vector3(0, 0, 1.3f), Vector3.Zero, active: false, wall: false);
        var caravan = k.Props.Caravan(new Vector3(Goal.X, 1.5f, Goal.Z + 5));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(0, FireZone.Z + 2));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Campfire.Z + 3), V(OakZone.X, OakZone.Z));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Campfire.Z + 3), V(Goal.X, Goal.Z));
        k.Props.LampsAlong(2.5f, 30, V(0, 0), V(0, FireZone.Z - 1));
        k.Props.LampsAlong(2.5f, 30, V(0, Campfire.Z + 6), V(Goal.X, Goal.Z));
        k.Nature.Pines(V(-42, 5), V(42, 60), V(-42, 95), V(40, 135), V(0, 120));
        return new Layout(mound, caravan);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        FireSpot.Build(root, Fire, refs.Gm, refs.PlayCanvas);
        var goal = Zones.GoalZone(root, "GoalZone24", Goal, rotatetarget: layout.Caravan, gated: true);
        Zones.PawZone(root, OakZoneName, OakZone, refs.PlayCanvas, new[] { layout.Mound, goal.Zone }, new[] { refs.Gm.DogBone });
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        var rng = new Random(24);
        for (int i = 0; i < 12; i++)
            Ambience.Firefly(root, new Vector3(-40 + (float)rng.NextDouble() * 80, 0.8f + (float)rng.NextDouble() * 1.6f, 10 + (float)rng.NextDouble() * 130), i);
        foreach (var z in new[] { 12f, 32f, 80f, 110f })
        {
            float x = z < 50 ? 2.5f : 2.5f + (z - 56) / 84f * 20f;
            var lantern = Ambience.Hanging(root, "Lantern", new Vector3(x, 3.2f, z), 0.5f, new Vector3(0.3f, 0.4f, 0.3f), KitColors.Lamp, glow: true);
            Ambience.Swing(lantern, 2, -15, 15, 20);
        }
        Ambience.BarkingDog(root, "TiedDog", new Vector3(-25, 0, 40), 60, 4);
        Ambience.Animal(root, Animal.Cat, "sleep", new Vector3(18, 0, 141), 30, "SleepingCat");
        var owl = Ambience.Animal(root, Animal.Owl, "idle", Oak + new Vector3(1.5f, 4.6f, 0), -90, "Owl");
        Ambience.Watch(owl, refs.Gm.Dog.Transform);
    }
}
