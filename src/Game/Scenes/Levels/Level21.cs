using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Animation;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Market Pups: a cobbled street lined with stalls, ending at the fountain.</summary>
public sealed class Level21 : LevelContent<NoParts>
{
    /// <summary>The dog looks at the basket under the market stall.</summary>
    public static readonly Vector3 MarketBasket = new(-14, 0.3f, 80);
    /// <summary>Centre of the paw zone over the basket, reaching into the gap of the west stalls.</summary>
    public static readonly Vector3 PupZone = new(-13, 1, 80);
    public static readonly Vector3 Goal = new(0, 1.5f, 146);
    /// <summary>The mother waits at the foot of the fountain, facing the street, her tail short of its basin.</summary>
    public static readonly Vector3 Mother = new(0, 0, 147.2f);
    /// <summary>The basket puppy's two brothers sit either side of it until it is picked up.</summary>
    public static readonly Vector3 PupA = new(-14, 0, 84), PupB = new(-14, 0, 76);
    public const float PupSpeed = 4f;
    /// <summary>The fountain at the street's end, where the mother waits.</summary>
    public static readonly Vector3 Fountain = new(0, 0, 152);
    /// <summary>The two stall rows stand along x at ± this.</summary>
    private const float StallRow = 10;
    public const string PupZoneName = "PupZone21";

    public override LevelSpec Spec { get; } = new(
        Number: 21,
        Kind: ControlKind.Dog, DogTarget: 5,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 55,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(0, 20),
            Auto.WalkTo(-6, 76),
            Auto.WalkTo(PupZone),
            Auto.Press(Auto.ZoneButton(PupZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(-6, 82),   // back out through the gap in the stalls
            Auto.WalkTo(Goal)));

    protected override NoParts BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-40, 40) * Z(-10, 170), LevelKit.Cobble);
        for (float z = 21.5f; z < 120; z += 4f)
        {
            if (z > 74 && z < 100) continue; // the gap by the basket, wide enough for the way back to the fountain
            k.Buildings.Stall(V(-StallRow, z), (int)z, -90f);
        }
        for (float z = 21.5f; z < 120; z += 4f) k.Buildings.Stall(V(StallRow, z), (int)z + 2, 90f);
        k.Props.Fountain(V(Fountain.X, Fountain.Z));
        // the mother is a body: a dog who runs up to her stops nose to nose (a dog's nose is 0.3 m past its own box)
        k.Terrain.HiddenSolid(Mother + new Vector3(0, 0.5f, -0.25f), new Vector3(0.5f, 1f, 1.9f));
        static bool Open(Vector2 p) => p.Y < 8 || p.Y > 164;
        k.Buildings.Street(V(0, -10), V(0, 170), 20, 4, 211, Open, depth: 8f);
        foreach (var z in new[] { 40f, 100f, 130f }) k.Props.Prop(Effects.Bunting(k.Scenery, 20), new Vector3(-StallRow, 0.5f, z));
        return default;
    }

    protected override void AddPlay(Transform root, NoParts layout, GameplayRefs refs)
    {
        var basket = Scenery.Basket(root, "Basket");
        basket.Transform.LocalPosition = new Vector3(MarketBasket.X, 0, MarketBasket.Z);
        var basketPup = Ambience.Puppy(root, "BasketPup", new Vector3(MarketBasket.X, 0.12f, MarketBasket.Z), 90, "shiver", barks: true, skin: 2);

        var mother = Characters.Dog(root, 6, "Mother", withMouthItems: false);
        mother.Transform.LocalPosition = Mother;
        mother.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        mother.AddComponent<Animator>().Controller = AnimatorKit.StandingDog();

        var sitA = Ambience.Puppy(root, "PupA_sit", PupA, 100, "sit", skin: 1);
        var sitB = Ambience.Puppy(root, "PupB_sit", PupB, 80, "sit", skin: 0);
        var runA = DogKit.RunningPup(root, "PupA_run", PupA, 100, mother.Transform, PupSpeed, skin: 1);
        var runB = DogKit.RunningPup(root, "PupB_run", PupB, 80, mother.Transform, PupSpeed, skin: 0);

        var goal = Zones.GoalZone(root, "GoalZone21", Goal, rotatetarget: mother, gated: true);
        Zones.PawZone(root, PupZoneName, PupZone, refs.PlayCanvas,
            new[] { refs.Mouth.Pup, runA, runB, goal.Zone }, new[] { basketPup, sitA, sitB });
    }

    protected override void AddMovers(Transform root, NoParts layout, GameplayRefs refs)
    {
        Ambience.Balloons(root, V(StallRow, 60));
        Ambience.Balloons(root, V(-StallRow, 130), growing: true);
        Ambience.Flock(root, Animal.Pigeon, "peck", new Vector2(2, 140), new Vector2(-3, 143), new Vector2(4, 160), new Vector2(-5, 158), new Vector2(1, 30));
        // shoppers up and down four lanes between the stall rows, two a lane going opposite ways, each keeping to its
        // own side of the lane: they have no bodies to step round each other
        foreach (var x in new[] { -6f, -3f, 3f, 6f })
        {
            MoverKit.Bystander(root, (int)x + 6, V(x - 0.45f, 15), V(x - 0.45f, 125));
            MoverKit.Bystander(root, (int)x + 7, V(x + 0.45f, 125), V(x + 0.45f, 15));
        }
    }
}
