using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Kennel Fire: a fenced garden behind the house, the kennel by the door and the shed at the far end. The walker
/// starts in the kennel's fire zone, puts the roof out, then finds the frightened pup by the shed.
/// </summary>
public sealed class Level00 : LevelContent
{
    public static readonly Vector3 Kennel = new(0, 0.8f, 4);
    /// <summary>Centre of the fire zone; the spawn (the origin) stands inside it.</summary>
    public static readonly Vector3 FireZone = new(0, 1, 1);
    /// <summary>The foot of the flames on the kennel roof.</summary>
    public static readonly Vector3 KennelRoof = new(0, 1.75f, 4);
    public static readonly Vector3 PathBend = new(3.5f, 0, 2);
    public static readonly Vector3 Pup = new(8, 0, 40);
    public static readonly Vector3 SunburstAt = new(8, 2.5f, 42);
    public static readonly Vector3 Goal = new(8, 1.5f, 39);

    public static readonly FirePlan Fire = new(FireZone, KennelRoof, FireScale: 1.1f, FacingYaw: 0, Blocker: null, Dog: false);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        PathBend,
        Flat(Goal),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 0,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 30,
        Objective: "The kennel is on fire! Tap the fire button to put it out, then find the frightened puppy in the garden.",
        Goal: Goal,
        Route: Way,
        IntroBack: 3.5f);   // the house stands 4 m behind the start: the last view stays in the garden

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.Press(Auto.FireButton),
        Auto.WaitUntil("the stick shows", Auto.StickShown),
        Auto.WalkTo(PathBend),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-32, 32) * Z(-16, 66), k.Grass);
        // picket fence round the lawn; the house closes the south side
        k.Props.Fence(V(-25, -10), V(-7.2f, -10));
        k.Props.Fence(V(7.2f, -10), V(25, -10));
        k.Props.Fence(V(-25, 60), V(25, 60));
        k.Props.Fence(V(-25, -10), V(-25, 60));
        k.Props.Fence(V(25, -10), V(25, 60));
        k.Buildings.Building("House", V(0, -8), new Vector3(14, 6, 8), k.Pastel(0), BuildingStyle.House, 180f);
        k.Props.Hedge(V(-5, 20), 10);
        k.Buildings.Building("Shed", V(10, 44), new Vector3(4, 3, 4), k.Pastel(2), BuildingStyle.Hut);
        k.Props.Prop(Scenery.Kennel(k.Scenery), Kennel, 180f);
        k.Terrain.WallCollider(Kennel, new Vector3(2, 1.6f, 2));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(PathBend.X, -3.5f), V(PathBend.X, PathBend.Z), V(Pup.X, Pup.Z - 4));
        k.Props.SolidProp(Scenery.FlowerBed(k.Scenery), new Vector3(-15, 0, 4));
        k.Props.SolidProp(Scenery.FlowerBed(k.Scenery), new Vector3(15, 0, 4));
        k.Props.SolidProp(Scenery.FlowerBed(k.Scenery), new Vector3(-16, 0, 40));
        k.Props.Trees(V(-19, 10), V(-20, 46), V(19, 22), V(20, 54), V(-10, 52), V(-21, 28));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        FireSpot.Build(root, Fire, refs.Gm, refs.PlayCanvas);

        // The frightened pup faces the garden, shivering and barking, with the sunburst turning behind it.
        var pup = Characters.Puppy(root, 1, "Puppy");
        pup.Transform.LocalPosition = Pup;
        pup.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        ClipKit.Attach(pup, ClipKit.Puppy, AnimNames.Shiver);
        pup.AddComponent<AnimateAnimals>().anim = ClipKit.Find(ClipKit.Puppy, AnimNames.Shiver)!;
        var voice = pup.AddComponent<AudioSource>();
        voice.PlayOnShow = false;
        pup.AddComponent<barkdelay>().bark = SoundKit.Get("bark");
        var sun = Effects.Sunburst(root, "Sunburst");
        sun.Transform.LocalPosition = SunburstAt;
        sun.AddComponent<ImageRotator>().MoveDirectionSpeed = 60f;

        Zones.GoalZone(root, "GoalZone0", Goal);
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        Ambience.Animal(root, Animal.Cat, "sit", new Vector3(-24, 1, 30), 90, "FenceCat");
    }
}
