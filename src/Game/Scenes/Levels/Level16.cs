using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Animation;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Stream Gate: a woodland trail through the stream to the farm gate and the puppies' pen. The dog wades the
/// stream, pushes the gate open and reaches the mother dog and her pups.
/// </summary>
public sealed class Level16 : LevelContent<FenceKit.Gate>
{
    /// <summary>The farm gate's latch: the dog's second look-at marker.</summary>
    public static readonly Vector3 GateLatch = new(1.5f, 1, 60);
    /// <summary>Centre of the push zone, reaching from the latch out to the way in.</summary>
    public static readonly Vector3 GateZone = new(1.5f, 1, 58.5f);
    /// <summary>The gate fence runs across the level at this z.</summary>
    public const float GateLine = 60;
    public static readonly Vector3 Goal = new(0, 1.5f, 91);
    public static readonly Vector3 Pen = new(0, 0, 97);
    /// <summary>The stream the trail wades through, from bank to bank.</summary>
    public static readonly SpanZ Stream = Z(30, 42);
    /// <summary>The owl's tree beside the trail before the stream.</summary>
    private static readonly Vector3 OwlTree = new(6.5f, 0, 20.5f);
    public const string GateZoneName = "GateZone";

    public override LevelSpec Spec { get; } = new(
        Number: 16,
        Kind: ControlKind.Dog, DogTarget: 1,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 40,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(GateZone.X, GateZone.Z - 1),
            Auto.Press(Auto.ZoneButton(GateZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(Goal)));

    protected override FenceKit.Gate BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-40, 40) * Z(-10, Stream.From), k.Grass);
        k.Terrain.Ground(X(-40, 40) * Z(Stream.To, 110), k.Grass);
        k.Water.Wade(X(-40, 40) * Stream);
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -8), V(0, Stream.From));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Stream.To), V(0, 92));
        // the owl's tree by the trail, its branch reaching over the path
        k.Nature.Tree(V(OwlTree.X, OwlTree.Z));
        k.Terrain.WallCollider(OwlTree + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 0.4f));
        k.Terrain.Decor(new Vector3(5.5f, 3.9f, 20.2f), new Vector3(2.2f, 0.2f, 0.2f), KitColors.DarkWood);
        var gate = k.Fences.GateFence(X(-40, 40), GateLine, "");
        k.Fences.FenceRect(X(Pen.X - 5, Pen.X + 5) * Z(Pen.Z - 5, Pen.Z + 5), X(-1.5f, 1.5f));
        k.Props.Kennel(Pen + new Vector3(3, 0.8f, 3));
        var rng = new Random(16);
        for (int i = 0; i < 40; i++)
        {
            float x = -38 + (float)rng.NextDouble() * 76, z = -8 + (float)rng.NextDouble() * 116;
            if (MathF.Abs(x) < 9 || (z > Stream.From - 4 && z < Stream.To + 4) || (z > GateLine - 4 && z < GateLine + 4)) continue;
            if (i % 3 == 0) k.Nature.Tree(V(x, z)); else k.Nature.Pine(V(x, z));
        }
        return gate;
    }

    protected override void AddPlay(Transform root, FenceKit.Gate gate, GameplayRefs refs)
    {
        var mother = Characters.Dog(root, 6, "MotherDog", withMouthItems: false);
        mother.Transform.LocalPosition = Pen + new Vector3(-1.5f, 0, 1.5f);
        mother.Transform.LocalEulerAngles = new Vector3(0, 200, 0);
        Animate(mother, AnimatorKit.StandingDog());
        for (int i = 0; i < 3; i++)
        {
            var pup = Characters.Puppy(root, i, "Pup" + i);
            pup.Transform.LocalPosition = Pen + new Vector3(-1.6f + i * 1.3f, 0, -1.2f - (i % 2) * 0.6f);
            pup.Transform.LocalEulerAngles = new Vector3(0, 165 + i * 15, 0);
            Animate(pup, AnimatorKit.Puppy());
        }

        var goal = Zones.GoalZone(root, "GoalZone16", Goal, rotatetarget: mother, gated: true);
        Zones.PawZone(root, GateZoneName, GateZone, refs.PlayCanvas, new[] { gate.Open, goal.Zone }, new[] { gate.Closed });
    }

    private static void Animate(GameObject go, AnimatorController controller) => go.AddComponent<Animator>().Controller = controller;

    protected override void AddMovers(Transform root, FenceKit.Gate gate, GameplayRefs refs)
    {
        Ambience.Flock(root, Animal.Duck, "swim", new Vector2(-20, 34), new Vector2(-12, 38), new Vector2(18, 35));
        var owl = Ambience.Animal(root, Animal.Owl, "idle", OwlTree + new Vector3(-1.5f, 4, -0.5f), 180, "Owl");
        Ambience.Watch(owl, refs.Gm.Dog.Transform);
        foreach (var z in new[] { 75f, 85f })
        {
            var bone = Characters.Bone(root, "TreatBone");
            bone.Transform.LocalPosition = new Vector3(0, 0.8f, z);
            Ambience.Turn(bone);
        }
    }
}
