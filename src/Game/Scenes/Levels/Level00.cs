using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Audio;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Levels.SetPieces;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Kennel Fire: a fenced garden behind the house, the kennel by the door and the shed at the far end. The walker
/// starts in the kennel's fire zone, puts the roof out, then finds the frightened pup by the shed.
/// </summary>
public sealed class Level00 : LevelContent<NoParts>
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
    /// <summary>The lawn inside the picket fence; the house stands across its south side.</summary>
    public static readonly Area Lawn = X(-25, 25) * Z(-10, 60);

    public static readonly FirePlan Fire = new(FireZone, KennelRoof, FireScale: 1.1f, FacingYaw: 0, Blocker: null, Dog: false);

    public override LevelSpec Spec { get; } = new(
        Number: 0,
        Kind: ControlKind.OnFoot, Extras: LevelExtras.FireStart,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 30,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.Press(Auto.FireButton),
            Auto.WaitUntil("the stick shows", Auto.StickShown),
            Auto.WalkTo(PathBend),
            Auto.WalkTo(Goal)),
        IntroBack: 3.5f);   // the house stands 4 m behind the start: the last view stays in the garden

    protected override NoParts BuildLayout(LevelKit k)
    {
        Garden.Lay(k, X(-32, 32) * Z(-16, 66), Lawn, k.Pastel(0));
        k.Nature.Hedge(V(-5, 20), 10);
        k.Buildings.Building("Shed", V(10, 44), new Vector3(4, 3, 4), k.Pastel(2), BuildingStyle.Hut);
        k.Props.Kennel(Kennel, 180f);
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(PathBend.X, -3.5f), V(PathBend.X, PathBend.Z), V(Pup.X, Pup.Z - 4));
        foreach (var bed in new[] { V(-15, 4), V(15, 4), V(-16, 40) }) k.Props.SolidProp(Scenery.FlowerBed(k.Scenery), new Vector3(bed.X, 0, bed.Y));
        k.Nature.Trees(V(-19, 10), V(-20, 46), V(19, 22), V(20, 54), V(-10, 52), V(-21, 28));
        return default;
    }

    protected override void AddPlay(Transform root, NoParts layout, GameplayRefs refs)
    {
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

    protected override void AddMovers(Transform root, NoParts layout, GameplayRefs refs) =>
        Ambience.Animal(root, Animal.Cat, "sit", new Vector3(Lawn.X.From + 1, 1, 30), 90, "FenceCat");   // on the west fence
}
